/*
 * Checks how the Vantabel calls turn game events into queued JSON requests, stored counters, log
 * lines and adapter calls. A test that needs queued events adds a core through the fixture, makes
 * the calls, then reads the request bodies back with Events; without a core, events are only
 * logged or warned about. Expected field names come from HeaderFields and EventFields, whose order
 * matters as much as their content. The log switch, the MetaDataUtils instance and the core are
 * reached through static members, so a test has to set up the state it relies on before its first
 * call.
 */
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

public sealed class EventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the tests don't share a fixture,
    /// and Dispose ends it after the test.
    /// </summary>
    readonly SdkFixture m_Fx = new();
    public void Dispose() => m_Fx.Dispose();

    /// <summary>
    /// The fields that open a request body built on the common header, in the order they are
    /// written. Tests join a body's own fields to the end of this list and compare the whole
    /// sequence, so moving a name here fails them just as removing one does.
    /// </summary>
    static readonly string[] HeaderFields =
    {
        "platform", "idfa", "idfv", "bundle", "lang", "app_version", "build_number", "device_cpu_arch", "os_version",
        "sdk_version", "vexlor_version", "device_model", "user_tag", "create_date", "session_id", "real_session_id",
        "real_time_since_start_up", "first_install_time", "install_time", "timezone_offset", "user_id", "vantabel_id",
        "consent_status", "order", "mirror_data", "adid", "network_name", "campaign_name", "adgroup_name", "creative_name",
        "ua_cost", "locale",
    };

    /// <summary>
    /// Builds the names that follow the header in an event body. Keys and values alternate within a
    /// type: key_string1, value_string1, key_string2 and so on up to 8, then the int and double
    /// slots. That makes 5 + 3 * 8 * 2 + 1 = 54 names.
    /// </summary>
    static IEnumerable<string> EventFields()
    {
        foreach (var f in new[] { "type", "level", "level_id", "level_time", "ltv" }) yield return f;
        foreach (var t in new[] { "string", "int", "double" })
            for (int i = 1; i <= 8; i++) { yield return "key_" + t + i; yield return "value_" + t + i; }
        yield return "custom_data";
    }

    /// <summary>
    /// Parses the queued bodies in queue order, so index 0 is the event sent first. Clone detaches
    /// the element from its JsonDocument, so it stays usable without keeping the document.
    /// </summary>
    static List<JsonElement> Events(VantabelCore core)
        => core.queuedRequests.Select(r => JsonDocument.Parse(r.data).RootElement.Clone()).ToList();

    [Fact]
    public void Params_keep_eight_keys_per_type_in_order_and_overwrite_in_place()
    {
        using var log = Log.StartCapture();
        var p = Params.New();
        for (int i = 1; i <= 10; i++) p.Set("s" + i, "v" + i);
        // s9 and s10 come after the limit is reached and are refused, which also accounts for the
        // two warnings below.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "s" + i), p.stringVals.Keys);
        Assert.Equal(2, log.Count("You cannot set more than 8 string values for event parameters."));
        log.Clear();
        p.Set("s3", "again");
        Assert.Equal("again", p.stringVals["s3"]);
        // Setting an existing key in a full list is still allowed and keeps its position: s3 stays
        // at index 2 instead of moving to the end.
        Assert.Equal(2, p.stringVals.IndexOf("s3"));
        // The limit is counted per type, so the full string list doesn't stop these. Only the
        // ninth int and the ninth double are refused, giving one warning each. Dividing by 2.0
        // makes the value a double and so picks that overload.
        for (int i = 1; i <= 9; i++) p.Set("i" + i, i).Set("d" + i, i / 2.0);
        Assert.Equal(1, log.Count("You cannot set more than 8 int values for event parameters."));
        Assert.Equal(1, log.Count("You cannot set more than 8 double values for event parameters."));
        Assert.Equal(8, p.intVals.Count);
        Assert.Equal(8, p.doubleVals.Count);
    }

    [Fact]
    public void Params_text_lists_strings_ints_doubles_then_custom_data()
    {
        Assert.Equal("no parameters", Params.New().ToString());
        Assert.Equal("customData: {}", Params.New().CustomString("{}").ToString());
        // The calls are made in the reverse order on purpose: the text is grouped by type, not by
        // the order of setting.
        Assert.Equal("a: x, n: 3, d: 1.5, customData: c", Params.New().Set("d", 1.5).Set("n", 3).Set("a", "x").CustomString("c").ToString());
    }

    [Fact]
    public void EventData_json_has_the_header_first_then_the_event_fields_in_order()
    {
        var data = new EventData { type = "t" };
        data.MapParams(Params.New().Set("a", "x").Set("n", 2).Set("d", 0.25).CustomString("cd"));
        // EnumerateObject follows the order of the JSON text, so this compares the order as
        // written and not just the set of names.
        var names = JsonDocument.Parse(SdkJson.Serialize(data)).RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(HeaderFields.Concat(EventFields()), names);
        var json = JsonDocument.Parse(SdkJson.Serialize(data)).RootElement;
        Assert.Equal("android", json.GetProperty("platform").GetString());
        Assert.Equal("a", json.GetProperty("key_string1").GetString());
        // Unused slots are still written, null for a string key and 0 for a number. This is why
        // the list of names stays the same however many parameters are set.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("key_string2").ValueKind);
        Assert.Equal(2, json.GetProperty("value_int1").GetInt32());
        Assert.Equal(0, json.GetProperty("value_int2").GetInt32());
        Assert.Equal(0.25, json.GetProperty("value_double1").GetDouble());
        Assert.Equal("cd", json.GetProperty("custom_data").GetString());
    }

    [Fact]
    public void Other_bodies_keep_the_header_first()
    {
        string[] Names<T>(T v) => JsonDocument.Parse(SdkJson.Serialize(v)).RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(HeaderFields.Concat(new[] { "start_time", "end_time" }), Names(new SessionData()));
        Assert.Equal(HeaderFields.Concat(new[] { "is_old_user", "gdpr_supported", "hash", "tc_string", "ios_age_range_data", "android_age_range_data" }), Names(new OpenData()));
        Assert.Equal(HeaderFields.Concat(new[] { "tc_string" }), Names(new NewUserRequest()));
        Assert.Equal(HeaderFields.Concat(new[] { "fpsLogs", "currentLevelLog", "systemMemory", "memoryUsage", "memoryUsagePercentage", "sessionStartBatteryLevel", "sessionEndBatteryLevel" }), Names(new MonitoringData()));
        // This body has no header of its own, so the comparison starts straight at its own fields.
        Assert.Equal(new[] { "data", "current_session_id", "is_offline", "is_fail" }, Names(new VantabelData()));
    }

    [Fact]
    public void An_event_carries_the_filled_header_the_params_and_the_order_counter()
    {
        var core = m_Fx.AddCore();
        core.userId = "u-1";
        core.GetCurrentSession(); // a session's own header takes an order number too
        // Has to come after the session exists. Set earlier, the session's header could take 5 and
        // the first event would no longer have it; in this order the two events take 5 and 6.
        core.eventOrder = 5;
        Vantabel.Event("custom", 3, Params.New().Set("where", "menu").Set("count", 2));
        Vantabel.Event("second", 3, null);
        var events = Events(core);
        Assert.Equal(2, events.Count);
        var e = events[0];
        Assert.Equal("custom", e.GetProperty("type").GetString());
        Assert.Equal(3, e.GetProperty("level").GetInt32());
        Assert.Equal(5, e.GetProperty("order").GetInt32());
        Assert.Equal(6, events[1].GetProperty("order").GetInt32());
        Assert.Equal("u-1", e.GetProperty("user_id").GetString());
        Assert.Equal("u-1", e.GetProperty("vantabel_id").GetString());
        // The time is compared after the events were sent, so this relies on the fixture's clock
        // moving only when a test advances it.
        Assert.Equal(m_Fx.clock.now, e.GetProperty("create_date").GetInt64());
        Assert.Equal("where", e.GetProperty("key_string1").GetString());
        Assert.Equal("menu", e.GetProperty("value_string1").GetString());
        Assert.Equal(2, e.GetProperty("value_int1").GetInt32());
        Assert.Equal("/v3/event", core.queuedRequests.First().url);
    }

    [Fact]
    public void Without_the_core_an_event_is_dropped_with_a_warning()
    {
        using var log = Log.StartCapture();
        Vantabel.Event("lost", 1, null);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("first scene", StringComparison.Ordinal));
    }

    [Fact]
    public void Kept_params_cleared_and_set_again_send_what_new_ones_send()
    {
        var core = m_Fx.AddCore();
        // Fills a string, an int, a double and the custom data, so anything that Clear left behind
        // would show up in the second event.
        var kept = Params.New().Set("old", "gone").Set("n", 9).Set("d", 0.5).CustomString("stale");
        Vantabel.Event("pick", 2, Params.New().Set("hero_name", "Knight").Set("pick_count", 1));
        Vantabel.Event("pick", 2, kept.Clear().Set("hero_name", "Knight").Set("pick_count", 1));
        Assert.Equal("hero_name: Knight, pick_count: 1", kept.ToString());
        var events = Events(core);
        Assert.Equal(2, events.Count);
        // Only the event's own fields are compared, since header fields such as order differ
        // between two events. Comparing raw text also tells null from an empty string.
        foreach (var field in EventFields())
            Assert.Equal(events[0].GetProperty(field).GetRawText(), events[1].GetProperty(field).GetRawText());
    }

    [Fact]
    public void The_event_log_line_reads_as_before_and_is_made_only_when_something_takes_it()
    {
        using var log = Log.StartCapture();
        VantabelLog.isLoggingEnabled = true;
        // No core is added in this test, yet the line is expected: logging an event doesn't depend
        // on the event being sent.
        Vantabel.Event("custom", 3, Params.New().Set("where", "menu").Set("count", 2).Set("share", 0.125));
        Vantabel.Event("bare", -1, null);
        Assert.Equal(1, log.Count("<EVENT> Event: custom, Level: 3, Parameters: where: menu, count: 2, share: 0.125"));
        // Null parameters leave the text after the colon empty, unlike an empty Params, whose own
        // text is "no parameters".
        Assert.Equal(1, log.Count("<EVENT> Event: bare, Level: -1, Parameters: "));

        // Neither the log nor the crash report takes it: the event without a core makes nothing but its warning,
        // the same text each time for its type.
        VantabelLog.isLoggingEnabled = false;
        Assert.False(VantabelLog.takesLines);
        var kept = Params.New();
        // A warm-up call: work done once for this event type, such as building its warning text,
        // falls outside the measurement. Clearing the log afterwards leaves just the two later
        // warnings for the comparison.
        Vantabel.Event("spell_used", 1, kept.Clear().Set("hero_name", "Mage"));
        log.Clear();
        // This counter covers the current thread alone, so allocations made by other threads don't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Vantabel.Event("spell_used", 1, kept.Clear().Set("hero_name", "Mage"));
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // A type not used before, sent after the measurement ended, so making its text doesn't
        // count towards the zero bytes expected below. It also shows that the warning names the
        // right event.
        Vantabel.Event("skill_chosen", 1, null);
        Assert.Equal(new[]
        {
            "Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene. Event 'spell_used' was not sent.",
            "Vantabel SDK is not working correctly: the VantabelCore component belongs in the first scene. Event 'skill_chosen' was not sent.",
        }, log.Lines.Select(l => l.Text));
        Assert.Equal(0L, made);
    }

    [Fact]
    public void An_empty_level_id_takes_the_level_last_started()
    {
        var core = m_Fx.AddCore();
        Vantabel.LevelStarted(5, "L5", null);
        Vantabel.Event("mid_level", 5, null);
        // An explicit level id wins over the one remembered from LevelStarted.
        Vantabel.Event("other", 5, null, "X");
        var events = Events(core);
        Assert.Equal("level_started", events[0].GetProperty("type").GetString());
        Assert.Equal("L5", events[1].GetProperty("level_id").GetString());
        Assert.Equal("X", events[2].GetProperty("level_id").GetString());
    }

    [Fact]
    public void The_level_funnel_keeps_its_counters_and_level_time()
    {
        var core = m_Fx.AddCore();
        var meta = MetaDataUtils.GetInstance();
        Vantabel.LevelStarted(2, "L2", null);
        // The time between start and completion is 42.5 s, and level_time is in milliseconds,
        // hence the 42500 expected below.
        m_Fx.clock.Advance(42.5);
        Vantabel.LevelCompleted(2, "L2", null);
        Vantabel.LevelStarted(3, "L3", null);
        Vantabel.LevelFailed(3, "L3", null);
        Assert.Equal(3, meta.GetInt("vantabel_current_level", 0));
        Assert.Equal("L3", meta.GetString("vantabel_current_level_id", ""));
        Assert.Equal(2, meta.GetInt("vantabel_level_start_count", 0));
        Assert.Equal(2, meta.GetInt("vantabel_session_level_start_count", 0));
        Assert.Equal(1, meta.GetInt("vantabel_level_complete_count", 0));
        Assert.Equal(1, meta.GetInt("vantabel_session_level_complete_count", 0));
        Assert.Equal(1, meta.GetInt("vantabel_session_level_fail_count", 0));
        Assert.Equal(3, meta.GetLastLevel());
        Assert.Equal("FAILED", meta.GetString("vantabel_last_level_state", ""));
        Assert.Equal("L3", meta.GetString("vantabel_last_level_id", ""));
        // One letter per finished level, oldest first: W for the completed level 2, F for the
        // failed level 3.
        Assert.Equal("WF", meta.GetString("vantabel_last_X_levels_fail_count", ""));
        var completed = Events(core).Single(e => e.GetProperty("type").GetString() == "level_completed");
        Assert.Equal(42500, completed.GetProperty("level_time").GetInt64());
        // The counters survive in the store; the session ones are cleared when a new process starts counting.
        MetaDataUtils.ResetInstance();
        var fresh = MetaDataUtils.GetInstance();
        Assert.Equal(2, fresh.GetInt("vantabel_level_start_count", 0));
        Assert.Equal(0, fresh.GetInt("vantabel_session_level_start_count", 0));
        Assert.Equal(0, fresh.GetInt("vantabel_session_level_fail_count", 0));
    }

    [Fact]
    public void Recurring_failures_count_the_first_failure_and_repeats_of_the_same_level()
    {
        m_Fx.AddCore();
        var meta = MetaDataUtils.GetInstance();
        var seen = new List<int>();
        Vantabel.LevelFailed(3, "L3", null); seen.Add(meta.GetSessionLevelRecurringFailCount());
        for (int i = 0; i < 3; i++) { Vantabel.LevelFailed(4, "L4", null); seen.Add(meta.GetSessionLevelRecurringFailCount()); }
        // Traced: failing level 3 gives 1 as the first failure. The first failure of level 4 is a
        // different level, so the count stays at 1, and its two repeats make it 2 and 3.
        Assert.Equal(new[] { 1, 1, 2, 3 }, seen);
        Vantabel.LevelCompleted(5, "L5", null);
        Vantabel.LevelFailed(5, "L5", null);
        // Completing level 5 doesn't reset the count of 3. The failure that follows is on the same
        // level as the last result, so it counts as a repeat even though that result was a
        // completion.
        Assert.Equal(4, meta.GetSessionLevelRecurringFailCount());
    }

    [Fact]
    public void The_result_history_keeps_the_last_ten_of_twelve_levels()
    {
        m_Fx.AddCore();
        string pattern = "WWFWFFWWWFWF";
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == 'W') Vantabel.LevelCompleted(i + 1, "L", null);
            else Vantabel.LevelFailed(i + 1, "L", null);
        }
        // Twelve results are recorded and the two oldest drop off the front, leaving "FWFFWWWFWF".
        Assert.Equal(pattern[2..], MetaDataUtils.GetInstance().GetString("vantabel_last_X_levels_fail_count", ""));
        // The total isn't cut to ten: it counts all seven W of the pattern, including the two that
        // left the history.
        Assert.Equal(7, MetaDataUtils.GetInstance().GetLevelCompleteCount());
    }

    [Fact]
    public void The_rate_us_line_is_written_only_for_the_configured_level()
    {
        VantabelLog.isLoggingEnabled = true;
        m_Fx.AddCore();
        RemoteConfig.GetInstance().variables["vexlor_rate_us_show_on_level_completed"] = "3";
        using var log = Log.StartCapture();
        int raised = 0;
        // Kept in a variable so that the finally block removes the same delegate. The event is
        // static, and a handler left on it would go on being called after this test.
        Action handler = () => raised++;
        Vantabel.OnLevelCompleted += handler;
        try
        {
            Vantabel.LevelCompleted(2, "L2", null);
            Assert.Equal(0, log.Count("<RateUs> RateUs only works on IOS"));
            Vantabel.LevelCompleted(3, "L3", null);
            Assert.Equal(1, log.Count("<RateUs> RateUs only works on IOS"));
            // Both completions raise the event; the configured level limits the log line alone.
            Assert.Equal(2, raised);
        }
        finally { Vantabel.OnLevelCompleted -= handler; }
    }

    sealed class RecordingAds : IAdsAdapter
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The indexer throws when "value" is missing, so a call without the level number fails the
        /// test as well.
        /// </summary>
        public void TrackEvent(string name, Dictionary<string, string> parameters) => calls.Add(name + "=" + parameters["value"]);
    }

    [Fact]
    public void The_funnel_tells_the_ads_adapter_and_the_crash_report()
    {
        // The reporter is started before the funnel runs, in the fixture's own folder, where the
        // file is read at the end.
        CrashReporter.Initialize(m_Fx.folder);
        var core = m_Fx.AddCore();
        var ads = new RecordingAds();
        core.adsAdapter = ads;
        core.analyticsAdapter = new DesktopCrashReportingAdapter();
        Vantabel.LevelStarted(7, "L7", null);
        Vantabel.LevelCompleted(7, "L7", null);
        Vantabel.LevelFailed(8, "L8", null);
        Assert.Equal(new[] { "level_start=7", "level_complete=7", "level_failed=8" }, ads.calls);
        // The failure on level 8 updates these two keys as well, while the total below still
        // counts just the one completion.
        Assert.Equal("8", CrashReporter.keys["last_completed_level"]);
        Assert.Equal("L8", CrashReporter.keys["last_completed_level_id"]);
        Assert.Equal("1", CrashReporter.keys["total_level_completes"]);
        // Closed before reading, so that the file is read once the reporter is done with it.
        CrashReporter.Close();
        Assert.Contains("KEY last_completed_level=8", File.ReadAllText(m_Fx.FilePath(CrashReporter.FileName)));
    }

    [Fact]
    public void The_shop_event_puts_its_source_first_and_the_base_value_wins()
    {
        var core = m_Fx.AddCore();
        // The null source is still sent, as an empty string in slot 1. It beats the caller's
        // "source", and the caller's "tab" follows in slot 2; the int has its own slots, so "n" is
        // the first there.
        Vantabel.IapShopOpened(null, Params.New().Set("source", "x").Set("tab", "gems").Set("n", 1));
        var e = Events(core).Single();
        Assert.Equal("iap_shop_opened", e.GetProperty("type").GetString());
        Assert.Equal(-1, e.GetProperty("level").GetInt32());
        Assert.Equal("source", e.GetProperty("key_string1").GetString());
        Assert.Equal("", e.GetProperty("value_string1").GetString());
        Assert.Equal("tab", e.GetProperty("key_string2").GetString());
        Assert.Equal(1, e.GetProperty("value_int1").GetInt32());
    }

    [Fact]
    public void Ad_events_are_sent_only_when_the_ad_section_asks_for_them()
    {
        var core = m_Fx.AddCore();
        Vantabel.AdEventV2("loaded", "{\"a\":1}");
        Assert.Empty(core.queuedRequests);
        // The setting is read at the time of each call: the same event on the same core was
        // dropped before and is queued now.
        core.openResponse.ad_config!.ad_callback_logs = true;
        Vantabel.AdEventV2("loaded", "{\"a\":1}");
        var r = core.queuedRequests.Single();
        Assert.Equal("/v3/ad_event", r.url);
        var e = JsonDocument.Parse(r.data).RootElement;
        Assert.Equal("AdEvent_loaded", e.GetProperty("type").GetString());
        // The JSON travels as plain text inside custom_data; it isn't unfolded into the key and
        // value slots.
        Assert.Equal("{\"a\":1}", e.GetProperty("custom_data").GetString());
    }

    [Fact]
    public void An_ad_event_is_taken_by_the_ad_section_or_the_sdks_log_and_goes_nowhere_else()
    {
        VantabelLog.isLoggingEnabled = false;
        Assert.False(Vantabel.takesAdEvents); // no core, no log: a sender writes no record
        var core = m_Fx.AddCore();
        Assert.False(Vantabel.takesAdEvents); // the ad section does not ask for them
        core.openResponse.ad_config!.ad_callback_logs = true;
        Assert.True(Vantabel.takesAdEvents);
        // Turned off again so that the log alone is the taker for the rest of the test.
        core.openResponse.ad_config.ad_callback_logs = false;
        VantabelLog.isLoggingEnabled = true;
        Assert.True(Vantabel.takesAdEvents);
        using var log = Log.StartCapture();
        Vantabel.AdEventV2("loaded", "{\"a\":1}");
        Assert.Equal(1, log.Count("<AD> Event: loaded JSON: {\"a\":1}"));
        Assert.Empty(core.queuedRequests);
    }

    [Fact]
    public void MergeParams_keeps_the_base_keys_and_the_limit()
    {
        // On a shared key the first argument wins, so "a" stays "1". New keys and the custom data
        // come from the second.
        var merged = Vantabel.MergeParams(Params.New().Set("a", "1"), Params.New().Set("a", "2").Set("b", "3").CustomString("u"));
        Assert.Equal("1", merged.stringVals["a"]);
        Assert.Equal("3", merged.stringVals["b"]);
        Assert.Equal("u", merged.customData);
        var full = Params.New();
        for (int i = 0; i < 8; i++) full.Set("k" + i, "v");
        // The base is already full, so "extra" finds no room. The result is ignored because the
        // check is on the base itself.
        Vantabel.MergeParams(full, Params.New().Set("extra", "x"));
        Assert.Equal(8, full.stringVals.Count);
        var same = Params.New();
        // With nothing to merge, the base object itself comes back, not a copy, so later changes
        // to the result also change the caller's parameters.
        Assert.Same(same, Vantabel.MergeParams(same, null));
    }
}
