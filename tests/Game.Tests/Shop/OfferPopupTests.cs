/*
 * Checks which offer popups are queued at start-up, after a level and on request, and how an open
 * popup behaves when it is closed, bought from or left for a trial. TriggerPopups fills
 * PopupManager's queue, and IAPPopup shows the entry at its head. The tests read the queue through
 * Queued() and the screen through IAPPopup.Instance. Facts that steer the start-up are saved
 * before shopWorld.Steps(); a test that triggers the popups again by hand first has to undo what
 * the start-up left behind.
 */
namespace Wendhold.Game.Tests;

/// <summary>The offer popups the menu's start-up queues, and the offer popup itself.</summary>
public sealed class OfferPopupTests
{
    /// <summary>The products of the offer popups queued, the one on display first.</summary>
    static List<string> Queued()
    {
        // The queue may not exist yet, which counts as empty. Popups of other kinds are skipped,
        // so an empty result means that no offer is queued, not that the queue itself is empty.
        var queue = PopupManager.Instance!.m_PendingPopups;
        return queue is null ? new List<string>() : queue.OfType<PopupManager.PendingIAPPopup>().Select(p => p.m_ProductId).ToList();
    }

    [Fact]
    public void The_first_launch_of_a_day_offers_the_starter_pack_and_both_passes_and_no_more()
    {
        using var shopWorld = new ShopWorld();
        // Saved before Steps(), so that the start-up finds the weekly pass unlocked when it
        // chooses its offers.
        SaveManager.UnlockBattlePass(BattlePassManager.c_WeeklyKey);
        // The capture has to begin before the start-up, since the line counted below is written
        // during it.
        using var log = Wendhold.Engine.Log.StartCapture();
        var run = shopWorld.Steps();
        // A popup on display stays in the queue until it is closed. That is why three are counted
        // while the first is on screen, and two once the weekly pass has taken its place.
        run.Equal("three popups, in their order", new[] { "com.wendhold.starterpack", "com.wendhold.weeklybattlepass", "com.wendhold.battlepass" }, Queued)
            .Assert("the first is on screen", () => IAPPopup.Instance!.IsVisible() && IAPPopup.Instance.m_OfferUI!.m_ProductId == "com.wendhold.starterpack")
            .Assert("the log says why", () => log.Count("TriggerPopups - First daily launch") == 1)
            .Frames("it fades in", 20)
            .Step("close it", () => IAPPopup.Instance!.OnCloseButton())
            .Until("after the gap the weekly pass's offer is on screen", () => IAPPopup.Instance!.IsVisible() && IAPPopup.Instance.m_OfferUI?.m_ProductId == "com.wendhold.weeklybattlepass", 40)
            .Equal("two left in the queue", 2, () => Queued().Count);
    }

    [Fact]
    public void A_later_launch_puts_the_special_offers_first_and_still_stops_at_three()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        SaveManager.SetSpecialOffer(0, IAPSpecialOfferCardJoker.c_ProductId);
        SaveManager.SetSpecialOffer(1, IAPSpecialOfferHeroTokenAndCards.c_ProductId);
        // Gives the token and card offer its hero, without which it would have nothing to present.
        IAPSpecialOfferHeroTokenAndCards.Roll();
        // From here to the display flag, clears what the first start-up left: queued popups, the
        // open one, the daily-reset flag and the once-a-scene flag. Leaving any of these set could
        // hold the offers back or choose the first launch's list again.
        PopupManager.Instance!.ClearPopups();
        IAPPopup.Instance!.Hide();
        shop.m_IsDailyReset = false;
        shop.m_PopupsTriggered = false;
        PopupManager.Instance.m_IsDisplayingPopup = false;
        shop.TriggerPopups();
        // The two slots take the first two places in slot order, which leaves one of the three for
        // the starter pack.
        Assert.Equal(new[] { IAPSpecialOfferCardJoker.c_ProductId, IAPSpecialOfferHeroTokenAndCards.c_ProductId, "com.wendhold.starterpack" }, Queued());
        // Considered once a scene.
        shop.TriggerPopups();
        Assert.Equal(3, Queued().Count);
    }

    [Fact]
    public void A_popup_already_on_screen_holds_back_every_start_up_offer()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        var popups = PopupManager.Instance!;
        popups.ClearPopups();
        shop.m_PopupsTriggered = false;
        // Registers a popup that is not an offer. Queued() does not list it, so the empty result
        // below means that no offer was added behind it.
        popups.RegisterNewXPLevelPopup("New Level!", "Level 7");
        shop.TriggerPopups();
        Assert.Empty(Queued());
    }

    /// <summary>A level just ended: won on an odd chapter index offers no ads, on an even one the speed; lost, the hero pack of the playing hero's tier.</summary>
    [Theory]
    [InlineData(5, true, 0, "com.wendhold.noads")]
    [InlineData(6, true, 0, "com.wendhold.speed")]
    [InlineData(6, false, 2, "com.wendhold.heropack1")]
    [InlineData(6, false, 9, "com.wendhold.heropack3")]
    public void After_a_level_one_popup_fits_how_it_ended_and_the_flags_are_cleared(int _Chapter, bool _Won, int _HeroLevel, string _Product)
    {
        using var shopWorld = new ShopWorld(_Chapter);
        // No ads may be offered only after an interstitial, so the row that expects it needs this
        // flag; the other rows are not affected.
        SaveManager.SetFSTriggered();
        SaveManager.SetLevelReload(true);
        SaveManager.SetLevelReloadWin(_Won);
        // With the shop's date two hours ahead of the test's clock, the launch does not count as
        // the first of a day, and the one after-level offer is queued in place of that launch's
        // list.
        SaveManager.SetShopDateTime(SaveManager.FormatDate(shopWorld.clock.now.AddHours(2)));
        var firstHero = ContentDatabase.Current!.GetAll<AllyData>().First(a => a.m_UnlockAtStart);
        // Written to the save under the hero's key before the start-up, so that the hero is loaded
        // at this level. Level 2 is tier 0 and gives heropack1; level 9 is tier 2 and gives
        // heropack3.
        SaveManager.SetShardableLevel(firstHero.m_Key, _HeroLevel);
        shopWorld.Steps();
        Assert.Equal(new[] { _Product }, Queued());
        // Both flags have to be gone, or the next start-up would again treat a level as just
        // ended.
        Assert.False(SaveManager.IsLevelReload() || SaveManager.IsLevelReloadWin());
    }

    [Fact]
    public void No_ads_is_never_offered_before_the_first_interstitial_and_nothing_bought_is_offered_again()
    {
        using var shopWorld = new ShopWorld();
        shopWorld.Steps();
        var shop = ShopWorld.shop;
        // The same call is made three times, and only the facts between the calls change: refused
        // before the interstitial, shown after it, refused again once bought.
        Assert.False(shop.ShowIAPPopup("com.wendhold.noads"));
        SaveManager.SetFSTriggered();
        Assert.True(shop.ShowIAPPopup("com.wendhold.noads"));
        shop.SetIAPChanged("com.wendhold.noads", true);
        Assert.False(shop.ShowIAPPopup("com.wendhold.noads"));
        // Refused although the test has not bought it: a crystal pack is no offer with a popup of
        // its own.
        Assert.False(shop.ShowIAPPopup("com.wendhold.hc1"));
    }

    [Fact]
    public void An_offer_bought_while_its_popup_is_open_closes_the_popup()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        var run = shopWorld.Steps();
        // Buys through the popup's own button, so the closing has to follow from the purchase and
        // not from a call to Hide. The store answers some frames later, hence the wait. The last
        // pattern accepts a button that is missing as well as one that is inactive.
        run.Step("open the starter pack's popup from its button", () => ShopWorld.shop.OnIAPPopupButton("com.wendhold.starterpack"))
            .Frames("it starts and fades in", 20)
            .Assert("it shows the offer with its price", () => IAPPopup.Instance!.IsVisible() && IAPPopup.Instance.m_OfferUI!.m_PriceText!.text == "$1.99")
            .Step("buy it", () => IAPPopup.Instance!.m_OfferUI!.OnBuyButton())
            .Until("the popup closed itself", () => !IAPPopup.Instance!.IsVisible(), 10)
            .Assert("granted", () => SaveManager.IsIAPBought("com.wendhold.starterpack"))
            .Assert("the battle panel's button is gone", () => PreparationView.Instance!.m_CombatPanel!.m_RightOffers![1] is not { activeSelf: true });
    }

    [Fact]
    public void The_try_button_of_an_offer_without_a_hero_does_nothing_and_with_one_plays_the_trial()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps();
        // The button stands on an object of its own, outside the popup, so its offer type has to
        // be set by hand.
        var trial = new Wendhold.Engine.GameObject("Try").AddComponent<IAPHeroTryUI>();
        trial.m_OfferType = IAPHeroTryUI.OfferType.UNLOCK_LOW_LEVEL;
        run.Step("open an offer popup", () => ShopWorld.shop.OnIAPPopupButton("com.wendhold.starterpack"))
            .Frames("it fades in", 20)
            .Step("try with no rolled hero", () =>
            {
                // Overwrites the hero saved for the offer, so that the first try finds none,
                // whatever was rolled before.
                SaveManager.SetSpecialOfferValue(IAPSpecialOfferUnlockHeroLowLevel.c_ProductId, HeroSpecialOffer.c_AllyValue, "");
                trial.OnTryButton();
            })
            .Assert("the popup stays, no level starts", () => IAPPopup.Instance!.IsVisible() && FSMManager.Instance!.CurrentPhase == GamePhase.PREPARATION)
            .Step("roll a hero and try", () =>
            {
                // Stores a new hero for the same offer. The last check compares the selected ally
                // with that hero, so the trial has to use the rolled one and not the hero played
                // before.
                IAPSpecialOfferUnlockHeroLowLevel.Roll();
                trial.OnTryButton();
            })
            .Assert("the popup closes", () => !IAPPopup.Instance!.IsVisible())
            .Until("the trial plays with that hero", () => GameManager.Instance!.GetGameMode() is GameMode_Try
                && AllyManager.Instance!.GetSelectedAlly() == IAPSpecialOfferUnlockHeroLowLevel.GetAllyData(), 30);
    }
}
