using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>A message of a channel as the server sends it ("message_created", "message_updated", history).</summary>
public sealed class MessageContentPayload
{
    /// <summary>Unique in the channel; messages are ordered by comparing these character by character.</summary>
    [JsonPropertyName("id")] public string? Id { get; set; }
    /// <summary>The sender's social id, or one of the reserved senders "dashboard-admin" and "system-admin".</summary>
    [JsonPropertyName("sender")] public string? SenderId { get; set; }
    [JsonPropertyName("sender_name")] public string? SenderName { get; set; }
    [JsonPropertyName("sender_profile_picture")] public string? SenderProfilePicture { get; set; }
    /// <summary>"text", "help_request", "reward", "join_request", "join_accept", "join_reject" or "kick".</summary>
    [JsonPropertyName("payload_type")] public string? PayloadType { get; set; }
    [JsonPropertyName("payload")] public MessagePayload? SpecificPayload { get; set; }
    [JsonPropertyName("created_at")] public long CreatedAt { get; set; }
    [JsonPropertyName("updated_at")] public long UpdatedAt { get; set; }
    [JsonPropertyName("version")] public long Version { get; set; }
    [JsonPropertyName("deleted_at")] public long? DeletedAt { get; set; }
}

/// <summary>The kind-specific body of a message; only the member its kind names is read.</summary>
public sealed class MessagePayload
{
    [JsonPropertyName("text_message")] public string? TextMessage { get; set; }
    [JsonPropertyName("help_request")] public HelpRequestData? HelpRequest { get; set; }
    [JsonPropertyName("reward")] public RewardData? Reward { get; set; }
    [JsonPropertyName("join_request")] public JoinRequestData? JoinRequest { get; set; }
    [JsonPropertyName("join_accept")] public JoinAcceptData? JoinAccept { get; set; }
    [JsonPropertyName("join_reject")] public JoinRejectData? JoinReject { get; set; }
    [JsonPropertyName("kick")] public KickData? Kick { get; set; }
}

public sealed class HelpRequestData
{
    /// <summary>The amount asked for.</summary>
    [JsonPropertyName("requested")] public int Requested { get; set; }
    /// <summary>The amount received so far.</summary>
    [JsonPropertyName("received")] public int Received { get; set; }
    /// <summary>The players who helped.</summary>
    [JsonPropertyName("senders")] public List<string>? Senders { get; set; }
}

public sealed class RewardData
{
    [JsonPropertyName("reward_id")] public string? RewardId { get; set; }
    [JsonPropertyName("max_receiver")] public int MaxReceiver { get; set; }
    [JsonPropertyName("receivers")] public List<string>? Receivers { get; set; }
}

/// <summary>The player who asks to join.</summary>
public sealed class JoinRequestData
{
    [JsonPropertyName("social_id")] public string? SocialId { get; set; }
    [JsonPropertyName("player_name")] public string? PlayerName { get; set; }
    [JsonPropertyName("profile_picture")] public string? ProfilePicture { get; set; }
}

/// <summary>A player and the target player whom an acceptance, a rejection or a kick concerns.</summary>
public abstract class PlayerPairData
{
    [JsonPropertyName("social_id")] public string? SocialId { get; set; }
    [JsonPropertyName("player_name")] public string? PlayerName { get; set; }
    [JsonPropertyName("profile_picture")] public string? ProfilePicture { get; set; }
    [JsonPropertyName("target_social_id")] public string? TargetSocialId { get; set; }
    [JsonPropertyName("target_player_name")] public string? TargetPlayerName { get; set; }
    [JsonPropertyName("target_profile_picture")] public string? TargetProfilePicture { get; set; }
}

public sealed class JoinAcceptData : PlayerPairData { }
public sealed class JoinRejectData : PlayerPairData { }
public sealed class KickData : PlayerPairData { }

/// <summary>The message a "message_deleted" removes.</summary>
public sealed class DeletedMessagePayload
{
    [JsonPropertyName("id")] public string? Id { get; set; }
}

/// <summary>An "acked": the server took the client envelope named by <see cref="SourceEventId"/>.</summary>
public sealed class AckPayloadWrapper
{
    /// <summary>"history_delivered" for the answer to a history request.</summary>
    [JsonPropertyName("payload_type")] public string? PayloadType { get; set; }
    [JsonPropertyName("payload")] public JsonElement? Payload { get; set; }
    [JsonPropertyName("source_event_id")] public string? SourceEventId { get; set; }
}

/// <summary>The answer to "history_requested".</summary>
public sealed class HistoryDeliveredPayload
{
    [JsonPropertyName("messages")] public List<MessageContentPayload>? Messages { get; set; } = new();
    [JsonPropertyName("has_more")] public bool HasMore { get; set; }
}

/// <summary>A "denied": the server refused the client envelope named by <see cref="SourceEventId"/>.</summary>
public sealed class DeniedPayload
{
    [JsonPropertyName("reason")] public string? Reason { get; set; }
    [JsonPropertyName("source_event_id")] public string? SourceEventId { get; set; }
}
