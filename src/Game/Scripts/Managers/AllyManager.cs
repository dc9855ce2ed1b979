namespace Wendhold.Game;

/// <summary>The hero roster: the selected hero, the run's hero and the registry of live blocks.</summary>
public class AllyManager : SingletonMB<AllyManager>
{
    public enum PerkCategoryType
    {
        Talent = 0,
        StartingTile = 1,
        StartingCard = 2,
        UpgradeAllHeroes = 3,
        BaseEffect = 4,
    }

    public AllyData? m_SelectedAlly;
    /// <summary>The run's hero, none outside a run.</summary>
    public IStatModifier? m_Ally;
    public List<Block>? m_Blocks;

    public AllyData? GetSelectedAlly() => m_SelectedAlly;

    /// <summary>The live blocks of the run (the list is created when absent).</summary>
    public List<Block> GetBlocks() => m_Blocks ??= new List<Block>();
}
