namespace Wendhold.Game;

/// <summary>The widgets a premium offer is shown with, and the offer popups queued for the player.</summary>
public sealed partial class ShopManager
{
    /// <summary>The widgets one product is shown with (template names; empty when the product has none of that kind).</summary>
    public sealed class IAPOfferVisuals
    {
        public string m_ProductId = "";
        /// <summary>The offer's widget in the shop panel.</summary>
        public string m_ShopOfferUI = "";
        /// <summary>The button on the menu's combat panel that opens the offer's popup.</summary>
        public string m_PopupButton = "";
        /// <summary>The offer's widget inside the offer popup.</summary>
        public string m_PopupOfferUI = "";
    }

    public const string c_NoAdsProductId = "com.wendhold.noads";
    public const string c_SpecialOfferPrefix = "com.wendhold.specialoffer";
    /// <summary>The saved content key under which an unlock-hero special offer keeps the hero it rolled.</summary>
    public const string c_SpecialOfferAllyValue = "Ally";

    /// <summary>Looked up by product identifier, first match.</summary>
    public List<IAPOfferVisuals> m_IAPOfferVisuals = new()
    {
        new() { m_ProductId = BattlePassManager.c_MonthlyProductId, m_PopupOfferUI = BattlePassOfferUI.c_MonthlyTemplate },
        new() { m_ProductId = BattlePassManager.c_WeeklyProductId, m_PopupOfferUI = BattlePassOfferUI.c_WeeklyTemplate },
    };

    public IAPOfferVisuals? GetIAPVisuals(string _ProductId)
    {
        for (int i = 0; i < m_IAPOfferVisuals.Count; i++)
            if (m_IAPOfferVisuals[i].m_ProductId == _ProductId) return m_IAPOfferVisuals[i];
        return null;
    }

    /// <summary>
    /// Queues the offer popup of a product; false when the product may not be offered yet (its section still locked,
    /// its hero gone, the weekly pass not shown yet, no interstitial seen before the no-ads offer), is already bought,
    /// or has no popup widget.
    /// </summary>
    public bool ShowIAPPopup(string _ProductId)
    {
        if (!MayOffer(_ProductId)) return false;
        if (SaveManager.IsIAPBought(_ProductId)) return false;
        var visuals = GetIAPVisuals(_ProductId);
        if (visuals is null || visuals.m_PopupOfferUI.Length == 0) return false;
        var popups = PopupManager.Instance;
        if (popups is null) return false;
        popups.RegisterIAPPopup(visuals.m_PopupOfferUI, _ProductId);
        return true;
    }

    bool MayOffer(string _ProductId)
    {
        switch (_ProductId)
        {
            case BattlePassManager.c_MonthlyProductId:
            case c_SpecialOfferPrefix + "1":
            case c_SpecialOfferPrefix + "2":
            case c_SpecialOfferPrefix + "5":
            case c_SpecialOfferPrefix + "6":
                return IsSpecialShopUnlocked();
            case c_SpecialOfferPrefix + "3":
            case c_SpecialOfferPrefix + "4":
                return IsSpecialShopUnlocked() && IsRolledAllyAvailable(_ProductId);
            case BattlePassManager.c_WeeklyProductId:
                return BattlePassManager.Instance?.IsWeeklyBattlePassUnlocked() ?? false;
            case c_NoAdsProductId:
                return SaveManager.IsFSTriggered();
            default:
                return true;
        }
    }

    /// <summary>An unlock-hero offer has rolled a hero and that hero is still locked.</summary>
    static bool IsRolledAllyAvailable(string _ProductId)
    {
        string key = SaveManager.GetSpecialOfferValue(_ProductId, c_SpecialOfferAllyValue);
        var hero = key.Length > 0 ? AllyManager.Instance?.GetAlly(key) : null;
        return hero is not null && !hero.IsUnlocked();
    }
}
