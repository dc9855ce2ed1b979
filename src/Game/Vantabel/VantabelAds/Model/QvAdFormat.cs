namespace Wendhold.Publisher;

/// <summary>Ad format names as ad events and revenue logs carry them.</summary>
public static class QvAdFormat
{
    public const string Interstitial = "Fullscreen";
    public const string RewardedAd = "Rewarded Video";
    public const string Banner = "Banner";
}
