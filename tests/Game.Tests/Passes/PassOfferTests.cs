/*
 * Checks when ShopManager agrees to show an offer popup and how PopupManager orders offers among
 * other popups. The first test prepares the save, asks for one product and compares the returned
 * value with the popup state. The second registers an announcement and two offers at once, then
 * closes them one by one to see the next appear. Both offers use the same IAPPopup, so the product
 * id on its offer UI tells which one is showing.
 */
namespace Wendhold.Game.Tests;

/// <summary>The shop's offer popups as the passes use them: which products may be offered, and the popup queue.</summary>
public class PassOfferTests
{
    /// <summary>
    /// The monthly pass is refused at saved chapter 3 and accepted at 4. The weekly pass needs its
    /// unlock as well: at chapter 5 the flag alone changes the answer. An unknown product is
    /// refused even after the first interstitial.
    /// </summary>
    [Theory]
    // product, saved chapter, weekly pass shown, first interstitial seen -> queued
    [InlineData("com.wendhold.battlepass", 3, false, false, false)]
    [InlineData("com.wendhold.battlepass", 4, false, false, true)]
    [InlineData("com.wendhold.weeklybattlepass", 5, false, false, false)]
    [InlineData("com.wendhold.weeklybattlepass", 5, true, false, true)]
    [InlineData("com.wendhold.noads", 5, false, false, false)]
    [InlineData("com.wendhold.specialoffer3", 5, false, false, false)]
    [InlineData("com.wendhold.unknown", 5, false, true, false)]
    public void An_offer_popup_is_queued_only_for_a_product_that_may_be_offered_and_has_a_popup(string _Product, int _Chapter, bool _WeeklyShown, bool _FSTriggered, bool _Queued)
    {
        // The callback runs after the chapter is saved and before the scene loads, so the scene
        // starts with these flags already set.
        using var w = new PassWorld(_Chapter, () =>
        {
            if (_WeeklyShown) SaveManager.UnlockBattlePass("Weekly");
            if (_FSTriggered) SaveManager.SetFSTriggered();
        });
        Assert.Equal(_Queued, ShopManager.Instance!.ShowIAPPopup(_Product));
        Assert.Equal(_Queued, PopupManager.Instance!.IsDisplayingPopup());
        Assert.Equal(_Queued, IAPPopup.Instance!.IsVisible());
        if (_Queued) Assert.Equal(_Product, IAPPopup.Instance.m_OfferUI!.m_ProductId);
    }

    [Fact]
    public void An_offer_waits_its_turn_in_the_popup_queue_and_the_queue_moves_on_when_it_closes()
    {
        // The unlock makes the weekly offer acceptable; without it only the monthly one would join
        // the queue.
        using var w = new PassWorld(_Before: () => SaveManager.UnlockBattlePass("Weekly"));
        var popups = PopupManager.Instance!;
        var events = new List<(PopupType, bool, bool)>();
        PopupManager.OnPopupDisplay record = (t, d, l) => events.Add((t, d, l));
        // The event is static and outlives this test's world, so the handler is removed in the
        // finally block even when a step fails.
        PopupManager.onPopupDisplay += record;
        try
        {
            w.run.Step("an announcement, then both pass offers", () =>
                {
                    // All three are registered in one step, so the order of these calls is the
                    // order in which the popups must appear.
                    popups.RegisterNewXPLevelPopup("New Level!", "Level 2");
                    ShopManager.Instance!.ShowIAPPopup(BattlePassManager.c_MonthlyProductId);
                    ShopManager.Instance.ShowIAPPopup(BattlePassManager.c_WeeklyProductId);
                })
                .Equal("the announcement first", (true, false), () => (InfoPopup.Instance!.IsVisible(), IAPPopup.Instance!.IsVisible()))
                .Step("close it", () => InfoPopup.Instance!.Hide())
                .Until("the monthly offer follows", () => IAPPopup.Instance!.IsVisible(), 60)
                .Equal("for its product", BattlePassManager.c_MonthlyProductId, () => IAPPopup.Instance!.m_OfferUI!.m_ProductId)
                .Step("close it", () => IAPPopup.Instance!.OnCloseButton())
                .Until("the weekly offer follows in the same popup", () => IAPPopup.Instance!.IsVisible(), 60)
                .Equal("for its product", BattlePassManager.c_WeeklyProductId, () => IAPPopup.Instance!.m_OfferUI!.m_ProductId)
                .Step("close it", () => IAPPopup.Instance!.OnCloseButton())
                .Until("the queue runs dry", () => !popups.IsDisplayingPopup(), 60)
                .Equal("and says so last", (PopupType.IAP, false, true), () => events[^1]);
        }
        finally { PopupManager.onPopupDisplay -= record; }
    }
}
