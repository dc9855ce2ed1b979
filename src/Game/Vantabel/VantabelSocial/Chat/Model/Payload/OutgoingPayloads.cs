using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>The body of "connect": the empty object.</summary>
public sealed class ConnectPayload { }

/// <summary>The body of "history_requested".</summary>
public sealed class HistoryRequestPayload
{
    [JsonPropertyName("from_message_id")] public string? FromMessageId { get; set; }
    [JsonPropertyName("limit")] public int Limit { get; set; }
    [JsonPropertyName("request_id")] public string? RequestId { get; set; }
}

/// <summary>The body of "new_message".</summary>
public sealed class NewMessagePayload
{
    [JsonPropertyName("body")] public string? Body { get; set; }
}

/// <summary>The body of "request_help".</summary>
public sealed class RequestHelpPayload
{
    [JsonPropertyName("requested")] public int Requested { get; set; }
}

/// <summary>The body of "send_help".</summary>
public sealed class SendHelpPayload
{
    [JsonPropertyName("target_message_id")] public string? TargetMessageId { get; set; }
}
