/*
 * Keeps the current session and turns focus changes into records to send. OnFocusLost saves the
 * total play time, queues a session record and a monitoring record, posts what is waiting and then
 * saves the queues. OnFocusGained reads the time back, starts a new session and restores the
 * queues. The two share timeSpend, focusLostTime and processQueues.
 */
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>Sessions: the current session, install days, and what focus loss and focus regain record and send.</summary>
public sealed partial class VantabelCore
{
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

    /// <summary>
    /// Counts whole 24-hour spans, not calendar dates: 36 hours is 129,600,000 ms, which truncates
    /// to 1.
    /// </summary>
    public int DaysSinceFirstInstall() => (int)((Utils.Timestamp() - firstInstallTime) / 86_400_000L);

    public bool CheckAdFreePeriod() => DaysSinceFirstInstall() < RemoteConfig.GetInstance().GetInt("ad_free_days", 1);

    public void OnFocusChanged(bool focused)
    {
        if (!exists || s_Instance != this) return;
        if (focused) OnFocusGained(); else OnFocusLost();
    }

    internal void OnFocusLost()
    {
        VantabelLog.Log("APP STATE", "Focus Lost - Flow Start");
        var session = GetCurrentSession();
        // timeSpend holds only the time before this session, so the running session is added once.
        // With 600,000 ms before and 90,000 ms now, 690,000 is saved and 11 full minutes are
        // reported.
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

        // Forced, because processQueues was switched off above. Both records must be queued before
        // this call to be posted now, and SaveQueues must follow it so that the file also holds
        // the posts still in flight.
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
        // The session object is new after any focus gain, but the counters, eventOrder and
        // realSessionId change only after a long absence. With the default of 300 s, an absence of
        // 299 s keeps them.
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
        // Saved requests go back to the failed list before processQueues allows unforced sending
        // again.
        RebuildQueue();
        processQueues = true;
        string? intent = NativeDeepLinks.TakePendingIntent();
        if (intent is not null) onNotificationOpened?.Invoke(intent);
    }

    static void UpdateDailySessionCount(MetaDataUtils meta)
    {
        string today = SdkClock.UtcNow.ToLocalTime().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        string last = meta.GetString("vantabel_last_recorded_date", "");
        // The date is the player's local one, so the count restarts at 1 with the first counted
        // session after local midnight.
        if (last.Length == 0 || last != today)
        {
            meta.SetInt("vantabel_daily_session_count", 1);
            meta.SetString("vantabel_last_recorded_date", today);
        }
        else meta.IncrementByOne("vantabel_daily_session_count");
    }

    static long ReadTimeSpend()
    {
        string? text = Utils.ReadFromFile(VantabelConstants.TIME_SPEND);
        // A missing or unreadable total counts as zero.
        return text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
    }

}
