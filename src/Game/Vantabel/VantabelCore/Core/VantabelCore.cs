using System.Collections;
using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK core component: start-up and the open request, the user id, sessions and install times, and
/// the delivery of every queued request with retries and a file-backed failed list. One instance lives
/// for the whole process on an object that survives scene loads. Everything here runs on the main
/// thread; the bridge posts off it and its outcomes are read back here once a frame.
/// This file holds the shared state, creation and the frame; each job has its own file:
/// VantabelCore.Startup.cs, .Sessions.cs, .Queue.cs (queue and journal), .Monitoring.cs, .HealthCheck.cs.
/// </summary>
public sealed partial class VantabelCore : Behaviour, IFocusChanged
{
    public string gameID = "";
    public string gameSecret = "";

    static VantabelCore? s_Instance;

    /// <summary>The live component, or null until the SDK's object exists.</summary>
    public static VantabelCore? Instance => s_Instance is not null && s_Instance.exists ? s_Instance : null;

    public bool sdkIsReady { get; private set; }
    public float startingWaitTime = 0.5f;
    public float maxWaitTime = 5.0f;
    /// <summary>Longest time the start-up waits for connectivity before it goes on offline.</summary>
    public float maxStartupConnectivityWait = 10f;
    public bool openRequestWaiting { get; private set; }
    public bool openRequestSucceded { get; private set; }

    SessionData? currentSession;
    public long realSessionId;
    public long firstInstallTime;
    public long timeSpend;
    public long installTime;
    public DateTime installTimeForCv;

    public string idfa = "";
    public string idfv = "";
    public string attributionId = "";
    public string buildNumber = "";
    public string consentStatus = "NotDetermined";
    public string userId = "";
    public List<JsonElement>? mirrorData;
    public int eventOrder;
    public long focusLostTime;
    public string networkName = "";
    public string campaignName = "";
    public string adGroupName = "";
    public string creativeName = "";
    public double uaCost;
    public long firstOpenTimeStamp;

    public OpenResponse openResponse = new();
    public string? cachedOpenResponse;
    public VantabelComplianceManager? complianceManager;

    public static event Action? onInitialized;
    public static event Action<bool, ComplianceTosResponse?>? onOpen;
    public static event Action? onRemoteConfigLoaded;
    public static event Action<string>? onNotificationOpened;

    static readonly Action<bool, ComplianceTosResponse?> s_RaiseOpen = RaiseOpen;

    /// <summary>The open result: every component that implements <see cref="IVantabelOpened"/>, then <see cref="onOpen"/>.</summary>
    static void RaiseOpen(bool _GdprRequired, ComplianceTosResponse? _Tos)
    {
        foreach (var listener in Objects.Listeners<IVantabelOpened>()) listener.OnOpen(_GdprRequired, _Tos);
        onOpen?.Invoke(_GdprRequired, _Tos);
    }

    /// <summary>Whether anything hears the open result; the terms step is only run for someone.</summary>
    static bool HasOpenListener()
    {
        foreach (var _ in Objects.Listeners<IVantabelOpened>()) return true;
        return onOpen is not null;
    }
    /// <summary>
    /// One of the core's public events, but nothing in the program raises it (and nothing listens): a handler
    /// added here is never called.
    /// </summary>
#pragma warning disable CS0067 // declared, never raised (see above)
    public static event Action? onOfferUIFetched;
#pragma warning restore CS0067
    public static event Action<bool>? OnInternetConnectionChanged;

    public List<IVantabelAdapter> Adapters = new();
    public ISocialNetworkAdapter? socialNetworkAdapter;
    public IAttributionAdapter? attributionAdapter;
    public IPublisherAdsAdapter? publisherAdsAdapter;
    public ILiveOpsAdapter? liveOpsAdapter;
    public IPushAdapter? pushAdapter;
    public IConsentManagerAdapter? consentManagerAdapter;
    public IHelpDeskAdapter? helpDeskAdapter;
    public IPublishingPartnerAdapter? publishingPartnerAdapter;
    public IAnalyticsAdapter? analyticsAdapter;
    public IAdsAdapter? adsAdapter;

    public bool isSoundFixEnabled;
    public bool isConsentManagerEnabled = true;
    public bool isStorageRequestDone;
    public bool isCollectiblesRequestDone;
    public bool isStorageLoaded;

    public NativeBridge bridge { get; private set; } = new();

    // ---- creation -------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        if (Instance is not null && Instance != this)
        {
            Objects.Destroy(gameObject);
            return;
        }
        s_Instance = this;
        Objects.SurviveLoad(gameObject);
        bridge = new NativeBridge();
        string? saved = Utils.ReadFromFile(VantabelConstants.REMOTE_CONFIG_FILE);
        if (!string.IsNullOrWhiteSpace(saved))
        {
            try
            {
                var doc = SdkJson.Deserialize<ConfigResponse>(saved);
                var keys = doc?.data?.keys;
                var values = doc?.data?.values;
                if (keys is not null && values is not null)
                    for (int i = 0; i < keys.Count && i < values.Count; i++)
                        if (keys[i] == "vantabel_logs_enabled" && bool.TryParse(values[i], out var on)) VantabelLog.isLoggingEnabled = on;
            }
            catch (Exception ex)
            {
                Log.Info("Could not parse saved config for logging: " + ex.Message);
            }
        }
        Adapters = new List<IVantabelAdapter>();
    }

    protected override void OnStarted()
    {
        if (s_Instance != this) return;
        RebuildQueue();
        processQueues = true;
    }

    protected override void OnDestroyed()
    {
        if (s_Instance == this) s_Instance = null;
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (s_Instance != this) return;
        DrainBridge();
        ScheduleHealthCheck();

        if (sdkIsReady && (openResponse.internal_config?.monitoring_enabled ?? true)) Monitor();
    }

    protected override void OnLateUpdate()
    {
        if (s_Instance != this) return;
        ProcessQueues(false);
        if (m_JournalDirty && (m_JournalGrew || Environment.TickCount64 - m_LastJournalWriteTicks >= journalWriteIntervalMs)) WriteJournal();
    }

    protected override void OnApplicationQuit()
    {
        if (s_Instance != this) return;
        if (AppFocus.isFocused && sdkIsReady) OnFocusLost();
        bridge.WaitIdle(TimeSpan.FromSeconds(2));
        DrainBridge();
        WriteJournal();
    }

    /// <summary>Forgets the instance (a fresh process in tests).</summary>
    internal static void ResetStatics()
    {
        s_Instance = null;
        onInitialized = null;
        onOpen = null;
        onRemoteConfigLoaded = null;
        onNotificationOpened = null;
        OnInternetConnectionChanged = null;
    }
}

/// <summary>Deep links handed to the program by the system: the desktop has none.</summary>
public static class NativeDeepLinks
{
    static string? s_Pending;
    public static void Offer(string intent) => s_Pending = intent;
    public static string? TakePendingIntent() { var p = s_Pending; s_Pending = null; return p; }
}

// What a component implements to hear the core's start-up: each raise calls every component that implements the
// interface (created and not destroyed, in the order they joined the scene), then the event's own subscribers.

/// <summary>Hears <see cref="VantabelCore.onInitialized"/>: the open request starts.</summary>
public interface IVantabelInitialized { void OnInitialized(); }

/// <summary>Hears <see cref="VantabelCore.onOpen"/>: the open result, with the terms when the server asks for them.</summary>
public interface IVantabelOpened { void OnOpen(bool _GdprRequired, ComplianceTosResponse? _Tos); }

/// <summary>Hears <see cref="VantabelCore.onRemoteConfigLoaded"/>: the start-up ended and the remote settings are in.</summary>
public interface IRemoteConfigLoaded { void OnRemoteConfigLoaded(); }
