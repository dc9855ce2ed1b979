using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Publisher.Tests;

/// <summary>The SDK running in an engine world against our stand-in server on a free loopback port.</summary>
public sealed class LiveSdk : IAsyncDisposable
{
    public readonly SdkFixture fx = new();
    public StandInPublisherServer server = null!;
    public VantabelCore core = null!;
    public readonly string gameId = StandInPublisherServer.NewCredential();
    public readonly string secret = StandInPublisherServer.NewCredential();

    public static async Task<LiveSdk> StartServer(Action<StandInPublisherServer>? configure = null)
    {
        var live = new LiveSdk();
        live.server = await StandInPublisherServer.StartAsync(live.gameId, live.secret);
        configure?.Invoke(live.server);
        SdkHttp.defaultTimeout = TimeSpan.FromSeconds(10);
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
        if (waitReady)
        {
            // The first request of a process can take a while in real time; the open wait counts game time.
            SpinWait.SpinUntil(() => SdkHttp.pending == 0, 5000);
            Pump(() => core.sdkIsReady, "the SDK became ready");
        }
        VantabelLog.isLoggingEnabled = true;
        return core;
    }

    /// <summary>A kill: the world and every SDK singleton are gone without any quit hook.</summary>
    public void Kill() => fx.Restart();

    /// <summary>Runs frames (with a short real pause for the server's answers) until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Runtime.Frame(Time.FixedStep);
            if (SdkHttp.pending > 0 || i % 8 == 0) Thread.Sleep(1);
        }
        Assert.True(condition(), "timed out waiting until " + what);
    }

    public void clockAdvance(double seconds) => fx.clock.Advance(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(Time.FixedStep);
            if (SdkHttp.pending > 0) Thread.Sleep(1);
        }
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
