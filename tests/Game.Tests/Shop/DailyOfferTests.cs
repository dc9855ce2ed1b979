/*
 * Checks the shop's row of six daily offers: its growing discount, payment, drawing, daily reset
 * and countdown. Each test makes a ShopWorld first, because the shop, panel and balances are
 * reached through its static members. A claim goes through a shop handler, which marks the slot in
 * SaveManager and raises the discount that the tiles then show; the sixth claim draws a new row.
 * The time tests move shopWorld.clock and never depend on the real time.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public sealed class DailyOfferTests
{
    /// <summary>
    /// Only for slots that hold an offer. An empty slot has no tile, so the test for that case asks
    /// the panel itself.
    /// </summary>
    static DailyOfferUI Tile(int _Slot) => ShopWorld.panel.GetDailyOffer(_Slot)!;

    /// <summary>Claims a slot the way its tile does: free, a watched video, or a payment (the balance is made to cover it).</summary>
    static void Claim(int _Slot)
    {
        var shop = ShopWorld.shop;
        var offer = shop.m_ActiveDailyOffers[_Slot]!;
        // The free and video offers need no balance. A buy type without a case here would leave
        // its slot unclaimed without an error.
        switch (offer.m_BuyType)
        {
            case DailyOfferBuyType.FREE: shop.OnDailyOfferFreeButton(_Slot); break;
            case DailyOfferBuyType.RV: shop.OnDailyOfferRVGranted(_Slot); break;
            case DailyOfferBuyType.SC:
                // The price is worked out at the moment of the claim because each earlier claim
                // has lowered it. The balance is overwritten with exactly that amount, not added
                // to.
                ShopWorld.SetBalance(GameCurrencyType.Soft, offer.GetPriceWithPromo(shop.m_DailyOfferPromo));
                shop.OnDailyOfferBuyButton(_Slot);
                break;
            case DailyOfferBuyType.HC:
                ShopWorld.SetBalance(GameCurrencyType.Hard, offer.GetPriceWithPromo(shop.m_DailyOfferPromo));
                shop.OnDailyOfferBuyButton(_Slot);
                break;
        }
    }

    [Fact]
    public void Each_claim_takes_a_tenth_more_off_the_paid_offers_and_claiming_all_six_draws_a_new_row()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 2);
        // Filled by a step and read in the expected values further down the chain. That works
        // because each step runs as soon as it is called, before the arguments of the next call
        // are evaluated.
        int price3 = 0;
        // The discount is a tenth times one more than the number of claims: 0.1 with none, 0.2
        // with one, 0.6 with five. Prices go to a multiple of 5: 90 at -10 % is 81, 81 / 5 = 16.2
        // rounds to 16, so 80; at -20 % it is 72, 14.4, so 70. An exact half goes to the even
        // number: 25 at -10 % gives 4.5, then 4, so 20.
        run.Assert("the special chapter drew a full row", () => ShopWorld.shop.m_ActiveDailyOffers.All(o => o is not null))
            .Step("note the first hard-currency price", () => price3 = ShopWorld.shop.m_ActiveDailyOffers[3]!.m_Price)
            .Equal("none claimed: -10 % at 5 x half-even(0.9 p / 5)", ("-10%", (5 * (int)MathF.Round(0.9f * price3 / 5f)).ToString()),
                () => (Tile(3).m_PromoText!.text, Tile(3).m_PriceText!.text))
            .Equal("the old price is the full one", price3.ToString(), () => Tile(3).m_OldPriceText!.text)
            .Step("claim the first slot", () => Claim(0))
            .Equal("slot 0 reads claimed, without a badge", (true, false), () => (Tile(0).m_ClaimedContainer!.activeSelf, Tile(0).m_PromoContainer!.activeSelf))
            .Equal("one claimed: -20 % at 5 x half-even(0.8 p / 5)", ("-20%", (5 * (int)MathF.Round(0.8f * price3 / 5f)).ToString()),
                () => (Tile(3).m_PromoText!.text, Tile(3).m_PriceText!.text))
            .Step("claim slots 1 to 4", () => { for (int s = 1; s <= 4; s++) Claim(s); })
            .Near("five claimed: 0.6 off", 0.6, () => ShopWorld.shop.m_DailyOfferPromo, 1e-5)
            .Step("claim the last one", () => Claim(5))
            .Assert("a new row: no slot claimed", () => Enumerable.Range(0, 6).All(s => !SaveManager.IsDailyOfferValidated(s)))
            .Near("and the discount back at a tenth", 0.1, () => ShopWorld.shop.m_DailyOfferPromo, 1e-5)
            .Equal("six tiles again, none claimed", 6, () => ShopWorld.panel.m_DailyOfferUIs.Count(t => t.exists && !t.m_ClaimedContainer!.activeSelf));
    }

    [Fact]
    public void A_balance_exactly_at_the_discounted_price_buys_and_one_short_does_nothing()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 2);
        int price = 0;
        // The handler is called directly, past the disabled button, so the shop itself has to
        // refuse a balance that is one short. The free slot has its own handler, which is why the
        // buy handler leaves it unclaimed.
        run.Step("give gems one short of slot 1's price", () =>
            {
                price = ShopWorld.shop.m_ActiveDailyOffers[1]!.GetPriceWithPromo(ShopWorld.shop.m_DailyOfferPromo);
                ShopWorld.SetBalance(GameCurrencyType.Soft, price - 1);
            })
            .Assert("the tile's button is not interactable", () => !Tile(1).m_BuyButton!.interactable)
            .Step("tap buy anyway", () => ShopWorld.shop.OnDailyOfferBuyButton(1))
            .Equal("nothing paid, nothing claimed", (price - 1, false), () => (ShopWorld.Balance(GameCurrencyType.Soft), SaveManager.IsDailyOfferValidated(1)))
            .Step("exactly the price", () => ShopWorld.SetBalance(GameCurrencyType.Soft, price))
            .Assert("the button is interactable", () => Tile(1).m_BuyButton!.interactable)
            .Step("buy", () => ShopWorld.shop.OnDailyOfferBuyButton(1))
            .Assert("paid and claimed", () => SaveManager.IsDailyOfferValidated(1) && ShopWorld.Balance(GameCurrencyType.Soft) <= price)
            .Step("the free slot's buy button", () => ShopWorld.shop.OnDailyOfferBuyButton(0))
            .Assert("changes nothing", () => !SaveManager.IsDailyOfferValidated(0));
    }

    /// <summary>
    /// Price and currency are fixed because the draw tests vary only the key and the reward type.
    /// </summary>
    static DailyOfferData Offer(string _Key, DailyOfferRewardType _Type) => new() { m_Key = _Key, m_BuyType = DailyOfferBuyType.SC, m_Price = 100, m_RewardType = _Type, m_SCFactor = 1f };

    [Fact]
    public void A_draw_prefers_types_drawn_fewer_than_twice_falls_back_to_the_others_and_finds_nothing_in_an_empty_pool()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        var gems = Offer("Gems", DailyOfferRewardType.SC);
        var keys = Offer("Keys", DailyOfferRewardType.DungeonKeys);
        var counts = new Dictionary<DailyOfferRewardType, int> { [DailyOfferRewardType.SC] = 2 };
        // The draw is random, so it is repeated 20 times. Each round gets a fresh copy of the
        // counts because a draw raises the count of the type it picks; with a shared one, keys
        // would reach two after two rounds and lose their preference.
        for (int i = 0; i < 20; i++) Assert.Same(keys, shop.PickDailyOffer(new List<DailyOfferData> { gems, keys }, new Dictionary<DailyOfferRewardType, int>(counts)));
        // Gems have already been drawn twice, but nothing else is in the pool, so they are taken
        // all the same and their count goes from 2 to 3.
        var only = shop.PickDailyOffer(new List<DailyOfferData> { gems }, counts);
        Assert.Same(gems, only);
        Assert.Equal(3, counts[DailyOfferRewardType.SC]);

        // Keys need both cards and gear: with gear locked only the gems remain, and an empty pool gives nothing.
        Prefs.SetInt("Feature_Gears_Unlock", 0);
        Assert.Same(gems, shop.PickDailyOffer(new List<DailyOfferData> { keys, gems }, new Dictionary<DailyOfferRewardType, int>()));
        // The fallback lifts only the limit of two per type. An offer whose features are locked
        // stays out even when it is the only one.
        Assert.Null(shop.PickDailyOffer(new List<DailyOfferData> { keys }, new Dictionary<DailyOfferRewardType, int>()));
        Assert.Null(shop.PickDailyOffer(new List<DailyOfferData>(), new Dictionary<DailyOfferRewardType, int>()));
    }

    [Fact]
    public void A_slot_whose_pool_yields_nothing_is_left_empty_rather_than_showing_its_old_offer()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 2);
        run.Assert("slot 5 holds an offer", () => SaveManager.GetDailyOffer(5) is { Length: > 0 })
            .Step("its pool empties, and the row is drawn again", () =>
            {
                // Slot 5 draws from this pool, so emptying it leaves that slot alone without a
                // candidate.
                ShopWorld.shop.m_HCTier3DailyOffers.Clear();
                // The saved offer, the active offer and the tile must all go; a saved key left
                // behind would no longer match the row on display. Slot 5 then stays unclaimed, so
                // claiming the other five never completes the row. Slot 0 still reading as claimed
                // shows that no new row was drawn.
                ShopWorld.shop.RerollDailyOffers();
            })
            .Equal("no saved offer, no active offer, no tile", (null, null, null),
                () => (SaveManager.GetDailyOffer(5), ShopWorld.shop.m_ActiveDailyOffers[5]?.m_Key, ShopWorld.panel.GetDailyOffer(5)?.name))
            .Step("claim the other five", () => { for (int s = 0; s < 5; s++) if (ShopWorld.shop.m_ActiveDailyOffers[s] is not null) Claim(s); })
            .Assert("a row with an empty slot is not drawn again by claims", () => SaveManager.IsDailyOfferValidated(0));
    }

    /// <summary>A stored reset moment (relative to now, or a text) and whether the check resets the shop.</summary>
    [Theory]
    [InlineData(null, 0, true)]
    [InlineData("", 0, true)]
    [InlineData("soon", 0, true)]
    [InlineData("at", 0, false)]
    [InlineData("at", -1, true)]
    [InlineData("at", 3600, false)]
    public void The_calendar_check_resets_when_the_moment_has_passed_is_missing_or_does_not_read(string? _Stored, int _Seconds, bool _Resets)
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        // Read once from the test clock, so the offsets are exact. A stored moment equal to now
        // does not reset yet, while one second earlier does.
        var now = shopWorld.clock.now;
        using var log = Log.StartCapture();
        if (_Stored == "at") SaveManager.SetShopDateTime(SaveManager.FormatDate(now.AddSeconds(_Seconds)));
        else if (_Stored is null) Prefs.DeleteKey("Shop_DateTime");
        else SaveManager.SetShopDateTime(_Stored);
        // Any value other than 0 would do: a reset puts the index back to 0, so 2 tells a reset
        // from none.
        SaveManager.SetRVSCIndex(2);
        // Cleared after start-up, so that the flag can only come from the check below.
        shop.m_IsDailyReset = false;

        shop.CheckDailyReset();

        Assert.Equal(_Resets, shop.m_IsDailyReset);
        Assert.Equal(_Resets ? 0 : 2, SaveManager.GetRVSCIndex());
        // A reset sets the next moment to the coming midnight: at 15:20 on 1 May it becomes 00:00
        // on 2 May.
        if (_Resets) Assert.Equal(now.Date.AddDays(1), shop.m_DateTime);
        // Only the text that does not read as a date is logged; a missing moment or one that has
        // passed resets without this message.
        Assert.Equal(_Stored == "soon" ? 1 : 0, log.Count("Can't parse datetime : soon, reset shop here"));
    }

    [Fact]
    public void The_countdown_shows_the_time_to_midnight_without_days_and_End_of_day_once_it_passed()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        shopWorld.clock.now = new DateTime(2026, 5, 1, 21, 59, 30, DateTimeKind.Local);
        shop.m_DateTime = new DateTime(2026, 5, 2, 0, 0, 0, DateTimeKind.Local);
        // From 21:59:30 to midnight is 2 hours and 30 seconds.
        Assert.Equal("Resets in 02:00:30", shop.GetShopTimeText("Resets in {RemTime}"));
        // The clock moved back a day: no reset, and the hours leave out the whole day.
        shopWorld.clock.now = shopWorld.clock.now.AddDays(-1);
        // The time left is now 1 day, 2 hours and 30 seconds, and the text shows the same as
        // before. The check leaves the stored moment alone because it still lies ahead.
        shop.CheckDailyReset();
        Assert.Equal("02:00:30", shop.GetShopTimeText("{RemTime}"));
        // One second past the moment. The reset check is not called here, since it would move the
        // moment to the next midnight and the countdown would start again.
        shopWorld.clock.now = new DateTime(2026, 5, 2, 0, 0, 1, DateTimeKind.Local);
        Assert.Equal("End of day", shop.GetShopTimeText("{RemTime}"));
    }
}
