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
        // The generic blocks: their templates and the stats only their code reads.
        (NameKind.Template, new[] { "Block_Coins", "Block_Dash", "Block_Heal", "Block_TotalLifeUp", "Block_BonusTriggerUp", "Block_BonusChoice" }),
        (NameKind.StatKey, new[] { "DashDuration", "DashSpeedFactor", "HealFactor", "TotalLifeUpFactor" }),
        (NameKind.Picture, new[]
        {
            "icon.block.coins.1", "icon.block.coins.2", "icon.block.coins.3", "icon.block.coins.4",
            "icon.block.dash.1", "icon.block.dash.2", "icon.block.dash.3", "icon.block.dash.4",
            "icon.block.heal.1", "icon.block.heal.2", "icon.block.heal.3", "icon.block.heal.4",
            "icon.block.lifeup.1", "icon.block.lifeup.2", "icon.block.lifeup.3", "icon.block.lifeup.4",
            "icon.block.echo.1", "icon.block.echo.2", "icon.block.echo.3", "icon.block.echo.4",
            "icon.block.fortune.1", "icon.block.fortune.2", "icon.block.fortune.3", "icon.block.fortune.4",
        }),
        // The objects of the spells.
        (NameKind.Template, new[] { "Spell_CanonSupport" }),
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
