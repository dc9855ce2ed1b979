using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>
/// The chapter mode, the campaign: chapter N of an endless list of levels (the main levels, then the loop levels
/// over and over), played on a cycle of environments shared by blocks of consecutive chapters.
/// </summary>
public class GameMode_Classic : GameMode, IAllEnemiesDead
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
    public override int GetEnemyLevelIndex() => GameManager.Instance.GetChapterIndex();

    public override float GetEnemyIntraFactor(int _WaveIndex) => WaveFactor(_WaveIndex);

    /// <summary>The chapter waves' enemy strength by wave index, the last for any wave past the table.</summary>
    public static float WaveFactor(int _WaveIndex)
        => Constants.c_EnemyIntraFactors[Math.Clamp(_WaveIndex, 0, Constants.c_EnemyIntraFactors.Length - 1)];

    public override float GetEnemyMinMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMinMetaFactor);
    public override float GetEnemyMaxMetaFactor() => RemoteConfigs.GetFloat(RemoteConfigs.c_EnemyMaxMetaFactor);
    public override int GetEnemyMetaFactorLevelRange() => RemoteConfigs.GetInt(RemoteConfigs.c_EnemyMetaFactorLevelRange);
    public override string GetKey() => c_Key;

    public override bool AreCardChoicesAvailable() => true;
    public override bool AreSpellsAvailable() => true;

    // ---- the run of a level ---------------------------------------------------------------------

    /// <summary>In-level coins a chapter starts with.</summary>
    public const int c_StartingCoins = 30;
    /// <summary>Experience a win of the newest chapter earns.</summary>
    public const int c_WinXP = 10;
    public const string c_TileSnapshotEvent = "tile_snapshot";

    /// <summary>The chapter being played, and the newest open chapter when it started.</summary>
    public int m_ChapterIndex;
    public int m_LastChapterIndex;
    public bool m_IsWon;
    /// <summary>On a loss, the share of the waves cleared.</summary>
    public float m_LevelPercent;
    public int m_RewardUnitCount;
    public int m_RewardShardCount;

    /// <summary>The cards of the booster last granted, shown by its reveal.</summary>
    public readonly List<RewardCard> m_BoosterCards = new();

    MainBase.OnDieHandler? m_OnBaseDie;
    OnRewardEnded? m_OnRewardEnd;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_MainBase is not null && m_OnBaseDie is not null) m_MainBase.onDie -= m_OnBaseDie;
    }

    bool IsNewestChapter() => m_ChapterIndex == m_LastChapterIndex;
    int WaveCount() => m_LevelData?.m_LayoutGroups.Count ?? 0;

    /// <summary>
    /// Builds the chapter and starts it: the environment, the hero's main base, the track, the hero, the starting
    /// coins, the perks and the gear, then the first placement.
    /// </summary>
    public override void Play()
    {
        var gm = GameManager.Instance;
        m_ChapterIndex = gm?.GetChapterIndex() ?? 0;
        m_LastChapterIndex = SaveManager.GetChapter();
        var common = GameSystem.GetCommonTrackingParams(m_ChapterIndex, m_LastChapterIndex);
        string levelId = (m_ChapterIndex + 1).ToString(CultureInfo.InvariantCulture);
        Vantabel.LevelStarted(m_ChapterIndex + 1, levelId, common);
        SecondAnalytics.AddProgressionEvent("start", "Level_" + levelId);

        LoadEnviro();

        var allies = AllyManager.Instance;
        CreateMainBase(allies?.GetSelectedAlly());
        CreateLevel(ChapterToLevel(m_ChapterIndex));
        if (m_Level is not null) allies?.CreateAlly(m_Level);
        int waves = WaveCount();
        for (int w = 1; w < waves; w++) GetClearedText(w, waves);

        gm?.GameLoaded();
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, c_StartingCoins, false, false, Vector3.Zero);
        gm?.GameStarted();
        ProgressionView.Instance.EnableDuration(false);
        allies?.ApplyPerksOnAlly();
        GearManager.Instance.ApplyGears();
        FSMManager.Instance.ChangePhase(GamePhase.PLACEMENT);
    }

    /// <summary>The hero's main base at the origin, alive with the balance's life, its fall watched.</summary>
    protected void CreateMainBase(AllyData? _Hero)
    {
        if (_Hero is not null && Objects.Instantiate(_Hero.m_MainBasePrefab, Vector3.Zero) is { } baseGo)
        {
            baseGo.transform.rotation = 0f;
            m_MainBase = baseGo.GetComponent<MainBase>();
            if (m_MainBase is null) Log.Error("Main base template '" + _Hero.m_MainBasePrefab + "' has no main base");
        }
        if (m_MainBase is null) return;
        float life = GameSystem.ComputeMainBaseLife();
        m_MainBase.ApplyStatModifier(Constants.c_StatBaseLife, life, ModifierType.OVERRIDE);
        m_MainBase.ApplyStatModifier(Constants.c_StatTotalLife, life, ModifierType.OVERRIDE);
        m_MainBase.Play();
        m_MainBase.onDie += m_OnBaseDie ??= OnBaseDie;
    }

    /// <summary>The chapter's scenery at the world origin.</summary>
    public void LoadEnviro()
    {
        var enviro = GetEnviroData(m_ChapterIndex, out _);
        if (enviro is not null) Enviro.Create(enviro.m_EnviroPrefab);
    }

    public override void PlacementPhase() => GameManager.Instance.PlacementStarted();

    /// <summary>The fight button: the wave is composed, the board locks, and the wave starts.</summary>
    public override void FightPhase()
    {
        var gm = GameManager.Instance;
        gm?.PlacementFinished();
        gm?.WaveTransition();
        InputManager.Instance.LockInputs(InputManager.LockReason.FIGHT);
        gm?.WaveStarted();
    }

    /// <summary>A wave's last enemy died: the banner plays, then the next placement with the wave's coins, or the win.</summary>
    public void OnAllEnemyDead(int _WaveIndex)
    {
        GameManager.Instance.WaveFinished();
        m_WaveIndex = _WaveIndex;
        var view = ProgressionView.Instance;
        if (view is null)
        {
            OnEndWaveBannerDone();
            return;
        }
        int count = WaveCount();
        view.SetWaveBannerText(m_WaveIndex >= count ? "All waves cleared!" : GetClearedText(m_WaveIndex, count));
        view.PlayEndWave(m_OnEndWaveBannerDone ??= OnEndWaveBannerDone);
    }

    Action? m_OnEndWaveBannerDone;

    /// <summary>
    /// "Wave " + the cleared wave's number + "/" + waves + " cleared", written once for each wave and count (a level has
    /// at most <see cref="LevelData.c_MaxWaveCount"/> waves, so the texts kept stay few).
    /// </summary>
    public static string GetClearedText(int _WaveIndex, int _WaveCount)
    {
        if (s_ClearedTexts.TryGetValue((_WaveIndex, _WaveCount), out var known)) return known;
        var text = "Wave " + _WaveIndex.ToString(CultureInfo.InvariantCulture) + "/" + _WaveCount.ToString(CultureInfo.InvariantCulture) + " cleared";
        s_ClearedTexts[(_WaveIndex, _WaveCount)] = text;
        return text;
    }

    static readonly Dictionary<(int, int), string> s_ClearedTexts = new(32);

    /// <summary>The end-of-wave banner has played: the next placement with the wave's coins, or the win after the last wave.</summary>
    protected virtual void OnEndWaveBannerDone()
    {
        var fsm = FSMManager.Instance;
        if (m_WaveIndex < WaveCount())
        {
            InputManager.Instance.UnlockInputs(InputManager.LockReason.FIGHT);
            int coins = GetWaveCoinReward(m_WaveIndex - 1);
            if (coins > 0) CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, coins, false, false, Vector3.Zero);
            fsm?.ChangePhase(GamePhase.PLACEMENT);
            return;
        }
        m_IsFinished = true;
        GameManager.Instance.GameFinished(true);
        if (fsm is not null && fsm.CurrentPhase == GamePhase.FIGHT) fsm.ChangePhase(GamePhase.SUCCESS);
    }

    /// <summary>
    /// The coins a cleared wave pays: its own reward, plus the bonus and times the factor that cards and perks gave the
    /// waves (read without their temporary changes), rounded half to even.
    /// </summary>
    public int GetWaveCoinReward(int _ClearedWave)
    {
        if (m_LevelData is null || _ClearedWave < 0 || _ClearedWave >= m_LevelData.m_LayoutGroups.Count) return 0;
        float c = m_LevelData.m_LayoutGroups[_ClearedWave].m_ILCReward;
        if (c <= 0f) return 0;
        var enemies = EnemyManager.Instance;
        if (enemies is not null)
        {
            if (enemies.HasStat(EnemyManager.c_StatBonusILCByWave)) c += MathF.Round(enemies.GetStat(EnemyManager.c_StatBonusILCByWave));
            if (enemies.HasStat(EnemyManager.c_StatILCFactorByWave)) c = MathF.Round((1f + enemies.GetStat(EnemyManager.c_StatILCFactorByWave)) * c);
        }
        return (int)c;
    }

    /// <summary>The base fell during a fight: the level is lost once its collapse has played.</summary>
    void OnBaseDie()
    {
        var fsm = FSMManager.Instance;
        if (fsm is null || fsm.CurrentPhase != GamePhase.FIGHT) return;
        if (m_MainBase is not null && m_OnBaseDie is not null) m_MainBase.onDie -= m_OnBaseDie;
        m_IsFinished = true;
        GameManager.Instance.GameFinished(false);
        if (m_MainBase is not null) m_MainBase.Collapse(s_OnCollapsed);
        else OnCollapsed();
    }

    static void OnCollapsed() => FSMManager.Instance.ChangePhase(GamePhase.FAILURE);

    // Made once: a method group passed as a delegate is a new one each time.
    static readonly Action s_OnCollapsed = OnCollapsed;

    /// <summary>
    /// The level is decided: experience, the next chapter, pass tokens and the booster (hero shards, soft currency and
    /// hero tokens) are granted and written as one step, so a quit at any moment after it keeps them all; then the end
    /// screen comes a second later, and its Continue reveals the booster already granted.
    /// </summary>
    public override void EndLevel(bool _IsWon)
    {
        m_IsWon = _IsWon;
        m_IsFinished = true;
        var view = EndView.Instance;
        view?.EnableRewardPanel(false);
        using (PlayerPrefSystem.GroupFlushes())
        {
            var xp = XPManager.Instance;
            if (_IsWon)
            {
                if (IsNewestChapter())
                {
                    view?.EnableRewardPanel(true);
                    view?.RegisterReward(xp?.m_XPRewardIcon, c_WinXP);
                    xp?.EarnXP(c_WinXP);
                    SaveManager.SetChapter(m_ChapterIndex + 1);
                    PlayerPrefSystem.ForceSave();
                }
            }
            else
            {
                int waves = WaveCount();
                int cleared = EnemyManager.Instance.GetWaveIndex();
                m_LevelPercent = waves > 0 ? (float)cleared / waves : 0f;
                if (IsNewestChapter())
                {
                    int x = (int)MathF.Round(c_WinXP * m_LevelPercent);
                    if (x >= 1)
                    {
                        view?.EnableRewardPanel(true);
                        view?.RegisterReward(xp?.m_XPRewardIcon, x);
                        xp?.EarnXP(x);
                    }
                }
            }

            GiveBattlePassTokens(view);
            ComputeBoosterReward();
            if (m_RewardShardCount > 0)
            {
                view?.EnableRewardPanel(true);
                view?.RegisterReward(RewardManager.Instance.GetBoosterIcon(BoosterType.DEFAULT), 1);
            }
            GrantBooster();
            if (isActiveAndEnabled) StartSequence(ShowEndView());
            SaveManager.SetLevelReload(true);
            SaveManager.SetLevelReloadWin(_IsWon);
        }
        if (_IsWon && IsNewestChapter() && RemoteConfigs.GetRateUsChapter() == m_ChapterIndex + 1)
            RateUsManager.Instance.TryRequestReview();
    }

    /// <summary>
    /// Monthly pass tokens, only on the newest chapter once the special shop is open: on a win every player gets the
    /// tokens of all waves and an owner of the premium pass two and a half times as many on top; on a loss the tokens of
    /// the waves cleared.
    /// </summary>
    void GiveBattlePassTokens(EndView? _View)
    {
        bool open = ShopManager.Instance.IsSpecialShopUnlocked();
        if (!open || !IsNewestChapter())
        {
            _View?.EnableBattlePassReward(false);
            return;
        }
        var pass = BattlePassManager.Instance;
        var rewards = Constants.c_BattlePassTokenRewards;
        int s = 0;
        if (m_IsWon)
        {
            _View?.EnableBattlePassReward(true);
            for (int i = 0; i < rewards.Length; i++) s += rewards[i];
            int premium = (int)MathF.Ceiling(2.5f * s);
            if (BattlePassManager.IsMonthlyPremiumOwned())
            {
                _View?.SetBattlePassReward(true, pass?.m_EndPremiumRewardText ?? "", IntToStr.Format(premium));
                pass?.EarnMonthlyToken(premium);
            }
            else _View?.SetBattlePassReward(false, pass?.m_EndNoPremiumRewardText ?? "", "+" + IntToStr.Format(premium));
        }
        else
        {
            _View?.EnableBattlePassReward(false);
            for (int i = 0; i < m_WaveIndex && i < rewards.Length; i++) s += rewards[i];
        }
        if (s < 1) return;
        pass?.EarnMonthlyToken(s);
        _View?.EnableRewardPanel(true);
        _View?.RegisterReward(pass?.m_TokenIcon, s);
    }

    /// <summary>
    /// The end booster's heroes and shards by chapter; a loss keeps the share of the shards of the waves cleared
    /// before the last, so a loss in the last wave keeps them all. A level of one wave has no such share and a loss
    /// in it gives no shards.
    /// </summary>
    public void ComputeBoosterReward()
    {
        (m_RewardUnitCount, m_RewardShardCount) = GameSystem.GetDefaultBoosterFromChapter(m_ChapterIndex);
        if (m_IsWon) return;
        int waves = WaveCount();
        m_RewardShardCount = waves > 1 ? (int)MathF.Floor((float)m_WaveIndex / (waves - 1) * m_RewardShardCount) : 0;
    }

    IEnumerator ShowEndView()
    {
        yield return new WaitRealSeconds(1f);
        var view = EndView.Instance;
        if (view is null)
        {
            ShowBooster(true);
            yield break;
        }
        view.Init(m_IsWon, OnContinue);
        view.Show();
    }

    void OnContinue() => ShowBooster(true);

    /// <summary>The chapter's rewards granted once more and shown (the doubling video's second pass).</summary>
    public void GiveBooster(bool _AllowDoubleReward)
    {
        GrantBooster();
        ShowBooster(_AllowDoubleReward);
    }

    /// <summary>The reveal of the booster last granted: the chest, then its cards, then the end of the level.</summary>
    public void ShowBooster(bool _AllowDoubleReward)
    {
        var rewards = RewardManager.Instance;
        if (rewards is null)
        {
            OnEnd(false);
            return;
        }
        rewards.Clear();
        rewards.CreateBooster(BoosterType.DEFAULT, BoosterSizeType.TINY);
        rewards.RegisterCards(m_BoosterCards);
        rewards.Play(_AllowDoubleReward, m_OnRewardEnd ??= OnEnd);
    }

    /// <summary>
    /// The chapter's rewards granted: the booster of hero shards, soft currency and hero tokens, cut on a loss by the
    /// share of waves cleared and on an older chapter by the nerf factor. Written as one step; its cards are kept in
    /// <see cref="m_BoosterCards"/> for the reveal.
    /// </summary>
    public void GrantBooster()
    {
        var rewards = RewardManager.Instance;
        m_BoosterCards.Clear();
        using (PlayerPrefSystem.GroupFlushes())
        using (rewards is null ? default : rewards.Capture(m_BoosterCards))
        {
            float nerf = RemoteConfigs.GetOldLevelNerfFactor();
            bool old = !IsNewestChapter();
            var allies = AllyManager.Instance;
            if (allies is not null && allies.CanGiveShard() && m_RewardUnitCount > 0)
            {
                int k = m_RewardShardCount;
                if (old) k = (int)MathF.Floor(k * nerf);
                if (k > 0) allies.EarnShards(m_RewardUnitCount, k, 1);
            }
            var currencies = CurrencyManager.Instance;
            int soft = GameSystem.GetSCRewardFromChapter(m_ChapterIndex);
            if (!m_IsWon) soft = (int)MathF.Floor(m_LevelPercent * soft);
            if (old) soft = (int)MathF.Floor(nerf * soft);
            soft = Math.Max(1, soft);
            currencies?.EarnCurrency(GameCurrencyType.Soft, soft);
            rewards?.RegisterCurrencyReward(GameCurrencyType.Soft, soft);
            int tokens = GameSystem.GetHeroTokenRewardFromChapter(m_ChapterIndex);
            if (!m_IsWon) tokens = (int)MathF.Floor(m_LevelPercent * tokens);
            if (old) tokens = (int)MathF.Floor(nerf * tokens);
            if (tokens > 0)
            {
                currencies?.EarnCurrency(GameCurrencyType.HeroToken, tokens);
                rewards?.RegisterCurrencyReward(GameCurrencyType.HeroToken, tokens);
            }
        }
    }

    /// <summary>The reward screens ended: a doubling grants the whole reward again; then the level's reports and the reload.</summary>
    void OnEnd(bool _DoubleReward)
    {
        if (_DoubleReward)
        {
            ComputeBoosterReward();
            GiveBooster(false);
            return;
        }
        var p = GameSystem.GetCommonTrackingParams(m_ChapterIndex, m_LastChapterIndex);
        string levelId = (m_ChapterIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (m_IsWon)
        {
            Vantabel.LevelCompleted(m_ChapterIndex + 1, levelId, p);
            SecondAnalytics.AddProgressionEvent("complete", "Level_" + levelId);
        }
        else
        {
            p.Set("waveIndex", m_WaveIndex);
            Vantabel.LevelFailed(m_ChapterIndex + 1, levelId, p);
            SecondAnalytics.AddProgressionEvent("fail", "Level_" + levelId);
        }
        AdManager.Instance.ShowFS(m_IsWon ? Wendhold.Publisher.InterstitialAdSource.LevelComplete : Wendhold.Publisher.InterstitialAdSource.LevelFail);
        TrackTiles();
        RewardManager.Instance.Clear();
        ReloadGame();
    }

    /// <summary>One report per placed block, in slot order, with the level's outcome.</summary>
    void TrackTiles()
    {
        if (m_Level is null) return;
        var slots = m_Level.m_Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var block = slots[i] is { } slot && slot.exists ? slot.GetBlock() : null;
            if (block is null || block.GetBlockData() is not { } data) continue;
            var p = GameSystem.GetCommonTrackingParams(m_ChapterIndex, m_LastChapterIndex)
                .Set("outcome", m_IsWon ? "win" : "fail")
                .Set("tile_name", data.m_DisplayName)
                .Set("tile_level", block.GetMergeLevel() + 1);
            Vantabel.Event(c_TileSnapshotEvent, m_ChapterIndex + 1, p, "");
        }
    }
}
