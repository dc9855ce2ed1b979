using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The gear dungeon: one fixed level where every in-level coin comes at the start and the waves follow each other
/// without a placement between them. The hero's spell is not available, enemies grow with the dungeon's own level,
/// and a win spends the dungeon's key, raises its level and gives a booster of gear designs. A loss costs nothing.
/// </summary>
public class GameMode_AllCoinsAtStart : GameMode_Classic
{
    [GameModeKey] public new const string c_Key = "GameMode_AllCoinsAtStart";
    public const string c_StartedEvent = "dungeon_started";
    public const string c_CompletedEvent = "dungeon_completed";
    public const string c_FailedEvent = "dungeon_failed";
    public const string c_DungeonTypeParam = "dungeon_type";

    public LevelData? m_SpecLevelData;
    /// <summary>The environment template of the dungeon's scenery.</summary>
    public string m_SpecEnviroPrefab = "";
    public DungeonData? m_DungeonData;
    public int m_BaseILCAmount;
    public float m_EnemyMinMetaFactor = 1f;
    public float m_EnemyMaxMetaFactor = 1f;
    public int m_EnemyMetaFactorLevelRange = 1;

    /// <summary>The dungeon's level when the run started.</summary>
    public int m_DungeonLevel;
    /// <summary>Gear designs the win gives; 0 after a loss.</summary>
    public int m_DesignRewardCount;

    OnRewardEnded? m_OnBoosterEnd;

    /// <summary>The mode's template, with the values of the gear dungeon that plays it.</summary>
    public static new void RegisterTemplate()
    {
        Templates.Register(c_Key, go =>
        {
            var mode = go.AddComponent<GameMode_AllCoinsAtStart>();
            var data = FindDungeon<GearDungeonData>(c_Key);
            if (data is null) return;
            mode.m_DungeonData = data;
            mode.m_SpecLevelData = data.m_SpecLevelData;
            mode.m_SpecEnviroPrefab = data.m_SpecEnviro?.m_EnviroPrefab ?? "";
            mode.m_BaseILCAmount = data.m_BaseILCAmount;
            mode.m_EnemyMinMetaFactor = data.m_EnemyMinMetaFactor;
            mode.m_EnemyMaxMetaFactor = data.m_EnemyMaxMetaFactor;
            mode.m_EnemyMetaFactorLevelRange = data.m_EnemyMetaFactorLevelRange;
        });
    }

    /// <summary>The dungeon of the content that plays a mode, or none (with an error line).</summary>
    public static T? FindDungeon<T>(string _ModeKey) where T : DungeonData
    {
        var dungeons = ContentDatabase.Current?.GetAll<T>();
        if (dungeons is not null)
            foreach (var d in dungeons)
                if (d.m_GameMode == _ModeKey) return d;
        Log.Error(_ModeKey + ": the content has no dungeon that plays it");
        return null;
    }

    /// <summary>The common tracking parameters of the dungeon's level (always its newest), and which dungeon it is.</summary>
    public static Params DungeonParams(DungeonData? _Dungeon, int _DungeonLevel)
        => GameSystem.GetCommonTrackingParams(_DungeonLevel, _DungeonLevel).Set(c_DungeonTypeParam, _Dungeon?.m_Key ?? "");

    // ---- what the running mode answers --------------------------------------------------------

    public override int GetEnemyLevelIndex() => m_DungeonData?.GetLevel() ?? 0;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    public override float GetEnemyMinMetaFactor() => m_EnemyMinMetaFactor;
    public override float GetEnemyMaxMetaFactor() => m_EnemyMaxMetaFactor;
    public override int GetEnemyMetaFactorLevelRange() => m_EnemyMetaFactorLevelRange;
    public override string GetKey() => c_Key;
    public override bool AreCardChoicesAvailable() => true;
    public override bool AreSpellsAvailable() => false;

    // ---- the run ----------------------------------------------------------------------------------

    /// <summary>The scenery, the hero's base, the level and the hero, every coin of the run, the perks and gear, then the one placement.</summary>
    public override void Play()
    {
        var gm = GameManager.Instance;
        m_DungeonLevel = m_DungeonData?.GetLevel() ?? 0;
        Vantabel.Event(c_StartedEvent, m_DungeonLevel + 1, DungeonParams(m_DungeonData, m_DungeonLevel), "");

        Enviro.Create(m_SpecEnviroPrefab);
        var allies = AllyManager.Instance;
        CreateMainBase(allies?.GetSelectedAlly());
        CreateLevel(m_SpecLevelData);
        if (m_Level is not null) allies?.CreateAlly(m_Level);
        gm?.GameLoaded();

        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, m_BaseILCAmount, false, false, Vector3.Zero);
        gm?.GameStarted();
        ProgressionView.Instance.EnableDuration(false);
        allies?.ApplyPerksOnAlly();
        GearManager.Instance.ApplyGears();
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);
    }

    /// <summary>
    /// After a wave's banner the next wave starts at once, in the same fight, with the board still locked and no coins;
    /// after the last one the level is won.
    /// </summary>
    protected override void OnEndWaveBannerDone()
    {
        var gm = GameManager.Instance;
        var fsm = FSMManager.Instance;
        int waves = m_LevelData?.m_LayoutGroups.Count ?? 0;
        if (m_WaveIndex < waves)
        {
            gm?.WaveTransition();
            gm?.WaveStarted();
            return;
        }
        m_IsFinished = true;
        gm?.GameFinished(true);
        if (fsm is not null && fsm.CurrentPhase == GamePhase.FIGHT) fsm.ChangePhase(GamePhase.SUCCESS);
    }

    /// <summary>
    /// A win spends the key, raises the dungeon's level and grants the gear booster, all in one write; a loss spends
    /// nothing and keeps the level. Then the end screen, a second later, whose Continue reveals the booster.
    /// </summary>
    public override void EndLevel(bool _IsWon)
    {
        m_IsWon = _IsWon;
        m_IsFinished = true;
        var view = EndView.Instance;
        var p = DungeonParams(m_DungeonData, m_DungeonLevel);
        view?.EnableBattlePassReward(false);
        view?.EnableRewardPanel(false);
        m_DesignRewardCount = 0;
        using (PlayerPrefSystem.GroupFlushes())
        {
            if (_IsWon)
            {
                m_DungeonData?.SpendKey();
                m_DungeonData?.SetLevel(m_DungeonLevel + 1);
                m_DesignRewardCount = GetDesignReward(m_DungeonLevel);
                if (m_DesignRewardCount >= 1)
                {
                    view?.EnableRewardPanel(true);
                    view?.RegisterReward(RewardManager.Instance.GetBoosterIcon(BoosterType.GEAR), 1);
                    // The booster is the player's with the win: granted in the same write, revealed at Continue.
                    m_BoosterCards.Clear();
                    var rewards = RewardManager.Instance;
                    using (rewards is null ? default : rewards.Capture(m_BoosterCards))
                        GearManager.Instance.EarnGears(m_DesignRewardCount, false);
                }
            }
            Vantabel.Event(_IsWon ? c_CompletedEvent : c_FailedEvent, m_DungeonLevel + 1, p, "");
            SaveManager.SetLevelReload(true);
            SaveManager.SetLevelReloadWin(_IsWon);
            // The key, the level and the booster are the player's: a win is on disk before its screens play.
            PlayerPrefSystem.ForceSave();
        }
        if (isActiveAndEnabled) StartSequence(ShowDungeonEnd());
    }

    /// <summary>Designs a win at a dungeon level gives: "GearDesignOffset" designs per level above 7.</summary>
    public static int GetDesignReward(int _DungeonLevel)
        => RemoteConfigs.GetGearDesignOffset() * _DungeonLevel + Constants.c_GearBaseDesignCount;

    IEnumerator ShowDungeonEnd()
    {
        yield return new WaitRealSeconds(1f);
        var view = EndView.Instance;
        if (view is null)
        {
            OnDungeonContinue();
            yield break;
        }
        view.Init(m_IsWon, OnDungeonContinue);
        view.Show();
    }

    /// <summary>The end screen's continue: the reveal of the gear booster a win granted, then the interstitial and the reload.</summary>
    void OnDungeonContinue()
    {
        var rewards = RewardManager.Instance;
        if (m_DesignRewardCount <= 0 || rewards is null)
        {
            EndStep(false);
            return;
        }
        rewards.Clear();
        rewards.CreateBooster(BoosterType.GEAR, BoosterSizeType.TINY);
        rewards.RegisterCards(m_BoosterCards);
        rewards.Play(false, m_OnBoosterEnd ??= EndStep);
    }

    void EndStep(bool _DoubleReward)
    {
        AdManager.Instance.ShowFS(m_IsWon ? InterstitialAdSource.LevelComplete : InterstitialAdSource.LevelFail);
        ReloadGame();
    }
}
