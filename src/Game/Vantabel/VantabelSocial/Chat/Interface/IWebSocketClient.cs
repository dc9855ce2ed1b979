namespace Wendhold.Social;

/// <summary>The chat transport's own connection state (not the platform socket's).</summary>
public enum WebSocketState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}

/// <summary>
/// One WebSocket connection as the chat protocol client uses it: open with headers, send text frames, close,
/// and four callbacks, each raised on the main thread.
/// </summary>
public interface IWebSocketClient
{
    event Action? OnOpen;
    event Action<string>? OnClose;
    event Action<string>? OnError;
    event Action<byte[]>? OnMessage;

    WebSocketState State { get; }

    /// <summary>Opens a connection; never fails (a failure is reported through <see cref="OnError"/>).</summary>
    Task ConnectAsync(string url, Dictionary<string, string>? headers);

    /// <summary>Closes the connection politely; never fails.</summary>
    Task CloseAsync();

    /// <summary>Sends one text frame; fails when the connection is not open or the send fails.</summary>
    Task SendTextAsync(string data);
}
