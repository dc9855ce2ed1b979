namespace Wendhold.Game;

/// <summary>The monthly pass's premium track: the bought fact opens it for the season; the grant shows its card.</summary>
public static class IAPBattlePass
{
    public const string c_ProductId = BattlePassManager.c_MonthlyProductId;
    public const double c_DefaultPrice = 14.99;

    public static void GiveRewards()
    {
        IAPCatalogue.ClearRewards();
        RewardManager.Instance.RegisterBattlePassReward();
        IAPCatalogue.PlayRewards();
    }

    public static double GetDefaultPrice() => c_DefaultPrice;
}
