using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>Every envelope the client sends.</summary>
public sealed class OutgoingMessageWrapper
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("channel")] public string? Channel { get; set; }
    [JsonPropertyName("payload")] public object? Payload { get; set; }
}

/// <summary>Every envelope the server sends; the payload is read by its type.</summary>
public sealed class IncomingMessageWrapper
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("type")] public string? Type { get; set; }
    [JsonPropertyName("channel")] public string? Channel { get; set; }
    [JsonPropertyName("payload")] public JsonElement? Payload { get; set; }
}

/// <summary>An envelope that could not go out yet, kept until the connection opens.</summary>
public sealed record PendingMessage(string ChannelId, string MessageType, object Payload, string MessageId);
