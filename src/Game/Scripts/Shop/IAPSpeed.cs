namespace Wendhold.Game;

/// <summary>The permanent speed bonus: its bought fact keeps double speed on for good; the grant itself credits nothing.</summary>
public static class IAPSpeed
{
    public const string c_ProductId = TimedBonusManager.c_PermaSpeedProductId;
    public const double c_DefaultPrice = 7.99;

    /// <summary>With the player's own purchase the reward screen shows a speed card.</summary>
    public static void GiveRewards(IAPIntent _Intent)
    {
        if (_Intent != IAPIntent.USER) return;
        IAPCatalogue.ClearRewards();
        RewardManager.Instance.RegisterSpeedReward();
        IAPCatalogue.PlayRewards();
    }

    public static double GetDefaultPrice() => c_DefaultPrice;
}
