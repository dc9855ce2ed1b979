/*
 * Drives the tournament client against an in-process social server and checks what the manager
 * exposes afterwards. Each test fills the server's tournament store and clock, subscribes to
 * events where it counts them, and only then starts the client, so that events raised during
 * start-up are counted too. From there, changes on the server reach the client only when enough
 * real time passes for a refresh, so tests edit the store, pass time, let the request chain settle
 * and then assert. Request counts on the server show whether a refresh happened.
 */
using Wendhold.Tools.SocialServer;
using static Wendhold.Social.Tests.TournamentSteps;

namespace Wendhold.Social.Tests;

/// <summary>The manager service: merging refreshed lists, the server clock, the refresh interval, the update event, results.</summary>
public sealed class TournamentManagerTests
{
    /// <summary>
    /// Base server time in seconds; run starts and ends are written as offsets from it, so
    /// remaining times can be read off directly.
    /// </summary>
    const long Time0 = 1000;

    [Fact]
    public void Refreshes_keep_the_objects_a_new_run_keeps_its_object_and_a_tournament_gone_is_completed()
    {
        using var s = LiveSocial.Start();
        var t = s.server.tournaments;
        t.serverTime = Time0;
        // Schedule ids are ten times the tournament id, and each run ends an hour away, which
        // keeps the refresh on its long 30 s interval.
        foreach (int id in new[] { 1, 2, 3 }) t.Add(id, id * 10, 0, Time0 + 3600);
        int updates = 0;
        TournamentManager.OnTournamentsUpdated += () => updates++;
        Assert.Null(TournamentManager.GetTournaments());
        Assert.Contains("TournamentManager is not initialized.", s.Lines("SocialTournament"));

        StartClient(s);
        // The first fetch and the refresh that follows it at once raise nothing.
        Assert.Equal(2, s.server.Arrived(All).Count);
        Assert.Equal(0, updates);
        var one = TournamentManager.GetTournamentById(1)!;
        var two = TournamentManager.GetTournamentById(2)!;
        var three = TournamentManager.GetTournamentById(3)!;
        Join(s, one);
        Join(s, two);
        Assert.Equal(2, updates);

        // An unchanged list: the same list object, no event, only the server time moves.
        var before = TournamentManager.GetTournaments();
        t.serverTime = Time0 + 30;
        PassRealTime(s, 30);
        Settle(s);
        Assert.Equal(3, s.server.Arrived(All).Count);
        Assert.Same(before, TournamentManager.GetTournaments());
        Assert.Equal(2, updates);
        Assert.Equal(Time0 + 30, TournamentManager.GetServerTime());

        // Tournament 1 starts a new run that the player joined on another device; 2 a new run not joined; 3 leaves.
        t.NextRun(1, 11, Time0, Time0 + 3600);
        // A score entry of 0 written straight to the server makes the player a participant of run
        // 11 without the client calling Join, so HasJoined can only come from refreshed data.
        t.SetScore(1, 11, "sid-me", 0);
        t.NextRun(2, 21, Time0, Time0 + 3600);
        t.Remove(3);
        int boardsBefore = s.server.Arrived(Board).Count;
        PassRealTime(s, 30);
        Settle(s);
        // Three tournaments changed in one refresh, yet the count rises by one: the event is
        // raised per refresh, not per tournament.
        Assert.Equal(3, updates);
        Assert.Equal(new[] { one, two }, TournamentManager.GetTournaments());
        Assert.Same(one, TournamentManager.GetTournamentById(1));
        Assert.Equal((11, true), (one.TournamentData.scheduleID, one.HasJoined));
        Assert.Equal((21, false), (two.TournamentData.scheduleID, two.HasJoined));
        // The caller's reference outlives the list entry, so its state is set to Completed even
        // though the manager no longer returns the object.
        Assert.Equal(TournamentState.Completed, three.TournamentData.tournamentState);
        Assert.Null(TournamentManager.GetTournamentById(3));
        // The joined run's board is read again; the runs that ended are the player's results.
        Assert.Equal(new[] { 11 }, s.server.Arrived(Board).Skip(boardsBefore).Select(r => r.Body().GetProperty("schedule_id").GetInt32()));
        Assert.Equal(10, TournamentManager.GetTournamentResultById(1)!.TournamentData.scheduleID);
        Assert.Equal(20, TournamentManager.GetTournamentResultById(2)!.TournamentData.scheduleID);
        // Tournament 3 was never joined, so its removal leaves no result.
        Assert.Null(TournamentManager.GetTournamentResultById(3));
    }

    [Fact]
    public void The_server_time_is_extrapolated_in_whole_seconds_of_real_time_and_gives_the_time_left()
    {
        using var s = LiveSocial.Start();
        var t = s.server.tournaments;
        // Starting at 500 keeps the extrapolated clock near 530 after the 30 s wait, so reaching
        // 1000 proves that the new list was taken.
        t.serverTime = 500;
        t.Add(1, 10, 0, Time0 + 502);
        t.Add(2, 20, Time0 + 102, Time0 + 9000, TournamentArea.Pending);
        t.Add(3, 30, 0, Time0 - 10);
        t.Add(4, 40, 0, Time0 + 9000, TournamentArea.Completed);
        StartClient(s);

        // The next list says 1000: right when it is taken the server time is 1000, and 2.9 s of real time later 1002.
        t.serverTime = Time0;
        PassRealTime(s, 30);
        s.Pump(() => TournamentManager.GetServerTime() >= Time0, "the list with server time 1000 arrived");
        Assert.Equal(Time0, TournamentManager.GetServerTime());
        PassRealTime(s, 2.9f);
        Assert.Equal(Time0 + 2, TournamentManager.GetServerTime());

        long Left(int id) => TournamentManager.GetTournamentById(id)!.GetRemainingSeconds();
        // At server time 1002: run 1 ends at 1502, giving 500; pending run 2 counts to its start
        // at 1102, giving 100; run 3 ended at 990 and is clamped to 0; run 4 is completed and
        // gives 0 despite its later end.
        Assert.Equal(new long[] { 500, 100, 0, 0 }, new[] { Left(1), Left(2), Left(3), Left(4) });
    }

    /// <summary>
    /// The short interval applies when the time left is above 0 and at most 30: 1 and 30 give 5 s,
    /// while 0, -5 and 31 give 30 s.
    /// </summary>
    [Theory]
    [InlineData(20, 5f)]
    [InlineData(31, 30f)]
    [InlineData(0, 30f)]
    [InlineData(1, 5f)]
    [InlineData(30, 5f)]
    [InlineData(-5, 30f)]
    public void The_refresh_interval_is_short_while_a_run_ends_within_the_check_interval_of_the_stored_server_time(long endsAfter, float interval)
    {
        using var s = LiveSocial.Start();
        s.server.tournaments.serverTime = Time0;
        s.server.tournaments.Add(1, 10, 0, Time0 + endsAfter);
        s.server.tournaments.Add(2, 20, 0, Time0 + 3600);
        StartClient(s);
        Assert.Equal(interval, TournamentManager.Service.GetUpdateInterval());
    }

    [Fact]
    public void The_intervals_come_from_the_remote_settings_read_when_the_service_is_made()
    {
        using var s = LiveSocial.Start(("tournament_update_interval", "60"), ("tournament_ending_soon_update_interval", "10"));
        s.server.tournaments.serverTime = Time0;
        // 45 s left lies inside the configured 60 s window but outside the default 30 s one, so
        // the window follows the remote setting as well.
        s.server.tournaments.Add(1, 10, 0, Time0 + 45);
        StartClient(s);
        Assert.Equal(10f, TournamentManager.Service.GetUpdateInterval());
        // The server clock stands still, so 61 s remain, one past the window, once the 10 s wait
        // brings the new list.
        s.server.tournaments.SetState(1, TournamentArea.Running, end: Time0 + 61);
        PassRealTime(s, 10);
        Settle(s);
        Assert.Equal(60f, TournamentManager.Service.GetUpdateInterval());
    }

    [Fact]
    public void The_refresh_waits_its_interval_in_real_time_taken_when_the_wait_starts()
    {
        using var s = LiveSocial.Start();
        var t = s.server.tournaments;
        t.serverTime = Time0;
        t.Add(1, 10, 0, Time0 + 20);
        StartClient(s);
        int Fetches() => s.server.Arrived(All).Count;
        // The wait began with the refresh right after the first fetch; the settling frames since are well under a second.
        Assert.Equal(2, Fetches());
        PassRealTime(s, 4f);
        Assert.Equal(2, Fetches());

        // The run is moved far away. The wait that begins with the fetch bringing that news is still the short one.
        t.SetState(1, TournamentArea.Running, end: Time0 + 3600);
        // Together with the 4 s above this makes 5.2 s, just past the short interval.
        PassRealTime(s, 1.2f);
        Assert.Equal(3, Fetches());
        Settle(s);
        PassRealTime(s, 5f);
        Assert.Equal(4, Fetches());
        Settle(s);
        // Now the 30 s wait is running: 28 s is not enough, and the further 2.5 s crosses it.
        PassRealTime(s, 28f);
        Assert.Equal(4, Fetches());
        PassRealTime(s, 2.5f);
        Assert.Equal(5, Fetches());
    }

    [Fact]
    public void A_claim_answers_before_its_event_and_the_service_reloads_the_results()
    {
        using var s = LiveSocial.Start();
        var t = s.server.tournaments;
        t.serverTime = Time0;
        t.Add(7, 1, 0, Time0 + 3600);
        s.server.AddPlayer(s.core.userId, "sid-me", "Me");
        t.SetScore(7, 1, "sid-me", 10);
        // Starting run 3 ends run 1, and run 5 later ends run 3, leaving two finished runs with
        // scores 10 and 20 and a current one without a score.
        t.NextRun(7, 3, 0, Time0 + 3600);
        t.SetScore(7, 3, "sid-me", 20);
        t.NextRun(7, 5, 0, Time0 + 3600);
        int updates = 0;
        TournamentManager.OnTournamentsUpdated += () => updates++;
        StartClient(s);

        var latest = TournamentManager.GetTournamentResultById(7)!;
        Assert.Equal(3, latest.TournamentData.scheduleID);
        List<BoardPlayer>? board = null;
        latest.GetBoard(b => board = b);
        s.Pump(() => board is not null, "the result's board was read");
        // The score of 20 identifies run 3's board; run 1 would show 10.
        Assert.Equal("sid-me:20", Scores(board!));

        var order = new List<string>();
        TournamentResult.OnTournamentClaimed += (id, schedule) => order.Add("event " + id + "/" + schedule);
        int resultsBefore = s.server.Arrived(Results).Count;
        latest.Claim(() => order.Add("answer"), e => throw new Xunit.Sdk.XunitException("claim failed: " + e));
        s.Pump(() => order.Count == 2, "the claim was answered");
        Settle(s);
        Assert.Equal(new[] { "answer", "event 7/3" }, order);
        Assert.Equal(resultsBefore + 1, s.server.Arrived(Results).Count);
        // Start-up raised no event, so this single update belongs to the reload after the claim.
        Assert.Equal(1, updates);
        // The claimed run is no longer a result.
        Assert.Equal(1, TournamentManager.GetTournamentResultById(7)!.TournamentData.scheduleID);

        string? error = null;
        // A running result is refused locally: the error is set without pumping frames, and the
        // server still holds only the earlier claim request.
        new TournamentResult(new TournamentData { tournamentID = 7, scheduleID = 5, tournamentState = TournamentState.Running })
            .Claim(() => throw new Xunit.Sdk.XunitException("a running run was claimed"), e => error = e);
        Assert.Equal("Tournament is not completed.", error);
        Assert.Single(s.server.Arrived(Route("/result/claim")));
    }
}
