namespace Wendhold.Publisher;

/// <summary>
/// Every outside service the SDK drives is registered as an adapter of one of these kinds, with
/// <see cref="VantabelCore.AddAdapters"/> before the first scene starts (see <see cref="VantabelStartupHooks"/>).
/// <see cref="VantabelCore.Init"/> puts each into the slot of the first kind it implements.
/// </summary>
public interface IVantabelAdapter { }

public interface ISocialNetworkAdapter : IVantabelAdapter
{
    void Init(string appId);
    /// <summary>The compliance notices were answered (the end of the terms step).</summary>
    void OnConsentEnded();
    /// <summary>An app event of the social network (an ad impression, for example), with an optional value.</summary>
    void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters);
    /// <summary>A purchase in a currency (the forwarded ad revenue).</summary>
    void LogPurchase(float amount, string currency);
    /// <summary>The social network's name of the currency parameter of an app event.</summary>
    string CurrencyParameterName { get; }
}

public interface IAttributionAdapter : IVantabelAdapter
{
    void Init(string appToken);
    void TrackEvent(string token);
    /// <summary>The California choice: whether the player's data may be shared with the service's partners.</summary>
    void SetCcpaDataSharing(bool accepted);
    /// <summary>
    /// The consent facts at the game start: whether the player is in the European Economic Area, whether the
    /// second consent mode is on, and the player's ad-consent choice (null when never answered).
    /// </summary>
    void ApplyConsent(bool isEea, bool consentModeV2, bool? adConsent);
    /// <summary>The attribution service's name of the mediation platform as a source of ad revenue.</summary>
    string AdRevenueSourceName { get; }
    void TrackAdRevenue(AttributionAdRevenue revenue);
    /// <summary>Asks for the service's device id; the answer may come later.</summary>
    void GetAdid(Action<string> onId);
}

/// <summary>One ad impression's revenue as the attribution service takes it.</summary>
public sealed record AttributionAdRevenue(string source, double revenue, string currency, string network, string adUnit, string placement,
    string format, string adUnitId, IReadOnlyDictionary<string, string> extras);

/// <summary>The publisher's own ads (registered by <see cref="PelmoraAdsLoad"/>).</summary>
public interface IPublisherAdsAdapter : IVantabelAdapter { }

public interface ILiveOpsAdapter : IVantabelAdapter { void Start(); }
public interface IPushAdapter : IVantabelAdapter { void OnGameSceneLoading(); }

/// <summary>What the loader hands the consent management service when it starts it.</summary>
public sealed class ConsentManagerOptions
{
    /// <summary>Deny when the player leaves the consent form without an answer.</summary>
    public bool autoDeny;
    /// <summary>Wait cmp_delay_hour hours after install before asking.</summary>
    public bool delay;
    public int delayHours;
    /// <summary>The SDK core's consent-manager switch ("cmp_enabled").</summary>
    public bool enabled;
    /// <summary>The open response's user country is in the European Economic Area.</summary>
    public bool isEea;
    /// <summary>Ask even where the service would not.</summary>
    public bool forced;
}

public interface IConsentManagerAdapter : IVantabelAdapter
{
    bool IsPrivacyButtonAvailable();
    /// <summary>Opens the service's own privacy options (offered only while the button is available).</summary>
    void ShowPrivacyOptions();

    /// <summary>
    /// Starts the service. It calls onInitialized(isInitialized, shouldCollect) once it knows; the other two
    /// callbacks (apply the consent to the attribution service, load the game scene) are there for the service
    /// to call itself when it finishes a form of its own.
    /// </summary>
    void Start(ConsentManagerOptions options, Action<bool, bool> onInitialized, Action applyConsent, Action loadGameScene);

    /// <summary>The player's analytics consent, or null when it was never set.</summary>
    bool? AnalyticsConsent { get; }
    /// <summary>The player's crash-reporting consent, or null when it was never set.</summary>
    bool? CrashConsent { get; }
}

public interface IHelpDeskAdapter : IVantabelAdapter { void Start(string gameId, string userId); }

public interface IPublishingPartnerAdapter : IVantabelAdapter
{
    void Start();
    void SetUserId(string userId);
    void OnTermsShown();
    /// <summary>The compliance notices were answered (the end of the terms step).</summary>
    void OnConsentEnded();
}

public interface IAnalyticsAdapter : IVantabelAdapter
{
    void SetCustomKey(string key, string value);
    void SetCcpaConsent(bool accepted);
    /// <summary>Starts the service; onDone runs once it has.</summary>
    void Initialize(Action onDone);
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Asks for the service's instance id; the answer may come later.</summary>
    void GetAnalyticsInstanceId(Action<string> onId);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);
    void SetAnalyticsConsent(bool granted);
    void SetCrashCollectionEnabled(bool enabled);
    void SetCrashUserId(string userId);
}

/// <summary>The ads bridge (registered by <see cref="VantabelAdsLoad"/>).</summary>
public interface IAdsAdapter : IVantabelAdapter { void TrackEvent(string name, Dictionary<string, string> parameters); }

/// <summary>
/// The desktop analytics and crash-reporting service: custom keys and the crash user id go to the crash report
/// log; the desktop has no analytics service, so its events and switches are only recorded (for tests and the
/// ads view). It starts at once, and its instance id is made from the device id.
/// </summary>
public sealed class DesktopCrashReportingAdapter : RecordingAdapter, IAnalyticsAdapter
{
    public bool collectionEnabled { get; private set; }
    public bool? analyticsConsent { get; private set; }
    public bool crashCollectionEnabled { get; private set; } = true;

    public void SetCustomKey(string key, string value) { Record(nameof(SetCustomKey), key, value); CrashReporter.SetCustomKey(key, value); }
    public void SetCcpaConsent(bool accepted) { Record(nameof(SetCcpaConsent), accepted); CrashReporter.SetCustomKey("ccpa_consent", accepted ? "true" : "false"); }
    public void Initialize(Action onDone) { Record(nameof(Initialize)); onDone(); }
    public void SetAnalyticsCollectionEnabled(bool enabled) { Record(nameof(SetAnalyticsCollectionEnabled), enabled); collectionEnabled = enabled; }
    public void GetAnalyticsInstanceId(Action<string> onId) { Record(nameof(GetAnalyticsInstanceId)); onId(InstanceId()); }
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => Record(nameof(LogEvent), name, parameters);
    public void SetAnalyticsConsent(bool granted) { Record(nameof(SetAnalyticsConsent), granted); analyticsConsent = granted; }
    public void SetCrashCollectionEnabled(bool enabled) { Record(nameof(SetCrashCollectionEnabled), enabled); crashCollectionEnabled = enabled; }
    public void SetCrashUserId(string userId) { Record(nameof(SetCrashUserId), userId); CrashReporter.SetCustomKey("user_id", userId); }

    static string InstanceId()
    {
        string id = DeviceFacts.DeviceId;
        return "app-" + (id.Length > 16 ? id[..16] : id);
    }
}

/// <summary>
/// The desktop's consent management service. It has no consent form of its own (the SDK server's ad-consent
/// notice asks the player on this platform), so it is ready at once and never needs to collect, it offers
/// no privacy button, and it holds no analytics or crash consent unless one is given to it. Its calls are recorded.
/// </summary>
public sealed class DesktopConsentManager : RecordingAdapter, IConsentManagerAdapter
{
    public ConsentManagerOptions? startedWith { get; private set; }

    public bool? AnalyticsConsent { get; set; }
    public bool? CrashConsent { get; set; }

    public bool IsPrivacyButtonAvailable() { Record(nameof(IsPrivacyButtonAvailable)); return false; }

    public void ShowPrivacyOptions() => Record(nameof(ShowPrivacyOptions));

    public void Start(ConsentManagerOptions options, Action<bool, bool> onInitialized, Action applyConsent, Action loadGameScene)
    {
        Record(nameof(Start), options.enabled, options.isEea, options.autoDeny);
        startedWith = options;
        onInitialized(true, false);
    }
}
