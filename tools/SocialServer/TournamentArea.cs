using System.Globalization;
using System.Text.Json;

namespace Wendhold.Tools.SocialServer;

/// <summary>
/// Tournaments: each tournament id has one current run (a schedule id, start and end dates, a state) with its
/// board and its matches; earlier runs are kept as results for the players on their boards until claimed. Tests
/// add runs, start new runs, take tournaments off the list, and end a run: a score for an ended run (or for an
/// earlier run of the tournament) is answered 400 with the run's ended code, 4002 to 4005, in the error body.
/// The server's clock is the wall clock unless a test fixes it.
/// </summary>
public sealed class TournamentArea
{
    /// <summary>A run's state as it travels: 0 pending, 1 running, 2 completed.</summary>
    public const int Pending = 0, Running = 1, Completed = 2;

    /// <summary>The error code of a score for a run that has ended, unless a test chose another.</summary>
    public const int EndedCode = 4002;

    sealed class Run
    {
        public int id;
        public int scheduleId;
        public long start;
        public long end;
        public int state;
        public int endedCode = EndedCode;
        public readonly Dictionary<string, (int score, long order)> board = new(StringComparer.Ordinal);
        public readonly HashSet<string> claimedBy = new(StringComparer.Ordinal);
        public readonly List<Dictionary<string, object?>> matches = new();

        public bool ended => state == Completed;

        public Dictionary<string, object?> ToData() => new()
        {
            ["id"] = id, ["schedule_id"] = scheduleId, ["start_date"] = start, ["end_date"] = end, ["state"] = state,
        };
    }

    readonly SocialState m_State;
    readonly List<Run> m_Current = new();
    readonly List<Run> m_Earlier = new();
    long m_Order;
    int m_NextGameId;

    public TournamentArea(SocialState state) => m_State = state;

    /// <summary>The server's clock in unix seconds; null: the wall clock.</summary>
    public long? serverTime { get; set; }

    long Now => serverTime ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Lists a tournament with its current run (replacing any run it had, which is dropped).</summary>
    public void Add(int id, int scheduleId, long start, long end, int state = Running)
    {
        lock (m_State.gate)
        {
            m_Current.RemoveAll(r => r.id == id);
            m_Current.Add(new Run { id = id, scheduleId = scheduleId, start = start, end = end, state = state });
        }
    }

    /// <summary>Changes a current run's state (and, when given, its end date).</summary>
    public void SetState(int id, int state, long? end = null)
    {
        lock (m_State.gate)
        {
            var run = CurrentRun(id);
            run.state = state;
            if (end is long e) run.end = e;
        }
    }

    /// <summary>Ends the current run: it is listed as completed and scores for it are answered with the code.</summary>
    public void End(int id, int errorCode = EndedCode)
    {
        lock (m_State.gate)
        {
            var run = CurrentRun(id);
            run.state = Completed;
            run.endedCode = errorCode;
        }
    }

    /// <summary>Starts a new run of a tournament; the run before it ends and becomes a result.</summary>
    public void NextRun(int id, int scheduleId, long start, long end, int state = Running)
    {
        lock (m_State.gate)
        {
            var old = CurrentRun(id);
            old.state = Completed;
            m_Current[m_Current.IndexOf(old)] = new Run { id = id, scheduleId = scheduleId, start = start, end = end, state = state };
            m_Earlier.Add(old);
        }
    }

    /// <summary>Takes a tournament off the list; its run ends and becomes a result.</summary>
    public void Remove(int id)
    {
        lock (m_State.gate)
        {
            var old = CurrentRun(id);
            old.state = Completed;
            m_Current.Remove(old);
            m_Earlier.Add(old);
        }
    }

    /// <summary>Puts a player on a run's board with a score, as that player's own device would.</summary>
    public void SetScore(int id, int scheduleId, string socialId, int score)
    {
        lock (m_State.gate) FindRun(id, scheduleId)!.board[socialId] = (score, ++m_Order);
    }

    /// <summary>A player's score on a run (null when not on its board).</summary>
    public int? ScoreOf(int id, int scheduleId, string socialId)
    {
        lock (m_State.gate) return FindRun(id, scheduleId) is { } run && run.board.TryGetValue(socialId, out var s) ? s.score : null;
    }

    Run CurrentRun(int id) => m_Current.FirstOrDefault(r => r.id == id) ?? throw new ArgumentException("no tournament " + id + " is listed");

    Run? FindRun(int id, int scheduleId)
        => m_Current.Concat(m_Earlier).FirstOrDefault(r => r.id == id && r.scheduleId == scheduleId);

    /// <summary>Every run the caller is on, finished and not yet claimed.</summary>
    IEnumerable<Run> ResultsOf(string socialId)
        => m_Current.Concat(m_Earlier).Where(r => r.ended && r.board.ContainsKey(socialId) && !r.claimedBy.Contains(socialId));

    public void Map(SocialRoutes routes)
    {
        const string root = SocialRoutes.Api + "/tournament";

        routes.Post(root + "/all", _ =>
        {
            lock (m_State.gate)
                return SocialReply.Ok(new Dictionary<string, object?> { ["server_time"] = Now, ["tournaments"] = m_Current.Select(r => r.ToData()).ToList() });
        });

        routes.Post(root + "/mine", call =>
        {
            string me = call.caller.socialId;
            lock (m_State.gate)
            {
                var joined = m_Current.Where(r => r.board.ContainsKey(me))
                    .Select(r => new Dictionary<string, object?> { ["tournament_id"] = r.id, ["schedule_id"] = r.scheduleId }).ToList();
                return SocialReply.Ok(new Dictionary<string, object?> { ["tournaments"] = joined });
            }
        });

        routes.Post(root + "/result", call =>
        {
            lock (m_State.gate)
                return SocialReply.Ok(new Dictionary<string, object?> { ["tournaments"] = ResultsOf(call.caller.socialId).Select(r => r.ToData()).ToList() });
        });

        routes.Post(root + "/init", call =>
        {
            string me = call.caller.socialId;
            lock (m_State.gate)
            {
                object Object(Run r) => new Dictionary<string, object?> { ["TournamentData"] = r.ToData(), ["HasJoined"] = r.board.ContainsKey(me) };
                return SocialReply.Ok(new Dictionary<string, object?>
                {
                    ["tournaments"] = m_Current.Select(Object).ToList(),
                    ["player_tournaments"] = m_Current.Where(r => r.board.ContainsKey(me)).Select(Object).ToList(),
                });
            }
        });

        routes.Post(root + "/get_board", call => WithRun(call, run => SocialReply.Ok(Board(run))));

        routes.Post(root + "/join", call => WithRun(call, run =>
        {
            if (run.ended) return SocialReply.Error(400, run.endedCode, "tournament has ended");
            if (run.state != Running) return SocialReply.Error(400, 4008, "tournament has not started");
            if (!run.board.ContainsKey(call.caller.socialId)) run.board[call.caller.socialId] = (0, ++m_Order);
            return SocialReply.Ok(Board(run));
        }));

        routes.Post(root + "/score", call => WithJoinedRun(call, run =>
        {
            int score = (int)Math.Clamp(call.Number("score") ?? 0, int.MinValue, int.MaxValue);
            Add(run, call.caller.socialId, score);
            return SocialReply.Ok(new Dictionary<string, object?> { ["added_score"] = score });
        }));

        routes.Post(root + "/scores", call => WithJoinedRun(call, run =>
        {
            if (!call.body.TryGetProperty("player_scores", out var list) || list.ValueKind != JsonValueKind.Array)
                return SocialReply.Error(400, 4009, "player_scores must be a list");
            long total = 0;
            foreach (var entry in list.EnumerateArray())
                total += entry.TryGetProperty("score", out var s) && s.TryGetInt64(out long n) ? n : 0;
            int added = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
            Add(run, call.caller.socialId, added);
            return SocialReply.Ok(new Dictionary<string, object?> { ["added_score"] = added });
        }));

        routes.Post(root + "/result/claim", call => WithRun(call, run =>
        {
            string me = call.caller.socialId;
            if (!run.ended) return SocialReply.Error(400, 4010, "tournament is not finished");
            if (!run.board.ContainsKey(me)) return SocialReply.Error(400, 4006, "player did not take part");
            if (!run.claimedBy.Add(me)) return SocialReply.Error(409, 4011, "reward already claimed");
            return SocialReply.Ok(new Dictionary<string, object?>());
        }));

        routes.Post(root + "/add_match", call => WithJoinedRun(call, run =>
        {
            var updates = new List<Dictionary<string, object?>>();
            if (call.body.TryGetProperty("score_updates", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var entry in list.EnumerateArray())
                {
                    string sid = entry.TryGetProperty("social_id", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
                    int score = entry.TryGetProperty("score", out var n) && n.TryGetInt32(out int v) ? v : 0;
                    updates.Add(new Dictionary<string, object?>
                    {
                        ["score"] = score, ["social_id"] = sid, ["player_info"] = m_State.BySocialId(sid)?.ToPlayerInfo(),
                    });
                }
            }
            run.matches.Add(new Dictionary<string, object?>
            {
                ["game_id"] = ++m_NextGameId,
                ["server_id"] = call.caller.serverId,
                ["tournament_id"] = run.id,
                ["schedule_id"] = run.scheduleId,
                ["metadata"] = null,
                ["score_updates"] = updates,
                ["created_at"] = DateTimeOffset.FromUnixTimeSeconds(Now).ToString("o", CultureInfo.InvariantCulture),
            });
            return SocialReply.Ok(new Dictionary<string, object?> { ["game_id"] = m_NextGameId });
        }));

        routes.Post(root + "/list_matches", call => WithRun(call, run => SocialReply.Ok(run.matches)));
    }

    /// <summary>The run the body names (tournament_id and schedule_id), under the gate; 404 with code 4001 when there is none.</summary>
    SocialReply WithRun(SocialCall call, Func<Run, SocialReply> handle)
    {
        int id = (int)(call.Number("tournament_id") ?? -1);
        int scheduleId = (int)(call.Number("schedule_id") ?? -1);
        lock (m_State.gate)
        {
            var run = FindRun(id, scheduleId);
            return run is null ? SocialReply.Error(404, 4001, "tournament not found") : handle(run);
        }
    }

    /// <summary>A run that takes scores: not ended (its ended code otherwise), joined by the caller (4006 otherwise).</summary>
    SocialReply WithJoinedRun(SocialCall call, Func<Run, SocialReply> handle) => WithRun(call, run =>
    {
        if (run.ended) return SocialReply.Error(400, run.endedCode, "tournament has ended");
        if (run.state != Running) return SocialReply.Error(400, 4008, "tournament has not started");
        if (!run.board.ContainsKey(call.caller.socialId)) return SocialReply.Error(400, 4006, "player has not joined the tournament");
        return handle(run);
    });

    void Add(Run run, string socialId, int score)
    {
        var old = run.board[socialId];
        run.board[socialId] = ((int)Math.Clamp((long)old.score + score, int.MinValue, int.MaxValue), ++m_Order);
    }

    Dictionary<string, object?> Board(Run run) => new()
    {
        ["board_players"] = run.board
            .Select(kv => (player: m_State.BySocialId(kv.Key), kv.Value.score, kv.Value.order))
            .Where(e => e.player is not null)
            .OrderByDescending(e => e.score).ThenBy(e => e.order)
            .Select(e => LeaderboardArea.Entry(e.player!, e.score))
            .ToList(),
    };
}
