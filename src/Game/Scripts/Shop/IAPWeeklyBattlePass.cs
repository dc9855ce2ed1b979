namespace Wendhold.Game;

/// <summary>The weekly pass's premium track: the bought fact opens it until the pass resets; the grant shows its card.</summary>
public static class IAPWeeklyBattlePass
{
    public const string c_ProductId = IAPCatalogue.c_Prefix + "weeklybattlepass";
    public const double c_DefaultPrice = 9.99;

    public static void GiveRewards()
    {
        IAPCatalogue.ClearRewards();
        RewardManager.Instance.RegisterWeeklyBattlePassReward();
        IAPCatalogue.PlayRewards();
    }

    public static double GetDefaultPrice() => c_DefaultPrice;
}
