namespace Wendhold.Game;

/// <summary>An enemy kind: its templates, figures and base stats.</summary>
public class EnemyData : ContentDefinition
{
    public sealed class Skeleton
    {
        public string m_Data = "";
        public string m_Skin = "";
    }

    public sealed class EnemyStat
    {
        public string m_Key = "";
        public float m_Value;
    }

    /// <summary>Spawns close around the base instead of walking in.</summary>
    public bool m_SpawnAroundBase;
    public List<string> m_EnemyPrefabs = new();
    public List<Skeleton> m_Skeletons = new();
    public List<EnemyStat> m_Stats = new();
}

/// <summary>A group of enemies that makes up one wave candidate.</summary>
public class EnemyLayoutData : ContentDefinition
{
    public sealed class EnemySpot
    {
        public int m_Count;
        public EnemyData? m_EnemyData;
    }

    public List<EnemySpot> m_EnemySpots = new();

    /// <summary>Number of enemies the layout spawns.</summary>
    internal int GetEnemyCount()
    {
        int count = 0;
        for (int i = 0; i < m_EnemySpots.Count; i++) count += Math.Max(0, m_EnemySpots[i].m_Count);
        return count;
    }
}
