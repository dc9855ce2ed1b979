using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>A fresh save in a temporary folder, the built-in remote settings and, on demand, a scene of managers.</summary>
public sealed class DataWorld : IDisposable
{
    readonly string m_Dir;

    public DataWorld()
    {
        Runtime.Reset(1);
        // Until it boots a scene, the content's formulas alone: no game, experience or gear to add to them.
        SceneManagers.LeaveOut(typeof(GameManager), typeof(XPManager), typeof(GearManager));
        m_Dir = Path.Combine(Path.GetTempPath(), "wendhold-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Dir);
        Prefs.Open(m_Dir);
        RemoteConfigs.ClearValues();
    }

    public string directory => m_Dir;

    /// <summary>Builds a scene with the managers the content definitions talk to.</summary>
    public HeadlessHost Boot(Action<GameObject>? build = null)
    {
        Scenes.Register("data-test", () =>
        {
            // The content's rules over their managers, without the screens, the flow or the dungeons.
            SceneManagers.LeaveOutScreens();
            SceneManagers.LeaveOut(typeof(GameManager), typeof(FSMManager), typeof(DungeonManager));
            var root = new GameObject("Managers");
            root.AddComponent<CurrencyManager>();
            root.AddComponent<ChoiceManager>();
            root.AddComponent<EnemyManager>();
            root.AddComponent<CardManager>();
            root.AddComponent<AllyManager>();
            root.AddComponent<XPManager>();
            build?.Invoke(root);
        });
        var host = new HeadlessHost(3).Boot("data-test");
        host.RunFrames(1);
        return host;
    }

    public void Dispose()
    {
        Runtime.Reset(1);
        RemoteConfigs.ClearValues();
        Prefs.Close();
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}

/// <summary>A plain stat holder with the three tables, as the run's holders keep them.</summary>
public sealed class TestHolder : IStatModifier
{
    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;
    public Dictionary<string, float[]>? m_Features;

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);
    public void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier) => GameSystem.ApplyStatModifier(ref m_Stats, _Key, _Value, _Modifier);
    public void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);
    public void UnapplyTempStatModifier(string _Key, int _Identifier) => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);
    public bool HasFeature(string _Key) => GameSystem.HasFeature(ref m_Features, _Key);
    public float[]? GetFeature(string _Key) => GameSystem.GetFeature(ref m_Features, _Key);
    public void EnableFeature(string _Key, float[] _Params) => GameSystem.EnableFeature(ref m_Features, _Key, _Params);
    public void DisableFeature(string _Key) => GameSystem.DisableFeature(ref m_Features, _Key);
}
