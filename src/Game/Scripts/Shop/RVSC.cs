namespace Wendhold.Game;

/// <summary>
/// The three soft-currency offers: the first free once a day and then for up to three rewarded videos, the other
/// two paid with hard currency; each gives a multiple of the newest chapter's soft-currency reward, in tens.
/// </summary>
public static class RVSC
{
    public const int c_OfferCount = 3;
    public const int c_DailyRVCount = 3;
    public const int c_RoundValue = 10;
    public static readonly float[] c_RewardFactors = { 1f, 2.5f, 7.5f };
    public static readonly int[] c_HCPrices = { 0, 50, 125 };

    /// <summary>The factor times the chapter's reward, rounded half to even, then down to tens, never below 10.</summary>
    public static int GetReward(int _Index) => GetReward(_Index, GameSystem.GetSCRewardFromChapter(SaveManager.GetChapter()));

    public static int GetReward(int _Index, int _ChapterReward)
    {
        if (_Index < 0 || _Index >= c_OfferCount) return 0;
        int r = (int)MathF.Round(c_RewardFactors[_Index] * _ChapterReward);
        return c_RoundValue * Math.Max(1, r / c_RoundValue);
    }

    public static void GiveRewards(int _Index)
    {
        if (_Index < 0 || _Index >= c_OfferCount) return;
        IAPCatalogue.ClearRewards();
        IAPCatalogue.EarnWithCard(GameCurrencyType.Soft, GetReward(_Index));
        IAPCatalogue.PlayRewards();
    }

    public static string GetRewardText(int _Index) => IAPCatalogue.Digits(GetReward(_Index));

    public static string? GetRewardIcon(int _Index)
    {
        var icons = ShopManager.InstanceIfAny?.m_SCIcons;
        return icons is not null && _Index >= 0 && _Index < icons.Count ? icons[_Index] : null;
    }

    public static int GetHCPrice(int _Index) => _Index >= 0 && _Index < c_OfferCount ? c_HCPrices[_Index] : 0;
}
