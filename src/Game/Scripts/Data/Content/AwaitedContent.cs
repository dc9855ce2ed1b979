namespace Wendhold.Game;

/// <summary>
/// Names the content already uses whose template, picture or reading code is not written yet: the game starts
/// without them (a missing picture draws the magenta box, a missing template logs when it is asked for). Every other
/// name must exist at load. The list only shrinks: an entry whose name is provided, or no longer used, stops the load
/// until it is taken off (<see cref="AwaitedContentRule"/>).
/// </summary>
public static class AwaitedContent
{
    static readonly (NameKind kind, string[] names)[] s_Awaited =
    {
    };

    static HashSet<(NameKind, string)>? s_Set;

    public static IEnumerable<(NameKind kind, string name)> Entries
    {
        get
        {
            foreach (var (kind, names) in s_Awaited)
                foreach (var name in names) yield return (kind, name);
        }
    }

    public static bool Awaits(NameKind _Kind, string _Name)
    {
        if (s_Set is null)
        {
            var set = new HashSet<(NameKind, string)>();
            foreach (var e in Entries) set.Add(e);
            s_Set = set;
        }
        return s_Set.Contains((_Kind, _Name));
    }
}
