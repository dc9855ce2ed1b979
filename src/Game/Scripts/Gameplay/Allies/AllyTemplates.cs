using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// Every hero class of the game is a template under its own name ("Ally_Knight"), found when the game registers
/// its templates: adding a hero is its class, its record in the content (whose "AllyPrefab" names the class) and
/// its figure. The template is the body all heroes share: the track runner, the figure and the hero class on top.
/// </summary>
public static class AllyTemplates
{
    /// <summary>The animations every hero figure has and the template plays.</summary>
    public const string c_RunAnim = "run";
    public const string c_WinAnim = "win";
    public const string c_LoseAnim = "lose";

    /// <summary>The prefix of every hero class's name ("Ally_Knight").</summary>
    public const string c_ClassPrefix = "Ally_";

    static readonly List<string> s_Names = new();

    /// <summary>The hero templates registered, in class-name order.</summary>
    public static IReadOnlyList<string> names => s_Names;

    /// <summary>Every hero class of the game (a concrete <see cref="Ally"/>), in class-name order.</summary>
    public static IReadOnlyList<Type> heroClasses => GameTypes.ConcreteOf<Ally>();

    /// <summary>The hero's name in its class name and in the names of its things ("Knight" for "Ally_Knight", "MainBase_Knight").</summary>
    public static string HeroName(string _ClassName)
        => _ClassName.StartsWith(c_ClassPrefix, StringComparison.Ordinal) ? _ClassName.Substring(c_ClassPrefix.Length) : _ClassName;

    /// <summary>Finds every hero class and registers its template.</summary>
    public static void RegisterAll()
    {
        foreach (var hero in heroClasses) Register(hero);
    }

    /// <summary>Registers the template of one hero class under the class's name.</summary>
    public static void Register(Type _Hero)
    {
        if (!_Hero.IsSubclassOf(typeof(Ally)) || _Hero.IsAbstract) throw new ArgumentException(_Hero.Name + " is not a hero class");
        Templates.Register(_Hero.Name, go => Build(go, _Hero));
        if (!s_Names.Contains(_Hero.Name)) s_Names.Add(_Hero.Name);
    }

    /// <summary>
    /// The shared body: the track runner, the figure of the hero whose record names this template (running), the end
    /// animations, then the hero class.
    /// </summary>
    static void Build(GameObject _Go, Type _Hero)
    {
        var agent = _Go.AddComponent<NodeAgent>();
        var skeleton = _Go.AddComponent<WorldSkeleton>();
        var ally = (Ally)_Go.AddComponent((Behaviour)Activator.CreateInstance(_Hero)!);
        ally.m_Agent = agent;
        ally.m_Skeleton = skeleton;
        ally.m_WinAnim = new SkeletalAnimRef(c_WinAnim);
        ally.m_LoseAnim = new SkeletalAnimRef(c_LoseAnim);
        var data = RecordOf(_Go.name);
        if (data is not null && skeleton.SetFigure(data.m_SkeletonData))
        {
            SkeletalAnimSystem.PlayAnim(skeleton, new SkeletalAnimRef(c_RunAnim), 0, true);
            // An attack plays, queues its hold and fades back while the run goes on: those entries are made now.
            skeleton.player.state?.ReserveEntries(c_EntriesAhead);
        }
    }

    /// <summary>Animation entries a hero's or a pet's figure makes as it is built, for the ones its attacks mix at once.</summary>
    public const int c_EntriesAhead = 4;

    /// <summary>The hero record whose "AllyPrefab" names the template, or none.</summary>
    public static AllyData? RecordOf(string _Template)
    {
        var heroes = ContentDatabase.Current?.GetAll<AllyData>();
        if (heroes is null) return null;
        for (int i = 0; i < heroes.Count; i++) if (heroes[i].m_AllyPrefab == _Template) return heroes[i];
        return null;
    }
}
