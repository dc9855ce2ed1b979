using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

public sealed class LeaderboardTests
{
    static readonly string Board = LiveSocial.Route("/leaderboard/get_board_ext");

    /// <summary>A board whose Init has completed (the facade initialised first, as an application does).</summary>
    static Leaderboard Ready(LiveSocial s, int id)
    {
        // A facade that is already initialised is kept, so a test can set one up itself
        // beforehand, for instance to learn the player's social id before seeding scores.
        if (!Social.Instance.IsInitialized) Assert.Null(s.InitSocial());
        var board = new Leaderboard(id);
        string? error = null;
        bool done = false;
        // Both callbacks set done, so a failed init ends the wait at once and shows up in the
        // assertion below. A null error text becomes "null" so that it can't pass for success.
        board.Init(() => done = true, e => { error = e ?? "null"; done = true; });
        s.Pump(() => done, "the board initialised");
        Assert.Null(error);
        return board;
    }

    static LeaderboardContainer Read(LiveSocial s, Leaderboard board)
    {
        LeaderboardContainer? got = null;
        // A failed read throws from the callback instead of leaving Pump to run out its frames
        // with a less telling message.
        board.GetLeaderboard(c => got = c, e => throw new Xunit.Sdk.XunitException("board read failed: " + e));
        s.Pump(() => got is not null, "the board was read");
        return got!;
    }

    /// <summary>
    /// Keeps the list's own order, so the compared strings check the ranking as well as the scores,
    /// as in "X:900,Me:450".
    /// </summary>
    static string Names(LeaderboardRecords? list) => string.Join(",", list!.GetRecords().Select(e => e.playerName + ":" + e.score));

    [Fact]
    public void The_board_is_fetched_once_per_caching_interval_on_the_sdk_clock()
    {
        using var s = LiveSocial.Start();
        var board = Ready(s, 1);
        Assert.Single(s.server.Arrived(Board));
        Assert.Contains("Global Leaderboard cached", s.Lines("Leaderboard"));

        void ReadInsideTheCall(double after)
        {
            s.sdk.AdvanceClock(after);
            LeaderboardContainer? got = null;
            // There is no Pump here: a cached board has to reach the callback before
            // GetLeaderboard returns.
            board.GetLeaderboard(c => got = c, null);
            Assert.NotNull(got);
        }

        ReadInsideTheCall(10);
        ReadInsideTheCall(20); // exactly 30 s after the fetch: still the cache
        Assert.Single(s.server.Arrived(Board));

        // Later than that: one fetch, shared by the reads that arrive while it runs, answered in call order.
        s.sdk.AdvanceClock(0.001);
        var order = new List<int>();
        board.GetLeaderboard(_ => order.Add(1), null);
        board.GetLeaderboard(_ => order.Add(2), null);
        // At 30.001 seconds the cache is stale, so neither callback may run inside its call. The
        // arrival count below then rises from one to two, not three.
        Assert.Empty(order);
        s.Pump(() => order.Count == 2, "both waiting reads were answered");
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(2, s.server.Arrived(Board).Count);
    }

    [Fact]
    public void A_failed_board_fetch_is_reported_and_the_next_read_fetches_again()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        s.server.SetFault(Board, SocialFault.Error(500, 500, "board store down"), 1);
        var board = new Leaderboard(3);
        string? initError = null;
        bool initialised = false;
        board.Init(() => initialised = true, e => initError = e);
        s.Pump(() => initError is not null, "the init failed");
        Assert.Equal("board store down", initError);
        Assert.Contains("board store down", s.Lines("LeaderboardCache"));
        Assert.Null(board.GetBoardPlayer());

        // The clock has not moved since the failed init, so the second arrival shows that a
        // failure is not held for the caching interval.
        var read = Read(s, board);
        Assert.NotNull(read.global);
        Assert.Equal(2, s.server.Arrived(Board).Count);
        // The board that came with the read completes the set-up without answering the init a second time.
        Assert.False(initialised);
        Assert.NotNull(board.GetBoardPlayer());

        // A hung fetch ends at its time limit too: here a dropped one, and the read after it works.
        s.sdk.AdvanceClock(31);
        s.server.SetFault(Board, SocialFault.Drop(), 1);
        string? readError = null;
        board.GetLeaderboard(_ => { }, e => readError = e);
        s.Pump(() => readError is not null, "the dropped read failed");
        Assert.NotNull(Read(s, board).global);
    }

    [Fact]
    public void A_scheduled_board_refuses_a_set_score_and_adds_take_the_servers_total()
    {
        using var s = LiveSocial.Start();
        s.server.leaderboards.AddBoard(7, next: 1_900_000_000);
        Assert.Null(s.InitSocial());
        string me = Social.Instance.GetPlayer().socialId!;
        // Seeded before Ready, so that init loads 100 as the player's starting score.
        s.server.leaderboards.SetScore(7, me, 100);
        var board = Ready(s, 7);
        Assert.Equal(1_900_000_000, board.GetNextUnixSeconds());
        Assert.Equal(100, board.GetBoardPlayer()!.score);

        string? error = null;
        // The refusal comes inside the call, which is why the error is checked without stepping
        // frames.
        board.SetScore(500, _ => throw new Xunit.Sdk.XunitException("a scheduled board took a set"), e => error = e);
        Assert.Equal("Can not set score to scheduled tournament!", error);
        Assert.Contains("Can not set score to scheduled tournament!", s.Lines("Leaderboard"));

        // Another device of the player added 5 meanwhile: the local total is 110, the server's 115.
        // The server holds its answer until the local total is read, so the read comes before the answer however fast the answer is.
        s.server.leaderboards.SetScore(7, me, 105);
        var gate = new SocialGate();
        s.server.SetFault(LiveSocial.Route("/leaderboard/{id}/score"), SocialFault.Held(gate), 1);
        BoardPlayer? answered = null;
        board.AddScore(10, p => answered = p, e => throw new Xunit.Sdk.XunitException("add failed: " + e));
        Assert.Equal(110, board.GetBoardPlayer()!.score); // applied before the server answers
        s.Pump(() => s.server.held == 1, "the add was held by the server");
        Assert.Equal(110, board.GetBoardPlayer()!.score);
        gate.Open();
        s.Pump(() => answered is not null, "the add was answered");
        // The callback's player carries the local sum, 100 + 10 = 110. The board's own player ends
        // on the server's sum, 105 + 10 = 115, which works because the request sends the increment
        // and not a total.
        Assert.Equal(110, answered!.score);
        Assert.Equal(115, board.GetBoardPlayer()!.score);
        Assert.Equal("incr", s.server.Arrived(LiveSocial.Route("/leaderboard/{id}/score")).Single().Body().GetProperty("operation").GetString());
        Assert.Equal(115, s.server.leaderboards.ScoreOf(7, me));
    }

    [Fact]
    public void Scores_before_init_and_reads_before_the_cache_exists_are_refused_with_their_texts()
    {
        using var s = LiveSocial.Start();
        var board = new Leaderboard(2);
        // The three refusals arrive inside their calls and in call order, with null success
        // callbacks accepted. The empty request list at the end shows that nothing was sent to the
        // server.
        var errors = new List<string?>();
        board.SetScore(1, null, errors.Add);
        board.AddScore(1, null, errors.Add);
        board.GetLeaderboard(null, errors.Add);
        Assert.Equal(new[] { "Board player not initialized!", "Board player not initialized!", "Leaderboard caching system is not initialized." }, errors);
        Assert.Null(board.GetBoardPlayer());
        Assert.Contains("Leaderboard not initialized!", s.Lines("Leaderboard"));
        Assert.Empty(s.server.received);
    }

    [Fact]
    public void Two_players_see_each_other_on_the_board_and_the_local_list_is_their_country()
    {
        using var s = LiveSocial.Start();
        string first = s.core.userId;
        s.server.AddPlayer(first, "sid-a", "Ann", "US");
        var ann = Ready(s, 5);
        BoardPlayer? set = null;
        ann.SetScore(300, p => set = p, e => throw new Xunit.Sdk.XunitException("set failed: " + e));
        s.Pump(() => set is not null, "Ann's score was set");

        // The second player, on the same board, from the same server.
        s.ActAs("user-bob");
        s.server.AddPlayer("user-bob", "sid-b", "Bob", "DE");
        // Reset drops the facade of the previous player, so Ready initialises a new one for Bob.
        // The hosts are set again after it, in the same order as LiveSocial's constructor.
        SocialProcess.Reset();
        SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
        var bob = Ready(s, 5);
        set = null;
        bob.SetScore(500, p => set = p, null);
        s.Pump(() => set is not null, "Bob's score was set");
        // Bob's board was cached during his init, before his 500 was set; moving past the interval
        // makes the next read ask the server. Ann's older board goes stale by the same step.
        s.sdk.AdvanceClock(31);
        var seenByBob = Read(s, bob);
        Assert.Equal("Bob:500,Ann:300", Names(seenByBob.global));
        Assert.Equal("Bob:500", Names(seenByBob.local));
        Assert.Equal("DE", seenByBob.country);

        // Back on Ann's side (her facade again): her next fetch shows Bob above her.
        s.ActAs(first);
        SocialProcess.Reset();
        SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
        Assert.Null(s.InitSocial());
        // The board object from before the switch is reused, so InitSocial is called directly
        // instead of going through Ready, which would create a new board.
        var seenByAnn = Read(s, ann);
        Assert.Equal("Bob:500,Ann:300", Names(seenByAnn.global));
        Assert.Equal("Ann:300", Names(seenByAnn.local));
    }

    [Fact]
    public void The_own_entry_is_merged_into_the_cached_board_as_it_changes()
    {
        using var s = LiveSocial.Start();
        s.server.leaderboards.listSize = 3;
        s.server.AddPlayer(s.core.userId, "sid-me", "Me");
        s.server.AddPlayer("x", "sid-x", "X");
        s.server.AddPlayer("y", "sid-y", "Y");
        s.server.leaderboards.SetScore(4, "sid-x", 900);
        s.server.leaderboards.SetScore(4, "sid-me", 450);
        s.server.leaderboards.SetScore(4, "sid-y", 300);
        var board = Ready(s, 4);
        Assert.Equal("X:900,Me:450,Y:300", Names(Read(s, board).global));

        // Set locally and on the server; the cached board shows the new score at once, re-sorted.
        bool done = false;
        board.SetScore(1000, _ => done = true, null);
        s.Pump(() => done, "the set");
        Assert.Equal("Me:1000,X:900,Y:300", Names(Read(s, board).global));
        // Still the one fetch from init: the new score and order came from merging the own entry
        // into the cached list.
        Assert.Single(s.server.Arrived(Board));
    }

    [Fact]
    public void Merging_the_own_entry_follows_the_list_rules()
    {
        BoardPlayer E(string id, int score) => new() { socialId = id, playerName = id, score = score };
        // Runs one merge on a fresh list and prints the result in order. The own entry comes
        // first, followed by the board as listed.
        string Merge(BoardPlayer own, params BoardPlayer[] list)
        {
            var merged = Leaderboard.UpdatePlayer(own, list.ToList());
            return string.Join(",", merged!.Select(e => e.playerName + ":" + e.score));
        }

        // A listed score higher than the own one stays: 500 is kept over 400.
        Assert.Equal("x:900,me:500", Merge(E("me", 400), E("x", 900), E("me", 500)));
        // A higher own score replaces the listed one, and the list is sorted again: 520 becomes
        // 600 and moves above 550.
        Assert.Equal("me:600,x:550,y:500", Merge(E("me", 600), E("x", 550), E("me", 520), E("y", 500)));
        // An own entry missing from a filled list is not added. With 700 the others come out
        // sorted; with 400, below both entries of the next case, they keep the order given.
        Assert.Equal("x:900,y:500,z:400", Merge(E("me", 700), E("y", 500), E("x", 900), E("z", 400)));
        Assert.Equal("y:500,x:900", Merge(E("me", 400), E("y", 500), E("x", 900)));
        // An empty list does take the own entry, even with a score of 0.
        Assert.Equal("me:0", Merge(E("me", 0)));
        // On equal scores the updated entry stays behind those already listed: c rises from 1 to 5
        // and remains third.
        Assert.Equal("a:5,b:5,c:5", Merge(E("c", 5), E("a", 5), E("b", 5), E("c", 1)));
        Assert.Null(Leaderboard.UpdatePlayer(E("me", 1), null));
    }

    [Fact]
    public void Replies_without_a_record_keep_the_own_entry()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        string user = LiveSocial.Route("/leaderboard/get_user");
        string score = LiveSocial.Route("/leaderboard/{id}/score");
        // With a 201 on the user request, init still succeeds and the own entry is made up of the
        // facade's player and a score of 0.
        s.server.SetFault(user, SocialFault.StatusKeepingAnswer(201), 1);
        var board = Ready(s, 6);
        var own = board.GetBoardPlayer()!;
        Assert.Equal(Social.Instance.GetPlayer().socialId, own.socialId);
        Assert.Equal(0, own.score);

        // The blank reply brings no total, so the locally added 0 + 25 stands and the add still
        // counts as answered.
        s.server.SetFault(score, SocialFault.Body(""), 1);
        BoardPlayer? answered = null;
        board.AddScore(25, p => answered = p, null);
        s.Pump(() => answered is not null, "the add was answered");
        Assert.Equal(25, board.GetBoardPlayer()!.score);

        // An empty board reply is a failed read, not a board.
        s.sdk.AdvanceClock(31);
        s.server.SetFault(Board, SocialFault.Body(""), 1);
        string? error = null;
        board.GetLeaderboard(_ => { }, e => error = e);
        s.Pump(() => error is not null, "the empty board was refused");
        Assert.Equal("The board reply carried no board", error);
    }

    /// <summary>A score of 1.5 was stored as 0, wiping the score before it: a score that is no whole number is refused.</summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("\"120\"")]
    [InlineData("null")]
    [InlineData("1e3")]
    public async Task A_score_that_is_no_whole_number_is_refused_and_the_score_kept(string _Score)
    {
        await using var server = await StandInSocialServer.StartAsync("board-game", "board-secret");
        var player = server.AddPlayer("u-ann", "sid-ann", "Ann");
        string path = SocialRoutes.Api + "/leaderboard/7/score";
        Assert.Equal(200, server.RequestFrom("u-ann", path, new { operation = "set", score = 120 }).status);
        foreach (var operation in new[] { "set", "incr" })
        {
            // The score is spliced in as raw JSON text so that each form survives: a quoted 120
            // stays a string, and 1e3 keeps its exponent, which is refused although its value is
            // 1000.
            var body = System.Text.Json.JsonDocument.Parse("{\"operation\":\"" + operation + "\",\"score\":" + _Score + "}").RootElement;
            var reply = server.RequestFrom("u-ann", path, body);
            Assert.Equal(400, reply.status);
            Assert.Contains("score must be a whole number", reply.json);
        }
        // Neither operation may touch the stored score, so the 120 set at the start is still there
        // after both refusals.
        Assert.Equal(120, server.leaderboards.ScoreOf(7, player.socialId));
    }
}
