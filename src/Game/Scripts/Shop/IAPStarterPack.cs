/*
 * Holds the starter pack's fixed contents and prices and grants them. The grant and the offer's
 * texts read the same constants, and the intent decides only whether the reward screen plays, not
 * what is credited.
 */
namespace Wendhold.Game;

/// <summary>The starter pack, held once: hero shards over up to three heroes, card shards and hero tokens.</summary>
public static class IAPStarterPack
{
    public const string c_ProductId = IAPCatalogue.c_Prefix + "starterpack";
    public const int c_HeroCount = 3;
    public const int c_HeroCardCount = 100;
    public const int c_CardUpgradeCount = 150;
    public const int c_HeroTokenCount = 200;
    /// <summary>
    /// Matches the drop from 19.99 to 1.99, about 90 percent, but is set by hand beside the two
    /// prices.
    /// </summary>
    public const float c_Promo = 0.9f;
    public const string c_USOldPrice = "19.99";
    public const double c_DefaultPrice = 1.99;

    public const string c_HeroCardsKey = "HeroCards";
    public const string c_CardUpgradesKey = "CardUpgrades";
    public const string c_HeroTokensKey = "HeroTokens";

    /// <summary>Everything is credited; the reward screen plays only for the player's own purchase.</summary>
    public static void GiveRewards(IAPIntent _Intent)
    {
        IAPCatalogue.ClearRewards();
        AllyManager.Instance.EarnShards(c_HeroCount, c_HeroCardCount, 1);
        CardManager.Instance.EarnShards(c_CardUpgradeCount);
        IAPCatalogue.EarnWithCard(GameCurrencyType.HeroToken, c_HeroTokenCount);
        // The credits above have already been made, so a purchase delivered again with NONE still
        // gives the full pack. Its registered cards are then dropped so that none remain waiting
        // in the RewardManager.
        if (_Intent == IAPIntent.USER) IAPCatalogue.PlayRewards();
        else RewardManager.Instance.Clear();
    }

    public static string GetRewardText(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.Digits(c_HeroCardCount),
        c_CardUpgradesKey => IAPCatalogue.Digits(c_CardUpgradeCount),
        c_HeroTokensKey => IAPCatalogue.Digits(c_HeroTokenCount),
        _ => "",
    };

    public static string? GetRewardIcon(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.HeroCardIcon(),
        c_CardUpgradesKey => CardManager.Instance.m_CardShardIcon,
        c_HeroTokensKey => IAPCatalogue.CurrencyIcon(GameCurrencyType.HeroToken),
        _ => null,
    };

    public static double GetDefaultPrice() => c_DefaultPrice;
}
