using System.Collections;
using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

public sealed class CoreTests
{
    /// <summary>
    /// The rows fit 1000 ms doubled once per try, with the exponent starting over after six: try 5
    /// gives 1000 * 2^5 = 32000, try 6 is back at 1000 and try 7 at 2000. A change that only caps
    /// the wait would fail on the last two rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 2000)]
    [InlineData(2, 4000)]
    [InlineData(3, 8000)]
    [InlineData(5, 32000)]
    [InlineData(6, 1000)]
    [InlineData(7, 2000)]
    public void Retry_waits_double_and_start_over_after_six_tries(int tryCount, long waitMs)
        => Assert.Equal(waitMs, VantabelCore.RetryWaitMs(tryCount));

    /// <summary>
    /// A returned record that cannot be parsed has nothing to send again, so the failed count stays
    /// 0 and the loss shows up in the log. The second half feeds a well-formed record, to prove
    /// that the drop depends on the parsing and not on the failure itself.
    /// </summary>
    [Fact]
    public void A_failed_record_that_does_not_parse_is_logged_and_dropped()
    {
        using var fx = new SdkFixture();
        VantabelLog.isLoggingEnabled = true;
        var core = fx.AddCore();
        using var log = Log.StartCapture();
        core.FailedRequest("{ broken");
        Assert.Equal(0, core.failedCount);
        Assert.True(log.Contains("<POST WITH F&F> Failed request could not be read"));
        // The record is nested: the request's data is a serialized VantabelData, whose own data is
        // the event JSON. The kept entry holds the innermost JSON, so one wrapper is taken off
        // before the record is stored and a resend can wrap it afresh.
        core.FailedRequest(SdkJson.Serialize(new VantabelRequest { url = "/v3/event", data = SdkJson.Serialize(new VantabelData { data = "{\"type\":\"x\"}" }), tryCount = 3, statusCode = 500 }));
        var kept = Assert.Single(core.failedRequests);
        Assert.Equal("{\"type\":\"x\"}", kept.data);
        // The try time comes from the fixture's clock and the try count is taken over unchanged.
        // Together they decide when the entry falls due, so losing either would shift the retry.
        Assert.Equal(fx.clock.now, kept.lastTryTS);
        Assert.Equal(3, kept.tryCount);
    }

    /// <summary>
    /// Gives the test a public way to start a routine on a behaviour, so that the engine's frames
    /// drive it just as they drive the SDK's own routines.
    /// </summary>
    sealed class Routine : Behaviour
    {
        public void Run(IEnumerator routine) => StartSequence(routine);
    }

    [Fact]
    public async Task The_json_routine_sends_each_reply_to_its_own_callback()
    {
        await using var live = await LiveSdk.StartServer();
        live.Launch();
        live.Settle();
        var runner = live.core.gameObject.AddComponent<Routine>();
        var calls = new List<string>();
        var net = new GenericNetworkManager<HealthCheckResponse>();
        string body = "{\"data\":\"\"}";

        // Runs one request to its end before the next starts, then clears the server mode so that
        // it cannot leak into the following call. The callbacks write different words into the
        // shared list, and -1 marks a reply that came without data.
        void Run(string path, string? json, bool isPut, AnswerMode mode)
        {
            live.server.SetMode(path, mode);
            bool done = false;
            runner.Run(net.PostWithResponseSocial(live.server.baseUrl + path, json,
                r => { calls.Add("response " + r.responseCode + " " + (r.data?.retry_period ?? -1)); done = true; },
                e => { calls.Add("error"); done = true; }, 60, isPut,
                f => { calls.Add("failed " + f.responseCode); done = true; }));
            live.Pump(() => done, "the routine finished");
            live.server.SetMode(path, null);
        }

        Run("/health_check", body, false, AnswerMode.Normal);
        Run("/health_check", body, false, AnswerMode.ServerError);
        Run("/health_check", body, false, AnswerMode.Drop);
        Run("/health_check", body, false, AnswerMode.NoContent);
        Run("/v3/settings", body, true, AnswerMode.Normal);
        // Delays the last reply by 200 ms, to show that a late answer still reaches the response
        // callback and is not taken for an error.
        live.server.slowDelay = TimeSpan.FromMilliseconds(200);
        Run("/health_check", body, false, AnswerMode.Slow);
        // One entry per call, in call order: a 500 goes to the failed callback, a dropped
        // connection to the error callback, and a 204 counts as a response with null data. A
        // second callback for the same call would add an entry and break the comparison.
        Assert.Equal(new[] { "response 200 300", "failed 500", "error", "response 204 -1", "response 200 0", "response 200 300" }, calls);
    }

    [Theory]
    [InlineData(AnswerMode.Normal, true)]
    [InlineData(AnswerMode.ServerError, false)]
    [InlineData(AnswerMode.Drop, false)]
    public async Task A_new_user_request_made_again_carries_the_consent_string_and_reports_its_answer(AnswerMode mode, bool expected)
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        // The consent string is stored after the launch has settled, so the start-up request could
        // not have carried it. Reading the last arrival below therefore looks at the repeated
        // request.
        Prefs.SetString("IABTCF_TCString", "consent-1");
        live.server.SetMode("/v4/user", mode);
        // Null means that no answer has come yet, which lets the pump tell a pending request from
        // one answered with false.
        bool? answered = null;
        core.RequestNewUser(ok => answered = ok);
        live.Pump(() => answered is not null, "the new-user answer");
        Assert.Equal(expected, answered);
        // Looks among arrived rather than answered requests, because in the Drop row the request
        // reaches the server but gets no reply.
        Assert.Equal("consent-1", live.server.Arrived("/v4/user").Last().Data().GetProperty("tc_string").GetString());
    }

    /// <summary>
    /// The server's 120 s and 9 tries are stored on the core, but the running timer is not
    /// restarted with them.
    /// </summary>
    [Fact]
    public async Task The_health_check_runs_a_second_after_start_and_takes_the_servers_periods()
    {
        await using var live = await LiveSdk.StartServer(s => { s.healthRetryPeriod = 120; s.healthRetryCount = 9; });
        var core = live.Launch();
        Assert.Empty(live.server.Arrived("/health_check"));
        live.AdvanceClock(1.1);
        live.Pump(() => core.healthCheckRetryPeriod == 120, "the health check answered");
        Assert.Equal(9, core.failRetryCount);
        Assert.False(core.circuitBreakerEnabled);
        // The timer keeps its first period of 300 s.
        live.AdvanceClock(200);
        live.Frames(60);
        Assert.Single(live.server.Arrived("/health_check"));
        // The two advances add up to 301 s after the first check, just past the old period. Had
        // the timer followed the new 120 s, the second check would already have come during the
        // 200 s step and failed the single-arrival assertion.
        live.AdvanceClock(101);
        live.Pump(() => live.server.Arrived("/health_check").Count == 2, "the second health check");
    }

    /// <summary>
    /// A minimum version of 999.0 is above the running one, so start-up stops at the notice. The
    /// launch must not wait for readiness here, since that state is not reached.
    /// </summary>
    [Fact]
    public async Task A_forced_update_keeps_the_sdk_unready_and_events_leave_only_when_focus_is_lost()
    {
        await using var live = await LiveSdk.StartServer(s => s.internalConfigJson = "{\"min_app_version\":\"999.0\"}");
        var core = live.Launch(waitReady: false);
        live.Pump(() => VantabelNotices.last is not null, "the forced-update notice");
        Assert.Equal(PopupType.ForceUpdate, VantabelNotices.last!.kind);
        live.Frames(300);
        Assert.False(core.sdkIsReady);
        // Recorded while the SDK is unready, the event waits in the queue; the 60 frames give an
        // early post the chance to show itself.
        Vantabel.Event("while_stuck", 1, null);
        live.Frames(60);
        Assert.Empty(live.server.Answered("/v3/event"));
        // Losing focus starts a pass that sends the queue although the SDK is not ready, so events
        // of a stuck player still reach the server.
        AppFocus.SetFocused(false);
        // The forced pass posts both at once; each is awaited, whichever answer comes first.
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "while_stuck"), "the forced pass posted the stuck event");
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "force_update_seen"), "the forced pass posted the notice's event");
    }

    [Fact]
    public async Task A_blocked_player_sees_the_notice_and_the_sdk_stays_unready()
    {
        await using var live = await LiveSdk.StartServer(s => s.complianceJson = "{\"blocked\":{\"is_blocked\":true,\"title\":\"Blocked\",\"content\":\"Your account is blocked.\",\"button_text\":\"OK\"}}");
        var core = live.Launch(waitReady: false);
        live.Pump(() => VantabelNotices.last is not null, "the blocked notice");
        Assert.Equal(PopupType.Blocked, VantabelNotices.last!.kind);
        Assert.Equal("Your account is blocked.", VantabelNotices.last.content);
        // Keeps running after the notice, because readiness could otherwise arrive a few frames
        // later and go unnoticed.
        live.Frames(120);
        Assert.False(core.sdkIsReady);
    }

    [Fact]
    public async Task The_terms_step_runs_when_a_handler_is_attached()
    {
        await using var live = await LiveSdk.StartServer(s => s.complianceJson = "{\"tos\":{\"required\":true,\"title\":\"Terms\"}}");
        var seen = new List<string>();
        // The handler has to be attached before the launch, as the terms step runs during
        // start-up. The exact list also proves that it is called once.
        VantabelCore.onOpen += (required, tos) => seen.Add(required + " " + tos?.title);
        live.Launch();
        Assert.Equal(new[] { "True Terms" }, seen);
    }

    [Fact]
    public async Task An_offline_session_is_reported_on_the_next_start()
    {
        await using var live = await LiveSdk.StartServer();
        // The flag file stands for an earlier session that ran offline. Its text is sent as it is
        // in the event, and the file is then emptied so that the following start does not report
        // the same session again.
        File.WriteAllText(live.fx.FilePath(VantabelConstants.OFFLINE_FLAG), "1780000000000");
        live.Launch();
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "previous_offline_session"), "the offline session event");
        var e = live.server.Answered("/v3/event").First(r => r.type == "previous_offline_session").Data();
        Assert.Equal("sessionId", e.GetProperty("key_string1").GetString());
        Assert.Equal("1780000000000", e.GetProperty("value_string1").GetString());
        Assert.Equal("", File.ReadAllText(live.fx.FilePath(VantabelConstants.OFFLINE_FLAG)));
    }

    [Fact]
    public async Task Dynamic_rules_from_the_server_send_their_token_when_the_condition_holds()
    {
        await using var live = await LiveSdk.StartServer(s => s.eventRulesJson =
            "[{\"token\":\"lvl3ok\",\"condition\":\"level >= 3\",\"unique\":true},{\"token\":\"every\",\"condition\":\"level > 0\",\"unique\":false}]");
        var attribution = new RecordingAttributionAdapter();
        string[] Tokens() => attribution.CallsOf(nameof(IAttributionAdapter.TrackEvent)).Select(c => (string)c.args[0]!).ToArray();
        live.Launch();
        // Swapped in before any level starts, so that the recorder sees the tokens that the rules
        // send.
        live.core.attributionAdapter = attribution;
        live.Pump(() => PelmoraEventUtils.GetInstance().dynamicEvents.Count == 2, "the rules arrived");
        // The check runs as the level is recorded, so it still sees the level started before.
        Vantabel.LevelStarted(3, "L3", null);
        // At the start of level 3 the rules still see no earlier level, so even "level > 0" fails.
        // Starting level 4 checks against 3 and sends both tokens; starting level 5 checks against
        // 4, where the unique token is held back and "every" goes out again.
        Assert.Empty(Tokens());
        Vantabel.LevelStarted(4, "L4", null);
        Vantabel.LevelStarted(5, "L5", null);
        Assert.Equal(new[] { "lvl3ok", "every", "every" }, Tokens());
        // The stored list of sent tokens holds the unique one alone, since a repeating rule needs
        // no memory of having fired.
        Assert.Equal("lvl3ok", MetaDataUtils.GetInstance().GetString(PelmoraEventUtils.KeySentTokens, ""));
    }

    [Fact]
    public async Task The_secret_never_reaches_a_log_line_or_an_sdk_file()
    {
        await using var live = await LiveSdk.StartServer();
        // Opened before the launch, so that the crash log covers start-up as well; it is closed
        // again before the files are read.
        CrashReporter.Initialize(live.fx.folder);
        using var log = Log.StartCapture();
        VantabelLog.isLoggingEnabled = true;
        var core = live.Launch();
        Vantabel.LevelStarted(1, "L1", null);
        AppFocus.SetFocused(false);
        live.Settle();
        AppFocus.SetFocused(true);
        live.Settle();
        // Guards against an empty capture, which would let the next assertion pass without
        // checking a line.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(live.secret, StringComparison.Ordinal));
        CrashReporter.Close();
        foreach (var file in Directory.GetFiles(live.fx.folder))
            Assert.DoesNotContain(live.secret, File.ReadAllText(file));
        // Shows that the core really held the secret during the run, so its absence from logs and
        // files is not due to it never being loaded.
        Assert.Equal(live.secret, core.gameSecret);
    }

    [Fact]
    public void A_refused_server_address_leaves_the_sdk_offline()
    {
        using var fx = new SdkFixture();
        using var log = Log.StartCapture();
        VantabelThirdPartyIds.Use("http://example.com:8080", "id", "secret");
        Assert.Equal("", VantabelThirdPartyIds.ServerHost);
        Assert.True(log.Contains("only loopback addresses"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("secret", StringComparison.Ordinal) && !l.Text.Contains("only loopback", StringComparison.Ordinal));
        VantabelThirdPartyIds.Use("http://127.0.0.1:5000/", "id", "secret");
        Assert.Equal("http://127.0.0.1:5000", VantabelThirdPartyIds.ServerHost);
        // Resolve keeps the path and replaces the host with the configured one, so an absolute
        // address in a request cannot lead to another server.
        Assert.Equal("http://127.0.0.1:5000/v3/event", VantabelSettings.Resolve("http://elsewhere.example/v3/event"));
    }

    [Fact]
    public void Settings_come_from_the_file_and_the_environment_overrides_it()
    {
        using var fx = new SdkFixture();
        File.WriteAllText(fx.FilePath(VantabelThirdPartyIds.SettingsFileName),
            "{\"server_host\":\"http://127.0.0.1:6001\",\"game_id\":\"file-id\",\"game_secret\":\"file-secret\"}");
        VantabelThirdPartyIds.Reload();
        Assert.Equal("http://127.0.0.1:6001", VantabelThirdPartyIds.ServerHost);
        Assert.Equal("file-id", VantabelThirdPartyIds.GameId);
        Assert.Equal("file-secret", VantabelThirdPartyIds.GameSecret);
        // The override works field by field: the id comes from the environment while the secret
        // still comes from the file. The variable belongs to the whole process and is cleared in
        // the finally block, or later tests would read it.
        Environment.SetEnvironmentVariable(VantabelThirdPartyIds.GameIdVariable, "env-id");
        try
        {
            VantabelThirdPartyIds.Reload();
            Assert.Equal("env-id", VantabelThirdPartyIds.GameId);
            Assert.Equal("file-secret", VantabelThirdPartyIds.GameSecret);
        }
        finally { Environment.SetEnvironmentVariable(VantabelThirdPartyIds.GameIdVariable, null); }
        File.WriteAllText(fx.FilePath(VantabelThirdPartyIds.SettingsFileName), "{ broken");
        using var log = Log.StartCapture();
        VantabelThirdPartyIds.Reload();
        // A broken file clears the host loaded before instead of leaving the old one in use.
        Assert.Equal("", VantabelThirdPartyIds.ServerHost);
        Assert.True(log.Contains("could not be read"));
    }

    /// <summary>
    /// Each row leaves out something different: both fields, the secret, or an id that is present
    /// but blank, which counts as missing.
    /// </summary>
    [Theory]
    [InlineData("{\"server_host\":\"http://127.0.0.1:6001\"}", "game_id (or WENDHOLD_PUBLISHER_GAME_ID) and game_secret (or WENDHOLD_PUBLISHER_GAME_SECRET)")]
    [InlineData("{\"server_host\":\"http://127.0.0.1:6001\",\"game_id\":\"g\"}", "lacks game_secret (or WENDHOLD_PUBLISHER_GAME_SECRET);")]
    [InlineData("{\"server_host\":\"http://127.0.0.1:6001\",\"game_secret\":\"s\",\"game_id\":\" \"}", "lacks game_id (or WENDHOLD_PUBLISHER_GAME_ID);")]
    public void A_server_without_its_game_id_or_secret_names_the_missing_field_and_stays_offline(string settings, string missing)
    {
        using var fx = new SdkFixture();
        var path = fx.FilePath(VantabelThirdPartyIds.SettingsFileName);
        File.WriteAllText(path, settings);
        using var log = Log.StartCapture();
        VantabelThirdPartyIds.Reload();
        Assert.Equal("", VantabelThirdPartyIds.ServerHost);
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Publisher settings:", StringComparison.Ordinal));
        Assert.Contains($"'{path}' gives server_host but '{path}' lacks", line.Text);
        Assert.Contains(missing, line.Text);
        Assert.EndsWith("the game stays offline.", line.Text);
        // With the host cleared, even a plain path resolves to null, so requests have no address
        // to go to.
        Assert.Null(VantabelSettings.Resolve("/v3/event"));
    }
}
