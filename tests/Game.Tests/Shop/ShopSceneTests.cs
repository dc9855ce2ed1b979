/*
 * Plays whole purchases and shop visits through the running scene. The buying tests switch on the
 * store's dialogs, wait for an offer, tap its Buy, answer the sheet and then compare balances,
 * receipts and views; the layout tests open the shop by its tab or by the crystals shortcut and
 * look at sections and positions. Each step runs as it is chained, so a later expectation sees
 * what the earlier steps did. Store settings and saved progress must be in place before Steps
 * starts the scene, and the helpers look views up at the moment they are called.
 */
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game.Tests;

/// <summary>Buying as a player does: the pointer on the offers' buttons and on the store's test-purchase sheet.</summary>
public sealed class ShopSceneTests
{
    const string Starter = "com.wendhold.starterpack";
    const string Joker1 = "com.wendhold.cardjoker1";

    /// <summary>
    /// Visible alone is not enough: the view's group must also have reached full alpha, so waiting
    /// on this lasts until a fade-in is over. A missing view or a missing group counts as not
    /// shown, which lets a wait begin before the view exists.
    /// </summary>
    static bool Shown<T>(View<T>? _View) where T : View<T> => _View is not null && _View.IsVisible() && _View.m_Group is { alpha: >= 1f };

    /// <summary>
    /// Gives null for a missing behaviour instead of throwing, so a step can name a target that may
    /// not be there yet.
    /// </summary>
    static RectTransform? RectOf(Behaviour? _Behaviour) => _Behaviour is null ? null : _Behaviour.GetComponent<RectTransform>();
    static RectTransform? RectOf(GameObject? _Object) => _Object?.GetComponent<RectTransform>();

    /// <summary>
    /// Null means that no question is open. The tests use that both to wait for the sheet and to
    /// prove that it has gone after an answer.
    /// </summary>
    static PurchaseDialog? Sheet() => StandInStore.instance.dialog;

    /// <summary>
    /// Counts saved keys by their prefix, whatever the product, so a second receipt for the same
    /// purchase or a stray one for another raises the number.
    /// </summary>
    static int Receipts() => Prefs.store!.keys.Count(k => k.StartsWith("IAPReceipt_", StringComparison.Ordinal));

    /// <summary>The offer popup's close button (the round button over its top right corner).</summary>
    static RectTransform? PopupClose() => IAPPopup.Instance!.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name == "Close")?.GetComponent<RectTransform>();

    /// <summary>
    /// The balance and the receipts are compared twice, at the grant and 30 frames later, because a
    /// purchase delivered a second time would show up as more tokens or another receipt. The price
    /// is read both on the offer and on the sheet, so the two have to agree.
    /// </summary>
    [Fact]
    public void The_days_starter_pack_bought_from_its_popup_through_the_sheet_is_granted_once_with_its_reward_screen()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        // Makes a purchase stop at the test-purchase sheet, which the steps then have to answer.
        StandInStore.s_Dialogs = true;
        var run = shopWorld.Steps(frames: 3);
        // The offer UI may still be null while the popup comes up, hence the null-conditional read
        // inside the wait; the steps after it may rely on the offer being there. The later check
        // on the battle panel's button accepts a missing button as well as an inactive one.
        run.Until("the day's first offer is on screen", () => Shown(IAPPopup.Instance) && IAPPopup.Instance!.m_OfferUI?.m_ProductId == Starter, 60)
            .Equal("at its price, nothing bought yet", ("$1.99", 0), () => (IAPPopup.Instance!.m_OfferUI!.m_PriceText!.text, ShopWorld.Balance(GameCurrencyType.HeroToken)))
            .Tap("tap its Buy", () => RectOf(IAPPopup.Instance!.m_OfferUI!.m_BuyButton))
            .Until("the test-purchase sheet asks", () => Sheet() is not null, 10)
            .Equal("for the starter pack at its price", ("$1.99", false), () => (Sheet()!.m_PriceText!.text, SaveManager.IsIAPBought(Starter)))
            .Tap("tap the sheet's Buy", () => RectOf(Sheet()!.m_BuyButton))
            .Until("granted", () => SaveManager.IsIAPBought(Starter), 30)
            .Equal("its hero tokens, one receipt, the sheet gone", (IAPStarterPack.c_HeroTokenCount, 1, false),
                () => (ShopWorld.Balance(GameCurrencyType.HeroToken), Receipts(), Sheet() is not null))
            .Assert("the player's own purchase plays the reward screen", () => RewardView.Instance!.IsVisible())
            .Until("the offer popup closed itself", () => !IAPPopup.Instance!.IsVisible(), 30)
            .Assert("the battle panel's starter-pack button is gone", () => PreparationView.Instance!.m_CombatPanel!.m_RightOffers![1] is not { activeSelf: true })
            .Frames("later frames", 30)
            .Equal("granted once", (IAPStarterPack.c_HeroTokenCount, 1), () => (ShopWorld.Balance(GameCurrencyType.HeroToken), Receipts()));
    }

    /// <summary>
    /// Cancel comes first to show that it leaves nothing behind: zero jokers, zero receipts and no
    /// sheet, after which the same button must be able to ask again. The end differs from the
    /// starter pack's: this offer stays active and buyable after the purchase.
    /// </summary>
    [Fact]
    public void A_card_joker_pack_bought_on_the_shop_tab_cancelled_once_then_bought()
    {
        using var shopWorld = new ShopWorld(_Chapter: 3);
        StandInStore.s_Dialogs = true;
        var run = shopWorld.Steps(frames: 3);
        // Looked up on each call, so the assertions read the pack as it is then. First throws if
        // no pack carries the product id.
        IAPOfferUI Pack() => ShopWorld.panel.m_PackUIs.First(p => p.m_ProductId == Joker1);
        int Jokers() => ShopWorld.Balance(GameCurrencyType.CardJoker);
        // The day's offer comes up by itself at the start and is closed before the tab is tapped.
        // Once the panel is open, two more frames let its layout settle, so that the tap on the
        // pack aims at its final place.
        run.Until("the day's first offer is on screen", () => Shown(IAPPopup.Instance), 60)
            .Tap("close it", PopupClose)
            .Until("it is gone", () => !IAPPopup.Instance!.IsVisible(), 30)
            .Tap("tap the Shop tab", () => RectOf(PreparationView.Instance!.m_ShopButton))
            .Until("the shop is open", () => PreparationView.Instance!.GetCurrentPanel() == PreparationView.Panel.SHOP && ShopWorld.panel.gameObject.activeInHierarchy, 30)
            .Frames("its layout settles", 2)
            .Equal("the smallest joker pack at its price", ("$4.99", true), () => (Pack().m_PriceText!.text, Pack().m_BuyButton!.interactable))
            .Tap("tap its Buy", () => RectOf(Pack().m_BuyButton))
            .Until("the sheet asks", () => Sheet() is not null, 10)
            .Tap("Cancel", () => RectOf(Sheet()!.m_CancelButton))
            .Frames("the answer", 3)
            .Equal("nothing granted, no receipt", (0, 0, false), () => (Jokers(), Receipts(), Sheet() is not null))
            .Tap("tap its Buy again", () => RectOf(Pack().m_BuyButton))
            .Until("the sheet asks again", () => Sheet() is not null, 10)
            .Tap("the sheet's Buy", () => RectOf(Sheet()!.m_BuyButton))
            .Until("granted", () => Jokers() > 0, 30)
            .Equal("25 jokers with the reward screen, one receipt", (25, true, 1), () => (Jokers(), RewardView.Instance!.IsVisible(), Receipts()))
            .Assert("a repeatable pack stays on sale", () => Pack().gameObject.activeSelf && Pack().m_BuyButton!.interactable);
    }

    [Fact]
    public void The_monthly_pass_premium_is_bought_through_the_store_from_Get_Premium()
    {
        // No start-up offers: the tutorial as a whole is not done.
        using var world = new GameWorld();
        // Set on a plain GameWorld because ShopWorld would also mark the tutorial done and unlock
        // every feature, and with the tutorial done the day's offer would open as well.
        SaveManager.SetChapter(5);
        StandInStore.s_Dialogs = true;
        var run = world.Steps(frames: 3);
        // The popup that shows here comes from Get Premium, so its product id is checked before
        // buying. Ownership and the popup's closing are waited for separately, each with its own
        // limit of 30, as they need not fall in the same frame.
        run.Step("open the monthly pass", () => BattlePassManager.Instance!.ShowBattlePassView("main_menu"))
            .Until("it is up", () => Shown(BattlePassView.Instance), 60)
            .Tap("tap Get Premium", () => RectOf(BattlePassView.Instance!.m_UpgradeButton))
            .Until("its offer shows", () => Shown(IAPPopup.Instance), 60)
            .Equal("for the monthly product, buyable at its price", (BattlePassManager.c_MonthlyProductId, "$14.99", true),
                () => (IAPPopup.Instance!.m_OfferUI!.m_ProductId, IAPPopup.Instance.m_OfferUI.m_PriceText!.text, IAPPopup.Instance.m_OfferUI.m_BuyButton!.interactable))
            .Tap("tap its Buy", () => RectOf(IAPPopup.Instance!.m_OfferUI!.m_BuyButton))
            .Until("the sheet asks", () => Sheet() is not null, 10)
            .Tap("the sheet's Buy", () => RectOf(Sheet()!.m_BuyButton))
            .Until("the premium is owned", BattlePassManager.IsMonthlyPremiumOwned, 30)
            .Until("the offer closed itself", () => !IAPPopup.Instance!.IsVisible(), 30)
            .Equal("Get Premium gone, the premium sides open, the pass card shown", (false, BattlePassRewardUI.State.UNCLAIMABLE, true),
                () => (BattlePassView.Instance!.m_UpgradeButton!.activeSelf, BattlePassView.Instance.GetLevelUI(0)!.m_PremiumRewardUI!.m_State, RewardView.Instance!.IsVisible()));
    }

    /// <summary>
    /// Guards the order of layout and scrolling: the special offers vanish in the very opening that
    /// the shortcut triggers, so an aim taken from the layout with them still in it would miss the
    /// title.
    /// </summary>
    [Fact]
    public void The_hard_currency_shortcut_lands_on_its_title_when_offers_hide_themselves_as_the_shop_opens()
    {
        // The special offers wait for a store that never lists them: they hide as the shop first opens.
        using var shopWorld = new ShopWorld();
        // Must precede Steps, so that the store already lists nothing while the scene's first
        // frames run.
        ShopWorld.store.never_ready = true;
        var run = shopWorld.Steps(frames: 3);
        // This getter builds the sections while the shop is still closed, which is why the special
        // offers can be counted before the shortcut opens it.
        var panel = ShopWorld.panel;
        // The count matters for the later check that the offers hid, since All is also true for an
        // empty list. The title's target is the view's top edge plus 75: with a view starting at y
        // 200 it would be 275, within 0.5.
        run.Assert("two special offers were drawn", () => panel.m_SpecialOfferUIs.Count == 2)
            .Step("the shortcut", () => ShopWorld.shop.GoToHCShop())
            .Frames("the focus and a layout", 3)
            .Assert("the special offers hid", () => panel.m_SpecialOfferUIs.All(u => !u.gameObject.activeSelf))
            .Near("the crystals title sits 75 below the top of the view", panel.m_MainContainer!.parentRect!.rect.y + 75f, () => panel.m_HardCurrencyTitle!.rect.y, 0.5);
    }

    [Fact]
    public void The_shop_builds_its_sections_when_its_tab_first_opens_and_the_shortcut_to_crystals_builds_them_too()
    {
        using var shopWorld = new ShopWorld();
        var run = shopWorld.Steps(frames: 3);
        var menu = PreparationView.Instance!;
        // Read from the menu and not through ShopWorld.panel, whose getter would build the content
        // and spoil the check that the start-up builds none.
        var panel = menu.m_ShopPanel!;
        // The dot has to show before any section exists, so it cannot depend on the offer's UI.
        // Opening the shop a second time must leave the counts as they were; sections built again
        // on top of the old ones would double them.
        run.Equal("the start-up builds no section", (false, true), () => (panel.contentBuilt, panel.m_MainContainer is null))
            .Equal("the tab's dot shows the free gems all the same", true, () => menu.m_ShopButton!.m_NotifContainer!.activeSelf)
            .Step("open the shop", () => menu.OnShopButton())
            .Frames("it lays out", 2)
            .Equal("its sections filled as the start-up fills them: two special offers, the gems, the day's offers",
                (true, 2, RVSC.c_OfferCount, Constants.c_ShopDailyOfferCount),
                () => (panel.contentBuilt, panel.m_SpecialOfferUIs.Count, panel.m_SCOfferUIs.Count, panel.m_DailyOfferUIs.Count))
            .Equal("the free gems offer shows it is free", true, () => panel.GetSCOfferUI(0) is SCOfferUI_RV { m_FreeButton.gameObject.activeSelf: true })
            .Step("back to battle and to the shop again", () => { menu.OnCombatButton(); menu.OnShopButton(); })
            .Equal("the same sections", (2, Constants.c_ShopDailyOfferCount), () => (panel.m_SpecialOfferUIs.Count, panel.m_DailyOfferUIs.Count));

        // In the next scene the panel waits again; the shortcut to crystals builds it before it aims at the title.
        shopWorld.Restart(frames: 3)
            .Equal("a new scene's panel has no section", false, () => PreparationView.Instance!.m_ShopPanel!.contentBuilt)
            .Step("the shortcut", () => ShopWorld.shop.GoToHCShop())
            .Frames("the focus and a layout", 3)
            .Assert("the crystals title sits 75 below the top of the view", () =>
            {
                // Fetched again from the current menu, because the panel variable above still
                // refers to the panel of the scene before the restart.
                var p = PreparationView.Instance!.m_ShopPanel!;
                return MathF.Abs(p.m_MainContainer!.parentRect!.rect.y + 75f - p.m_HardCurrencyTitle!.rect.y) < 0.5f;
            });
    }
}
