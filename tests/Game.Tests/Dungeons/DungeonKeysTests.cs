/*
 * Checks when dungeon keys are refilled, who gets them and how the dungeon cards and the battle
 * panel show them. The first two theories call the static date and countdown functions directly;
 * the other tests set a save up through DungeonWorld, boot the scene and read the live managers
 * and views. Save and clock must be set before Boot, because the start-up already looks at the
 * saved refill time. After that a test moves time by writing the world's clock and lets frames run
 * so that the menu notices.
 */
using Wendhold.Engine;
using static Wendhold.Game.Tests.DungeonWorld;

namespace Wendhold.Game.Tests;

/// <summary>The dungeons' keys: the refills at 14:00 and 02:00 on the local clock, reward keys, locks and the cards' texts.</summary>
public class DungeonKeysTests
{
    /// <summary>
    /// Every date lies in May 2024, so a test names only the day; the sixth serves as "today" in
    /// most of them.
    /// </summary>
    static DateTime At(int _Day, int _Hour, int _Minute = 0, int _Second = 0) => new(2024, 5, _Day, _Hour, _Minute, _Second);

    /// <summary>
    /// The question is always asked on the 6th, so an expected day of 7 means tomorrow's refill.
    /// The result must lie strictly after the time given: 02:00 sharp answers 14:00 the same day,
    /// and 14:00 sharp answers 02:00 on the 7th.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 6, 14)]   // a morning waits for the afternoon refill
    [InlineData(15, 30, 7, 2)]   // after it, the night refill comes next
    [InlineData(1, 30, 6, 14)]   // between midnight and 02:00 the next one is 14:00 the same day
    [InlineData(14, 0, 7, 2)]    // at 14:00 sharp the afternoon one is not ahead any more
    [InlineData(2, 0, 6, 14)]
    [InlineData(23, 59, 7, 2)]
    public void The_next_refill_falls_at_14_or_at_2(int _Hour, int _Minute, int _Day, int _RefillHour)
        => Assert.Equal(At(_Day, _RefillHour), DungeonManager.GetNextRefillTime(At(6, _Hour, _Minute)));

    /// <summary>
    /// Whole days are dropped, not turned into hours: 1 day 2:00:07 reads "02:00:07", not
    /// "26:00:07". The refills lie 12 hours apart, so a countdown to the next one stays below a
    /// day.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 5, 3, 9, "05:03:09")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 2, 0, 7, "02:00:07")] // the hours of the day part only
    public void The_countdown_reads_hours_minutes_seconds(int _Days, int _Hours, int _Minutes, int _Seconds, string _Text)
        => Assert.Equal(_Text, DungeonManager.FormatCountdown(new TimeSpan(_Days, _Hours, _Minutes, _Seconds)));

    [Fact]
    public void A_first_launch_at_10_grants_nothing_before_14_then_tops_the_open_dungeons_up_once()
    {
        // No refill time is saved here, which is what makes this a first launch; only the card
        // dungeon is unlocked, so the gear dungeon shows what a lock does to a refill.
        using var world = new DungeonWorld(At(6, 10)).Unlock("Cards");
        var run = world.Boot();
        // The first launch only books the next refill. At 13:59:59 the count is still 0; at
        // 14:00:01 the open dungeon goes to 2 and the target moves to 02:00 on the 7th, 11:59:59
        // away. The five extra frames at the end would reveal a refill that fires again while the
        // clock stands still.
        run.Equal("no key before the first refill", (0, 0), () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken)))
            .Equal("the next refill is saved: today at 14:00", At(6, 14), () => SaveManager.TryParseDate(SaveManager.GetDungeonDateTime(), out var d) ? d : default)
            .Step("open the dungeon screen", () => DungeonPopupView.Instance!.Show())
            .Frames("it shows", 1)
            .Equal("the screen counts down to it", "04:00:00", () => DungeonPopupView.Instance!.m_DailyRewardRemTimeText!.text)
            .Step("a second before 14:00", () => world.clock.now = At(6, 13, 59, 59))
            .Frames("the menu runs", 2)
            .Equal("still no key, one second to go", (0, "00:00:01"), () => (Keys(GameCurrencyType.CardDungeonToken), DungeonPopupView.Instance!.m_DailyRewardRemTimeText!.text))
            .Step("14:00 has passed", () => world.clock.now = At(6, 14, 0, 1))
            .Frames("the menu runs", 2)
            .Equal("the open dungeon has its two keys, the locked one none", (2, 0), () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken)))
            .Equal("the next refill is 02:00 tomorrow", At(7, 2), () => dungeons.m_DateTime)
            .Equal("and the countdown shows it", "11:59:59", () => DungeonPopupView.Instance!.m_DailyRewardRemTimeText!.text)
            .Frames("more frames in the menu", 5)
            .Equal("one refill only", 2, () => Keys(GameCurrencyType.CardDungeonToken));
    }

    [Fact]
    public void Three_days_away_give_one_refill_and_keys_above_the_refill_amount_stay()
    {
        // Seven refill times passed between 14:00 on the 6th and 18:00 on the 9th, yet only one
        // refill may come of them. It fills up to 2 rather than adding 2, so 0 becomes 2 and 5
        // stays 5.
        using var world = new DungeonWorld(At(9, 18)).Unlock("Cards", "Gears")
            .Keys(GameCurrencyType.GearDungeonToken, 5)
            .NextRefill(SaveManager.FormatDate(At(6, 14)));
        var run = world.Boot();
        // The next refill is worked out from the clock, not from the overdue date: 18:00 on the
        // 9th gives 02:00 on the 10th, 8 hours ahead. The end-of-day text stands until the screen
        // is shown and a frame has run, and only then does the countdown replace it.
        run.Equal("the empty dungeon is topped up to 2 once; the one holding 5 keeps them", (2, 5),
                () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken)))
            .Equal("the next refill counts from now", At(10, 2), () => dungeons.m_DateTime)
            .Equal("the refill that was due said so", DungeonManager.c_EndOfDayText, () => DungeonPopupView.Instance!.m_DailyRewardRemTimeText!.text)
            .Step("open the dungeon screen", () => DungeonPopupView.Instance!.Show())
            .Frames("a frame", 1)
            .Equal("it counts down to the next", "08:00:00", () => DungeonPopupView.Instance!.m_DailyRewardRemTimeText!.text);
    }

    [Theory]
    [InlineData("not a date", true)]
    [InlineData("", false)]
    public void A_refill_time_that_is_not_a_date_resets_the_clock_without_keys(string _Stored, bool _Logged)
    {
        // The capture must be running before the boot, because the saved text is parsed, and the
        // message written, during the start-up.
        using var log = Log.StartCapture();
        using var world = new DungeonWorld(At(6, 15, 30)).Unlock("Cards").NextRefill(_Stored);
        var run = world.Boot();
        // An unreadable time is treated like a missing one: at 15:30 on the 6th the next refill
        // becomes 02:00 on the 7th and is written back to the save, so the bad text does not
        // survive this start.
        run.Equal("no key granted", 0, () => Keys(GameCurrencyType.CardDungeonToken))
            .Equal("the clock waits for 02:00 tomorrow, and that is saved", (At(7, 2), At(7, 2)),
                () => (dungeons.m_DateTime, SaveManager.TryParseDate(SaveManager.GetDungeonDateTime(), out var d) ? d : default))
            .Equal("the damaged text is told in the log, an empty one is not", _Logged,
                () => log.Contains("Can't parse datetime : not a date, reset dungeon keys here"))
            .Equal("the menu goes on", GamePhase.PREPARATION, () => Phase);
    }

    [Fact]
    public void Reward_keys_reach_unlocked_dungeons_only_each_with_its_reward_card()
    {
        // The world's default clock stands at 10:00 with no refill due, so the keys counted below
        // can come only from the reward.
        using var world = new DungeonWorld().Unlock("Cards");
        var run = world.Boot();
        run.Step("a reward of one key", () =>
            {
                // Clearing the list first makes the reward count below cover this one call. The
                // amount goes to each unlocked dungeon, so the locked gear dungeon gets neither a
                // key nor a reward card.
                RewardManager.Instance!.Clear();
                dungeons.EarnDungeonKeys(1);
            })
            .Equal("one card key, no gear key", (1, 0), () => (Keys(GameCurrencyType.CardDungeonToken), Keys(GameCurrencyType.GearDungeonToken)))
            .Equal("one reward card", 1, () => RewardView.Instance!.m_Rewards?.Count ?? 0);
    }

    [Fact]
    public void The_cards_show_keys_level_and_lock_and_the_battle_panel_marks_an_enterable_dungeon()
    {
        // The save counts levels from 0 and the card from 1, so the stored 3 reads "Lvl 4". The
        // gear dungeon holds a key behind its lock on purpose: it must not keep the mark alive
        // once the golem's key is gone.
        using var world = new DungeonWorld().Unlock("Cards").Keys(GameCurrencyType.CardDungeonToken, 1)
            .Keys(GameCurrencyType.GearDungeonToken, 1).Level(c_Golem, 3);
        var run = world.Boot();
        // A function rather than a value, so that each check looks the panel up afresh.
        var panel = () => PreparationView.Instance!.m_CombatPanel!;
        // The mark needs a dungeon that is both unlocked and holding a key. PlayDungeon has to
        // refuse by itself as well, since a call can reach it without the greyed enter button:
        // phase and game mode stay as they were.
        run.Equal("the golem card: 1 of 2 keys, level 4, open and enterable", ("1/2", "Lvl 4", false, true),
                () => (Card(c_Golem).m_CurrencyText!.text, Card(c_Golem).m_LevelText!.text, Card(c_Golem).m_LockContainer!.activeSelf, Card(c_Golem).m_EnterButton!.interactable))
            .Equal("the gear card: level 1 and locked", ("Lvl 1", true, "Locked"),
                () => (Card(c_Gear).m_LevelText!.text, Card(c_Gear).m_LockContainer!.activeSelf, Card(c_Gear).m_LockText!.text))
            .Equal("the battle panel shows its dungeon button with the mark", (true, true),
                () => (panel().m_DungeonButton!.activeSelf, panel().m_DungeonNotif!.activeSelf))
            .Step("the golem's key is spent elsewhere", () => CurrencyManager.Instance!.SpendCurrency(GameCurrencyType.CardDungeonToken, 1))
            .Equal("its card reads 0/2 and cannot be entered; the mark goes (the gear key is behind a lock)", ("0/2", false, false),
                () => (Card(c_Golem).m_CurrencyText!.text, Card(c_Golem).m_EnterButton!.interactable, panel().m_DungeonNotif!.activeSelf))
            .Step("a stray call to play it", () => dungeons.PlayDungeon(Dungeon(c_Golem)))
            .Frames("a moment", 5)
            .Equal("nothing starts without a key", (GamePhase.PREPARATION, (GameMode?)null), () => (Phase, GameManager.Instance!.GetGameMode()));
    }

    [Fact]
    public void With_no_dungeon_unlocked_the_battle_panel_has_no_dungeon_button()
    {
        // Two keys are held but nothing is unlocked, so the button has to follow the locks and not
        // the keys.
        using var world = new DungeonWorld().Keys(GameCurrencyType.CardDungeonToken, 2);
        var run = world.Boot();
        run.Equal("hidden, and so is its mark", (false, false),
            () => (PreparationView.Instance!.m_CombatPanel!.m_DungeonButton!.activeSelf, PreparationView.Instance!.m_CombatPanel!.m_DungeonNotif!.activeSelf));
    }
}
