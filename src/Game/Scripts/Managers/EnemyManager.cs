using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The run's waves of enemies: the wave index, the chapter growth curve and its own stats and features.</summary>
public class EnemyManager : SingletonMB<EnemyManager>, IStatModifier
{
    public delegate void OnEnemyDead(Enemy _Enemy);

#pragma warning disable CS0067 // raised by the code that owns the event, which the listeners are built before
    /// <summary>Raised for every enemy of the run that dies.</summary>
    public static event OnEnemyDead? onEnemyDead;
#pragma warning restore CS0067

    /// <summary>Shape of the enemy growth from chapter to chapter, read on [0, 1].</summary>
    public Curve m_MetaFactorCurve = Curve.Linear();
    public int m_WaveIndex;
    /// <summary>The enemies the menu's chapter preview shows, in order.</summary>
    public List<EnemyData> m_PreviewEnemies = new();

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, float[]>? m_Features;

    public int GetWaveIndex() => m_WaveIndex;

    /// <summary>For each preview enemy in order, its figure number chapter modulo its figure count (none when it has none).</summary>
    public List<EnemyData.Skeleton> GetSkeletons(int _ChapterIndex)
    {
        var list = new List<EnemyData.Skeleton>(m_PreviewEnemies.Count);
        foreach (var enemy in m_PreviewEnemies)
        {
            int n = enemy.m_Skeletons.Count;
            if (n == 0) continue;
            list.Add(enemy.m_Skeletons[((_ChapterIndex % n) + n) % n]);
        }
        return list;
    }

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, _Key);
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime) { }
    public void UnapplyTempStatModifier(string _Key, int _Identifier) { }
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public virtual void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public virtual void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
