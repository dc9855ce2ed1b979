using Wendhold.Engine;
using Wendhold.Tools.SocialServer;
using static Wendhold.Social.Tests.TournamentSteps;

namespace Wendhold.Social.Tests;

/// <summary>The tournament objects, the repository and the offline score queue against the stand-in.</summary>
public sealed class TournamentClientTests
{
    /// <summary>
    /// The server's clock in these tests; starts and ends of runs are given relative to it.
    /// </summary>
    const long Time0 = 1000;

    /// <summary>A running tournament 1 (schedule 10) and a pending one 2 (schedule 20), both far from their end.</summary>
    static void TwoTournaments(LiveSocial s)
    {
        // Has to run before the client starts, because the client takes its list of runs at
        // start-up.
        s.server.tournaments.serverTime = Time0;
        // With the clock at 1000 this run lasts from 900 to 4600. No state is given, and it counts
        // as running.
        s.server.tournaments.Add(1, 10, Time0 - 100, Time0 + 3600);
        // Starts at 1600, which is still ahead, and is marked as pending.
        s.server.tournaments.Add(2, 20, Time0 + 600, Time0 + 7200, TournamentArea.Pending);
    }

    /// <summary>
    /// The order is fixed: the runs must be on the server before the client starts, and the client
    /// must have loaded them before run 1 can be found and joined. The player begins on the board
    /// with 0.
    /// </summary>
    static Tournament JoinedOne(LiveSocial s)
    {
        TwoTournaments(s);
        StartClient(s);
        var one = TournamentManager.GetTournamentById(1)!;
        Join(s, one);
        return one;
    }

    [Fact]
    public void A_player_joins_posts_and_reads_the_board_and_the_stored_board_counts_a_posted_score_once()
    {
        using var s = LiveSocial.Start();
        TwoTournaments(s);
        s.server.AddPlayer("user-bob", "sid-bob", "Bob");
        // Bob is on the board before the client starts, so the order of the two players can be
        // seen to change.
        s.server.tournaments.SetScore(1, 10, "sid-bob", 30);
        StartClient(s);

        // The list queries carry the SDK's base fields and the player's SDK id, and no request id.
        var list = s.server.Arrived(All)[0].Body();
        Assert.Equal(s.core.userId, list.GetProperty("vantabel_id").GetString());
        Assert.False(list.TryGetProperty("request_id", out _));

        var one = TournamentManager.GetTournamentById(1)!;
        var pending = TournamentManager.GetTournamentById(2)!;
        Assert.False(one.HasJoined);
        // AddScore returns the error text, or null when the score was taken. This one is turned
        // down by the client because the run has not been joined.
        Assert.Equal("Cannot add score to this tournament.", AddScore(s, one, 5));
        string? refused = null;
        // The success callback throws, so a join that wrongly goes through fails the test instead
        // of passing unseen.
        pending.Join(_ => throw new Xunit.Sdk.XunitException("a pending run was joined"), e => refused = e, 0);
        Assert.Equal("Tournament is not in a running state.", refused);
        // Both refusals were made on the client; no join request reached the server.
        Assert.Empty(s.server.Arrived(Route("/join")));

        // The board lists the highest score first: Bob's 30 stands above the new player's 0 and
        // falls below once 50 is posted.
        Assert.Equal("sid-bob:30,sid-me:0", Scores(Join(s, one)));
        Assert.True(one.HasJoined);
        Assert.Null(AddScore(s, one, 50));
        // A score posted directly is marked online, while those sent later from the queue carry
        // false.
        var sent = s.server.Arrived(Score).Single().Body();
        Assert.Equal((50, true, 1, 10), (sent.GetProperty("score").GetInt32(), sent.GetProperty("online").GetBoolean(),
            sent.GetProperty("tournament_id").GetInt32(), sent.GetProperty("schedule_id").GetInt32()));
        Assert.True(sent.TryGetProperty("request_id", out _));
        Assert.Equal(50, s.server.tournaments.ScoreOf(1, 10, "sid-me"));
        Assert.Empty(Queue(1, 10));

        // The server counted the score and the board after it came from the server: the stored board holds it once.
        ServerDown(s, true);
        // With the server down this is the stored board. It must say 50: adding the posted score
        // again on top of the server's board would show 100.
        Assert.Equal("sid-me:50,sid-bob:30", Scores(ReadBoard(s, one)));
        ServerDown(s, false);
        Assert.Equal("sid-me:50,sid-bob:30", Scores(ReadBoard(s, one)));
    }

    [Fact]
    public void Matches_are_added_to_joined_running_runs_and_listed_whatever_the_state()
    {
        using var s = LiveSocial.Start();
        TwoTournaments(s);
        s.server.AddPlayer("user-bob", "sid-bob", "Bob");
        StartClient(s);
        var one = TournamentManager.GetTournamentById(1)!;
        var pending = TournamentManager.GetTournamentById(2)!;

        string? error = null;
        one.AddMatch(null, () => throw new Xunit.Sdk.XunitException("a match of a run not joined was sent"), e => error = e);
        Assert.Equal("Cannot add match to this tournament.", error);
        Join(s, one);

        int added = 0;
        // A match without score updates is allowed, and the null is sent as an empty list, which
        // the check for "[]" below relies on.
        one.AddMatch(null, () => added++, e => throw new Xunit.Sdk.XunitException("match failed: " + e));
        one.AddMatch(new List<ScoreUpdate> { new() { SocialId = "sid-bob", Score = 3 } }, () => added++, e => throw new Xunit.Sdk.XunitException("match failed: " + e));
        s.Pump(() => added == 2, "both matches were added");
        var bodies = s.server.Arrived(Route("/add_match")).Select(r => r.Body().GetProperty("score_updates").GetRawText()).ToList();
        Assert.Contains("[]", bodies);

        List<TournamentMatchItem>? matches = null;
        one.ListMatches(m => matches = m, e => throw new Xunit.Sdk.XunitException("list failed: " + e));
        s.Pump(() => matches is not null, "the matches were listed");
        Assert.Equal(2, matches!.Count);
        // The two matches are told apart by their number of updates, none or one, so the order of
        // the list does not matter.
        var withBob = matches.Single(m => m.ScoreUpdates!.Count == 1);
        // The name was not part of the update that was sent; the server filled it in from Bob's
        // record.
        Assert.Equal(("sid-bob", 3, "Bob", 1, 10), (withBob.ScoreUpdates![0].SocialId, withBob.ScoreUpdates[0].Score,
            withBob.ScoreUpdates[0].PlayerInfo!.PlayerName, withBob.TournamentId, withBob.ScheduleId));
        Assert.False(string.IsNullOrEmpty(withBob.CreatedAt));

        // A pending run's matches are asked for all the same.
        List<TournamentMatchItem>? none = null;
        pending.ListMatches(m => none = m, e => throw new Xunit.Sdk.XunitException("list failed: " + e));
        s.Pump(() => none is not null, "the pending run's matches were listed");
        Assert.Empty(none!);
        Assert.Equal(2, s.server.Arrived(Route("/list_matches")).Count);
    }

    [Fact]
    public void Scores_made_offline_are_queued_shown_on_the_board_and_sent_in_one_bulk_oldest_first_when_the_server_is_back()
    {
        using var s = LiveSocial.Start();
        var one = JoinedOne(s);
        // Counted online before the server goes away, so the totals below start from 20.
        Assert.Null(AddScore(s, one, 20));

        ServerDown(s, true);
        // Read just before the score is queued, as the queue stamps each score with the device's
        // time.
        long first = DeviceSeconds;
        Assert.Null(AddScore(s, one, 50));
        // Moves the clock by 7 s so that the two scores have different stamps and their order can
        // be checked.
        s.sdk.AdvanceClock(7);
        Assert.Null(AddScore(s, one, 30));
        Assert.Equal(new[] { "50@" + first, "30@" + (first + 7) }, Queue(1, 10));
        Assert.Contains("OfflineScores_Tournament_1_10", TournamentDataStore.Instance.GetAllKeysFromIndex());
        // Offline, the stored board carries the queued scores on the player's entry.
        Assert.Equal("sid-me:100", Scores(ReadBoard(s, one)));
        Assert.Equal(20, s.server.tournaments.ScoreOf(1, 10, "sid-me"));

        ServerDown(s, false);
        // Passing 30 s brings on the refresh that sends the waiting queues.
        PassRealTime(s, 30);
        Settle(s);
        // One request holds both scores with their first stamps, and False marks them as not made
        // online.
        Assert.Equal(new[] { "50@" + first + "/False,30@" + (first + 7) + "/False" }, BulkBodies(s));
        Assert.Equal(100, s.server.tournaments.ScoreOf(1, 10, "sid-me"));
        // Once delivered, the run leaves the index as well. This is checked before the queue is
        // read, because reading a queue through the store registers its key again.
        Assert.DoesNotContain("OfflineScores_Tournament_1_10", TournamentDataStore.Instance.GetAllKeysFromIndex());
        Assert.Empty(Queue(1, 10));
    }

    [Fact]
    public void A_score_queued_while_the_bulk_request_is_under_way_stays_queued_and_nothing_is_sent_twice()
    {
        // The limit is raised well above the 30 s steps, so the held bulk request does not time
        // out while the test waits.
        using var s = LiveSocial.Start(("tournament_add_scores_timeout", "120"));
        var one = JoinedOne(s);
        ServerDown(s, true);
        Assert.Null(AddScore(s, one, 4));
        Assert.Null(AddScore(s, one, 6));
        ServerDown(s, false);

        var gate = new SocialGate();
        // The server keeps the request open until the gate is opened, which leaves time to queue
        // another score during the send.
        s.server.SetFault(Bulk, SocialFault.Held(gate), 1);
        PassRealTime(s, 30);
        s.Pump(() => s.server.held == 1, "the bulk request was held by the server");

        // This score cannot be delivered either, so it joins the queue behind the two being sent.
        s.server.SetFault(Score, SocialFault.Drop(), 1);
        // Null although the connection was dropped: a score that ends up in the queue counts as
        // taken.
        Assert.Null(AddScore(s, one, 5));
        Assert.Equal(3, Queue(1, 10).Length);

        // A refresh while the send is under way does not send the same scores again.
        PassRealTime(s, 30);
        Settle(s);
        Assert.Single(s.server.Arrived(Bulk));

        gate.Open();
        s.Pump(() => s.server.Arrived(Bulk)[0].status == 200, "the held bulk request was answered");
        Settle(s);
        // 4 and 6 were in the request. On success just these two may leave the queue; clearing it
        // whole would lose the 5 that came in meanwhile.
        Assert.Equal(10, s.server.tournaments.ScoreOf(1, 10, "sid-me"));
        Assert.Equal(new[] { 5 }, TournamentDataStore.Instance.GetOfflineScores(1, 10).Select(q => q.Score));

        PassRealTime(s, 30);
        Settle(s);
        Assert.Equal(2, s.server.Arrived(Bulk).Count);
        Assert.StartsWith("5@", BulkBodies(s)[1]);
        // The second bulk adds the 5 alone: 10 + 5 = 15. Had the first two been sent again, the
        // total would be 25.
        Assert.Equal(15, s.server.tournaments.ScoreOf(1, 10, "sid-me"));
        Assert.Empty(Queue(1, 10));
    }

    [Fact]
    public void Queued_scores_survive_a_restart_and_are_sent_by_the_next_launch()
    {
        using var s = LiveSocial.Start();
        var one = JoinedOne(s);
        ServerDown(s, true);
        Assert.Null(AddScore(s, one, 40));
        // The queue is on disk as soon as the score is queued.
        Assert.Contains("\"Score\":40", new PreferenceStore(s.sdk.fx.folder).GetString("OfflineScores_Tournament_1_10"));

        // The process ends before anything is sent; the next launch finds the queue and the server.
        s.sdk.Kill();
        s.sdk.Launch();
        // The test's own process goes on after the kill, so the social code's static state has to
        // be reset for this to be a fresh launch.
        SocialProcess.Reset();
        ServerDown(s, false);
        // The relaunched SDK may have a new user id; the server knows it as the same player.
        s.server.AddPlayer(s.core.userId, "sid-me", "Me");
        // Read before the client starts, so the score can have come from the stored queue alone.
        Assert.Equal(new[] { 40 }, TournamentDataStore.Instance.GetOfflineScores(1, 10).Select(q => q.Score));
        // Starting the client is enough to send the queue; no refresh has to be waited for.
        InitClient(s);
        Assert.Single(s.server.Arrived(Bulk));
        Assert.Equal(40, s.server.tournaments.ScoreOf(1, 10, "sid-me"));
        Assert.Empty(Queue(1, 10));
    }

    [Fact]
    public void An_ended_run_is_known_by_the_error_bodys_code_whatever_the_status()
    {
        using var s = LiveSocial.Start();
        var one = JoinedOne(s);
        // The statuses are mixed on purpose. A 400 counts as ended with 4002 but not with 4001 or
        // 4006, and a 500 counts with 4004 but not with a plain error, so the status cannot be
        // what decides.
        var rows = new (SocialFault fault, bool ended)[]
        {
            (EndedError(400, 4002), true),
            (EndedError(409, 4003), true),
            (EndedError(500, 4004), true),
            (EndedError(410, 4005), true),
            (EndedError(400, 4006), false),
            (EndedError(400, 4001), false),
            (SocialFault.Error(500, 500, "server error"), false),
            (SocialFault.Status(500), false),
        };
        foreach (var (fault, ended) in rows)
        {
            // An older score waits in the queue, so each row also shows what becomes of earlier
            // scores.
            TournamentDataStore.Instance.SaveOfflineScore(1, 10, 1);
            s.server.SetFault(Score, fault, 1);
            string? error = AddScore(s, one, 7);
            string row = "status " + fault.status + " body " + fault.body;
            // An ended run is reported to the caller. After the other errors the result is null,
            // because the score has been queued for later.
            Assert.True((ended ? "Tournament has ended" : null) == error, row + ": " + error);
            // An ended run loses its whole queue, since its scores can no longer count; otherwise
            // the old 1 and the new 7 both wait, in that order.
            Assert.True((ended ? new string[0] : new[] { "1", "7" }).SequenceEqual(TournamentDataStore.Instance.GetOfflineScores(1, 10).Select(q => q.Score.ToString())), row);
            // Empties the queue so that the next row starts with its own single score.
            TournamentDataStore.Instance.DeleteOfflineScores(1, 10);
        }

        // The stand-in's own switch: a run it ends answers with its ended code.
        s.server.tournaments.End(1, 4003);
        Assert.Equal("Tournament has ended", AddScore(s, one, 7));
        Assert.Equal(400, s.server.Arrived(Score).Last().status);
    }

    [Fact]
    public void A_bulk_send_deletes_the_queue_on_success_or_an_ended_code_and_keeps_it_otherwise()
    {
        using var s = LiveSocial.Start();
        JoinedOne(s);
        // Called directly, so a send can be started for each row without waiting for a refresh.
        var repository = new TournamentRepository();
        // A dropped connection keeps the queue and logs a line, whereas an error the server did
        // answer keeps it silently. An ended code deletes it, and so does the last row, where no
        // fault is set and the server accepts the scores.
        var rows = new (SocialFault? fault, bool kept, bool logged)[]
        {
            (SocialFault.Drop(), true, true),
            (SocialFault.Error(500, 500, "server error"), true, false),
            (EndedError(400, 4006), true, false),
            (EndedError(403, 4004), false, false),
            (null, false, false),
        };
        foreach (var (fault, kept, logged) in rows)
        {
            TournamentDataStore.Instance.SaveOfflineScore(1, 10, 3);
            // Cleared for each row, so that a line found below belongs to this send.
            s.log.Clear();
            s.server.SetFault(Bulk, fault, 1);
            int before = s.server.Arrived(Bulk).Count;
            repository.SyncOfflineScores(1, 10);
            Settle(s);
            Assert.Equal(before + 1, s.server.Arrived(Bulk).Count);
            Assert.Equal(kept, Queue(1, 10).Length == 1);
            var lines = s.Lines("TOURNAMENT").Where(l => l.StartsWith("Failed to sync scores for Tournament 1: ", StringComparison.Ordinal));
            Assert.Equal(logged, lines.Any());
            TournamentDataStore.Instance.DeleteOfflineScores(1, 10);
        }
        // Five rows each queued a 3, but just the last one was accepted; the total is 3 and not
        // 15.
        Assert.Equal(3, s.server.tournaments.ScoreOf(1, 10, "sid-me"));

        // An empty queue sends nothing.
        repository.SyncOfflineScores(1, 10);
        Settle(s);
        Assert.Equal(rows.Length, s.server.Arrived(Bulk).Count);
    }

    [Fact]
    public void A_score_refused_locally_reports_the_error_and_keeps_the_runs_queue()
    {
        using var s = LiveSocial.Start();
        TwoTournaments(s);
        StartClient(s);
        var one = TournamentManager.GetTournamentById(1)!;
        // Queued although the run has not been joined. The refusal on the client must leave it
        // alone, unlike an ended code from the server, which drops the queue.
        TournamentDataStore.Instance.SaveOfflineScore(1, 10, 9);
        Assert.Equal("Cannot add score to this tournament.", AddScore(s, one, 5));
        Assert.Single(Queue(1, 10));
        Assert.Empty(s.server.Arrived(Score));
    }

    [Fact]
    public void Reads_fall_back_to_the_stored_replies_and_to_empty_lists_with_the_device_time()
    {
        using var s = LiveSocial.Start();
        TwoTournaments(s);
        var repository = new TournamentRepository();
        // Turns a callback read into a plain call by pumping until the reply is there. Null means
        // not yet answered, which is why T has to be a class.
        T Read<T>(Action<Action<T>> read) where T : class
        {
            T? got = null;
            read(r => got = r);
            s.Pump(() => got is not null, "the read answered");
            return got!;
        }

        // Nothing stored, no server.
        ServerDown(s, true);
        var list = Read<TournamentsResponse>(repository.GetTournaments);
        Assert.Empty(list.tournaments!);
        // With no reply to take the time from, the device's clock fills in as server time.
        Assert.Equal(DeviceSeconds, list.serverTime);
        Assert.Empty(Read<TournamentBoardResponse>(a => repository.GetBoard(1, 10, a)).boardPlayers!);
        Assert.Empty(Read<MyTournamentsResponse>(repository.GetMyTournaments).myTournamentIds!);
        Assert.Empty(Read<MyTournamentResultsResponse>(repository.GetMyTournamentResults).myTournamentResults!);

        // Online: fresh replies, stored.
        ServerDown(s, false);
        list = Read<TournamentsResponse>(repository.GetTournaments);
        Assert.Equal((Time0, "1/10/Running,2/20/Pending"), (list.serverTime, string.Join(",", list.tournaments!.Select(t => t.tournamentID + "/" + t.scheduleID + "/" + t.tournamentState))));

        // A success without a body and the server down both answer with the stored list and the device's clock.
        s.sdk.AdvanceClock(42);
        s.server.SetFault(All, SocialFault.Body(""), 1);
        var empty = Read<TournamentsResponse>(repository.GetTournaments);
        ServerDown(s, true);
        var down = Read<TournamentsResponse>(repository.GetTournaments);
        // The stored list still has its two runs, but the time is the device's present time, which
        // was moved on by 42 s, and not the one saved with the list.
        foreach (var fallback in new[] { empty, down })
            Assert.Equal((DeviceSeconds, 2), (fallback.serverTime, fallback.tournaments!.Count));

        // A list that is present but null reads as empty; a joined run named by "id" is read as its tournament id.
        ServerDown(s, false);
        s.server.SetFault(All, SocialFault.Body("{\"server_time\":5,\"tournaments\":null}"), 1);
        var nullList = Read<TournamentsResponse>(repository.GetTournaments);
        // The reply counts as a real one, with its own time of 5 and no runs; it does not fall
        // back to the two stored runs.
        Assert.Equal((5L, 0), (nullList.serverTime, nullList.tournaments!.Count));
        s.server.SetFault(Mine, SocialFault.Body("{\"tournaments\":[{\"id\":7,\"schedule_id\":2}]}"), 1);
        var mine = Read<MyTournamentsResponse>(repository.GetMyTournaments).myTournamentIds!.Single();
        Assert.Equal((7, 2), (mine.tournamentId, mine.scheduleId));
        // What is stored is the reply as it was read, with the id under its own name, and not the
        // server's raw text.
        Assert.DoesNotContain("\"id\"", Prefs.GetString(TournamentDataStore.MyTournamentsResponseDataStoreKey, ""));
    }

    [Fact]
    public void The_start_up_configuration_reads_as_tournament_objects()
    {
        using var s = LiveSocial.Start();
        var one = JoinedOne(s);
        TournamentInitResponse? config = null;
        // Start returns whether the routine got going; the configuration comes later through the
        // callback, so the test has to pump for it.
        Assert.True(SocialRoutine.Start(new TournamentManagerOps().GetTournamentInitialConfig(r => config = r.data,
            e => throw new Xunit.Sdk.XunitException("init config failed: " + e)), null));
        s.Pump(() => config is not null, "the start-up configuration arrived");
        Assert.Equal(new[] { "1/10/Running/True", "2/20/Pending/False" },
            config!.tournaments!.Select(t => t.TournamentId + "/" + t.TournamentData.scheduleID + "/" + t.TournamentData.tournamentState + "/" + t.HasJoined));
        var mine = Assert.Single(config.playerTournaments!);
        // The player's own list holds the joined run alone, ending at 1000 + 3600 = 4600.
        Assert.Equal((1, true, Time0 + 3600), (mine.TournamentId, mine.HasJoined, mine.EndTime));
        Assert.False(s.server.Arrived(Route("/init")).Single().Body().TryGetProperty("request_id", out _));
    }

    [Fact]
    public void The_queue_index_names_its_runs_and_drops_keys_that_name_none()
    {
        using var s = LiveSocial.Start();
        var store = TournamentDataStore.Instance;
        Assert.Equal("TournamentBoardResponseKey-5-3", TournamentDataStore.PrepareBoardPrefKey(5, 3));
        // Asking for the key also enters it in the index: no score of run 5/3 is saved before the
        // index is read below, yet the run is listed there.
        Assert.Equal("OfflineScores_Tournament_5_3", store.GetOfflineScoresKey(5, 3));

        // The first key lacks the schedule part, and the second has two parts that are not
        // numbers.
        foreach (var key in new[] { "OfflineScores_Tournament_12", "OfflineScores_Tournament_a_b" })
        {
            Prefs.SetString(key, "[]");
            store.AddKeyToIndex(key);
        }
        // Reading a run's queue registers it, even with nothing stored.
        Assert.Empty(store.GetOfflineScores(8, 1));
        s.log.Clear();
        // Listing the runs also tidies up: keys that do not give two numbers leave the index, and
        // their stored values are deleted.
        Assert.Equal(new[] { (5, 3), (8, 1) }, store.GetAllOfflineScoreTournaments());
        Assert.Equal(new[] { "OfflineScores_Tournament_5_3", "OfflineScores_Tournament_8_1" }, store.GetAllKeysFromIndex());
        Assert.False(Prefs.HasKey("OfflineScores_Tournament_12") || Prefs.HasKey("OfflineScores_Tournament_a_b"));
        // The key with too few parts is dropped without a word; the one whose parts fail to parse
        // leaves a line.
        var logged = Assert.Single(s.Lines("TOURNAMENT"));
        Assert.StartsWith("Failed to parse tournament key: OfflineScores_Tournament_a_b + ", logged);

        // An unreadable index is an empty one; the next write replaces it.
        Prefs.SetString(TournamentDataStore.OfflineScoresKeyIndex, "{not json");
        Assert.Empty(store.GetAllKeysFromIndex());
        store.SaveOfflineScore(5, 3, 1);
        // The new index knows the run just saved and no longer run 8/1, which was listed before
        // the index became unreadable.
        Assert.Equal(new[] { "OfflineScores_Tournament_5_3" }, store.GetAllKeysFromIndex());

        // Removes the queues together with the index, so no stored queue is left without a key
        // that leads to it.
        store.CleanupAllOfflineScores();
        Assert.Empty(store.GetAllKeysFromIndex());
        Assert.False(Prefs.HasKey("OfflineScores_Tournament_5_3"));
        Assert.Contains("Cleaned up all offline tournament scores", s.Lines("TOURNAMENT"));
    }

    [Fact]
    public void Only_the_queues_of_runs_the_stored_list_shows_running_are_sent_the_others_are_dropped()
    {
        using var s = LiveSocial.Start();
        var t = s.server.tournaments;
        t.serverTime = Time0;
        t.Add(1, 10, 0, Time0 + 3600);
        t.Add(2, 20, Time0 + 600, Time0 + 7200, TournamentArea.Pending);
        t.Add(3, 30, 0, Time0 - 10, TournamentArea.Completed);
        s.server.AddPlayer(s.core.userId, "sid-me", "Me");
        // Gives the player an entry in run 1 on the server, so the run can take scores without a
        // join through the client.
        t.SetScore(1, 10, "sid-me", 0);
        var store = TournamentDataStore.Instance;
        // Five queues of one score each: a running run, a pending one, a completed one, a run the
        // server does not list, and run 1 under another schedule. The last shows that both numbers
        // must match.
        foreach (var (id, schedule) in new[] { (1, 10), (2, 20), (3, 30), (9, 90), (1, 9) }) store.SaveOfflineScore(id, schedule, 2);

        StartClient(s);
        // One bulk request goes out, for run 1; its total of 2 shows that the score kept under
        // schedule 9 was not added to it.
        Assert.Equal(new[] { 1 }, s.server.Arrived(Bulk).Select(r => r.Body().GetProperty("tournament_id").GetInt32()));
        Assert.Equal(2, t.ScoreOf(1, 10, "sid-me"));
        // Empty because the one queue was delivered and the four others were deleted unsent.
        Assert.Empty(store.GetAllOfflineScoreTournaments());
    }

    [Fact]
    public void The_health_check_says_whether_the_server_answers()
    {
        using var s = LiveSocial.Start();
        // Three states are needed: null until the callback has run, then its answer.
        bool? online = null;
        TournamentManager.IsOnline(r => online = r);
        s.Pump(() => online is not null, "the health check answered");
        Assert.True(online);
        Assert.Equal("GET", s.server.Arrived(StandInSocialServer.HealthRoute).Single().method);
        Assert.Contains(s.Lines("TOURNAMENT"), l => l.StartsWith("Server is healthy: ", StringComparison.Ordinal));

        ServerDown(s, true);
        // Set back to null, or the pump would stop at once on the first answer.
        online = null;
        TournamentManager.IsOnline(r => online = r);
        s.Pump(() => online is not null, "the failed health check answered");
        Assert.False(online);
        // The opening words are 28 characters long, so a longer line proves that a reason follows
        // them.
        Assert.Contains(s.Lines("TOURNAMENT"), l => l.StartsWith("Server health check failed: ", StringComparison.Ordinal) && l.Length > 28);
    }
}
