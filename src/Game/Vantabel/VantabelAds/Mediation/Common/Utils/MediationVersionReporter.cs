using System.Text.Json;
using System.Text.Json.Serialization;
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The adapter versions per mediated network that the build ships ("AdwellNetworkVersions").</summary>
public sealed class NetworkVersionsData
{
    [JsonPropertyName("networks")] public Dictionary<string, NetworkVersionInfo>? Networks { get; set; } = new();
}

public sealed class NetworkVersionInfo
{
    [JsonPropertyName("android")] public string? Android { get; set; }
    [JsonPropertyName("ios")] public string? Ios { get; set; }
}

/// <summary>Writes each mediated network's Android adapter version into the crash reports, once the crash service started.</summary>
public static class MediationVersionReporter
{
    public const string Tag = "MediationVersionReporter";

    /// <summary>The crash-report key of a network: "adwell_network_" + its name in lower case + "_android_adapter".</summary>
    public static string KeyOf(string network) => MediationNames.ShortName + "_network_" + network.ToLowerInvariant() + "_android_adapter";

    public static void Report() => Report(Resources.Exists(MediationNames.NetworkVersionsResource) ? Resources.LoadText(MediationNames.NetworkVersionsResource) : null);

    /// <summary>Reports the versions of a versions document's text (null: the resource is missing).</summary>
    public static void Report(string? text)
    {
        try
        {
            if (text is null)
            {
                VantabelLog.Log(Tag, "Network versions file not found: " + MediationNames.NetworkVersionsResource);
                return;
            }
            NetworkVersionsData? data;
            try { data = JsonSerializer.Deserialize<NetworkVersionsData>(text); }
            catch (JsonException) { data = null; }
            if (data?.Networks is null)
            {
                VantabelLog.Log(Tag, "Network versions file could not be parsed");
                return;
            }
            var analytics = VantabelCore.Instance?.analyticsAdapter;
            if (analytics is null) return;
            foreach (var (network, info) in data.Networks)
            {
                if (string.IsNullOrEmpty(network) || info is null) continue;
                analytics.SetCustomKey(KeyOf(network), info.Android ?? "");
            }
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Reporting the network versions failed: " + ex.Message);
        }
    }
}
