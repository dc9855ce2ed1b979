using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// How the social package writes and reads its records. Bodies are written like every SDK body; replies
/// are read leniently where the server's wire is loose: a number or a boolean where a text is expected
/// becomes its text, a null where a number is expected becomes 0, a number sent as a text is read as the
/// number. Anything else that does not fit the record is an error the caller sees as a failed request.
/// </summary>
public static class SocialJson
{
    public static readonly JsonSerializerOptions ReadOptions = CreateReadOptions();

    static JsonSerializerOptions CreateReadOptions()
    {
        var options = new JsonSerializerOptions(SdkJson.Options);
        options.Converters.Add(new LenientText());
        options.Converters.Add(new LenientInt32());
        options.Converters.Add(new LenientInt64());
        return options;
    }

    /// <summary>The record as written on the wire, by its own type (a derived record keeps its fields).</summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(T), SdkJson.Options);

    /// <summary>The record in the text, or null for an empty text or the literal null; throws <see cref="JsonException"/> when unreadable.</summary>
    public static T? Read<T>(string? text) => string.IsNullOrWhiteSpace(text) ? default : JsonSerializer.Deserialize<T>(text, ReadOptions);

    sealed class LenientText : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String: return reader.GetString();
                case JsonTokenType.Number: return Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
                case JsonTokenType.True: return "true";
                case JsonTokenType.False: return "false";
                case JsonTokenType.Null: return null;
                default: throw new JsonException("Expected a text but found " + reader.TokenType);
            }
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    sealed class LenientInt32 : JsonConverter<int>
    {
        public override bool HandleNull => true;

        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            long value = ReadWhole(ref reader);
            if (value is < int.MinValue or > int.MaxValue) throw new JsonException("The number " + value.ToString(CultureInfo.InvariantCulture) + " does not fit a 32-bit integer");
            return (int)value;
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    sealed class LenientInt64 : JsonConverter<long>
    {
        public override bool HandleNull => true;

        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadWhole(ref reader);

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>A whole number from a number, a text holding one, or null (0). A fraction is refused.</summary>
    static long ReadWhole(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return 0;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out long whole)) return whole;
                if (reader.TryGetDouble(out double d) && Math.Floor(d) == d && d >= long.MinValue && d <= long.MaxValue) return (long)d;
                throw new JsonException("Expected a whole number");
            case JsonTokenType.String:
                string text = (reader.GetString() ?? "").Trim();
                if (text.Length == 0) return 0;
                if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed)) return parsed;
                throw new JsonException("Expected a whole number but found the text '" + text + "'");
            default:
                throw new JsonException("Expected a whole number but found " + reader.TokenType);
        }
    }
}
