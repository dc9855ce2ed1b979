/*
 * Drives the weekly and monthly passes through time by setting the test clock and then running
 * frames or giving the game its focus back. Each test builds a PassWorld, whose clock begins on
 * May 1, 2026, and sends its steps and checks through w.run in order, so each check sees the state
 * left by the steps before it. Expected values come from the stored date, the level and claims in
 * SaveManager, and sometimes from the save file through ReadBack. The last test starts from a date
 * text that can't be read and follows the reset of each pass.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>The weekly days at local midnights, the monthly season, and dates that do not read back.</summary>
public class BattlePassCalendarTests
{
    /// <summary>
    /// Builds a local time in May 2026, the month the test clock starts in. DateTime equality
    /// compares ticks and not the kind, so a match with a stored date proves the moment, not that
    /// it was read back as local.
    /// </summary>
    static DateTime May(int _Day, int _Hour = 0, int _Minute = 0, int _Second = 0) => new(2026, 5, _Day, _Hour, _Minute, _Second, DateTimeKind.Local);

    /// <summary>
    /// Reads the pass's saved text back through the game's own parser and fails the test at once if
    /// it doesn't parse, so callers compare real dates and never the default one.
    /// </summary>
    static DateTime Stored(string _Pass)
    {
        Assert.True(SaveManager.TryParseDate(SaveManager.GetBattlePassDateTime(_Pass), out var date));
        return date;
    }

    [Fact]
    public void A_weekly_day_opens_at_the_first_check_after_midnight_and_three_days_away_open_only_one()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        // The stored midnight must be strictly passed. At 23:59:59 and at 00:00:00 the level stays
        // 0; at 00:00:01 it becomes 1 and the stored date moves from May 2 to May 3. Coming back
        // on May 5 at 18:00 is past May 3, but raises the level by one, to 2, and the new date is
        // May 6: it is counted from the present time, not from the old date, so missed days are
        // not caught up.
        w.run.Equal("a first launch sets the next midnight and opens nothing", (May(2), 0, false), () => (Stored("Weekly"), PassWorld.WeeklyLevel, passes.HasWeeklyClaimable()))
            .Equal("the weekly button waits for something to claim", false, () => passes.m_WeeklyBattlePassButton!.gameObject.activeSelf)
            .Step("one second before midnight", () => w.clock.now = May(1, 23, 59, 59))
            .Frames("checks", 3)
            .Equal("still day 0", 0, () => PassWorld.WeeklyLevel)
            .Step("midnight itself", () => w.clock.now = May(2))
            .Frames("checks", 3)
            .Equal("the time left is zero, not past: still day 0", 0, () => PassWorld.WeeklyLevel)
            .Step("a second past midnight", () => w.clock.now = May(2, 0, 0, 1))
            .Frames("one check", 1)
            .Equal("day 1 opens and the next midnight is stored", (1, May(3)), () => (PassWorld.WeeklyLevel, Stored("Weekly")))
            .Equal("and flushed to the file", 1, () => PassWorld.ReadBack(f => f.GetInt("BattlePass_Weekly_Level", 0)))
            .Equal("the weekly pass shows for good, with its dot", (true, true, true),
                () => (SaveManager.IsBattlePassUnlocked("Weekly"), passes.m_WeeklyBattlePassButton!.gameObject.activeSelf, passes.m_WeeklyBattlePassButton.m_Notif!.activeSelf))
            .Frames("more checks the same day", 5)
            .Equal("no second day", 1, () => PassWorld.WeeklyLevel)
            .Step("three days away from the game", () => w.clock.now = May(5, 18))
            .Frames("the menu runs again", 5)
            .Equal("one day more, and the next step at the coming midnight", (2, May(6)), () => (PassWorld.WeeklyLevel, Stored("Weekly")));
    }

    [Fact]
    public void Between_midnight_and_the_next_check_the_weekly_countdown_reads_End_of_day()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        // From 13:56:57 to midnight is 10h 03m 03s. At 00:10 on May 2 the stored midnight has
        // passed but no check has moved it, so the text falls back to End of day. The check in the
        // menu then stores May 3, which is 23h 50m 00s away.
        w.run.Step("ten hours to go", () => w.clock.now = May(1, 13, 56, 57))
            .Equal("the countdown", "10h 03m 03s", () => passes.GetWeeklyTimeText())
            .Step("a level runs over midnight", () =>
            {
                // The phase holds the check back: frames run in FIGHT leave the level and the
                // stored date alone, so a day can't open in the middle of a level.
                FSMManager.Instance!.CurrentPhase = GamePhase.FIGHT;
                w.clock.now = May(2, 0, 10);
            })
            .Frames("frames of the level", 3)
            .Equal("no check during a level", (0, "End of day"), () => (PassWorld.WeeklyLevel, passes.GetWeeklyTimeText()))
            .Step("back in the menu", () => FSMManager.Instance!.CurrentPhase = GamePhase.PREPARATION)
            .Frames("a check", 1)
            .Equal("day 1 and a new countdown", (1, "23h 50m 00s"), () => (PassWorld.WeeklyLevel, passes.GetWeeklyTimeText()));
    }

    [Fact]
    public void A_finished_week_with_a_reward_left_waits_and_the_midnight_after_its_last_claim_resets_it_and_withdraws_the_premium()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        int days = passes.m_WeeklyLevels.Count;
        var changed = new List<string>();
        // The handler is kept in a variable so that the finally block removes this same delegate.
        // The event is static and would otherwise go on calling into a finished test.
        ShopManager.OnIAPChanged record = id => changed.Add(id);
        ShopManager.onIAPChanged += record;
        try
        {
            // One open side blocks the restart, so the midnight of May 2 leaves the level at the
            // last day and the premium owned. Claiming it is not enough either: the frames after
            // the claim on May 2 change nothing, and the reset comes with the midnight of May 3.
            // Day 1 of the new week then waits for one more midnight, May 4. The file is read with
            // -1 as default, so the expected zeros prove that the keys were written and not merely
            // absent.
            w.run.Step("the last day reached, the premium owned, everything claimed but day 3's free side", () =>
                {
                    SaveManager.SetIAPBought(BattlePassManager.c_WeeklyProductId, true);
                    SaveManager.SetBattlePassLevel("Weekly", days);
                    for (int i = 0; i < days; i++)
                    {
                        // Index 2 is day 3, since claims count from zero. Its free side is the one
                        // thing left to claim.
                        if (i != 2) SaveManager.ClaimBattlePassLevel("Weekly", i, false);
                        SaveManager.ClaimBattlePassLevel("Weekly", i, true);
                    }
                    // The lines above write straight to the save, so the screen has to be told to
                    // read it again.
                    passes.RefreshWeeklyLevelUI();
                })
                .Step("the next midnight passes", () => w.clock.now = May(2, 9))
                .Frames("checks", 3)
                .Equal("the track waits for its claim, premium kept", (days, true, true),
                    () => (PassWorld.WeeklyLevel, BattlePassManager.IsWeeklyPremiumOwned(), passes.HasWeeklyClaimable()))
                .Step("claim day 3", () => passes.OnWeeklyClaimButton(2, false))
                .Frames("the same day", 3)
                .Equal("still the finished track", days, () => PassWorld.WeeklyLevel)
                .Step("the midnight after the claim", () => w.clock.now = May(3, 0, 0, 5))
                .Frames("a check", 1)
                .Equal("day 0, no claims, the premium withdrawn", (0, false, false),
                    () => (PassWorld.WeeklyLevel, Enumerable.Range(0, days).Any(i => SaveManager.IsBattlePassLevelClaimed("Weekly", i, false) || SaveManager.IsBattlePassLevelClaimed("Weekly", i, true)),
                        BattlePassManager.IsWeeklyPremiumOwned()))
                .Assert("the withdrawal was announced", () => changed.Contains(BattlePassManager.c_WeeklyProductId))
                .Equal("saved to the file", (0, 0), () => PassWorld.ReadBack(f => (f.GetInt("BattlePass_Weekly_Level", -1), f.GetInt("IAPBought_com.wendhold.weeklybattlepass", -1))))
                .Equal("nothing to claim until the next midnight", false, () => passes.HasWeeklyClaimable())
                .Step("that midnight", () => w.clock.now = May(4, 0, 0, 1))
                .Frames("a check", 1)
                .Equal("day 1 of the new week", 1, () => PassWorld.WeeklyLevel);
        }
        finally { ShopManager.onIAPChanged -= record; }
    }

    [Fact]
    public void The_monthly_season_ends_at_the_midnight_30_days_on_and_resets_when_the_game_gets_the_focus_back()
    {
        using var w = new PassWorld();
        var passes = PassWorld.Passes;
        // The clock stands at May 1, 10:00, so May 31 at midnight is 29 days and 14 hours away.
        // The day count drops the part day and gives 29, not 30.
        w.run.Equal("the first season ends at the midnight that begins May 31", May(31), () => Stored("Monthly"))
            .Equal("with 29 whole days left and its countdown", (29, "29d 14h 00m"), () => (passes.GetMonthlyDaysRemaining(), passes.GetMonthlyTimeText()))
            .Step("a season played: level 3, tokens, claims and the premium", () =>
            {
                // These five writes cover each thing a season reset must clear: level, tokens, a
                // free claim, a premium claim and the purchase.
                SaveManager.SetBattlePassLevel("Monthly", 3);
                SaveManager.SetBattlePassTokenCount("Monthly", 4);
                SaveManager.ClaimBattlePassLevel("Monthly", 0, false);
                SaveManager.ClaimBattlePassLevel("Monthly", 1, true);
                SaveManager.SetIAPBought(BattlePassManager.c_MonthlyProductId, true);
            })
            .Step("the last minute of the season, the game comes back", () =>
            {
                w.clock.now = May(30, 23, 59);
                // Focus is lost and then regained, as when a player switches apps. The test asks
                // for no frames after moving the clock, so the season check is expected from the
                // focus change itself.
                Wendhold.Publisher.AppFocus.SetFocused(false);
                Wendhold.Publisher.AppFocus.SetFocused(true);
            })
            .Equal("nothing changes", (3, 4, true), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens, BattlePassManager.IsMonthlyPremiumOwned()))
            .Step("past the end, the game comes back", () =>
            {
                // The new season is counted from the day of the return: May 31 plus 30 days gives
                // the midnight of June 30, whatever the hour.
                w.clock.now = May(31, 8);
                Wendhold.Publisher.AppFocus.SetFocused(false);
                Wendhold.Publisher.AppFocus.SetFocused(true);
            })
            .Equal("a new season: level, tokens and claims gone, the premium withdrawn", (0, 0, false, false, false),
                () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens, SaveManager.IsBattlePassLevelClaimed("Monthly", 0, false),
                    SaveManager.IsBattlePassLevelClaimed("Monthly", 1, true), BattlePassManager.IsMonthlyPremiumOwned()))
            .Equal("ending at the midnight 30 days on", new DateTime(2026, 6, 30, 0, 0, 0, DateTimeKind.Local), () => Stored("Monthly"))
            .Equal("and flushed", (0, 0), () => PassWorld.ReadBack(f => (f.GetInt("BattlePass_Monthly_Level", -1), f.GetInt("BattlePass_Monthly_Count", -1))));
    }

    [Theory]
    [InlineData("Weekly")]
    [InlineData("Monthly")]
    public void A_stored_date_that_does_not_parse_resets_its_pass_with_one_log_line_and_grants_nothing_twice(string _Pass)
    {
        // Capture starts before the world is built, so a line logged during the game's start is
        // counted too.
        using var log = Log.StartCapture();
        // February has no 31st and no clock shows 25:61, so the text can't be read as a date.
        const string garbage = "31/02/2026 25:61 o'clock";
        using var w = new PassWorld(_Before: () =>
        {
            SaveManager.SetBattlePassDateTime(_Pass, garbage);
            SaveManager.SetBattlePassLevel(_Pass, 3);
            SaveManager.SetBattlePassTokenCount(_Pass, 6);
            // Levels 1 to 3 are reached and their free sides claimed, so nothing free is left to
            // take before the reset.
            for (int i = 0; i < 3; i++) SaveManager.ClaimBattlePassLevel(_Pass, i, false);
        });
        var passes = PassWorld.Passes;
        // Ten frames must give exactly one line. The unreadable text has to be replaced when it is
        // first met, or later checks would log it and reset the pass again.
        w.run.Frames("the menu runs", 10)
            .Equal("one log line names the text", 1, () => log.Lines.Count(l => l.Text.Contains("Can't parse datetime : " + garbage + ", reset battle pass here", StringComparison.Ordinal)))
            .Equal("the pass starts again with no claims", (0, false), () => (SaveManager.GetBattlePassLevel(_Pass), SaveManager.IsBattlePassLevelClaimed(_Pass, 0, false)))
            .Assert("a readable date replaces the text", () => SaveManager.TryParseDate(SaveManager.GetBattlePassDateTime(_Pass), out _))
            .Equal("the game runs on in the menu", GamePhase.PREPARATION, () => FSMManager.Instance!.CurrentPhase);
        // Claims are wiped by the reset, so the level has to go back to 0 with them. If level 3
        // were kept, its three free sides could be claimed a second time.
        if (_Pass == "Weekly")
            w.run.Equal("no weekly day can be claimed again", false, () => passes.HasWeeklyClaimable());
        else
            w.run.Equal("no monthly tokens or level left to claim from", (0, 0), () => (PassWorld.MonthlyLevel, PassWorld.MonthlyTokens));
    }
}
