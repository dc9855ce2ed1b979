namespace Wendhold.Game;

/// <summary>
/// The gear dungeon: a fixed level and scenery, every in-level coin given at the start, its waves back to back,
/// and its enemies growing with the dungeon's own level instead of the chapter's.
/// </summary>
public sealed class GearDungeonData : DungeonData
{
    /// <summary>The level the dungeon plays (its track and waves).</summary>
    public LevelData? m_SpecLevelData;
    /// <summary>The scenery under it.</summary>
    public EnviroData? m_SpecEnviro;
    /// <summary>In-level coins given at the start: the only coins of the run.</summary>
    [ValueRange(0, ContentLimits.c_Amount)] [ContentRequired] public int m_BaseILCAmount;
    /// <summary>Enemy growth by dungeon level, as the chapters grow by chapter.</summary>
    [ValueRange(0.01, ContentLimits.c_Factor)] [ContentRequired] public float m_EnemyMinMetaFactor;
    [ValueRange(0.01, ContentLimits.c_Factor)] [ContentRequired] public float m_EnemyMaxMetaFactor;
    [ValueRange(1, ContentLimits.c_Index)] [ContentRequired] public int m_EnemyMetaFactorLevelRange;

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        if (m_SpecLevelData is null) throw _Check.Fail("SpecLevelData", "missing: names the level the dungeon plays");
        if (m_SpecEnviro is null) throw _Check.Fail("SpecEnviro", "missing: names the scenery the dungeon plays in");
        _Check.AtLeast("BaseILCAmount", m_BaseILCAmount, 1);
        _Check.InRange("EnemyMinMetaFactor", m_EnemyMinMetaFactor, 0.5f, 10f);
        _Check.InRange("EnemyMaxMetaFactor", m_EnemyMaxMetaFactor, 0.5f, 10f);
        _Check.AtLeast("EnemyMetaFactorLevelRange", m_EnemyMetaFactorLevelRange, 1);
    }
}
