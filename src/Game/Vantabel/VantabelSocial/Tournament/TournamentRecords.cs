using System.Text.Json.Serialization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>Where a run of a tournament stands; travels as its number.</summary>
public enum TournamentState
{
    Pending = 0,
    Running = 1,
    Completed = 2,
}

/// <summary>One run of a tournament: the same tournament id comes back with a new schedule id for each run.</summary>
public sealed class TournamentData
{
    [JsonPropertyName("id")] public int tournamentID;
    [JsonPropertyName("schedule_id")] public int scheduleID;
    /// <summary>Unix seconds.</summary>
    [JsonPropertyName("start_date")] public long startDateUnix;
    /// <summary>Unix seconds.</summary>
    [JsonPropertyName("end_date")] public long endDateUnix;
    [JsonPropertyName("state")] public TournamentState tournamentState;
}

/// <summary>The pair that names a run the player has joined. Replies may name the tournament "tournament_id" or "id".</summary>
public sealed class TournamentAndScheduleId
{
    [JsonPropertyName("tournament_id")] public int tournamentId;
    [JsonPropertyName("schedule_id")] public int scheduleId;

    /// <summary>The other name a reply may give the tournament id; read only, never written.</summary>
    [JsonPropertyName("id")]
    public int id { set => tournamentId = value; }
}

/// <summary>The current runs and the server's clock.</summary>
public sealed class TournamentsResponse
{
    /// <summary>Unix seconds.</summary>
    [JsonPropertyName("server_time")] public long serverTime;
    [JsonPropertyName("tournaments")] public List<TournamentData>? tournaments = new();
}

/// <summary>The runs the player has joined.</summary>
public sealed class MyTournamentsResponse
{
    [JsonPropertyName("tournaments")] public List<TournamentAndScheduleId>? myTournamentIds = new();
}

/// <summary>The finished runs the player took part in.</summary>
public sealed class MyTournamentResultsResponse
{
    [JsonPropertyName("tournaments")] public List<TournamentData>? myTournamentResults = new();
}

public sealed class TournamentBoardResponse
{
    [JsonPropertyName("board_players")] public List<BoardPlayer>? boardPlayers;
}

public sealed class TournamentJoinResponse
{
    [JsonPropertyName("board_players")] public List<BoardPlayer>? boardPlayers;
}

public sealed class TournamentAddScoreResponse
{
    [JsonPropertyName("added_score")] public int addedScore;
}

public sealed class TournamentBulkAddScoresResponse
{
    [JsonPropertyName("added_score")] public int addedScore;
}

public sealed class TournamentFinishResponse { }

/// <summary>The start-up configuration: the current tournaments and the player's, as tournament objects.</summary>
public sealed class TournamentInitResponse
{
    [JsonPropertyName("tournaments")] public Tournament[]? tournaments;
    [JsonPropertyName("player_tournaments")] public Tournament[]? playerTournaments;
}

public sealed class TournamentStatesResponse
{
    [JsonPropertyName("tournament_states")] public List<StateInfo>? tournamentStates;
}

public sealed class StateInfo
{
    [JsonPropertyName("tournament_id")] public int tournamentId;
    [JsonPropertyName("schedule_id")] public int scheduleId;
    [JsonPropertyName("start_date")] public long startDateUnix;
    [JsonPropertyName("end_date")] public long endDateUnix;
    [JsonPropertyName("state")] public TournamentState tournamentState;
}

public sealed class TournamentListMatchesResponse
{
    [JsonPropertyName("matches")] public List<TournamentMatchItem>? Matches { get; set; }
}

/// <summary>One match played in a run, with the score changes it brought.</summary>
public sealed class TournamentMatchItem
{
    [JsonPropertyName("game_id")] public int GameId { get; set; }
    [JsonPropertyName("server_id")] public int ServerId { get; set; }
    [JsonPropertyName("tournament_id")] public int TournamentId { get; set; }
    [JsonPropertyName("schedule_id")] public int ScheduleId { get; set; }
    [JsonPropertyName("metadata")] public string? Metadata { get; set; }
    [JsonPropertyName("score_updates")] public List<TournamentScoreUpdateWithInfo>? ScoreUpdates { get; set; }
    /// <summary>The server's time stamp text, as received.</summary>
    [JsonPropertyName("created_at")] public string? CreatedAt { get; set; }
}

public sealed class TournamentScoreUpdateWithInfo
{
    [JsonPropertyName("score")] public int Score { get; set; }
    [JsonPropertyName("social_id")] public string? SocialId { get; set; }
    [JsonPropertyName("player_info")] public TournamentPlayerInfo? PlayerInfo { get; set; }
}

public sealed class TournamentPlayerInfo
{
    [JsonPropertyName("player_name")] public string? PlayerName { get; set; }
    [JsonPropertyName("profile_picture")] public string? ProfilePicture { get; set; }
    [JsonPropertyName("status")] public int Status { get; set; }
    [JsonPropertyName("badge")] public int Badge { get; set; }
    [JsonPropertyName("country")] public string? Country { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
}

/// <summary>A player's line of a tournament board with team data.</summary>
public sealed class TournamentResponse
{
    [JsonPropertyName("score")] public int score;
    [JsonPropertyName("status")] public int status;
    [JsonPropertyName("social_id")] public string? socialId;
    [JsonPropertyName("player_name")] public string? playerName;
    [JsonPropertyName("profile_picture")] public string? profilePicture;
    [JsonPropertyName("team_id")] public string? teamId;
    [JsonPropertyName("team_name")] public string? teamName;
}

/// <summary>A score as a value: equal when all five parts are equal.</summary>
public readonly record struct CachedScoreEntry(int Score, int TournamentId, int ScheduleId, long Date, bool Online);

/// <summary>The body of the list queries: the SDK's base fields and the player's SDK id, no request id.</summary>
public sealed class GeneralTournamentRequest : BaseData
{
    /// <summary>The SDK user id, sent as "vantabel_id" (the base record's own field).</summary>
    [JsonIgnore]
    public string? vantabelId
    {
        get => vantabel_id;
        set => vantabel_id = value;
    }

    public GeneralTournamentRequest()
    {
        long sessionId = VantabelCore.Instance?.GetCurrentSession().start_time ?? 0;
        FillBaseData(sessionId);
        vantabelId = user_id;
    }
}

public class BaseTournamentRequest : SocialBaseData
{
    [JsonPropertyName("tournament_id")] public int tournamentId;
    [JsonPropertyName("schedule_id")] public int scheduleID;

    public BaseTournamentRequest(int tournamentId, int scheduleID)
    {
        this.tournamentId = tournamentId;
        this.scheduleID = scheduleID;
    }
}

public sealed class TournamentRequest : BaseTournamentRequest
{
    public TournamentRequest(int tournamentId, int scheduleID) : base(tournamentId, scheduleID) { }
}

public sealed class TournamentListMatchesRequest : BaseTournamentRequest
{
    public TournamentListMatchesRequest(int tournamentId, int scheduleID) : base(tournamentId, scheduleID) { }
}

public sealed class TournamentJoinRequest : BaseTournamentRequest
{
    [JsonPropertyName("segment_id")] public int SegmentId;

    public TournamentJoinRequest(int tournamentId, int scheduleID, int segmentId) : base(tournamentId, scheduleID) => SegmentId = segmentId;
}

/// <summary>One score sent as it is made: always online.</summary>
public sealed class TournamentAddScoreRequest : BaseTournamentRequest
{
    [JsonPropertyName("score")] public int score;
    [JsonPropertyName("online")] public bool Online;

    public TournamentAddScoreRequest(int tournamentId, int scheduleID, int scoreToAdd) : base(tournamentId, scheduleID)
    {
        score = scoreToAdd;
        Online = true;
    }
}

/// <summary>Queued scores sent together.</summary>
public sealed class TournamentAddScoresRequest : BaseTournamentRequest
{
    [JsonPropertyName("player_scores")] public List<PlayerScore> PlayerScores { get; set; }

    public TournamentAddScoresRequest(int tournamentId, int scheduleID, List<PlayerScore> playerScores) : base(tournamentId, scheduleID)
        => PlayerScores = playerScores;
}

public sealed class TournamentAddMatchRequest : BaseTournamentRequest
{
    /// <summary>Always an array on the wire, empty when no updates were given.</summary>
    [JsonPropertyName("score_updates")] public List<ScoreUpdate> ScoreUpdates { get; set; }

    public TournamentAddMatchRequest(int tournamentId, int scheduleID, List<ScoreUpdate>? updates) : base(tournamentId, scheduleID)
        => ScoreUpdates = updates ?? new List<ScoreUpdate>();
}

public sealed class TournamentFinishRequest : SocialBaseData
{
    [JsonPropertyName("tournament_id")] public int tournamentId;
    [JsonPropertyName("schedule_id")] public int scheduleId;

    public TournamentFinishRequest(int tournamentId, int scheduleId)
    {
        this.tournamentId = tournamentId;
        this.scheduleId = scheduleId;
    }
}

public sealed class TournamentRefreshRequest : SocialBaseData
{
    [JsonPropertyName("tournament_id")] public int tournamentId;
    [JsonPropertyName("schedule_id")] public int scheduleId;

    public TournamentRefreshRequest(int tournamentId, int scheduleId)
    {
        this.tournamentId = tournamentId;
        this.scheduleId = scheduleId;
    }
}

public sealed class TournamentStatesRequest
{
    [JsonPropertyName("tournament_schedule_ids")] public List<TournamentAndScheduleId>? tournamentScheduleIds;

    public TournamentStatesRequest(List<TournamentAndScheduleId>? tournamentScheduleIds) => this.tournamentScheduleIds = tournamentScheduleIds;
}

/// <summary>One queued score as the bulk request sends it.</summary>
public sealed class PlayerScore
{
    [JsonPropertyName("score")] public int Score { get; set; }
    /// <summary>When it was queued, in unix seconds.</summary>
    [JsonPropertyName("date")] public long Date { get; set; }
    [JsonPropertyName("online")] public bool Online { get; set; }
}

/// <summary>One player's score change in a match.</summary>
public sealed class ScoreUpdate
{
    [JsonPropertyName("social_id")] public string? SocialId { get; set; }
    [JsonPropertyName("score")] public int Score { get; set; }
}
