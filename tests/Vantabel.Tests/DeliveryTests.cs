using System.Net.Http;
using System.Text;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

public sealed class DeliveryTests
{
    /// <summary>
    /// Lists the event types answered with the given status, 200 unless told otherwise, so refused
    /// and dropped posts do not count as delivered.
    /// </summary>
    static List<string> EventTypes(StandInPublisherServer server, int status = 200)
        => server.Answered("/v3/event", status).Select(r => r.type).ToList();

    [Fact]
    public async Task Open_with_200_loads_the_settings_and_every_request_is_signed_as_written()
    {
        await using var live = await LiveSdk.StartServer(s =>
        {
            s.remoteSettings.Add(new("feature_x", "7"));
            s.userTag = "tagged";
        });
        var core = live.Launch();
        // The message lists the paths and statuses received so far, which tells a failed open from
        // one that never arrived.
        Assert.True(core.openRequestSucceded, string.Join(", ", live.server.received.Select(r => r.path + " " + r.status)));
        Assert.Equal(7, RemoteConfig.GetInstance().GetInt("feature_x", 0));
        Assert.Equal("tagged", RemoteConfig.GetInstance().userTag);
        Assert.Equal("user-1", core.userId);
        Assert.True(File.Exists(live.fx.FilePath(VantabelConstants.CACHED_OPEN_RESPONSE)));
        // Start-up events travel in posts of their own after the SDK is ready, so they have to be
        // awaited before they are read.
        live.Pump(() => EventTypes(live.server).Contains("open_request") && EventTypes(live.server).Contains("vantabel_sdk_versions_info"), "the start-up events were delivered");
        var open = live.server.Answered("/v3/event").First(r => r.type == "open_request").Data();
        Assert.Equal("is_using_remote_config", open.GetProperty("key_int1").GetString());
        // The event reports how the open request went: 1 here, and -1 in the fallback case of the
        // next test.
        Assert.Equal(1, open.GetProperty("value_int1").GetInt32());
        Assert.Contains("vantabel_sdk_versions_info", EventTypes(live.server));
        var first = live.server.received.First();
        Assert.Equal("/v3/open", first.path);
        Assert.True(first.signatureValid);
        Assert.Equal(live.gameId, first.gameId);
        Assert.Equal("gzip", first.contentEncoding);
        Assert.Equal("application/json", first.contentType);
        Assert.StartsWith("{\"platform\":\"android\"", first.data);
        // The server checks the signature against the body it receives, so a request serialized
        // again after signing would fail here.
        Assert.All(live.server.received, r => Assert.True(r.signatureValid));
        live.Pump(() => live.server.Answered("/v4/user").Count == 1, "the new-user request was answered");
    }

    /// <summary>
    /// Three launches share one folder. The first fills the cache, the second sends the cached hash
    /// and is told that nothing changed, and the third gets an error and falls back to the cached
    /// response.
    /// </summary>
    [Fact]
    public async Task Open_with_204_keeps_the_cached_response_and_500_falls_back_to_it()
    {
        await using var live = await LiveSdk.StartServer(s => s.remoteSettings.Add(new("feature_x", "7")));
        live.Launch();
        live.Settle();
        string hash = live.server.currentHash;

        live.Kill();
        // Emptied between launches, so that First and Contains below see the requests of the
        // current launch.
        live.server.ClearReceived();
        var core = live.Launch();
        Assert.Equal(204, live.server.received.First(r => r.path == "/v3/open").status);
        // Sending the hash of the cached response is what lets the server answer 204 without a
        // body; the 7 read below can then come only from the cache.
        Assert.Equal(hash, live.server.received.First(r => r.path == "/v3/open").Data().GetProperty("hash").GetString());
        Assert.True(core.openRequestSucceded);
        Assert.Equal(7, RemoteConfig.GetInstance().GetInt("feature_x", 0));
        live.Pump(() => EventTypes(live.server).Contains("open_request") && EventTypes(live.server).Contains("hashed_open_response"), "the start-up events were delivered");
        // A 204 counts as a successful open, so the event reports 1 although no settings were
        // sent.
        Assert.Equal(1, live.server.Answered("/v3/event").First(r => r.type == "open_request").Data().GetProperty("value_int1").GetInt32());

        live.Kill();
        live.server.ClearReceived();
        live.server.SetMode("/v3/open", AnswerMode.ServerError);
        core = live.Launch();
        Assert.False(core.openRequestSucceded);
        Assert.Equal(7, RemoteConfig.GetInstance().GetInt("feature_x", 0));
        live.Pump(() => EventTypes(live.server).Contains("open_request") && EventTypes(live.server).Contains("fallback_open_response"), "the start-up events were delivered");
        Assert.DoesNotContain("hashed_open_response", EventTypes(live.server));
        // The value is -1 even though the cached settings are in use, so it tells whether the
        // request succeeded and not whether settings were found.
        Assert.Equal(-1, live.server.Answered("/v3/event").First(r => r.type == "open_request").Data().GetProperty("value_int1").GetInt32());
    }

    [Fact]
    public async Task A_first_launch_with_a_failing_or_silent_server_starts_on_defaults()
    {
        await using var live = await LiveSdk.StartServer();
        live.server.SetMode("/v3/open", AnswerMode.Silent);
        var core = live.Launch(waitReady: false);
        // The open wait ends after 10 s of game time even though the server never answers.
        live.Pump(() => core.sdkIsReady, "the SDK became ready without an open answer", maxFrames: 700);
        Assert.False(core.openRequestSucceded);
        // With neither an answer nor a cached response, the caller's own default of 5 comes back,
        // and the built-in configuration leaves request logic on.
        Assert.Equal(5, RemoteConfig.GetInstance().GetInt("feature_x", 5));
        Assert.True(core.openResponse.internal_config!.request_logic_enabled);
    }

    [Fact]
    public async Task A_bad_signature_is_refused_and_the_requests_are_kept()
    {
        await using var live = await LiveSdk.StartServer();
        // Launches with a freshly made secret that the server does not know, so the signatures do
        // not match.
        var core = live.Launch(useSecret: StandInPublisherServer.NewCredential());
        Assert.False(core.openRequestSucceded);
        Vantabel.Event("refused", 1, null);
        // A refusal does not drop the event: it goes to the failed list like another failed post
        // and can be sent again.
        live.Pump(() => core.failedRequests.Any(r => r.data.Contains("\"refused\"", StringComparison.Ordinal)), "the event was refused and kept to be sent again");
        live.Settle();
        // The server only counts what it refuses: anyone who reaches its port could fill its memory with such requests.
        Assert.Empty(live.server.received);
        // At least two refusals are expected, one for the open request and one for the event;
        // other start-up posts may add to the number.
        Assert.True(live.server.refused >= 2, "refused " + live.server.refused);

        using var http = new HttpClient();
        var body = "{\"data\":\"\"}";
        var request = new HttpRequestMessage(HttpMethod.Post, live.server.baseUrl + "/v3/event") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Added without validation because the signature is a bare value that HttpClient's header
        // parser might reject. This body is also sent uncompressed, which the server accepts.
        request.Headers.TryAddWithoutValidation("Authorization", Utils.SignString(body, live.secret));
        request.Headers.TryAddWithoutValidation("GameID", live.gameId);
        Assert.Equal(200, (int)(await http.SendAsync(request)).StatusCode);
        // The body has one extra space while the signature is that of the body without it. The
        // JSON means the same, so the 401 proves that the exact bytes are checked.
        var forged = new HttpRequestMessage(HttpMethod.Post, live.server.baseUrl + "/v3/event") { Content = new StringContent(body + " ", Encoding.UTF8, "application/json") };
        forged.Headers.TryAddWithoutValidation("Authorization", Utils.SignString(body, live.secret));
        forged.Headers.TryAddWithoutValidation("GameID", live.gameId);
        Assert.Equal(401, (int)(await http.SendAsync(forged)).StatusCode);
    }

    [Fact]
    public async Task With_the_server_down_events_retry_after_2_4_and_8_seconds_and_arrive_once()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        live.server.ClearReceived();
        // Drop closes the connection without a status, so the posts arrive at the server but none
        // is answered.
        live.server.SetMode("/v3/event", AnswerMode.Drop);
        foreach (var name in new[] { "e1", "e2", "e3" }) Vantabel.Event(name, 1, null);
        live.Pump(() => core.failedCount == 3 && core.bridge.inFlight == 0, "three failures came back");
        Assert.Equal(3, live.server.Arrived("/v3/event").Count);

        // Arrivals grow by three per round: 3 first posts, then 6, 9 and 12. Three of them are
        // answered, in the last round.
        int arrivals = 3;
        foreach (var (wait, serverBack) in new[] { (2.0, false), (4.0, false), (8.0, true) })
        {
            // Stops 0.1 s short of the due time and runs 200 frames, more than the 180 or so
            // between two passes, so a pass does run and finds nothing due. The 0.2 s step then
            // crosses the limit: 1.9 s, then 2.1 s in the first round.
            live.AdvanceClock(wait - 0.1);
            live.Frames(200);
            Assert.Equal(arrivals, live.server.Arrived("/v3/event").Count);
            // The server recovers before the 8 s retries fall due, so that round is the one that
            // delivers.
            if (serverBack) live.server.SetMode("/v3/event", null);
            live.AdvanceClock(0.2);
            arrivals += 3;
            live.Pump(() => live.server.Arrived("/v3/event").Count == arrivals, "the retries after " + wait + " s");
            live.Settle();
        }

        // Goes well beyond the longest wait, so an entry wrongly left in the failed list would be
        // sent again and show up as a duplicate.
        live.AdvanceClock(120);
        live.Frames(400);
        // Both sides are compared in sorted order, since the order of arrival is not fixed; an
        // exact match means that each event came once.
        Assert.Equal(new[] { "e1", "e2", "e3" }, EventTypes(live.server).Order());
        Assert.Equal(0, core.failedCount);
        Assert.True(live.server.Answered("/v3/event").All(r => r.Data().GetProperty("type").GetString()!.StartsWith('e')));
        // A dropped connection carries no status, so the retry is not marked as the retry of a refused post.
        Assert.Contains("\"is_fail\":false", live.server.Answered("/v3/event")[0].body);
    }

    /// <summary>
    /// A pass sends at most ten due entries, which spreads a backlog over several passes instead of
    /// posting it in one frame.
    /// </summary>
    [Fact]
    public async Task Twelve_due_failures_go_out_as_ten_then_two_three_seconds_later()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        live.server.SetMode("/v3/event", AnswerMode.ServerError);
        for (int i = 0; i < 12; i++) Vantabel.Event("batch" + i, 1, null);
        // Waiting for the bridge to be idle makes sure that all twelve got the error; switching
        // the mode earlier would let some through at the first try.
        live.Pump(() => core.failedCount == 12 && core.bridge.inFlight == 0, "twelve failures came back");
        live.server.SetMode("/v3/event", null);
        live.server.ClearReceived();
        int postsBefore = core.bridge.postCount;
        // The first retry falls due after 2 s, so 2.5 s makes all twelve due before the next pass.
        live.AdvanceClock(2.5);
        // The first pass after they fall due takes ten from the end of the list in one frame...
        live.Pump(() => core.failedCount < 12, "the first batch", maxFrames: 400);
        Assert.Equal(2, core.failedCount);
        Assert.Equal(10, core.bridge.postCount - postsBefore);
        // ...and the next pass, three seconds of game time later, the other two.
        int frames = 0;
        // Steps single frames by hand to count them; the limit of 400 ends the loop if the second
        // pass does not come.
        while (core.failedCount > 0 && frames < 400) { Runtime.Frame(Time.FixedStep); frames++; }
        Assert.Equal(0, core.failedCount);
        // Three seconds at the fixed step make 180 frames; five either way allow for where the
        // first batch fell within its pass.
        Assert.InRange(frames, 175, 185);
        Assert.Equal(12, core.bridge.postCount - postsBefore);
        live.Pump(() => live.server.Answered("/v3/event").Count == 12, "all twelve answered");
        live.Settle();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "batch" + i).Order(), EventTypes(live.server).Order());
        // These posts were answered with a 500, so their retries are marked as failed ones, unlike
        // the retries after a dropped connection.
        Assert.All(live.server.Answered("/v3/event"), r => Assert.Contains("\"is_fail\":true", r.body));
    }

    /// <summary>
    /// Checks the bound of the failed list: of 251 failures 250 are kept, and the one that finds
    /// the list full is logged with the list's size.
    /// </summary>
    [Fact]
    public async Task The_251st_failure_is_dropped_with_the_size_logged()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        live.server.SetMode("/v3/event", AnswerMode.ServerError);
        using var log = Log.StartCapture();
        for (int i = 0; i < 251; i++) Vantabel.Event("flood", 1, null);
        // Counts the answers on the server's side, because the core's count stops at the bound and
        // could not show that the last failure came.
        live.Pump(() => live.server.Arrived("/v3/event").Count(r => r.status == 500) == 251, "251 failures answered");
        live.Settle();
        Assert.Equal(MAX, core.failedCount);
        Assert.Equal(1, log.Count("<POST WITH F&F> Failed Queue size -> 250"));
    }

    const int MAX = VantabelCore.MAX_FAILED_COUNT;

    [Fact]
    public async Task Due_retries_wait_while_the_circuit_breaker_is_on()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        // Set before the first check, which runs a second after the start, so that the very first
        // answer is an error.
        live.server.SetMode("/health_check", AnswerMode.ServerError);
        live.server.SetMode("/v3/event", AnswerMode.Drop);
        Vantabel.Event("held", 1, null);
        live.Pump(() => core.failedCount == 1 && core.bridge.inFlight == 0, "the failure came back");
        // The server takes events again from here on, so what holds the event back below is the
        // breaker alone.
        live.server.SetMode("/v3/event", null);
        // The first health check (a second after the start) turns the breaker on before the retry falls due at 2 s.
        live.AdvanceClock(1.5);
        live.Pump(() => core.circuitBreakerEnabled, "the health check turned the breaker on");
        // Makes the retry long overdue and lets another health check fail. The entry must stay in
        // the list: neither sent nor dropped, and not counted as a further failure.
        live.AdvanceClock(300);
        live.Frames(400);
        Assert.Equal(1, core.failedCount);
        Assert.DoesNotContain(live.server.Answered("/v3/event"), r => r.type == "held");
        live.server.SetMode("/health_check", null);
        // Reaches the next health check, whose good answer turns the breaker off; the overdue
        // event leaves with a following pass.
        live.AdvanceClock(300);
        live.Pump(() => !core.circuitBreakerEnabled, "the breaker went off");
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "held"), "the held event was delivered");
        live.Settle();
        Assert.Single(live.server.Answered("/v3/event"), r => r.type == "held");
        Assert.Equal(0, core.failedCount);
    }

    /// <summary>
    /// Pending requests survive a kill through the queue file. The server's log is not cleared
    /// between launches, so the count of four covers the whole test and a resend by a later launch
    /// would raise it.
    /// </summary>
    [Fact]
    public async Task After_a_kill_every_pending_request_is_sent_once_on_the_next_launch()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        live.server.SetMode("/v3/event", AnswerMode.Drop);
        for (int i = 0; i < 4; i++) Vantabel.Event("kept" + i, 1, null);
        live.Pump(() => core.failedCount == 4 && core.bridge.inFlight == 0, "the failures came back");
        // Gives the core frames in which to write the failures to the queue file before the kill,
        // which allows no orderly shutdown.
        live.Frames(2);
        live.Kill();
        live.AdvanceClock(60);

        live.server.SetMode("/v3/event", null);
        core = live.Launch();
        live.Pump(() => live.server.Answered("/v3/event").Count(r => r.type.StartsWith("kept", StringComparison.Ordinal)) == 4, "the kept events were delivered");
        live.Settle();
        live.Frames(200);
        Assert.Equal(4, live.server.Answered("/v3/event").Count(r => r.type.StartsWith("kept", StringComparison.Ordinal)));
        // An empty file, not an empty list, is what remains once nothing is pending, so the third
        // launch has nothing to load.
        Assert.Equal("", File.ReadAllText(live.fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));

        live.Kill();
        live.Launch();
        live.Settle();
        live.Frames(200);
        Assert.Equal(4, live.server.Answered("/v3/event").Count(r => r.type.StartsWith("kept", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_request_reaches_the_queue_file_at_the_end_of_its_frame()
    {
        using var fx = new SdkFixture();
        var core = fx.AddCore();
        // Only the writes for requests that leave wait for the interval; a new one must not.
        core.journalWriteIntervalMs = int.MaxValue;
        Runtime.Frame(Time.FixedStep);
        foreach (var name in new[] { "first", "second" })
        {
            Vantabel.Event(name, 1, null);
            Runtime.Frame(Time.FixedStep);
            // The event is JSON stored as a string inside the file's JSON, so its quotes appear
            // there with a backslash before them. The second name shows that a later request is
            // written just as promptly as the first.
            Assert.Contains("\\\"" + name + "\\\"", File.ReadAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));
        }
    }

    /// <summary>
    /// The queue file is read once per launch. Reading it again when focus comes would add the
    /// event already in memory a second time, giving 2 where 1 is expected.
    /// </summary>
    [Fact]
    public void A_launch_in_the_background_does_not_read_the_queue_file_again_when_the_focus_comes()
    {
        using var fx = new SdkFixture();
        AppFocus.SetFocused(false);
        var core = fx.AddCore();
        core.journalWriteIntervalMs = 0;
        Runtime.Frame(Time.FixedStep);
        Vantabel.Event("early", 1, null);
        Runtime.Frame(Time.FixedStep);
        Assert.Contains("\\\"early\\\"", File.ReadAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));
        AppFocus.SetFocused(true);
        Runtime.Frame(Time.FixedStep);
        // The sum is checked because, without a server, the event may have moved from the queue to
        // the failed list by now; either place is right as long as it is there once.
        Assert.Equal(1, core.queuedCount + core.failedCount);
        Assert.Single(SdkJson.Deserialize<QueueData>(File.ReadAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)))!.queue!);
    }

    /// <summary>
    /// Saving on focus loss happens while the post is still under way, so the failure returns to a
    /// list that has already been written. It must be added and saved again, or a kill at this
    /// point would lose the event.
    /// </summary>
    [Fact]
    public async Task A_failure_that_comes_back_after_the_queue_was_saved_is_kept()
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        // In this mode the server holds the request open without an answer, which keeps the post
        // in flight until the test drops it.
        live.server.SetMode("/v3/event", AnswerMode.Silent);
        Vantabel.Event("late", 1, null);
        live.Frames(1);
        Assert.Equal(1, core.bridge.inFlight);
        AppFocus.SetFocused(false);
        // The session and monitoring posts are answered; the event's post is still held when the server drops it.
        NetworkSteps.AwaitQuiet(() => live.server.held);
        Assert.Equal(1, live.server.held);
        live.server.DropHeld();
        live.Pump(() => core.bridge.inFlight == 0, "the held post failed");
        // Leaves time for the returned failure to be written to the queue file.
        live.Frames(2);
        Assert.Equal(1, core.failedCount);
        Assert.Contains("\\\"late\\\"", File.ReadAllText(live.fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));
        live.server.SetMode("/v3/event", null);
        AppFocus.SetFocused(true);
        // More than the 2 s wait before a first retry, so the event is due as soon as a pass runs.
        live.AdvanceClock(5);
        live.Pump(() => live.server.Answered("/v3/event").Any(r => r.type == "late"), "the late event was delivered");
        live.Settle();
        Assert.Single(live.server.Answered("/v3/event"), r => r.type == "late");
    }

    /// <summary>
    /// The rows lie on either side of the focus interval. A new session starts in both; the real
    /// session, its event order and its counters start over only after the longer absence.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(301, true)]
    public async Task A_focus_loss_longer_than_the_focus_interval_opens_a_new_real_session(int secondsAway, bool newRealSession)
    {
        await using var live = await LiveSdk.StartServer();
        var core = live.Launch();
        live.Settle();
        // Raises the recurring fail count to 1 and advances the event order, so that a reset can
        // be told from a value that was 0 all along.
        Vantabel.LevelFailed(1, "L1", null);
        long realSession = core.realSessionId;
        long session = core.GetCurrentSession().start_time;
        int order = core.eventOrder;
        Assert.True(order > 0);

        AppFocus.SetFocused(false);
        live.Pump(() => live.server.Answered("/v3/session").Count == 1 && live.server.Answered("/v3/monitoring").Count == 1, "the session and monitoring were posted");
        var sent = live.server.Answered("/v3/session")[0].Data();
        Assert.Equal(session, sent.GetProperty("start_time").GetInt64());
        Assert.Equal(live.fx.clock.now, sent.GetProperty("end_time").GetInt64());

        // Taken before the clock moves, as the time spent must end when focus is lost.
        long lossTime = live.fx.clock.now;
        live.AdvanceClock(secondsAway);
        AppFocus.SetFocused(true);
        Assert.NotEqual(session, core.GetCurrentSession().start_time);
        var meta = MetaDataUtils.GetInstance();
        if (newRealSession)
        {
            Assert.Equal(core.GetCurrentSession().start_time, core.realSessionId);
            // The order starts over; it may already be 1 if an event was recorded on the way back,
            // so an exact 0 would be too strict.
            Assert.True(core.eventOrder <= 1);
            Assert.Equal(1, meta.GetInt("vantabel_total_session_count", 0));
            Assert.Equal(1, meta.GetInt("vantabel_daily_session_count", 0));
            Assert.Equal(0, meta.GetSessionLevelRecurringFailCount());
        }
        else
        {
            Assert.Equal(realSession, core.realSessionId);
            Assert.True(core.eventOrder > order);
            Assert.Equal(0, meta.GetInt("vantabel_total_session_count", 0));
            Assert.Equal(1, meta.GetSessionLevelRecurringFailCount());
        }
        // The time spent runs from the session's start to the loss of focus. The 200 or 301
        // seconds away are left out, so the result is the same formula in both rows.
        Assert.Equal(lossTime - session, long.Parse(File.ReadAllText(live.fx.FilePath(VantabelConstants.TIME_SPEND))));
    }

    [Fact]
    public async Task A_queue_file_that_does_not_parse_is_emptied_and_logged()
    {
        await using var live = await LiveSdk.StartServer();
        // Written before the launch, so that start-up meets text that is not JSON. The content is
        // replaced as well as logged, or the same error would return at each start.
        File.WriteAllText(live.fx.FilePath(VantabelConstants.QUEUE_DATA_FILE), "{ not json");
        VantabelLog.isLoggingEnabled = true;
        using var log = Log.StartCapture();
        var core = live.Launch();
        Assert.True(log.Contains("<APP STATE> Failed to deserialize queue data: "));
        Assert.DoesNotContain("not json", File.ReadAllText(live.fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));
        Assert.Equal(0, core.failedCount);
    }

    [Fact]
    public void Without_a_server_the_sdk_starts_offline_without_errors_and_keeps_its_events()
    {
        using var fx = new SdkFixture();
        using var log = Log.StartCapture();
        var core = fx.AddCore();
        Runtime.Frame(Time.FixedStep);
        Vantabel.Init(false, true);
        // The open request fails at once (no server), well inside the open wait of 10 s of game time.
        NetworkSteps.Until(() => core.sdkIsReady, "the SDK became ready", 60);
        Vantabel.Event("offline", 1, null);
        // The event fails at once for lack of a server and waits in the failed list, without an
        // error in the log: being offline is a normal state.
        NetworkSteps.Until(() => core.failedRequests.Any(r => r.data.Contains("\"offline\"", StringComparison.Ordinal)), "the event waited in the failed list", 10);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // Quitting writes the waiting requests to disk, so an offline session's events are there
        // for the next start.
        Runtime.Quit();
        Assert.Contains("\\\"offline\\\"", File.ReadAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)));
    }

    [Fact]
    public void Offline_the_start_up_logs_an_unreachable_server_as_a_warning_not_as_errors()
    {
        using var fx = new SdkFixture();
        CrashReporter.Initialize(fx.folder);
        try
        {
            var core = fx.AddCore();
            Runtime.Frame(Time.FixedStep);
            Vantabel.Init(false, true);
            NetworkSteps.Until(() => core.sdkIsReady, "the SDK became ready", 60);
            string Breadcrumbs()
            {
                // The crash reporter still has the file open for writing, so the reader must allow
                // shared writes or the open would fail.
                using var file = new FileStream(fx.FilePath(CrashReporter.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                return new StreamReader(file).ReadToEnd();
            }
            // The two requests give up in either order: wait for both warnings, then read the whole log.
            const string newUser = "WARNING|COMPLIANCE|The publisher server is unreachable; the new-user request was not sent";
            const string rules = "WARNING|[PelmoraEventUtils]|The publisher server is unreachable; the request for the dynamic event rules was not sent";
            // The pattern reads the file once per check and names the text, so both warnings are
            // looked for in the same snapshot.
            NetworkSteps.Until(() => Breadcrumbs() is var text && text.Contains(newUser, StringComparison.Ordinal) && text.Contains(rules, StringComparison.Ordinal),
                "both requests were given up", 600, state: Breadcrumbs);
            var log = Breadcrumbs();
            // An unreachable server must not also be reported as a failed user creation or as bad
            // JSON, which would happen if the empty reply were handled like an answer.
            Assert.DoesNotContain("Error on new user creation", log);
            Assert.DoesNotContain("Error parsing JSON", log);
        }
        finally { CrashReporter.Close(); }
    }

    /// <summary>
    /// The error text decides the level: the unreachable constant gives a warning built from the
    /// request's description, and other text gives an error built from the prefix and the text. The
    /// constant does not depend on the type argument, so object serves here.
    /// </summary>
    [Theory]
    [InlineData(GenericNetworkManager<object>.UnreachableError, LogLevel.Warning, "<COMPLIANCE> The publisher server is unreachable; the new-user request was not sent and the game goes on offline")]
    [InlineData("Request Error", LogLevel.Error, "<COMPLIANCE> Error on new user creation: Request Error")]
    public void A_server_that_answers_with_an_error_is_still_an_error(string error, LogLevel level, string line)
    {
        // The flag is static, so its value is remembered and put back in the finally block for the
        // tests that follow.
        bool logging = VantabelLog.isLoggingEnabled;
        VantabelLog.isLoggingEnabled = true;
        using var log = Log.StartCapture();
        try { VantabelLog.LogRequestFailure("COMPLIANCE", "Error on new user creation: ", error, "the new-user request"); }
        finally { VantabelLog.isLoggingEnabled = logging; }
        Assert.Contains(log.Lines, l => l.Level == level && l.Text == line);
    }

    [Fact]
    public void Offline_the_waiting_requests_are_bounded_dropping_the_oldest_with_a_log_line()
    {
        using var fx = new SdkFixture();
        // A queue file left by many offline sessions, already past the bound.
        var old = new QueueData();
        // Writes old-0 up to 30 beyond the bound, oldest first. Loading must drop old-0 to old-29,
        // which makes old-30 the oldest one kept.
        for (int i = 0; i < VantabelCore.MAX_QUEUED_COUNT + 30; i++)
            old.queue.Add(new VantabelRequest { url = "/v3/event", data = "{\"n\":\"old-" + i + "\"}" });
        File.WriteAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE), SdkJson.Serialize(old));
        bool logging = VantabelLog.isLoggingEnabled;
        VantabelLog.isLoggingEnabled = true;
        using var log = Log.StartCapture();
        try
        {
            var core = fx.AddCore();
            core.journalWriteIntervalMs = 0;
            Runtime.Frame(Time.FixedStep);
            core.RebuildQueue();
            Assert.Equal(VantabelCore.MAX_QUEUED_COUNT, core.queuedCount + core.failedCount);
            // The quotes around the name matter: without them, old-29 would also match old-290 and
            // the check would fail for the wrong reason.
            Assert.DoesNotContain(core.failedRequests, r => r.data.Contains("\"old-29\"", StringComparison.Ordinal));
            Assert.Contains(core.failedRequests, r => r.data.Contains("\"old-30\"", StringComparison.Ordinal));

            // New requests keep the count at the bound, each pushing out the oldest.
            for (int i = 0; i < 5; i++) core.AddToQueue(new VantabelRequest { url = "/v3/event", data = "{\"n\":\"new-" + i + "\"}" });
            Assert.Equal(VantabelCore.MAX_QUEUED_COUNT, core.queuedCount + core.failedCount);
            Assert.DoesNotContain(core.failedRequests, r => r.data.Contains("\"old-34\"", StringComparison.Ordinal));
            // The count adds up as 30 dropped on loading and 5 on adding, with one warning for
            // each request lost.
            Assert.Equal(35, log.Lines.Count(l => l.Level == LogLevel.Warning
                && l.Text.StartsWith($"<QUEUE> The request queue is full ({VantabelCore.MAX_QUEUED_COUNT} requests): the oldest, to /v3/event, is dropped", StringComparison.Ordinal)));
            Runtime.Frame(Time.FixedStep);
            var file = SdkJson.Deserialize<QueueData>(File.ReadAllText(fx.FilePath(VantabelConstants.QUEUE_DATA_FILE)))!;
            // The file must respect the bound too, or the next launch would load and drop the
            // surplus again.
            Assert.True(file.queue.Count <= VantabelCore.MAX_QUEUED_COUNT, "the queue file holds " + file.queue.Count);
        }
        finally { VantabelLog.isLoggingEnabled = logging; }
    }
}
