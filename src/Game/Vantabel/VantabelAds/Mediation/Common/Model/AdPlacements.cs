/*
 * Names the places and purposes of ads and turns them into the values reports carry. The Text
 * overloads, chosen by the enumeration's type, map a member to a fixed lower-case text, and
 * PublishingAdFormat.Of maps a format string to an integer code. Both are plain lookups without
 * state, and both have a fallback instead of throwing.
 */
namespace Wendhold.Publisher;

/// <summary>Where an interstitial is asked for.</summary>
public enum InterstitialAdSource { InLevel = 0, LevelComplete = 1, LevelFail = 2, Restart = 3, InMeta = 4, InSideLoop = 5, Other = 6 }

/// <summary>What a rewarded video pays for.</summary>
public enum RewardedAdCategory { Upgrade = 0, Cosmetic = 1, Booster = 2, Income = 3, Gatcha = 4, Level = 5, Other = 6 }

/// <summary>Where a rewarded video is asked for.</summary>
public enum RewardedAdSource { NormalLevel = 0, Shop = 1, SpecialLevel = 2, Meta = 3, IapStore = 4, LiveEvent = 5, Other = 6 }

/// <summary>The texts the placement events carry for the placement enumerations.</summary>
public static class AdPlacementTexts
{
    /// <summary>
    /// Other and any number outside the enumeration give "other"; a new member without an arm of
    /// its own would be reported that way too, with no error.
    /// </summary>
    public static string Text(this InterstitialAdSource source) => source switch
    {
        InterstitialAdSource.InLevel => "in_level",
        InterstitialAdSource.LevelComplete => "level_complete",
        InterstitialAdSource.LevelFail => "level_fail",
        InterstitialAdSource.Restart => "restart",
        InterstitialAdSource.InMeta => "in_meta",
        InterstitialAdSource.InSideLoop => "in_side_loop",
        _ => "other",
    };

    /// <summary>
    /// The texts are written out rather than taken from the member names, so renaming a member
    /// leaves the reported text unchanged.
    /// </summary>
    public static string Text(this RewardedAdCategory category) => category switch
    {
        RewardedAdCategory.Upgrade => "upgrade",
        RewardedAdCategory.Cosmetic => "cosmetic",
        RewardedAdCategory.Booster => "booster",
        RewardedAdCategory.Income => "income",
        RewardedAdCategory.Gatcha => "gotcha",
        RewardedAdCategory.Level => "level",
        _ => "other",
    };

    /// <summary>
    /// Shop and IapStore stay apart here, as "shop" and "iap_store".
    /// </summary>
    public static string Text(this RewardedAdSource source) => source switch
    {
        RewardedAdSource.NormalLevel => "normal_level",
        RewardedAdSource.Shop => "shop",
        RewardedAdSource.SpecialLevel => "special_level",
        RewardedAdSource.Meta => "meta",
        RewardedAdSource.IapStore => "iap_store",
        RewardedAdSource.LiveEvent => "live_event",
        _ => "other",
    };
}

/// <summary>Format codes of the publishing adapter's reports.</summary>
public static class PublishingAdFormat
{
    public const int None = 0;
    public const int Banner = 1;
    public const int Interstitial = 2;
    public const int Rewarded = 3;

    /// <summary>
    /// Matches the whole string, case included; null or an unknown format gives None, 0.
    /// </summary>
    public static int Of(string? format) => format switch
    {
        QvAdFormat.Interstitial => Interstitial,
        QvAdFormat.RewardedAd => Rewarded,
        QvAdFormat.Banner => Banner,
        _ => None,
    };
}
