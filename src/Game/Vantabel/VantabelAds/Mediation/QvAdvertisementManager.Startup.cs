/*
 * Starts the mediation SDK and carries the launch through to the first ad requests. InitMediation
 * configures the SDK, starts it and subscribes the callbacks; its initialized callback,
 * OnSdkInitialized, then prepares the ad units, marks mediation as initialized and starts two
 * coroutines. FirstLoads sets up the pacing rules and spaces out the first requests, while
 * InitEvents waits a limited time for the attribution id before announcing that ads are ready.
 * UserIdRoutine waits for the same id on its own. StartAnalyticsService is a separate path that
 * applies user ids and consents once the analytics adapter reports it is ready.
 */
using System.Collections;
using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Publisher;

/// <summary>
/// The mediation start (once per process), the SDK-initialised handling with the first loads and the init events,
/// the user id handed to the mediation SDK, the consent hooks and the analytics service's start.
/// </summary>
public sealed partial class QvAdvertisementManager
{
    public const string AttributionTag = "Attribution";
    /// <summary>
    /// Remote config key for the longest time, in seconds, that InitEvents waits for the
    /// attribution id.
    /// </summary>
    public const string AdidTimeoutKey = "attribution_adid_timeout";
    /// <summary>
    /// Serves both as the event name and as the name of that event's parameter.
    /// </summary>
    public const string AnalyticsInstanceIdEvent = "analytics_instance_id";
    public const string AnalyticsTag = "ANALYTICS";

    /// <summary>Starts the mediation SDK; it stops when the server disabled ads or the start already ran.</summary>
    public void InitMediation(string consentMessage)
    {
        // Only an explicit true stops the start; a missing internal_config lets it go on. The
        // started flag is still unset here, so a later call is judged afresh.
        if (openResponse.internal_config?.ads_disabled == true)
        {
            VantabelLog.Log(MediationTag, "Ads are disabled via config");
            return;
        }
        if (_hasInitMediationStarted)
        {
            VantabelLog.Log(MediationTag, "Mediation initialization already started");
            return;
        }
        VantabelLog.Log(MediationTag, "Starting mediation initialization with consent: " + consentMessage);
        // The started flag is set before any SDK call, so a second call is turned away even while
        // the SDK is still initializing. _isMediationInitialized turns true only in
        // OnSdkInitialized.
        _isMediationInitialized = false;
        _hasInitMediationStarted = true;
        var sdk = mediation;

        if (_isBidFloorEnabled)
        {
            if (AnyNonEmpty(_interstitialHighAdUnit, _interstitialMidAdUnit, _interstitialNormalAdUnit))
                sdk.SetExtraParameter("disable_b2b_ad_unit_ids", _interstitialHighAdUnit + "," + _interstitialMidAdUnit + "," + _interstitialNormalAdUnit);
            if (AnyNonEmpty(_rewardedVideoHighAdUnit, _rewardedVideoMidAdUnit, _rewardedVideoNormalAdUnit))
                sdk.SetExtraParameter("disable_b2b_ad_unit_ids", _rewardedVideoHighAdUnit + "," + _rewardedVideoMidAdUnit + "," + _rewardedVideoNormalAdUnit);
        }

        if (!string.IsNullOrEmpty(_preBidAppId))
        {
            var pre = preBid;
            pre.Initialize(_preBidAppId);
            pre.SetAdNetworkInfo(MediationNames.PlatformName);
            pre.SetCustomMraidPolicy(new[] { "1.0", "2.0", "3.0" });
        }

        sdk.SetSdkKey(_appKey);
        sdk.SetVerboseLogging(RemoteConfig.GetInstance().GetBool("vexlor_ads_verbose_logging_enabled", false));
        // Runs beside the start rather than holding it up: the user id may reach the SDK after
        // InitializeSdk has been called.
        Run(UserIdRoutine());
        SetSegmentTargeting();
        sdk.InitializeSdk();
        RegisterCallbacks(sdk);
        SubscribeToConsent(sdk);
    }

    /// <summary>
    /// One filled tier is enough, so blanks can end up in the joined list: with only the high unit
    /// "a" set, it reads "a,,". The arguments must not be null, as their length is read directly.
    /// </summary>
    static bool AnyNonEmpty(string a, string b, string c) => a.Length > 0 || b.Length > 0 || c.Length > 0;

    /// <summary>
    /// Hands the mediation SDK the user id (SDK user id + "|" + the attribution device id) once the device id is
    /// known; without an attribution adapter there is none to wait for.
    /// </summary>
    IEnumerator UserIdRoutine()
    {
        // The wait below has no time limit and checks again each frame. The GetAdid callback in
        // InitEvents fills attributionId and so can release it, even when the id arrives after
        // that routine's own timeout.
        if (_attributionAdapter is null) yield break;
        while (string.IsNullOrEmpty(VantabelCore.Instance?.attributionId)) yield return null;
        // The loop ends only when Instance exists and holds a non-empty id, so Instance is not
        // null here.
        var core = VantabelCore.Instance!;
        mediation.SetUserId(core.userId + "|" + core.attributionId);
    }

    /// <summary>
    /// The player's privacy choices reach the mediation SDK: the answers the compliance notices saved on this or
    /// an earlier launch at once, and every new answer as it is given.
    /// </summary>
    void SubscribeToConsent(IMediationSdk sdk)
    {
        // An unanswered notice yields null, fails the pattern and sends nothing to the SDK. The
        // CCPA answer is inverted: accepted (true) becomes do-not-sell false. The GDPR answer
        // passes unchanged.
        if (VantabelComplianceManager.SavedCcpaConsent() is bool ccpa) sdk.SetDoNotSell(!ccpa);
        if (VantabelComplianceManager.SavedGdprAdConsent() is bool gdpr) sdk.SetHasUserConsent(gdpr);
        var compliance = VantabelComplianceManager.GetInstance(openResponse);
        // Each call would add another pair of handlers; the started flag in InitMediation keeps
        // this to a single subscription.
        compliance.OnCCPAStateChangeEvent += accepted => mediation.SetDoNotSell(!accepted);
        compliance.OnGDPRStateChangeEvent += accepted => mediation.SetHasUserConsent(accepted);
    }

    /// <summary>
    /// Must run only once per SDK object: a second pass would subscribe each handler twice, so one
    /// paid impression would be tracked as two. The started flag in InitMediation guards this.
    /// </summary>
    void RegisterCallbacks(IMediationSdk sdk)
    {
        sdk.OnSdkInitialized += OnSdkInitialized;
        sdk.OnInterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.OnInterstitialLoadFailed += OnInterstitialFailedEvent;
        sdk.OnInterstitialDisplayed += OnInterstitialDisplayedEvent;
        sdk.OnInterstitialClicked += OnInterstitialClickedEvent;
        sdk.OnInterstitialHidden += OnInterstitialHiddenEvent;
        sdk.OnInterstitialDisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        sdk.OnRewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.OnRewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.OnRewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.OnRewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.OnRewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.OnRewardedAdDisplayFailed += OnRewardedAdFailedToDisplayEvent;
        sdk.OnRewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.OnBannerLoaded += OnBannerAdLoadedEvent;
        sdk.OnBannerClicked += OnBannerAdClickedEvent;
        sdk.OnBannerLoadFailed += OnBannerAdLoadFailedEvent;
        sdk.OnBannerCollapsed += OnBannerAdCollapsedEvent;
        sdk.OnBannerExpanded += OnBannerAdExpandedEvent;
        // The three revenue events share one handler, and each lambda adds the ad format that
        // tells them apart.
        sdk.OnInterstitialRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, QvAdFormat.Interstitial);
        sdk.OnRewardedAdRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, QvAdFormat.RewardedAd);
        sdk.OnBannerRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, QvAdFormat.Banner);
    }

    // ---- the mediation SDK started ----------------------------------------------------------------

    void OnSdkInitialized()
    {
        var sdk = mediation;
        // Post-bid takes precedence over the bid floor. With neither active, no interstitial unit
        // has its automatic retries disabled here or gets a status entry.
        if (_interstitialPostBidManager is not null)
        {
            foreach (var unit in _interstitialPostBidConfig.Units)
            {
                if (string.IsNullOrEmpty(unit.Id)) continue;
                sdk.SetInterstitialExtraParameter(unit.Id, "disable_auto_retries", "true");
                // Each unit starts as false. A repeated id is logged, keeps its existing entry,
                // and the loop goes on to the next unit.
                if (!_interstitialAdUnitIdStatus.TryAdd(unit.Id, false))
                    VantabelLog.LogError(PostBidAdUnitManager.Tag, "Error adding interstitial ad unit IDs: An item with the same key has already been added. Key: " + unit.Id);
            }
        }
        else if (_isBidFloorEnabled && AnyNonEmpty(_interstitialHighAdUnit, _interstitialMidAdUnit, _interstitialNormalAdUnit))
        {
            foreach (var id in new[] { _interstitialHighAdUnit, _interstitialMidAdUnit, _interstitialNormalAdUnit })
            {
                sdk.SetInterstitialExtraParameter(id, "disable_auto_retries", "true");
                if (!_interstitialAdUnitIdStatus.TryAdd(id, false))
                    VantabelLog.LogError(EventsTag, "Error adding interstitial ad unit IDs: An item with the same key has already been added. Key: " + id);
            }
        }

        // Rewarded ads make the same choice independently, so interstitials can use post-bid while
        // rewarded ads use the bid floor.
        if (_rewardedPostBidManager is not null)
        {
            foreach (var unit in _rewardedPostBidConfig.Units)
            {
                if (string.IsNullOrEmpty(unit.Id)) continue;
                sdk.SetRewardedAdExtraParameter(unit.Id, "disable_auto_retries", "true");
                if (!_rewardedAdUnitIdStatus.TryAdd(unit.Id, false))
                    VantabelLog.LogError(PostBidAdUnitManager.Tag, "Error adding rewarded ad unit IDs: An item with the same key has already been added. Key: " + unit.Id);
            }
        }
        else if (_isBidFloorEnabled && AnyNonEmpty(_rewardedVideoHighAdUnit, _rewardedVideoMidAdUnit, _rewardedVideoNormalAdUnit))
        {
            foreach (var id in new[] { _rewardedVideoHighAdUnit, _rewardedVideoMidAdUnit, _rewardedVideoNormalAdUnit })
            {
                sdk.SetRewardedAdExtraParameter(id, "disable_auto_retries", "true");
                if (!_rewardedAdUnitIdStatus.TryAdd(id, false))
                    VantabelLog.LogError(EventsTag, "Error adding rewarded ad unit IDs: An item with the same key has already been added. Key: " + id);
            }
        }

        // FirstLoads waits a second before its first request, so the initialized flag and the
        // timestamp below are set by then.
        Run(FirstLoads());
        _isMediationInitialized = true;
        _mediationInitializeTime = Utils.Timestamp();
        // Started after the flag is set, so the listeners it notifies find mediation already
        // marked as initialized.
        Run(InitEvents());
        if (RemoteConfig.GetInstance().GetBool(MediationNames.DebuggerKey, false)) sdk.ShowMediationDebugger();
    }

    IEnumerator FirstLoads()
    {
        // Both calls read remote config and start their first-delay countdowns, and do nothing
        // when repeated. Time already played counts: a banner delay of 1200 with 900 seconds spent
        // leaves a lock of 300 seconds.
        InitInterstitialRules();
        InitBannerRules();
        yield return new WaitRealSeconds(1f);
        // Without an _adInitConfig, interstitial and rewarded ads load by default, while the
        // banner further down needs a config that asks for it.
        if (_adInitConfig is null || _adInitConfig.loadInterstitial)
        {
            // An empty post-bid list gives no first unit, so the request goes out with an empty id
            // instead of failing on null.
            if (IsInterstitialPostBidActive) RequestInterstitial(_interstitialPostBidManager!.GetFirstUnit()?.Id ?? "");
            else if (_isBidFloorEnabled)
            {
                VantabelLog.Log(BidFloorTestTag, "First Request - high");
                RequestInterstitial(_isBidFloorIntEnabled ? _interstitialHighAdUnit : _interstitialAdUnit);
            }
            else RequestInterstitial(_interstitialAdUnit);
        }
        // This wait runs even if no interstitial was requested, so the rewarded request comes at
        // least two seconds after the routine starts waiting.
        yield return new WaitRealSeconds(1f);
        if (_adInitConfig is null || _adInitConfig.loadRewarded)
        {
            // The high unit needs both the general and the rewarded bid-floor switches; with
            // either off, the plain rewarded unit is requested.
            if (IsRewardedPostBidActive) RequestRewardedAd(_rewardedPostBidManager!.GetFirstUnit()?.Id ?? "");
            else if (_isBidFloorEnabled && _isBidFloorRwEnabled) RequestRewardedAd(_rewardedVideoHighAdUnit);
            else RequestRewardedAd(_rewardedVideoAdUnit);
        }
        if (_adInitConfig is not null && _adInitConfig.loadBanner) loadBanner(false);
        _bannerBackgroundColor = "#ffffff";
    }

    IEnumerator InitEvents()
    {
        // A timeout of 0 skips the wait: unless GetAdid answers within the call itself, the
        // timeout error is logged at once and the init events follow.
        float timeout = RemoteConfig.GetInstance().GetFloat(AdidTimeoutKey, 1.0f);
        var core = VantabelCore.Instance;
        if (core is not null && _attributionAdapter is not null)
        {
            string adid = "";
            _attributionAdapter.GetAdid(id =>
            {
                // A null id becomes empty, which the loop below treats as not yet arrived. The
                // callback may also run after the timeout, so it looks up Instance again and still
                // stores the id.
                adid = id ?? "";
                var c = VantabelCore.Instance;
                if (c is not null) c.attributionId = adid;
            });
            float waited = 0f;
            // Polls once per frame on unscaled time, so a time scale of 0 does not stretch the
            // timeout.
            while (adid.Length == 0 && waited < timeout)
            {
                yield return null;
                waited += Time.unscaledDeltaTime;
            }
            if (adid.Length == 0 && waited >= timeout)
                VantabelLog.LogError(AttributionTag, "ADID fetch timed out after " + timeout.ToString(CultureInfo.InvariantCulture) + " seconds");
        }
        // Reached with or without an id, so a missing one only delays the announcement. The order
        // is fixed: the tracked event, then the listener objects, then the delegate's subscribers.
        Vantabel.Event("OnSdkInitializedEvent", -1, null);
        foreach (var listener in Objects.Listeners<IAdsSdkInitialized>()) listener.OnAdsSdkInitialized();
        OnPelmoraAdsSdkInitializedEvent?.Invoke();
    }

    // ---- analytics and crash reporting ------------------------------------------------------------

    void StartAnalyticsService()
    {
        // Without an adapter the method ends here, and OnAnalyticsServiceInitialized is not
        // raised. Otherwise everything below runs inside the adapter's initialized callback, not
        // during this call.
        var analytics = _analyticsAdapter;
        if (analytics is null) return;
        analytics.Initialize(() =>
        {
            VantabelLog.Log(AnalyticsTag, "Analytics service initialized");
            OnAnalyticsServiceInitialized?.Invoke();
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.GetAnalyticsInstanceId(id =>
            {
                if (string.IsNullOrEmpty(id)) return;
                Vantabel.Event(AnalyticsInstanceIdEvent, -1, Params.New().Set(AnalyticsInstanceIdEvent, id));
                VantabelLog.Log(AnalyticsTag, "Analytics instance id: " + id);
            });
            var core = VantabelCore.Instance;
            if (core is not null)
            {
                if (!string.IsNullOrEmpty(core.userId)) analytics.SetCrashUserId(core.userId);
                MediationVersionReporter.Report();
                string tag = RemoteConfig.GetInstance().userTag;
                if (!string.IsNullOrEmpty(tag)) analytics.SetCustomKey("user_tag", tag);
            }
            // A missing core and a missing consent adapter both give null here and end in the same
            // logged return.
            var consent = core?.consentManagerAdapter;
            if (consent is null)
            {
                VantabelLog.LogError(AnalyticsTag, "Consent adapter is missing: the analytics and crash consents are not applied");
                return;
            }
            // Analytics consent needs both the remote switch and a given answer, while crash
            // consent needs only the answer. A null answer leaves the adapter's setting untouched.
            if (RemoteConfig.GetInstance().GetBool("consent_mode_v2_enabled", false) && consent.AnalyticsConsent is bool granted)
                analytics.SetAnalyticsConsent(granted);
            if (consent.CrashConsent is bool crash) analytics.SetCrashCollectionEnabled(crash);
        });
    }
}
