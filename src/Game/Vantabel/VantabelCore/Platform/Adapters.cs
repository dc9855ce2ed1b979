namespace Wendhold.Publisher;

/// <summary>Every outside service the SDK drives is registered as an adapter of one of these kinds.</summary>
public interface IVantabelAdapter { }

public interface ISocialNetworkAdapter : IVantabelAdapter { void Init(string appId); }
public interface IAttributionAdapter : IVantabelAdapter { void Init(string appToken); void TrackEvent(string token); }
public interface IPublisherAdsAdapter : IVantabelAdapter { }
public interface ILiveOpsAdapter : IVantabelAdapter { void Start(); }
public interface IPushAdapter : IVantabelAdapter { void OnGameSceneLoading(); }
public interface IConsentManagerAdapter : IVantabelAdapter { bool IsPrivacyButtonAvailable(); }
public interface IHelpDeskAdapter : IVantabelAdapter { void Start(string gameId, string userId); }
public interface IPublishingPartnerAdapter : IVantabelAdapter { void Start(); void SetUserId(string userId); void OnTermsShown(); }
public interface IAnalyticsAdapter : IVantabelAdapter { void SetCustomKey(string key, string value); void SetCcpaConsent(bool accepted); }
public interface IAdsAdapter : IVantabelAdapter { void TrackEvent(string name, Dictionary<string, string> parameters); }

/// <summary>The desktop analytics and crash-reporting service: custom keys go to the crash report log.</summary>
public sealed class DesktopCrashReportingAdapter : IAnalyticsAdapter
{
    public void SetCustomKey(string key, string value) => CrashReporter.SetCustomKey(key, value);
    public void SetCcpaConsent(bool accepted) => CrashReporter.SetCustomKey("ccpa_consent", accepted ? "true" : "false");
}
