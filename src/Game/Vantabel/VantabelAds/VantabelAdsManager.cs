namespace Wendhold.Publisher;

/// <summary>
/// The ads bridge: the SDK core's ads adapter. The level funnel's events reach the mediation SDK's event
/// tracking through it. Registered before the first scene starts by <see cref="VantabelAdsLoad"/>.
/// </summary>
public sealed class VantabelAdsManager : IAdsAdapter
{
    public void TrackEvent(string name, Dictionary<string, string> parameters) => MediationSdk.TrackEvent(name, parameters);

    /// <summary>The ads adapter's start of the ad wrapper: its set-up without "ads_init" (the game starts it through AdManager).</summary>
    public static void StartAdManager() => QvAdvertisementManager.Instance.InitInternal("", false);
}

/// <summary>Start-up hook of the ads bridge.</summary>
public static class VantabelAdsLoad
{
    public const string MissingCoreWarning = "Vantabel-Ads failed to load due to uninitialized VantabelCore. Check scene loading order.";

    /// <summary>Registers the ads adapter with the SDK core; without a core it warns and registers nothing.</summary>
    public static void FirstSceneLoading() => VantabelStartupHooks.Register(MissingCoreWarning, () => new VantabelAdsManager());
}
