using Wendhold.Engine;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

/// <summary>Steps shared by the tournament tests: routes, waits that let request chains finish, the real-time clock.</summary>
public static class TournamentSteps
{
    public static string Route(string suffix) => LiveSocial.Route("/tournament" + suffix);

    public static readonly string All = Route("/all");
    public static readonly string Mine = Route("/mine");
    public static readonly string Results = Route("/result");
    public static readonly string Board = Route("/get_board");
    public static readonly string Score = Route("/score");
    public static readonly string Bulk = Route("/scores");

    /// <summary>Steps frames until nothing new reaches the server for a few frames (a chain of requests has ended).</summary>
    public static void Settle(LiveSocial s, int maxFrames = 120)
    {
        int last = -1, still = 0;
        for (int i = 0; i < maxFrames && still < 4; i++)
        {
            s.Frames(1);
            int now = s.server.received.Count + s.devServer.received.Count;
            still = now == last ? still + 1 : 0;
            last = now;
        }
        Assert.True(still >= 4, "requests kept arriving for " + maxFrames + " frames");
    }

    /// <summary>One frame that lasts this many seconds of real time: the fake clock the refresh waits and the server-time extrapolation run on.</summary>
    public static void PassRealTime(LiveSocial s, float seconds)
    {
        s.Frames(0);
        Runtime.Frame(seconds);
        s.Frames(0);
    }

    /// <summary>The social facade initialised as the given player, then the tournament client initialised.</summary>
    public static void StartClient(LiveSocial s, string socialId = "sid-me", string name = "Me")
    {
        s.server.AddPlayer(s.core.userId, socialId, name);
        InitClient(s);
    }

    /// <summary>The social facade and then the tournament client initialised, as an application starts them.</summary>
    public static void InitClient(LiveSocial s)
    {
        Assert.Null(s.InitSocial());
        bool done = false;
        TournamentManager.Init(() => done = true);
        s.Pump(() => done, "the tournament client initialised");
        Settle(s);
    }

    public static List<BoardPlayer> Join(LiveSocial s, Tournament tournament)
    {
        List<BoardPlayer>? board = null;
        tournament.Join(b => board = b, e => throw new Xunit.Sdk.XunitException("join failed: " + e), 0);
        s.Pump(() => board is not null, "the join was answered");
        Settle(s);
        return board!;
    }

    /// <summary>Adds a score and waits for its answer; returns the error text, or null on success.</summary>
    public static string? AddScore(LiveSocial s, Tournament tournament, int score)
    {
        bool done = false;
        string? error = null;
        tournament.AddScore(score, () => done = true, e => { error = e ?? ""; done = true; });
        s.Pump(() => done, "the score was answered");
        return error;
    }

    public static List<BoardPlayer> ReadBoard(LiveSocial s, Tournament tournament)
    {
        List<BoardPlayer>? board = null;
        tournament.GetBoard(b => board = b);
        s.Pump(() => board is not null, "the board was read");
        return board!;
    }

    public static string Scores(IEnumerable<BoardPlayer> board) => string.Join(",", board.Select(p => p.socialId + ":" + p.score));

    /// <summary>The bodies' player_scores of every bulk request, as "score@date/online" texts per request.</summary>
    public static List<string> BulkBodies(LiveSocial s) => s.server.Arrived(Bulk).Select(r => string.Join(",",
        r.Body().GetProperty("player_scores").EnumerateArray().Select(e =>
            e.GetProperty("score").GetInt32() + "@" + e.GetProperty("date").GetInt64() + "/" + e.GetProperty("online").GetBoolean()))).ToList();

    /// <summary>The device's clock in unix seconds (the SDK's fake clock in tests).</summary>
    public static long DeviceSeconds => Publisher.SdkClock.NowMs / 1000;

    /// <summary>Makes every social request of production fail as refused, or brings the server back.</summary>
    public static void ServerDown(LiveSocial s, bool down)
        => SocialHosts.Use(down ? LiveSocial.ClosedRoot() : s.server.baseUrl, s.devServer.baseUrl);

    public static string[] Queue(int tournamentId, int scheduleId)
        => TournamentDataStore.Instance.GetOfflineScores(tournamentId, scheduleId).Select(q => q.Score + "@" + q.Timestamp).ToArray();

    public static SocialFault EndedError(int status, long code) => SocialFault.Error(status, code, "tournament has ended");
}
