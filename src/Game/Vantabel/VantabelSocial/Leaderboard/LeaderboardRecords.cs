using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>A board as the server sends it: the worldwide list and the list of the player's country.</summary>
public sealed class LeaderboardContainer
{
    [JsonPropertyName("country")] public string? country;
    [JsonPropertyName("global")] public LeaderboardRecords? global;
    [JsonPropertyName("local")] public LeaderboardRecords? local;
}

/// <summary>One list of a board.</summary>
public sealed class LeaderboardRecords
{
    /// <summary>For a scheduled board the start of its next period in Unix seconds; 0 for a board without schedule.</summary>
    [JsonPropertyName("next")] public long next;
    [JsonPropertyName("records")] public List<BoardPlayer>? records;

    /// <summary>The entries, or a new empty list (not kept) when there are none.</summary>
    public List<BoardPlayer> GetRecords() => records ?? new List<BoardPlayer>();
}

public class BaseLeaderboardRequest : SocialBaseData
{
    [JsonPropertyName("leaderboard_id")] public int leaderboardId;
}

/// <summary>The body of the own-entry and board queries.</summary>
public sealed class LeaderboardRequest : BaseLeaderboardRequest { }

/// <summary>A score change: "set" to the score or "incr" by it.</summary>
public sealed class LeaderboardPlayerRequest : BaseLeaderboardRequest
{
    [JsonPropertyName("score")] public int score;
    [JsonPropertyName("operation")] public string? operation;
}

public sealed class LeaderboardConfigRequest : SocialBaseData { }

public sealed class LeaderboardConfigResponse
{
    [JsonPropertyName("global_leaderboard_id")] public int globalLeaderboardId;
}

public enum LeaderboardType
{
    Global = 0,
    Local = 1,
}

public sealed class LeaderboardResponse
{
    [JsonPropertyName("score")] public int score;
    [JsonPropertyName("status")] public int status;
    [JsonPropertyName("social_id")] public string? socialId;
    [JsonPropertyName("player_name")] public string? playerName;
    [JsonPropertyName("profile_picture")] public string? profilePicture;
    [JsonPropertyName("team_id")] public string? teamId;
    [JsonPropertyName("team_name")] public string? teamName;
}
