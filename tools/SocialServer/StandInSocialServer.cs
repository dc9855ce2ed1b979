using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Wendhold.Tools.PublisherServer;

namespace Wendhold.Tools.SocialServer;

/// <summary>One request the server took (its body cut past <see cref="StandInHost.KeptBodyChars"/>).</summary>
public sealed class SocialRequestRecord
{
    /// <summary>The request path, unescaped.</summary>
    public required string path;
    /// <summary>The route it matched ("" for none), placeholders as written ("/proxy/api/v1/player/{socialId}/detail").</summary>
    public required string route;
    public required string body;
    public required string method;
    /// <summary>The SDK user id the body carries ("" when none).</summary>
    public required string userId;
    public bool signatureValid;
    /// <summary>The status answered; 0 while unanswered or when the connection was dropped.</summary>
    public int status;
    public IReadOnlyDictionary<string, string> values = new Dictionary<string, string>();

    public JsonElement Body()
    {
        try { return JsonDocument.Parse(body).RootElement.Clone(); }
        catch (JsonException) { return default; }
    }
}

/// <summary>
/// Our stand-in for the publisher's social game-server proxy. It listens on 127.0.0.1 only and answers the
/// social paths under "/proxy/api/v1" with state kept in memory; each feature's paths live in their own area
/// (players, leaderboards, inbox, honour wall, teams, tournaments), which later features join. A POST must carry the body signed
/// with the game secret and the game id (401 otherwise); the caller is the SDK user id of the body, so tests can
/// act as several players. The bare root answers the health check. Test code switches faults per route.
/// The secret is held here and never logged.
/// </summary>
public sealed class StandInSocialServer : IAsyncDisposable
{
    /// <summary>The route key of the bare-root health check in <see cref="SetFault"/>.</summary>
    public const string HealthRoute = "/";
    /// <summary>The route key that faults every path without a fault of its own.</summary>
    public const string AllRoutes = "*";

    readonly WebApplication m_App;
    readonly string m_Secret;
    readonly CancellationTokenSource m_Stopping = new();
    readonly SocialRoutes m_Routes = new();
    readonly ConcurrentDictionary<string, (SocialFault fault, int left)> m_Faults = new(StringComparer.Ordinal);
    readonly RequestLog<SocialRequestRecord> m_Received = new();
    int m_Held, m_Refused;

    public readonly SocialState state = new();
    public readonly LeaderboardArea leaderboards;
    public readonly InboxArea inbox;
    public readonly HonorWallArea honors;
    public readonly TeamArea teams;
    public readonly TournamentArea tournaments;
    public readonly ChatArea chat;

    StandInSocialServer(WebApplication app, string gameId, string secret)
    {
        m_App = app;
        this.gameId = gameId;
        m_Secret = secret;
        PlayerArea.Map(m_Routes, state);
        leaderboards = new LeaderboardArea(state);
        leaderboards.Map(m_Routes);
        inbox = new InboxArea(state);
        inbox.Map(m_Routes);
        honors = new HonorWallArea(state);
        honors.Map(m_Routes);
        teams = new TeamArea(state);
        teams.Map(m_Routes);
        tournaments = new TournamentArea(state);
        tournaments.Map(m_Routes);
        chat = new ChatArea(state, teams, gameId, secret);
    }

    public string gameId { get; }
    /// <summary>"http://127.0.0.1:port".</summary>
    public string baseUrl { get; private set; } = "";
    public int port { get; private set; }
    /// <summary>
    /// A request made by another player's game, on another device: the path's handler answers it as it answers one
    /// over the network (the same rules, the same announcements on the team chat), without this process's game
    /// taking part. Tests use it for what other players do while the local player's game runs.
    /// </summary>
    public SocialReply RequestFrom(string userId, string path, object body)
    {
        if (!m_Routes.TryMatch(path, out _, out var handler, out var values)) throw new ArgumentException("no such path: " + path, nameof(path));
        var json = JsonSerializer.SerializeToElement(body);
        return handler!(new SocialCall { caller = state.PlayerOf(userId), body = json, values = values });
    }

    /// <summary>"ws://127.0.0.1:port": the root of the team chat's endpoint on the same port.</summary>
    public string chatUrl => "ws://127.0.0.1:" + port;

    /// <summary>Fires when the host is asked to stop (Ctrl+C or SIGTERM when the server runs alone).</summary>
    public CancellationToken stopping => m_App.Lifetime.ApplicationStopping;

    /// <summary>Every POST route the server answers.</summary>
    public IEnumerable<string> routes => m_Routes.patterns;

    /// <summary>Starts the server on 127.0.0.1 (port 0 picks a free one).</summary>
    public static async Task<StandInSocialServer> StartAsync(string gameId, string secret, int port = 0)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The server needs a game secret to check signatures.", nameof(secret));
        var app = StandInHost.CreateLoopback(port, StandInHost.MaxBodyBytes);
        var server = new StandInSocialServer(app, gameId, secret);
        app.UseWebSockets();
        app.Run(server.Handle);
        await app.StartAsync().ConfigureAwait(false);
        server.port = StandInHost.PortOf(app);
        server.baseUrl = "http://127.0.0.1:" + server.port;
        return server;
    }

    /// <summary>
    /// Gives a route (its pattern, <see cref="HealthRoute"/> or <see cref="AllRoutes"/>) a fault for its next
    /// answers (all of them unless times says how many); null takes it away.
    /// </summary>
    public void SetFault(string route, SocialFault? fault, int times = int.MaxValue)
    {
        if (fault is null) m_Faults.TryRemove(route, out _);
        else m_Faults[route] = (fault, times);
    }

    /// <summary>Requests held without an answer (<see cref="SocialFault.Silent"/>).</summary>
    public int held => Volatile.Read(ref m_Held);

    /// <summary>
    /// The latest requests the server took (<see cref="StandInHost.KeptRequests"/> at most, bodies cut past
    /// <see cref="StandInHost.KeptBodyChars"/>). Refused ones (a bad signature or game id, a body over the cap) are only counted.
    /// </summary>
    public IReadOnlyList<SocialRequestRecord> received => m_Received.ToArray();

    /// <summary>Every request the server took since it started, those no longer kept included.</summary>
    public long receivedCount => m_Received.total;

    /// <summary>Requests refused (401 for a bad signature or game id, 413 for a body over the cap), which are not kept.</summary>
    public int refused => Volatile.Read(ref m_Refused);

    public void ClearReceived() => m_Received.Clear();

    /// <summary>Kept requests of a route (its pattern) that reached the server.</summary>
    public List<SocialRequestRecord> Arrived(string route) => m_Received.Where(r => r.route == route);

    /// <summary>Adds a player with a chosen social id, name and country (players are otherwise made on first sight).</summary>
    public SocialPlayer AddPlayer(string userId, string socialId, string? name = null, string? country = "US")
        => state.AddPlayer(userId, socialId, name ?? socialId, country);

    async Task Handle(HttpContext ctx)
    {
        if (ctx.Request.Path == ChatArea.Path)
        {
            await chat.Handle(ctx).ConfigureAwait(false);
            return;
        }
        string rawTarget = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? ctx.Request.Path.ToString();
        string rawPath = rawTarget.Split('?', 2)[0];
        if (await StandInHost.ReadBodyAsync(ctx).ConfigureAwait(false) is not { } body)
        {
            Interlocked.Increment(ref m_Refused);
            await StandInHost.AnswerTooLarge(ctx).ConfigureAwait(false);
            return;
        }

        bool isHealth = rawPath == "/" && (HttpMethods.IsGet(ctx.Request.Method) || HttpMethods.IsHead(ctx.Request.Method));
        string route = "";
        Func<SocialCall, SocialReply>? handler = null;
        Dictionary<string, string> values = new();
        bool known = isHealth || (HttpMethods.IsPost(ctx.Request.Method) && m_Routes.TryMatch(rawPath, out route, out handler, out values));
        if (isHealth) route = HealthRoute;

        string userId = UserIdOf(body);
        // A health check is open to anyone; every other request must be signed by the game.
        bool valid = isHealth || (StandInHost.SignatureMatches(m_Secret, body, ctx.Request.Headers.Authorization.ToString())
                                  && string.Equals(ctx.Request.Headers["GameID"].ToString(), gameId, StringComparison.Ordinal));
        var record = new SocialRequestRecord
        {
            path = Unescape(rawPath), route = route, body = StandInHost.Cut(body), method = ctx.Request.Method, userId = userId, signatureValid = valid, values = values,
        };
        if (!valid)
        {
            // Not kept: whoever can reach the port could fill the memory with unsigned requests.
            Interlocked.Increment(ref m_Refused);
            await Answer(ctx, record, SocialReply.Error(401, 401, "bad signature or game id")).ConfigureAwait(false);
            return;
        }
        m_Received.Add(record);
        if (!known)
        {
            await Answer(ctx, record, SocialReply.Error(404, 404, "no such path")).ConfigureAwait(false);
            return;
        }

        var fault = TakeFault(route);
        if (fault is not null)
        {
            if (fault.drop) { ctx.Abort(); return; }
            if (fault.silent) { await Hold(ctx).ConfigureAwait(false); return; }
            if (fault.gate is not null && !await HoldUntil(ctx, fault.gate).ConfigureAwait(false)) return;
            if (fault.delay > TimeSpan.Zero)
            {
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_Stopping.Token);
                try { await Task.Delay(fault.delay, linked.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { ctx.Abort(); return; }
            }
            if (fault.replacesAnswer)
            {
                await Answer(ctx, record, new SocialReply(fault.status ?? 200, fault.body)).ConfigureAwait(false);
                return;
            }
        }

        SocialReply reply;
        if (isHealth) reply = new SocialReply(200, "{\"status\":\"ok\"}");
        else if (userId.Length == 0) reply = SocialReply.Error(400, 400, "the request names no user");
        else
        {
            JsonElement json;
            try { json = JsonDocument.Parse(body).RootElement.Clone(); }
            catch (JsonException) { json = default; }
            reply = json.ValueKind == JsonValueKind.Object
                ? handler!(new SocialCall { caller = state.PlayerOf(userId), body = json, values = values })
                : SocialReply.Error(400, 400, "the body is not a JSON object");
        }
        if (fault?.status is int status) reply = reply with { status = status };
        await Answer(ctx, record, reply).ConfigureAwait(false);
    }

    SocialFault? TakeFault(string route)
    {
        foreach (var key in new[] { route, AllRoutes })
        {
            while (m_Faults.TryGetValue(key, out var entry))
            {
                (SocialFault fault, int left) next = entry.left == int.MaxValue ? entry : (entry.fault, entry.left - 1);
                bool updated = next.left <= 0 ? m_Faults.TryRemove(new KeyValuePair<string, (SocialFault, int)>(key, entry)) : m_Faults.TryUpdate(key, next, entry);
                if (updated) return entry.fault;
            }
        }
        return null;
    }

    async Task Hold(HttpContext ctx)
    {
        Interlocked.Increment(ref m_Held);
        using var release = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_Stopping.Token);
        try { await Task.Delay(Timeout.Infinite, release.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        finally { Interlocked.Decrement(ref m_Held); }
        ctx.Abort();
    }

    /// <summary>Holds the request until the gate opens; false when the caller or the server gave up first.</summary>
    async Task<bool> HoldUntil(HttpContext ctx, SocialGate gate)
    {
        int released = 0;
        void Release()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) Interlocked.Decrement(ref m_Held);
        }
        Interlocked.Increment(ref m_Held);
        gate.WhenOpened(Release);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_Stopping.Token);
        try { await gate.opened.WaitAsync(cancel.Token).ConfigureAwait(false); return true; }
        catch (OperationCanceledException) { ctx.Abort(); return false; }
        finally { Release(); }
    }

    static async Task Answer(HttpContext ctx, SocialRequestRecord record, SocialReply reply)
    {
        Volatile.Write(ref record.status, reply.status);
        ctx.Response.StatusCode = reply.status;
        // A 204 carries no body whatever the route would have said.
        if (reply.json is null || reply.status == 204) return;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(reply.json, ctx.RequestAborted).ConfigureAwait(false);
    }

    static string UserIdOf(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String)
                return u.GetString() ?? "";
        }
        catch (JsonException) { }
        return "";
    }

    static string Unescape(string rawPath) => string.Join('/', rawPath.Split('/').Select(Uri.UnescapeDataString));

    public ValueTask DisposeAsync() => StandInHost.StopAsync(m_App, m_Stopping);
}
