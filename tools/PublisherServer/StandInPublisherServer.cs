using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Wendhold.Tools.PublisherServer;

/// <summary>How the server answers (for all paths, or for one path).</summary>
public enum AnswerMode
{
    /// <summary>The usual answers: 200 with a body, 204 for an open request whose hash is current.</summary>
    Normal,
    /// <summary>204 with no body.</summary>
    NoContent,
    /// <summary>500.</summary>
    ServerError,
    /// <summary>The usual answer after <see cref="StandInPublisherServer.slowDelay"/>.</summary>
    Slow,
    /// <summary>Never answers (until the server stops or the caller gives up).</summary>
    Silent,
    /// <summary>Drops the connection without an answer, as a server that is down.</summary>
    Drop,
}

/// <summary>One request the server received.</summary>
public sealed class ReceivedRequest
{
    public required string path;
    public required string body;
    public required string gameId;
    /// <summary>The envelope's inner "data" text ("" when the body is no envelope).</summary>
    public required string data;
    /// <summary>The status answered; 0 while unanswered or when the connection was dropped.</summary>
    public int status;
    public bool signatureValid;
    public string? contentEncoding;
    public string? contentType;

    /// <summary>The inner data parsed as JSON (undefined when it is no JSON).</summary>
    public JsonElement Data()
    {
        try { return data.Length == 0 ? default : JsonDocument.Parse(data).RootElement.Clone(); }
        catch (JsonException) { return default; }
    }

    /// <summary>The "type" of an event body, or "".</summary>
    public string type
    {
        get
        {
            var d = Data();
            return d.ValueKind == JsonValueKind.Object && d.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() ?? "" : "";
        }
    }
}

/// <summary>
/// Our stand-in for the publisher's SDK server. It listens on 127.0.0.1 only, answers every path the
/// SDK posts, refuses (401) a request whose signature header does not match the body signed with the
/// configured secret or whose game id is wrong, and records what it received. Test code switches how
/// it answers. The secret is held here and never logged.
/// </summary>
public sealed class StandInPublisherServer : IAsyncDisposable
{
    public static readonly string[] Paths =
    {
        "/v3/open", "/v4/user", "/health_check", "/v3/settings", "/v3/event/retrieve", "/v3/event", "/v3/ad_event",
        "/v3/session", "/v3/monitoring", "/v3/tos/accept", "/v3/vppa/accept", "/v3/ccpa/status", "/v3/gdpr/status",
    };

    readonly WebApplication m_App;
    readonly string m_Secret;
    readonly CancellationTokenSource m_Stopping = new();
    readonly ConcurrentDictionary<string, AnswerMode> m_PathModes = new(StringComparer.Ordinal);
    readonly List<ReceivedRequest> m_Received = new();
    int m_UserCounter;
    readonly List<CancellationTokenSource> m_Held = new();

    StandInPublisherServer(WebApplication app, string gameId, string secret)
    {
        m_App = app;
        this.gameId = gameId;
        m_Secret = secret;
    }

    public string gameId { get; }
    /// <summary>"http://127.0.0.1:port".</summary>
    public string baseUrl { get; private set; } = "";
    public int port { get; private set; }

    /// <summary>How every path answers unless one has its own mode.</summary>
    public AnswerMode mode { get; set; } = AnswerMode.Normal;
    public TimeSpan slowDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The remote settings the open response carries, in order.</summary>
    public readonly List<KeyValuePair<string, string>> remoteSettings = new();
    public string userTag = "";
    /// <summary>A JSON object merged into the open response's internal_config (null: the SDK's defaults).</summary>
    public string? internalConfigJson;
    /// <summary>A JSON object used as the open response's compliance section (null: nothing required).</summary>
    public string? complianceJson;
    /// <summary>The dynamic rules served by /v3/event/retrieve (a JSON array).</summary>
    public string eventRulesJson = "[]";
    public int healthRetryPeriod = 300;
    public int healthRetryCount = 4;

    /// <summary>Makes a fresh 64-character lower-case hexadecimal credential.</summary>
    public static string NewCredential() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>Starts the server on 127.0.0.1 (port 0 picks a free one).</summary>
    public static async Task<StandInPublisherServer> StartAsync(string gameId, string secret, int port = 0)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The server needs a game secret to check signatures.", nameof(secret));
        var app = StandInHost.CreateLoopback(port, 8 * 1024 * 1024);
        var server = new StandInPublisherServer(app, gameId, secret);
        foreach (var path in Paths) app.MapPost(path, (HttpContext ctx) => server.Handle(ctx, path));
        app.MapPut("/v3/settings", (HttpContext ctx) => server.Handle(ctx, "/v3/settings"));
        await app.StartAsync().ConfigureAwait(false);
        server.port = StandInHost.PortOf(app);
        server.baseUrl = "http://127.0.0.1:" + server.port;
        return server;
    }

    /// <summary>Requests the server is holding without an answer (<see cref="AnswerMode.Silent"/>).</summary>
    public int held { get { lock (m_Held) return m_Held.Count; } }

    /// <summary>
    /// Drops the connection of every request held so far, as a server that goes away mid-answer. They stop
    /// counting as held at once, before their connections are closed.
    /// </summary>
    public void DropHeld()
    {
        CancellationTokenSource[] all;
        lock (m_Held)
        {
            all = m_Held.ToArray();
            m_Held.Clear();
        }
        foreach (var release in all)
        {
            try { release.Cancel(); }
            catch (ObjectDisposedException) { } // its client went away meanwhile
        }
    }

    /// <summary>Gives one path its own answer mode (null: back to the server's mode).</summary>
    public void SetMode(string path, AnswerMode? pathMode)
    {
        if (pathMode is AnswerMode m) m_PathModes[path] = m; else m_PathModes.TryRemove(path, out _);
    }

    public IReadOnlyList<ReceivedRequest> received { get { lock (m_Received) return m_Received.ToArray(); } }

    public void ClearReceived() { lock (m_Received) m_Received.Clear(); }

    /// <summary>Requests of a path answered with that status (200 by default).</summary>
    public List<ReceivedRequest> Answered(string path, int status = 200)
    {
        lock (m_Received) return m_Received.Where(r => r.path == path && r.status == status).ToList();
    }

    /// <summary>Every request of a path that reached the server, whatever it was answered.</summary>
    public List<ReceivedRequest> Arrived(string path)
    {
        lock (m_Received) return m_Received.Where(r => r.path == path).ToList();
    }

    /// <summary>The open response's hash: a digest of the remote settings it carries.</summary>
    public string currentHash => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(RemoteConfigJson())));

    string RemoteConfigJson()
    {
        var keys = new JsonArray();
        var values = new JsonArray();
        foreach (var kv in remoteSettings) { keys.Add(kv.Key); values.Add(kv.Value); }
        return new JsonObject { ["tag"] = userTag, ["data"] = new JsonObject { ["keys"] = keys, ["values"] = values } }.ToJsonString();
    }

    string OpenResponseJson(string userId)
    {
        var o = new JsonObject
        {
            ["user_id"] = userId,
            ["remote_config_version"] = 1,
            ["remote_config_json"] = RemoteConfigJson(),
            ["user_country"] = "US",
            ["country"] = "US",
            ["hash"] = currentHash,
            ["server_time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        if (internalConfigJson is not null) o["internal_config"] = JsonNode.Parse(internalConfigJson);
        if (complianceJson is not null) o["compliance"] = JsonNode.Parse(complianceJson);
        return o.ToJsonString();
    }

    async Task Handle(HttpContext ctx, string path)
    {
        string body;
        using (var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8)) body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
        string sentGameId = ctx.Request.Headers["GameID"].ToString();
        string signature = ctx.Request.Headers.Authorization.ToString();
        bool valid = SignatureMatches(body, signature) && string.Equals(sentGameId, gameId, StringComparison.Ordinal);
        var record = new ReceivedRequest
        {
            path = path, body = body, gameId = sentGameId, data = InnerData(body), signatureValid = valid,
            contentEncoding = ctx.Request.Headers.ContentEncoding.ToString(), contentType = ctx.Request.ContentType,
        };
        lock (m_Received) m_Received.Add(record);

        if (!valid)
        {
            await Answer(ctx, record, 401, "{\"error\":\"bad signature\"}").ConfigureAwait(false);
            return;
        }

        var answerMode = m_PathModes.TryGetValue(path, out var m) ? m : mode;
        switch (answerMode)
        {
            case AnswerMode.Drop:
                ctx.Abort();
                return;
            case AnswerMode.Silent:
            {
                var release = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_Stopping.Token);
                lock (m_Held) m_Held.Add(release);
                try { await Task.Delay(Timeout.Infinite, release.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { }
                finally
                {
                    lock (m_Held) m_Held.Remove(release);
                    release.Dispose();
                }
                ctx.Abort();
                return;
            }
            case AnswerMode.NoContent:
                await Answer(ctx, record, 204, null).ConfigureAwait(false);
                return;
            case AnswerMode.ServerError:
                await Answer(ctx, record, 500, "{\"error\":\"server error\"}").ConfigureAwait(false);
                return;
            case AnswerMode.Slow:
                using (var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, m_Stopping.Token))
                {
                    try { await Task.Delay(slowDelay, linked.Token).ConfigureAwait(false); }
                    catch (OperationCanceledException) { ctx.Abort(); return; }
                }
                break;
        }
        await NormalAnswer(ctx, record, path).ConfigureAwait(false);
    }

    async Task NormalAnswer(HttpContext ctx, ReceivedRequest record, string path)
    {
        var data = record.Data();
        switch (path)
        {
            case "/v3/open":
            {
                string hash = data.ValueKind == JsonValueKind.Object && data.TryGetProperty("hash", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() ?? "" : "";
                if (hash.Length > 0 && hash == currentHash) { await Answer(ctx, record, 204, null).ConfigureAwait(false); return; }
                await Answer(ctx, record, 200, OpenResponseJson(UserIdOf(data))).ConfigureAwait(false);
                return;
            }
            case "/v4/user":
                await Answer(ctx, record, 200, new JsonObject { ["user_id"] = UserIdOf(data) }.ToJsonString()).ConfigureAwait(false);
                return;
            case "/health_check":
                await Answer(ctx, record, 200, new JsonObject { ["retry_period"] = healthRetryPeriod, ["retry_count"] = healthRetryCount }.ToJsonString()).ConfigureAwait(false);
                return;
            case "/v3/settings":
                await Answer(ctx, record, 200, """{"actions":[{"title":"Request my data","action":"CALL_DATA_REQUEST","payload":""}]}""").ConfigureAwait(false);
                return;
            case "/v3/event/retrieve":
                await Answer(ctx, record, 200, "{\"events\":" + eventRulesJson + "}").ConfigureAwait(false);
                return;
            default:
                await Answer(ctx, record, 200, "{}").ConfigureAwait(false);
                return;
        }
    }

    string UserIdOf(JsonElement data)
    {
        if (data.ValueKind == JsonValueKind.Object && data.TryGetProperty("user_id", out var u) && u.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(u.GetString()))
            return u.GetString()!;
        return "user-" + Interlocked.Increment(ref m_UserCounter).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static async Task Answer(HttpContext ctx, ReceivedRequest record, int status, string? json)
    {
        Volatile.Write(ref record.status, status);
        ctx.Response.StatusCode = status;
        if (json is null) return;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(json, ctx.RequestAborted).ConfigureAwait(false);
    }

    bool SignatureMatches(string body, string signature) => StandInHost.SignatureMatches(m_Secret, body, signature);

    static string InnerData(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String)
                return d.GetString() ?? "";
        }
        catch (JsonException) { }
        return "";
    }

    public ValueTask DisposeAsync() => StandInHost.StopAsync(m_App, m_Stopping);
}
