using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// The golem dungeon: a boss level without a main base, its golem's life by dungeon level and life step, the
/// seconds the player has to break it, and the coins the golem pays as its life goes down.
/// </summary>
public sealed class GolemDungeonData : DungeonData
{
    public LevelData? m_SpecLevelData;
    public EnviroData? m_SpecEnviro;
    [ValueRange(0, ContentLimits.c_Amount)] [ContentRequired] public int m_BaseILCAmount;
    /// <summary>Seconds to break the golem, counted from the first block placed.</summary>
    [ValueRange(1, ContentLimits.c_Seconds)] [ContentRequired] public int m_Duration;
    /// <summary>The golem's template.</summary>
    [Names(NameKind.Template)] public string m_EnemyPrefab = "";
    /// <summary>The first life step's life at dungeon level 0, and its growth per dungeon level.</summary>
    [ValueRange(1, ContentLimits.c_Stat)] [ContentRequired] public float m_LifeBase;
    [ValueRange(0.01, ContentLimits.c_Factor)] [ContentRequired] public float m_LifeFactor;
    /// <summary>Growth of the life from one life step to the next, and how many steps the golem has.</summary>
    [ValueRange(0.01, ContentLimits.c_Factor)] [ContentRequired] public float m_LifeStepFactor;
    [ValueRange(1, 100)] [ContentRequired] public int m_LifeStepCount;
    /// <summary>Coins one life step pays, in how many parts, and their growth from one step to the next.</summary>
    [ValueRange(0, ContentLimits.c_Amount)] [ContentRequired] public int m_ILCByStep;
    [ValueRange(0, 1000)] [ContentRequired] public int m_ILCStepEarnCount;
    [ValueRange(0, ContentLimits.c_Factor)] [ContentRequired] public float m_ILCStepFactor;

    /// <summary>
    /// The most life steps a golem may have: a loss after breaking s steps pays entry s - 1 of the card shard table,
    /// and a golem of n steps can have at most n - 1 broken when the time runs out.
    /// </summary>
    public static int MaxLifeStepCount => Constants.c_CardBaseShardCount.Length + 1;

    protected internal override void Validate(ContentCheck _Check)
    {
        base.Validate(_Check);
        if (m_SpecLevelData is null) throw _Check.Fail("SpecLevelData", "missing: names the level the dungeon plays");
        if (m_SpecEnviro is null) throw _Check.Fail("SpecEnviro", "missing: names the scenery the dungeon plays in");
        _Check.AtLeast("BaseILCAmount", m_BaseILCAmount, 0);
        _Check.AtLeast("Duration", m_Duration, 1);
        _Check.NotEmpty("EnemyPrefab", m_EnemyPrefab);
        _Check.AtLeast("LifeBase", m_LifeBase, 1f);
        _Check.InRange("LifeFactor", m_LifeFactor, 1f, 10f);
        _Check.InRange("LifeStepFactor", m_LifeStepFactor, 0.1f, 10f);
        if (m_LifeStepCount < 1 || m_LifeStepCount > MaxLifeStepCount)
            throw _Check.Fail("LifeStepCount", "is " + m_LifeStepCount.ToString(CultureInfo.InvariantCulture) + "; a golem has 1 to "
                + MaxLifeStepCount.ToString(CultureInfo.InvariantCulture) + " life steps (a loss pays by the steps broken, from a table of "
                + Constants.c_CardBaseShardCount.Length.ToString(CultureInfo.InvariantCulture) + ")");
        _Check.AtLeast("ILCByStep", m_ILCByStep, 0);
        _Check.InRange("ILCStepEarnCount", m_ILCStepEarnCount, 1, 100);
        _Check.InRange("ILCStepFactor", m_ILCStepFactor, 0.1f, 10f);
    }
}
