using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// Frame stepping for tests that let the SDK talk over loopback. Before each frame it waits, in real time,
/// until every request the SDK has sent is answered and handed back (or is one the server holds on purpose),
/// so game time never runs ahead of the network: the SDK's game-time limits and retry waits see the same
/// frames however slow the machine is. Only the wait for the network is bounded in real time, and generously.
/// </summary>
public static class NetworkSteps
{
    /// <summary>Longest real time one round trip on loopback may take before the test fails saying so.</summary>
    public static readonly TimeSpan RoundTripLimit = TimeSpan.FromSeconds(60);

    /// <summary>Waits until no request is unanswered beyond the given number held by the server.</summary>
    public static void AwaitQuiet(Func<int>? held = null)
    {
        if (SdkHttp.pending <= (held?.Invoke() ?? 0)) return;
        long end = Environment.TickCount64 + (long)RoundTripLimit.TotalMilliseconds;
        var spin = new SpinWait();
        while (SdkHttp.pending > (held?.Invoke() ?? 0))
        {
            if (Environment.TickCount64 > end)
                Assert.Fail(SdkHttp.pending + " request(s) were still unanswered after " + RoundTripLimit.TotalSeconds + " s of real time");
            spin.SpinOnce(sleep1Threshold: 20);
        }
    }

    /// <summary>One frame at the fixed step, once the network is quiet.</summary>
    public static void Step(Func<int>? held = null)
    {
        AwaitQuiet(held);
        Runtime.Frame(Time.FixedStep);
    }

    /// <summary>
    /// Steps until the condition holds; fails naming what did not happen within maxFrames. The condition is
    /// read with the network quiet, so whatever the last frame sent has been answered when it returns.
    /// </summary>
    public static void Until(Func<bool> condition, string what, int maxFrames, Func<int>? held = null, Func<string>? state = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            AwaitQuiet(held);
            if (condition()) return;
            Runtime.Frame(Time.FixedStep);
        }
        AwaitQuiet(held);
        Assert.True(condition(), "after " + maxFrames + " frames still waiting until " + what + " (" + SdkHttp.pending + " request(s) unanswered"
            + (state is null ? "" : "; " + state()) + ")");
    }
}

/// <summary>The SDK running in an engine world against our stand-in server on a free loopback port.</summary>
public sealed class LiveSdk : IAsyncDisposable
{
    public readonly SdkFixture fx = new();
    public StandInPublisherServer server = null!;
    public VantabelCore core = null!;
    public readonly string gameId = StandInPublisherServer.NewCredential();
    public readonly string secret = StandInPublisherServer.NewCredential();
    readonly Func<int> m_Held;

    LiveSdk() => m_Held = () => server.held;

    public static async Task<LiveSdk> StartServer(Action<StandInPublisherServer>? configure = null)
    {
        var live = new LiveSdk();
        live.server = await StandInPublisherServer.StartAsync(live.gameId, live.secret);
        configure?.Invoke(live.server);
        // Posts the server holds end only when the test releases them or the server stops.
        SdkHttp.defaultTimeout = NetworkSteps.RoundTripLimit;
        return live;
    }

    /// <summary>A fresh launch of the game's SDK (on the same data folder as earlier launches of this object).</summary>
    public VantabelCore Launch(string? useSecret = null, bool waitReady = true)
    {
        VantabelThirdPartyIds.Use(server.baseUrl, gameId, useSecret ?? secret);
        core = fx.AddCore();
        core.journalWriteIntervalMs = 0;
        Runtime.Frame(Time.FixedStep);
        Vantabel.Init(false, true);
        VantabelLog.isLoggingEnabled = true;
        if (waitReady) Pump(() => core.sdkIsReady, "the SDK became ready");
        // The start-up sets the log switch from the remote settings; tests read the SDK's log lines.
        VantabelLog.isLoggingEnabled = true;
        return core;
    }

    /// <summary>The scene the loader loads in tests (build index 1): one empty object.</summary>
    public const string TestGameScene = "TestGame";

    /// <summary>The SDK's loader as the program's first scene, with a stand-in game scene after it and the start-up hooks.</summary>
    public static void RegisterLoaderScenes()
    {
        VantabelLoaderScene.Register();
        Scenes.Register(TestGameScene, () => new GameObject("TestGameRoot"));
        Scenes.SetBuildOrder(VantabelLoaderScene.SceneName, TestGameScene);
        VantabelStartupHooks.Install();
    }

    /// <summary>A fresh launch of the program: the loader scene is built; its first frame starts the SDK.</summary>
    public VantabelCore LaunchLoader(bool offline = false)
    {
        if (offline) VantabelThirdPartyIds.Use("", gameId, secret);
        else VantabelThirdPartyIds.Use(server.baseUrl, gameId, secret);
        RegisterLoaderScenes();
        Scenes.LoadNow(VantabelLoaderScene.SceneName);
        core = VantabelCore.Instance ?? throw new InvalidOperationException("the loader scene has no SDK core");
        core.journalWriteIntervalMs = 0;
        VantabelLog.isLoggingEnabled = true;
        return core;
    }

    /// <summary>The loader has loaded the game's scene.</summary>
    public static bool inGame => Scenes.activeScene == TestGameScene;

    /// <summary>Game time since the loader started.</summary>
    public static float sinceLoaderStart => Time.time - VantabelUI.startTime;

    /// <summary>A kill: the world and every SDK singleton are gone without any quit hook.</summary>
    public void Kill() => fx.Restart();

    /// <summary>Runs frames, each once the network is quiet, until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what, int maxFrames = 3000) => NetworkSteps.Until(condition, what, maxFrames, m_Held, State);

    /// <summary>What the server holds and got, and the SDK's lists: the picture a failing wait reports.</summary>
    string State()
    {
        var got = string.Join(", ", server.received.Select(r => r.path + (r.type.Length > 0 ? " " + r.type : "") + " " + r.status));
        return "server holds " + server.held + ", received [" + got + "]; posts in flight " + (core?.bridge.inFlight ?? 0)
            + ", queued " + (core?.queuedCount ?? 0) + ", failed " + (core?.failedCount ?? 0);
    }

    public void AdvanceClock(double seconds) => fx.clock.Advance(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) NetworkSteps.Step(m_Held);
        NetworkSteps.AwaitQuiet(m_Held);
    }

    /// <summary>Runs frames until no post is in flight and every outcome was read.</summary>
    public void Settle()
    {
        Pump(() => core.bridge.inFlight == 0, "no post was in flight");
        Frames(2);
    }

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        SdkHttp.defaultTimeout = TimeSpan.FromSeconds(30);
        fx.Dispose();
    }
}
