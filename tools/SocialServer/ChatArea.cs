using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;

namespace Wendhold.Tools.SocialServer;

/// <summary>An envelope a player's socket sent, as it arrived.</summary>
public sealed record ChatEnvelope(string socialId, string? id, string? type, string? channel, JsonElement payload, string text);

/// <summary>A close frame a player's socket sent: its status (null when it carried none) and description.</summary>
public sealed record ChatClose(string socialId, WebSocketCloseStatus? status, string? description);

/// <summary>
/// The team chat's WebSocket endpoint ("/chat_server/api/v1/ws/es?social_id=..&amp;token=.."). An upgrade is taken
/// only with a token signed with the game secret (HS256) for this game and not expired, whose subject is the SDK
/// user of the player named by social_id, and the header "Authorization: Bearer " + that social id. Channels are
/// "team_" + a team id; only members enter one ("connect"), read its history and post in it. Every post goes back
/// as "message_created" to every member on the channel, the sender included, after its "acked"; help given goes
/// back as "message_updated". Join requests, accepts, rejects and kicks of the teams area become records of the
/// team's channel, sent to its members and to the player they concern. Test code can refuse connections, drop or
/// close sockets, withhold acknowledgements or history, split messages into frames, deny the next envelope and
/// send any text. Each socket's outgoing messages go out one at a time in order.
/// </summary>
public sealed class ChatArea
{
    public const string Path = "/chat_server/api/v1/ws/es";
    public const string SystemSender = "system-admin";
    /// <summary>The largest message a socket may send, in bytes; a larger one is refused to its sender, not read on, kept or sent.</summary>
    public const int MaxMessageBytes = 16 * 1024;
    /// <summary>The longest text a chat message may carry, in characters.</summary>
    public const int MaxTextLength = 2000;

    sealed record Outgoing(byte[] bytes, WebSocketMessageType type, bool close, WebSocketCloseStatus status, string? description);

    sealed class Connection
    {
        public required string socialId;
        public required WebSocket socket;
        public readonly HashSet<string> channels = new(StringComparer.Ordinal);
        public readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
        /// <summary>Whole messages read and handled (their answers queued).</summary>
        public long handled;
        /// <summary>Whole messages written.</summary>
        public long sent;
        /// <summary>Messages queued and not written yet.</summary>
        public int pending;
        public bool closeSent;
        /// <summary>Closed or aborted by us and not gone yet: the socket is ending.</summary>
        public bool ending;
    }

    /// <summary>What the endpoint is doing: upgrades and writes under way, and the open sockets' counts.</summary>
    public readonly record struct Traffic(int busy, int open, long handled, long sent);

    readonly SocialState m_State;
    readonly TeamArea m_Teams;
    readonly string m_GameId;
    readonly string m_Secret;
    readonly List<Connection> m_Open = new();
    readonly Dictionary<string, List<Dictionary<string, object?>>> m_History = new(StringComparer.Ordinal);
    readonly List<ChatEnvelope> m_Received = new();
    readonly List<ChatClose> m_Closes = new();
    readonly List<string> m_Refusals = new();
    readonly Queue<string> m_Denials = new();
    long m_NextMessage, m_NextEnvelope;
    int m_Upgrading;

    /// <summary>Answer every upgrade with 503.</summary>
    public volatile bool refuseConnections;
    /// <summary>Posts are kept and sent back, but their "acked" never comes.</summary>
    public volatile bool withholdAcks;
    /// <summary>History requests get no answer.</summary>
    public volatile bool withholdHistory;
    /// <summary>Every outgoing message is written in this many frames (at least 1).</summary>
    public volatile int framesPerMessage = 1;

    public ChatArea(SocialState state, TeamArea teams, string gameId, string secret)
    {
        m_State = state;
        m_Teams = teams;
        m_GameId = gameId;
        m_Secret = secret;
        teams.changed += OnTeamChanged;
    }

    public IReadOnlyList<ChatEnvelope> received { get { lock (m_State.gate) return m_Received.ToArray(); } }
    public IReadOnlyList<ChatClose> closes { get { lock (m_State.gate) return m_Closes.ToArray(); } }
    /// <summary>Why each refused upgrade was refused, in order.</summary>
    public IReadOnlyList<string> refusals { get { lock (m_State.gate) return m_Refusals.ToArray(); } }

    /// <summary>The envelopes of one type that arrived, in order.</summary>
    public List<ChatEnvelope> Received(string type)
    {
        lock (m_State.gate) return m_Received.Where(e => e.type == type).ToList();
    }

    public int ConnectionsOf(string socialId)
    {
        lock (m_State.gate) return m_Open.Count(c => c.socialId == socialId);
    }

    /// <summary>Every socket open now.</summary>
    public int connections { get { lock (m_State.gate) return m_Open.Count; } }

    public Traffic Now()
    {
        lock (m_State.gate)
        {
            int busy = m_Upgrading;
            long handled = 0, sent = 0;
            foreach (var c in m_Open)
            {
                busy += c.pending + (c.ending ? 1 : 0);
                handled += c.handled;
                sent += c.sent;
            }
            return new Traffic(busy, m_Open.Count, handled, sent);
        }
    }

    /// <summary>The stored records of a team's channel, oldest first.</summary>
    public List<JsonElement> History(string teamId)
    {
        lock (m_State.gate)
            return m_History.TryGetValue(ChannelOf(teamId), out var list) ? list.Select(r => JsonSerializer.SerializeToElement(r)).ToList() : new List<JsonElement>();
    }

    /// <summary>The next envelope any player sends is refused with this reason instead of being handled.</summary>
    public void DenyNext(string reason)
    {
        lock (m_State.gate) m_Denials.Enqueue(reason);
    }

    /// <summary>Aborts the sockets (of one player, or all) without a close frame.</summary>
    public void Drop(string? socialId = null)
    {
        foreach (var c in Sockets(socialId))
        {
            lock (m_State.gate) c.ending = true;
            c.socket.Abort();
        }
    }

    /// <summary>Closes the sockets (of one player, or all) with a close frame of that status.</summary>
    public void Close(WebSocketCloseStatus status, string? description = null, string? socialId = null)
    {
        foreach (var c in Sockets(socialId)) Enqueue(c, new Outgoing(Array.Empty<byte>(), WebSocketMessageType.Close, true, status, description));
    }

    /// <summary>Sends this text as one message to the player's sockets.</summary>
    public void SendRaw(string socialId, string text) => SendRaw(socialId, Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public void SendRaw(string socialId, byte[] bytes, WebSocketMessageType type)
    {
        foreach (var c in Sockets(socialId)) Enqueue(c, new Outgoing(bytes, type, false, default, null));
    }

    /// <summary>Stores a text message in a team's channel as if the player had posted it, and sends it to the channel.</summary>
    public string Post(string teamId, string senderSocialId, string text)
    {
        lock (m_State.gate)
        {
            var record = NewRecord(senderSocialId, "text", new Dictionary<string, object?> { ["text_message"] = text });
            Store(ChannelOf(teamId), record);
            Broadcast(ChannelOf(teamId), "message_created", record, null);
            return (string)record["id"]!;
        }
    }

    List<Connection> Sockets(string? socialId)
    {
        lock (m_State.gate) return m_Open.Where(c => socialId is null || c.socialId == socialId).ToList();
    }

    static string ChannelOf(string teamId) => "team_" + teamId;

    static string? TeamOfChannel(string? channel)
        => channel is not null && channel.StartsWith("team_", StringComparison.Ordinal) && channel.Length > 5 ? channel[5..] : null;

    public async Task Handle(HttpContext ctx)
    {
        Interlocked.Increment(ref m_Upgrading);
        bool upgrading = true;
        void Upgraded()
        {
            if (upgrading) Interlocked.Decrement(ref m_Upgrading);
            upgrading = false;
        }
        try
        {
            if (!ctx.WebSockets.IsWebSocketRequest)
            {
                Refuse(ctx, 400, "not a WebSocket request");
                return;
            }
            if (refuseConnections)
            {
                Refuse(ctx, 503, "connections are refused");
                return;
            }
            string socialId = ctx.Request.Query["social_id"].ToString();
            string token = ctx.Request.Query["token"].ToString();
            string? refusal = CheckAuthorization(socialId, token, ctx.Request.Headers.Authorization.ToString());
            if (refusal is not null)
            {
                Refuse(ctx, 401, refusal);
                return;
            }
            var socket = await ctx.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            var connection = new Connection { socialId = socialId, socket = socket };
            lock (m_State.gate) m_Open.Add(connection);
            Upgraded();
            var writer = WriteLoop(connection);
            try { await ReadLoop(connection).ConfigureAwait(false); }
            finally
            {
                lock (m_State.gate) m_Open.Remove(connection);
                connection.outbox.Writer.TryComplete();
                await writer.ConfigureAwait(false);
                socket.Dispose();
            }
        }
        finally { Upgraded(); }
    }

    void Refuse(HttpContext ctx, int status, string why)
    {
        lock (m_State.gate) Keep(m_Refusals, why);
        ctx.Response.StatusCode = status;
    }

    /// <summary>Adds to one of the endpoint's records, which keep the latest <see cref="StandInHost.KeptRequests"/> (under the gate).</summary>
    static void Keep<T>(List<T> _List, T _Item)
    {
        _List.Add(_Item);
        if (_List.Count > Wendhold.Tools.PublisherServer.StandInHost.KeptRequests) _List.RemoveAt(0);
    }

    /// <summary>Null when the token and header admit the player, else why not.</summary>
    string? CheckAuthorization(string socialId, string token, string authorization)
    {
        if (socialId.Length == 0) return "no social_id";
        if (!string.Equals(authorization, "Bearer " + socialId, StringComparison.Ordinal)) return "the authorization header does not name the player";
        var parts = token.Split('.');
        if (parts.Length != 3) return "the token is not a signed token";
        byte[]? signature = FromBase64Url(parts[2]);
        byte[] expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(m_Secret), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1]));
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, expected)) return "bad token signature";
        try
        {
            using var header = JsonDocument.Parse(FromBase64Url(parts[0]) ?? Array.Empty<byte>());
            if (header.RootElement.GetProperty("alg").GetString() != "HS256") return "the token is not HS256";
            using var claims = JsonDocument.Parse(FromBase64Url(parts[1]) ?? Array.Empty<byte>());
            var root = claims.RootElement;
            if (root.GetProperty("iss").GetString() != m_GameId) return "the token is for another game";
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            if (root.GetProperty("exp").GetInt64() <= now) return "the token has expired";
            if (root.GetProperty("iat").GetInt64() > now + 60) return "the token is issued in the future";
            string? subject = root.GetProperty("sub").GetString();
            var player = m_State.BySocialId(socialId);
            if (player is null || player.userId != subject) return "the token is not the player's";
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return "the token's contents cannot be read";
        }
        return null;
    }

    static byte[]? FromBase64Url(string text)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try { return Convert.FromBase64String(padded); }
        catch (FormatException) { return null; }
    }

    async Task ReadLoop(Connection c)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        bool tooLarge = false;
        try
        {
            while (c.socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var result = await c.socket.ReceiveAsync(buffer, CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    lock (m_State.gate) Keep(m_Closes, new ChatClose(c.socialId, result.CloseStatus, result.CloseStatusDescription));
                    // The answering close goes out after whatever is queued before it.
                    Enqueue(c, new Outgoing(Array.Empty<byte>(), WebSocketMessageType.Close, true, result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription));
                    return;
                }
                // Past the cap the rest of the message is read and dropped; what came first still says whom to answer.
                if (message.Length + result.Count > MaxMessageBytes) tooLarge = true;
                if (!tooLarge) message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage) continue;
                if (tooLarge)
                {
                    var (id, channel) = Addressing(message.GetBuffer().AsSpan(0, (int)message.Length));
                    lock (m_State.gate)
                    {
                        Deny(c, channel ?? "", id, "the message is over " + MaxMessageBytes.ToString(CultureInfo.InvariantCulture) + " bytes; it is not sent");
                        c.handled++;
                    }
                    tooLarge = false;
                    message.SetLength(0);
                    continue;
                }
                string text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                lock (m_State.gate)
                {
                    HandleEnvelope(c, text);
                    c.handled++;
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    async Task WriteLoop(Connection c)
    {
        try
        {
            await foreach (var item in c.outbox.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (item.close)
                    {
                        if (!c.closeSent && c.socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                        {
                            lock (m_State.gate) c.closeSent = c.ending = true;
                            await c.socket.CloseOutputAsync(item.status, item.description, CancellationToken.None).ConfigureAwait(false);
                        }
                        continue;
                    }
                    int frames = Math.Clamp(framesPerMessage, 1, Math.Max(1, item.bytes.Length));
                    int size = (item.bytes.Length + frames - 1) / frames;
                    for (int i = 0; i < frames; i++)
                    {
                        int start = Math.Min(i * size, item.bytes.Length);
                        int length = Math.Min(size, item.bytes.Length - start);
                        await c.socket.SendAsync(new ArraySegment<byte>(item.bytes, start, length), item.type, i == frames - 1, CancellationToken.None).ConfigureAwait(false);
                    }
                    lock (m_State.gate) c.sent++;
                }
                finally
                {
                    lock (m_State.gate) c.pending--;
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException or ArgumentException)
        {
            // The socket is gone; what was queued for it is dropped with it.
            lock (m_State.gate) c.pending = 0;
        }
    }

    /// <summary>The "id" and "channel" of an envelope from the start of its text, as far as it reaches (the first bytes of one too large to take).</summary>
    static (string? id, string? channel) Addressing(ReadOnlySpan<byte> _Start)
    {
        string? id = null, channel = null;
        var reader = new Utf8JsonReader(_Start, isFinalBlock: false, state: default);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (null, null);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString() ?? "";
                if (!reader.Read()) break;
                if (reader.TokenType == JsonTokenType.String && name is "id" or "channel")
                {
                    if (name == "id") id = reader.GetString(); else channel = reader.GetString();
                }
                else if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip()) break;
            }
        }
        catch (JsonException) { }
        return (id, channel);
    }

    /// <summary>Queues a message for one socket (under the gate or not).</summary>
    void Enqueue(Connection c, Outgoing item)
    {
        lock (m_State.gate)
        {
            if (!m_Open.Contains(c)) return;
            c.pending++;
            if (!c.outbox.Writer.TryWrite(item)) c.pending--;
        }
    }

    void Send(Connection c, string type, string channel, object? payload)
    {
        var envelope = new Dictionary<string, object?>
        {
            ["id"] = "srv-" + (++m_NextEnvelope).ToString(CultureInfo.InvariantCulture),
            ["type"] = type,
            ["channel"] = channel,
            ["payload"] = payload,
        };
        Enqueue(c, new Outgoing(JsonSerializer.SerializeToUtf8Bytes(envelope), WebSocketMessageType.Text, false, default, null));
    }

    void Ack(Connection c, string channel, string kind, string? sourceId, object? payload)
        => Send(c, "acked", channel, new Dictionary<string, object?> { ["payload_type"] = kind, ["payload"] = payload, ["source_event_id"] = sourceId });

    void Deny(Connection c, string channel, string? sourceId, string reason)
        => Send(c, "denied", channel, new Dictionary<string, object?> { ["reason"] = reason, ["source_event_id"] = sourceId });

    // Under the gate.
    void HandleEnvelope(Connection c, string text)
    {
        JsonElement root;
        try { root = JsonDocument.Parse(text).RootElement.Clone(); }
        catch (JsonException)
        {
            Keep(m_Received, new ChatEnvelope(c.socialId, null, null, null, default, text));
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Keep(m_Received, new ChatEnvelope(c.socialId, null, null, null, default, text));
            return;
        }
        string? id = Text(root, "id"), type = Text(root, "type"), channel = Text(root, "channel");
        var payload = root.TryGetProperty("payload", out var p) ? p : default;
        Keep(m_Received, new ChatEnvelope(c.socialId, id, type, channel, payload, text));
        if (channel is null || type is null) return;
        if (m_Denials.Count > 0)
        {
            Deny(c, channel, id, m_Denials.Dequeue());
            return;
        }
        string? teamId = TeamOfChannel(channel);
        if (teamId is null || m_Teams.TeamIdOf(c.socialId) != teamId)
        {
            Deny(c, channel, id, "you are not a member of this team");
            return;
        }
        switch (type)
        {
            case "connect":
                c.channels.Add(channel);
                Ack(c, channel, "connect", id, null);
                break;
            case "history_requested":
                if (!c.channels.Contains(channel))
                {
                    Deny(c, channel, id, "connect to the channel first");
                    break;
                }
                if (!withholdHistory) Ack(c, channel, "history_delivered", id, HistoryPage(channel, payload));
                break;
            case "new_message":
                string? body = payload.ValueKind == JsonValueKind.Object ? Text(payload, "body") : null;
                if (string.IsNullOrWhiteSpace(body))
                {
                    Deny(c, channel, id, "a message needs a body");
                    break;
                }
                if (body.Length > MaxTextLength)
                {
                    Deny(c, channel, id, "a message is at most " + MaxTextLength.ToString(CultureInfo.InvariantCulture) + " characters; this one has " + body.Length.ToString(CultureInfo.InvariantCulture));
                    break;
                }
                Created(c, channel, id, NewRecord(c.socialId, "text", new Dictionary<string, object?> { ["text_message"] = body }));
                break;
            case "request_help":
                long requested = payload.ValueKind == JsonValueKind.Object && payload.TryGetProperty("requested", out var r) && r.TryGetInt64(out var n) ? n : 0;
                if (requested is < 1 or > int.MaxValue)
                {
                    Deny(c, channel, id, "the amount asked for must be at least 1");
                    break;
                }
                Created(c, channel, id, NewRecord(c.socialId, "help_request", new Dictionary<string, object?>
                {
                    ["help_request"] = new Dictionary<string, object?> { ["requested"] = requested, ["received"] = 0, ["senders"] = new List<string>() },
                }));
                break;
            case "send_help":
                HelpOut(c, channel, id, payload.ValueKind == JsonValueKind.Object ? Text(payload, "target_message_id") : null);
                break;
            default:
                Deny(c, channel, id, "unknown message type " + type);
                break;
        }
    }

    void Created(Connection c, string channel, string? sourceId, Dictionary<string, object?> record)
    {
        Store(channel, record);
        if (!withholdAcks) Ack(c, channel, (string)record["payload_type"]!, sourceId, new Dictionary<string, object?> { ["message_id"] = record["id"] });
        Broadcast(channel, "message_created", record, null);
    }

    void HelpOut(Connection c, string channel, string? sourceId, string? targetId)
    {
        var record = m_History.TryGetValue(channel, out var list) ? list.FirstOrDefault(m => (string?)m["id"] == targetId) : null;
        if (record is null || (string?)record["payload_type"] != "help_request")
        {
            Deny(c, channel, sourceId, "no help request with that id");
            return;
        }
        var help = (Dictionary<string, object?>)((Dictionary<string, object?>)record["payload"]!)["help_request"]!;
        var senders = (List<string>)help["senders"]!;
        if ((string?)record["sender"] == c.socialId)
        {
            Deny(c, channel, sourceId, "you cannot help your own request");
            return;
        }
        if (senders.Contains(c.socialId) || Convert.ToInt64(help["received"], CultureInfo.InvariantCulture) >= Convert.ToInt64(help["requested"], CultureInfo.InvariantCulture))
        {
            Deny(c, channel, sourceId, "this request needs no more help from you");
            return;
        }
        senders.Add(c.socialId);
        help["received"] = Convert.ToInt64(help["received"], CultureInfo.InvariantCulture) + 1;
        record["updated_at"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        record["version"] = (long)record["version"]! + 1;
        if (!withholdAcks) Ack(c, channel, "send_help", sourceId, new Dictionary<string, object?> { ["message_id"] = targetId });
        Broadcast(channel, "message_updated", record, null);
    }

    /// <summary>Up to "limit" records before "from_message_id" (the latest when empty), oldest first.</summary>
    Dictionary<string, object?> HistoryPage(string channel, JsonElement request)
    {
        var all = m_History.TryGetValue(channel, out var list) ? list : new List<Dictionary<string, object?>>();
        string from = request.ValueKind == JsonValueKind.Object ? Text(request, "from_message_id") ?? "" : "";
        long limit = request.ValueKind == JsonValueKind.Object && request.TryGetProperty("limit", out var l) && l.TryGetInt64(out var n) ? n : 100;
        int end = all.Count;
        if (from.Length > 0)
        {
            int index = all.FindIndex(m => (string?)m["id"] == from);
            end = index >= 0 ? index : 0;
        }
        int count = (int)Math.Clamp(limit, 0, end);
        return new Dictionary<string, object?>
        {
            ["messages"] = all.GetRange(end - count, count),
            ["has_more"] = end - count > 0,
        };
    }

    Dictionary<string, object?> NewRecord(string senderSocialId, string kind, Dictionary<string, object?> payload)
    {
        var sender = senderSocialId == SystemSender ? null : m_State.BySocialId(senderSocialId);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return new Dictionary<string, object?>
        {
            // Ids grow with every record, so comparing them character by character keeps the chat's order.
            ["id"] = "msg-" + (++m_NextMessage).ToString("D12", CultureInfo.InvariantCulture),
            ["sender"] = senderSocialId,
            ["sender_name"] = sender?.name ?? (senderSocialId == SystemSender ? SystemSender : senderSocialId),
            ["sender_profile_picture"] = sender?.picture ?? "",
            ["payload_type"] = kind,
            ["payload"] = payload,
            ["created_at"] = now,
            ["updated_at"] = now,
            ["version"] = 1L,
            ["deleted_at"] = null,
        };
    }

    void Store(string channel, Dictionary<string, object?> record)
    {
        if (!m_History.TryGetValue(channel, out var list)) m_History[channel] = list = new List<Dictionary<string, object?>>();
        list.Add(record);
    }

    /// <summary>Sends a record to every socket on the channel whose player is a member, and to the player it concerns.</summary>
    void Broadcast(string channel, string type, Dictionary<string, object?> record, string? concerns)
    {
        string teamId = TeamOfChannel(channel)!;
        foreach (var c in m_Open)
        {
            bool member = c.channels.Contains(channel) && m_Teams.TeamIdOf(c.socialId) == teamId;
            if (member || (concerns is not null && c.socialId == concerns)) Send(c, type, channel, record);
        }
    }

    void OnTeamChanged(TeamChange change)
    {
        lock (m_State.gate)
        {
            string channel = ChannelOf(change.teamId);
            var actor = m_State.BySocialId(change.actorSocialId);
            var target = m_State.BySocialId(change.targetSocialId);
            Dictionary<string, object?> body = change.kind == TeamChange.JoinRequest
                ? new Dictionary<string, object?>
                {
                    ["social_id"] = change.targetSocialId,
                    ["player_name"] = target?.name,
                    ["profile_picture"] = target?.picture,
                }
                : new Dictionary<string, object?>
                {
                    ["social_id"] = change.actorSocialId,
                    ["player_name"] = actor?.name,
                    ["profile_picture"] = actor?.picture,
                    ["target_social_id"] = change.targetSocialId,
                    ["target_player_name"] = target?.name,
                    ["target_profile_picture"] = target?.picture,
                };
            var record = NewRecord(SystemSender, change.kind, new Dictionary<string, object?> { [change.kind] = body });
            Store(channel, record);
            Broadcast(channel, "message_created", record, change.targetSocialId);
        }
    }

    static string? Text(JsonElement element, string name)
        => element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
