/*
 * Pins down how CurrencyManager stores, changes and announces balances, with a GameWorld and its
 * own temporary save for each test that needs a scene. Balances with a save key go to Prefs, while
 * in-level coins live in the manager itself and vanish with it on a reload. The world is made
 * before the scene is built, and CurrencyManager.Instance is read only after that, because the
 * manager belongs to the scene. Earning, spending and resetting also raise a static event, which
 * the listening test must leave again.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public class CurrencyManagerTests
{
    /// <summary>
    /// The first row would come to 3 above int.MaxValue and wrap to a negative balance in 32 bits,
    /// so it has to end at int.MaxValue. Negative balances are not lifted to zero first: -100 plus
    /// 10 gives -90.
    /// </summary>
    [Theory]
    [InlineData(GameCurrencyType.Soft, int.MaxValue - 7, 10, int.MaxValue)]
    [InlineData(GameCurrencyType.Hard, int.MaxValue, 1, int.MaxValue)]
    [InlineData(GameCurrencyType.HeroToken, int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(GameCurrencyType.CardJoker, -100, 10, -90)]
    [InlineData(GameCurrencyType.CardDungeonToken, -5, 5, 0)]
    [InlineData(GameCurrencyType.GearDungeonToken, 0, 3, 3)]
    public void Earning_adds_in_64_bits_and_stops_at_the_int_range(GameCurrencyType type, int stored, int amount, int expected)
    {
        using var world = new GameWorld();
        world.Boot();
        // Stored after the boot, so the call has to work from what Prefs holds now and not from a
        // balance read at start-up.
        Prefs.SetInt(CurrencyManager.GetSaveKey(type), stored);
        CurrencyManager.Instance!.EarnCurrency(type, amount);
        Assert.Equal(expected, Prefs.GetInt(CurrencyManager.GetSaveKey(type)));
        Assert.Equal(expected, CurrencyManager.Instance!.GetCurrency(type));
    }

    /// <summary>
    /// The last row would land 5 below int.MinValue, where a 32-bit subtraction would wrap to a
    /// large positive balance.
    /// </summary>
    [Theory]
    [InlineData(GameCurrencyType.Soft, 50, 20, 30)]
    [InlineData(GameCurrencyType.Hard, 5, 10, -5)] // the manager checks nothing; callers do
    [InlineData(GameCurrencyType.Hard, int.MinValue + 5, 10, int.MinValue)]
    public void Spending_subtracts_and_stops_at_the_int_range(GameCurrencyType type, int stored, int amount, int expected)
    {
        using var world = new GameWorld();
        world.Boot();
        Prefs.SetInt(CurrencyManager.GetSaveKey(type), stored);
        CurrencyManager.Instance!.SpendCurrency(type, amount);
        Assert.Equal(expected, CurrencyManager.Instance!.GetCurrency(type));
    }

    [Fact]
    public void In_level_coins_live_in_memory_and_count_what_was_spent()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        var cm = CurrencyManager.Instance!;
        // Counted after the first frame, so keys saved during start-up do not count against the
        // in-level coins.
        int keys = Prefs.store!.count;
        // The balance is 30 - 12 + 5 = 23, while the spent amount sums spending alone and is not
        // lowered by the later earning.
        run.Step("earn 30, spend 12, earn 5", () =>
            {
                cm.EarnCurrency(GameCurrencyType.InLevel, 30);
                cm.SpendCurrency(GameCurrencyType.InLevel, 12);
                cm.EarnCurrency(GameCurrencyType.InLevel, 5);
            })
            .Equal("23 coins, 12 spent", (23, 12), () => (cm.GetCurrency(GameCurrencyType.InLevel), cm.GetSpentILCAmount()))
            .Equal("23 are enough, 24 are not", (true, false), () => (cm.HasCurrency(GameCurrencyType.InLevel, 23), cm.HasCurrency(GameCurrencyType.InLevel, 24)))
            .Equal("nothing saved", keys, () => Prefs.store!.count)
            .Step("earn the most there is", () => cm.EarnCurrency(GameCurrencyType.InLevel, int.MaxValue))
            .Equal("the count never wraps", int.MaxValue, () => cm.GetCurrency(GameCurrencyType.InLevel))
            .Step("reload the scene", () => GameManager.Instance!.ReloadScene(false))
            .Until("a new currency manager", () => CurrencyManager.Instance != cm, 2)
            .Equal("the run's coins and spending start again", (0, 0),
                () => (CurrencyManager.Instance!.GetCurrency(GameCurrencyType.InLevel), CurrencyManager.Instance!.GetSpentILCAmount()));
    }

    [Fact]
    public void Every_change_raises_the_event_with_its_type_and_reset_keeps_saved_balances()
    {
        using var world = new GameWorld();
        world.Boot();
        var cm = CurrencyManager.Instance!;
        var seen = new List<GameCurrencyType>();
        CurrencyManager.OnCurrencyChanged handler = t => seen.Add(t);
        // The event is static and outlives the manager, so the same delegate is kept in a variable
        // for the finally block to remove.
        CurrencyManager.onCurrencyChanged += handler;
        try
        {
            cm.EarnCurrency(GameCurrencyType.Soft, 10);
            cm.SpendCurrency(GameCurrencyType.Hard, 1);
            // Resetting a saved type still raises the event but leaves its 10 in place; the
            // in-level coins do drop from 4 to 0.
            cm.ResetCurrency(GameCurrencyType.Soft);
            cm.EarnCurrency(GameCurrencyType.InLevel, 4);
            cm.ResetCurrency(GameCurrencyType.InLevel);
            Assert.Equal(new[] { GameCurrencyType.Soft, GameCurrencyType.Hard, GameCurrencyType.Soft, GameCurrencyType.InLevel, GameCurrencyType.InLevel }, seen);
            Assert.Equal(10, cm.GetCurrency(GameCurrencyType.Soft));
            Assert.Equal(0, cm.GetCurrency(GameCurrencyType.InLevel));
        }
        finally { CurrencyManager.onCurrencyChanged -= handler; }
    }

    /// <summary>
    /// No world is needed, as GetSaveKey is static and reads no balance. The two cast numbers show
    /// that it returns a key for them and does not throw.
    /// </summary>
    [Theory]
    [InlineData(GameCurrencyType.InLevel, "")]
    [InlineData(GameCurrencyType.Soft, "SoftCurrency")]
    [InlineData(GameCurrencyType.HeroToken, "HeroToken")]
    [InlineData(GameCurrencyType.CardDungeonToken, "CardDungeonToken")]
    [InlineData(GameCurrencyType.GearDungeonToken, "GearDungeonToken")]
    [InlineData(GameCurrencyType.XP, "")]
    [InlineData(GameCurrencyType.Hard, "HardCurrency")]
    [InlineData(GameCurrencyType.CardJoker, "CardJoker")]
    [InlineData((GameCurrencyType)8, "")]
    [InlineData((GameCurrencyType)(-1), "")]
    public void Save_keys(GameCurrencyType type, string key) => Assert.Equal(key, CurrencyManager.GetSaveKey(type));

    [Fact]
    public void Experience_keeps_no_balance_here()
    {
        using var world = new GameWorld();
        world.Boot();
        var cm = CurrencyManager.Instance!;
        // The key count catches a balance saved under some new key, which reading GetCurrency
        // alone would miss.
        int keys = Prefs.store!.count;
        cm.EarnCurrency(GameCurrencyType.XP, 50);
        Assert.Equal(0, cm.GetCurrency(GameCurrencyType.XP));
        Assert.Equal(keys, Prefs.store!.count);
    }
}
