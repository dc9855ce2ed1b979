using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>A player's place in a team; sent and received as its number.</summary>
public enum TeamMemberRole
{
    /// <summary>Asked to join and not accepted yet.</summary>
    REQUESTED = 0,
    MEMBER = 1,
    COLEADER = 2,
    LEADER = 3,
}

/// <summary>Whether anyone may walk in or a leader lets players in; sent and received as its number.</summary>
public enum TeamType
{
    OPEN = 0,
    CLOSED = 1,
}

/// <summary>One team as the server sends it.</summary>
public sealed class TeamResponse
{
    [JsonPropertyName("badge")] public int Badge;
    [JsonPropertyName("capacity")] public int Capacity;
    [JsonPropertyName("description")] public string? Description;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("required_level")] public int RequiredLevel;
    [JsonPropertyName("server_id")] public int ServerId;
    [JsonPropertyName("size")] public int Size;
    [JsonPropertyName("stars")] public int Stars;
    [JsonPropertyName("team_id")] public string? TeamId;
    [JsonPropertyName("team_members")] public List<TeamMemberResponse>? TeamMembers;
    /// <summary>A team type value: 0 open, 1 closed.</summary>
    [JsonPropertyName("team_type")] public int TeamType;
    [JsonPropertyName("weekly_helps")] public int WeeklyHelps;
    [JsonPropertyName("online_count")] public int OnlineCount;
    [JsonPropertyName("country")] public string? Country;
    [JsonPropertyName("team_stat")] public TeamStat? TeamStat;
}

/// <summary>One member of a team, or one request to join it.</summary>
public sealed class TeamMemberResponse
{
    [JsonPropertyName("helps")] public int Helps;
    [JsonPropertyName("player_info")] public PlayerInfo? PlayerInfo;
    /// <summary>A member role value: 0 requested, 1 member, 2 co-leader, 3 leader.</summary>
    [JsonPropertyName("role")] public int Role;
    [JsonPropertyName("score")] public int Score;
    [JsonPropertyName("social_id")] public string? SocialId;
    [JsonPropertyName("team_id")] public string? TeamId;
}

/// <summary>The public profile of a player as other players see it.</summary>
public sealed class PlayerInfo
{
    [JsonPropertyName("player_name")] public string? PlayerName;
    [JsonPropertyName("profile_picture")] public string? ProfilePicture;
    [JsonPropertyName("status")] public int Status;
    [JsonPropertyName("badge")] public int Badge;
    [JsonPropertyName("country")] public string? Country;
    /// <summary>The player's level; it travels as a text.</summary>
    [JsonPropertyName("level")] public string? Level;
}

/// <summary>A team's objectives, the finished and the running ones.</summary>
public sealed class TeamStat
{
    [JsonPropertyName("previous_stats")] public List<Objective>? PreviousObjectives;
    [JsonPropertyName("current_stats")] public List<Objective>? CurrentObjectives;
}

/// <summary>One objective of a team.</summary>
public sealed class Objective
{
    [JsonPropertyName("id")] public string? Id;
    [JsonPropertyName("name")] public string? Name;
    [JsonPropertyName("description")] public string? Description;
    [JsonPropertyName("value")] public long Value;
    [JsonPropertyName("goal")] public long Goal;
    [JsonPropertyName("end_date")] public long EndDate;
}

/// <summary>Teams as the suggestion and search paths send them: a bare list.</summary>
public sealed class TeamsListResponse : List<TeamResponse> { }

/// <summary>The players asking to join the caller's team: a bare list.</summary>
public sealed class JoinRequestsResponse : List<TeamMemberResponse> { }

/// <summary>The caller's own requests to join teams, one entry per team: a bare list.</summary>
public sealed class PlayerJoinRequestsResponse : List<TeamMemberResponse> { }
