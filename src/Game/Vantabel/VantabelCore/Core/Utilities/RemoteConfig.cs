using System.Globalization;
using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>
/// The remote settings: text values by key, read through typed getters that fall back to the caller's
/// default. Filled from the saved settings file at start-up and again from the open response.
/// </summary>
public sealed class RemoteConfig
{
    static RemoteConfig? s_Instance;

    public readonly Dictionary<string, string?> variables = new(StringComparer.Ordinal);
    public string userTag = "";
    internal bool _firstOpen;

    public static RemoteConfig GetInstance() => s_Instance ??= new RemoteConfig();

    /// <summary>Forgets the settings (a fresh process).</summary>
    internal static void ResetInstance() => s_Instance = null;

    public bool isFirstOpen => _firstOpen;

    /// <summary>Loads a remote-settings document; later pairs overwrite earlier ones of the same key.</summary>
    public void Init(string? jsonText)
    {
        if (string.IsNullOrWhiteSpace(jsonText)) return;
        var doc = JsonSerializer.Deserialize<ConfigResponse>(jsonText, SdkJson.Options);
        if (doc is null) return;
        userTag = doc.tag ?? "";
        var keys = doc.data?.keys;
        var values = doc.data?.values;
        if (keys is null) return;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key is null) continue;
            variables[key] = values is not null && i < values.Count ? values[i] : null;
        }
    }

    bool TryRaw(string key, out string value)
    {
        if (variables.TryGetValue(key, out var v) && v is not null) { value = v; return true; }
        value = "";
        return false;
    }

    public string Get(string key, string def) => TryRaw(key, out var v) ? v : def;

    public int GetInt(string key, int def)
        => TryRaw(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : def;

    public long GetLong(string key, long def)
        => TryRaw(key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : def;

    public bool GetBool(string key, bool def)
        => TryRaw(key, out var v) && bool.TryParse(v, out var r) ? r : def;

    public float GetFloat(string key, float def)
        => TryRaw(key, out var v) && float.TryParse(v, NumberStyles.Any, CultureInfo.InvariantCulture, out var r) ? r : def;

    public double GetDouble(string key, double def)
        => TryRaw(key, out var v) && double.TryParse(v, NumberStyles.Any, CultureInfo.InvariantCulture, out var r) ? r : def;
}
