using System.Globalization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The chat of the local player's team: one channel ("team_" + the team's id), its message list and what a
/// player does there: post a text, ask team mates for help, help a team mate, load the history. A manager is
/// had only through <see cref="GetCurrentTeamChatAsync"/>; the social facade starts it after its
/// initialisation when the remote setting "vantabel_chat_enabled" is on. It follows the connection: every
/// loss makes its channel not entered, every new connection enters it again. This file holds how a manager
/// is made, enters its channel and posts; TeamChatManager.Messages.cs holds its message list.
/// Main thread only.
/// </summary>
public sealed partial class TeamChatManager : IDisposable
{
    const string ManagerTag = "TeamChatManager";

    static string? _teamId;
    static bool _isInitializing;
    static TeamChatManager? _instance;

    readonly string _socialId;
    readonly string _channelId;
    readonly string _chatContextKey;
    readonly List<ChatMessage> _messages = new();
    readonly HashSet<string> _helpedMessageIds = new(StringComparer.Ordinal);
    bool _isInitialized;
    bool _isLoadingHistory;
    bool _isInitializingChannel;
    readonly ChatClient _client;
    bool _disposed;

    public event Action<ChatMessage>? OnNewMessage;
    public event Action<ChatMessage>? OnMessageUpdate;
    public event Action<ChatMessage>? OnMessageDelete;
    /// <summary>Whether the chat can be used now.</summary>
    public event Action<bool>? OnChatAvailableStatusChanged;
    /// <summary>A title and a message.</summary>
    public event Action<string, string>? OnError;
    public event Action<TextMessage>? OnTextMessageReceived;
    public event Action<HelpMessage>? OnHelpMessageReceived;
    public event Action<RewardMessage>? OnRewardMessageReceived;
    public event Action<JoinRequestMessage>? OnJoinRequestMessageReceived;
    public event Action<JoinAcceptMessage>? OnJoinAcceptMessageReceived;
    public event Action<JoinRejectMessage>? OnJoinRejectMessageReceived;
    /// <summary>The local player was removed from the team.</summary>
    public event Action? OnPlayerKicked;

    /// <summary>The manager made last, if any.</summary>
    public static TeamChatManager? Current => _instance;

    public string ChannelId => _channelId;

    /// <summary>Whether "connect" went out for the channel on the open connection (and nothing has dropped it since).</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The message list in chat order: messages by id, then the join requests.</summary>
    public IReadOnlyList<ChatMessage> Messages => _messages;

    /// <summary>
    /// The manager of the local player's team, connecting first when the chat has never connected; none for a
    /// player without a team or when anything fails. Calls run one after the other.
    /// </summary>
    public static async Task<TeamChatManager?> GetCurrentTeamChatAsync()
    {
        while (_isInitializing) await ChatClock.NextFrame();
        _isInitializing = true;
        try
        {
            if (!VantabelChat.IsInitialized) await VantabelChat.ConnectAsync();
            string teamId = await TeamManager.GetMyTeamId();
            if (_instance is not null && teamId == _teamId && _instance._isInitialized) return _instance;
            _teamId = teamId;
            if (string.IsNullOrEmpty(teamId))
            {
                VantabelLog.Log(ManagerTag, "Player is not in a team");
                return null;
            }
            try
            {
                var manager = new TeamChatManager();
                await manager.InitializeChannelAsync();
                _instance = manager;
                return manager;
            }
            catch (Exception ex)
            {
                VantabelLog.LogError(ManagerTag, "Error creating team chat manager: " + ex.Message);
                throw;
            }
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(ManagerTag, "Error in GetCurrentTeamChatAsync: " + ex.Message);
            return null;
        }
        finally
        {
            _isInitializing = false;
        }
    }

    TeamChatManager()
    {
        _channelId = _chatContextKey = "team_" + _teamId;
        _socialId = Social.Instance.GetPlayer()?.socialId ?? "";
        VantabelLog.Log(ManagerTag, "Initializing team chat for team " + _teamId);
        _client = VantabelChat.Client ?? throw new InvalidOperationException("The chat client is not available");
        _client.ConnectionStatusChanged += OnClientConnectionStatusChanged;
        _client.ErrorOccurred += OnClientError;
        _client.RequestDenied += OnRequestDenied;
        _client.MessageCreated += OnMessageCreated;
        _client.MessageUpdated += OnMessageUpdated;
        _client.MessageDeleted += OnMessageDeleted;
        VantabelChat.OnConnectionStatusChanged += OnChatConnectionStatusChanged;
    }

    /// <summary>Stops following the channel: the seven handlers are removed.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _client.ConnectionStatusChanged -= OnClientConnectionStatusChanged;
        _client.ErrorOccurred -= OnClientError;
        _client.RequestDenied -= OnRequestDenied;
        _client.MessageCreated -= OnMessageCreated;
        _client.MessageUpdated -= OnMessageUpdated;
        _client.MessageDeleted -= OnMessageDeleted;
        VantabelChat.OnConnectionStatusChanged -= OnChatConnectionStatusChanged;
    }

    async Task InitializeChannelAsync()
    {
        if (_channelId != "team_" + _teamId)
        {
            // The player's team changed since this manager was made: what it holds belongs to the old team.
            _messages.Clear();
            _helpedMessageIds.Clear();
            _isInitialized = false;
        }
        if (_isInitializingChannel)
        {
            VantabelLog.Log(_chatContextKey, "Channel initialization for " + _channelId + " already in progress.");
            return;
        }
        if (_isInitialized && VantabelChat.ConnectionState == WebSocketState.Open)
        {
            VantabelLog.Log(_chatContextKey, "Channel " + _channelId + " already initialized and VantabelChat is open.");
            OnChatAvailableStatusChanged?.Invoke(true);
            return;
        }
        _isInitializingChannel = true;
        try
        {
            if (VantabelChat.ConnectionState == WebSocketState.Open)
            {
                try
                {
                    VantabelLog.Log(_chatContextKey, "Attempting to send 'connect' for channel: " + _channelId + ".");
                    await _client.SendMessageAsync(_channelId, "connect", new ConnectPayload());
                    _isInitialized = true;
                    OnChatAvailableStatusChanged?.Invoke(true);
                    VantabelLog.Log(_chatContextKey, "Channel 'connect' sent successfully for " + _channelId + ". Marked as initialized.");
                }
                catch (Exception ex)
                {
                    _isInitialized = false;
                    OnChatAvailableStatusChanged?.Invoke(false);
                    OnError?.Invoke("Initialization Error", "Failed to connect to chat channel " + _channelId + ". Reason: " + ex.Message);
                    VantabelLog.LogError(_chatContextKey, "Failed to send 'connect' for channel " + _channelId + ": " + ex.Message);
                }
            }
            else
            {
                _isInitialized = false;
                OnChatAvailableStatusChanged?.Invoke(false);
                OnError?.Invoke("Connection Error", "Chat service not connected for channel initialization.");
                VantabelLog.Log(_chatContextKey, string.Format(CultureInfo.InvariantCulture, "Cannot initialize channel {0}, VantabelChat is not open. State: {1}",
                    _channelId, VantabelChat.ConnectionState));
            }
        }
        finally
        {
            _isInitializingChannel = false;
        }
    }

    void OnChatConnectionStatusChanged(bool connected)
    {
        string about = "TeamChatManager (channel: " + _channelId + ")";
        if (connected && !_isInitialized)
        {
            VantabelLog.Log(_chatContextKey, "VantabelChat connected. " + about + " is not initialized. Attempting to initialize channel.");
            _ = InitializeChannelAsync();
        }
        else if (connected)
        {
            OnChatAvailableStatusChanged?.Invoke(true);
            VantabelLog.Log(_chatContextKey, "VantabelChat connected. " + about + " was already initialized.");
        }
        else if (_isInitialized)
        {
            _isInitialized = false;
            OnChatAvailableStatusChanged?.Invoke(false);
            VantabelLog.Log(_chatContextKey, "VantabelChat disconnected. " + about + " marked as not initialized.");
        }
        else
        {
            OnChatAvailableStatusChanged?.Invoke(false);
            VantabelLog.Log(_chatContextKey, "VantabelChat disconnected. " + about + " was already not initialized.");
        }
    }

    void OnClientConnectionStatusChanged(object? sender, ConnectionStatusEventArgs args)
    {
        if (!args.IsConnected) _isInitialized = false;
        OnChatAvailableStatusChanged?.Invoke(args.IsConnected && _isInitialized);
    }

    void OnClientError(object? sender, ErrorEventArgs args) => OnError?.Invoke(args.Title ?? "", args.Message ?? "");

    void OnRequestDenied(object? sender, RequestDeniedEventArgs args)
    {
        if (args.ChannelId != _channelId) return;
        OnError?.Invoke("Request Denied", args.DenialInfo?.Reason ?? "");
    }

    /// <summary>Posts a text; it enters the list when the channel announces it.</summary>
    public Task SendTextMessageAsync(string text, CancellationToken cancellationToken = default)
        => PostAsync(string.IsNullOrWhiteSpace(text) ? "Message cannot be empty" : null,
            "new_message", new NewMessagePayload { Body = text },
            "Failed to receive acknowledgment from server", "Failed to send message. Reason: ", "SendTextMessageAsync canceled: ",
            null, cancellationToken);

    /// <summary>Asks the team for that amount of help.</summary>
    public Task RequestHelpAsync(int requested, CancellationToken cancellationToken = default)
        => PostAsync(requested <= 0 ? "Help request amount must be positive" : null,
            "request_help", new RequestHelpPayload { Requested = requested },
            "Failed to receive acknowledgment for help request", "Failed to send help request. Reason: ", "RequestHelpAsync canceled: ",
            null, cancellationToken);

    /// <summary>Helps the help request of that message; once acknowledged it shows as helped by the local player.</summary>
    public Task SendHelpAsync(string targetMessageId, CancellationToken cancellationToken = default)
        => PostAsync(string.IsNullOrEmpty(targetMessageId) ? "Target message ID is required" : null,
            "send_help", new SendHelpPayload { TargetMessageId = targetMessageId },
            "Failed to receive acknowledgment for help", "Failed to send help. Reason: ", "SendHelpAsync canceled: ",
            () => Helped(targetMessageId), cancellationToken);

    void Helped(string targetMessageId)
    {
        _helpedMessageIds.Add(targetMessageId);
        if (Find(targetMessageId) is not HelpMessage help) return;
        help.Help();
        OnMessageUpdate?.Invoke(help);
        OnHelpMessageReceived?.Invoke(help);
    }

    /// <summary>
    /// The three posts: input checked, then sent with its acknowledgement awaited. Failures reach <see cref="OnError"/>;
    /// only the caller's own cancellation goes on to the caller.
    /// </summary>
    async Task PostAsync(string? inputError, string type, object payload, string missingAck, string failurePrefix, string cancelled,
        Action? onAck, CancellationToken cancellationToken)
    {
        if (inputError is not null)
        {
            OnError?.Invoke("Input Error", inputError);
            return;
        }
        if (!_isInitialized || VantabelChat.ConnectionState != WebSocketState.Open)
        {
            OnError?.Invoke("Connection Error", "Not connected to chat");
            return;
        }
        try
        {
            var ack = await _client.SendMessageAsync(_channelId, type, payload, true, cancellationToken);
            if (ack is not null) onAck?.Invoke();
            else OnError?.Invoke("Send Error", missingAck);
        }
        catch (OperationCanceledException ex)
        {
            VantabelLog.Log(ManagerTag, cancelled + ex.Message);
            throw;
        }
        catch (Exception ex)
        {
            OnError?.Invoke("Send Error", failurePrefix + ex.Message);
        }
    }

    /// <summary>Forgets the current manager and the team it was made for, as a fresh process (used by tests).</summary>
    internal static void ResetProcess()
    {
        _instance?.Dispose();
        _instance = null;
        _teamId = null;
        _isInitializing = false;
    }
}
