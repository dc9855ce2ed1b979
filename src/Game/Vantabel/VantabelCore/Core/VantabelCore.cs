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
/// </summary>
public sealed class VantabelCore : Behaviour
{
    public string gameID = "";
    public string gameSecret = "";

    static VantabelCore? s_Instance;

    /// <summary>The live component, or null until the SDK's object exists.</summary>
    public static VantabelCore? Instance => s_Instance is not null && s_Instance.exists ? s_Instance : null;

    readonly Queue<VantabelRequest> _queue = new();
    readonly List<VantabelRequest> _failedQueue = new();
    // Requests written to the queue file while the game is in the background, and posts awaiting their answer.
    readonly List<VantabelRequest> m_Saved = new();
    readonly List<VantabelRequest> m_InFlight = new();
    bool m_QueueSaved;
    // The queue file mirrors the live lists once it has been read, so it is read once per process.
    bool m_QueueFileRead;
    bool m_JournalDirty;
    // A request was added since the last write: the file is rewritten at the end of this frame, whatever the interval.
    bool m_JournalGrew;
    bool m_JournalEmptyOnDisk;
    long m_LastJournalWriteTicks = long.MinValue / 2;
    /// <summary>Shortest real time between two rewrites of the queue file for requests that leave it (a new one is written at once).</summary>
    public int journalWriteIntervalMs = 1000;

    internal bool processQueues;
    internal bool processFailedBatch = true;

    public static readonly string QUEUE_DATA_FILE = VantabelConstants.QUEUE_DATA_FILE;

    public bool sdkIsReady { get; private set; }
    public bool circuitBreakerEnabled { get; internal set; }
    public int healthCheckRetryPeriod = 300;
    public int failRetryCount = 4;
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

    public const int MAX_FAILED_COUNT = 250;
    public const float OpenRequestTimeLimit = 10f;
    public const int BatchSize = 10;
    public const float BatchWait = 3f;

    public static event Action? onInitialized;
    public static event Action<bool, ComplianceTosResponse?>? onOpen;
    public static event Action? onRemoteConfigLoaded;
    public static event Action<string>? onNotificationOpened;
#pragma warning disable CS0067 // raised by the offer and compliance screens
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

    readonly float[] _fpsBuffer = new float[60];
    float _lastUpdated;
    int _c;
    float _fps;

    public bool isSoundFixEnabled;
    public bool isConsentManagerEnabled = true;
    public bool isStorageRequestDone;
    public bool isCollectiblesRequestDone;
    public bool isStorageLoaded;
    bool lastInternetState = true;

    long m_NextHealthCheckMs = -1;
    long m_HealthPeriodMs;

    public NativeBridge bridge { get; private set; } = new();

    /// <summary>Requests waiting for their first post.</summary>
    public int queuedCount => _queue.Count;
    /// <summary>Requests waiting for a retry (including those saved while in the background).</summary>
    public int failedCount => _failedQueue.Count + m_Saved.Count;
    public IReadOnlyList<VantabelRequest> failedRequests => _failedQueue;
    internal IEnumerable<VantabelRequest> queuedRequests => _queue;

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
        AppFocus.onFocusChanged += OnFocusChanged;
    }

    protected override void OnStarted()
    {
        if (s_Instance != this) return;
        RebuildQueue();
        processQueues = true;
    }

    protected override void OnDestroyed()
    {
        AppFocus.onFocusChanged -= OnFocusChanged;
        if (s_Instance == this) s_Instance = null;
    }

    // ---- start-up -------------------------------------------------------------------------------

    public void Init()
    {
        m_HealthPeriodMs = Math.Max(1, healthCheckRetryPeriod) * 1000L;
        m_NextHealthCheckMs = Utils.Timestamp() + 1000;

        gameID = (VantabelThirdPartyIds.GameId ?? "").Trim();
        gameSecret = (VantabelThirdPartyIds.GameSecret ?? "").Trim();
        if (gameID.Length == 0 || gameSecret.Length == 0)
            VantabelLog.Log("VANTABEL INIT", "Game ID and Game Secret are not present, make sure you replace them with yours using Window -> Vantabel -> Edit Settings");

        foreach (var adapter in Adapters) PlaceAdapter(adapter);

        buildNumber = DeviceFacts.BuildNumber;
        firstInstallTime = ReadFirstInstallTime();
        MonitoringUtils.GetInstance().RecordBattery("sessionStart");

        socialNetworkAdapter?.Init(VantabelThirdPartyIds.SocialAppId);
        attributionAdapter?.Init(VantabelThirdPartyIds.AttributionAppToken);

        StartSequence(StartupRoutine());
    }

    void PlaceAdapter(IVantabelAdapter adapter)
    {
        switch (adapter)
        {
            case ISocialNetworkAdapter a: socialNetworkAdapter = a; VantabelLog.Log("SOCIAL", "Social network adapter initialized"); break;
            case IAttributionAdapter a: attributionAdapter = a; VantabelLog.Log("ATTRIBUTION", "Attribution adapter initialized"); break;
            case IPublisherAdsAdapter a: publisherAdsAdapter = a; VantabelLog.Log("PUBLISHER ADS", "Publisher ads adapter initialized"); break;
            case ILiveOpsAdapter a: liveOpsAdapter = a; VantabelLog.Log("LIVE OPS", "Live operations adapter initialized"); break;
            case IPushAdapter a: pushAdapter = a; VantabelLog.Log("PUSH", "Push adapter initialized"); break;
            case IConsentManagerAdapter a: consentManagerAdapter = a; VantabelLog.Log("CMP", "Consent manager adapter initialized"); break;
            case IHelpDeskAdapter a: helpDeskAdapter = a; VantabelLog.Log("HELP DESK", "Help desk adapter initialized"); break;
            case IPublishingPartnerAdapter a: publishingPartnerAdapter = a; VantabelLog.Log("PUBLISHING", "Publishing partner adapter initialized"); break;
            case IAnalyticsAdapter a: analyticsAdapter = a; VantabelLog.Log("ANALYTICS", "Analytics and crash reporting adapter initialized"); break;
            case IAdsAdapter a: adsAdapter = a; VantabelLog.Log("ADS", "Ads adapter initialized"); break;
            default: VantabelLog.LogError("VANTABEL", "UNKNOWN ADAPTER"); break;
        }
    }

    public void AddAdapters(IVantabelAdapter adapter)
    {
        VantabelLog.Log("Adapters", adapter.GetType().Name);
        Adapters.Add(adapter);
    }

    static long ReadFirstInstallTime()
    {
        const string name = "FIRST_INSTALL_TIME";
        string? text = Utils.ReadFromFile(name);
        if (text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ms)) return ms;
        long now = Utils.Timestamp();
        Utils.SaveToFile(name, now.ToString(CultureInfo.InvariantCulture));
        return now;
    }

    IEnumerator StartupRoutine()
    {
        var config = RemoteConfig.GetInstance();
        string? settingsText = Utils.ReadFromFile(VantabelConstants.REMOTE_CONFIG_FILE);
        userId = Utils.ReadFromFile(VantabelConstants.USER_DB_ID) ?? "";
        openResponse.user_id = userId;
        string? installText = Utils.ReadFromFile(VantabelConstants.FIRST_OPEN_TIME);
        if (installText is not null && long.TryParse(installText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long it)) installTime = it;
        VantabelLog.Log("Init", "Remote Config From File --> " + settingsText);

        if (settingsText is not null)
        {
            try { config.Init(settingsText); }
            catch (Exception ex) { VantabelLog.LogError("Init", "Saved remote config does not parse: " + ex.Message); }
            config._firstOpen = false;
            openResponse.remote_config_json = settingsText;
            string? cv = Utils.ReadFromFile(VantabelConstants.INSTALL_TIME_FOR_CV);
            if (cv is not null && DateTime.TryParse(cv.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when)) installTimeForCv = when;
        }
        else
        {
            config._firstOpen = true;
            firstOpenTimeStamp = installTime = Utils.Timestamp();
            installTimeForCv = SdkClock.UtcNow;
            Utils.SaveToFile(VantabelConstants.FIRST_OPEN_TS, firstOpenTimeStamp.ToString(CultureInfo.InvariantCulture));
            Utils.SaveToFile(VantabelConstants.FIRST_OPEN_TIME, installTime.ToString(CultureInfo.InvariantCulture));
            Utils.SaveToFile(VantabelConstants.INSTALL_TIME_FOR_CV, installTimeForCv.ToString("o", CultureInfo.InvariantCulture));
        }

        openRequestWaiting = true;
        openRequestSucceded = false;
        float gameStart = Time.time;
        float realStart = Time.unscaledTime;
        long wallStart = Utils.Timestamp();
        timeSpend = ReadTimeSpend();

        idfv = DeviceFacts.DeviceId;
        idfa = DeviceFacts.AdvertisingId;
        StartSequence(OpenRequest());

        while (openRequestWaiting && Time.time - gameStart < OpenRequestTimeLimit) yield return null;

        StartSequence(NewUserRoutine());

        string openJson = SdkJson.Serialize(openResponse);
        VantabelLog.Log("OPEN REQUEST", openJson);
        try { config.Init(openResponse.remote_config_json); }
        catch (Exception ex) { VantabelLog.LogError("OPEN REQUEST", "Remote config does not parse: " + ex.Message); }
        Utils.SaveToFile(VantabelConstants.REMOTE_CONFIG_FILE, openResponse.remote_config_json ?? "");
        Utils.SaveToFile(VantabelConstants.USER_DB_ID, openResponse.user_id ?? "");
        VantabelLog.isLoggingEnabled = config.GetBool("vantabel_logs_enabled", false);
        Utils.SaveToFile(VantabelConstants.CACHED_OPEN_RESPONSE, openJson);
        userId = openResponse.user_id ?? "";
        mirrorData = openResponse.mirror_data ?? new List<JsonElement>();
        GetCurrentSession().user_tag = config.userTag;

        Vantabel.Event("open_request", -1, Params.New()
            .Set("real_duration", (double)(Utils.Timestamp() - wallStart))
            .Set("game_duration", (double)((Time.time - gameStart) * 1000f))
            .Set("real_time_since_startup", (double)((Time.unscaledTime - realStart) * 1000f))
            .Set("is_using_remote_config", openRequestSucceded ? 1 : -1)
            .CustomString(openJson));

        var internalConfig = openResponse.internal_config ?? new InternalConfig();
        if (internalConfig.reachability_check_enabled)
        {
            Vantabel.ShowNetworkOfflineDialog();
            float wait = startingWaitTime, waited = 0f;
            while (!Reachability.isOnline && waited < maxStartupConnectivityWait)
            {
                yield return new WaitRealSeconds(wait);
                waited += wait;
                wait = Math.Min(wait * 2f, maxWaitTime);
            }
        }

        complianceManager = VantabelComplianceManager.GetInstance(openResponse);
        isSoundFixEnabled = config.GetBool("sound_fix_enabled", false);
        isConsentManagerEnabled = config.GetBool("cmp_enabled", true);
        liveOpsAdapter?.Start();
        RequestCloudStorage();

        if (internalConfig.storage_remote_enabled)
        {
            float storageStart = Time.unscaledTime;
            while (!(isStorageRequestDone && isCollectiblesRequestDone) && Time.unscaledTime - storageStart < OpenRequestTimeLimit)
                yield return null;
        }

        if (internalConfig.helpdesk_enabled) helpDeskAdapter?.Start(gameID, userId);

        if (complianceManager.CheckForceUpdate()) yield break;
        complianceManager.ShowBlockedPopUp();
        if (openResponse.compliance?.blocked?.is_blocked == true) yield break;

        var open = onOpen;
        if (open is not null) complianceManager.ShowTosAndPp(open);
        else VantabelLog.Log("VANTABEL INIT", "VantabelSDK onOpen event is not handled");

        publishingPartnerAdapter?.Start();

        string? offline = Utils.ReadFromFile(VantabelConstants.OFFLINE_FLAG);
        if (!string.IsNullOrWhiteSpace(offline))
        {
            Vantabel.Event("previous_offline_session", -1, Params.New().Set("sessionId", offline.Trim()));
            Utils.SaveToFile(VantabelConstants.OFFLINE_FLAG, "");
        }

        if (internalConfig.dynamic_events_enabled) StartSequence(PelmoraEventUtils.GetInstance().FetchTokenLogicsFromEndpoint());

        sdkIsReady = true;
        onRemoteConfigLoaded?.Invoke();
    }

    /// <summary>
    /// The cloud storage and the collectibles have no endpoint on our server: both requests answer at once
    /// as unavailable, so the start-up never waits for them.
    /// </summary>
    void RequestCloudStorage()
    {
        isStorageLoaded = false;
        isStorageRequestDone = true;
        VantabelLog.LogError("VANTABEL-StorageManager", "Failed to download storage due to: storage is not available");
        isCollectiblesRequestDone = true;
        VantabelLog.LogError("VANTABEL-StorageManager", "Failed to get collectibles due to: collectibles are not available");
    }

    static long ReadTimeSpend()
    {
        string? text = Utils.ReadFromFile(VantabelConstants.TIME_SPEND);
        return text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

    IEnumerator OpenRequest()
    {
        onInitialized?.Invoke();
        currentSession = SessionData.Start();
        realSessionId = currentSession.start_time;

        var versions = new VersionData
        {
            appVersion = DeviceFacts.AppVersion,
            sdkVersion = Version.SDK_VERSION,
            osVersion = DeviceFacts.OsVersion,
            engineVersion = DeviceFacts.EngineVersion,
            vexlorVersion = VersionVexlor.VEXLOR_VERSION,
        };
        Vantabel.Event("vantabel_sdk_versions_info", -1, Params.New().CustomString(SdkJson.Serialize(versions)));
        VantabelLog.LogCustomKey("sdk_version", Version.SDK_VERSION);

        cachedOpenResponse = Utils.ReadFromFile(VantabelConstants.CACHED_OPEN_RESPONSE);
        OpenResponse? cached = null;
        if (!string.IsNullOrWhiteSpace(cachedOpenResponse))
        {
            try { cached = SdkJson.Deserialize<OpenResponse>(cachedOpenResponse); }
            catch (JsonException ex) { VantabelLog.LogError("OPEN REQUEST", "Cached open response does not parse: " + ex.Message); }
        }

        var body = new OpenData();
        body.FillBaseData(currentSession.start_time);
        body.idfa = idfa;
        body.idfv = idfv;
        body.session_id = currentSession.start_time;
        body.user_id = userId;
        body.tc_string = Prefs.store?.GetString("IABTCF_TCString", "") ?? "";
        body.is_old_user = false;
        body.gdpr_supported = true;
        if (cached is not null) body.hash = cached.hash;

        string envelope = VantabelData.Wrap(body, currentSession.start_time);
        var net = new GenericNetworkManager<OpenResponse>();

        void Fallback()
        {
            if (cached is null) return;
            openResponse = cached;
            Vantabel.Event("fallback_open_response", -1, null);
        }

        yield return net.PostWithResponse(VantabelSettings.Url("/v3/open"), envelope, response =>
        {
            if (response.responseCode == 204 && cached is not null)
            {
                openResponse = cached;
                Vantabel.Event("hashed_open_response", -1, null);
                openRequestSucceded = true;
            }
            else if (response.responseCode == 200 && response.data is not null)
            {
                openResponse = response.data;
                openRequestSucceded = true;
            }
            else Fallback();
        }, _ => Fallback());

        openRequestWaiting = false;
        VantabelLog.LogCustomKey("user_id", userId);
        VantabelLog.LogCustomKey("session_id", currentSession.start_time.ToString(CultureInfo.InvariantCulture));
        VantabelLog.LogCustomKey("install_time", installTime.ToString(CultureInfo.InvariantCulture));
        if (attributionId.Length > 0) VantabelLog.LogCustomKey("adid", attributionId);
    }

    /// <summary>
    /// The new-user request. A 200 reply with an id makes it the SDK user id and hands it to the publishing
    /// partner; onDone (when given) gets whether the reply was a 200.
    /// </summary>
    IEnumerator NewUserRoutine(Action<bool>? onDone = null)
    {
        var body = new NewUserRequest();
        body.FillBaseData(GetCurrentSession().start_time);
        body.tc_string = Prefs.store?.GetString("IABTCF_TCString", "") ?? "";
        string envelope = VantabelData.Wrap(body, GetCurrentSession().start_time);
        return new GenericNetworkManager<NewUserResponse>().PostWithResponse(VantabelSettings.Url("/v4/user"), envelope, response =>
        {
            bool ok = response.responseCode == 200;
            if (ok && !string.IsNullOrEmpty(response.data?.user_id))
            {
                userId = response.data.user_id;
                publishingPartnerAdapter?.SetUserId(userId);
            }
            onDone?.Invoke(ok);
        }, error =>
        {
            VantabelLog.LogError("COMPLIANCE", "Error on new user creation: " + error);
            onDone?.Invoke(false);
        });
    }

    /// <summary>Posts the new-user request again (the answer to a cancelled deletion request).</summary>
    public void RequestNewUser(Action<bool>? onDone = null) => StartSequence(NewUserRoutine(onDone));

    // ---- sessions -------------------------------------------------------------------------------

    public SessionData GetCurrentSession()
    {
        if (currentSession is null)
        {
            VantabelLog.LogError("SESSION", "Current session was null when accessed", false);
            currentSession = SessionData.Start();
        }
        return currentSession;
    }

    public OpenResponse GetOpenResponse() => openResponse;

    public int DaysSinceFirstInstall() => (int)((Utils.Timestamp() - firstInstallTime) / 86_400_000L);

    public bool CheckAdFreePeriod() => DaysSinceFirstInstall() < RemoteConfig.GetInstance().GetInt("ad_free_days", 1);

    void OnFocusChanged(bool focused)
    {
        if (!exists || s_Instance != this) return;
        if (focused) OnFocusGained(); else OnFocusLost();
    }

    internal void OnFocusLost()
    {
        VantabelLog.Log("APP STATE", "Focus Lost - Flow Start");
        var session = GetCurrentSession();
        long total = Utils.Timestamp() - session.start_time + timeSpend;
        Utils.SaveToFile(VantabelConstants.TIME_SPEND, total.ToString(CultureInfo.InvariantCulture));
        PelmoraEventUtils.GetInstance().SendTimeSpendEvents(total / 60000);

        var monitoring = MonitoringUtils.GetInstance();
        monitoring.RecordBattery("sessionEnd");
        focusLostTime = Utils.Timestamp();
        processQueues = false;

        session.lang = DeviceFacts.Language;
        session.user_tag = RemoteConfig.GetInstance().userTag;
        session.real_time_since_start_up = Time.unscaledTime;
        session.consent_status = consentStatus;
        session.end_time = Utils.Timestamp();
        AddToQueue(new VantabelRequest { url = VantabelSettings.Url("/v3/session"), data = SdkJson.Serialize(session) });

        var data = new MonitoringData();
        data.FillBaseData(session.start_time);
        data.fpsLogs = new List<double>(monitoring.fpsLogs);
        data.currentLevelLog = new List<int>(monitoring.currentLevelLog);
        data.systemMemory = monitoring.systemMemory;
        data.memoryUsage = monitoring.memoryUsage;
        data.memoryUsagePercentage = monitoring.memoryUsagePercentage;
        data.sessionStartBatteryLevel = monitoring.sessionStartBatteryLevel;
        data.sessionEndBatteryLevel = monitoring.sessionEndBatteryLevel;
        AddToQueue(new VantabelRequest { url = VantabelSettings.Url("/v3/monitoring"), data = SdkJson.Serialize(data) });
        // Samples are sent once; the next session starts a fresh record.
        monitoring.fpsLogs.Clear();
        monitoring.currentLevelLog.Clear();

        ProcessQueues(true);
        SaveQueues();
        VantabelLog.Log("APP STATE", "Focus Lost Flow End");
    }

    internal void OnFocusGained()
    {
        Vantabel.RaiseFocusRegained();
        timeSpend = ReadTimeSpend();
        VantabelLog.LogCustomKey("total_time_spent", timeSpend.ToString(CultureInfo.InvariantCulture));
        currentSession = SessionData.Start();

        float interval = openResponse.internal_config?.focus_interval ?? 300f;
        if (focusLostTime > 0 && Utils.Timestamp() - focusLostTime > (long)(interval * 1000.0))
        {
            var meta = MetaDataUtils.GetInstance();
            meta.IncrementByOne("vantabel_total_session_count");
            UpdateDailySessionCount(meta);
            meta.FlushSession();
            eventOrder = 0;
            realSessionId = currentSession.start_time;
            VantabelLog.LogCustomKey("current_session_count", meta.GetInt("vantabel_total_session_count", 0).ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
        }

        VantabelLog.Log("APP STATE", "Focus Gained");
        RebuildQueue();
        processQueues = true;
        string? intent = NativeDeepLinks.TakePendingIntent();
        if (intent is not null) onNotificationOpened?.Invoke(intent);
    }

    static void UpdateDailySessionCount(MetaDataUtils meta)
    {
        string today = SdkClock.UtcNow.ToLocalTime().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string last = meta.GetString("vantabel_last_recorded_date", "");
        if (last.Length == 0 || last != today)
        {
            meta.SetInt("vantabel_daily_session_count", 1);
            meta.SetString("vantabel_last_recorded_date", today);
        }
        else meta.IncrementByOne("vantabel_daily_session_count");
    }

    // ---- the queue ------------------------------------------------------------------------------

    public void AddToQueue(VantabelRequest request)
    {
        _queue.Enqueue(request);
        m_JournalDirty = true;
        m_JournalGrew = true;
    }

    /// <summary>The wait before a failed request is tried again: 1, 2, 4, 8, 16, 32 s, then again from 1 s.</summary>
    public static long RetryWaitMs(int tryCount) => (1L << (((tryCount % 6) + 6) % 6)) * 1000L;

    static bool IsDue(VantabelRequest r, long now) => now - r.lastTryTS > RetryWaitMs(r.tryCount);

    public void ProcessQueues(bool force)
    {
        if (!force && (!processQueues || !sdkIsReady)) return;
        bool requestLogic = openResponse.internal_config?.request_logic_enabled ?? true;
        if (requestLogic)
        {
            if (processFailedBatch && _failedQueue.Count > 0) StartSequence(BatchRoutine());
        }
        else
        {
            long now = Utils.Timestamp();
            for (int i = _failedQueue.Count - 1; i >= 0; i--)
            {
                if (i >= _failedQueue.Count) continue;
                var r = _failedQueue[i];
                if (!IsDue(r, now)) continue;
                _failedQueue.RemoveAt(i);
                Post(r);
            }
        }
        while (_queue.Count > 0) Post(_queue.Dequeue());
    }

    IEnumerator BatchRoutine()
    {
        if (_failedQueue.Count == 0) yield break;
        processFailedBatch = false;
        try
        {
            while (true)
            {
                VantabelLog.Log("BatchPost", "start new batch ");
                long now = Utils.Timestamp();
                int visited = 0;
                for (int i = _failedQueue.Count - 1; i >= 0 && visited < BatchSize; i--, visited++)
                {
                    var r = _failedQueue[i];
                    if (!IsDue(r, now)) continue;
                    // While the server reports trouble, due requests stay in the list for a later batch.
                    if (circuitBreakerEnabled) continue;
                    _failedQueue.RemoveAt(i);
                    VantabelLog.Log("BatchPost", "request: " + r.url);
                    VantabelLog.Log("BatchPost", "batch count: " + _failedQueue.Count.ToString(CultureInfo.InvariantCulture));
                    Post(r);
                }
                VantabelLog.Log("BatchPost", "wait 10: ");
                yield return new WaitSeconds(BatchWait);
                if (_failedQueue.Count == 0) break;
            }
        }
        finally
        {
            processFailedBatch = true;
        }
    }

    void Post(VantabelRequest request)
    {
        long now = Utils.Timestamp();
        VantabelLog.Log("POST WITH F&F", request.tryCount.ToString(CultureInfo.InvariantCulture) + " - " + (now - request.lastTryTS).ToString(CultureInfo.InvariantCulture)
            + " -> " + request.url + " : " + request.data);
        if ((openResponse.internal_config?.reachability_check_enabled ?? false) && !Reachability.isOnline)
        {
            Vantabel.ShowNetworkOfflineDialog();
            m_InFlight.Add(request);
            StartSequence(PostWhenOnline(request));
            return;
        }
        Send(request);
    }

    IEnumerator PostWhenOnline(VantabelRequest request)
    {
        float wait = startingWaitTime;
        while (!Reachability.isOnline)
        {
            yield return new WaitRealSeconds(wait);
            wait = Math.Min(wait * 2f, maxWaitTime);
        }
        m_InFlight.Remove(request);
        Send(request);
    }

    void Send(VantabelRequest request)
    {
        request.tryCount++;
        request.lastTryTS = Utils.Timestamp();
        var envelope = new VantabelData
        {
            data = request.data,
            current_session_id = GetCurrentSession().start_time,
            is_offline = request.isOffline,
            is_fail = request.statusCode > 0,
        };
        string json = SdkJson.Serialize(envelope);
        string signature = Utils.SignString(json, gameSecret);
        m_InFlight.Add(request);
        m_JournalDirty = true;
        bridge.Post(request, json, gameID, signature, request.tryCount);
    }

    /// <summary>A post failed: the record (whose data is the posted envelope) goes back into the failed list.</summary>
    public void FailedRequest(string json)
    {
        const string filter = "POST WITH F&F";
        VantabelRequest? request;
        try
        {
            request = SdkJson.Deserialize<VantabelRequest>(json);
            if (request is null) throw new JsonException("empty record");
            request.lastTryTS = Utils.Timestamp();
            var envelope = SdkJson.Deserialize<VantabelData>(request.data);
            request.data = envelope?.data ?? "";
        }
        catch (Exception ex)
        {
            VantabelLog.Log(filter, "Failed request could not be read: " + ex.Message);
            return;
        }
        int size = failedCount;
        if (size >= MAX_FAILED_COUNT)
        {
            VantabelLog.Log(filter, "Failed Queue size -> " + size.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // A failure that arrives after the queue was saved goes to the saved part, and the file is rewritten.
        (m_QueueSaved ? m_Saved : _failedQueue).Add(request);
        m_JournalDirty = true;
    }

    public void SaveQueues()
    {
        while (_queue.Count > 0) _failedQueue.Add(_queue.Dequeue());
        m_Saved.AddRange(_failedQueue);
        _failedQueue.Clear();
        m_QueueSaved = true;
        var data = new QueueData { queue = new List<VantabelRequest>(m_Saved) };
        VantabelLog.Log("APP STATE", "QUEUE -> " + SdkJson.Serialize(data));
        WriteJournal();
    }

    public void RebuildQueue()
    {
        try
        {
            if (m_QueueSaved)
            {
                VantabelLog.Log("APP STATE", "QUEUE <- " + SdkJson.Serialize(new QueueData { queue = m_Saved }));
                m_Saved.AddRange(_failedQueue);
                _failedQueue.Clear();
                foreach (var r in m_Saved) { r.tryCount = 0; _failedQueue.Add(r); }
                m_Saved.Clear();
                m_QueueSaved = false;
                m_JournalDirty = true;
                return;
            }
            if (m_QueueFileRead) return;
            m_QueueFileRead = true;
            string? text = Utils.ReadFromFile(QUEUE_DATA_FILE);
            if (string.IsNullOrWhiteSpace(text)) return;
            VantabelLog.Log("APP STATE", "QUEUE <- " + text);
            QueueData? data;
            try { data = SdkJson.Deserialize<QueueData>(text); }
            catch (JsonException ex)
            {
                VantabelLog.LogError("APP STATE", "Failed to deserialize queue data: " + ex.Message);
                Utils.SaveToFile(QUEUE_DATA_FILE, "");
                m_JournalEmptyOnDisk = true;
                return;
            }
            _failedQueue.Clear();
            if (data?.queue is not null)
                foreach (var r in data.queue)
                {
                    if (r is null) continue;
                    r.tryCount = 0;
                    _failedQueue.Add(r);
                }
            m_JournalDirty = true;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("APP STATE", "Error rebuilding queue: " + ex.Message);
        }
    }

    /// <summary>
    /// Keeps the queue file equal to every request not yet delivered (waiting, failed, saved or in flight),
    /// so after a kill the next launch sends each of them once; an empty set clears the file.
    /// </summary>
    void WriteJournal()
    {
        m_JournalDirty = false;
        m_JournalGrew = false;
        m_LastJournalWriteTicks = Environment.TickCount64;
        int total = m_Saved.Count + _failedQueue.Count + _queue.Count + m_InFlight.Count;
        if (total == 0)
        {
            if (m_JournalEmptyOnDisk) return;
            Utils.SaveToFile(QUEUE_DATA_FILE, "");
            m_JournalEmptyOnDisk = true;
            return;
        }
        var all = new List<VantabelRequest>(total);
        all.AddRange(m_Saved);
        all.AddRange(_failedQueue);
        all.AddRange(m_InFlight);
        all.AddRange(_queue);
        Utils.SaveToFile(QUEUE_DATA_FILE, SdkJson.Serialize(new QueueData { queue = all }));
        m_JournalEmptyOnDisk = false;
    }

    void DrainBridge()
    {
        while (bridge.TryTakeOutcome(out var outcome))
        {
            m_InFlight.Remove(outcome.request);
            m_JournalDirty = true;
            if (!outcome.succeeded && outcome.failedJson is not null) FailedRequest(outcome.failedJson);
        }
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (s_Instance != this) return;
        DrainBridge();

        if (m_NextHealthCheckMs > 0)
        {
            long now = Utils.Timestamp();
            if (now >= m_NextHealthCheckMs)
            {
                m_NextHealthCheckMs = now + m_HealthPeriodMs;
                StartSequence(HealthCheck());
            }
        }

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

    void Monitor()
    {
        bool online = Reachability.isOnline;
        if (online != lastInternetState)
        {
            lastInternetState = online;
            VantabelLog.Log("INTERNET CONNECTION", "Connection State Changed: " + (online ? "Connected" : "Disconnected"));
            OnInternetConnectionChanged?.Invoke(online);
        }

        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            _fpsBuffer[_c] = 1f / dt;
            _c = (_c + 1) % _fpsBuffer.Length;
        }
        if (Time.time - _lastUpdated >= 1f)
        {
            _lastUpdated = Time.time;
            var monitoring = MonitoringUtils.GetInstance();
            if (openResponse.internal_config?.memory_usage_enabled ?? false)
            {
                var (systemMb, usedMb, percent) = DeviceFacts.Memory();
                monitoring.systemMemory = systemMb;
                monitoring.memoryUsage = usedMb;
                monitoring.memoryUsagePercentage = percent;
            }
            float sum = 0f;
            for (int i = 0; i < _fpsBuffer.Length; i++) sum += _fpsBuffer[i];
            _fps = MathF.Round(sum / _fpsBuffer.Length);
            if (float.IsFinite(_fps))
            {
                monitoring.fpsLogs.Add(Math.Round((double)_fps, 1));
                monitoring.currentLevelLog.Add(MetaDataUtils.GetInstance().GetCurrentLevel());
            }
        }
    }

    IEnumerator HealthCheck()
    {
        string body = SdkJson.Serialize(new VantabelData { data = "", current_session_id = GetCurrentSession().start_time });
        return new GenericNetworkManager<HealthCheckResponse>().PostWithStatus(VantabelSettings.Url("/health_check"), body, (result, reply) =>
        {
            if (result.isNetworkError || result.responseCode == 0) return;
            if (result.responseCode == 200)
            {
                circuitBreakerEnabled = false;
                if (reply is not null)
                {
                    healthCheckRetryPeriod = reply.retry_period;
                    failRetryCount = reply.retry_count;
                }
            }
            else circuitBreakerEnabled = true;
        });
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
