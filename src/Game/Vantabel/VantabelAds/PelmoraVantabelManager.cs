namespace Wendhold.Publisher;

/// <summary>
/// The publisher's own ads as the SDK core sees them: its publisher-ads adapter. Registered before the first
/// scene starts by <see cref="PelmoraAdsLoad"/>.
/// </summary>
public sealed class PelmoraVantabelManager : IPublisherAdsAdapter
{
    /// <summary>Adds ad revenue to the player's lifetime value.</summary>
    public static void LogLtv(float usdPrice, bool isCvServiceEnabled) => LtvManager.GetInstance().UpdateRevenue(usdPrice);
}

/// <summary>Start-up hook of the publisher's ads.</summary>
public static class PelmoraAdsLoad
{
    public const string MissingCoreWarning = "PelmoraAds failed to load due to uninitialized VantabelCore. Check scene loading order.";

    /// <summary>Registers the publisher-ads adapter with the SDK core; without a core it warns and registers nothing.</summary>
    public static void FirstSceneLoading() => VantabelStartupHooks.Register(MissingCoreWarning, () => new PelmoraVantabelManager());
}
