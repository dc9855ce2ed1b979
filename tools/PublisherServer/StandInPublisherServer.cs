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

/// <summary>One request the server took (its body and data cut past <see cref="StandInHost.KeptBodyChars"/>).</summary>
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
        "/v3/data_request",
    };

    readonly WebApplication m_App;
    readonly string m_Secret;
    readonly CancellationTokenSource m_Stopping = new();
    readonly ConcurrentDictionary<string, AnswerMode> m_PathModes = new(StringComparer.Ordinal);
    readonly RequestLog<ReceivedRequest> m_Received = new();
    int m_Refused;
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
    /// <summary>A JSON object sent as the open response's segment_config (null: none).</summary>
    public string? segmentConfigJson;
    public int healthRetryPeriod = 300;
    public int healthRetryCount = 4;

    // Switches for the compliance cases; the open response's compliance section is built from them unless
    // complianceJson is set.
    /// <summary>The terms of service and privacy policy must be accepted.</summary>
    public bool termsRequired;
    /// <summary>The video privacy notice must be accepted.</summary>
    public bool videoNoticeRequired;
    /// <summary>The California privacy choice is asked.</summary>
    public bool ccpaRequired;
    /// <summary>The ad-consent choice is asked.</summary>
    public bool gdprRequired;
    /// <summary>The player is blocked (a deletion request is pending).</summary>
    public bool blocked;
    /// <summary>The lowest application version that may play (internal_config.min_app_version); null: none.</summary>
    public string? minAppVersion;
    /// <summary>The settings path answers 500.</summary>
    public bool settingsFail;
    /// <summary>The settings actions served by /v3/settings (a JSON array).</summary>
    public string settingsActionsJson = """[{"title":"Request my data","action":"CALL_DATA_REQUEST","payload":""},{"title":"Privacy Policy","action":"OPEN_URL","payload":"https://wendhold.example/privacy"},{"title":"Contact support","action":"CONTACT_SUPPORT","payload":""}]""";
    /// <summary>The code the personal-data request answers with.</summary>
    public string personalDataPin = "482913";

    /// <summary>The cases <see cref="UseCase"/> knows.</summary>
    public static readonly string[] CaseNames = { "terms", "video", "ccpa", "gdpr", "blocked", "force-update", "settings-fail" };

    /// <summary>Turns on the named cases (terms, video, ccpa, gdpr, blocked, force-update, settings-fail); false for an unknown name.</summary>
    public bool UseCase(string name)
    {
        switch (name.Trim())
        {
            case "terms": termsRequired = true; return true;
            case "video": videoNoticeRequired = true; return true;
            case "ccpa": ccpaRequired = true; return true;
            case "gdpr": gdprRequired = true; return true;
            case "blocked": blocked = true; return true;
            case "force-update": minAppVersion = "999.0"; return true;
            case "settings-fail": settingsFail = true; return true;
            default: return false;
        }
    }

    /// <summary>The compliance section the switches describe.</summary>
    public string ComplianceFromSwitches()
    {
        JsonObject Notice(bool required, string title, string content)
            => new()
            {
                ["required"] = required, ["title"] = title, ["content"] = content,
                ["privacy_policy_text"] = "Privacy Policy", ["privacy_policy_url"] = "https://wendhold.example/privacy",
                ["terms_of_service_text"] = "Terms of Service", ["terms_of_service_url"] = "https://wendhold.example/terms",
            };
        var tos = Notice(termsRequired, "Before you play",
            "Wendhold keeps your progress and sends play statistics to improve the game. Please read and accept our Terms of Service and Privacy Policy.");
        tos["consent_text_action_button"] = "Accept and play";
        var vppa = Notice(videoNoticeRequired, "Video privacy",
            "Some rewards play a short video. We do not share which videos you watch with anyone.");
        vppa["consent_text_action_button"] = "I understand";
        var ccpa = Notice(ccpaRequired, "Your privacy choices",
            "California residents may ask us not to sell or share their personal information with our advertising partners.");
        ccpa["agree_text_action_button"] = "Allow sharing";
        ccpa["decline_text_action_button"] = "Do not sell or share";
        ccpa["back_to_game_text_action_button"] = "Back to game";
        var gdpr = Notice(gdprRequired, "Personalised ads",
            "May our partners use data about your device to show you ads that suit you? You can change this later in the settings.");
        gdpr["agree_text_action_button"] = "Yes, personalise";
        gdpr["decline_text_action_button"] = "No, thanks";
        gdpr["back_to_game_text_action_button"] = "";
        var locked = new JsonObject
        {
            ["is_blocked"] = blocked, ["title"] = "Account locked",
            ["content"] = "You asked us to delete your data. The game is locked until the deletion is done.",
            ["warning_text"] = "Cancelling keeps your progress and starts a new player profile.", ["button_text"] = "Cancel deletion request",
        };
        return new JsonObject { ["tos"] = tos, ["vppa"] = vppa, ["ccpa"] = ccpa, ["gdpr_ad_consent"] = gdpr, ["blocked"] = locked }.ToJsonString();
    }

    /// <summary>Makes a fresh 64-character lower-case hexadecimal credential.</summary>
    public static string NewCredential() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>Starts the server on 127.0.0.1 (port 0 picks a free one).</summary>
    public static async Task<StandInPublisherServer> StartAsync(string gameId, string secret, int port = 0)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The server needs a game secret to check signatures.", nameof(secret));
        var app = StandInHost.CreateLoopback(port, StandInHost.MaxBodyBytes);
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

    /// <summary>
    /// The latest requests the server took (<see cref="StandInHost.KeptRequests"/> at most, bodies cut past
    /// <see cref="StandInHost.KeptBodyChars"/>). Refused ones (a bad signature or game id, a body over the cap) are only counted.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> received => m_Received.ToArray();

    /// <summary>Every request the server took since it started, those no longer kept included.</summary>
    public long receivedCount => m_Received.total;

    /// <summary>Requests refused (401 for a bad signature or game id, 413 for a body over the cap), which are not kept.</summary>
    public int refused => Volatile.Read(ref m_Refused);

    public void ClearReceived() => m_Received.Clear();

    /// <summary>Requests of a path answered with that status (200 by default).</summary>
    public List<ReceivedRequest> Answered(string path, int status = 200) => m_Received.Where(r => r.path == path && r.status == status);

    /// <summary>Every kept request of a path, whatever it was answered.</summary>
    public List<ReceivedRequest> Arrived(string path) => m_Received.Where(r => r.path == path);

    /// <summary>The open response's hash: a digest of what it carries for every player (settings, internal switches, compliance, segments).</summary>
    public string currentHash
    {
        get
        {
            var sections = SharedSections();
            string text = RemoteConfigJson() + "|" + (sections.internalConfig?.ToJsonString() ?? "") + "|" + (sections.compliance?.ToJsonString() ?? "")
                + "|" + (sections.segments?.ToJsonString() ?? "");
            return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        }
    }

    (JsonObject? internalConfig, JsonNode? compliance, JsonNode? segments) SharedSections()
    {
        JsonObject? internalConfig = null;
        if (internalConfigJson is not null || minAppVersion is not null)
        {
            internalConfig = internalConfigJson is null ? new JsonObject() : JsonNode.Parse(internalConfigJson)!.AsObject();
            if (minAppVersion is not null) internalConfig["min_app_version"] = minAppVersion;
        }
        JsonNode? compliance = null;
        if (complianceJson is not null) compliance = JsonNode.Parse(complianceJson);
        else if (termsRequired || videoNoticeRequired || ccpaRequired || gdprRequired || blocked) compliance = JsonNode.Parse(ComplianceFromSwitches());
        var segments = segmentConfigJson is null ? null : JsonNode.Parse(segmentConfigJson);
        return (internalConfig, compliance, segments);
    }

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
        var (internalConfig, compliance, segments) = SharedSections();
        if (internalConfig is not null) o["internal_config"] = internalConfig;
        if (compliance is not null) o["compliance"] = compliance;
        if (segments is not null) o["segment_config"] = segments;
        return o.ToJsonString();
    }

    async Task Handle(HttpContext ctx, string path)
    {
        if (await StandInHost.ReadBodyAsync(ctx).ConfigureAwait(false) is not { } body)
        {
            Interlocked.Increment(ref m_Refused);
            await StandInHost.AnswerTooLarge(ctx).ConfigureAwait(false);
            return;
        }
        string sentGameId = ctx.Request.Headers["GameID"].ToString();
        string signature = ctx.Request.Headers.Authorization.ToString();
        bool valid = SignatureMatches(body, signature) && string.Equals(sentGameId, gameId, StringComparison.Ordinal);
        if (!valid)
        {
            // Not kept: whoever can reach the port could fill the memory with unsigned requests.
            Interlocked.Increment(ref m_Refused);
            ctx.Response.StatusCode = 401;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("{\"error\":\"bad signature\"}", ctx.RequestAborted).ConfigureAwait(false);
            return;
        }
        var record = new ReceivedRequest
        {
            path = path, body = StandInHost.Cut(body), gameId = sentGameId, data = StandInHost.Cut(InnerData(body)), signatureValid = valid,
            contentEncoding = ctx.Request.Headers.ContentEncoding.ToString(), contentType = ctx.Request.ContentType,
        };
        m_Received.Add(record);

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
                if (settingsFail) { await Answer(ctx, record, 500, "{\"error\":\"settings unavailable\"}").ConfigureAwait(false); return; }
                await Answer(ctx, record, 200, "{\"actions\":" + settingsActionsJson + "}").ConfigureAwait(false);
                return;
            case "/v3/data_request":
                await Answer(ctx, record, 200, new JsonObject { ["pin"] = personalDataPin }.ToJsonString()).ConfigureAwait(false);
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
