/*
 * Checks what the end of a chapter gives and saves: experience, the next chapter, pass tokens,
 * currencies, booster shards, the review request and the doubling of the rewards. The tests of the
 * end itself set up a mode with ChapterWorld.Mode and then move FSMManager to SUCCESS or FAILURE,
 * which starts the granting. Results are read from the managers and views, from the captured log
 * or, through ReadBack, from the saved file. The tests of the booster share and of the wave's
 * coins need no end of level and call the mode's calculation directly.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

public class ChapterEndTests
{
    /// <summary>
    /// Chapters are indices from 0, and LastChapter is the newest one open, so a win moves the
    /// chapter on only when both are equal. The experience expected for a loss fits ten times the
    /// cleared share, rounded: 3 of 8 waves is 3.75 and gives 4, 5 of 8 is 6.25 and gives 6. With
    /// the special shop open, a win brings 7 tokens, and a pass owner gets 18 on top. A null
    /// PassText means that the pass block is hidden.
    /// </summary>
    public sealed record EndCase(string Name, bool Won, int Chapter, int LastChapter, int Waves, int Cleared, bool PassOwned,
        int ExpectedXP, int ExpectedChapter, int ExpectedTokens, string? PassText)
    {
        /// <summary>
        /// A record would otherwise print all its properties as the name of the test case.
        /// </summary>
        public override string ToString() => Name;
    }

    // Chapter 5 (index 4) opens the special shop, so the pass tokens show from there on.
    public static TheoryData<EndCase> Cases => new()
    {
        new("win of the newest chapter", true, 0, 0, 5, 5, false, 10, 1, 0, null),
        new("win of an older chapter", true, 0, 3, 5, 5, false, 0, 3, 0, null),
        new("loss after 3 of 8 on the newest chapter", false, 2, 2, 8, 3, false, 4, 2, 0, null),
        new("loss after 0 waves", false, 2, 2, 8, 0, false, 0, 2, 0, null),
        new("pass owner wins the newest chapter with the special shop open", true, 5, 5, 5, 5, true, 10, 6, 18 + 7, "18"),
        new("non-owner wins the newest chapter with the special shop open", true, 5, 5, 5, 5, false, 10, 6, 7, "+18"),
        new("loss after 5 of 8 with the special shop open", false, 5, 5, 8, 5, false, 6, 5, 2, null),
        new("older chapter with the special shop open gives no tokens", true, 4, 5, 5, 5, true, 0, 5, 0, null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_end_of_a_level_gives_experience_the_next_chapter_and_pass_tokens_as_one_saved_step(EndCase _Case)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 3);
        GameMode_Classic? mode = null;
        run.Step("a level ends", () =>
            {
                // The purchase has to be in place before the phase changes, because the tokens are
                // worked out at that moment.
                if (_Case.PassOwned) SaveManager.SetIAPBought(BattlePassManager.c_MonthlyProductId, true);
                mode = ChapterWorld.Mode(_Case.Chapter, _Case.LastChapter, _Case.Waves, _Case.Cleared);
                // A level ends from its fight: the tokens wait for the menu.
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                // This one change must grant, save, flush and mark the reload at once, since the
                // checks right after it expect all of it while the end screen is still hidden. A
                // player who quits during that second then loses nothing. The screen has 70 frames
                // to appear, a little over one second.
                FSMManager.Instance.ChangePhase(_Case.Won ? GamePhase.SUCCESS : GamePhase.FAILURE);
            })
            .Equal("experience, chapter and monthly tokens as saved", (_Case.ExpectedXP, _Case.ExpectedChapter, _Case.ExpectedTokens),
                () => (SaveManager.GetXPCount(), SaveManager.GetChapter(), SaveManager.GetBattlePassTokenCount(BattlePassManager.c_MonthlyKey)))
            .Equal("and flushed to the file", (_Case.ExpectedChapter, _Case.ExpectedXP),
                () => ReadBack(f => (f.GetInt(SaveManager.c_ChapterKey, 0), f.GetInt("XP_Count", 0))))
            .Equal("the pass block's text", _Case.PassText, () => EndView.Instance!.m_BattlePassRewardContainer!.activeSelf ? EndView.Instance.m_BattlePassCurrencyText!.text : null)
            .Equal("the reload is marked with the result", (true, _Case.Won), () => (SaveManager.IsLevelReload(), SaveManager.IsLevelReloadWin()))
            .Equal("the end screen waits a second of real time", false, () => EndView.Instance!.IsVisible())
            .Until("then shows the right banner", () => EndView.Instance!.IsVisible(), 70)
            .Equal("won or lost", (_Case.Won, !_Case.Won), () => (EndView.Instance!.m_SuccessBanner!.activeSelf, EndView.Instance.m_FailureBanner!.activeSelf));
    }

    /// <summary>The saved file as another launch would read it.</summary>
    static T ReadBack<T>(Func<PreferenceStore, T> _Read)
    {
        // A second store on the same directory reads what is on disk, not the values held in
        // memory, so a value that was saved but not flushed would not be found.
        var store = new PreferenceStore(Prefs.directory!);
        return _Read(store);
    }

    [Theory]
    [InlineData(true, 0, 0, 5, 5)]
    [InlineData(true, 1, 3, 5, 5)]
    [InlineData(false, 2, 2, 8, 3)]
    [InlineData(false, 2, 2, 8, 0)]
    [InlineData(false, 2, 2, 1, 0)]
    public void The_chapter_rewards_follow_the_result_and_the_age_of_the_chapter(bool _Won, int _Chapter, int _Last, int _Waves, int _Cleared)
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var mode = ChapterWorld.Mode(_Chapter, _Last, _Waves, _Cleared);
        // Only the difference from the starting balance is compared, so it does not matter what
        // the world starts with.
        int soft0 = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft);
        int tokens0 = CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken);
        // The end of the level grants them; its Continue only shows them.
        FSMManager.Instance!.ChangePhase(_Won ? GamePhase.SUCCESS : GamePhase.FAILURE);
        mode.ShowBooster(true);

        // The cast comes before the division; in whole numbers 3 / 8 would be 0.
        float percent = _Won ? 1f : (float)_Cleared / _Waves;
        float nerf = _Chapter == _Last ? 1f : RemoteConfigs.GetOldLevelNerfFactor();
        int soft = GameSystem.GetSCRewardFromChapter(_Chapter);
        // Each factor is applied and rounded down on its own, the cleared share first and the
        // factor for older chapters after it. A reward of 50 lost after 3 of 8 waves is 18.75 and
        // pays 18.
        if (!_Won) soft = (int)MathF.Floor(percent * soft);
        if (nerf < 1f) soft = (int)MathF.Floor(nerf * soft);
        // Soft currency has a floor of 1, so a loss with no wave cleared still pays one coin. The
        // hero tokens below have no such floor and can be 0.
        soft = Math.Max(1, soft);
        int tokens = GameSystem.GetHeroTokenRewardFromChapter(_Chapter);
        if (!_Won) tokens = (int)MathF.Floor(percent * tokens);
        if (nerf < 1f) tokens = (int)MathF.Floor(nerf * tokens);
        Assert.Equal(soft, CurrencyManager.Instance.GetCurrency(GameCurrencyType.Soft) - soft0);
        Assert.Equal(tokens, CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken) - tokens0);
        // The booster's shards never come out of a division by nothing: a loss in a one-wave level gives none.
        Assert.True(mode.m_RewardShardCount >= 0);
        // The booster's share is the cleared waves over the number of waves less one, and with a
        // single wave that divisor is 0.
        if (!_Won && _Waves == 1) Assert.Equal(0, mode.m_RewardShardCount);
        if (!_Won && _Waves == 8 && _Cleared == 0) Assert.Equal(1, soft);
        // The view's list can hold other kinds of reward, so OfType keeps those with a currency
        // widget and the labels are read from them.
        var shown = RewardView.Instance!.m_Rewards!.OfType<RewardView.Reward>().Select(r => r.m_RewardUI).OfType<CurrencyRewardUI>().Select(c => c.m_AmountText!.text).ToList();
        Assert.Contains("x" + soft, shown);
    }

    [Fact]
    public void Losing_in_the_last_wave_keeps_every_shard_and_a_loss_after_three_of_eight_keeps_three_sevenths()
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        // Eight waves with seven cleared is a defeat in the last wave. No phase changes here, so
        // m_IsWon is set by hand.
        var mode = ChapterWorld.Mode(3, 3, 8, 7);
        mode.m_IsWon = false;
        mode.ComputeBoosterReward();
        var (_, full) = GameSystem.GetDefaultBoosterFromChapter(3);
        Assert.Equal(full, mode.m_RewardShardCount);
        // The share is counted out of 7, not 8: with a full booster of 10 shards, 3 / 7 gives 4.28
        // and so 4, while the loss above, at 7 / 7, keeps all 10.
        mode.m_WaveIndex = 3;
        mode.ComputeBoosterReward();
        Assert.Equal((int)MathF.Floor(3f / 7f * full), mode.m_RewardShardCount);
    }

    [Fact]
    public void The_doubling_grants_the_whole_reward_twice_and_reports_the_level_once()
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        var run = world.Steps(frames: 3);
        int completed = 0;
        Action onCompleted = () => completed++;
        // The event is static and would hold the handler beyond this test, so the finally block
        // takes it off again whatever happens.
        Wendhold.Publisher.Vantabel.OnLevelCompleted += onCompleted;
        try
        {
            GameMode_Classic? mode = null;
            int soft0 = 0, softAfterFirst = 0;
            // The doubling is measured against the first grant: from 100 to 150 coins the first
            // time, the balance must reach 200 after the video. The level may be reported only
            // when the second pass is closed, so the counter is checked at 0 before it and at 1
            // after it.
            run.Step("win the newest chapter", () =>
                {
                    mode = ChapterWorld.Mode(1, 1, 5, 5);
                    soft0 = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft);
                    FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
                })
                .Until("the end screen", () => EndView.Instance!.IsVisible(), 80)
                .Frames("let it fade in", 20)
                .Tap("tap continue", ChapterWorld.Ui.Continue)
                .Step("a second tap does nothing more", () => EndView.Instance!.OnContinueButton())
                .Equal("the booster waits behind Open", "Open", () => RewardView.Instance!.GetButtonText())
                .Step("note the first grant", () => softAfterFirst = CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft))
                .Step("open and reveal everything", () =>
                {
                    // OnOpenEnded is called directly in place of waiting for the opening
                    // animation. The presses after it reveal the rewards one by one, at most ten,
                    // so a reveal that does not end fails the next check instead of looping on.
                    RewardView.Instance!.OnButton();
                    RewardManager.Instance!.OnOpenEnded();
                    for (int i = 0; i < 10 && !RewardView.Instance.m_IsEnded; i++) RewardView.Instance.OnButton();
                })
                .Equal("the summary offers the doubling", true, () => RewardView.Instance!.m_DoubleRewardButton!.gameObject.activeSelf)
                .Step("the doubling video was watched", () => RewardView.Instance!.OnDoubleRewardGranted())
                .Equal("the reward was granted a second time", 2 * (softAfterFirst - soft0), () => CurrencyManager.Instance!.GetCurrency(GameCurrencyType.Soft) - soft0)
                .Equal("the second pass offers no doubling", false, () => RewardManager.Instance!.m_AllowDoubleReward)
                .Equal("nothing reported yet", 0, () => completed)
                .Step("open and claim the second pass", () =>
                {
                    // This pass is pressed until the view closes and not just until the summary,
                    // because closing it is what reports the level and starts the reload.
                    RewardView.Instance!.OnButton();
                    RewardManager.Instance!.OnOpenEnded();
                    for (int i = 0; i < 10 && RewardView.Instance.IsVisible(); i++) RewardView.Instance.OnButton();
                })
                .Equal("the level is reported once, with one tile report per placed block (none here)", (1, 0), () => (completed, ChapterWorld.Sent(log, GameMode_Classic.c_TileSnapshotEvent)))
                .Until("the loading cover reloads the scene", () => LoadingView.Instance is null || !LoadingView.Instance.exists || mode is null || !mode.exists, 120);
        }
        finally { Wendhold.Publisher.Vantabel.OnLevelCompleted -= onCompleted; }
    }

    [Fact]
    public void The_review_is_asked_for_only_on_a_win_of_the_newest_chapter_numbered_like_the_setting()
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        var run = world.Steps(frames: 3);
        run.Step("win chapter 3 (index 2), the newest", () =>
            {
                ChapterWorld.Mode(2, 2, 5, 5);
                FSMManager.Instance!.ChangePhase(GamePhase.SUCCESS);
            })
            .Frames("the review steps", 5)
            .Equal("the request and launch steps ran", 1, () => log.Count("Launch flow..."));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void No_review_on_a_loss_or_an_older_chapter(int _Chapter, int _Last)
    {
        using var world = new GameWorld();
        using var log = Log.StartCapture();
        world.Boot(frames: 3);
        ChapterWorld.Mode(_Chapter, _Last, 5, 2);
        // The two rows cover one reason each: an older chapter that is won, and the newest chapter
        // that is lost. Equal indices therefore lead to FAILURE and different ones to SUCCESS.
        FSMManager.Instance!.ChangePhase(_Chapter == _Last ? GamePhase.FAILURE : GamePhase.SUCCESS);
        Assert.Equal(0, log.Count("Request flow..."));
    }

    /// <summary>
    /// The bonus is added first and the sum is then multiplied by one plus the factor: (12 + 4) *
    /// 1.25 is 20, where the other order would give 19. The result is rounded to the nearest whole
    /// number: 15.6 gives 16, and 14.5 gives 14, which fits ties going to the even number.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 12)]
    [InlineData(4f, 0f, 16)]
    [InlineData(0f, 0.3f, 16)]
    [InlineData(4f, 0.25f, 20)]
    [InlineData(2.5f, 0f, 14)]
    public void A_cleared_wave_pays_its_coins_with_the_bonus_then_the_factor(float _Bonus, float _Factor, int _Expected)
    {
        using var world = new GameWorld();
        world.Boot(frames: 3);
        var mode = ChapterWorld.Mode(0, 0, 3, 1);
        mode.m_LevelData!.m_LayoutGroups[0].m_ILCReward = 12;
        var enemies = EnemyManager.Instance!;
        // A zero in a row means that the modifier is not applied at all, so the first row shows
        // the plain reward.
        if (_Bonus != 0f) enemies.ApplyStatModifier(EnemyManager.c_StatBonusILCByWave, _Bonus, ModifierType.OVERRIDE);
        if (_Factor != 0f) enemies.ApplyStatModifier(EnemyManager.c_StatILCFactorByWave, _Factor, ModifierType.OVERRIDE);
        Assert.Equal(_Expected, mode.GetWaveCoinReward(0));
    }
}
