using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Wendhold.Publisher;

/// <summary>The JSON reader and writer settings of every SDK record (public fields, names as written).</summary>
public static class SdkJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // The records written while a level plays have writers made when the game is built (SdkJsonRecords); the rest
        // are looked over the first time they are read or written.
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SdkJsonRecords.Default, new DefaultJsonTypeInfoResolver()).WithAddedModifier(BaseFieldsFirst),
    };

    /// <summary>A derived record writes the fields of its bases first (the request header leads every body).</summary>
    static void BaseFieldsFirst(JsonTypeInfo info)
    {
        var properties = info.Properties;
        if (info.Kind != JsonTypeInfoKind.Object || properties.Count < 2) return;
        var depths = new int[properties.Count];
        bool oneClass = true;
        for (int i = 0; i < depths.Length; i++)
        {
            depths[i] = Depth(properties[i].DeclaringType);
            oneClass &= depths[i] == depths[0];
        }
        // A record of one class (most of them) keeps its order as it is.
        if (oneClass) return;
        // A stable sort by depth: the fields of one class keep their order among themselves.
        var ordered = new JsonPropertyInfo[depths.Length];
        for (int i = 0; i < ordered.Length; i++)
        {
            var p = properties[i];
            int d = depths[i], j = i - 1;
            for (; j >= 0 && depths[j] > d; j--)
            {
                ordered[j + 1] = ordered[j];
                depths[j + 1] = depths[j];
            }
            ordered[j + 1] = p;
            depths[j + 1] = d;
        }
        properties.Clear();
        foreach (var p in ordered) properties.Add(p);
    }

    static int Depth(Type? type)
    {
        int depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType) depth++;
        return depth;
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);
}

/// <summary>
/// The SDK records written while a level plays (the level just started, saved as it starts), with their writers made
/// when the game is built: the first start of a level writes its record at once, without the look over its fields
/// and the accessors compiled for them that a writer found while the game runs takes.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(VantabelLevel))]
internal sealed partial class SdkJsonRecords : JsonSerializerContext
{
}
