namespace Wendhold.Publisher;

/// <summary>
/// The ads bridge: the SDK core's ads adapter. The level funnel's events reach the mediation SDK's event
/// tracking through it. Registered before the first scene starts by <see cref="VantabelAdsLoad"/>.
/// </summary>
public sealed class VantabelAdsManager : IAdsAdapter
{
    public void TrackEvent(string name, Dictionary<string, string> parameters) => MediationSdk.TrackEvent(name, parameters);
}

/// <summary>Start-up hook of the ads bridge.</summary>
public static class VantabelAdsLoad
{
    public const string MissingCoreWarning = "Vantabel-Ads failed to load due to uninitialized VantabelCore. Check scene loading order.";

    /// <summary>Registers the ads adapter with the SDK core; without a core it warns and registers nothing.</summary>
    public static void FirstSceneLoading() => VantabelStartupHooks.Register(MissingCoreWarning, () => new VantabelAdsManager());
}
