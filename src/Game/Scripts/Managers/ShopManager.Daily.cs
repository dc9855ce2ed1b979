using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The daily offers and the daily reset: six slots, each drawing one offer from its own pool once per local day;
/// every claim raises the discount of the paid offers left by a tenth, and claiming all six draws a new row at once.
/// The same calendar check redraws the special offers and resets the day's video counters.
/// </summary>
public sealed partial class ShopManager
{
    public const string c_EndOfDayText = "End of day";
    public const string c_RemTimePlaceholder = "{RemTime}";
    /// <summary>The discount of the paid daily offers with none claimed, and what each claim adds.</summary>
    public const float c_DailyOfferPromoStep = 0.1f;
    /// <summary>An offer type drawn this many times in a row goes behind the types not drawn so often.</summary>
    public const int c_DailyOfferTypeLimit = 2;

    public DailyOfferData?[] m_ActiveDailyOffers = new DailyOfferData?[Constants.c_ShopDailyOfferCount];
    public float m_DailyOfferPromo;
    /// <summary>The moment of the next daily reset.</summary>
    public DateTime m_DateTime;
    /// <summary>A daily reset took place since the scene was last loaded.</summary>
    public bool m_IsDailyReset;

    /// <summary>The application came back to the foreground: a day may have passed.</summary>
    public void OnApplicationFocus(bool _Focus)
    {
        if (_Focus && m_IsSceneLoaded) CheckDailyReset();
    }

    /// <summary>
    /// The calendar check: resets the shop when the saved reset moment has passed, is missing or does not read. A moment
    /// more than a day ahead comes from a clock moved back: the coming midnight is saved instead, without a reset.
    /// </summary>
    public void CheckDailyReset()
    {
        string? text = SaveManager.GetShopDateTime();
        var now = Now;
        if (!string.IsNullOrEmpty(text))
        {
            if (!SaveManager.TryParseDate(text, out var saved))
                Log.Error("Can't parse datetime : " + text + ", reset shop here");
            else
            {
                m_DateTime = saved;
                if (m_DateTime - now > TimeSpan.FromDays(1))
                {
                    // Further ahead than the coming midnight can be: the clock was moved back. The next reset is the
                    // coming midnight; the offers of the day stay as they are.
                    Log.Warning("Shop: the next daily reset was saved for " + SaveManager.FormatDate(saved)
                        + ", further ahead than it is ever set; the clock was moved back, so it is counted from now");
                    m_DateTime = now.Date.AddDays(1);
                    SaveManager.SetShopDateTime(SaveManager.FormatDate(m_DateTime));
                    PlayerPrefSystem.ForceSave();
                    return;
                }
                if (m_DateTime - now >= TimeSpan.Zero) return;
            }
        }
        m_IsDailyReset = true;
        m_DateTime = now.Date.AddDays(1);
        SaveManager.SetShopDateTime(SaveManager.FormatDate(m_DateTime));
        ResetShop();
    }

    /// <summary>The daily reset: a new row, new special offers, the video counters back to 0.</summary>
    public void ResetShop()
    {
        RerollDailyOffers();
        if (RemoteConfigs.IsShopDebugMode()) DebugRerollSpecialOffers();
        else RerollSpecialOffers();
        SaveManager.SetRVSCIndex(0);
        RefreshSCUI();
        SaveManager.SetRVHCIndex(0);
        RefreshRVHCUI();
        PlayerPrefSystem.ForceSave();
    }

    /// <summary>The pool a slot draws from (slot 0: the free offers, then the video offers).</summary>
    public List<DailyOfferData> GetDailyOfferPool(int _Slot)
    {
        switch (_Slot)
        {
            case 0:
                var pool = new List<DailyOfferData>(m_FreeDailyOffers);
                pool.AddRange(m_RVDailyOffers);
                return pool;
            case 1: return m_SCTier1DailyOffers;
            case 2: return m_SCTier2DailyOffers;
            case 3: return m_HCTier1DailyOffers;
            case 4: return m_HCTier2DailyOffers;
            case 5: return m_HCTier3DailyOffers;
            default: return new List<DailyOfferData>();
        }
    }

    /// <summary>
    /// Draws a new row of six, once the daily offers are open. A slot whose pool yields nothing stays empty: its old
    /// offer is not shown again with its rolled values gone.
    /// </summary>
    public void RerollDailyOffers()
    {
        if (!SaveManager.IsDailyOfferUnlocked()) return;
        var counts = new Dictionary<DailyOfferRewardType, int>();
        for (int slot = 0; slot < Constants.c_ShopDailyOfferCount; slot++)
        {
            SaveManager.ClearDailyOfferString(slot, 0);
            SaveManager.ClearDailyOfferString(slot, 1);
            SaveManager.SetDailyOfferValidated(slot, false);
            var offer = PickDailyOffer(GetDailyOfferPool(slot), counts);
            if (offer is null)
            {
                SaveManager.ClearDailyOffer(slot);
                continue;
            }
            offer.Pick(slot);
            SaveManager.SetDailyOffer(slot, offer.m_Key);
        }
        PlayerPrefSystem.ForceSave();
        InitDailyOffers();
    }

    /// <summary>
    /// One draw: uniformly among the eligible records whose reward type was drawn fewer than twice in this row, or
    /// else among the other eligible ones; none when no record is eligible.
    /// </summary>
    public DailyOfferData? PickDailyOffer(List<DailyOfferData> _Pool, Dictionary<DailyOfferRewardType, int> _Counts)
    {
        var fresh = new List<DailyOfferData>();
        var repeated = new List<DailyOfferData>();
        foreach (var offer in _Pool)
        {
            if (offer is null || !offer.IsElligible()) continue;
            if (_Counts.TryGetValue(offer.m_RewardType, out int n) && n >= c_DailyOfferTypeLimit) repeated.Add(offer);
            else fresh.Add(offer);
        }
        var from = fresh.Count > 0 ? fresh : repeated;
        if (from.Count == 0) return null;
        var picked = from[Rand.Range(0, from.Count)];
        _Counts[picked.m_RewardType] = _Counts.TryGetValue(picked.m_RewardType, out int had) ? had + 1 : 1;
        return picked;
    }

    /// <summary>The first record of the pool with the key (ordinal comparison), or none.</summary>
    public DailyOfferData? GetDailyOffer(string _Key, List<DailyOfferData> _Pool)
    {
        foreach (var offer in _Pool)
            if (offer is not null && string.Equals(offer.m_Key, _Key, StringComparison.Ordinal)) return offer;
        return null;
    }

    /// <summary>Rebuilds the row of tiles from the saved slots; hidden while the daily offers are locked.</summary>
    public void InitDailyOffers()
    {
        var panel = Panel();
        if (!SaveManager.IsDailyOfferUnlocked())
        {
            panel?.EnableDailyOffers(false);
            return;
        }
        panel?.EnableDailyOffers(true);
        panel?.ClearDailyOffers();
        m_ActiveDailyOffers = new DailyOfferData?[Constants.c_ShopDailyOfferCount];
        for (int slot = 0; slot < Constants.c_ShopDailyOfferCount; slot++)
        {
            string? key = SaveManager.GetDailyOffer(slot);
            if (string.IsNullOrEmpty(key)) continue;
            var offer = GetDailyOffer(key, GetDailyOfferPool(slot));
            if (offer is not null) panel?.RegisterDailyOffer(slot, offer);
            m_ActiveDailyOffers[slot] = offer;
        }
        RefreshDailyOffers();
    }

    /// <summary>The discount (a tenth, and a tenth more per claimed slot) and every tile's state, prices and buyability.</summary>
    public void RefreshDailyOffers()
    {
        if (!SaveManager.IsDailyOfferUnlocked()) return;
        m_DailyOfferPromo = c_DailyOfferPromoStep;
        for (int slot = 0; slot < m_ActiveDailyOffers.Length; slot++)
            if (m_ActiveDailyOffers[slot] is not null && SaveManager.IsDailyOfferValidated(slot)) m_DailyOfferPromo += c_DailyOfferPromoStep;

        var panel = Panel();
        if (panel is null) return;
        string promo = "-" + ((int)MathF.Round(m_DailyOfferPromo * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        for (int slot = 0; slot < m_ActiveDailyOffers.Length; slot++)
        {
            var offer = m_ActiveDailyOffers[slot];
            var tile = offer is null ? null : panel.GetDailyOffer(slot);
            if (offer is null || tile is null) continue;
            if (SaveManager.IsDailyOfferValidated(slot))
            {
                tile.SetState(DailyOfferUI.State.CLAIMED);
                tile.RefreshPromo(false, "");
                continue;
            }
            switch (offer.m_BuyType)
            {
                case DailyOfferBuyType.FREE:
                    tile.SetState(DailyOfferUI.State.FREE);
                    tile.RefreshPromo(false, "");
                    break;
                case DailyOfferBuyType.RV:
                    tile.SetState(DailyOfferUI.State.RV);
                    tile.RefreshPromo(false, "");
                    break;
                default:
                    bool soft = offer.m_BuyType == DailyOfferBuyType.SC;
                    int price = offer.GetPriceWithPromo(m_DailyOfferPromo);
                    tile.SetState(soft ? DailyOfferUI.State.SC_BUYABLE : DailyOfferUI.State.HC_BUYABLE);
                    tile.RefreshPromo(true, promo);
                    tile.RefreshPrice(IAPCatalogue.Digits(offer.m_Price), IAPCatalogue.Digits(price));
                    tile.SetBuyable((soft ? SoftCurrency() : HardCurrency()) >= price);
                    break;
            }
        }
    }

    /// <summary>True when all six slots are claimed, after drawing a new row. A slot that never got an offer is never claimed.</summary>
    public bool CheckDailyOfferReset()
    {
        for (int slot = 0; slot < Constants.c_ShopDailyOfferCount; slot++)
            if (!SaveManager.IsDailyOfferValidated(slot)) return false;
        RerollDailyOffers();
        return true;
    }

    DailyOfferData? ActiveDailyOffer(int _Slot)
        => _Slot >= 0 && _Slot < m_ActiveDailyOffers.Length && !SaveManager.IsDailyOfferValidated(_Slot) ? m_ActiveDailyOffers[_Slot] : null;

    public void OnDailyOfferFreeButton(int _Slot)
    {
        if (ActiveDailyOffer(_Slot) is not { m_BuyType: DailyOfferBuyType.FREE } offer) return;
        Claim(offer, _Slot);
    }

    /// <summary>A video watched for the slot's offer.</summary>
    public void OnDailyOfferRVGranted(int _Slot)
    {
        if (ActiveDailyOffer(_Slot) is not { m_BuyType: DailyOfferBuyType.RV } offer) return;
        Claim(offer, _Slot);
    }

    /// <summary>Pays the discounted price of the last refresh in the offer's currency, then claims it; short of it, nothing.</summary>
    public void OnDailyOfferBuyButton(int _Slot)
    {
        var offer = ActiveDailyOffer(_Slot);
        if (offer is null) return;
        int price = offer.GetPriceWithPromo(m_DailyOfferPromo);
        switch (offer.m_BuyType)
        {
            case DailyOfferBuyType.HC:
                if (HardCurrency() < price) return;
                GameSystem.SpendHardCurrency("Shop_DailyOffer_" + offer.m_Key, price);
                break;
            case DailyOfferBuyType.SC:
                if (SoftCurrency() < price) return;
                CurrencyManager.Instance.SpendCurrency(GameCurrencyType.Soft, price);
                break;
            default:
                return;
        }
        Claim(offer, _Slot);
    }

    void Claim(DailyOfferData _Offer, int _Slot)
    {
        _Offer.ClaimReward(_Slot);
        if (!CheckDailyOfferReset()) RefreshDailyOffers();
    }

    /// <summary>Whole seconds to the next reset (negative once it has passed): what a countdown needs to know whether its text changed.</summary>
    public long GetShopRemainingSecond() => (long)Math.Floor((m_DateTime - Now).TotalSeconds);

    /// <summary>The countdown to the next reset with a format holding "{RemTime}"; "End of day" once it has passed.</summary>
    public string GetShopTimeText(string _Format)
    {
        var r = m_DateTime - Now;
        if (r < TimeSpan.Zero) return c_EndOfDayText;
        return _Format.Replace(c_RemTimePlaceholder, string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", r.Hours, r.Minutes, r.Seconds));
    }
}
