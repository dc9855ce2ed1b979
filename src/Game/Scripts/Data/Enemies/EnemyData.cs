/*
 * Holds the authored enemy kinds and the layouts that group them into wave candidates, with the
 * checks run on both once the content is read. A layout's spots point straight at enemy records,
 * so the references must be bound before Validate runs; one still null is reported as missing.
 * Each check throws on its first problem, so later steps can use list entries that earlier steps
 * have already found present.
 */
namespace Wendhold.Game;

/// <summary>An enemy kind: its templates, figures and base stats.</summary>
[ContentKind("enemies")]
public class EnemyData : ContentDefinition
{
    public sealed class Skeleton
    {
        [Names(NameKind.Figure)] public string m_Data = "";
        /// <summary>
        /// Looked up inside the figure named by m_Data, so changing the figure can leave a skin
        /// name that no longer exists.
        /// </summary>
        [Names(NameKind.Skin, Of = nameof(m_Data))] public string m_Skin = "";
    }

    public sealed class EnemyStat
    {
        [Names(NameKind.StatKey)] public string m_Key = "";
        [ValueRange(-ContentLimits.c_Stat, ContentLimits.c_Stat)] [ContentRequired] public float m_Value;
    }

    /// <summary>Spawns close around the base instead of walking in.</summary>
    public bool m_SpawnAroundBase;
    [Names(NameKind.Template)] public List<string> m_EnemyPrefabs = new();
    public List<Skeleton> m_Skeletons = new();
    public List<EnemyStat> m_Stats = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NotEmptyList("EnemyPrefabs", m_EnemyPrefabs, "needs at least one template");
        for (int i = 0; i < m_EnemyPrefabs.Count; i++) _Check.NotEmpty(ContentCheck.At("EnemyPrefabs", i), m_EnemyPrefabs[i]);
        _Check.NoNulls("Skeletons", m_Skeletons);
        _Check.NoNulls("Stats", m_Stats);
        bool life = false;
        for (int i = 0; i < m_Stats.Count; i++)
        {
            string at = ContentCheck.At("Stats", i);
            _Check.NotEmpty(at + ".Key", m_Stats[i].m_Key);
            // The field's range admits negative numbers, but a base stat may not go below 0.
            _Check.AtLeast(at + ".Value", m_Stats[i].m_Value, 0f);
            if (m_Stats[i].m_Key != Constants.c_StatTotalLife) continue;
            life = true;
            // Life has a higher floor than the other stats: 0.5 passes the check against 0 above
            // and is refused here.
            _Check.AtLeast(at + ".Value", m_Stats[i].m_Value, 1f);
        }
        if (!life) throw _Check.Fail("Stats", "needs a \"TotalLife\" stat");
    }
}

/// <summary>A group of enemies that makes up one wave candidate.</summary>
[ContentKind("layouts")]
public class EnemyLayoutData : ContentDefinition
{
    public sealed class EnemySpot
    {
        [ValueRange(0, LevelData.c_MaxEnemyCount)] public int m_Count;
        public EnemyData? m_EnemyData;
    }

    public List<EnemySpot> m_EnemySpots = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.NoNulls("EnemySpots", m_EnemySpots);
        for (int i = 0; i < m_EnemySpots.Count; i++)
        {
            string at = ContentCheck.At("EnemySpots", i);
            if (m_EnemySpots[i].m_EnemyData is null) throw _Check.Fail(at + ".EnemyData", "missing: names an enemy kind");
            _Check.AtLeast(at + ".Count", m_EnemySpots[i].m_Count, 0);
        }
        // A single spot may have a count of 0, as long as the sum is at least 1: counts 0 and 3
        // pass, 0 and 0 fail.
        if (GetEnemyCount() < 1) throw _Check.Fail("EnemySpots", "a wave needs at least one enemy");
    }

    /// <summary>Number of enemies the layout spawns.</summary>
    internal int GetEnemyCount()
    {
        int count = 0;
        // A negative count adds nothing instead of cancelling another spot's enemies: -2 and 3
        // give 3.
        for (int i = 0; i < m_EnemySpots.Count; i++) count += Math.Max(0, m_EnemySpots[i].m_Count);
        return count;
    }
}
