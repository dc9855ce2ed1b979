/*
 * Turns game happenings into analytics requests and keeps the level counters in step with them. A
 * level method updates MetaDataUtils, saves the preferences, then calls CustomEvent, which leads
 * through Send and BuildEvent to a JSON request in the core's queue. Ad callbacks take AdEventV2
 * to Send with a path of their own, and only when the open response asks for them. LevelStarted
 * has to come before LevelCompleted or LevelFailed, because it records the start time from which
 * they measure. Without a VantabelCore, counters still change but events are dropped.
 */
using System.Globalization;
using System.Text;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>
/// The SDK's static facade: every analytics event of the game leaves through <see cref="Event"/>;
/// the level funnel also keeps the level counters.
/// </summary>
public static partial class Vantabel
{
    public static readonly string LEVEL_STARTED = "level_started";
    public static readonly string LEVEL_COMPLETED = "level_completed";
    public static readonly string LEVEL_FAILED = "level_failed";
    public static readonly string IAP_SHOP_OPENED = "iap_shop_opened";

    /// <summary>
    /// Ready values for the source argument of IapShopOpened, which itself accepts any text.
    /// </summary>
    public static class IapSource
    {
        public static readonly string SOURCE_SHOP = "shop";
        public static readonly string SOURCE_OFFERWALL = "offerwall";
        public static readonly string SOURCE_IN_GAME = "in_game";
        public static readonly string SOURCE_LEVEL_END = "level_end";
    }

    public const string EventPath = "/v3/event";
    public const string AdEventPath = "/v3/ad_event";

    /// <summary>Raised by <see cref="LevelCompleted"/>.</summary>
    public static event Action? OnLevelCompleted;

    /// <summary>Raised when the application regains focus.</summary>
    public static event Action? OnFocusRegained;

    /// <summary>
    /// An event can be raised only from inside its declaring class, so other SDK code comes through
    /// here. Having no subscribers is fine.
    /// </summary>
    internal static void RaiseFocusRegained() => OnFocusRegained?.Invoke();

    /// <summary>Starts the SDK: the counters' store, then the core's start-up.</summary>
    public static void Init(bool isOldUser, bool gdprSupported)
    {
        VantabelLog.Log("VANTABEL", "Initializing SDK...");
        // Called for its side effect: the first call starts a fresh set of session counters. It
        // comes before the core check, so this happens even when no core exists.
        MetaDataUtils.GetInstance();
        var core = VantabelCore.Instance;
        if (core is null)
        {
            Log.Warning("Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene.");
            return;
        }
        core.Init();
    }

    /// <summary>
    /// Sends a free-form event with a level time of 0. The level id moves from last argument to
    /// third on the way to CustomEvent.
    /// </summary>
    public static void Event(string type, int level, Params? parameters, string? originalLevelId = null)
        => CustomEvent(type, level, originalLevelId, 0, parameters);

    public static void LevelStarted(int level, string? originalLevelId, Params? parameters)
    {
        var meta = MetaDataUtils.GetInstance();
        LevelKeys(level, originalLevelId, meta);
        // Stores the start time that LevelCompleted and LevelFailed subtract, and the level id
        // that BuildEvent falls back on. It must therefore run before the event is built.
        MonitoringUtils.GetInstance().SetCurrentLevel(level, originalLevelId);
        meta.SetInt(MetaDataUtils.CurrentLevelKey, level);
        meta.IncrementByOne(MetaDataUtils.LevelStartCountKey);
        meta.IncrementByOne(MetaDataUtils.SessionLevelStartCountKey);
        meta.SetString(MetaDataUtils.CurrentLevelIdKey, originalLevelId ?? "");
        // One save covers all the writes above, and it comes before the event is queued.
        Prefs.Save();
        CustomEvent(LEVEL_STARTED, level, originalLevelId, 0, parameters);
        TrackAdsEvent("level_start", level);
    }

    public static void LevelCompleted(int level, string? originalLevelId, Params? parameters)
    {
        var meta = MetaDataUtils.GetInstance();
        LevelKeys(level, originalLevelId, meta);
        // Milliseconds of wall-clock time since LevelStarted: started at 1,000 and completed at
        // 46,000 gives 45,000. Pauses count too, and since the started level is saved, so does
        // time the game was closed in between.
        long levelTime = Utils.Timestamp() - MonitoringUtils.GetInstance().GetCurrentLevel().level_time;
        meta.SetInt(MetaDataUtils.LastLevelKey, level);
        meta.SetString(MetaDataUtils.LastLevelStateKey, "SUCCESS");
        meta.SetString(MetaDataUtils.LastLevelIdKey, originalLevelId ?? "");
        meta.IncrementByOne(MetaDataUtils.LevelCompleteCountKey);
        meta.IncrementByOne(MetaDataUtils.SessionLevelCompleteCountKey);
        AppendResult(meta, 'W');
        Prefs.Save();
        CustomEvent(LEVEL_COMPLETED, level, originalLevelId, levelTime, parameters);
        TrackAdsEvent("level_complete", level);
        // Listeners run after the counters are saved and the event is queued, so they read the new
        // totals. Components come first, then the event's subscribers.
        foreach (var listener in Objects.Listeners<ILevelCompleted>()) listener.OnLevelCompleted();
        OnLevelCompleted?.Invoke();
        // The default of -1 switches the request off. A setting of 5 matches the completion of
        // level 5 alone, not later levels.
        int rateUsLevel = RemoteConfig.GetInstance().GetInt("vexlor_rate_us_show_on_level_completed", -1);
        if (rateUsLevel != -1 && rateUsLevel == level) RequestRateUs(level);
    }

    public static void LevelFailed(int level, string? originalLevelId, Params? parameters)
    {
        var meta = MetaDataUtils.GetInstance();
        LevelKeys(level, originalLevelId, meta);
        long levelTime = Utils.Timestamp() - MonitoringUtils.GetInstance().GetCurrentLevel().level_time;
        meta.IncrementByOne(MetaDataUtils.SessionLevelFailCountKey);
        // Must read the last level before the next statement overwrites it. Starting from 0,
        // failing levels 7, 7 and 8 gives 1, 2 and 2: the first failure counts whatever the level,
        // the second repeats level 7, and the third differs from the last level.
        if (meta.GetSessionLevelRecurringFailCount() == 0 || level == meta.GetLastLevel())
            meta.IncrementByOne(MetaDataUtils.SessionLevelRecurringFailCountKey);
        meta.SetInt(MetaDataUtils.LastLevelKey, level);
        meta.SetString(MetaDataUtils.LastLevelStateKey, "FAILED");
        AppendResult(meta, 'F');
        meta.SetString(MetaDataUtils.LastLevelIdKey, originalLevelId ?? "");
        Prefs.Save();
        CustomEvent(LEVEL_FAILED, level, originalLevelId, levelTime, parameters);
        TrackAdsEvent("level_failed", level);
    }

    public static void IapShopOpened(string? source, Params? parameters)
    {
        // The source goes into the base set, and MergeParams lets the base win, so a "source" text
        // among the caller's parameters cannot replace it.
        var set = MergeParams(Params.New().Set("source", source ?? ""), parameters);
        // A level of -1 marks an event tied to no level number. The empty id still makes
        // BuildEvent fill in the current level's id.
        CustomEvent(IAP_SHOP_OPENED, -1, "", 0, set);
    }

    public static void AdEventV2(string type, string json)
    {
        // The check comes first so that the joined text, which can hold a long JSON, is not built
        // when nobody takes it.
        if (VantabelLog.takesLines) VantabelLog.Log("AD", "Event: " + type + " JSON: " + json);
        var adConfig = VantabelCore.Instance?.openResponse.ad_config;
        // Logging above happens regardless of this setting; sending needs it on. With no core or
        // no ad settings, the event ends here without a warning.
        if (adConfig is null || !adConfig.ad_callback_logs) return;
        AdEvent("AdEvent_" + type, -1, "", 0, Params.New().CustomString(json));
    }

    /// <summary>
    /// Whether an ad event goes anywhere: the SDK's log line (the engine log or the crash report) or, with the remote
    /// "ad_callback_logs", the event sent. A sender whose event text costs something to write asks this first.
    /// </summary>
    public static bool takesAdEvents
        => VantabelLog.takesLines || VantabelCore.Instance?.openResponse.ad_config is { ad_callback_logs: true };

    /// <summary>Copies into baseParams the entries of userParams whose keys it lacks; its own keys win.</summary>
    public static Params MergeParams(Params baseParams, Params? userParams)
    {
        // The base set is changed in place and returned, so the caller's own object is the result;
        // userParams is only read.
        if (userParams is null) return baseParams;
        // Keys are compared within one value type: a text entry is held back only by a text entry
        // of the same key, not by a number.
        foreach (var kv in userParams.stringVals) if (!baseParams.stringVals.ContainsKey(kv.Key)) baseParams.Set(kv.Key, kv.Value);
        foreach (var kv in userParams.intVals) if (!baseParams.intVals.ContainsKey(kv.Key)) baseParams.Set(kv.Key, kv.Value);
        foreach (var kv in userParams.doubleVals) if (!baseParams.doubleVals.ContainsKey(kv.Key)) baseParams.Set(kv.Key, kv.Value);
        // Custom data is taken whole or not at all; two texts are never joined.
        if (string.IsNullOrEmpty(baseParams.customData) && userParams.customData is not null) baseParams.customData = userParams.customData;
        return baseParams;
    }

    /// <summary>
    /// The shared way out for level, shop, placement and free-form events. The level time is in
    /// milliseconds, and callers with no duration to report pass 0.
    /// </summary>
    internal static void CustomEvent(string type, int level, string? originalLevelId, long levelTime, Params? parameters)
    {
        // The event's log line, written only when the log or the crash report takes it.
        if (VantabelLog.takesLines) VantabelLog.Log("EVENT", EventLine(type, level, parameters));
        Send(EventPath, type, level, originalLevelId, levelTime, parameters);
    }

    // The event lines are put together in one builder, kept for the next.
    [ThreadStatic] static StringBuilder? t_Line;

    /// <summary>"Event: {type}, Level: {level}, Parameters: {the parameters' text}" (nothing after the colon without any).</summary>
    internal static string EventLine(string type, int level, Params? parameters)
    {
        // Each thread has its own builder, so lines can be made on several threads without a lock.
        // It starts as null on each thread, hence the creation here.
        var sb = t_Line ??= new StringBuilder(256);
        sb.Clear();
        sb.Append("Event: ").Append(type).Append(", Level: ").Append(CultureInfo.InvariantCulture, $"{level}").Append(", Parameters: ");
        parameters?.AppendTo(sb);
        string line = sb.ToString();
        // A builder that grew past 4096 characters is let go, so one huge event does not hold its
        // memory for the life of the thread. The text has already been copied out.
        if (sb.Capacity > 4096) t_Line = null;
        return line;
    }

    /// <summary>
    /// Skips the log line of CustomEvent, because AdEventV2 has already written one.
    /// </summary>
    internal static void AdEvent(string type, int level, string? originalLevelId, long levelTime, Params? parameters)
        => Send(AdEventPath, type, level, originalLevelId, levelTime, parameters);

    static void Send(string path, string type, int level, string? originalLevelId, long levelTime, Params? parameters)
    {
        var core = VantabelCore.Instance;
        if (core is null)
        {
            // The event is dropped, not held until a core appears.
            Log.Warning(NotSentWarning(type));
            return;
        }
        var data = BuildEvent(core, type, level, originalLevelId, levelTime, parameters);
        // The event becomes text at once, so later changes to the caller's parameters do not reach
        // the queued request.
        core.AddToQueue(new VantabelRequest { url = VantabelSettings.Url(path), data = SdkJson.Serialize(data), tryCount = 0 });
    }

    // The warning of an event that found no core, by the event's type: each is made once (an event type is one of the
    // game's few names; past a bound, the line is made each time).
    static readonly Dictionary<string, string> s_NotSentWarnings = new(StringComparer.Ordinal);
    const int c_NotSentWarningsKept = 128;

    internal static string NotSentWarning(string type)
    {
        // The dictionary is shared by all threads, unlike the line builder, so lookup and
        // insertion happen under one lock.
        lock (s_NotSentWarnings)
        {
            if (s_NotSentWarnings.TryGetValue(type, out var line)) return line;
            line = "Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene. Event '" + type + "' was not sent.";
            if (s_NotSentWarnings.Count < c_NotSentWarningsKept) s_NotSentWarnings[type] = line;
            return line;
        }
    }

    internal static EventData BuildEvent(VantabelCore core, string type, int level, string? originalLevelId, long levelTime, Params? parameters)
    {
        var data = new EventData();
        data.FillBaseData(core.GetCurrentSession().start_time);
        data.type = type;
        data.level = level;
        // The revenue is read as the event is built, so a request waiting in the queue keeps the
        // figure of that moment.
        data.ltv = LtvManager.GetInstance().LifeTimeRevenue;
        // A null or empty id is replaced by that of the level last started: after LevelStarted(12,
        // "A12", ...), an event sent without an id carries "A12".
        data.level_id = string.IsNullOrEmpty(originalLevelId) ? MonitoringUtils.GetInstance().GetCurrentLevel().original_level : originalLevelId;
        data.level_time = levelTime;
        if (parameters is not null) data.MapParams(parameters);
        return data;
    }

    /// <summary>
    /// The level methods call this before they touch the counters, so the total it reports is the
    /// one stored before the current call. It has no effect until crash reporting is up.
    /// </summary>
    static void LevelKeys(int level, string? id, MetaDataUtils meta)
    {
        VantabelLog.LogCustomKey("last_completed_level", level.ToString(CultureInfo.InvariantCulture));
        VantabelLog.LogCustomKey("last_completed_level_id", id ?? "");
        VantabelLog.LogCustomKey("total_level_completes", meta.GetLevelCompleteCount().ToString(CultureInfo.InvariantCulture));
    }

    static void AppendResult(MetaDataUtils meta, char letter)
    {
        string history = meta.GetString(MetaDataUtils.LastLevelsResultsKey, "") + letter;
        // Keeps the newest ten results: a full history of ten plus one letter makes eleven, and
        // the oldest is cut from the front.
        if (history.Length >= 11) history = history[^10..];
        meta.SetString(MetaDataUtils.LastLevelsResultsKey, history);
    }

    static void TrackAdsEvent(string name, int level)
    {
        var ads = VantabelCore.Instance?.adsAdapter;
        // The ads adapter is optional; without it, the level event still goes out through the
        // SDK's own queue.
        if (ads is null) return;
        ads.TrackEvent(name, new Dictionary<string, string> { ["value"] = level.ToString(CultureInfo.InvariantCulture) });
    }

    static void RequestRateUs(int level) => VantabelLog.Log("RateUs", "RateUs only works on IOS");

    /// <summary>The connectivity notice: nothing while online; offline it logs, remembers the session and shows the notice.</summary>
    public static void ShowNetworkOfflineDialog()
    {
        if (Reachability.isOnline) return;
        var core = VantabelCore.Instance;
        // With no core the session text is empty, yet the flag file is still written and the
        // notice still shown.
        string sessionId = core is null ? "" : core.GetCurrentSession().start_time.ToString(CultureInfo.InvariantCulture);
        VantabelLog.LogError("NETWORK", "No internet connection detected");
        VantabelLog.LogCustomKey("last_offline_session", sessionId);
        // SaveToFile logs a failed write instead of throwing, so the player sees the notice either
        // way.
        Utils.SaveToFile(VantabelConstants.OFFLINE_FLAG, sessionId);
        if (PopupUIConfig.UseNewPopupSystem(PopupType.NetworkOffline))
        {
            VantabelLog.Log("NETWORK", "ShowNetworkOffline - Using New Popup System");
            // The search keeps a second popup from being stacked on one already open when this is
            // called repeatedly offline. The notice below is passed on each time.
            if (VantabelPopups.Find<NetworkOfflinePopup>() is null) VantabelPopups.Show<NetworkOfflinePopup>(NetworkOfflinePopup.Resource)?.Fill();
            VantabelNotices.Show(new VantabelNotice(PopupType.NetworkOffline, NetworkOfflinePopup.Resource, "", NetworkOfflinePopup.Message, "Try Again"));
            return;
        }
        // Reached when the popup system is not chosen for this notice. Its single button runs the
        // connection retry.
        NativeDialogs.Show(PopupType.NetworkOffline, "NETWORK_OFFLINE", NativeDialog.Content, "", "No internet connection.\nPlease check your internet settings.",
            new NativeDialogButton("Try Again", VantabelConsentActions.RetryConnection));
    }
}

/// <summary>Hears <see cref="Vantabel.OnLevelCompleted"/>: every component that implements it, then the event's subscribers.</summary>
public interface ILevelCompleted { void OnLevelCompleted(); }
