namespace Wendhold.Game;

/// <summary>
/// The menu showcase's shop: a save far enough on for every section (chapter 6, every feature open, the tutorial
/// done, some gems and crystals), then the shop tab, its hard-currency section, an offer popup, a hero offer's
/// popup or the store's test-purchase sheet.
/// </summary>
public static class ShopShowcase
{
    public static readonly string[] c_ShowNames = { "shop", "shop-hc", "offer", "offer-hero", "purchase" };

    public static bool IsShopShow(string _Show) => Array.IndexOf(c_ShowNames, _Show) >= 0;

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

    /// <summary>Once the menu is up, and as soon as the store lists its products (the offers show their prices only then).</summary>
    public static void Show(string _Show, PreparationView? _Menu)
    {
        var shop = ShopManager.Instance;
        if (shop is null) return;
        if (!ShopManager.IsCatalogueReady())
        {
            ShopManager.OnStoreReady? later = null;
            later = () =>
            {
                ShopManager.onStoreReady -= later;
                Show(_Show, _Menu);
            };
            ShopManager.onStoreReady += later;
            return;
        }
        switch (_Show)
        {
            case "shop": _Menu?.ChangePanel(PreparationView.Panel.SHOP); break;
            case "shop-hc": shop.GoToHCShop(); break;
            case "offer": shop.OnIAPPopupButton(IAPStarterPack.c_ProductId); break;
            case "offer-hero":
                IAPSpecialOfferUnlockHeroHighLevel.Roll();
                shop.OnIAPPopupButton(IAPSpecialOfferUnlockHeroHighLevel.c_ProductId);
                break;
            case "purchase":
                StandInStore.dialogs = true;
                _Menu?.ChangePanel(PreparationView.Panel.SHOP);
                shop.BuyProduct(IAPHardCurrency.c_ProductIds[2]);
                break;
        }
    }
}
