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
}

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

public interface IAnalyticsAdapter : IVantabelAdapter { void SetCustomKey(string key, string value); void SetCcpaConsent(bool accepted); }

/// <summary>The ads bridge (registered by <see cref="VantabelAdsLoad"/>).</summary>
public interface IAdsAdapter : IVantabelAdapter { void TrackEvent(string name, Dictionary<string, string> parameters); }

/// <summary>The desktop analytics and crash-reporting service: custom keys go to the crash report log.</summary>
public sealed class DesktopCrashReportingAdapter : IAnalyticsAdapter
{
    public void SetCustomKey(string key, string value) => CrashReporter.SetCustomKey(key, value);
    public void SetCcpaConsent(bool accepted) => CrashReporter.SetCustomKey("ccpa_consent", accepted ? "true" : "false");
}

/// <summary>
/// The desktop's consent management service. It has no consent form of its own (the SDK server's ad-consent
/// notice asks the player on this platform), so it is ready at once and never needs to collect, and it offers
/// no privacy button.
/// </summary>
public sealed class DesktopConsentManager : IConsentManagerAdapter
{
    public ConsentManagerOptions? startedWith { get; private set; }

    public bool IsPrivacyButtonAvailable() => false;

    public void ShowPrivacyOptions() { }

    public void Start(ConsentManagerOptions options, Action<bool, bool> onInitialized, Action applyConsent, Action loadGameScene)
    {
        startedWith = options;
        onInitialized(true, false);
    }
}
