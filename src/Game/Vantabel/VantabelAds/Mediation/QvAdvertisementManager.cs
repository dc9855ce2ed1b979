using System.Collections.Concurrent;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The publisher's ad mediation wrapper: one component, kept across scene loads and made once per process, that
/// starts the mediation SDK, holds the ad units, runs the request-show-retry cycles of interstitials, rewarded
/// videos and banners (with the post-bid floor chains), reports every step as an ad event and a placement event,
/// and fans each impression's revenue out to the outside services. The game reaches it through its ad policy
/// (<c>AdManager</c>). This file holds the state, creation, <see cref="Init"/> and the main-thread queue; each
/// job has its own file: .Startup.cs (mediation start, first loads, analytics), .PostBid.cs, .Interstitial.cs,
/// .Rewarded.cs, .Banner.cs, .Revenue.cs, .Rules.cs, .Segments.cs.
/// </summary>
public sealed partial class QvAdvertisementManager : Behaviour, ILevelCompleted
{
    public const string ObjectName = "QvAdvertisementManager";
    public const string EventsTag = "QvADS-EVENTS";
    public const string MediationTag = "MEDIATION";
    public const string BidFloorTag = "BIDFLOOR";
    public const string BidFloorTestTag = "Bidfloor test: ";
    public const string NotInitializedError = "QvAdvertisementManager has not been initialized!";

    // ---- static events (raised on the main thread) ---------------------------------------------

    public static event Action? OnPelmoraAdsSdkInitializedEvent;
    public static event Action? OnPelmoraAdsAdLoadedEvent;
    public static event Action<string>? OnPelmoraAdsAdFailedEvent;
    public static event Action? OnPelmoraAdsAdClickedEvent;
    public static event Action<string>? OnPelmoraAdsAdExpandedEvent;
    public static event Action<string>? OnPelmoraAdsAdCollapsedEvent;
    public static event Action<string>? OnPelmoraAdsInterstitialLoadedEvent;
    public static event Action<AdErrorInfo>? OnPelmoraAdsInterstitialFailedEvent;
    public static event Action? OnPelmoraAdsInterstitialDismissedEvent;
#pragma warning disable CS0067, CS0414 // part of the wrapper's surface; the mediation SDK here never expires an ad
    public static event Action<string>? OnPelmoraAdsInterstitialExpiredEvent;
    public static event Action<string>? OnPelmoraAdsRewardedVideoLeavingApplicationEvent;
#pragma warning restore CS0067, CS0414
    public static event Action? OnPelmoraAdsInterstitialShownEvent;
    public static event Action? OnPelmoraAdsInterstitialAdShowFailedEvent;
    public static event Action? OnPelmoraAdsInterstitialClickedEvent;
    public static event Action<string>? OnPelmoraAdsRewardedVideoLoadedEvent;
    public static event Action<string, string>? OnPelmoraAdsRewardedVideoFailedEvent;
    public static event Action? OnPelmoraAdsRewardedVideoShownEvent;
    public static event Action? OnPelmoraAdsRewardedVideoClickedEvent;
    public static event Action? OnPelmoraAdsRewardedVideoFailedToPlayEvent;
    public static event Action<string>? OnPelmoraAdsRewardedVideoReceivedRewardEvent;
    public static event Action? OnPelmoraAdsRewardedVideoClosedEvent;
    public static event Action? OnAnalyticsServiceInitialized;

    static QvAdvertisementManager? instance;
    static readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>The mediation SDK the wrapper drives; the simulated network unless a test hands in another.</summary>
    public static IMediationSdk? mediationOverride;
    /// <summary>The pre-bid network; the simulated one unless a test hands in another.</summary>
    public static IPreBidNetwork? preBidOverride;

    // ---- state (the order of the wrapper's own record) -------------------------------------------

    bool _isRewardAvailable;
    bool _isMediationInitialized;
    long _mediationInitializeTime;
    bool _hasInitMediationStarted;
    /// <summary>The rewarded outcome callback; nothing in the game sets it.</summary>
    public Action<QvRewardedAdResult>? rewardedAdResultCallback;
    string _appKey = "";
    string _interstitialAdUnit = "";
    string _interstitialHighAdUnit = "", _interstitialMidAdUnit = "", _interstitialNormalAdUnit = "";
    string _rewardedVideoAdUnit = "";
    string _rewardedVideoHighAdUnit = "", _rewardedVideoMidAdUnit = "", _rewardedVideoNormalAdUnit = "";
    string _bannerAdUnit = "";
    string _bannerBackgroundColor = "";
    bool _isAdaptiveBannerEnabled;
    bool _isBidFloorEnabled, _isBidFloorIntEnabled, _isBidFloorRwEnabled, _isBidFloorTestFlowEnabled;
    PostBidConfig _interstitialPostBidConfig = new(), _rewardedPostBidConfig = new();
    PostBidAdUnitManager? _interstitialPostBidManager, _rewardedPostBidManager;
    bool _isInterstitialReady;
    bool _isBannerAutoShowEnabled = true;
    string _preBidAppId = "", _preBidBannerSlotId = "", _preBidInterstitialSlotId = "", _preBidRewardedSlotId = "";
    int bannerRequestTimerIndex, interstitialRequestTimerIndex, rewardedRequestTimerIndex;
    List<int>? timers;
    readonly List<string> defaultTimerList = new() { "2", "4", "8", "16" };
    RevenueForwardingUtils? _revenueForwardingUtils;
    LtvManager? _ltvManager;
    PelmoraRewardedAd _pelmoraRewardedAd = PelmoraRewardedAd.RefreshAd();
    PelmoraInterstitialAd _pelmoraInterstitialAd = PelmoraInterstitialAd.RefreshAd();
    bool isFirstVideoInterstitialRequest = true, isFirstRewardedVideoRequest = true;
    readonly Dictionary<string, bool> _interstitialAdUnitIdStatus = new(StringComparer.Ordinal);
    readonly Dictionary<string, bool> _rewardedAdUnitIdStatus = new(StringComparer.Ordinal);
    int interstitialCycleId, rewardedAdCycleId, bannerAdCycleId;
    IAttributionAdapter? _attributionAdapter;
    ISocialNetworkAdapter? _socialAdsAdapter;
    IDravixPublishingVantabelAdapter? _dravixPublishingAdapter;
    IAnalyticsAdapter? _analyticsAdapter;
    bool _isAdFreeDay;
    AdInitConfig? _adInitConfig;
    bool _pendingInterstitialShowAfterFail;
    string _pendingShowInterstitialAdUnitId = "";
    bool _pendingRewardedShowAfterFail;
    string _pendingShowRewardedAdUnitId = "";
    bool _mediationStartDue;

    // ---- access ---------------------------------------------------------------------------------

    /// <summary>The wrapper; made (with its creation step) on the first call, in a scene object of its own.</summary>
    public static QvAdvertisementManager Instance
    {
        get
        {
            if (instance is not null && instance.exists) return instance;
            var found = Objects.FindObjectOfType<QvAdvertisementManager>(includeInactive: true);
            if (found is not null) return found;
            QvAdvertisementManager made = null!;
            Objects.Create(ObjectName, null, go => made = go.AddComponent<QvAdvertisementManager>());
            return made;
        }
    }

    /// <summary>The wrapper when one exists, without making one.</summary>
    public static QvAdvertisementManager? InstanceIfAny => instance is not null && instance.exists ? instance : null;

    IMediationSdk mediation => mediationOverride ?? SimulatedMediationSdk.Instance;

    IPreBidNetwork preBid => preBidOverride ?? SimulatedPreBidNetwork.Instance;

    /// <summary>
    /// Asks the pre-bidder for its bid on a slot (a 320x480 video or a 320x50 banner); its answer or its error goes to
    /// the unit as a local extra parameter, and the load goes on either way.
    /// </summary>
    void AskPreBid(string slotId, bool banner, string label, Action<string, object?> setExtra, Action load)
    {
        var pre = preBid;
        Action<PreBidResponse> answered = response =>
        {
            VantabelLog.Log(EventsTag, label + " success: " + response);
            setExtra(pre.ResponseParameterName, response);
            load();
        };
        Action<PreBidError> failed = error =>
        {
            VantabelLog.Log(EventsTag, label + " failed: " + error.Message);
            setExtra(pre.ErrorParameterName, error);
            load();
        };
        if (banner) pre.RequestBanner(slotId, 320, 50, answered, failed);
        else pre.RequestVideo(slotId, 320, 480, answered, failed);
    }

    /// <summary>The open response the wrapper reads: the SDK core's, or an empty one before the core exists.</summary>
    static OpenResponse openResponse => VantabelCore.Instance?.openResponse ?? s_NoOpenResponse;
    static readonly OpenResponse s_NoOpenResponse = new();

    // Read-only views for the ads view and tests.
    public bool isMediationInitialized => _isMediationInitialized;
    public bool hasInitMediationStarted => _hasInitMediationStarted;
    public string interstitialAdUnit => _interstitialAdUnit;
    public string rewardedVideoAdUnit => _rewardedVideoAdUnit;
    public string bannerAdUnit => _bannerAdUnit;
    public IReadOnlyList<int> retryPeriods => timers ?? (IReadOnlyList<int>)Array.Empty<int>();
    public PostBidConfig interstitialPostBidConfig => _interstitialPostBidConfig;
    public PostBidConfig rewardedPostBidConfig => _rewardedPostBidConfig;
    public PostBidAdUnitManager? interstitialPostBidManager => _interstitialPostBidManager;
    public PostBidAdUnitManager? rewardedPostBidManager => _rewardedPostBidManager;
    public PelmoraInterstitialAd interstitialPlacement => _pelmoraInterstitialAd;
    public PelmoraRewardedAd rewardedPlacement => _pelmoraRewardedAd;
    public int interstitialCycle => interstitialCycleId;
    public int rewardedCycle => rewardedAdCycleId;
    public int bannerCycle => bannerAdCycleId;
    public bool isRewardAvailable => _isRewardAvailable;
    public bool isBidFloorTestFlowEnabled => _isBidFloorTestFlowEnabled;
    public string interstitialHighAdUnit => _interstitialHighAdUnit;
    public string rewardedHighAdUnit => _rewardedVideoHighAdUnit;
    public bool isAdFreeDay => _isAdFreeDay;
    public AdInitConfig? adInitConfig => _adInitConfig;

    // ---- creation -------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (instance is null || !instance.exists)
        {
            instance = this;
            Objects.SurviveLoad(gameObject);
            _mediationStartDue = true;
        }
        else Objects.Destroy(gameObject);

        var core = VantabelCore.Instance;
        if (core is not null)
        {
            _attributionAdapter = core.attributionAdapter;
            _socialAdsAdapter = core.socialNetworkAdapter;
            _dravixPublishingAdapter = core.Adapters.OfType<IDravixPublishingVantabelAdapter>().FirstOrDefault();
            _analyticsAdapter = core.analyticsAdapter;
        }
        StartAnalyticsService();
        StartAdsBridge();
    }

    protected override void OnDestroyed()
    {
        StopRuleTimers();
        if (instance == this) instance = null;
    }

    /// <summary>The platform's ads bridge: the desktop has no native controller to create.</summary>
    static void StartAdsBridge() { }

    /// <summary>The SDK's sound fix after a full-screen ad (it ends at once unless the fix is switched on).</summary>
    void StartSoundReset() => Run(Vantabel.ResetSoundWithDelay());

    // ---- the public start -----------------------------------------------------------------------

    /// <summary>The start used by the game: sends "ads_init", then sets up units, periods and chains.</summary>
    public void Init(AdInitConfig? config)
    {
        config ??= new AdInitConfig();
        _adInitConfig = config;
        Vantabel.Event("ads_init", -1, Params.New()
            .Set("load_interstitial", config.loadInterstitial ? 1 : 0)
            .Set("load_rewarded", config.loadRewarded ? 1 : 0)
            .Set("load_banner", config.loadBanner ? 1 : 0));
        InitInternal("", false);
    }

    /// <summary>Starts with the default options.</summary>
#pragma warning disable IDE1006 // the wrapper keeps the lower-case names its callers have always used
    public void init(bool isDebugEnabled) => Init(null);
#pragma warning restore IDE1006

    /// <summary>The ads adapter's start: only makes the wrapper.</summary>
    public static void StartAdManager() => _ = Instance;

    /// <summary>
    /// The set-up, run again by every <see cref="Init"/>: floor switches, the test-flow check, the units, the
    /// pre-bid slots, the chains, the retry periods and the revenue helpers. Both arguments are ignored.
    /// </summary>
    public void InitInternal(string appKey, bool isDebugEnabled)
    {
        _appKey = PelmoraMediationIDs.AppKey;
        var adConfig = openResponse.ad_config;
        _isBidFloorEnabled = adConfig?.bidfloor_enabled ?? false;
        _isBidFloorIntEnabled = adConfig?.bidfloor_int_enabled ?? false;
        _isBidFloorRwEnabled = adConfig?.bidfloor_rw_enabled ?? false;
        _isBidFloorTestFlowEnabled = adConfig?.bidfloor_test_flow_enabled ?? false;

        if (_isBidFloorTestFlowEnabled) CheckTestFlow();

        var config = RemoteConfig.GetInstance();
        _bannerAdUnit = config.Get("qv_custom_banner_ad_unit_id_android", PelmoraMediationIDs.BannerAdUnitAndroid);
        _interstitialAdUnit = config.Get("qv_custom_interstitial_ad_unit_id_android", PelmoraMediationIDs.InterstitialAdUnitAndroid);
        _rewardedVideoAdUnit = config.Get("qv_custom_rewarded_ad_unit_id_android", PelmoraMediationIDs.RewardedAdUnitAndroid);

        if (_isBidFloorTestFlowEnabled)
        {
            _interstitialHighAdUnit = PelmoraMediationIDs.TestInterstitialHighAdUnitAndroid;
            _interstitialMidAdUnit = PelmoraMediationIDs.TestInterstitialMidAdUnitAndroid;
            _interstitialNormalAdUnit = PelmoraMediationIDs.TestInterstitialNormalAdUnitAndroid;
            _rewardedVideoHighAdUnit = PelmoraMediationIDs.TestRewardedHighAdUnitAndroid;
            _rewardedVideoMidAdUnit = PelmoraMediationIDs.TestRewardedMidAdUnitAndroid;
            _rewardedVideoNormalAdUnit = PelmoraMediationIDs.TestRewardedNormalAdUnitAndroid;
        }
        else
        {
            _interstitialHighAdUnit = PelmoraMediationIDs.InterstitialHighAdUnitAndroid;
            _interstitialMidAdUnit = PelmoraMediationIDs.InterstitialMidAdUnitAndroid;
            _interstitialNormalAdUnit = PelmoraMediationIDs.InterstitialNormalAdUnitAndroid;
            _rewardedVideoHighAdUnit = PelmoraMediationIDs.RewardedHighAdUnitAndroid;
            _rewardedVideoMidAdUnit = PelmoraMediationIDs.RewardedMidAdUnitAndroid;
            _rewardedVideoNormalAdUnit = PelmoraMediationIDs.RewardedNormalAdUnitAndroid;
        }

        _preBidAppId = PelmoraMediationIDs.PreBidAppIdAndroid;
        _preBidBannerSlotId = PelmoraMediationIDs.PreBidBannerSlotIdAndroid;
        _preBidInterstitialSlotId = PelmoraMediationIDs.PreBidInterstitialSlotIdAndroid;
        _preBidRewardedSlotId = PelmoraMediationIDs.PreBidRewardedSlotIdAndroid;

        if (string.IsNullOrEmpty(_bannerAdUnit)) _bannerAdUnit = PelmoraMediationIDs.BannerAdUnitAndroid;
        if (string.IsNullOrEmpty(_interstitialAdUnit)) _interstitialAdUnit = PelmoraMediationIDs.InterstitialAdUnitAndroid;
        if (string.IsNullOrEmpty(_rewardedVideoAdUnit)) _rewardedVideoAdUnit = PelmoraMediationIDs.RewardedAdUnitAndroid;

        if (adConfig is not null) InitializePostBidFlow(adConfig);

        timers = ParseRetryPeriods(adConfig?.GetList("retry_periods", defaultTimerList) ?? defaultTimerList, defaultTimerList);

        _revenueForwardingUtils = RevenueForwardingUtils.GetInstance(config.GetDouble("rev_fw_threshold", 1000.0), config.GetInt("rev_fw_frequency_percentage", 10));
        _ltvManager = LtvManager.GetInstance();
    }

    void CheckTestFlow()
    {
        var missing = new List<string>();
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestInterstitialHighAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestInterstitialHighAdUnitAndroid));
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestInterstitialMidAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestInterstitialMidAdUnitAndroid));
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestInterstitialNormalAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestInterstitialNormalAdUnitAndroid));
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestRewardedHighAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestRewardedHighAdUnitAndroid));
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestRewardedMidAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestRewardedMidAdUnitAndroid));
        if (string.IsNullOrEmpty(PelmoraMediationIDs.TestRewardedNormalAdUnitAndroid)) missing.Add(nameof(PelmoraMediationIDs.TestRewardedNormalAdUnitAndroid));
        if (missing.Count == 0)
        {
            Vantabel.Event("bidfloor_test_flow_enabled", -1, null);
            return;
        }
        string list = string.Join(",", missing);
        VantabelLog.Log(BidFloorTag, "Bid floor test flow disabled due to missing IDs: " + list);
        Vantabel.Event("bidfloor_test_flow_disabled", -1, Params.New().Set("missing_ids", list));
        _isBidFloorTestFlowEnabled = false;
    }

    /// <summary>
    /// The retry periods in seconds: each entry read as a whole number, one that does not read counting as 0.
    /// An empty list would stop every reload for good, so it gives the defaults instead.
    /// </summary>
    public static List<int> ParseRetryPeriods(IReadOnlyList<string>? entries, IReadOnlyList<string> defaults)
    {
        if (entries is null || entries.Count == 0 || (entries.Count == 1 && string.IsNullOrWhiteSpace(entries[0]))) entries = defaults;
        var periods = new List<int>(entries.Count);
        foreach (var e in entries)
            periods.Add(int.TryParse(e?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0);
        return periods;
    }

    // ---- main-thread queue and the frame ----------------------------------------------------------

    /// <summary>Queues work for the main thread (safe from any thread); it runs in the wrapper's next frame.</summary>
    public static void ExecuteOnMainThread(Action? action)
    {
        if (action is not null) _actions.Enqueue(action);
    }

    /// <summary>Work queued and not yet run.</summary>
    public static int queuedActions => _actions.Count;

    protected override void OnUpdate()
    {
        if (instance != this) return;
        if (_mediationStartDue)
        {
            _mediationStartDue = false;
            _isAdFreeDay = VantabelCore.Instance?.CheckAdFreePeriod() ?? false;
            InitMediation("consent_disabled");
        }
        while (_actions.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Error("Queued ad work failed: " + ex); }
        }
    }

    /// <summary>Whether the mediation SDK reported its start; false also writes the engine error.</summary>
    public bool IsMediationReady()
    {
        if (!_isMediationInitialized) Log.Error("QvAdvertisementManager is not initialized properly! Please make sure that you registered OnSdkInitializedEvent event");
        return _isMediationInitialized;
    }

    /// <summary>Forgets the wrapper and its queue (a fresh process).</summary>
    internal static void ResetStatics()
    {
        instance = null;
        _actions.Clear();
        mediationOverride = null;
        preBidOverride = null;
        realTimeClock = null;
        countdownTimerFactory = null;
        OnPelmoraAdsSdkInitializedEvent = null;
        OnPelmoraAdsAdLoadedEvent = null;
        OnPelmoraAdsAdFailedEvent = null;
        OnPelmoraAdsAdClickedEvent = null;
        OnPelmoraAdsAdExpandedEvent = null;
        OnPelmoraAdsAdCollapsedEvent = null;
        OnPelmoraAdsInterstitialLoadedEvent = null;
        OnPelmoraAdsInterstitialFailedEvent = null;
        OnPelmoraAdsInterstitialDismissedEvent = null;
        OnPelmoraAdsInterstitialExpiredEvent = null;
        OnPelmoraAdsInterstitialShownEvent = null;
        OnPelmoraAdsInterstitialAdShowFailedEvent = null;
        OnPelmoraAdsInterstitialClickedEvent = null;
        OnPelmoraAdsRewardedVideoLoadedEvent = null;
        OnPelmoraAdsRewardedVideoFailedEvent = null;
        OnPelmoraAdsRewardedVideoShownEvent = null;
        OnPelmoraAdsRewardedVideoClickedEvent = null;
        OnPelmoraAdsRewardedVideoFailedToPlayEvent = null;
        OnPelmoraAdsRewardedVideoReceivedRewardEvent = null;
        OnPelmoraAdsRewardedVideoClosedEvent = null;
        OnPelmoraAdsRewardedVideoLeavingApplicationEvent = null;
        OnAnalyticsServiceInitialized = null;
    }

    /// <summary>Starts a routine of the wrapper's when it can run one (it is active), else logs.</summary>
    void Run(System.Collections.IEnumerator routine)
    {
        if (exists && gameObject.activeInHierarchy) StartSequence(routine);
        else Log.Warning("Ad wrapper routine not started: the wrapper is not active");
    }
}

// What a component implements to hear the wrapper's events: each raise calls every component that implements the
// interface (created and not destroyed, active or not, in the order they joined the scene), then the event's own
// subscribers. The events that nothing in a scene hears (an interstitial expired, the app left from a video, the
// analytics service started) have none.

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsSdkInitializedEvent"/>: the mediation SDK started.</summary>
public interface IAdsSdkInitialized { void OnAdsSdkInitialized(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsAdLoadedEvent"/>: a banner loaded.</summary>
public interface IBannerLoaded { void OnBannerLoaded(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsAdFailedEvent"/>: a banner failed to load.</summary>
public interface IBannerFailed { void OnBannerFailed(string _Message); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsAdClickedEvent"/>.</summary>
public interface IBannerClicked { void OnBannerClicked(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsAdExpandedEvent"/>.</summary>
public interface IBannerExpanded { void OnBannerExpanded(string _Network); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsAdCollapsedEvent"/>.</summary>
public interface IBannerCollapsed { void OnBannerCollapsed(string _Network); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialLoadedEvent"/>.</summary>
public interface IInterstitialLoaded { void OnInterstitialLoaded(string _Network); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialFailedEvent"/>: an interstitial failed to load.</summary>
public interface IInterstitialFailed { void OnInterstitialFailed(AdErrorInfo _Error); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialShownEvent"/>.</summary>
public interface IInterstitialShown { void OnInterstitialShown(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialAdShowFailedEvent"/>.</summary>
public interface IInterstitialShowFailed { void OnInterstitialShowFailed(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialDismissedEvent"/>: an interstitial closed.</summary>
public interface IInterstitialDismissed { void OnInterstitialDismissed(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsInterstitialClickedEvent"/>.</summary>
public interface IInterstitialClicked { void OnInterstitialClicked(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoLoadedEvent"/>.</summary>
public interface IRewardedVideoLoaded { void OnRewardedVideoLoaded(string _Network); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoFailedEvent"/>: a rewarded video failed to load.</summary>
public interface IRewardedVideoFailed { void OnRewardedVideoFailed(string _AdUnitId, string _Message); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoShownEvent"/>.</summary>
public interface IRewardedVideoShown { void OnRewardedVideoShown(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoReceivedRewardEvent"/>: the video was watched to the end.</summary>
public interface IRewardedVideoRewarded { void OnRewardedVideoRewarded(string _Network); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoClosedEvent"/>.</summary>
public interface IRewardedVideoClosed { void OnRewardedVideoClosed(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoFailedToPlayEvent"/>.</summary>
public interface IRewardedVideoFailedToPlay { void OnRewardedVideoFailedToPlay(); }

/// <summary>Hears <see cref="QvAdvertisementManager.OnPelmoraAdsRewardedVideoClickedEvent"/>.</summary>
public interface IRewardedVideoClicked { void OnRewardedVideoClicked(); }
