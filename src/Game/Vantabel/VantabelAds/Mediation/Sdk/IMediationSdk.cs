using System.Globalization;

namespace Wendhold.Publisher;

/// <summary>Names the ad wrapper uses for the mediation SDK it runs on (the simulated one here).</summary>
public static class MediationNames
{
    /// <summary>The mediation SDK's brand, as its resources and settings are named.</summary>
    public const string Brand = "Adwell";
    /// <summary>The short name that leads its crash-report keys.</summary>
    public const string ShortName = "adwell";
    /// <summary>The mediation platform's name in the revenue reports.</summary>
    public const string PlatformName = "adwell";
    /// <summary>The published name of a unit's price-floor extra parameter.</summary>
    public const string FloorParameterName = "floor";
    /// <summary>Remote setting that may rename the floor parameter.</summary>
    public const string FloorParameterKey = "adwell_floor_parameter_name";
    /// <summary>Remote setting that opens the mediation debugger after the start.</summary>
    public const string DebuggerKey = "adwell_mediation_debugger_enabled";
    /// <summary>The resource with the mediated networks' adapter versions.</summary>
    public const string NetworkVersionsResource = "ads/" + Brand + "NetworkVersions";
}

/// <summary>An ad as the mediation SDK describes it in its callbacks.</summary>
public sealed class MediationAdInfo
{
    public string AdUnitIdentifier = "";
    /// <summary>The mediation SDK's own format name ("INTER", "REWARDED", "BANNER").</summary>
    public string AdFormat = "";
    public string NetworkName = "";
    public string NetworkPlacement = "";
    public string Placement = "";
    public string CreativeIdentifier = "";
    /// <summary>USD per impression.</summary>
    public double Revenue;
    public string RevenuePrecision = "";
    public long LatencyMillis;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[AdInfo adUnitIdentifier: {0}, adFormat: {1}, networkName: {2}, networkPlacement: {3}, placement: {4}, creativeIdentifier: {5}, revenue: {6}, revenuePrecision: {7}, latencyMillis: {8}]",
        AdUnitIdentifier, AdFormat, NetworkName, NetworkPlacement, Placement, CreativeIdentifier, Revenue, RevenuePrecision, LatencyMillis);
}

/// <summary>Why a load or a display failed.</summary>
public enum MediationErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    NetworkTimeout = -1001,
    AdLoadFailed = -5001,
    AdNotReady = -4202,
    DisplayFailed = -4205,
}

/// <summary>A failed load or display as the mediation SDK reports it.</summary>
public sealed class MediationErrorInfo
{
    public MediationErrorCode Code = MediationErrorCode.Unspecified;
    public string Message = "";
    public int MediatedNetworkErrorCode;
    public string MediatedNetworkErrorMessage = "";
    public string AdLoadFailureInfo = "";
    public long LatencyMillis;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[ErrorInfo code: {0}, message: {1}, mediatedNetworkErrorCode: {2}, mediatedNetworkErrorMessage: {3}, adLoadFailureInfo: {4}, latencyMillis: {5}]",
        Code, Message, MediatedNetworkErrorCode, MediatedNetworkErrorMessage, AdLoadFailureInfo, LatencyMillis);
}

/// <summary>The reward of a rewarded ad.</summary>
public readonly record struct MediationReward(string Label, int Amount);

/// <summary>One audience segment: its id and the matched category ids.</summary>
public sealed record MediationSegment(int Key, IReadOnlyList<int> Values);

/// <summary>The segments handed to the mediation SDK before it starts.</summary>
public sealed class MediationSegmentCollection
{
    public IReadOnlyList<MediationSegment> Segments { get; }

    MediationSegmentCollection(List<MediationSegment> segments) => Segments = segments;

    public static Builder NewBuilder() => new();

    public sealed class Builder
    {
        readonly List<MediationSegment> m_Segments = new();

        public Builder AddSegment(MediationSegment segment)
        {
            m_Segments.Add(segment);
            return this;
        }

        public MediationSegmentCollection Build() => new(new List<MediationSegment>(m_Segments));
    }
}

public enum BannerPosition { BottomCenter, TopCenter }

/// <summary>
/// The ad mediation SDK as the wrapper drives it: start-up, loads, readiness, shows and the per-unit extra
/// parameters. Its load, display and close callbacks arrive on the main thread; its revenue callbacks may arrive
/// on any thread.
/// </summary>
public interface IMediationSdk
{
    bool IsInitialized { get; }

    void SetExtraParameter(string key, string? value);
    void SetSdkKey(string key);
    void SetVerboseLogging(bool enabled);
    void SetUserId(string userId);
    void SetSegmentCollection(MediationSegmentCollection collection);
    void SetDoNotSell(bool doNotSell);
    void SetHasUserConsent(bool hasUserConsent);
    void InitializeSdk();
    void ShowMediationDebugger();

    event Action? OnSdkInitialized;

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);
    void SetInterstitialExtraParameter(string adUnitId, string key, string? value);
    void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value);

    event Action<string, MediationAdInfo>? OnInterstitialLoaded;
    event Action<string, MediationErrorInfo>? OnInterstitialLoadFailed;
    event Action<string, MediationAdInfo>? OnInterstitialDisplayed;
    event Action<string, MediationErrorInfo, MediationAdInfo>? OnInterstitialDisplayFailed;
    event Action<string, MediationAdInfo>? OnInterstitialClicked;
    event Action<string, MediationAdInfo>? OnInterstitialHidden;
    /// <summary>May be raised on any thread.</summary>
    event Action<string, MediationAdInfo>? OnInterstitialRevenuePaid;

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);
    void SetRewardedAdExtraParameter(string adUnitId, string key, string? value);
    void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value);

    event Action<string, MediationAdInfo>? OnRewardedAdLoaded;
    event Action<string, MediationErrorInfo>? OnRewardedAdLoadFailed;
    event Action<string, MediationAdInfo>? OnRewardedAdDisplayed;
    event Action<string, MediationErrorInfo, MediationAdInfo>? OnRewardedAdDisplayFailed;
    event Action<string, MediationAdInfo>? OnRewardedAdClicked;
    event Action<string, MediationAdInfo>? OnRewardedAdHidden;
    event Action<string, MediationReward, MediationAdInfo>? OnRewardedAdReceivedReward;
    /// <summary>May be raised on any thread.</summary>
    event Action<string, MediationAdInfo>? OnRewardedAdRevenuePaid;

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerPlacement(string adUnitId, string placement);
    void SetBannerExtraParameter(string adUnitId, string key, string? value);
    void SetBannerLocalExtraParameter(string adUnitId, string key, object? value);
    void SetBannerBackgroundColor(string adUnitId, Wendhold.Engine.Rendering.Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    /// <summary>The adaptive banner's height in density-independent units for a width in the same units.</summary>
    float GetAdaptiveBannerHeight(float width);

    event Action<string, MediationAdInfo>? OnBannerLoaded;
    event Action<string, MediationErrorInfo>? OnBannerLoadFailed;
    event Action<string, MediationAdInfo>? OnBannerClicked;
    event Action<string, MediationAdInfo>? OnBannerCollapsed;
    event Action<string, MediationAdInfo>? OnBannerExpanded;
    /// <summary>May be raised on any thread.</summary>
    event Action<string, MediationAdInfo>? OnBannerRevenuePaid;
}

/// <summary>
/// The pre-bid ad network: it starts with an app id and answers video and banner requests for a slot with a
/// response (or an error) that the wrapper hands to the mediation SDK as a unit's local extra parameter.
/// </summary>
public interface IPreBidNetwork
{
    /// <summary>Local extra parameter names of its response and error objects.</summary>
    string ResponseParameterName { get; }
    string ErrorParameterName { get; }

    void Initialize(string appId);
    void SetAdNetworkInfo(string mediationPlatform);
    void SetCustomMraidPolicy(IReadOnlyList<string> supportedVersions);
    void RequestVideo(string slotId, int width, int height, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure);
    void RequestBanner(string slotId, int width, int height, Action<PreBidResponse> onSuccess, Action<PreBidError> onFailure);
}

public sealed record PreBidResponse(string SlotId, double Price, string Text)
{
    public override string ToString() => Text;
}

public sealed record PreBidError(string SlotId, string Message);
