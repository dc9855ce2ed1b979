using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The golem dungeon: a boss level without a main base. A rock golem stands at the centre; the fight and its
/// countdown start when the first block goes onto a slot, and the whole fight stays in PLACEMENT (the board stays
/// open, there is no fight button). Breaking the golem wins; the countdown reaching 0 loses. The reward is a booster
/// of card shards that grows with the golem's broken life steps, and the dungeon's key is spent only when there is one.
/// </summary>
public class GameMode_RockGolem : GameMode, IAllEnemiesDead, IBlockReleased
{
    [GameModeKey] public const string c_Key = "GameMode_RockGolem";
    public const string c_EnemyStepParam = "enemy_step";

    public LevelData? m_SpecLevelData;
    public string m_SpecEnviroPrefab = "";
    public int m_BaseILCAmount;
    /// <summary>Seconds to break the golem.</summary>
    public int m_Duration = 30;
    public DungeonData? m_DungeonData;
    public string m_EnemyPrefab = EnemyRockGolem.c_Template;
    public float m_LifeBase = 1000f;
    public float m_LifeFactor = 1f;
    public float m_LifeStepFactor = 1f;
    public int m_LifeStepCount = 1;

    /// <summary>The fight has begun (a first block went onto a slot).</summary>
    public bool m_IsStarted;
    public bool m_IsWon;
    public int m_DungeonLevel;
    public EnemyRockGolem? m_Enemy;
    /// <summary>Whole seconds left on the countdown.</summary>
    public int m_RemTime;
    public BoosterSizeType m_BoosterSize;
    public int m_CardShardReward;

    OnRewardEnded? m_OnBoosterEnd;
    /// <summary>The cards of the booster the end granted, shown by its reveal.</summary>
    public readonly List<RewardCard> m_BoosterCards = new();
    readonly WaitSeconds m_Second = new(1f);

    /// <summary>The mode's template, with the values of the golem dungeon that plays it.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(c_Key, go =>
        {
            var mode = go.AddComponent<GameMode_RockGolem>();
            var data = GameMode_AllCoinsAtStart.FindDungeon<GolemDungeonData>(c_Key);
            if (data is null) return;
            mode.m_DungeonData = data;
            mode.m_SpecLevelData = data.m_SpecLevelData;
            mode.m_SpecEnviroPrefab = data.m_SpecEnviro?.m_EnviroPrefab ?? "";
            mode.m_BaseILCAmount = data.m_BaseILCAmount;
            mode.m_Duration = data.m_Duration;
            mode.m_EnemyPrefab = data.m_EnemyPrefab;
            mode.m_LifeBase = data.m_LifeBase;
            mode.m_LifeFactor = data.m_LifeFactor;
            mode.m_LifeStepFactor = data.m_LifeStepFactor;
            mode.m_LifeStepCount = data.m_LifeStepCount;
        });
    }

    // ---- what the running mode answers --------------------------------------------------------

    public override bool HasMainBase() => false;
    public override MainBase? GetMainBase() => null;
    public override int GetEnemyLevelIndex() => m_DungeonData?.GetLevel() ?? 0;
    public override float GetEnemyIntraFactor(int _WaveIndex) => 1f;
    // The golem's stats are set by the mode: any enemy the balance would scale here gets nothing.
    public override float GetEnemyMinMetaFactor() => 0f;
    public override float GetEnemyMaxMetaFactor() => 0f;
    public override int GetEnemyMetaFactorLevelRange() => 0;
    public override string GetKey() => c_Key;
    public override bool AreCardChoicesAvailable() => false;
    public override bool AreSpellsAvailable() => false;

    /// <summary>The golem's first life step at a dungeon level: the base life, grown by the life factor once per level.</summary>
    public static float GetGolemLife(float _LifeBase, float _LifeFactor, int _DungeonLevel)
        => (float)(_LifeBase * Math.Pow(_LifeFactor, Math.Max(0, _DungeonLevel)));

    // ---- the run ----------------------------------------------------------------------------------

    /// <summary>The scenery, the level and the hero (no base), the starting coins and the gear, then the placement with the golem.</summary>
    public override void Play()
    {
        var gm = GameManager.Instance;
        m_DungeonLevel = m_DungeonData?.GetLevel() ?? 0;
        Vantabel.Event(GameMode_AllCoinsAtStart.c_StartedEvent, m_DungeonLevel + 1, GameMode_AllCoinsAtStart.DungeonParams(m_DungeonData, m_DungeonLevel), "");

        Enviro.Create(m_SpecEnviroPrefab);
        CreateLevel(m_SpecLevelData);
        m_RemTime = m_Duration;
        if (m_Level is not null) AllyManager.Instance.CreateAlly(m_Level);
        gm?.GameLoaded();
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, m_BaseILCAmount, false, false, Vector3.Zero);
        gm?.GameStarted();
        // No perks in this mode: only the equipped gear.
        GearManager.Instance.ApplyGears();
        InputManager.Instance.SetMoveLocked(true);
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);

        var view = ProgressionView.Instance;
        view?.EnableDurationStartText(true);
        view?.SetDuration(m_RemTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The countdown shows, the fight button hides, the placement starts and the golem rises at the centre.</summary>
    public override void PlacementPhase()
    {
        var view = ProgressionView.Instance;
        view?.EnableDuration(true);
        view?.EnableFightButton(false);
        GameManager.Instance.PlacementStarted();
        if (m_Enemy is not null) return;
        var go = Objects.Instantiate(m_EnemyPrefab, Vector3.Zero);
        m_Enemy = go?.GetComponent<EnemyRockGolem>();
        if (m_Enemy is null)
        {
            Log.Error("Golem template '" + m_EnemyPrefab + "' has no golem");
            if (go is not null) Objects.Destroy(go);
            return;
        }
        go!.transform.rotation = 0f;
        m_Enemy.ApplyStatModifier(EnemyRockGolem.c_StatLifeStepCount, m_LifeStepCount, ModifierType.OVERRIDE);
        m_Enemy.ApplyStatModifier(Constants.c_StatTotalLife, GetGolemLife(m_LifeBase, m_LifeFactor, m_DungeonLevel), ModifierType.OVERRIDE);
        m_Enemy.ApplyStatModifier(EnemyRockGolem.c_StatLifeStepFactor, m_LifeStepFactor, ModifierType.OVERRIDE);
        EnemyManager.Instance.AddExtraEnemy(m_Enemy);
    }

    /// <summary>There is no fight button: the fight begins with the first block on a slot.</summary>
    public override void FightPhase() { }

    /// <summary>The first block released onto a slot starts the fight; one released anywhere else does not.</summary>
    public void OnBlockReleased(Block _Block, Slot? _Slot, bool _IsMerge)
    {
        if (_Slot is not null) StartFight();
    }

    /// <summary>Once only: the hint goes, the hero runs and the blocks fire (the phase stays PLACEMENT), and the countdown starts.</summary>
    public void StartFight()
    {
        if (m_IsStarted || m_IsFinished) return;
        m_IsStarted = true;
        ProgressionView.Instance.EnableDurationStartText(false);
        var gm = GameManager.Instance;
        gm?.WaveTransition();
        gm?.WaveStarted();
        if (isActiveAndEnabled) StartSequence(Countdown());
    }

    /// <summary>Shows the seconds left, one a second of game time (so the pause holds it); at 0 the level is lost.</summary>
    IEnumerator Countdown()
    {
        var view = ProgressionView.Instance;
        while (true)
        {
            if (m_RemTime <= 0)
            {
                FSMManager.Instance.ChangePhase(GamePhase.FAILURE);
                yield break;
            }
            view?.SetDuration(m_RemTime.ToString(CultureInfo.InvariantCulture));
            yield return m_Second;
            m_RemTime--;
        }
    }

    /// <summary>The golem fell: the countdown stops and, while the fight is on, the level is won.</summary>
    public void OnAllEnemyDead(int _WaveIndex)
    {
        StopAllSequences();
        var fsm = FSMManager.Instance;
        if (fsm is not null && fsm.CurrentPhase == GamePhase.PLACEMENT && !m_IsFinished) fsm.ChangePhase(GamePhase.SUCCESS);
    }

    /// <summary>
    /// The level is decided. Nothing counts after this: the golem stops taking hits and paying coins, whatever is still
    /// in flight. A win raises the dungeon's level and gives the largest card booster; a loss gives one by the life steps
    /// broken, or nothing. The key is spent only when there is a reward.
    /// </summary>
    public override void EndLevel(bool _IsWon)
    {
        m_IsWon = _IsWon;
        m_IsFinished = true;
        StopAllSequences();
        m_Enemy?.StopPlaying();
        var view = EndView.Instance;
        view?.EnableBattlePassReward(false);
        InputManager.Instance.SetMoveLocked(false);
        var p = GameMode_AllCoinsAtStart.DungeonParams(m_DungeonData, m_DungeonLevel);
        string eventName;
        var shards = Constants.c_CardBaseShardCount;
        using (PlayerPrefSystem.GroupFlushes())
        {
            if (_IsWon)
            {
                m_DungeonData?.SetLevel(m_DungeonLevel + 1);
                m_BoosterSize = BoosterSizeType.ULTIMATE;
                m_CardShardReward = shards[^1];
                eventName = GameMode_AllCoinsAtStart.c_CompletedEvent;
            }
            else
            {
                int s = m_Enemy?.m_Step ?? 0;
                if (s >= 1)
                {
                    m_BoosterSize = (BoosterSizeType)Math.Min(s, (int)BoosterSizeType.ULTIMATE);
                    m_CardShardReward = shards[Math.Min(s, shards.Length) - 1];
                }
                else m_CardShardReward = 0;
                p.Set(c_EnemyStepParam, s + 1);
                eventName = GameMode_AllCoinsAtStart.c_FailedEvent;
            }
            Vantabel.Event(eventName, m_DungeonLevel + 1, p, "");

            if (m_CardShardReward >= 1)
            {
                m_DungeonData?.SpendKey();
                m_CardShardReward += RemoteConfigs.GetCardShardOffset() * m_DungeonLevel;
                view?.EnableRewardPanel(true);
                view?.RegisterReward(RewardManager.Instance.GetBoosterIcon(BoosterType.CARD), 1);
                GrantBooster();
            }
            else view?.EnableRewardPanel(false);

            var gm = GameManager.Instance;
            gm?.WaveFinished();
            gm?.PlacementFinished();
            SaveManager.SetLevelReload(true);
            SaveManager.SetLevelReloadWin(_IsWon);
            // The key, the level and the booster are the player's: they are on disk before the end screens play.
            PlayerPrefSystem.ForceSave();
        }
        if (isActiveAndEnabled) StartSequence(ShowGolemEnd());
    }

    IEnumerator ShowGolemEnd()
    {
        yield return new WaitRealSeconds(1f);
        var view = EndView.Instance;
        if (view is null)
        {
            OnGolemContinue();
            yield break;
        }
        view.Init(m_IsWon, OnGolemContinue);
        view.Show();
    }

    /// <summary>
    /// The card booster, granted with the run's end: its shards spread over the cards; when at most one card can take
    /// shards, the soft coins of the chapter before the saved one join it. Its cards are kept for the reveal.
    /// </summary>
    void GrantBooster()
    {
        var rewards = RewardManager.Instance;
        m_BoosterCards.Clear();
        using (rewards is null ? default : rewards.Capture(m_BoosterCards))
        {
            int cards = CardManager.Instance.EarnShards(m_CardShardReward);
            if (cards <= 1)
            {
                int chapter = Math.Max(SaveManager.GetChapter() - 1, 0);
                if (rewards is not null) rewards.GiveChapterSCReward(chapter);
                else CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, GameSystem.GetSCRewardFromChapter(chapter));
            }
        }
    }

    /// <summary>The end screen's continue: the reveal of the card booster the end granted, if any, then the interstitial and the reload.</summary>
    void OnGolemContinue()
    {
        var rewards = RewardManager.Instance;
        if (m_CardShardReward < 1 || rewards is null)
        {
            EndStep(false);
            return;
        }
        rewards.Clear();
        rewards.CreateBooster(BoosterType.CARD, m_BoosterSize);
        rewards.RegisterCards(m_BoosterCards);
        rewards.Play(false, m_OnBoosterEnd ??= EndStep);
    }

    void EndStep(bool _DoubleReward)
    {
        AdManager.Instance.ShowFS(m_IsWon ? InterstitialAdSource.LevelComplete : InterstitialAdSource.LevelFail);
        ReloadGame();
    }
}
