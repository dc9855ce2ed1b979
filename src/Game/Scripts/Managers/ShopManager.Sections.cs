using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// The shop's sections paid with the game's currencies or with rewarded videos: the three boosters bought with hard
/// currency, the three soft-currency offers (one free, then for videos, and two paid with hard currency) and the
/// day's ladder of hard currency for videos; and the offer buttons of the battle panel.
/// </summary>
public sealed partial class ShopManager
{
    public const string c_MaxText = "Max";

    /// <summary>The soft-currency offers the day's first offer gave so far (free once, then videos), and its text.</summary>
    public static string GetRVSCText(int _Taken)
        => _Taken > RVSC.c_DailyRVCount ? c_MaxText
            : (RVSC.c_DailyRVCount - _Taken + 1).ToString(CultureInfo.InvariantCulture) + "/" + RVSC.c_DailyRVCount.ToString(CultureInfo.InvariantCulture);

    public int BoosterPrice(BoosterType _Type) => _Type switch
    {
        BoosterType.CARD => m_CardBoosterPrice,
        BoosterType.GEAR => m_GearBoosterPrice,
        _ => m_GenericBoosterPrice,
    };

    // ---- boosters -------------------------------------------------------------------------------

    public void InitBoosterOffers()
    {
        var panel = Panel();
        if (panel is null) return;
        foreach (var type in Enum.GetValues<BoosterType>()) panel.InitBoosterOffer(type, IAPCatalogue.Digits(BoosterPrice(type)));
        panel.EnableBoosterOffer(BoosterType.DEFAULT, true);
        panel.EnableBoosterOffer(BoosterType.CARD, true);
        panel.EnableBoosterOffer(BoosterType.GEAR, XPManager.Instance.IsFeatureUnlocked(XPFeatureType.Gears));
        RefreshBoosterOffers();
    }

    /// <summary>What the gear booster still guarantees: the boosters left to buy before the epic one.</summary>
    public string GetGearRewardText()
        => m_GearRewardText.Replace(ShopData.c_RemCountPlaceholder, (m_GearEpicBuyCount - SaveManager.GetGearEpicCount()).ToString(CultureInfo.InvariantCulture));

    public void RefreshBoosterOffers()
    {
        var panel = Panel();
        if (panel is null) return;
        int hc = HardCurrency();
        foreach (var type in Enum.GetValues<BoosterType>()) panel.RefreshBoosterOffer(type, hc >= BoosterPrice(type));
        panel.SetGearBoosterRewardText(GetGearRewardText());
    }

    /// <summary>Buys a booster with hard currency (nothing when the balance is short) and opens it.</summary>
    public void OnBoosterOfferBuyButton(BoosterType _Type)
    {
        int price = BoosterPrice(_Type);
        if (HardCurrency() < price) return;
        var rewards = RewardManager.Instance;
        int chapter = SaveManager.GetChapter();
        switch (_Type)
        {
            case BoosterType.GEAR:
                int e = SaveManager.GetGearEpicCount();
                bool firstEpic = e == m_GearEpicBuyCount - 1;
                GameSystem.SpendHardCurrency("Shop_GearBooster", price);
                rewards?.Clear();
                rewards?.CreateBooster(BoosterType.GEAR, BoosterSizeType.TINY);
                int gearLevel = DungeonManager.Instance.GetDungeon(nameof(XPFeatureType.Gears))?.GetLevel() ?? 0;
                GearManager.Instance.EarnGears(gearLevel * RemoteConfigs.GetGearDesignOffset() + Constants.c_GearBaseDesignCount, firstEpic);
                SaveManager.SetGearEpicCount(firstEpic ? 0 : e + 1);
                break;
            case BoosterType.CARD:
                GameSystem.SpendHardCurrency("Shop_CardBooster", price);
                rewards?.Clear();
                rewards?.CreateBooster(BoosterType.CARD, BoosterSizeType.ULTIMATE);
                var sizes = Constants.c_CardBaseShardCount;
                int cardLevel = DungeonManager.Instance.GetDungeon(nameof(XPFeatureType.Cards))?.GetLevel() ?? 0;
                int shards = sizes[^1] + cardLevel * RemoteConfigs.GetCardShardOffset();
                if (CardManager.Instance.EarnShards(shards) <= 1)
                    IAPCatalogue.EarnWithCard(GameCurrencyType.Soft, GameSystem.GetSCRewardFromChapter(chapter));
                break;
            default:
                GameSystem.SpendHardCurrency("Shop_GenericBooster", price);
                rewards?.Clear();
                var (heroes, heroShards) = GameSystem.GetDefaultBoosterFromChapter(chapter);
                rewards?.CreateBooster(BoosterType.DEFAULT, BoosterSizeType.TINY);
                AllyManager.Instance.EarnShards(heroes, heroShards, 1);
                rewards?.GiveChapterSCReward(chapter);
                break;
        }
        PlayerPrefSystem.ForceSave();
        rewards?.Play(false, null);
        RefreshBoosterOffers();
    }

    // ---- soft currency --------------------------------------------------------------------------

    public void InitSCUI()
    {
        var panel = Panel();
        if (panel is null) return;
        panel.ClearSCOffers();
        panel.RegisterSCOfferRV(0, RVSC.GetRewardIcon(0), RVSC.GetRewardText(0));
        for (int i = 1; i < RVSC.c_OfferCount; i++)
            panel.RegisterSCOfferHC(i, RVSC.GetRewardIcon(i), RVSC.GetRewardText(i))?.SetPrice(IAPCatalogue.Digits(RVSC.GetHCPrice(i)));
        RefreshSCUI();
    }

    public void RefreshSCUI()
    {
        var panel = Panel();
        int n = SaveManager.GetRVSCIndex();
        if (panel is not null)
        {
            if (panel.GetSCOfferUI(0) is SCOfferUI_RV first)
            {
                first.EnableNotif(n < 1);
                first.SetFree(n < 1);
                if (n >= 1) first.RefreshRVButton(n <= RVSC.c_DailyRVCount, GetRVSCText(n));
            }
            int hc = HardCurrency();
            for (int i = 1; i < RVSC.c_OfferCount; i++)
                if (panel.GetSCOfferUI(i) is SCOfferUI_HC paid) paid.SetBuyable(hc >= RVSC.GetHCPrice(i));
        }
        RefreshNotif();
    }

    /// <summary>The shop tab's dot: on while the day's free soft currency waits.</summary>
    public void RefreshNotif() => Menu()?.EnableShopNotif(SaveManager.GetRVSCIndex() == 0);

    /// <summary>The first offer taken (free, or a video watched): counted, then granted.</summary>
    public void OnFreeSCDone(int _OfferIndex)
    {
        int n = SaveManager.GetRVSCIndex();
        if (n > RVSC.c_DailyRVCount) return;
        SaveManager.SetRVSCIndex(n + 1);
        RVSC.GiveRewards(_OfferIndex);
        PlayerPrefSystem.ForceSave();
        RefreshSCUI();
    }

    /// <summary>A paid soft-currency offer: granted, then paid; nothing when the hard currency is short.</summary>
    public void OnSCBuyButton(int _OfferIndex)
    {
        int price = RVSC.GetHCPrice(_OfferIndex);
        if (_OfferIndex < 1 || _OfferIndex >= RVSC.c_OfferCount || HardCurrency() < price) return;
        RVSC.GiveRewards(_OfferIndex);
        GameSystem.SpendHardCurrency("Shop_SoftCurrency_" + _OfferIndex.ToString(CultureInfo.InvariantCulture), price);
        PlayerPrefSystem.ForceSave();
    }

    // ---- the hard-currency ladder ---------------------------------------------------------------

    public void InitRVHCUI()
    {
        var ladder = Panel()?.GetRVHCUI();
        if (ladder is null) return;
        ladder.ClearSlots();
        for (int i = 0; i < RVHC.c_OfferCount; i++) ladder.RegisterSlot(RVHC.GetRewardText(i), RVHC.GetRewardIcon(i));
        RefreshRVHCUI();
    }

    public void RefreshRVHCUI()
    {
        var ladder = Panel()?.GetRVHCUI();
        if (ladder is null) return;
        int k = SaveManager.GetRVHCIndex();
        ladder.SetActive(k < RVHC.c_OfferCount);
        ladder.SetIndex(k);
    }

    /// <summary>A video watched for the ladder: the next rung is granted.</summary>
    public void OnRVHCRVDone()
    {
        int k = SaveManager.GetRVHCIndex();
        if (k >= RVHC.c_OfferCount) return;
        RVHC.GiveRewards(k);
        SaveManager.SetRVHCIndex(k + 1);
        PlayerPrefSystem.ForceSave();
        RefreshRVHCUI();
    }

    // ---- the battle panel's offer buttons ---------------------------------------------------------

    /// <summary>The no-ads button tops the left column, the starter pack's is second in the right one.</summary>
    public void InitCombatOffers()
    {
        PlacePopupButton(IAPNoAds.c_ProductId, true, 0);
        PlacePopupButton(IAPStarterPack.c_ProductId, false, 1);
    }

    void PlacePopupButton(string _ProductId, bool _Left, int _Index)
    {
        var visuals = GetIAPVisuals(_ProductId);
        if (visuals is null || visuals.m_PopupButton.Length == 0) return;
        CombatPanel()?.SetOffer<IAPPopupButton>(_Left, _Index, visuals.m_PopupButton);
    }
}
