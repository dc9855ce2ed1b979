using Wendhold.Engine;
using Wendhold.Publisher;
using Wendhold.Publisher.Tests;
using Wendhold.Tools.PublisherServer;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

/// <summary>
/// The social package in a running SDK against our stand-in servers on free loopback ports: the publisher
/// stand-in for the SDK's start-up and remote settings, a social stand-in for production and another for
/// development, all sharing the test's own credentials. The test thread is the main thread: the harness makes
/// the main-thread context current on it (as the frame loop does for game code), so awaits inside the package
/// come back here, and frames are stepped only once the loopback network is quiet. Tests are synchronous.
/// </summary>
public sealed class LiveSocial : IDisposable
{
    public readonly LiveSdk sdk;
    public readonly StandInSocialServer server;
    public readonly StandInSocialServer devServer;
    public readonly Log.Capture log;
    readonly MainThreadContext.Scope m_Main;

    public VantabelCore core => sdk.core;
    public string secret => sdk.secret;
    public string gameId => sdk.gameId;

    LiveSocial(LiveSdk sdk, StandInSocialServer server, StandInSocialServer devServer)
    {
        this.sdk = sdk;
        this.server = server;
        this.devServer = devServer;
        log = Log.StartCapture();
        SocialProcess.Reset();
        SocialHosts.Use(server.baseUrl, devServer.baseUrl, server.chatUrl, devServer.chatUrl);
        sdk.Launch();
        // The start-up's own requests (the new user among them) are done before the test acts.
        sdk.Settle();
        m_Main = MainThreadContext.Enter();
    }

    /// <summary>
    /// The requests' time limits that default to a few seconds of real time, which a busy machine can spend on one
    /// loopback round trip: tests get a minute unless they set a limit themselves.
    /// </summary>
    static readonly string[] s_ShortLimits =
    {
        "social_player_timeout", "team_health_check_timeout", "tournament_health_check_timeout", "tournament_add_score_timeout",
        "tournament_add_scores_timeout",
    };

    /// <summary>Starts the servers and launches the SDK; settings are remote settings the open response carries.</summary>
    public static LiveSocial Start(params (string key, string value)[] settings)
    {
        var sdk = LiveSdk.StartServer(s =>
        {
            foreach (var (key, value) in settings) s.remoteSettings.Add(new(key, value));
            string limit = ((int)NetworkSteps.RoundTripLimit.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var key in s_ShortLimits.Where(k => settings.All(x => x.key != k))) s.remoteSettings.Add(new(key, limit));
        }).GetAwaiter().GetResult();
        var server = StandInSocialServer.StartAsync(sdk.gameId, sdk.secret).GetAwaiter().GetResult();
        var dev = StandInSocialServer.StartAsync(sdk.gameId, sdk.secret).GetAwaiter().GetResult();
        return new LiveSocial(sdk, server, dev);
    }

    int Held() => sdk.server.held + server.held + devServer.held;

    /// <summary>Steps frames, each once the network is quiet, until the condition holds.</summary>
    public void Pump(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Settle();
            if (condition()) return;
            Runtime.Frame(Time.FixedStep);
        }
        Settle();
        Assert.True(condition(), "after " + maxFrames + " frames still waiting until " + what + " (social received ["
            + string.Join(", ", server.received.Select(r => r.path + " " + r.status)) + "], chat " + server.chat.Now() + ")");
    }

    /// <summary>
    /// Waits, in real time and without stepping, until no request is unanswered and the chat sockets of both
    /// stand-ins agree with the game's: nothing under way, every message sent handled, every message written read.
    /// </summary>
    void Settle()
    {
        NetworkSteps.AwaitQuiet(Held);
        long end = Environment.TickCount64 + (long)NetworkSteps.RoundTripLimit.TotalMilliseconds;
        var spin = new SpinWait();
        while (!ChatSettled(server) || !ChatSettled(devServer))
        {
            if (Environment.TickCount64 > end)
                Assert.Fail("the chat sockets did not settle within " + NetworkSteps.RoundTripLimit.TotalSeconds + " s of real time: game "
                    + WebSocketTraffic.Of("127.0.0.1:" + server.port) + ", server " + server.chat.Now());
            spin.SpinOnce(sleep1Threshold: 20);
        }
    }

    static bool ChatSettled(StandInSocialServer s)
    {
        var game = WebSocketTraffic.Of("127.0.0.1:" + s.port);
        var stand = s.chat.Now();
        return game.busy == 0 && stand.busy == 0 && game.open == stand.open && game.sent == stand.handled && stand.sent == game.received;
    }

    /// <summary>Steps until the task has finished and returns its result.</summary>
    public T Await<T>(Task<T> task, string what)
    {
        Pump(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Settle();
            Runtime.Frame(Time.FixedStep);
        }
        Settle();
    }

    /// <summary>Makes the SDK's requests speak for another player (the servers know players by the SDK user id).</summary>
    public void ActAs(string userId) => core.userId = userId;

    /// <summary>Initialises the social facade and waits for its outcome; returns the failure text, or null on success.</summary>
    public string? InitSocial(VantabelEnvironment environment = VantabelEnvironment.Production)
    {
        bool done = false;
        string? failure = null;
        Social.Instance.OnInitializeCallback = () => done = true;
        Social.Instance.OnInitializeFailedCallback = e => { failure = e ?? ""; done = true; };
        Social.Instance.Init(new SocialConfig(environment));
        Pump(() => done, "the social facade initialised");
        return failure;
    }

    /// <summary>
    /// Plays on as another player, as that player's own game would: the SDK speaks for the user and a fresh
    /// social facade is initialised for them. Returns the player's social id.
    /// </summary>
    public string BecomePlayer(string userId)
    {
        ActAs(userId);
        Social.ResetInstance();
        Assert.Null(InitSocial());
        return Social.Instance.GetPlayer().socialId!;
    }

    /// <summary>Log lines written with a tag ("&lt;tag&gt; text").</summary>
    public List<string> Lines(string tag)
        => log.Lines.Select(l => l.Text).Where(t => t.StartsWith("<" + tag + "> ", StringComparison.Ordinal)).Select(t => t[(tag.Length + 3)..]).ToList();

    /// <summary>A route of the social API, as the stand-in names it.</summary>
    public static string Route(string suffix) => SocialRoutes.Api + suffix;

    /// <summary>An address on loopback where nothing listens: every request there is refused.</summary>
    public static string ClosedRoot()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }

    public void Dispose()
    {
        m_Main.Dispose();
        log.Dispose();
        SocialProcess.Reset();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        devServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        sdk.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
