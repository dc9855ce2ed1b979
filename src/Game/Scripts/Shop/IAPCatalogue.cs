namespace Wendhold.Game;

/// <summary>What an offer widget shows of its product.</summary>
public enum IAPState
{
    UNAVAILABLE = 0,
    LOADING = 1,
    BUYABLE = 2,
    BOUGHT = 3,
}

/// <summary>How a grant presents itself: the one-time offers play their reward screen only for the player's own purchase.</summary>
public enum IAPIntent
{
    /// <summary>A grant nobody is watching for (a purchase delivered again, a pending grant).</summary>
    NONE = 0,
    USER = 1,
}

/// <summary>
/// The premium products: every product identifier, whether it is held once for good or bought again and again,
/// and the shared pieces of the offers' grants. The offers themselves are the IAP classes beside this one.
/// </summary>
public static class IAPCatalogue
{
    public const string c_Prefix = "com.wendhold.";

    /// <summary>Every product, in the order the store lists them.</summary>
    public static readonly string[] c_ProductIds = BuildIds();

    static string[] BuildIds()
    {
        var ids = new List<string> { IAPNoAds.c_ProductId, IAPSpeed.c_ProductId, IAPStarterPack.c_ProductId, IAPBattlePass.c_ProductId, IAPWeeklyBattlePass.c_ProductId };
        ids.AddRange(IAPHardCurrency.c_ProductIds);
        ids.AddRange(IAPCardJoker.c_ProductIds);
        ids.AddRange(IAPHeroPack.c_ProductIds);
        ids.AddRange(IAPSpecialOffers.c_ProductIds);
        return ids.ToArray();
    }

    public static bool IsKnown(string _ProductId) => Array.IndexOf(c_ProductIds, _ProductId) >= 0;

    /// <summary>The three products held once for good; every other one can be bought again.</summary>
    public static bool IsOneTime(string _ProductId)
        => _ProductId is IAPNoAds.c_ProductId or IAPSpeed.c_ProductId or IAPStarterPack.c_ProductId;

    /// <summary>The display price in US dollars of a product (the hero packs: of the tier set up last); 0 for an unknown one.</summary>
    public static double GetDefaultPrice(string _ProductId) => _ProductId switch
    {
        IAPNoAds.c_ProductId => IAPNoAds.GetDefaultPrice(),
        IAPSpeed.c_ProductId => IAPSpeed.GetDefaultPrice(),
        IAPStarterPack.c_ProductId => IAPStarterPack.GetDefaultPrice(),
        IAPBattlePass.c_ProductId => IAPBattlePass.GetDefaultPrice(),
        IAPWeeklyBattlePass.c_ProductId => IAPWeeklyBattlePass.GetDefaultPrice(),
        _ when IAPHardCurrency.IndexOf(_ProductId) >= 0 => IAPHardCurrency.GetDefaultPrice(_ProductId),
        _ when IAPCardJoker.IndexOf(_ProductId) >= 0 => IAPCardJoker.GetDefaultPrice(_ProductId),
        _ when Array.IndexOf(IAPHeroPack.c_ProductIds, _ProductId) >= 0 => IAPHeroPack.GetDefaultPrice(),
        _ => IAPSpecialOffers.GetDefaultPrice(_ProductId),
    };

    /// <summary>The store's price tier of a product: its own default price (a hero pack: its tier's).</summary>
    public static double GetListedPrice(string _ProductId)
    {
        int pack = Array.IndexOf(IAPHeroPack.c_ProductIds, _ProductId);
        return pack >= 0 ? IAPHeroPack.c_DefaultPrices[pack] : GetDefaultPrice(_ProductId);
    }

    // ---- the grants' shared pieces ----------------------------------------------------------------

    /// <summary>Credits a currency without its fly-in and registers its reward card.</summary>
    public static void EarnWithCard(GameCurrencyType _Type, int _Amount)
    {
        CurrencyManager.Instance.EarnCurrency(_Type, _Amount);
        RewardManager.Instance.RegisterCurrencyReward(_Type, _Amount);
    }

    /// <summary>A fresh reward presentation.</summary>
    public static void ClearRewards() => RewardManager.Instance.Clear();

    /// <summary>Plays the reward screen without a doubling offer and without an end callback.</summary>
    public static void PlayRewards() => RewardManager.Instance.Play(false, null);

    public static string? HeroCardIcon() => AllyManager.Instance.m_HeroCardIcon;
    public static string? CurrencyIcon(GameCurrencyType _Type) => CurrencyManager.Instance.GetCurrencyIcon(_Type);

    public static string Digits(int _Value) => _Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
