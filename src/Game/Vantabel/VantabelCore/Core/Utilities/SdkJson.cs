using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Wendhold.Publisher;

/// <summary>The JSON reader and writer settings of every SDK record (public fields, names as written).</summary>
public static class SdkJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseFieldsFirst } },
    };

    /// <summary>A derived record writes the fields of its bases first (the request header leads every body).</summary>
    static void BaseFieldsFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var ordered = info.Properties
            .Select((p, i) => (p, i, depth: Depth((p.AttributeProvider as MemberInfo)?.DeclaringType)))
            .OrderBy(x => x.depth).ThenBy(x => x.i)
            .Select(x => x.p).ToList();
        info.Properties.Clear();
        foreach (var p in ordered) info.Properties.Add(p);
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
