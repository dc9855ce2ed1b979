/*
 * Brings the SDK from stored settings to its ready state. Init places the adapters and starts
 * StartupRoutine, which loads the saved values, runs OpenRequest beside itself and waits on
 * openRequestWaiting or the time limit. It then applies and saves openResponse, sends the new-user
 * request and works through the connectivity, storage and compliance steps. A forced update or a
 * block ends the routine early; otherwise FinishStartup sets sdkIsReady, which unforced queue
 * processing needs.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// Start-up: placing the adapters, the open request with its 10 s limit, the new-user request, and the
/// steps the game waits on before the SDK reports itself ready.
/// </summary>
public sealed partial class VantabelCore
{
    /// <summary>
    /// Seconds; the same limit also bounds the wait for storage and collectibles.
    /// </summary>
    public const float OpenRequestTimeLimit = 10f;

    public void Init()
    {
        // The lower bound of 1 keeps a zero or negative setting from making a check due on every
        // call. The default of 300 s gives 300,000 ms.
        m_HealthPeriodMs = Math.Max(1, healthCheckRetryPeriod) * 1000L;
        // A positive time is what switches ScheduleHealthCheck on; until Init runs, the field is
        // -1 and that method returns at once.
        m_NextHealthCheckMs = Utils.Timestamp() + 1000;

        gameID = (VantabelThirdPartyIds.GameId ?? "").Trim();
        gameSecret = (VantabelThirdPartyIds.GameSecret ?? "").Trim();
        // Missing credentials are only logged, and the start-up goes on with empty strings.
        if (gameID.Length == 0 || gameSecret.Length == 0)
            VantabelLog.Log("VANTABEL INIT", "Game ID and Game Secret are not present, make sure you replace them with yours using Window -> Vantabel -> Edit Settings");

        // Adapters have to be added before Init to be placed by this loop, and placed before the
        // Init calls below, which skip a slot that is still null.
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
        // The first matching case wins, so an adapter that implements several of these interfaces
        // fills one slot only. A second adapter of the same kind replaces the first.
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

    /// <summary>
    /// The time is written once and read back on later launches, which keeps DaysSinceFirstInstall
    /// counting from the same moment. If the text is missing or is not a number, the current time
    /// is stored and becomes the new starting point.
    /// </summary>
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
        // Gives the saved id to openResponse, because userId and its file are rewritten from there
        // after the wait. Without this, a failed request with no cached reply would erase the id.
        openResponse.user_id = userId;
        string? installText = Utils.ReadFromFile(VantabelConstants.FIRST_OPEN_TIME);
        if (installText is not null && long.TryParse(installText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long it)) installTime = it;
        VantabelLog.Log("Init", "Remote Config From File --> " + settingsText);

        // The saved remote config doubles as the mark of an earlier launch: only a null text
        // counts as the first open. A text that does not parse is logged and still counts as a
        // later launch.
        if (settingsText is not null)
        {
            try { config.Init(settingsText); }
            catch (Exception ex) { VantabelLog.LogError("Init", "Saved remote config does not parse: " + ex.Message); }
            config._firstOpen = false;
            // Carries the saved config through a failed open request, since the config is
            // initialised again from openResponse below and written back to the file.
            openResponse.remote_config_json = settingsText;
            string? cv = Utils.ReadFromFile(VantabelConstants.INSTALL_TIME_FOR_CV);
            // RoundtripKind matches the "o" format used when the value was written, so a UTC time
            // is read back as UTC.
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

        // Both flags must be set before OpenRequest starts, or they would overwrite the result it
        // reports.
        openRequestWaiting = true;
        openRequestSucceded = false;
        float gameStart = Time.time;
        float realStart = Time.unscaledTime;
        long wallStart = Utils.Timestamp();
        timeSpend = ReadTimeSpend();

        // OpenRequest copies both device ids into its body, so they are read before it starts.
        idfv = DeviceFacts.DeviceId;
        idfa = DeviceFacts.AdvertisingId;
        // Runs as its own sequence, so the time limit below ends only the wait and does not stop
        // the request.
        StartSequence(OpenRequest());

        while (openRequestWaiting && Time.time - gameStart < OpenRequestTimeLimit) yield return null;

        // Not awaited: its reply may arrive during any later step and then replaces userId.
        StartSequence(NewUserRoutine());

        // One serialised text serves the log, the event and the cache file. The next launch reads
        // that file for its hash and as its fallback reply.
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
        // The tag is read only now because it comes from the config just initialised.
        GetCurrentSession().user_tag = config.userTag;

        // Durations are in milliseconds, taken from three clocks started before the request. The
        // flag is 1 for a fresh reply or a 204 that confirms the cached one, and -1 after a
        // fallback or a timeout.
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
            // The wait doubles up to maxWaitTime; starting at 1 s with a cap of 4 s, it would run
            // 1, 2, 4, 4. The limit is checked between waits, so the last one can carry the total
            // past it.
            while (!Reachability.isOnline && waited < maxStartupConnectivityWait)
            {
                yield return new WaitRealSeconds(wait);
                waited += wait;
                wait = Math.Min(wait * 2f, maxWaitTime);
            }
        }

        // Built from the final openResponse and needed by the checks below as well as by
        // FinishStartup, which assumes it is not null.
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

        // Stopping here leaves sdkIsReady false, so queued requests are posted only by a forced
        // ProcessQueues, such as the one on focus loss.
        if (complianceManager.CheckForceUpdate()) yield break;
        complianceManager.ShowBlockedPopUp();
        // A reply without compliance data counts as not blocked.
        if (openResponse.compliance?.blocked?.is_blocked == true)
        {
            // Records that the start-up stopped at the block, with the steps of FinishStartup
            // still to run.
            m_StoppedAtBlock = true;
            yield break;
        }
        FinishStartup();
    }

    /// <summary>The end of the start-up, from the terms step on (also run when a blocked player cancels the deletion request).</summary>
    void FinishStartup()
    {
        if (HasOpenListener()) complianceManager!.ShowTosAndPp(s_RaiseOpen);
        else VantabelLog.Log("VANTABEL INIT", "VantabelSDK onOpen event is not handled");

        publishingPartnerAdapter?.Start();

        string? offline = Utils.ReadFromFile(VantabelConstants.OFFLINE_FLAG);
        if (!string.IsNullOrWhiteSpace(offline))
        {
            // The stored session id is reported and the file then emptied, so a later launch does
            // not report it again.
            Vantabel.Event("previous_offline_session", -1, Params.New().Set("sessionId", offline.Trim()));
            Utils.SaveToFile(VantabelConstants.OFFLINE_FLAG, "");
        }

        if ((openResponse.internal_config ?? new InternalConfig()).dynamic_events_enabled) StartSequence(PelmoraEventUtils.GetInstance().FetchTokenLogicsFromEndpoint());

        // Set before the listeners are called, so they already see the SDK as ready.
        sdkIsReady = true;
        foreach (var listener in Objects.Listeners<IRemoteConfigLoaded>()) listener.OnRemoteConfigLoaded();
        onRemoteConfigLoaded?.Invoke();
    }

    /// <summary>
    /// The cloud storage and the collectibles have no endpoint on our server: both requests answer at once
    /// as unavailable, so the start-up never waits for them.
    /// </summary>
    void RequestCloudStorage()
    {
        // Done and loaded are separate states: the request has been answered, but there is no
        // storage to use.
        isStorageLoaded = false;
        isStorageRequestDone = true;
        VantabelLog.LogError("VANTABEL-StorageManager", "Failed to download storage due to: storage is not available");
        isCollectiblesRequestDone = true;
        VantabelLog.LogError("VANTABEL-StorageManager", "Failed to get collectibles due to: collectibles are not available");
    }


    IEnumerator OpenRequest()
    {
        foreach (var listener in Objects.Listeners<IVantabelInitialized>()) listener.OnInitialized();
        onInitialized?.Invoke();
        // The start time doubles as the session id in the envelopes. realSessionId begins equal to
        // it, but outlives the sessions that short focus losses create.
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
            // An unreadable cache leaves cached null, so no hash is sent and no fallback is
            // available.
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
        // The hash lets the server answer 204 instead of sending the same response again.
        if (cached is not null) body.hash = cached.hash;

        string envelope = VantabelData.Wrap(body, currentSession.start_time);
        var net = new GenericNetworkManager<OpenResponse>();

        // Serves both an unusable status and a failed request. Without a cached reply,
        // openResponse keeps the values loaded from the files. openRequestSucceded stays false
        // either way.
        void Fallback()
        {
            if (cached is null) return;
            openResponse = cached;
            Vantabel.Event("fallback_open_response", -1, null);
        }

        yield return net.PostWithResponse(VantabelSettings.Url("/v3/open"), envelope, response =>
        {
            // A 204 has no body to use, so it counts as success only with a cached reply; without
            // one it ends in Fallback, as does a 200 without data.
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

        // Reached after success and failure alike, which releases StartupRoutine before its limit.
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
        // The method returns the network sequence instead of yielding, so the body above is built
        // at the moment of the call and not when the sequence first runs.
        return new GenericNetworkManager<NewUserResponse>().PostWithResponse(VantabelSettings.Url("/v4/user"), envelope, response =>
        {
            bool ok = response.responseCode == 200;
            // A 200 without an id leaves userId as it was, yet onDone still receives true.
            if (ok && !string.IsNullOrEmpty(response.data?.user_id))
            {
                userId = response.data.user_id;
                publishingPartnerAdapter?.SetUserId(userId);
            }
            onDone?.Invoke(ok);
        }, error =>
        {
            VantabelLog.LogRequestFailure("COMPLIANCE", "Error on new user creation: ", error, "the new-user request");
            onDone?.Invoke(false);
        });
    }

    /// <summary>Posts the new-user request again (the answer to a cancelled deletion request).</summary>
    public void RequestNewUser(Action<bool>? onDone = null) => StartSequence(NewUserRoutine(onDone));
}
