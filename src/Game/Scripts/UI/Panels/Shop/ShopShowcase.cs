using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The menu showcase's shop: a save far enough on for every section (chapter 6, every feature open, the tutorial
/// done, some gems and crystals), then the shop tab at its top, at its daily offers, at its hard-currency section or
/// at its gems, an offer popup, a hero offer's popup or the store's test-purchase sheet.
/// </summary>
public static class ShopShowcase
{
    public static readonly string[] c_ShowNames = { "shop", "shop-daily", "shop-hc", "shop-gems", "offer", "offer-hero", "purchase" };

    public static bool IsShopShow(string _Show) => Array.IndexOf(c_ShowNames, _Show) >= 0;

    /// <summary>
    /// As the program starts, before the store does: unless the data folder has store settings of its own (to show the
    /// waiting look, say), the store of a shop show lists its products at once, so the first frames show the prices.
    /// </summary>
    public static void PrepareStore(string _Show)
    {
        if (!IsShopShow(_Show) || Prefs.directory is not { } folder || File.Exists(Path.Combine(folder, StoreSettings.c_FileName))) return;
        StandInStore.s_Settings = new StoreSettings { ready_seconds = 0f };
    }

    /// <summary>Before the scene is built: the save the shop shows.</summary>
    public static void Prepare(string _Show)
    {
        if (!IsShopShow(_Show)) return;
        SaveManager.SetChapter(6);
        SaveManager.SetTutoDone();
        foreach (var feature in Enum.GetValues<XPFeatureType>()) SaveManager.UnlockFeature(feature.ToString());
        SaveManager.SetCurrency(CurrencyManager.GetSaveKey(GameCurrencyType.Soft), 640);
        SaveManager.SetCurrency(CurrencyManager.GetSaveKey(GameCurrencyType.Hard), 180);
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>Once the menu is up.</summary>
    public static void Show(string _Show, PreparationView? _Menu)
    {
        var shop = ShopManager.Instance;
        if (shop is null) return;
        // A purchase can only be asked for once the store lists its products; everything else shows at once, with the
        // waiting look of the offers while a slow store (from the settings file) lists nothing yet.
        if (_Show == "purchase" && !ShopManager.IsCatalogueReady())
        {
            var waiter = new GameObject("ShopShowcaseWaiter").AddComponent<ShowWhenStoreReady>();
            waiter.m_Show = _Show;
            waiter.m_Menu = _Menu;
            return;
        }
        // The day's first offers the menu queued are put away: the show is of what was asked for.
        PopupManager.InstanceIfAny?.ClearPopups();
        if (IAPPopup.InstanceIfAny is { } offers && offers.IsVisible()) offers.Hide();
        // The sections exist once the panel has shown; the cases below aim at them before they open it.
        _Menu?.m_ShopPanel?.EnsureContent();
        switch (_Show)
        {
            case "shop": _Menu?.ChangePanel(PreparationView.Panel.SHOP); break;
            case "shop-daily": OpenShopAt(_Menu, _Menu?.m_ShopPanel?.m_DailyOfferTitle?.GetComponent<RectTransform>(), ShopManager.c_HCFocusOffset); break;
            case "shop-hc": shop.GoToHCShop(); break;
            case "shop-gems":
                // The last section at the bottom of the view.
                var panel = _Menu?.m_ShopPanel;
                float view = panel?.m_MainContainer?.parentRect?.rect.height ?? 0f;
                OpenShopAt(_Menu, panel?.m_SoftCurrencyContainer, -(view - SCOfferUI.c_Height - 60f));
                break;
            case "offer": shop.OnIAPPopupButton(IAPStarterPack.c_ProductId); break;
            case "offer-hero":
                IAPSpecialOfferUnlockHeroHighLevel.Roll();
                shop.OnIAPPopupButton(IAPSpecialOfferUnlockHeroHighLevel.c_ProductId);
                break;
            case "purchase":
                StandInStore.s_Dialogs = true;
                _Menu?.ChangePanel(PreparationView.Panel.SHOP);
                shop.BuyProduct(IAPHardCurrency.c_ProductIds[2]);
                break;
        }
    }

    /// <summary>Opens the shop tab scrolled so that a target sits at an offset below the top of its view.</summary>
    static void OpenShopAt(PreparationView? _Menu, RectTransform? _Target, float _YOffset)
    {
        _Menu?.m_ShopPanel?.Focus(_Target, _YOffset);
        _Menu?.ChangePanel(PreparationView.Panel.SHOP);
    }
}

/// <summary>Holds a shop show back until the store lists its products, then shows it once and goes.</summary>
public sealed class ShowWhenStoreReady : Behaviour, IStoreReady
{
    public string m_Show = "";
    public PreparationView? m_Menu;

    public void OnStoreReady()
    {
        Objects.Destroy(gameObject);
        ShopShowcase.Show(m_Show, m_Menu);
    }
}
