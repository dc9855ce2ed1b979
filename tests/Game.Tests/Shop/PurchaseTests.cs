using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>Buying through the stand-in store: its answers, its test-purchase sheet, receipts and the pending grants.</summary>
public sealed class PurchaseTests
{
    const string HC1 = "com.wendhold.hc1";
    /// <summary>
    /// What the smallest crystal pack grants; the tests start from a balance of 0, so it is also
    /// the balance expected after one purchase.
    /// </summary>
    const int HC1Amount = 80;

    static int Crystals() => ShopWorld.Balance(GameCurrencyType.Hard);

    [Theory]
    [InlineData("success", HC1Amount, null)]
    [InlineData("cancel", 0, "Purchase cancelled")]
    [InlineData("failure", 0, "Purchase failed")]
    public void A_purchase_grants_only_when_the_store_answers_success(string _Answer, int _Granted, string? _Told)
    {
        using var shopWorld = new ShopWorld();
        ShopWorld.store.answer = _Answer;
        var run = shopWorld.Steps();
        // Waits for the store's answer and then one more frame before reading the results. A
        // refusal must also leave nothing unfinished, or the store would deliver it at the next
        // start. The success row has no message to look for, so its last check passes on the null.
        run.Step("buy the smallest crystal pack", () => ShopWorld.shop.BuyProduct(HC1))
            .Until("the store answered", () => StandInStore.instance.purchasing is null, 5)
            .Frames("a frame", 1)
            .Equal("crystals", _Granted, Crystals)
            .Equal("a receipt for a success only", _Granted > 0 ? 1 : 0, () => Prefs.store!.keys.Count(k => k.StartsWith("IAPReceipt_", StringComparison.Ordinal)))
            .Equal("the store holds nothing unacknowledged", 0, () => StandInStore.instance.unfinishedCount)
            .Assert("the player hears of a refusal", () => _Told is null || UIFeedbacksView.Instance!.GetComponentsInChildren<Text>().Any(t => t.text == _Told),
                () => string.Join("|", UIFeedbacksView.Instance!.GetComponentsInChildren<Text>().Select(t => t.text)));
    }

    [Fact]
    public void The_test_purchase_sheet_asks_first_its_Cancel_grants_nothing_and_its_Buy_grants_once()
    {
        using var shopWorld = new ShopWorld();
        // Makes a purchase wait for a tap on the sheet; without it the store answers by itself.
        StandInStore.s_Dialogs = true;
        var run = shopWorld.Steps();
        // Looks the sheet up at each use, because the second purchase opens a new one after the
        // first has gone.
        PurchaseDialog Sheet() => StandInStore.instance.dialog!;
        // The buy made while the sheet is up must be refused and not queued: after Cancel there is
        // no sheet and no grant. The ten frames at the end give a second grant the time to show
        // itself.
        run.Step("buy", () => ShopWorld.shop.BuyProduct(HC1))
            .Assert("the sheet is up, marked as a test purchase, with the product and its price", () =>
                StandInStore.instance.dialog is { } d && d.GetComponentsInChildren<Text>().Any(t => t.text == PurchaseDialog.c_TestLabel)
                && d.m_TitleText!.text == "80 crystals" && d.m_PriceText!.text == "$0.99")
            .Step("a second buy while it is up", () => ShopWorld.shop.BuyProduct("com.wendhold.hc2"))
            .Frames("the refusal's frame", 2)
            .Tap("Cancel", () => Sheet().m_CancelButton!.GetComponent<RectTransform>())
            .Frames("the answer's frame", 2)
            .Equal("nothing granted, the sheet gone", (0, false), () => (Crystals(), StandInStore.instance.dialog is not null))
            .Step("buy again", () => ShopWorld.shop.BuyProduct(HC1))
            .Tap("Buy", () => Sheet().m_BuyButton!.GetComponent<RectTransform>())
            .Until("granted", () => Crystals() == HC1Amount, 5)
            .Frames("later frames", 10)
            .Equal("once", HC1Amount, Crystals);
    }

    [Fact]
    public void A_purchase_the_store_delivers_again_after_a_restart_is_not_granted_twice()
    {
        using var shopWorld = new ShopWorld();
        // The game grants and acknowledges as usual, but the store does not take note, so the
        // purchase stays unfinished and is delivered again after the restart.
        ShopWorld.store.lose_acknowledgements = true;
        var run = shopWorld.Steps();
        run.Step("buy", () => ShopWorld.shop.BuyProduct(HC1))
            .Until("granted", () => Crystals() == HC1Amount, 5)
            .Equal("the store never heard it was granted", 1, () => StandInStore.instance.unfinishedCount);

        var again = shopWorld.Restart(frames: 3);
        // The balance stays at 80 because the receipt saved by the first run is found, and this
        // time the acknowledgement arrives, so the count falls from 1 to 0.
        again.Equal("the store delivered it again, and it was not granted again", (HC1Amount, 0), () => (Crystals(), StandInStore.instance.unfinishedCount));
    }

    [Fact]
    public void A_purchase_the_game_never_acknowledged_and_never_saved_is_granted_at_the_next_start()
    {
        using var shopWorld = new ShopWorld();
        // Keeps the first run's store idle, so that the ledger written below is first dealt with
        // by the restarted game.
        ShopWorld.store.never_ready = true;
        shopWorld.Steps();
        // The store's own memory holds a purchase of a run that ended before the game saw it.
        File.WriteAllText(Path.Combine(Prefs.directory!, StandInStore.c_LedgerFileName),
            "{\"unfinished\":[{\"id\":\"TEST-000009-abc\",\"product\":\"" + HC1 + "\"}],\"owned\":[],\"next\":10}");
        var run = shopWorld.Restart(frames: 3);
        // The receipt is kept under the purchase id and holds the product id. With it in the save,
        // a further delivery of the same id would not be granted.
        run.Equal("granted once, acknowledged", (HC1Amount, 0, "com.wendhold.hc1"), () => (Crystals(), StandInStore.instance.unfinishedCount, SaveManager.GetIAPReceipt("TEST-000009-abc")));
    }

    /// <summary>What a purchase left in the save, with the grants still queued and the purchases the store waits to hear of.</summary>
    static string Granted()
        => SaveTotals.Read() + "; queued " + ShopManager.GetPendingIAPRewards().Count + "; unacknowledged " + StandInStore.instance.unfinishedCount;

    /// <summary>
    /// A purchase of one product, the program killed after the given number of its files' writes from the tap on (none:
    /// not killed), then started again on its folder: what the save holds then, and the writes that went out.
    /// </summary>
    static (string granted, List<string> writes) BuyKilledAfter(string _Product, int? _Writes)
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 2);
        // Installed after the start-up, so that only writes from the purchase on are counted. With
        // no number given, the switch lets each write through and merely records it.
        using var kill = _Writes is { } n ? KillSwitch.AfterWrites(n) : new KillSwitch((_, _) => false);
        // Asks the store directly, without going through the shop's BuyProduct.
        run.Step("buy", () => StandInStore.instance.Purchase(_Product))
            .Until("the store answered", () => StandInStore.instance.purchasing is null, 5)
            .Frames("the frames after", 3);
        // Copied before the restart, so that the list holds the purchase's writes and not those of
        // the next run.
        var writes = kill.writes.ToList();
        var again = shopWorld.world.Restart(() =>
        {
            // The switch has to be lifted before the new run starts, or its writes would be
            // stopped as well. The using declaration disposes it again at the end of the method,
            // so Dispose must bear a second call.
            kill.Dispose();
            // Points the shop's clock at the test's time again for the new run, so that the dates
            // in the save do not depend on the real day.
            ShopManager.s_Clock = () => shopWorld.clock.now;
        }, frames: 3);
        again.Frames("the start-up's deliveries", 3);
        return (Granted(), writes);
    }

    [Theory]
    [InlineData(HC1)]
    [InlineData(IAPStarterPack.c_ProductId)]
    [InlineData(IAPBattlePass.c_ProductId)]
    [InlineData(IAPWeeklyBattlePass.c_ProductId)]
    [InlineData(IAPNoAds.c_ProductId)]
    [InlineData(IAPSpeed.c_ProductId)]
    public void A_kill_between_any_two_writes_of_a_purchase_leaves_it_granted_once_by_the_next_start(string _Product)
    {
        // The run without a kill gives both the result that each killed run must match and the
        // list of writes to cut at.
        var (whole, writes) = BuyKilledAfter(_Product, null);
        Assert.Contains("receipts 1", whole);
        Assert.Contains("unacknowledged 0", whole);
        // From the store's record of the purchase on (before it the player has bought nothing): the grant with its
        // receipt, the store told, and what follows, each kill point in turn.
        Assert.True(writes.Count >= 3 && writes[0] == StandInStore.c_LedgerFileName, string.Join(", ", writes));
        // Each round plays the whole purchase in a new world. With three writes the kills come
        // after the first, the second and the third. Zero is left out because the store would have
        // no record of the purchase, and so nothing to deliver.
        for (int k = 1; k <= writes.Count; k++)
        {
            var (granted, _) = BuyKilledAfter(_Product, k);
            // Compares the complete text, so a missing or doubled amount, a leftover queue entry
            // and an unacknowledged purchase each show up as a difference.
            Assert.True(whole == granted, $"killed after {k} of the writes {string.Join(", ", writes)}:\n  whole: {whole}\n  after: {granted}");
        }
    }

    [Fact]
    public void A_purchase_whose_grant_cannot_be_saved_is_not_acknowledged_and_is_granted_once_when_it_is()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        using var log = Log.StartCapture();
        // The save fails (a full disk), the store's ledger does not.
        DiskWrites.gate = _Path => !_Path.EndsWith(PreferenceStore.FileName, StringComparison.Ordinal);
        // The crystals are already in memory although the save was refused, so the balance reads
        // 80 while the store still holds one unfinished purchase. The gate is static and has to be
        // lifted in finally: the save at the quit below needs it open, and so do later tests.
        try
        {
            run.Step("buy", () => ShopWorld.shop.BuyProduct(HC1))
                .Until("granted in the game", () => Crystals() == HC1Amount, 5)
                .Frames("the frames after", 3)
                .Equal("the store is not told", 1, () => StandInStore.instance.unfinishedCount)
                .Assert("and the log says why", () => log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("is granted but not saved yet")));
        }
        finally { DiskWrites.gate = null; }
        // The save is written at the quit; the store delivers the purchase again at the next start, and its receipt is there.
        var again = shopWorld.Restart(frames: 3);
        again.Equal("granted once, now acknowledged", (HC1Amount, 0), () => (Crystals(), StandInStore.instance.unfinishedCount));
    }

    /// <summary>
    /// Three kinds of damage: text cut off in the middle, valid JSON that holds no object, and an
    /// object whose list is a number. The last two parse as JSON, so a check for syntax errors
    /// alone would miss them.
    /// </summary>
    [Theory]
    [InlineData("{\"unfinished\":[{\"id\":\"TEST-0")]
    [InlineData("null")]
    [InlineData("{\"unfinished\":7}")]
    public void A_damaged_ledger_is_moved_aside_as_it_was_and_the_store_starts_a_new_one(string _Damaged)
    {
        using var shopWorld = new ShopWorld();
        ShopWorld.store.never_ready = true;
        shopWorld.Steps();
        string ledger = Path.Combine(Prefs.directory!, StandInStore.c_LedgerFileName);
        File.WriteAllText(ledger, _Damaged);
        // Started before the restart, because the ledger is read, and the error logged, while the
        // new run starts.
        using var log = Log.StartCapture();
        var run = shopWorld.Restart(frames: 3);
        run.Step("buy", () => ShopWorld.shop.BuyProduct(HC1))
            .Until("granted", () => Crystals() == HC1Amount, 5)
            .Frames("acknowledged", 2);
        // Single also fails when a second copy was set aside. The content must match to the
        // letter, so that nothing of the damaged ledger is lost.
        var aside = Assert.Single(Directory.GetFiles(Prefs.directory!, StandInStore.c_LedgerFileName + ".damaged-*"));
        Assert.Equal(_Damaged, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("is damaged") && l.Text.Contains(aside));
        // A new ledger numbers its purchases from 1, so after the one purchase above the next
        // number is 2.
        Assert.Contains("\"next\": 2", File.ReadAllText(ledger));
    }

    [Fact]
    public void A_late_answer_after_a_reload_waits_in_the_pending_queue_and_is_granted_once_at_the_next_start_up()
    {
        using var shopWorld = new ShopWorld();
        // Half a second leaves time for the scene to go away before the answer comes.
        ShopWorld.store.late_seconds = 0.5f;
        var run = shopWorld.Steps();
        var heard = new List<string>();
        ShopManager.OnIAPChanged listen = heard.Add;
        ShopManager.onIAPChanged += listen;
        try
        {
            // Buying and announcing the reload share one step, so no frame passes in which the
            // answer could still meet a loaded scene. The receipt is saved along with the queue
            // entry, before anything is granted. The next start-up grants the crystals and removes
            // the entry, and the single bought event shows that queueing and granting do not both
            // announce it.
            run.Step("buy, and the shop hears the scene is going before the store answers", () =>
                {
                    ShopWorld.shop.BuyProduct(HC1);
                    ShopWorld.shop.OnSceneReload();
                })
                .Until("the answer came while no scene was up", () => Prefs.HasKey("PendingIAPRewards_0"), 60)
                .Equal("it waits under PendingIAPRewards_0 with its receipt, nothing granted yet", (HC1, 0, 1),
                    () => (Prefs.GetString("PendingIAPRewards_0", ""), Crystals(), Prefs.store!.keys.Count(k => k.StartsWith("IAPReceipt_", StringComparison.Ordinal))))
                .Step("the scene reloads", () => GameManager.Instance!.ReloadScene(false))
                .Until("the next scene started", () => ShopWorld.shop.m_IsSceneLoaded && CurrencyManager.Instance is not null, 60)
                .Equal("granted once, marked bought, the queue empty", (HC1Amount, true, false), () => (Crystals(), SaveManager.IsIAPBought(HC1), Prefs.HasKey("PendingIAPRewards_0")))
                .Frames("more frames", 30)
                .Equal("still once", HC1Amount, Crystals)
                .Equal("one bought event", 1, () => heard.Count(h => h == HC1));
        }
        finally { ShopManager.onIAPChanged -= listen; }
    }

    [Fact]
    public void The_pending_queue_takes_the_first_free_index_and_is_drained_in_order()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        // Tells the shop that its scene is going, so the three calls below write to the queue and
        // grant nothing.
        shop.OnSceneReload();
        // The same product is queued twice on purpose: the entries take indexes 0, 1 and 2, and
        // equal ones must not be merged.
        shop.ComputeIAPRewards(HC1);
        shop.ComputeIAPRewards("com.wendhold.cardjoker1");
        shop.ComputeIAPRewards(HC1);
        Assert.Equal(new[] { HC1, "com.wendhold.cardjoker1", HC1 }, ShopManager.GetPendingIAPRewards());
        Assert.Equal(0, Crystals());
        // Set by hand in place of loading a scene, since rewards are granted only while one is up.
        shop.m_IsSceneLoaded = true;
        shop.ConsumeIAPRewards();
        Assert.Empty(ShopManager.GetPendingIAPRewards());
        // Both crystal packs count, 2 x 80 = 160, along with the 25 jokers of the entry between
        // them, so the drain does not stop after the first entry.
        Assert.Equal((2 * HC1Amount, 25), (Crystals(), ShopWorld.Balance(GameCurrencyType.CardJoker)));
    }
}
