/*
 * Checks the state, price texts and promo flags that the shop reports for a product id. Each test
 * builds a disposable ShopWorld, sets up the store before shopWorld.Steps() where the start-up has
 * to see it, and then questions ShopWorld.shop. The shop's answers are compared with facts written
 * through SaveManager, SetIAPChanged or AllyManager. The world, the store and the save are reached
 * through static members, so what a test changes on them is shared state and the order of set-up,
 * Steps() and questions matters.
 */
namespace Wendhold.Game.Tests;

public sealed class IAPStateTests
{
    const string NoAds = "com.wendhold.noads", Speed = "com.wendhold.speed", Starter = "com.wendhold.starterpack";
    const string Monthly = "com.wendhold.battlepass", Weekly = "com.wendhold.weeklybattlepass";
    const string HC2 = "com.wendhold.hc2", Joker1 = "com.wendhold.cardjoker1", HeroPack = "com.wendhold.heropack1";
    const string Special6 = "com.wendhold.specialoffer6";

    /// <summary>
    /// A product's state over the shop's chapter, the special chapter, the store's readiness and the first
    /// interstitial: chapter 1 locks the shop, 3 opens it without the special offers, 6 opens both.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, HC2, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, HC2, IAPState.LOADING)]
    [InlineData(6, false, true, Joker1, IAPState.LOADING)]
    [InlineData(6, false, true, HeroPack, IAPState.LOADING)]
    [InlineData(6, false, true, NoAds, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, Starter, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, Speed, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, Weekly, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, Monthly, IAPState.UNAVAILABLE)]
    [InlineData(6, false, true, Special6, IAPState.UNAVAILABLE)]
    [InlineData(6, true, false, NoAds, IAPState.UNAVAILABLE)]
    [InlineData(6, true, true, NoAds, IAPState.BUYABLE)]
    [InlineData(6, true, true, HC2, IAPState.BUYABLE)]
    [InlineData(3, true, true, Monthly, IAPState.UNAVAILABLE)]
    [InlineData(3, true, true, Weekly, IAPState.BUYABLE)]
    [InlineData(6, true, true, Monthly, IAPState.BUYABLE)]
    [InlineData(6, true, true, "com.wendhold.nothing", IAPState.UNAVAILABLE)]
    public void An_offer_state_follows_the_unlocks_the_store_and_the_first_interstitial(int _Chapter, bool _Ready, bool _FSTriggered, string _Product, IAPState _Expected)
    {
        using var shopWorld = new ShopWorld(_Chapter);
        // Set between building the world and Steps(), so that the start-up already meets a store
        // that does not answer.
        ShopWorld.store.never_ready = !_Ready;
        // SetFSTriggered takes no argument, so a false row just leaves the flag unset. That row,
        // chapter 6 with a ready store, expects no ads to be UNAVAILABLE, so the missing
        // interstitial alone holds it back.
        if (_FSTriggered) SaveManager.SetFSTriggered();
        shopWorld.Steps();
        // With the store not ready, a repeatable pack such as HC2 reads LOADING, while passes and
        // one-time offers read UNAVAILABLE. An id outside the catalogue is UNAVAILABLE too and
        // does not throw.
        Assert.Equal(_Expected, ShopWorld.shop.GetIAPState(_Product));
    }

    [Fact]
    public void Bought_facts_decide_the_one_time_offers_and_the_passes_and_a_listed_out_product_is_unavailable()
    {
        using var shopWorld = new ShopWorld();
        // The store becomes ready but does not list HC2, which is why the state expected below is
        // UNAVAILABLE and not LOADING.
        ShopWorld.store.unlisted.Add(HC2);
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        shop.SetIAPChanged(Starter, true);
        shop.SetIAPChanged(Monthly, true);
        // Marked bought in the same way as the two products above, yet it must stay BUYABLE,
        // because a crystal pack can be bought again.
        shop.SetIAPChanged("com.wendhold.hc3", true);
        Assert.Equal((IAPState.BOUGHT, IAPState.BOUGHT, IAPState.BUYABLE, IAPState.UNAVAILABLE),
            (shop.GetIAPState(Starter), shop.GetIAPState(Monthly), shop.GetIAPState("com.wendhold.hc3"), shop.GetIAPState(HC2)));
    }

    [Fact]
    public void Special_offers_are_there_only_in_their_slots_and_read_bought_until_the_next_draw()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        // Fixes slots 0 and 1, so that Special6 is in a slot and specialoffer5 in neither,
        // whatever they held before.
        SaveManager.SetSpecialOffer(0, Special6);
        SaveManager.SetSpecialOffer(1, "");
        Assert.Equal(IAPState.BUYABLE, shop.GetIAPState(Special6));
        Assert.Equal(IAPState.UNAVAILABLE, shop.GetIAPState("com.wendhold.specialoffer5"));
        shop.SetIAPChanged(Special6, true);
        Assert.Equal(IAPState.BOUGHT, shop.GetIAPState(Special6));
        // The check after the draw reads the bought fact in the save and not the state, which
        // would also depend on which offers the draw put in the slots.
        shop.RerollSpecialOffers();
        Assert.False(SaveManager.IsIAPBought(Special6));
    }

    [Fact]
    public void An_unlock_hero_offer_turns_unavailable_when_its_hero_is_unlocked_by_other_means()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        var heard = new List<string>();
        // Kept in a variable so that the finally block removes the same delegate. The event is
        // static, and a listener left on it would outlive the test.
        ShopManager.OnIAPChanged listen = heard.Add;
        ShopManager.onIAPChanged += listen;
        try
        {
            // Roll has to come before GetAllyData, which otherwise has no chosen hero to return;
            // the slot is then set by hand so the offer is on sale.
            IAPSpecialOfferUnlockHeroLowLevel.Roll();
            SaveManager.SetSpecialOffer(0, IAPSpecialOfferUnlockHeroLowLevel.c_ProductId);
            var hero = IAPSpecialOfferUnlockHeroLowLevel.GetAllyData()!;
            Assert.Equal(IAPState.BUYABLE, shop.GetIAPState(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId));
            // Unlocks the hero without a purchase, so the offer goes from BUYABLE to UNAVAILABLE,
            // not to BOUGHT. The change event must carry the offer's id, and the popup must refuse
            // to open.
            AllyManager.Instance!.UnlockAlly(hero);
            Assert.Equal(IAPState.UNAVAILABLE, shop.GetIAPState(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId));
            Assert.Contains(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId, heard);
            Assert.False(shop.ShowIAPPopup(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId));
        }
        finally { ShopManager.onIAPChanged -= listen; }
    }

    /// <summary>The price texts as the store lists them: dollars and euros keep the reference price, yen compute it.</summary>
    [Theory]
    [InlineData("US", Starter, "$1.99", "19.99", "-90%")]
    [InlineData("DE", Starter, "1,99 €", "19.99", "-90%")]
    [InlineData("JP", Starter, "¥300", "3000", "-90%")]
    [InlineData("JP", NoAds, "¥1,100", "1571", "-30%")]
    [InlineData("US", HC2, "$4.99", "5.99", "-10%")]
    [InlineData("DE", "com.wendhold.hc6", "109,99 €", "199.99", "-50%")]
    public void Prices_come_from_the_storefront_and_the_old_price_in_yen_is_the_local_price_before_the_discount(string _Storefront, string _Product, string _Price, string _Old, string _Promo)
    {
        using var shopWorld = new ShopWorld();
        ShopWorld.store.storefront = _Storefront;
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        // In yen the old price is the local price divided by what the discount leaves: 300 / 0.1 =
        // 3000, and 1100 / 0.7 = 1571.4, shown as 1571. In dollars the same sum would give 19.90
        // for the starter pack, so the expected 19.99 shows that the reference price is used.
        Assert.Equal((_Price, _Old, _Promo), (shop.GetPriceText(_Product), shop.GetOldPriceText(_Product), shop.GetPromoText(_Product)));
    }

    [Fact]
    public void Before_the_store_lists_a_product_its_price_is_the_default_one_and_an_unknown_product_has_none()
    {
        using var shopWorld = new ShopWorld();
        // Keeps the store from listing anything, so the prices below come from the game's own
        // defaults, which put the dollar sign after the number.
        ShopWorld.store.never_ready = true;
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        Assert.Equal(("6.99$", "9.99", true), (shop.GetPriceText(NoAds), shop.GetOldPriceText(NoAds), shop.HasPromo(NoAds)));
        // An unknown id yields neutral values in place of an exception. The cast gives the null a
        // type, which the tuple needs for its element type to be inferred.
        Assert.Equal(("0$", "", false, "", (string?)null), (shop.GetPriceText("com.wendhold.nothing"), shop.GetUSOldPriceText("com.wendhold.nothing"),
            shop.HasPromo("com.wendhold.nothing"), shop.GetRewardText("com.wendhold.nothing", "Title"), shop.GetRewardIcon("com.wendhold.nothing", "Title")));
        // A known product can also lack a promo, so HasPromo is not just a test of whether the id
        // exists.
        Assert.False(shop.HasPromo(Speed));
    }
}
