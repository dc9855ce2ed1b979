/*
 * Grants one of three fixed hard-currency rewards by rung index and supplies its text and icon; it
 * counts neither videos nor daily uses itself.
 */
namespace Wendhold.Game;

/// <summary>The rewarded hard-currency ladder: three rungs a day, one rewarded video each.</summary>
public static class RVHC
{
    public const int c_OfferCount = 3;
    public static readonly int[] c_Rewards = { 10, 15, 30 };

    public static void GiveRewards(int _Index)
    {
        if (_Index < 0 || _Index >= c_OfferCount) return;
        IAPCatalogue.ClearRewards();
        IAPCatalogue.EarnWithCard(GameCurrencyType.Hard, c_Rewards[_Index]);
        IAPCatalogue.PlayRewards();
    }

    public static string GetRewardText(int _Index) => _Index >= 0 && _Index < c_OfferCount ? IAPCatalogue.Digits(c_Rewards[_Index]) : "";

    public static string? GetRewardIcon(int _Index)
    {
        // The index is checked against the icon list's own length, which may differ from
        // c_OfferCount; without a shop the result is null.
        var icons = ShopManager.InstanceIfAny?.m_RVHCIcons;
        return icons is not null && _Index >= 0 && _Index < icons.Count ? icons[_Index] : null;
    }
}
