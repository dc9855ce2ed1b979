namespace Wendhold.Game;

/// <summary>The no-ads offer: its bought fact turns interstitials off; the grant itself credits nothing.</summary>
public static class IAPNoAds
{
    public const string c_ProductId = AdManager.c_NoAdsProductId;
    public const float c_Promo = 0.3f;
    public const string c_USOldPrice = "9.99";
    public const double c_DefaultPrice = 6.99;

    /// <summary>With the player's own purchase the reward screen shows a no-ads card.</summary>
    public static void GiveRewards(IAPIntent _Intent)
    {
        if (_Intent != IAPIntent.USER) return;
        IAPCatalogue.ClearRewards();
        RewardManager.Instance.RegisterNoAdsReward();
        IAPCatalogue.PlayRewards();
    }

    public static double GetDefaultPrice() => c_DefaultPrice;
}
