using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>One honour on the wall: a named distinction and the player who unlocked it.</summary>
public sealed class Honor
{
    [JsonPropertyName("id")] public int id { get; set; }
    [JsonPropertyName("name")] public string? name { get; set; }
    [JsonPropertyName("description")] public string? description { get; set; }
    [JsonPropertyName("social_id")] public string? social_id { get; set; }
    [JsonPropertyName("player_name")] public string? player_name { get; set; }
    /// <summary>When it was unlocked, as the server sends it.</summary>
    [JsonPropertyName("unlocked_at")] public long unlocked_at { get; set; }
}

/// <summary>The wall: the reply body is a JSON array of honours.</summary>
public sealed class HonorWallResponse : List<Honor> { }

/// <summary>Grants an honour to the local player.</summary>
public sealed class HonorWallGrantRequest : SocialBaseData
{
    [JsonPropertyName("id")] public int id;
}

/// <summary>The reply to a grant; nothing in it is read, so any JSON value is accepted.</summary>
[JsonConverter(typeof(HonorWallGrantResponse.AnyJson))]
public sealed class HonorWallGrantResponse
{
    internal sealed class AnyJson : JsonConverter<HonorWallGrantResponse>
    {
        public override HonorWallGrantResponse Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            reader.Skip();
            return new HonorWallGrantResponse();
        }

        public override void Write(Utf8JsonWriter writer, HonorWallGrantResponse value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
        }
    }
}
