using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Wendhold.Engine;
using Wendhold.Publisher;
using PlatformState = System.Net.WebSockets.WebSocketState;

namespace Wendhold.Social;

/// <summary>
/// The chat's WebSocket transport over the standard library's client socket. It carries text frames out,
/// assembles incoming frames into whole messages and reports opening, closing, errors and messages through
/// its four callbacks. The socket work (the receive loop, sends, closes) runs off the main thread; every
/// callback reaches the game through the main-thread queue, in the order the socket produced it. The
/// transport's state is kept under one lock; sends go out one at a time. It knows nothing of the chat.
/// </summary>
public sealed class NativeWebSocketClient : IWebSocketClient, IDisposable
{
    const string Tag = "NativeWebSocketClient";
    public const int ReceiveBufferSize = 8192;
    /// <summary>The platform socket's receive and send buffers.</summary>
    public const int SocketBufferSize = 65536;

    ClientWebSocket? _webSocket;
    WebSocketState _state = WebSocketState.Closed;
    readonly object _stateLock = new();
    CancellationTokenSource _receiveCts;
    // The platform socket takes one send at a time; overlapping sends of the chat wait their turn here.
    readonly SemaphoreSlim _sendGate = new(1, 1);
    WebSocketTraffic.Line? _traffic;
    Task _receiveLoop = Task.CompletedTask;
    string _authority = "";
    volatile bool _disposed;

    public event Action? OnOpen;
    public event Action<string>? OnClose;
    public event Action<string>? OnError;
    public event Action<byte[]>? OnMessage;

    public NativeWebSocketClient()
    {
        _webSocket = new ClientWebSocket();
        _webSocket.Options.KeepAliveInterval = TimeSpan.Zero;
        _receiveCts = new CancellationTokenSource();
    }

    public WebSocketState State { get { lock (_stateLock) return _state; } }

    public Task ConnectAsync(string url, Dictionary<string, string>? headers)
    {
        VantabelLog.Log(Tag, "ConnectAsync called with URL: " + WithoutQuery(url));
        ClientWebSocket? old;
        lock (_stateLock)
        {
            if (_state is WebSocketState.Open or WebSocketState.Connecting) return Task.CompletedTask;
            _state = WebSocketState.Connecting;
            old = _webSocket;
            _authority = WebSocketTraffic.AuthorityOf(url);
        }
        var operation = WebSocketTraffic.Begin(_authority);
        var done = new TaskCompletionSource();
        _ = Run();
        return done.Task;

        async Task Run()
        {
            try
            {
                await ConnectCoreAsync(url, headers, old).ConfigureAwait(false);
                done.TrySetResult();
            }
            catch (Exception ex) { done.TrySetException(ex); }
            finally
            {
                // Completing the task above hands the caller's continuation to the main thread's queue at once; the
                // connect stops counting as under way only after that, so whoever steps the game once nothing is
                // under way finds the continuation queued.
                operation.Dispose();
            }
        }
    }

    async Task ConnectCoreAsync(string url, Dictionary<string, string>? headers, ClientWebSocket? old)
    {
        if (old is not null && old.State != PlatformState.None)
        {
            try { old.Dispose(); }
            catch (Exception ex) { VantabelLog.Log(Tag, "Non-critical error disposing old WebSocket: " + ex.Message); }
            lock (_stateLock) if (_webSocket == old) _webSocket = null;
        }
        try
        {
            var socket = new ClientWebSocket();
            socket.Options.SetBuffer(SocketBufferSize, SocketBufferSize);
            if (headers is not null)
                foreach (var (name, value) in headers) socket.Options.SetRequestHeader(name, value);
            lock (_stateLock) _webSocket = socket;
            await socket.ConnectAsync(new Uri(url), CancellationToken.None).ConfigureAwait(false);

            var receive = new CancellationTokenSource();
            WebSocketTraffic.Line line;
            lock (_stateLock)
            {
                // A close or disposal while the socket was opening wins: the new socket is not used.
                if (_state != WebSocketState.Connecting || _webSocket != socket || _disposed)
                {
                    socket.Dispose();
                    return;
                }
                line = WebSocketTraffic.Opened(_authority);
                _traffic = line;
                _receiveCts = receive;
            }
            // The state turns Open on the main thread as OnOpen is raised, so that the game never sees an open
            // transport before it has heard that it opened. A close meanwhile wins.
            Post(() =>
            {
                lock (_stateLock)
                {
                    if (_state != WebSocketState.Connecting || _webSocket != socket) return;
                    _state = WebSocketState.Open;
                }
                try { OnOpen?.Invoke(); }
                catch (Exception ex) { VantabelLog.LogError(Tag, "Error in OnOpen handler: " + ex.Message); }
            });
            var loop = ReceiveLoopAsync(socket, receive.Token, line);
            lock (_stateLock) _receiveLoop = loop;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Connection failed: " + ex.Message);
            lock (_stateLock) _state = WebSocketState.Closed;
            string message = ex.Message;
            Post(() => OnError?.Invoke("Connection Failed: " + message));
        }
    }

    async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken token, WebSocketTraffic.Line line)
    {
        // Each connection's loop has its own buffers: a loop still ending never shares them with the next one.
        var buffer = new byte[ReceiveBufferSize];
        var messageBuffer = new ArrayBufferWriter<byte>(ReceiveBufferSize);
        try
        {
            while (!token.IsCancellationRequested && socket.State == PlatformState.Open)
            {
                WebSocketReceiveResult result;
                try
                {
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer), token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) { throw; }
                catch (WebSocketException ex)
                {
                    if (!token.IsCancellationRequested)
                    {
                        VantabelLog.Log(Tag, "WebSocket error: " + ex.Message);
                        await HandleCloseAsync("WebSocket error: " + ex.Message, socket, line).ConfigureAwait(false);
                    }
                    break;
                }
                catch (Exception ex)
                {
                    if (!token.IsCancellationRequested)
                    {
                        VantabelLog.LogError(Tag, "Error during receive: " + ex.Message);
                        await HandleCloseAsync("Error: " + ex.Message, socket, line).ConfigureAwait(false);
                    }
                    break;
                }

                if (result.MessageType == WebSocketMessageType.Binary && result.Count >= 1 && buffer[0] == 0x89)
                {
                    VantabelLog.Log(Tag, "Received ping frame (unexpected)");
                    if (result.EndOfMessage) WebSocketTraffic.Received(line);
                    continue;
                }
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    VantabelLog.Log(Tag, "Received close frame: " + (result.CloseStatus?.ToString() ?? ""));
                    // 1005 is what a close frame without a status reads as.
                    string reason = result.CloseStatus is { } status && status != WebSocketCloseStatus.Empty ? status.ToString() : "Connection closed by server";
                    await HandleCloseAsync(reason, socket, line).ConfigureAwait(false);
                    break;
                }
                messageBuffer.Write(buffer.AsSpan(0, result.Count));
                if (!result.EndOfMessage) continue;
                byte[] message = messageBuffer.WrittenSpan.ToArray();
                messageBuffer.ResetWrittenCount();
                Post(() =>
                {
                    try { OnMessage?.Invoke(message); }
                    catch (Exception ex) { VantabelLog.LogError(Tag, "Error in OnMessage handler: " + ex.Message); }
                });
                // Counted once handed over, so that whoever waits for the count finds the message queued.
                WebSocketTraffic.Received(line);
            }
        }
        catch (OperationCanceledException)
        {
            VantabelLog.Log(Tag, "Receive operation cancelled");
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error in receive loop: " + ex.Message);
            string message = ex.Message;
            Post(() => OnError?.Invoke("Receive Error: " + message));
        }
        finally
        {
            if (socket.State != PlatformState.Closed) await HandleCloseAsync("Receive loop ended", socket, line).ConfigureAwait(false);
            WebSocketTraffic.Closed(line);
        }
    }

    /// <summary>Reports a close once and answers it politely.</summary>
    async Task HandleCloseAsync(string reason, ClientWebSocket socket, WebSocketTraffic.Line line)
    {
        lock (_stateLock)
        {
            if (_state == WebSocketState.Closed) return;
            _state = WebSocketState.Closed;
        }
        VantabelLog.Log(Tag, "Handling connection close: " + reason);
        Post(() =>
        {
            try { OnClose?.Invoke(reason); }
            catch (Exception ex) { VantabelLog.LogError(Tag, "Error in OnClose handler: " + ex.Message); }
        });
        // An aborted socket has nobody left to answer; a close the server began needs only our close frame.
        if (socket.State is not (PlatformState.Closed or PlatformState.Aborted))
        {
            try
            {
                if (socket.State == PlatformState.CloseReceived) await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "Client closed connection", CancellationToken.None).ConfigureAwait(false);
                else await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "Client closed connection", CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception ex) { VantabelLog.Log(Tag, "Non-critical error closing WebSocket: " + ex.Message); }
        }
        WebSocketTraffic.Closed(line);
    }

    public async Task SendTextAsync(string data)
    {
        ClientWebSocket? socket;
        WebSocketTraffic.Line? line;
        lock (_stateLock)
        {
            socket = _webSocket;
            line = _traffic;
        }
        if (socket is null || socket.State != PlatformState.Open)
            throw new InvalidOperationException("WebSocket is not open. State: " + (socket is null ? "null" : socket.State.ToString()));
        byte[] bytes = Encoding.UTF8.GetBytes(data);
        await _sendGate.WaitAsync().ConfigureAwait(false);
        try
        {
            WebSocketTraffic.Sent(line);
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Send error: " + ex.Message);
            string message = ex.Message;
            Post(() => OnError?.Invoke("Send Error: " + message));
            throw;
        }
        finally { _sendGate.Release(); }
    }

    /// <summary>
    /// Sends the close frame and waits for the server's answer, which the running receive reads (and reports as
    /// the close), then stops receiving and releases the socket. Stopping the receive first would abort the
    /// socket before any close frame went out, and the server would never hear that we left.
    /// </summary>
    public async Task CloseAsync()
    {
        ClientWebSocket? socket;
        lock (_stateLock) socket = _webSocket;
        if (socket is null || socket.State == PlatformState.Closed)
        {
            lock (_stateLock) _state = WebSocketState.Closed;
            return;
        }
        CancellationTokenSource receive;
        WebSocketTraffic.Line? line;
        Task loop;
        lock (_stateLock)
        {
            if (_state is WebSocketState.Closed or WebSocketState.Closing) return;
            _state = WebSocketState.Closing;
            receive = _receiveCts;
            line = _traffic;
            loop = _receiveLoop;
        }
        using var operation = WebSocketTraffic.Begin(_authority);
        try
        {
            VantabelLog.Log(Tag, "Closing WebSocket...");
            if (socket.State == PlatformState.Open)
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "Client closed connection", CancellationToken.None).ConfigureAwait(false);
                // The receive that read the server's answer reports it; wait for that before stopping the loop.
                await loop.ConfigureAwait(false);
            }
            if (!receive.IsCancellationRequested) receive.Cancel();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Close error: " + ex.Message);
            string message = ex.Message;
            Post(() => OnError?.Invoke("Close Error: " + message));
        }
        finally
        {
            lock (_stateLock)
            {
                _state = WebSocketState.Closed;
                if (_webSocket == socket) _webSocket = null;
            }
            socket.Dispose();
            WebSocketTraffic.Closed(line);
            VantabelLog.Log(Tag, "CloseAsync finished");
        }
    }

    /// <summary>Releases everything without callbacks; a close under way finishes and releases the socket itself.</summary>
    public void Dispose()
    {
        VantabelLog.Log(Tag, "Dispose called");
        try
        {
            ClientWebSocket? socket;
            CancellationTokenSource receive;
            WebSocketTraffic.Line? line;
            lock (_stateLock)
            {
                _disposed = true;
                if (_state == WebSocketState.Closing) return;
                socket = _webSocket;
                _webSocket = null;
                receive = _receiveCts;
                line = _traffic;
            }
            receive.Cancel();
            receive.Dispose();
            socket?.Dispose();
            WebSocketTraffic.Closed(line);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error in Dispose: " + ex.Message);
        }
    }

    /// <summary>Hands a callback to the main thread; nothing is raised once the transport is disposed.</summary>
    void Post(Action raise) => MainThreadContext.instance.Post(_ => { if (!_disposed) raise(); }, null);

    static string WithoutQuery(string? url) => (url ?? "").Split('?', 2)[0];
}
