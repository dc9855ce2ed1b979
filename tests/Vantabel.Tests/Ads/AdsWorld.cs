using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// A fresh process with the SDK core (not started, so every event stays in its queue where the test reads it),
/// the recording stand-ins of the outside services, the simulated mediation network on its default timings
/// (no settings file) and a step runner over the world. The wrapper is made by <see cref="Start"/>.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public readonly SdkFixture fx = new();
    public readonly VantabelCore core;
    public readonly RecordingAttributionAdapter attribution = new();
    public readonly DesktopCrashReportingAdapter analytics = new();
    public readonly RecordingSocialNetworkAdapter social = new();
    public readonly SceneSteps run;
    public readonly Log.Capture log;

    public AdsWorld(bool adapters = true)
    {
        log = Log.StartCapture();
        VantabelLog.isLoggingEnabled = true;
        SimulatedMediationSdk.settings = new SimulatedAdSettings();
        core = fx.AddCore();
        core.openResponse.ad_config!.ad_callback_logs = true;
        if (adapters)
        {
            core.attributionAdapter = attribution;
            core.analyticsAdapter = analytics;
            core.socialNetworkAdapter = social;
        }
        run = new SceneSteps(new HeadlessHost());
    }

    /// <summary>
    /// A kill and a new launch on the same data folder: the world and every SDK singleton forgotten, then a fresh core
    /// with fresh recording stand-ins (reach them through <see cref="VantabelCore.Instance"/>).
    /// </summary>
    public VantabelCore Relaunch()
    {
        fx.Restart();
        var c = fx.AddCore();
        c.attributionAdapter = new RecordingAttributionAdapter();
        c.analyticsAdapter = new DesktopCrashReportingAdapter();
        c.socialNetworkAdapter = new RecordingSocialNetworkAdapter();
        return c;
    }

    public SimulatedAdSettings settings => SimulatedMediationSdk.settings!;
    public SimulatedMediationSdk sdk => SimulatedMediationSdk.Instance;
    public QvAdvertisementManager wrapper => QvAdvertisementManager.Instance;

    /// <summary>Makes the wrapper (its creation step) and runs its Init.</summary>
    public QvAdvertisementManager Start(AdInitConfig? config = null)
    {
        var w = QvAdvertisementManager.Instance;
        w.Init(config ?? new AdInitConfig());
        return w;
    }

    /// <summary>Frames at the fixed step for a number of real seconds.</summary>
    public static int FramesOf(double seconds) => (int)Math.Ceiling(seconds / Time.FixedStep);

    /// <summary>Starts the wrapper and runs until both first loads have answered.</summary>
    public QvAdvertisementManager StartLoaded()
    {
        var w = Start();
        run.Until("the first rewarded video loaded", () => sdk.IsRewardedAdReady(w.rewardedVideoAdUnit), FramesOf(6), Describe);
        return w;
    }

    public List<JsonElement> Events() => core.queuedRequests.Select(r => JsonDocument.Parse(r.data).RootElement.Clone()).ToList();

    public List<string> EventNames() => Events().Select(e => e.GetProperty("type").GetString() ?? "").ToList();

    /// <summary>The ad events' names without their "AdEvent_" prefix, in order.</summary>
    public List<string> AdEventNames() => EventNames().Where(n => n.StartsWith("AdEvent_", StringComparison.Ordinal)).Select(n => n["AdEvent_".Length..]).ToList();

    public List<JsonElement> EventsNamed(string name) => Events().Where(e => e.GetProperty("type").GetString() == name).ToList();

    /// <summary>A string, int or double parameter of an event by its key.</summary>
    public static string? Param(JsonElement e, string key)
    {
        foreach (var kind in new[] { "string", "int", "double" })
            for (int i = 1; i <= 8; i++)
                if (e.TryGetProperty("key_" + kind + i, out var k) && k.GetString() == key)
                {
                    var v = e.GetProperty("value_" + kind + i);
                    return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
                }
        return null;
    }

    public string Describe() => "events [" + string.Join(", ", EventNames()) + "]";

    public void Dispose()
    {
        log.Dispose();
        fx.Dispose();
    }
}
