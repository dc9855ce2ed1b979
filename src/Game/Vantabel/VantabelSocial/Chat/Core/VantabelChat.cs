/*
 * Keeps one chat client over one transport in static fields and drives both from the main thread,
 * using flags instead of locks. ConnectAsync builds the pair on first use, signs an address and
 * waits in ConnectInternalAsync for the client's first status report. The same reports reach
 * HandleChatClientConnectionStatusChanged, which passes them to listeners and starts the
 * reconnection loop when a connection drops outside an attempt. The loop calls ConnectAsync again,
 * so _isConnecting and _isAttemptingReconnection must tell a caller's attempt from the loop's own.
 * The pair survives a lost connection and is reused; only a failed initialization or ResetProcess
 * drops it.
 */
using System.Globalization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The one chat connection of the process: it makes the transport and the protocol client over it, connects
/// with a freshly signed token within 15 s of game time, reports every change of the connection, and after a
/// lost connection tries again by itself, up to five times after waits of 2, 4, 8, 16 and 30 s of game time.
/// Main thread only.
/// </summary>
public static class VantabelChat
{
    const string Tag = "VantabelChat";

    /// <summary>
    /// Set together with the transport by InitializeWebSocket and dropped by CleanupResources. A
    /// lost connection leaves it in place, and the next attempt connects the same client again.
    /// </summary>
    static ChatClient? _chatClientInstance;
    static IWebSocketClient? _nativeClientInstance;
    static bool _isInitialized;
    /// <summary>
    /// True from the moment an attempt passes its guards until its finally block. It refuses a
    /// second attempt and keeps a failure reported during the attempt from starting a reconnection
    /// loop.
    /// </summary>
    static bool _isConnecting;
    /// <summary>
    /// One source per attempt. ResetProcess cancels it to end an attempt that is still waiting.
    /// </summary>
    static CancellationTokenSource? _connectionCts;

    /// <summary>Connected (true) or not, at every change the protocol client reports.</summary>
    public static event Action<bool>? OnConnectionStatusChanged;

    /// <summary>
    /// Set before the loop starts and cleared by a successful connection or by the loop's end.
    /// While it is true, ConnectAsync leaves the loop's source and attempt count alone.
    /// </summary>
    static bool _isAttemptingReconnection;
    /// <summary>
    /// Raised before the wait, not after it, so during the first 2 s wait it already reads 1.
    /// </summary>
    static int _reconnectionAttempts;
    public const int MaxReconnectionAttempts = 5;
    public const int ReconnectionBaseDelayMs = 2000;
    public const int ReconnectionMaxDelayMs = 30000;
    /// <summary>The limit of one connection attempt, in seconds of game time.</summary>
    public const float ConnectTimeoutSeconds = 15f;
    /// <summary>
    /// One source per loop. Besides cancelling the waits, it identifies the newest loop: a loop
    /// compares its own source with this field before it touches the shared flag.
    /// </summary>
    static CancellationTokenSource? _reconnectionCts;
    // Marks a disconnection a caller asked for; nothing in the package asks for one yet.
    static bool _explicitDisconnect;

    public static ChatClient? Client => _chatClientInstance;

    /// <summary>
    /// Reads Closed before initialization and after cleanup, so callers need no null check.
    /// </summary>
    public static WebSocketState ConnectionState => _chatClientInstance?.ConnectionState ?? WebSocketState.Closed;

    public static bool IsInitialized => _isInitialized;

    public static bool IsAttemptingReconnection => _isAttemptingReconnection;

    /// <summary>Attempts made by the running (or last) reconnection loop.</summary>
    public static int ReconnectionAttempts => _reconnectionAttempts;

    /// <summary>
    /// Failures are only logged here; ConnectAsync learns the outcome by reading _isInitialized
    /// afterwards.
    /// </summary>
    static void InitializeWebSocket()
    {
        VantabelLog.Log(Tag, "Initialize called");
        if (_isInitialized)
        {
            VantabelLog.Log(Tag, "Already initialized");
            return;
        }
        if (_isConnecting || _isAttemptingReconnection)
        {
            VantabelLog.Log(Tag, "Initialization, connection, or reconnection already in progress");
            return;
        }
        try
        {
            _explicitDisconnect = false;
            VantabelLog.Log(Tag, "Creating WebSocket client instance...");
            var transport = new NativeWebSocketClient();
            transport.OnError += OnNativeError;
            _nativeClientInstance = transport;
            VantabelLog.Log(Tag, "Creating ChatClient instance...");
            _chatClientInstance = new ChatClient(transport);
            _chatClientInstance.ConnectionStatusChanged += HandleChatClientConnectionStatusChanged;
            _chatClientInstance.ErrorOccurred += HandleChatClientError;
            // Set last, so the flag is true only when both objects exist and their handlers are
            // attached.
            _isInitialized = true;
            VantabelLog.Log(Tag, "Initialized successfully");
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Initialization failed: " + ex.Message);
            // Undoes a half-built pair, for example a transport whose client could not be created,
            // so that a later ConnectAsync can start over.
            CleanupResources();
        }
    }

    static void OnNativeError(string message) => VantabelLog.LogError(Tag, "Native WebSocket error: " + message);

    static void CleanupResources()
    {
        VantabelLog.Log(Tag, "Cleaning up resources");
        if (_chatClientInstance is not null)
        {
            // The handlers come off before Dispose, so a disconnection reported while the client
            // is being disposed cannot start a reconnection loop.
            _chatClientInstance.ConnectionStatusChanged -= HandleChatClientConnectionStatusChanged;
            _chatClientInstance.ErrorOccurred -= HandleChatClientError;
            _chatClientInstance.Dispose();
            _chatClientInstance = null;
        }
        if (_nativeClientInstance is not null) _nativeClientInstance.OnError -= OnNativeError;
        _nativeClientInstance = null;
        _isInitialized = false;
    }

    /// <summary>True when the connection is open at the end; never fails.</summary>
    public static async Task<bool> ConnectAsync()
    {
        VantabelLog.Log(Tag, "ConnectAsync called");
        if (!_isInitialized)
        {
            VantabelLog.Log(Tag, "ConnectAsync: Not initialized, initializing now");
            InitializeWebSocket();
            if (!_isInitialized)
            {
                VantabelLog.LogError(Tag, "ConnectAsync: Initialization failed");
                return false;
            }
        }
        _explicitDisconnect = false;
        // A caller's own call ends any leftover loop and starts the count afresh. Skipping this
        // for the loop is essential: otherwise each retry would cancel the loop that made it and
        // set its count back to 0.
        if (!_isAttemptingReconnection)
        {
            _reconnectionCts?.Cancel();
            _reconnectionAttempts = 0;
        }
        // False here means only that this call did not connect; the attempt already under way goes
        // on and may still succeed.
        if (_isConnecting)
        {
            VantabelLog.Log(Tag, "ConnectAsync: Connection already in progress.");
            return false;
        }
        if (ConnectionState == WebSocketState.Open)
        {
            VantabelLog.Log(Tag, "ConnectAsync: Already connected.");
            return true;
        }

        _isConnecting = true;
        _connectionCts?.Cancel();
        // The local keeps this attempt's source, so the catch below can still ask whether it was
        // cancelled after ResetProcess has cleared the field.
        var connection = _connectionCts = new CancellationTokenSource();
        try
        {
            string address, socialId;
            try
            {
                var player = Social.Instance.GetPlayer();
                if (player is null)
                {
                    VantabelLog.LogError(Tag, "ConnectAsync: Player not available.");
                    throw new InvalidOperationException("Player not available for ConnectAsync.");
                }
                if (string.IsNullOrEmpty(player.socialId))
                {
                    VantabelLog.LogError(Tag, "ConnectAsync: Player social ID is empty.");
                    throw new InvalidOperationException("Player social ID is empty for ConnectAsync.");
                }
                socialId = player.socialId;
                var core = VantabelCore.Instance ?? throw new InvalidOperationException("The SDK is not running");
                // Signed anew on each attempt, so a retry does not depend on the token of an
                // earlier one.
                string token = JwtHelper.GenerateJwtToken(core.userId, core.gameID, core.gameSecret);
                // Escaping keeps the id one query value: an id "a&b" becomes "a%26b" instead of
                // starting another parameter.
                string prefix = GetChatUrl() + "/ws/es?social_id=" + Uri.EscapeDataString(socialId);
                address = prefix + "&token=" + Uri.EscapeDataString(token);
                // Logs the prefix rather than the address, which leaves the signed token out of
                // the log.
                VantabelLog.Log(Tag, "Connecting to WebSocket: " + prefix);
            }
            catch (Exception ex)
            {
                VantabelLog.LogError(Tag, "ConnectAsync: Pre-connection error: " + ex.Message);
                return false;
            }

            using var timeout = new ScaledTimeout(ConnectTimeoutSeconds);
            // Either the game-time limit or a cancelled connection source ends the wait; the catch
            // below tells them apart.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.token, connection.Token);
            try
            {
                // The client's ConnectAsync takes no token, so the outer WaitAsync is what lets
                // this method return on time even if that call is still pending.
                await ConnectInternalAsync(address, socialId, linked.Token).WaitAsync(linked.Token);
                // Checked again because the connection may have closed between the report and this
                // continuation.
                if (ConnectionState == WebSocketState.Open)
                {
                    VantabelLog.Log(Tag, "ConnectAsync: Connection successful.");
                    return true;
                }
                VantabelLog.LogError(Tag, string.Format(CultureInfo.InvariantCulture, "ConnectAsync: ConnectInternalAsync completed but state is {0}.", ConnectionState));
                return false;
            }
            catch (OperationCanceledException ex)
            {
                // The time limit is tested first, so an attempt that both timed out and was
                // cancelled is logged as timed out.
                if (timeout.fired) VantabelLog.LogError(Tag, "ConnectAsync: Connection attempt timed out.");
                else if (connection.IsCancellationRequested) VantabelLog.Log(Tag, "ConnectAsync: Connection attempt cancelled by system/caller.");
                else VantabelLog.LogError(Tag, "ConnectAsync: Connection attempt cancelled: " + ex.Message);
                return false;
            }
            catch (Exception ex)
            {
                VantabelLog.LogError(Tag, "ConnectAsync: Error during connection attempt: " + ex.Message + " - " + ex.StackTrace);
                return false;
            }
        }
        catch (Exception ex)
        {
            // The time limit could not be counted (no SDK running).
            VantabelLog.LogError(Tag, "ConnectAsync: Error during connection attempt: " + ex.Message);
            return false;
        }
        finally
        {
            // Runs on each exit after the flag was set, early returns included; without it one
            // failed attempt would block all later ones.
            _isConnecting = false;
        }
    }

    /// <summary>Opens the client and waits for its first status report; the attempt's own limit stops the wait.</summary>
    static async Task ConnectInternalAsync(string url, string authToken, CancellationToken limit)
    {
        // The local makes sure the handler is removed from the client it was added to, even if
        // cleanup has since cleared the field.
        var client = _chatClientInstance ?? throw new InvalidOperationException("The chat client is not initialised");
        var reported = new TaskCompletionSource<bool>();
        string? reason = null;
        bool subscribed = true;
        void OnStatus(object? sender, ConnectionStatusEventArgs args)
        {
            // Only the first report decides the attempt. Later ones, such as a loss an hour after
            // connecting, belong to the permanent handler.
            client.ConnectionStatusChanged -= OnStatus;
            subscribed = false;
            reason = args.Reason;
            reported.TrySetResult(args.IsConnected);
        }
        // Subscribed before connecting, so a report raised while ConnectAsync is still running is
        // not missed.
        client.ConnectionStatusChanged += OnStatus;
        try
        {
            await client.ConnectAsync(url, authToken);
            if (await reported.Task.WaitAsync(limit))
                VantabelLog.Log(Tag, "ConnectInternalAsync: Connection reported as successful by ChatClient.");
            else
                throw new ConnectionException(string.Format(CultureInfo.InvariantCulture, "ConnectInternalAsync: WebSocket connection failed. Reason from ChatClient: {0}", reason));
        }
        catch (OperationCanceledException)
        {
            // Without a report the handler is still attached, and it would pile up on the reused
            // client with each timed-out attempt.
            if (subscribed) client.ConnectionStatusChanged -= OnStatus;
            throw;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "ConnectInternalAsync: Exception: " + ex.Message);
            if (subscribed) client.ConnectionStatusChanged -= OnStatus;
            throw;
        }
    }

    /// <summary>The chat endpoint of the social configuration's environment; a missing chat server is an error.</summary>
    static string GetChatUrl()
    {
        // Every environment other than Production is treated as Development.
        var environment = Social.Instance.SocialConfig.vantabelEnvironment == VantabelEnvironment.Production
            ? VantabelEnvironment.Production : VantabelEnvironment.Development;
        // The exception is caught in ConnectAsync's preparation step, so a missing server shows up
        // as a logged error and a false result.
        if (SocialHosts.ChatRoot(environment).Length == 0)
            throw new InvalidOperationException("No chat server is configured for " + environment);
        return SocialConst.For(environment).ChatEp;
    }

    /// <summary>
    /// Handles reports both from attempts and from an established connection. A failure during an
    /// attempt is passed on but starts no loop, so a caller's failed first connect is the caller's
    /// to repeat.
    /// </summary>
    static void HandleChatClientConnectionStatusChanged(object? sender, ConnectionStatusEventArgs args)
    {
        VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture,
            "HandleChatClientConnectionStatusChanged: IsConnected={0}, Reason='{1}'. Current State: {2}, ExplicitDisconnect: {3}",
            args.IsConnected, args.Reason, ConnectionState, _explicitDisconnect));
        // Listeners run before the checks below. One that answers a loss by calling ConnectAsync
        // has _isConnecting set while its attempt is under way, and then no loop starts.
        OnConnectionStatusChanged?.Invoke(args.IsConnected);
        if (args.IsConnected)
        {
            _isAttemptingReconnection = false;
            _reconnectionAttempts = 0;
            // Wakes a loop still waiting out its delay when a caller's own attempt connected
            // first.
            _reconnectionCts?.Cancel();
            VantabelLog.Log(Tag, "Connection established. Reconnection process reset.");
        }
        else if (_isInitialized && !_isConnecting && !_isAttemptingReconnection && !_explicitDisconnect)
        {
            VantabelLog.Log(Tag, "Connection lost. Initiating reconnection process due to ChatClient status change.");
            _reconnectionAttempts = 0;
            // Must precede the start: the loop relies on the flag when it calls ConnectAsync.
            _isAttemptingReconnection = true;
            StartReconnectionLoop();
        }
        else
        {
            VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture,
                "Skipping reconnection. Initialized={0}, Connecting={1}, AttemptingRec={2}, ExplicitDisc={3}",
                _isInitialized, _isConnecting, _isAttemptingReconnection, _explicitDisconnect));
        }
    }

    static void HandleChatClientError(object? sender, ErrorEventArgs args)
        => VantabelLog.LogError(Tag, string.Format(CultureInfo.InvariantCulture, "ChatClient Error: {0} - {1}. Current State: {2}", args.Title, args.Message, ConnectionState));

    /// <summary>
    /// The task can be dropped because the loop catches and logs its own exceptions.
    /// </summary>
    static void StartReconnectionLoop() => _ = StartReconnectionLoopAsync();

    static async Task StartReconnectionLoopAsync()
    {
        _reconnectionCts?.Cancel();
        var source = _reconnectionCts = new CancellationTokenSource();
        var token = source.Token;
        VantabelLog.Log(Tag, "Starting Reconnection Loop.");
        try
        {
            // With all five attempts used, the waits add up to 60 s and the attempts to at most 75
            // s, so the loop gives up after about 135 s of game time.
            while (_reconnectionAttempts < MaxReconnectionAttempts && !token.IsCancellationRequested)
            {
                if (ConnectionState == WebSocketState.Open || _explicitDisconnect || _isConnecting)
                {
                    VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Reconnection loop stopping: Open={0}, ExplicitDisconnect={1}, IsConnecting={2}",
                        ConnectionState == WebSocketState.Open, _explicitDisconnect, _isConnecting));
                    break;
                }
                _reconnectionAttempts++;
                // The count was just raised, so DelayOf receives 1 to 5 here, never 0.
                int delay = DelayOf(_reconnectionAttempts);
                VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Reconnection attempt {0}/{1}. Waiting {2}ms.", _reconnectionAttempts, MaxReconnectionAttempts, delay));
                await ChatClock.Delay(delay / 1000f, token);
                // Repeats the earlier test because a caller may have connected, or begun to,
                // during the wait.
                if (token.IsCancellationRequested || ConnectionState == WebSocketState.Open || _explicitDisconnect || _isConnecting)
                {
                    VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture,
                        "Reconnection loop stopping after delay: Cancelled={0}, Open={1}, ExplicitDisconnect={2}, IsConnecting={3}",
                        token.IsCancellationRequested, ConnectionState == WebSocketState.Open, _explicitDisconnect, _isConnecting));
                    break;
                }
                VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Reconnection Loop: Attempting ConnectAsync (attempt {0}).", _reconnectionAttempts));
                if (await ConnectAsync())
                {
                    VantabelLog.Log(Tag, "Reconnection Loop: ConnectAsync reported success.");
                    break;
                }
                VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Reconnection Loop: ConnectAsync attempt {0} failed.", _reconnectionAttempts));
            }
        }
        catch (OperationCanceledException)
        {
            VantabelLog.Log(Tag, "Reconnection delay task was cancelled.");
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error in reconnection loop: " + ex.Message);
        }
        finally
        {
            // A newer loop owns the flag once it has started.
            if (_reconnectionCts == source) _isAttemptingReconnection = false;
            // A success on the fifth attempt logs nothing here, since the status handler has
            // already set the count back to 0.
            if (_reconnectionAttempts >= MaxReconnectionAttempts)
                VantabelLog.LogError(Tag, "Max reconnection attempts reached. Stopping reconnection process.");
        }
    }

    /// <summary>The wait before an attempt: 2, 4, 8, 16, then 30 s.</summary>
    public static int DelayOf(int attempt) => (int)Math.Min(1000L << Math.Clamp(attempt, 0, 30), ReconnectionMaxDelayMs);

    /// <summary>Closes the connection and forgets everything, as a fresh process (used by tests).</summary>
    internal static void ResetProcess()
    {
        // Cancelled before the fields are cleared, so pending waits end; an old loop then finds
        // that its source no longer matches and leaves the flag alone.
        _reconnectionCts?.Cancel();
        _connectionCts?.Cancel();
        _reconnectionCts = _connectionCts = null;
        CleanupResources();
        _isConnecting = _isAttemptingReconnection = _explicitDisconnect = false;
        _reconnectionAttempts = 0;
        // Drops all listeners, which must subscribe again after a reset.
        OnConnectionStatusChanged = null;
    }
}
