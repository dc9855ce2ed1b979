using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

/// <summary>
/// Another player's chat in the same test: its own transport and protocol client on the stand-in's chat endpoint,
/// with a token signed for that player's SDK user, recording what its events say.
/// </summary>
sealed class ChatPeer : IDisposable
{
    readonly LiveSocial m_Social;
    public readonly string userId;
    public readonly string socialId;
    public readonly NativeWebSocketClient transport = new();
    public readonly ChatClient client;
    public readonly List<string> status = new();
    public readonly List<(string? title, string? message)> errors = new();
    public readonly List<MessageContentPayload> created = new();
    public readonly List<MessageContentPayload> updated = new();
    public readonly List<AckPayloadWrapper> acks = new();
    public readonly List<HistoryDeliveredPayload> histories = new();
    public readonly List<string?> denials = new();

    public ChatPeer(LiveSocial social, string userId, string socialId)
    {
        m_Social = social;
        this.userId = userId;
        this.socialId = socialId;
        client = new ChatClient(transport);
        client.ConnectionStatusChanged += (_, e) => status.Add((e.IsConnected ? "up" : "down") + (string.IsNullOrEmpty(e.Reason) ? "" : " " + e.Reason));
        client.ErrorOccurred += (_, e) => errors.Add((e.Title, e.Message));
        client.MessageCreated += (_, e) => created.Add(e.Message!);
        client.MessageUpdated += (_, e) => updated.Add(e.Message!);
        client.MessageAcknowledged += (_, e) => acks.Add(e.AckInfo!);
        client.HistoryReceived += (_, e) => histories.Add(e.History!);
        client.RequestDenied += (_, e) => denials.Add(e.DenialInfo?.Reason);
    }

    /// <summary>The chat address of a player, its token signed with this key (the test's game secret unless given).</summary>
    public static string Address(LiveSocial s, string userId, string socialId, string? secret = null, string? gameId = null)
        => s.server.chatUrl + "/chat_server/api/v1/ws/es?social_id=" + Uri.EscapeDataString(socialId)
           + "&token=" + JwtHelper.GenerateJwtToken(userId, gameId ?? s.gameId, secret ?? s.secret);

    /// <summary>Starts connecting (the transport is Connecting when this returns).</summary>
    public Task Connect() => client.ConnectAsync(Address(m_Social, userId, socialId), socialId);

    public void ConnectAndWait()
    {
        var connect = Connect();
        m_Social.Pump(() => connect.IsCompleted && client.ConnectionState == WebSocketState.Open, socialId + " connected");
    }

    /// <summary>Enters a team's channel.</summary>
    public void Enter(string teamId)
    {
        var sent = client.SendMessageAsync("team_" + teamId, "connect", new ConnectPayload());
        m_Social.Pump(() => sent.IsCompleted, socialId + " entered team_" + teamId);
    }

    public void Dispose() => client.Dispose();
}

/// <summary>What a team chat manager raised, in order, as short texts ("new TEXT hello", "error Send Error: ...").</summary>
sealed class ChatWatch
{
    public readonly List<string> seen = new();
    public readonly List<(string title, string message)> errors = new();

    public ChatWatch(TeamChatManager manager)
    {
        manager.OnNewMessage += m => seen.Add("new " + Describe(m));
        manager.OnMessageUpdate += m => seen.Add("update " + Describe(m));
        manager.OnMessageDelete += m => seen.Add("delete " + Describe(m));
        manager.OnTextMessageReceived += m => seen.Add("text " + m.Text);
        manager.OnHelpMessageReceived += m => seen.Add("help " + m.Received + "/" + m.Max + (m.IsHelpedByMe ? " helped" : ""));
        manager.OnJoinRequestMessageReceived += m => seen.Add("join request " + m.RequestingSocialId);
        manager.OnJoinAcceptMessageReceived += m => seen.Add("join accept " + m.TargetSocialId);
        manager.OnJoinRejectMessageReceived += m => seen.Add("join reject " + m.TargetSocialId);
        manager.OnPlayerKicked += () => seen.Add("kicked");
        manager.OnError += (title, message) => errors.Add((title, message));
    }

    public static string Describe(ChatMessage m) => m switch
    {
        TextMessage t => "TEXT " + t.Text,
        HelpMessage h => "HELP " + h.Received + "/" + h.Max,
        JoinRequestMessage j => "JOIN_REQUEST " + j.RequestingSocialId,
        _ => m.Type.ToString(),
    };

    /// <summary>What was raised since the last call.</summary>
    public string[] Take()
    {
        var taken = seen.ToArray();
        seen.Clear();
        return taken;
    }
}
