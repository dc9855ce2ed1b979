using System.Text.Json.Serialization;

namespace Wendhold.Social;

// The bodies of the team paths. Apart from the detail and join requests none names a team: the server acts on
// the team of the calling player, whom it knows from the base fields. Build each just before sending it.

/// <summary>Teams fit for a player of this level.</summary>
public sealed class SuggestTeamsRequest : SocialBaseData
{
    [JsonPropertyName("level")] public long Level { get; set; }
}

public sealed class SearchTeamsRequest : SocialBaseData
{
    [JsonPropertyName("search")] public string? SearchTerm { get; set; }
}

public sealed class GetTeamRequest : SocialBaseData
{
    [JsonPropertyName("team_id")] public string? TeamId { get; set; }
}

public sealed class CreateTeamRequest : SocialBaseData
{
    [JsonPropertyName("badge")] public int Badge { get; set; }
    [JsonPropertyName("capacity")] public int Capacity { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("required_level")] public int RequiredLevel { get; set; }
    /// <summary>A team type value: 0 open, 1 closed.</summary>
    [JsonPropertyName("team_type")] public int TeamType { get; set; }
    [JsonPropertyName("description")] public string? Description { get; set; }
}

public sealed class JoinTeamRequest : SocialBaseData
{
    [JsonPropertyName("team_id")] public string? TeamId { get; set; }
}

public sealed class LeaveTeamRequest : SocialBaseData { }

public sealed class UpdateTeamRequest : SocialBaseData
{
    [JsonPropertyName("badge")] public int Badge { get; set; }
    [JsonPropertyName("capacity")] public int Capacity { get; set; }
    [JsonPropertyName("description")] public string? Description { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("required_level")] public int RequiredLevel { get; set; }
    /// <summary>A team type value: 0 open, 1 closed.</summary>
    [JsonPropertyName("team_type")] public int TeamType { get; set; }
}

public sealed class PromoteMemberRequest : SocialBaseData
{
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
}

public sealed class DemoteMemberRequest : SocialBaseData
{
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
}

public sealed class KickMemberRequest : SocialBaseData
{
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
}

public sealed class AcceptJoinRequest : SocialBaseData
{
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
}

public sealed class RejectJoinRequest : SocialBaseData
{
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
}

/// <summary>The players asking to join the caller's team.</summary>
public sealed class JoinRequestsRequest : SocialBaseData { }

/// <summary>The teams the caller asked to join.</summary>
public sealed class PlayerJoinRequestsRequest : SocialBaseData { }

/// <summary>Adds to one objective of the caller's team.</summary>
public sealed class IncrementStatRequest : SocialBaseData
{
    [JsonPropertyName("incr_val")] public int IncrementValue { get; set; }
    [JsonPropertyName("stat_meta_id")] public string? StatId { get; set; }
}
