using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The premium products: the state every offer widget shows, their bought facts and the event that tells the game
/// when one changed, their grants (given at once while a scene is up, or queued until the next scene's start-up),
/// and the price, discount and reward texts of their widgets.
/// </summary>
public sealed partial class ShopManager
{
    public delegate void OnIAPChanged(string _ProductId);
    public delegate void OnStoreReady();

    /// <summary>Raised whenever a product's bought fact is written, and when an unlock-hero offer loses its hero.</summary>
    public static event OnIAPChanged? onIAPChanged;
    /// <summary>Raised once the store lists its products: every offer leaves its waiting look.</summary>
    public static event OnStoreReady? onStoreReady;

    /// <summary>How the grants of the three one-time offers present themselves: the player's own purchase plays their reward screen.</summary>
    public IAPIntent m_IAPIntent = IAPIntent.NONE;

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>The store lists its products.</summary>
    public static bool IsCatalogueReady() => Store.isReady;

    /// <summary>The store's listing of a product, or null while it is not ready or does not list the product.</summary>
    public static StoreProduct? GetStoreProduct(string _ProductId) => Store.GetProduct(_ProductId);

    /// <summary>What an offer widget of the product shows: the first rule that applies.</summary>
    public IAPState GetIAPState(string _ProductId)
    {
        if (!IsShopUnlocked()) return IAPState.UNAVAILABLE;
        bool ready = IsCatalogueReady();
        switch (_ProductId)
        {
            case IAPNoAds.c_ProductId:
                if (!ready || !SaveManager.IsFSTriggered()) return IAPState.UNAVAILABLE;
                break;
            case IAPWeeklyBattlePass.c_ProductId:
            case IAPStarterPack.c_ProductId:
            case IAPSpeed.c_ProductId:
                if (!ready) return IAPState.UNAVAILABLE;
                break;
            case IAPBattlePass.c_ProductId:
                if (!ready || !IsSpecialShopUnlocked()) return IAPState.UNAVAILABLE;
                break;
            default:
                if (IAPSpecialOffers.IsSpecialOffer(_ProductId) && (!ready || !IsSpecialShopUnlocked())) return IAPState.UNAVAILABLE;
                break;
        }
        if (!ready) return IAPState.LOADING;
        if (GetStoreProduct(_ProductId) is null) return IAPState.UNAVAILABLE;
        if (IAPCatalogue.IsOneTime(_ProductId)) return SaveManager.IsIAPBought(_ProductId) ? IAPState.BOUGHT : IAPState.BUYABLE;
        if (_ProductId is IAPBattlePass.c_ProductId or IAPWeeklyBattlePass.c_ProductId)
            return SaveManager.IsIAPBought(_ProductId) ? IAPState.BOUGHT : IAPState.BUYABLE;
        if (IAPSpecialOffers.IsSpecialOffer(_ProductId)) return GetSpecialOfferState(_ProductId);
        return IAPState.BUYABLE;
    }

    /// <summary>Whether an offer can be taken now (it shows its price).</summary>
    public bool IsOfferable(string _ProductId) => GetIAPState(_ProductId) is IAPState.LOADING or IAPState.BUYABLE;

    // ---- bought facts ---------------------------------------------------------------------------

    /// <summary>Writes whether a product counts as bought, flushes the save, then tells the subscribers.</summary>
    public void SetIAPChanged(string _ProductId, bool _Bought)
    {
        SaveManager.SetIAPBought(_ProductId, _Bought);
        PlayerPrefSystem.ForceSave();
        RaiseIAPChanged(_ProductId);
    }

    static void RaiseIAPChanged(string _ProductId)
    {
        foreach (var listener in Objects.Listeners<IIAPChanged>()) listener.OnIAPChanged(_ProductId);
        onIAPChanged?.Invoke(_ProductId);
    }

    static void RaiseStoreReady()
    {
        foreach (var listener in Objects.Listeners<IStoreReady>()) listener.OnStoreReady();
        onStoreReady?.Invoke();
    }

    // ---- grants ---------------------------------------------------------------------------------

    /// <summary>A product was obtained: granted and marked bought while a scene is up, queued for the next start-up otherwise.</summary>
    public void ComputeIAPRewards(string _ProductId)
    {
        if (!m_IsSceneLoaded)
        {
            AddPendingIAPRewards(_ProductId);
            return;
        }
        GiveRewards(_ProductId);
        SetIAPChanged(_ProductId, true);
    }

    /// <summary>Grants one product through its offer; an unknown product grants nothing.</summary>
    public void GiveRewards(string _ProductId)
    {
        switch (_ProductId)
        {
            case IAPBattlePass.c_ProductId: IAPBattlePass.GiveRewards(); return;
            case IAPWeeklyBattlePass.c_ProductId: IAPWeeklyBattlePass.GiveRewards(); return;
            case IAPSpecialOfferGearEpic.c_ProductId: IAPSpecialOfferGearEpic.GiveRewards(); return;
            case IAPSpecialOfferGearRare.c_ProductId: IAPSpecialOfferGearRare.GiveRewards(); return;
            case IAPSpecialOfferUnlockHeroLowLevel.c_ProductId: IAPSpecialOfferUnlockHeroLowLevel.GiveRewards(); return;
            case IAPSpecialOfferUnlockHeroHighLevel.c_ProductId: IAPSpecialOfferUnlockHeroHighLevel.GiveRewards(); return;
            case IAPSpecialOfferHeroTokenAndCards.c_ProductId: IAPSpecialOfferHeroTokenAndCards.GiveRewards(); return;
            case IAPSpecialOfferCardJoker.c_ProductId: IAPSpecialOfferCardJoker.GiveRewards(); return;
            case IAPStarterPack.c_ProductId: IAPStarterPack.GiveRewards(m_IAPIntent); return;
            case IAPNoAds.c_ProductId: IAPNoAds.GiveRewards(m_IAPIntent); return;
            case IAPSpeed.c_ProductId: IAPSpeed.GiveRewards(m_IAPIntent); return;
        }
        if (IAPCardJoker.IndexOf(_ProductId) >= 0) IAPCardJoker.GiveRewards(_ProductId);
        else if (IAPHardCurrency.IndexOf(_ProductId) >= 0) IAPHardCurrency.GiveRewards(_ProductId);
        else if (Array.IndexOf(IAPHeroPack.c_ProductIds, _ProductId) >= 0) IAPHeroPack.GiveRewards(_ProductId);
    }

    /// <summary>Queues a grant under the first free "PendingIAPRewards_" index and saves at once.</summary>
    public static void AddPendingIAPRewards(string _ProductId)
    {
        int n = 0;
        while (PlayerPrefSystem.HasKey(SaveManager.GetPendingIAPRewardKey(n))) n++;
        PlayerPrefSystem.SetString(SaveManager.GetPendingIAPRewardKey(n), _ProductId);
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>The grants queued so far, in their order.</summary>
    public static List<string> GetPendingIAPRewards()
    {
        var list = new List<string>();
        for (int n = 0; PlayerPrefSystem.HasKey(SaveManager.GetPendingIAPRewardKey(n)); n++)
            list.Add(PlayerPrefSystem.GetString(SaveManager.GetPendingIAPRewardKey(n), ""));
        return list;
    }

    /// <summary>
    /// Gives the queued grants, first queued first. Each grant, its bought fact and its removal from the queue are
    /// saved together; the queue moves up behind it, so a quit in the middle leaves the rest at the head of the
    /// queue, neither granted twice nor hidden behind a gap.
    /// </summary>
    public void ConsumeIAPRewards()
    {
        var intent = m_IAPIntent;
        m_IAPIntent = IAPIntent.NONE;
        while (PlayerPrefSystem.HasKey(SaveManager.GetPendingIAPRewardKey(0)))
        {
            using (PlayerPrefSystem.GroupFlushes())
            {
                string id = PlayerPrefSystem.GetString(SaveManager.GetPendingIAPRewardKey(0), "");
                int n = 1;
                for (; PlayerPrefSystem.HasKey(SaveManager.GetPendingIAPRewardKey(n)); n++)
                    PlayerPrefSystem.SetString(SaveManager.GetPendingIAPRewardKey(n - 1), PlayerPrefSystem.GetString(SaveManager.GetPendingIAPRewardKey(n), ""));
                PlayerPrefSystem.DeleteKey(SaveManager.GetPendingIAPRewardKey(n - 1));
                GiveRewards(id);
                SetIAPChanged(id, true);
            }
        }
        m_IAPIntent = intent;
    }

    /// <summary>A new scene is coming: until its start-up, grants wait in the pending queue; its start-up popups are considered anew.</summary>
    public void OnSceneReload()
    {
        m_IsSceneLoaded = false;
        m_IsDailyReset = false;
        m_PopupsTriggered = false;
    }

    // ---- texts of the offer widgets ---------------------------------------------------------------

    public string GetRewardText(string _ProductId, string _Key)
    {
        if (IAPCardJoker.IndexOf(_ProductId) >= 0) return IAPCardJoker.GetRewardText(_ProductId, _Key);
        if (IAPHardCurrency.IndexOf(_ProductId) >= 0) return IAPHardCurrency.GetRewardText(_ProductId, _Key);
        if (Array.IndexOf(IAPHeroPack.c_ProductIds, _ProductId) >= 0) return IAPHeroPack.GetRewardText(_Key);
        return _ProductId switch
        {
            IAPStarterPack.c_ProductId => IAPStarterPack.GetRewardText(_Key),
            IAPSpecialOfferHeroTokenAndCards.c_ProductId => IAPSpecialOfferHeroTokenAndCards.GetRewardText(_Key),
            IAPSpecialOfferCardJoker.c_ProductId => IAPSpecialOfferCardJoker.GetRewardText(_Key),
            _ => "",
        };
    }

    public string? GetRewardIcon(string _ProductId, string _Key)
    {
        if (IAPCardJoker.IndexOf(_ProductId) >= 0) return IAPCardJoker.GetRewardIcon(_ProductId);
        if (IAPHardCurrency.IndexOf(_ProductId) >= 0) return IAPHardCurrency.GetRewardIcon(_ProductId);
        if (Array.IndexOf(IAPHeroPack.c_ProductIds, _ProductId) >= 0) return IAPHeroPack.GetRewardIcon(_Key);
        return _ProductId switch
        {
            IAPStarterPack.c_ProductId => IAPStarterPack.GetRewardIcon(_Key),
            IAPSpecialOfferUnlockHeroLowLevel.c_ProductId => IAPSpecialOfferUnlockHeroLowLevel.GetRewardIcon(_Key),
            IAPSpecialOfferUnlockHeroHighLevel.c_ProductId => IAPSpecialOfferUnlockHeroHighLevel.GetRewardIcon(_Key),
            IAPSpecialOfferHeroTokenAndCards.c_ProductId => IAPSpecialOfferHeroTokenAndCards.GetRewardIcon(_Key),
            IAPSpecialOfferCardJoker.c_ProductId => IAPSpecialOfferCardJoker.GetRewardIcon(_Key),
            _ => null,
        };
    }

    /// <summary>The offer's discount fraction; 0 for the passes, the speed offer, the hero packs and unknown products.</summary>
    public float GetPromo(string _ProductId)
    {
        if (IAPCardJoker.IndexOf(_ProductId) >= 0) return IAPCardJoker.GetPromo(_ProductId);
        if (IAPHardCurrency.IndexOf(_ProductId) >= 0) return IAPHardCurrency.GetPromo(_ProductId);
        return _ProductId switch
        {
            IAPStarterPack.c_ProductId => IAPStarterPack.c_Promo,
            IAPNoAds.c_ProductId => IAPNoAds.c_Promo,
            _ => IAPSpecialOffers.GetPromo(_ProductId),
        };
    }

    public bool HasPromo(string _ProductId) => GetPromo(_ProductId) > 0f;

    public string GetPromoText(string _ProductId)
        => "-" + ((int)MathF.Round(GetPromo(_ProductId) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The crossed-out reference price in US dollars; "" for the offers that have none.</summary>
    public string GetUSOldPriceText(string _ProductId)
    {
        if (IAPCardJoker.IndexOf(_ProductId) >= 0) return IAPCardJoker.GetUSOldPriceText(_ProductId);
        if (IAPHardCurrency.IndexOf(_ProductId) >= 0) return IAPHardCurrency.GetUSOldPriceText(_ProductId);
        return _ProductId switch
        {
            IAPStarterPack.c_ProductId => IAPStarterPack.c_USOldPrice,
            IAPNoAds.c_ProductId => IAPNoAds.c_USOldPrice,
            _ => IAPSpecialOffers.GetUSOldPriceText(_ProductId),
        };
    }

    /// <summary>
    /// The crossed-out price: in a storefront paying in neither dollars nor euros, the local price before the discount
    /// as a whole number; otherwise the reference price in dollars.
    /// </summary>
    public string GetOldPriceText(string _ProductId)
    {
        var product = GetStoreProduct(_ProductId);
        if (product is not null && product.isoCurrencyCode is not ("USD" or "EUR"))
        {
            double full = (double)product.localizedPrice * 1.0 / (1.0 - GetPromo(_ProductId));
            return ((long)Math.Round(full, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        }
        return GetUSOldPriceText(_ProductId);
    }

    public double GetDefaultPrice(string _ProductId) => IAPCatalogue.GetDefaultPrice(_ProductId);

    /// <summary>The store's price text when it lists the product; else the default price followed by "$".</summary>
    public string GetPriceText(string _ProductId)
    {
        var product = GetStoreProduct(_ProductId);
        if (product is not null) return product.localizedPriceString;
        return GetDefaultPrice(_ProductId).ToString(CultureInfo.InvariantCulture) + "$";
    }
}

/// <summary>Hears <see cref="ShopManager.onIAPChanged"/>: a premium product was bought or its state changed.</summary>
public interface IIAPChanged { void OnIAPChanged(string _ProductId); }

/// <summary>Hears <see cref="ShopManager.onStoreReady"/>: the store listed its products.</summary>
public interface IStoreReady { void OnStoreReady(); }
