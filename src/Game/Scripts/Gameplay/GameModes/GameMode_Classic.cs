using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The chapter mode, the campaign: chapter N of an endless list of levels (the main levels, then the loop levels
/// over and over), played on a cycle of environments shared by blocks of consecutive chapters.
/// </summary>
public class GameMode_Classic : GameMode
{
    [GameModeKey] public const string c_Key = "GameMode_Classic";

    public List<LevelData> m_MainLevels = new();
    public List<LevelData> m_LoopLevels = new();
    public List<EnviroData> m_Enviros = new();
    /// <summary>Consecutive chapters that share one environment (at least 1).</summary>
    public int m_EnviroSwapMod = 1;
    /// <summary>The level's base.</summary>
    public MainBase? m_MainBase;

    /// <summary>Registers the chapter mode's template, filled from the campaign of the content.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(c_Key, go =>
        {
            var mode = go.AddComponent<GameMode_Classic>();
            var campaign = ContentDatabase.Current?.GetCampaign();
            if (campaign is null)
            {
                Log.Error("GameMode_Classic: the content has no campaign");
                return;
            }
            mode.m_MainLevels = campaign.m_MainLevels;
            mode.m_LoopLevels = campaign.m_LoopLevels;
            mode.m_Enviros = campaign.m_Enviros;
            mode.m_EnviroSwapMod = campaign.m_EnviroSwapMod;
        });
    }

    /// <summary>The level of a chapter: a main level, or past them the loop levels in turn.</summary>
    public LevelData? ChapterToLevel(int _Index)
    {
        if (_Index < 0) return null;
        if (_Index < m_MainLevels.Count) return m_MainLevels[_Index];
        if (m_LoopLevels.Count == 0) return m_MainLevels.Count > 0 ? m_MainLevels[^1] : null;
        return m_LoopLevels[(_Index - m_MainLevels.Count) % m_LoopLevels.Count];
    }

    /// <summary>
    /// The environment of a chapter, and in <paramref name="_AppearCount"/> how many earlier chapters used it
    /// (0 for its first chapter): blocks of <see cref="m_EnviroSwapMod"/> chapters share one, cycling.
    /// </summary>
    public EnviroData? GetEnviroData(int _ChapterIndex, out int _AppearCount)
    {
        _AppearCount = 0;
        int n = m_Enviros.Count;
        int s = Math.Max(1, m_EnviroSwapMod);
        if (n == 0 || _ChapterIndex < 0) return null;
        int index = _ChapterIndex / s % n;
        _AppearCount = CountEarlierChapters(_ChapterIndex, index, n, s);
        return m_Enviros[index];
    }

    /// <summary>Chapters before this one that used environment <paramref name="_EnviroIndex"/>.</summary>
    static int CountEarlierChapters(int _ChapterIndex, int _EnviroIndex, int n, int s)
        => Math.Min(Math.Max(_ChapterIndex % (n * s) - _EnviroIndex * s, 0), s) + _ChapterIndex / (n * s) * s;

    // ---- what the running mode answers --------------------------------------------------------

    public override bool HasMainBase() => true;
    public override MainBase? GetMainBase() => m_MainBase;
    public override int GetEnemyLevelIndex() => GameManager.Instance?.GetChapterIndex() ?? 0;

    public override float GetEnemyIntraFactor(int _WaveIndex)
        => Constants.c_EnemyIntraFactors[Math.Clamp(_WaveIndex, 0, Constants.c_EnemyIntraFactors.Length - 1)];

    public override float GetEnemyMinMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMinMetaFactor);
    public override float GetEnemyMaxMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMaxMetaFactor);
    public override int GetEnemyMetaFactorLevelRange() => RemoteConfigs.GetInt(RemoteConfigs.c_EnemyMetaFactorLevelRange);
    public override string GetKey() => c_Key;

    // ---- the run of a level ---------------------------------------------------------------------
    // Building a level (environment, base, track, hero, coins) and its end (rewards, analytics, reload) come
    // with the level play; until then a chapter cannot be started from the menu.

    public override void Play()
        => Log.Warning("GameMode_Classic: playing a chapter is not available in this build yet");

    public override void PlacementPhase() => GameManager.Instance?.PlacementStarted();

    public override void FightPhase()
        => Log.Warning("GameMode_Classic: the waves of a chapter are not available in this build yet");

    public override void EndLevel(bool _IsWon)
        => Log.Warning("GameMode_Classic: the end of a chapter is not available in this build yet");
}
