/*
 * Runs the game on clocks the tests control and reads back the dates that the dungeon keys, the
 * shop and the battle passes save. The long test starts in 2031, restarts the same save in 2026
 * and then moves the clock on past a refill and a midnight. The managers' s_Clock delegates must
 * be set before each start, since the start is when saved dates are judged. The second test covers
 * the other side: a refill date at the longest regular distance must be kept.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>
/// The daily systems under a clock moved far forward and back again: the dates a run in 2031 saved are taken for a
/// clock change at the next start in 2026, set from now with a log line each, and the systems go on from there.
/// </summary>
public sealed class ClockChangeTests
{
    /// <summary>
    /// Local kind matters for the text comparison further down, where the round-trip format writes
    /// the offset from UTC; DateTime equality itself ignores the kind.
    /// </summary>
    static DateTime May(int _Day, int _Hour = 0, int _Minute = 0, int _Second = 0) => new(2026, 5, _Day, _Hour, _Minute, _Second, DateTimeKind.Local);

    /// <summary>
    /// Fails the test with the offending text when a date does not parse, so a missing date cannot
    /// pass as a default value.
    /// </summary>
    static DateTime Saved(string? _Text)
    {
        Assert.True(SaveManager.TryParseDate(_Text, out var date), _Text);
        return date;
    }

    static DateTime DungeonDate() => Saved(SaveManager.GetDungeonDateTime());
    static DateTime ShopDate() => Saved(SaveManager.GetShopDateTime());
    static DateTime PassDate(string _Pass) => Saved(SaveManager.GetBattlePassDateTime(_Pass));

    static int Keys(GameCurrencyType _Type) => CurrencyManager.Instance!.GetCurrency(_Type);

    [Fact]
    public void Dates_a_run_in_2031_saved_are_set_from_now_at_the_next_start_and_every_daily_system_goes_on_keeping_what_was_earned()
    {
        using var world = new GameWorld();
        var clock = new TestClock { now = new DateTime(2031, 6, 1, 10, 0, 0, DateTimeKind.Local) };
        // The delegates read clock.now at each call, so later steps move time by assigning that
        // one property.
        void UseClock()
        {
            DungeonManager.s_Clock = () => clock.now;
            ShopManager.s_Clock = () => clock.now;
            BattlePassManager.s_Clock = () => clock.now;
        }
        UseClock();
        // Progress and unlocked features go into the save before the first start, so that start
        // already finds them.
        SaveManager.SetChapter(6);
        GameWorld.MarkTutorialDone();
        foreach (var feature in Enum.GetValues<XPFeatureType>()) SaveManager.UnlockFeature(feature.ToString());
        var run = world.Steps(frames: 5);
        string?[] offers = new string?[Constants.c_ShopDailyOfferCount];
        // From 10:00 on 1 June the next key refill is at 14:00, and the shop and the weekly pass
        // turn at midnight. The monthly season ends 30 days on, 1 July; in the second run 6 May
        // gives 5 June in the same way.
        run.Equal("the run in 2031 saved its dates", (new DateTime(2031, 6, 1, 14, 0, 0), new DateTime(2031, 6, 2), new DateTime(2031, 6, 2), new DateTime(2031, 7, 1)),
                () => (DungeonDate(), ShopDate(), PassDate(BattlePassManager.c_WeeklyKey), PassDate(BattlePassManager.c_MonthlyKey)))
            .Step("what the player has earned by then", () =>
            {
                // One balance below the refill amount of 2 and one above it, so the later refill
                // shows both cases: 0 rises to 2, and 5 stays 5.
                SaveManager.SetCurrency(CurrencyManager.GetSaveKey(GameCurrencyType.CardDungeonToken), 0);
                SaveManager.SetCurrency(CurrencyManager.GetSaveKey(GameCurrencyType.GearDungeonToken), 5);
                SaveManager.SetBattlePassLevel(BattlePassManager.c_WeeklyKey, 2);
                SaveManager.SetBattlePassLevel(BattlePassManager.c_MonthlyKey, 3);
                SaveManager.SetBattlePassTokenCount(BattlePassManager.c_MonthlyKey, 4);
                SaveManager.SetIAPBought(BattlePassManager.c_MonthlyProductId, true);
                for (int i = 0; i < offers.Length; i++) offers[i] = SaveManager.GetDailyOffer(i);
                // Written out before the restart, so that the second start loads these values.
                PlayerPrefSystem.ForceSave();
            });

        // Opened after the first run, so the counts cover the second start and what follows.
        using var log = Log.StartCapture();
        // Matches warnings by their beginning, which runs as far as the saved date; the rest of
        // the wording may change freely.
        int Said(string _Start) => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith(_Start, StringComparison.Ordinal));
        var again = world.Restart(() =>
        {
            // The callback puts the clock back to 6 May before the second start reads the saved
            // dates.
            clock.now = May(6, 10);
            UseClock();
        }, frames: 5);
        // Each date is set again by the rule for a normal day, while balances, levels and offers
        // stay. A second past 14:00 the keys refill and the next refill is twelve hours on, at
        // 02:00 on 7 May.
        again.Equal("each system said it took its date for a clock change", (1, 1, 1, 1), () => (
                Said("Dungeon keys: the next refill was saved for 2031-06-01T14:00:00"),
                Said("Shop: the next daily reset was saved for 2031-06-02T00:00:00"),
                Said("Battle pass: the weekly pass's next day was saved for 2031-06-02T00:00:00"),
                Said("Battle pass: the monthly pass's next season's end was saved for 2031-07-01T00:00:00")))
            .Equal("and set it as it would be set now", (May(6, 14), May(7), May(7), new DateTime(2026, 6, 5)),
                () => (DungeonDate(), ShopDate(), PassDate(BattlePassManager.c_WeeklyKey), PassDate(BattlePassManager.c_MonthlyKey)))
            .Equal("flushed", May(7).ToString("o"), () => new PreferenceStore(Prefs.directory!).GetString("Shop_DateTime"))
            .Equal("nothing earned is taken away: keys, pass days, levels, tokens, premium, the day's offers",
                (0, 5, 2, 3, 4, true, string.Join(",", offers)),
                () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken), SaveManager.GetBattlePassLevel(BattlePassManager.c_WeeklyKey),
                    SaveManager.GetBattlePassLevel(BattlePassManager.c_MonthlyKey), SaveManager.GetBattlePassTokenCount(BattlePassManager.c_MonthlyKey),
                    BattlePassManager.IsMonthlyPremiumOwned(), string.Join(",", Enumerable.Range(0, offers.Length).Select(SaveManager.GetDailyOffer))))
            .Frames("more menu frames", 10)
            .Equal("said once", 1, () => Said("Dungeon keys: the next refill was saved"))
            .Step("past 14:00", () => clock.now = May(6, 14, 0, 1))
            .Frames("menu frames", 3)
            .Equal("the keys refill as on any day, a balance above the refill kept", (2, 5, May(7, 2)),
                () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken), DungeonDate()))
            .Step("past midnight, and the game comes back to the front", () =>
            {
                // One second past midnight is enough for the new day. Focus is dropped and
                // regained to play the return to the game, after which the weekly pass goes from
                // level 2 to 3.
                clock.now = May(7, 0, 0, 1);
                Wendhold.Publisher.AppFocus.SetFocused(false);
                Wendhold.Publisher.AppFocus.SetFocused(true);
            })
            .Frames("menu frames", 3)
            .Equal("the weekly pass opens its next day and the shop resets for the new day", (3, May(8), May(8)),
                () => (SaveManager.GetBattlePassLevel(BattlePassManager.c_WeeklyKey), PassDate(BattlePassManager.c_WeeklyKey), ShopDate()));
    }

    /// <summary>
    /// The waits in the three rows are 14 hours, 12 hours 1 minute and 12 hours; the refill hour
    /// counts from midnight of 6 May, so 26 means 02:00 on the 7th.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 14)]   // from midnight the wait is the longest: 14 hours to the day's refill
    [InlineData(1, 59, 14)]
    [InlineData(14, 0, 26)]  // just past the day's refill: the night's, 12 hours on
    public void A_refill_time_as_far_ahead_as_one_is_ever_set_is_no_clock_change(int _Hour, int _Minute, int _RefillHour)
    {
        var now = May(6, _Hour, _Minute);
        var next = DungeonManager.GetNextRefillTime(now);
        Assert.Equal(May(6).AddHours(_RefillHour), next);
        // The limit itself is still allowed: the 14 hours from midnight must not be taken for a
        // clock change.
        Assert.True(next - now <= DungeonManager.c_LongestRefillWait);
        using var dungeons = new DungeonWorld(now);
        using var log = Log.StartCapture();
        // The date is saved before Boot, and the log is already being captured, so a warning given
        // during the start would be counted.
        dungeons.NextRefill(SaveManager.FormatDate(next)).Boot()
            .Equal("kept, without a word", (next, 0), () => (DungeonDate(), log.Lines.Count(l => l.Text.Contains("clock was moved back"))));
    }
}
