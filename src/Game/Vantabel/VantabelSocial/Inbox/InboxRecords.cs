using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>One item of the local player's inbox.</summary>
public sealed class InboxItem
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("owner_social_id")] public string? OwnerSocialId;
    [JsonPropertyName("sender_social_id")] public string? SenderSocialId;
    [JsonPropertyName("sender_player_info")] public PlayerInfo? SenderPlayerInfo;
    /// <summary>Free content set by the sender or the server, passed on as sent.</summary>
    [JsonPropertyName("metadata")] public string? Metadata;
    /// <summary>The creation time as the server writes it.</summary>
    [JsonPropertyName("created_at")] public string? CreatedAt;
}

public sealed class InboxResponse
{
    [JsonPropertyName("items")] public InboxItem[]? Items;
}

public sealed class GetInboxRequest : SocialBaseData { }

public sealed class MarkAsReadRequest : SocialBaseData
{
    [JsonPropertyName("id")] public int Id;
}
