/*
 * Checks how monthly pass tokens are stored, turned into levels, animated and reported. Most tests
 * build a PassWorld, which loads the ads game scene on a save with a test clock, then set the goal
 * fields on BattlePassManager so that the expected numbers can be worked out by hand. Steps queued
 * on w.run change the save or call the manager, and the checks read the result back from
 * SaveManager, the preference file or the queued analytics events. The saved level counts from
 * zero, while the bar and the events show it plus one. Fill duration and countdown texts are
 * tested directly, without a world.
 */
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>Token goals, their conversion into monthly levels, the progress animation and the pass analytics.</summary>
public class BattlePassTokenTests
{
    /// <summary>
    /// The goal is the base of 10 plus 5 for each full step of 5 levels: level 4 has no full step
    /// and needs 10, level 5 has one and needs 15, level 10 has two and needs 20. A level below
    /// zero gets the base goal.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    [InlineData(4, 10)]
    [InlineData(5, 15)]
    [InlineData(9, 15)]
    [InlineData(10, 20)]
    public void The_token_goal_grows_by_the_increment_every_step_of_levels(int _Level, int _Goal)
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        passes.m_BaseTokenGoal = 10;
        passes.m_StepLevelCount = 5;
        passes.m_StepLevelIncrement = 5;
        Assert.Equal(_Goal, passes.GetTokenGoalForLevel(_Level));
    }

    /// <summary>
    /// With a flat goal of 10, 25 tokens at level 0 pay for two levels (25 - 10 - 10) and leave 5.
    /// The reported level is the saved one plus one, so 3. Exactly 10 tokens are enough for a level
    /// and leave 0, while 9 change nothing.
    /// </summary>
    [Theory]
    // level, tokens -> level, tokens left, the level reached as reported (none when no level was gained)
    [InlineData(0, 25, 2, 5, 3)]
    [InlineData(0, 9, 0, 9, null)]
    [InlineData(0, 10, 1, 0, 2)]
    [InlineData(3, 30, 6, 0, 7)]
    [InlineData(40, 12, 41, 2, 42)]
    public void Tokens_turn_into_as_many_levels_as_their_goals_cover(int _Level, int _Tokens, int _ToLevel, int _Left, int? _Reached)
    {
        using var w = new PassWorld();
        PassWorld.FlatGoals(10);
        // Counted before the steps so that an event from this conversion can be told from earlier
        // ones.
        var before = PassWorld.Events(BattlePassManager.c_PassLevelReachedEvent).Count;
        // ReadBack opens the preference file afresh, so it sees what was flushed and not what is
        // held in memory. In the row with 9 tokens no level is gained, nothing is flushed, and the
        // file still gives the defaults (0, 0) although memory holds 9.
        w.run.Step("a saved state, then a conversion", () =>
            {
                SaveManager.SetBattlePassLevel("Monthly", _Level);
                SaveManager.SetBattlePassTokenCount("Monthly", _Tokens);
                PassWorld.Passes.CheckMonthlyLevelUp();
            })
            .Equal("level and tokens", (_ToLevel, _Left), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens))
            .Equal("a level gained is flushed with its tokens", _Reached is null ? (0, 0) : (_ToLevel, _Left),
                () => PassWorld.ReadBack(f => (f.GetInt("BattlePass_Monthly_Level", 0), f.GetInt("BattlePass_Monthly_Count", 0))))
            .Equal("the reported level", _Reached, () =>
            {
                // The newest event is read only if the list has grown; otherwise null stands for
                // "nothing reported", as in the row with 9 tokens.
                var sent = PassWorld.Events(BattlePassManager.c_PassLevelReachedEvent);
                return sent.Count > before ? PassWorld.Int(sent[^1], "pass_level_reached") : null;
            });
    }

    [Fact]
    public void Tokens_earned_during_a_level_wait_for_the_menu_and_for_the_experience_popups_to_close()
    {
        using var w = new PassWorld();
        PassWorld.FlatGoals(10);
        w.run.Step("a level earns 12 tokens", () =>
            {
                // The phase decides what happens to earned tokens: in FIGHT the 12 are saved, but
                // the level stays at 0 although the goal is only 10.
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                PassWorld.Passes.EarnMonthlyToken(12);
            })
            .Equal("saved, not converted", (0, 12), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens))
            .Step("the menu comes back with a new experience level to announce", () =>
            {
                FSMManager.Instance!.CurrentPhase = GamePhase.PREPARATION;
                // Enough experience to have a level-up to announce once the scene is back, which
                // puts a popup in the way of the conversion. The goals are fields of the manager
                // instance, so FlatGoals is applied again after the reload.
                SaveManager.SetXPCount(10_000);
                PassWorld.Passes.m_BaseTokenGoal = 10;
                GameManager.Instance!.ReloadScene(false);
            })
            .Frames("the new scene starts", 3)
            .Step("the same goals in the new scene", () => PassWorld.FlatGoals(10))
            .Assert("the level-up popup is up", () => PopupManager.Instance!.IsDisplayingPopup())
            .Equal("the tokens still wait under it", (0, 12), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens))
            .Until("every popup closed", () =>
            {
                // Hides the info popup whenever it shows, because the queue may bring up another
                // one after it. Once the queue is empty, the 12 tokens pay for one level of 10 and
                // leave 2.
                if (InfoPopup.Instance!.IsVisible()) InfoPopup.Instance.Hide();
                return !PopupManager.Instance!.IsDisplayingPopup();
            }, 600)
            .Equal("then they convert", (1, 2), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens));
    }

    /// <summary>
    /// The duration is (to - from) / goal * 1.5 s: 8 to 10 of 10 is a fifth of a level, so 0.3 s,
    /// and 3 of 15 is the same share. Equal ends give 0. The last argument of the assertion is the
    /// number of decimals compared.
    /// </summary>
    [Theory]
    [InlineData(8, 10, 10, 0.3)]
    [InlineData(0, 10, 10, 1.5)]
    [InlineData(0, 3, 15, 0.3)]
    [InlineData(5, 5, 10, 0.0)]
    public void A_fill_lasts_the_share_of_a_level_it_covers_times_one_and_a_half_seconds(int _From, int _To, int _Goal, double _Seconds)
        => Assert.Equal(_Seconds, BattlePassManager.GetFillDuration(_From, _To, _Goal), 5);

    [Fact]
    public void The_menu_bar_fills_level_by_level_with_a_pulse_at_each_level_passed()
    {
        // (level 2, 8 of 10) to (level 4, 3 of 15) with goals 10, 10, 15: 0.3 s, pulse, 1.5 s, pulse, 0.3 s.
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        // With a step of 4, levels 2 and 3 need 10 tokens and level 4 needs 15, so the animation
        // also crosses a change of goal.
        passes.m_BaseTokenGoal = 10;
        passes.m_StepLevelCount = 4;
        passes.m_StepLevelIncrement = 5;
        var panel = PreparationView.Instance!.m_CombatPanel!;
        var bar = panel.m_BattlePassProgressUI!;
        var shown = new List<(float t, string level, string count, float scale)>();
        float start = 0f;
        w.run.Step("start the animation", () =>
            {
                // Taken inside the step, so the sample times count from the moment the sequence
                // starts and not from when the steps were set up.
                start = Time.unscaledTime;
                passes.StartSequence(passes.PlayMonthlyProgressAnim(2, 8, 4, 3));
            })
            .Frames("let it play", 150, () => shown.Add((Time.unscaledTime - start, bar.m_LevelText!.text, bar.m_CurrencyText!.text, panel.m_BattlePassContainer!.transform.localScale.X)));

        // Takes the first sample at or after the given time. It throws if there is none, so the
        // times asked for must lie within the 150 sampled frames.
        string LevelAt(float _T) => shown.First(s => s.t >= _T).level;
        // The label is the level index plus one, so level 2 reads "3". The fills end at 0.3 s and
        // 1.8 s: 0.5 and 1.7 both fall in the second fill, 1.95 in the third.
        Assert.Equal("3", LevelAt(0.1f));
        Assert.Equal("4", LevelAt(0.5f));
        Assert.Equal("4", LevelAt(1.7f));
        Assert.Equal("5", LevelAt(1.95f));
        Assert.Equal(("5", "3/15"), (shown[^1].level, shown[^1].count));
        // The first level ends after 0.3 s, the second 1.5 s later.
        float firstLevelEnd = shown.First(s => s.level == "4").t, secondLevelEnd = shown.First(s => s.level == "5").t;
        // A change of level is seen at the first sampled frame after it happens, so the upper
        // bounds leave room for a few frames.
        Assert.InRange(firstLevelEnd, 0.3f, 0.36f);
        Assert.InRange(secondLevelEnd - firstLevelEnd, 1.48f, 1.56f);
        // Each pulse must lift the container above 1.1 within 0.4 s of the level change, and the
        // scale must end at exactly 1.
        Assert.Contains(shown, s => s.t > firstLevelEnd && s.t < firstLevelEnd + 0.4f && s.scale > 1.1f);
        Assert.Contains(shown, s => s.t > secondLevelEnd && s.t < secondLevelEnd + 0.4f && s.scale > 1.1f);
        Assert.Equal(1f, shown[^1].scale);
        // The count passes through values between the ends of a fill; it does not jump from 0 to
        // 10.
        Assert.Contains(shown, s => s.level == "4" && s.count == "5/10");
    }

    [Fact]
    public void A_conversion_reports_the_level_reached_and_a_visit_and_a_claim_report_theirs()
    {
        using var w = new PassWorld(_Chapter: 6);
        var passes = PassWorld.Passes;
        PassWorld.FlatGoals(10);
        w.run.Step("4 tokens shown last, 25 saved", () =>
            {
                // This amount, not the 25 saved tokens, is what the event reports as
                // points_before.
                BattlePassManager.s_OldMonthlyTokenAmount = 4;
                SaveManager.SetBattlePassTokenCount("Monthly", 25);
                passes.CheckMonthlyLevelUp();
            })
            .Step("open the pass from the menu", () => passes.ShowBattlePassView("main_menu"))
            .Step("claim level 2's free side", () => passes.OnMonthlyClaimButton(1, false));

        // Single also proves that gaining two levels in one conversion sends one event, for the
        // last level reached.
        var reached = PassWorld.Events(BattlePassManager.c_PassLevelReachedEvent).Single();
        Assert.Equal(7, PassWorld.Level(reached));
        Assert.Equal("level_completed", PassWorld.Str(reached, "source"));
        // 25 tokens give saved level 2, reported as 3, with 5 left as points_after. The days
        // remaining depend on the test clock that PassWorld installs.
        Assert.Equal((3, 4, 5, 29, 0), (PassWorld.Int(reached, "pass_level_reached"), PassWorld.Int(reached, "points_before"),
            PassWorld.Int(reached, "points_after"), PassWorld.Int(reached, "pass_days_remaining"), PassWorld.Int(reached, "is_premium")));

        // The visit comes before the claim, so both free rows opened by saved level 2 are still
        // waiting. The premium count is 0 because the premium was not bought.
        var viewed = PassWorld.Events(BattlePassManager.c_PassViewedEvent).Single();
        Assert.Equal(7, PassWorld.Level(viewed));
        Assert.Equal("main_menu", PassWorld.Str(viewed, "source"));
        Assert.Equal((3, 5, 29, 0, 2, 0), (PassWorld.Int(viewed, "pass_level"), PassWorld.Int(viewed, "pass_points"), PassWorld.Int(viewed, "pass_days_remaining"),
            PassWorld.Int(viewed, "is_premium"), PassWorld.Int(viewed, "claimable_free_rewards"), PassWorld.Int(viewed, "claimable_premium_rewards")));

        var claimed = PassWorld.Events(BattlePassManager.c_PassRewardClaimedEvent).Single();
        // Row index 1 is reported as pass level 2. Type and amount are taken from the reward
        // itself, so the test holds whatever reward that row carries.
        var reward = passes.m_MonthlyLevels[1].m_NormalReward!;
        var (type, amount) = reward.GetTrackingInfo();
        Assert.Equal(7, PassWorld.Level(claimed));
        Assert.Equal(("free", type), (PassWorld.Str(claimed, "reward_track"), PassWorld.Str(claimed, "reward_type")));
        Assert.Equal((amount, 2, 29, 0), (PassWorld.Int(claimed, "reward_amount"), PassWorld.Int(claimed, "pass_level"),
            PassWorld.Int(claimed, "pass_days_remaining"), PassWorld.Int(claimed, "is_premium")));
    }

    [Fact]
    public void With_the_premium_a_visit_counts_the_premium_sides_waiting_too()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        w.run.Step("level 4 with the premium, one free and one premium side claimed", () =>
            {
                // The purchase, level and claims are saved before the view opens, because the
                // visit event counts what is waiting at that moment.
                SaveManager.SetIAPBought(BattlePassManager.c_MonthlyProductId, true);
                SaveManager.SetBattlePassLevel("Monthly", 4);
                SaveManager.ClaimBattlePassLevel("Monthly", 0, false);
                SaveManager.ClaimBattlePassLevel("Monthly", 3, true);
                passes.ShowBattlePassView("main_menu");
            });
        // Saved level 4 opens rows 0 to 3. One free side (row 0) and one premium side (row 3) are
        // claimed, which leaves 3 of each.
        var viewed = PassWorld.Events(BattlePassManager.c_PassViewedEvent).Single();
        Assert.Equal((5, 1, 3, 3), (PassWorld.Int(viewed, "pass_level"), PassWorld.Int(viewed, "is_premium"),
            PassWorld.Int(viewed, "claimable_free_rewards"), PassWorld.Int(viewed, "claimable_premium_rewards")));
    }

    /// <summary>
    /// 18,182 s is 5 * 3,600 + 3 * 60 + 2. Zero still reads as a countdown; only a negative time
    /// turns into the closing text.
    /// </summary>
    [Theory]
    [InlineData(-1, "End of day")]
    [InlineData(18_182, "05h 03m 02s")]
    [InlineData(0, "00h 00m 00s")]
    public void The_weekly_countdown_reads_hours_minutes_and_seconds(int _Seconds, string _Text)
        => Assert.Equal(_Text, BattlePassManager.FormatWeeklyTime(TimeSpan.FromSeconds(_Seconds)));

    /// <summary>
    /// The 59 seconds in the second row are dropped, not rounded up, so the text stays at 04m.
    /// </summary>
    [Theory]
    [InlineData(-1, "End of month")]
    [InlineData(2 * 86_400 + 3 * 3_600 + 4 * 60 + 59, "2d 03h 04m")]
    [InlineData(29 * 86_400, "29d 00h 00m")]
    public void The_monthly_countdown_reads_days_hours_and_minutes(int _Seconds, string _Text)
        => Assert.Equal(_Text, BattlePassManager.FormatMonthlyTime(TimeSpan.FromSeconds(_Seconds)));
}
