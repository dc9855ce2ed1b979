using System.Text.Json;

namespace Wendhold.Tools.SocialServer;

/// <summary>One request as a handler sees it: the caller (known from the body's SDK fields), the body, the path's values.</summary>
public sealed class SocialCall
{
    public required SocialPlayer caller;
    public required JsonElement body;
    public required IReadOnlyDictionary<string, string> values;

    public string? Text(string name) => body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public long? Number(string name) => body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;
}

/// <summary>What a handler answers: a status and a JSON body (null: none).</summary>
public readonly record struct SocialReply(int status, string? json)
{
    public static SocialReply Ok(object? value) => new(200, JsonSerializer.Serialize(value));

    public static SocialReply Error(int status, long errorCode, string msg)
        => new(status, JsonSerializer.Serialize(new Dictionary<string, object?> { ["error_code"] = errorCode, ["msg"] = msg }));
}

/// <summary>
/// The server's POST paths. A pattern is a path whose "{name}" segments take any one segment; segments are
/// matched after unescaping, so a value holding "/", "?" or spaces reaches its handler intact.
/// </summary>
public sealed class SocialRoutes
{
    public const string Api = "/proxy/api/v1";

    sealed record Route(string pattern, string[] segments, Func<SocialCall, SocialReply> handler);

    readonly List<Route> m_Routes = new();

    public IEnumerable<string> patterns => m_Routes.Select(r => r.pattern);

    public void Post(string pattern, Func<SocialCall, SocialReply> handler)
        => m_Routes.Add(new Route(pattern, Split(pattern), handler));

    /// <summary>The route of a raw request path, with the values of its placeholders; false when none matches.</summary>
    public bool TryMatch(string rawPath, out string pattern, out Func<SocialCall, SocialReply>? handler, out Dictionary<string, string> values)
    {
        var segments = Split(rawPath).Select(Uri.UnescapeDataString).ToArray();
        foreach (var route in m_Routes)
        {
            if (route.segments.Length != segments.Length) continue;
            var found = new Dictionary<string, string>(StringComparer.Ordinal);
            bool match = true;
            for (int i = 0; i < segments.Length && match; i++)
            {
                string want = route.segments[i];
                if (want.Length > 2 && want[0] == '{' && want[^1] == '}') found[want[1..^1]] = segments[i];
                else match = string.Equals(want, segments[i], StringComparison.Ordinal);
            }
            if (!match) continue;
            pattern = route.pattern;
            handler = route.handler;
            values = found;
            return true;
        }
        pattern = "";
        handler = null;
        values = new Dictionary<string, string>();
        return false;
    }

    static string[] Split(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);
}
