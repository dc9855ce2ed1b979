using System.Globalization;

namespace Wendhold.Tools.SocialServer;

/// <summary>
/// Leaderboards by id: scores per player, a worldwide list and a list per country, and for a scheduled board
/// the start of its next period. A board is made on first use without a schedule; tests make scheduled ones.
/// On a scheduled board scores can only be added.
/// </summary>
public sealed class LeaderboardArea
{
    sealed class Board
    {
        public long next;
        public readonly Dictionary<string, (int score, long order)> scores = new(StringComparer.Ordinal);
    }

    readonly SocialState m_State;
    readonly Dictionary<int, Board> m_Boards = new();
    long m_Order;

    /// <summary>How many entries each list of a board holds at most.</summary>
    public int listSize { get; set; } = 50;

    public LeaderboardArea(SocialState state) => m_State = state;

    /// <summary>Makes (or reschedules) a board; next is the start of its next period in Unix seconds, 0 for none.</summary>
    public void AddBoard(int id, long next = 0)
    {
        lock (m_State.gate) BoardOf(id).next = next;
    }

    /// <summary>Puts a player's score on a board, as another device of the player would.</summary>
    public void SetScore(int id, string socialId, int score)
    {
        lock (m_State.gate) BoardOf(id).scores[socialId] = (score, ++m_Order);
    }

    /// <summary>A player's score on a board (0 when none).</summary>
    public int ScoreOf(int id, string socialId)
    {
        lock (m_State.gate) return m_Boards.TryGetValue(id, out var b) && b.scores.TryGetValue(socialId, out var s) ? s.score : 0;
    }

    Board BoardOf(int id)
    {
        if (!m_Boards.TryGetValue(id, out var board)) m_Boards[id] = board = new Board();
        return board;
    }

    public void Map(SocialRoutes routes)
    {
        const string root = SocialRoutes.Api + "/leaderboard";

        routes.Post(root + "/{id}/score", call =>
        {
            if (!int.TryParse(call.values["id"], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                return SocialReply.Error(404, 404, "leaderboard not found");
            if (call.Number("leaderboard_id") is long sent && sent != id)
                return SocialReply.Error(400, 2001, "leaderboard id of the body does not match the path");
            string? operation = call.Text("operation");
            if (operation is not ("set" or "incr")) return SocialReply.Error(400, 2002, "operation must be set or incr");
            // A fraction, a text or no score at all is refused: read as 0 it would wipe the player's score.
            if (call.Number("score") is not long score) return SocialReply.Error(400, 2004, "score must be a whole number");
            lock (m_State.gate)
            {
                var board = BoardOf(id);
                if (operation == "set" && board.next != 0) return SocialReply.Error(400, 2003, "scores of a scheduled board can only be added");
                string sid = call.caller.socialId;
                long now = board.scores.TryGetValue(sid, out var old) ? old.score : 0;
                long total = Math.Clamp(operation == "set" ? score : now + score, int.MinValue, int.MaxValue);
                // Equal scores rank by who reached them first.
                board.scores[sid] = ((int)total, total == now && board.scores.ContainsKey(sid) ? old.order : ++m_Order);
                return SocialReply.Ok(Entry(call.caller, (int)total));
            }
        });

        routes.Post(root + "/get_board_ext", call =>
        {
            int id = (int)(call.Number("leaderboard_id") ?? 0);
            lock (m_State.gate)
            {
                var board = BoardOf(id);
                var ranked = board.scores
                    .Select(kv => (player: m_State.BySocialId(kv.Key), kv.Value.score, kv.Value.order))
                    .Where(e => e.player is not null)
                    .OrderByDescending(e => e.score).ThenBy(e => e.order)
                    .ToList();
                string? country = call.caller.country;
                object List(IEnumerable<(SocialPlayer? player, int score, long order)> entries) => new Dictionary<string, object?>
                {
                    ["next"] = board.next,
                    ["records"] = entries.Take(listSize).Select(e => Entry(e.player!, e.score)).ToList(),
                };
                return SocialReply.Ok(new Dictionary<string, object?>
                {
                    ["country"] = country,
                    ["global"] = List(ranked),
                    ["local"] = List(ranked.Where(e => string.Equals(e.player!.country, country, StringComparison.Ordinal))),
                });
            }
        });

        routes.Post(root + "/get_user", call =>
        {
            int id = (int)(call.Number("leaderboard_id") ?? 0);
            lock (m_State.gate)
            {
                var board = BoardOf(id);
                int score = board.scores.TryGetValue(call.caller.socialId, out var s) ? s.score : 0;
                return SocialReply.Ok(Entry(call.caller, score));
            }
        });
    }

    /// <summary>A player's entry on a board, as every board reply writes it.</summary>
    internal static Dictionary<string, object?> Entry(SocialPlayer p, int score) => new()
    {
        ["player_name"] = p.name,
        ["country"] = p.country,
        ["social_id"] = p.socialId,
        ["profile_picture"] = p.picture,
        ["status"] = p.status,
        ["badge"] = p.badge,
        ["score"] = score,
        ["server_id"] = p.serverId,
    };
}
