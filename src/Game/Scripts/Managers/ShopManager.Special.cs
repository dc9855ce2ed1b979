using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The special offers: two slots drawn at each daily reset among the offers the player can use (six slots, all
/// offers, in shop debug mode), their widgets in the shop and buttons on the battle panel, and their states.
/// </summary>
public sealed partial class ShopManager
{
    public const int c_SpecialOfferSlotCount = 2;
    public const int c_DebugSpecialOfferSlotCount = 6;

    int SpecialSlotCount() => RemoteConfigs.IsShopDebugMode() ? c_DebugSpecialOfferSlotCount : c_SpecialOfferSlotCount;

    /// <summary>Draws the day's two special offers once they are open; every special offer is buyable again afterwards.</summary>
    public void RerollSpecialOffers()
    {
        if (!SaveManager.IsSpecialOfferUnlocked()) return;
        for (int slot = 0; slot < c_SpecialOfferSlotCount; slot++) SaveManager.SetSpecialOffer(slot, "");

        var candidates = new List<string>();
        if (IAPSpecialOfferGearEpic.IsElligible())
            candidates.Add(Rand.Range(0, 2) == 0 ? IAPSpecialOfferGearEpic.c_ProductId : IAPSpecialOfferGearRare.c_ProductId);
        if (IAPSpecialOfferUnlockHeroHighLevel.IsElligible())
            candidates.Add(Rand.Range(0, 2) == 0 ? IAPSpecialOfferUnlockHeroHighLevel.c_ProductId : IAPSpecialOfferUnlockHeroLowLevel.c_ProductId);
        if (IAPSpecialOfferHeroTokenAndCards.IsElligible()) candidates.Add(IAPSpecialOfferHeroTokenAndCards.c_ProductId);
        if (IAPSpecialOfferCardJoker.IsElligible()) candidates.Add(IAPSpecialOfferCardJoker.c_ProductId);

        if (candidates.Count > 0)
        {
            candidates.Shuffle();
            for (int i = 0; i < Math.Min(candidates.Count, c_SpecialOfferSlotCount); i++)
            {
                IAPSpecialOffers.Roll(candidates[i]);
                SaveManager.SetSpecialOffer(i, candidates[i]);
            }
        }
        foreach (var id in IAPSpecialOffers.c_ProductIds) SetIAPChanged(id, false);
        RefreshSpecialOffers();
    }

    /// <summary>Shop debug mode: every special offer at once, each rolled, in slots 0 to 5.</summary>
    public void DebugRerollSpecialOffers()
    {
        foreach (var id in IAPSpecialOffers.c_ProductIds) IAPSpecialOffers.Roll(id);
        for (int slot = 0; slot < IAPSpecialOffers.c_ProductIds.Length; slot++) SaveManager.SetSpecialOffer(slot, IAPSpecialOffers.c_ProductIds[slot]);
        foreach (var id in IAPSpecialOffers.c_ProductIds) SetIAPChanged(id, false);
        RefreshSpecialOffers();
    }

    /// <summary>The special offers' widgets in a shop panel just built, without touching the battle panel's buttons.</summary>
    void FillSpecialOffers(PanelUI_Shop _Panel) => PlaceSpecialOffers(_Panel, buttons: false);

    /// <summary>The special offers' widgets in the shop (the one in the last slot on top) and their battle-panel buttons.</summary>
    public void RefreshSpecialOffers() => PlaceSpecialOffers(Panel(), buttons: true);

    /// <summary>The special offers' widgets in the shop panel, and with <paramref name="buttons"/> their battle-panel buttons too.</summary>
    void PlaceSpecialOffers(PanelUI_Shop? _Panel, bool buttons)
    {
        if (!SaveManager.IsSpecialOfferUnlocked()) return;
        _Panel?.ClearSpecialOffers();
        for (int slot = 0; slot < SpecialSlotCount(); slot++)
        {
            string id = SaveManager.GetSpecialOffer(slot);
            if (id.Length == 0 || GetIAPVisuals(id) is not { } visuals) continue;
            if (buttons && visuals.m_PopupButton.Length > 0) CombatPanel()?.SetOffer<IAPPopupButton>(true, slot + 1, visuals.m_PopupButton);
            if (visuals.m_ShopOfferUI.Length > 0) _Panel?.RegisterSpecialOffer(visuals.m_ShopOfferUI);
        }
    }

    public bool IsSpecialOfferActive(string _ProductId)
    {
        if (RemoteConfigs.IsShopDebugMode()) return true;
        for (int slot = 0; slot < c_SpecialOfferSlotCount; slot++)
            if (SaveManager.GetSpecialOffer(slot) == _ProductId) return true;
        return false;
    }

    /// <summary>An unlock-hero offer whose hero was rolled and is still locked; every other product counts as having its content.</summary>
    public static bool HasAvailableContent(string _ProductId) => _ProductId switch
    {
        IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.IsAvailable(),
        IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.IsAvailable(),
        _ => true,
    };

    public IAPState GetSpecialOfferState(string _ProductId)
    {
        if (!IAPSpecialOffers.IsSpecialOffer(_ProductId) || !IsSpecialOfferActive(_ProductId) || !HasAvailableContent(_ProductId)) return IAPState.UNAVAILABLE;
        return SaveManager.IsIAPBought(_ProductId) ? IAPState.BOUGHT : IAPState.BUYABLE;
    }

    /// <summary>A hero unlocked by other means voids the slot's unlock-hero offer about it.</summary>
    public void OnAllyUnlocked(AllyData _Ally)
    {
        for (int slot = 0; slot < c_SpecialOfferSlotCount; slot++)
        {
            string id = SaveManager.GetSpecialOffer(slot);
            var hero = id switch
            {
                IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.GetAllyData(),
                IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.GetAllyData(),
                _ => null,
            };
            if (hero is null || !ReferenceEquals(hero, _Ally) && hero.m_Key != _Ally.m_Key) continue;
            RefreshSpecialOffers();
            RaiseIAPChanged(id);
        }
    }
}
