/*
 * Ties two paths through one transport: sends that wrap a caller's payload in an envelope, and
 * received frames that OnTransportMessage checks and Dispatch turns into events. The paths meet in
 * MessageAcknowledged, which a send waiting for its acknowledgement subscribes to for the length
 * of its wait. Sends that cannot go out land in _pendingMessages; OnTransportOpened starts the
 * flush that empties it, and _processingPendingMessages keeps that to one flush at a time.
 * Construction subscribes to the transport, so the client reacts to it from then until Dispose,
 * which also disposes a disposable transport.
 */
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// Speaks the chat's wire protocol over one transport: writes envelopes, waits for their acknowledgements
/// within 10 s of game time, keeps the envelopes that could not go out in a queue that is sent, in order,
/// once the connection opens, and turns every received frame into one of eight events. Channels are plain
/// strings of its callers. Main thread only; no locks.
/// </summary>
public sealed class ChatClient : IDisposable
{
    const string Tag = "ChatClient";
    /// <summary>Above this many queued envelopes every queued send says so in the log.</summary>
    public const int LargeQueueSize = 50;
    /// <summary>
    /// The count starts once the transport has finished sending the text, so a slow send does not
    /// use up the waiting time.
    /// </summary>
    public const float AckTimeoutSeconds = 10f;
    /// <summary>The pause between two queued envelopes going out.</summary>
    public const float QueueGapSeconds = 0.05f;
    /// <summary>The longest pause before a queued envelope whose send failed is tried again.</summary>
    public const float QueueRetryMaxSeconds = 5f;

    readonly IWebSocketClient _webSocketClient;
    readonly JsonSerializerOptions _jsonSettings;
    bool _disposed;
    /// <summary>
    /// A linked list, because the flush holds on to a node across an await and then removes exactly
    /// that entry, whatever was appended meanwhile.
    /// </summary>
    readonly LinkedList<PendingMessage> _pendingMessages = new();
    /// <summary>
    /// True from the start of a flush until its finally block; a plain flag is enough because
    /// everything runs on the main thread.
    /// </summary>
    bool _processingPendingMessages;

    public event EventHandler<ConnectionStatusEventArgs>? ConnectionStatusChanged;
    public event EventHandler<ErrorEventArgs>? ErrorOccurred;
    public event EventHandler<MessageCreatedEventArgs>? MessageCreated;
    public event EventHandler<MessageUpdatedEventArgs>? MessageUpdated;
    public event EventHandler<MessageDeletedEventArgs>? MessageDeleted;
    public event EventHandler<HistoryReceivedEventArgs>? HistoryReceived;
    /// <summary>
    /// Also used inside the class: a waiting send completes through its own temporary handler here,
    /// so an acknowledgement that does not raise this event leaves that send waiting.
    /// </summary>
    public event EventHandler<MessageAcknowledgedEventArgs>? MessageAcknowledged;
    public event EventHandler<RequestDeniedEventArgs>? RequestDenied;

    public ChatClient(IWebSocketClient webSocketClient)
    {
        _webSocketClient = webSocketClient ?? throw new ArgumentNullException(nameof(webSocketClient));
        // The same options write envelopes and read frames: null properties are left out when
        // writing, and a number that arrives as text, such as "12", is accepted when reading.
        _jsonSettings = new JsonSerializerOptions
        {
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            WriteIndented = false,
        };
        _webSocketClient.OnOpen += OnTransportOpened;
        _webSocketClient.OnClose += OnTransportClosed;
        _webSocketClient.OnError += OnTransportError;
        _webSocketClient.OnMessage += OnTransportMessage;
    }

    public WebSocketState ConnectionState => _webSocketClient.State;

    /// <summary>Envelopes waiting for the connection, oldest first.</summary>
    public int PendingCount => _pendingMessages.Count;

    /// <summary>
    /// Success is not announced here but by OnTransportOpened. A failure reaches the caller twice,
    /// as the error and status events and as the rethrown exception. Only an Open connection
    /// returns early; in the Connecting state the call still goes on to the transport.
    /// </summary>
    public async Task ConnectAsync(string url, string authToken)
    {
        if (string.IsNullOrEmpty(url)) throw new ArgumentException("The chat address is empty", nameof(url));
        if (string.IsNullOrEmpty(authToken)) throw new ArgumentException("The chat authorisation is empty", nameof(authToken));
        // Only the part before the first question mark is logged, so "chat?room=1" appears as
        // "chat" and query values stay out of the log.
        VantabelLog.Log(Tag, "ConnectAsync called with URL: " + url.Split('?', 2)[0]);
        if (ConnectionState == WebSocketState.Open)
        {
            VantabelLog.Log(Tag, "Already connected.");
            return;
        }
        var headers = new Dictionary<string, string> { ["Authorization"] = "Bearer " + authToken };
        try
        {
            await _webSocketClient.ConnectAsync(url, headers);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Connection failed: " + ex.Message);
            RaiseError("Connection Failed", ex.Message);
            RaiseStatus(false, "Connection Exception");
            throw;
        }
    }

    /// <summary>
    /// Unlike ConnectAsync, a failure ends in events only and the call completes normally. After a
    /// close that works, the status event comes from OnTransportClosed.
    /// </summary>
    public async Task DisconnectAsync()
    {
        if (ConnectionState is WebSocketState.Closed or WebSocketState.Closing) return;
        try
        {
            await _webSocketClient.CloseAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Disconnection error - " + ex.Message);
            RaiseError("Disconnection Error", ex.Message);
            RaiseStatus(false, "Disconnection Exception");
        }
    }

    /// <summary>
    /// Sends one envelope. With the connection not open it is queued (and, when the connection is closed, an
    /// error event says so) and the call completes with none. With waitForAck the call completes with the
    /// server's acknowledgement of this envelope on this channel, or fails with a <see cref="TimeoutException"/>
    /// "Server acknowledgment timed out" after 10 s of game time.
    /// </summary>
    public async Task<AckPayloadWrapper?> SendMessageAsync(string channelId, string messageType, object payload, bool waitForAck = false,
        CancellationToken cancellationToken = default)
    {
        // The arguments are checked before anything is queued, so an entry in the queue has a
        // channel, a type and a payload. The method is async, so these exceptions appear when the
        // returned task is awaited.
        if (string.IsNullOrEmpty(channelId)) throw new ArgumentException("The channel is empty", nameof(channelId));
        if (string.IsNullOrEmpty(messageType)) throw new ArgumentException("The message type is empty", nameof(messageType));
        if (payload is null) throw new ArgumentNullException(nameof(payload));

        string messageId = ChatIds.NewId();
        if (ConnectionState != WebSocketState.Open)
        {
            // The caller gets null even if it asked for an acknowledgement, so null does not mean
            // the server has the message. The payload is turned into JSON only when the flush
            // reaches it, and under a new id.
            Queue(new PendingMessage(channelId, messageType, payload, messageId));
            // Only Closed raises the error event; while the connection is Connecting or Closing
            // the message is queued with a log line alone.
            if (ConnectionState == WebSocketState.Closed)
                RaiseError("Send Error", "Not connected to the server. Message queued for delivery after reconnection.");
            return null;
        }

        var ack = waitForAck ? new TaskCompletionSource<AckPayloadWrapper>() : null;
        EventHandler<MessageAcknowledgedEventArgs>? onAck = null;
        try
        {
            // Writing comes before the subscription and the send, so a payload that cannot be
            // written leaves no handler behind and sends nothing.
            string text = Write(messageId, messageType, channelId, payload);
            VantabelLog.Log(Tag, "Sending " + messageType + " to " + channelId + " with ID: " + messageId);
            if (ack is not null)
            {
                // Subscribed before the text is sent, because the acknowledgement may arrive while
                // the send is still being awaited; the later wait then completes at once.
                onAck = (_, args) =>
                {
                    try
                    {
                        VantabelLog.Log(Tag, "Received ack for channel " + args.ChannelId + ", client message ID: " + args.AckInfo?.SourceEventId + ", message ID: " + messageId);
                        // Several sends can wait at the same time and each sees every
                        // acknowledgement, so both the channel and the message id must match.
                        // TrySetResult lets a repeated acknowledgement pass without an exception.
                        if (args.ChannelId == channelId && args.AckInfo?.SourceEventId == messageId) ack.TrySetResult(args.AckInfo);
                    }
                    catch (Exception ex) { VantabelLog.LogError(Tag, "Error in ack handler: " + ex.Message); }
                };
                MessageAcknowledged += onAck;
            }
            await _webSocketClient.SendTextAsync(text);
            if (ack is null) return null;

            using var timeout = new ScaledTimeout(AckTimeoutSeconds);
            // Either the timer or the caller's token ends the wait. The token is used only here:
            // it does not interrupt the transport's send and has no effect without waitForAck.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.token, cancellationToken);
            try
            {
                var result = await ack.Task.WaitAsync(linked.Token);
                VantabelLog.Log(Tag, "Successfully received ack for message ID: " + messageId);
                // Becomes a timeout only if the timer fired and the caller did not cancel. If both
                // happened, cancellation wins and the caller gets the OperationCanceledException.
                return result;
            }
            catch (OperationCanceledException) when (timeout.fired && !cancellationToken.IsCancellationRequested)
            {
                VantabelLog.LogError(Tag, "Acknowledgment timed out for message ID: " + messageId);
                throw new TimeoutException("Server acknowledgment timed out");
            }
        }
        catch (ChatSerializationException ex)
        {
            // Throws the serializer's own exception with its stack trace intact, so callers never
            // see the private wrapper. Write has already logged and reported it. The throw below
            // is not reached; it only ends the path for a method that must return a value.
            ExceptionDispatchInfo.Throw(ex.InnerException!);
            throw;
        }
        catch (TimeoutException)
        {
            // An acknowledgement timeout arrives here from the inner catch. The text has already
            // gone out and the server may have it, so it is not queued for a second delivery and
            // no error event is raised.
            VantabelLog.LogError(Tag, "Timeout waiting for acknowledgment for message ID: " + messageId);
            throw;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Failed to send message - " + ex.Message);
            RaiseError("Send Error", ex.Message);
            // The message is queued and the exception is still thrown, so a caller that sends
            // again on failure can deliver it twice. A cancelled wait is not queued, since its
            // text was already sent.
            if (ex is not OperationCanceledException) Queue(new PendingMessage(channelId, messageType, payload, messageId));
            throw;
        }
        finally
        {
            // Runs on every way out; otherwise each finished wait would leave a handler that is
            // called for every later acknowledgement.
            if (onAck is not null) MessageAcknowledged -= onAck;
        }
    }

    /// <summary>A writing failure, logged and reported once; never queued again.</summary>
    sealed class ChatSerializationException : Exception
    {
        public ChatSerializationException(Exception inner) : base(inner.Message, inner) { }
    }

    /// <summary>
    /// Used by direct sends and by the flush. Wrapping the listed exceptions lets both callers tell
    /// an envelope that cannot be written from a transport failure, which is worth another try.
    /// Other exception types pass through unwrapped and count as send failures.
    /// </summary>
    string Write(string messageId, string messageType, string channelId, object payload)
    {
        try
        {
            var envelope = new OutgoingMessageWrapper { Id = messageId, Type = messageType, Channel = channelId, Payload = payload };
            return JsonSerializer.Serialize(envelope, _jsonSettings);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            VantabelLog.LogError(Tag, "JSON Serialization Error - " + ex.Message);
            RaiseError("Serialization Error", ex.Message);
            throw new ChatSerializationException(ex);
        }
    }

    /// <summary>
    /// Only appends. The entry goes out when the connection next opens, or sooner if a flush is
    /// already running.
    /// </summary>
    void Queue(PendingMessage entry)
    {
        _pendingMessages.AddLast(entry);
        VantabelLog.Log(Tag, "WebSocket not open, message queued: " + entry.MessageType + " to " + entry.ChannelId);
        // The log line starts with the 51st entry. It is a notice, not a limit: nothing is refused
        // or dropped.
        if (_pendingMessages.Count > LargeQueueSize)
            VantabelLog.Log(Tag, string.Format(CultureInfo.InvariantCulture, "Pending messages queue is large: {0} messages", _pendingMessages.Count));
    }

    /// <summary>
    /// Sends the queued envelopes oldest first, 50 ms of game time apart, each with a new id. While the
    /// connection is not open the flush stops and the entries keep their places; the next opening starts it
    /// again. A send that fails on an open connection keeps its entry at the head and is tried again after a
    /// pause that doubles up to 5 s. An entry that cannot be written is dropped.
    /// </summary>
    async Task ProcessPendingMessagesAsync()
    {
        // If the connection drops and reopens during a pause, the new opening's call returns here
        // and the running loop carries on with the queue.
        if (_processingPendingMessages) return;
        _processingPendingMessages = true;
        try
        {
            float pause = QueueGapSeconds;
            // The head is read afresh on each pass, so entries added during an await are picked up
            // and a failed entry comes round again before any later one.
            while (_pendingMessages.First is { } head && !_disposed)
            {
                if (ConnectionState != WebSocketState.Open)
                {
                    VantabelLog.Log(Tag, "Connection not open; " + _pendingMessages.Count.ToString(CultureInfo.InvariantCulture) + " queued messages wait for the next connection");
                    break;
                }
                var entry = head.Value;
                VantabelLog.Log(Tag, "Sending queued message: " + entry.MessageType + " to " + entry.ChannelId);
                try
                {
                    // A fresh id is made on each attempt, so the id from the original send never
                    // reaches the server by this route.
                    string text = Write(ChatIds.NewId(), entry.MessageType, entry.ChannelId, entry.Payload);
                    await _webSocketClient.SendTextAsync(text);
                    // Removed only after the send completes; if it throws, the entry is still at
                    // the head and the order holds.
                    Remove(head);
                    pause = QueueGapSeconds;
                }
                catch (ChatSerializationException)
                {
                    // Writing it again would fail the same way and block everything behind it.
                    Remove(head);
                }
                catch (Exception ex)
                {
                    VantabelLog.LogError(Tag, "Error sending queued message: " + ex.Message);
                    RaiseError("Send Error", ex.Message);
                    // Failures in a row give pauses of 0.1, 0.2, 0.4, 0.8, 1.6 and 3.2 s, then 5 s
                    // from the seventh on. One success sets the pause back to 0.05 s.
                    pause = Math.Min(pause * 2f, QueueRetryMaxSeconds);
                }
                await ChatClock.Delay(pause);
            }
        }
        catch (Exception ex)
        {
            // Nobody awaits the flush, so an exception that got past this point would go
            // unnoticed.
            VantabelLog.LogError(Tag, "Error processing pending messages: " + ex.Message);
        }
        finally
        {
            _processingPendingMessages = false;
        }
    }

    void Remove(LinkedListNode<PendingMessage> node)
    {
        // The queue may have been emptied meanwhile (disposal).
        if (node.List == _pendingMessages) _pendingMessages.Remove(node);
    }

    void OnTransportOpened()
    {
        // The status goes out before the flush starts, so messages that handlers send at once go
        // ahead of the queued ones.
        RaiseStatus(true, "");
        _ = ProcessPendingMessagesAsync();
    }

    void OnTransportClosed(string reason) => RaiseStatus(false, reason);

    void OnTransportError(string message)
    {
        RaiseError("WebSocket Error", message);
        // In the Closed or Closing state no second status is raised here; OnTransportClosed
        // reports the closing with its reason.
        if (ConnectionState is not (WebSocketState.Closed or WebSocketState.Closing)) RaiseStatus(false, "WebSocket Error Occurred");
    }

    void OnTransportMessage(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0)
        {
            VantabelLog.LogError(Tag, "Received empty message");
            return;
        }
        IncomingMessageWrapper? envelope;
        string type;
        try
        {
            VantabelLog.Log(Tag, "Received message bytes (first 10): " + BitConverter.ToString(bytes, 0, Math.Min(10, bytes.Length)));
            string text = Encoding.UTF8.GetString(bytes);
            // A cheap test before parsing: the first and last characters must be braces, so an
            // array or an object with surrounding spaces is logged and dropped without an error
            // event.
            if (!text.StartsWith('{') || !text.EndsWith('}'))
            {
                VantabelLog.LogError(Tag, "Received non-JSON message: " + (text.Length > 50 ? text[..47] + "..." : text));
                return;
            }
            // Text of up to 200 characters is logged whole; from 201 on, 197 characters and three
            // dots make 200 again.
            VantabelLog.Log(Tag, "Received: " + (text.Length >= 201 ? text[..197] + "..." : text));
            envelope = JsonSerializer.Deserialize<IncomingMessageWrapper>(text, _jsonSettings);
            if (envelope is null)
            {
                VantabelLog.LogError(Tag, "Received message with invalid format");
                return;
            }
            if (string.IsNullOrEmpty(envelope.Type))
            {
                VantabelLog.LogError(Tag, "Received message with missing type");
                return;
            }
            // Every event carries the channel, so a frame without one cannot be passed on.
            if (string.IsNullOrEmpty(envelope.Channel))
            {
                VantabelLog.LogError(Tag, "Received message with missing channel");
                return;
            }
            type = envelope.Type;
        }
        catch (JsonException ex)
        {
            VantabelLog.LogError(Tag, "JSON Deserialization Error - " + ex.Message);
            RaiseError("Message Parse Error", ex.Message);
            return;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error handling received message - " + ex.Message);
            RaiseError("Message Handling Error", ex.Message);
            return;
        }

        // Kept apart from the parsing so that a payload of the wrong shape or a failing event
        // handler is logged with its message type. Neither raises ErrorOccurred, and later frames
        // are still handled.
        try
        {
            Dispatch(type.ToLowerInvariant(), envelope.Channel, envelope.Payload);
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error processing message of type " + type + ": " + ex.Message);
        }
    }

    void Dispatch(string type, string channel, JsonElement? payload)
    {
        // The type arrives in lower case, so "ACKED" and "acked" take the same branch. A known
        // type whose payload is missing or null raises no event.
        switch (type)
        {
            case "message_created":
                if (Read<MessageContentPayload>(payload) is { } created)
                    MessageCreated?.Invoke(this, new MessageCreatedEventArgs { ChannelId = channel, Message = created });
                break;
            case "message_updated":
                if (Read<MessageContentPayload>(payload) is { } updated)
                    MessageUpdated?.Invoke(this, new MessageUpdatedEventArgs { ChannelId = channel, Message = updated });
                break;
            case "message_deleted":
                if (Read<DeletedMessagePayload>(payload) is { } deleted)
                    MessageDeleted?.Invoke(this, new MessageDeletedEventArgs { ChannelId = channel, DeletionInfo = deleted });
                break;
            case "acked":
                if (Read<AckPayloadWrapper>(payload) is { } ack) HandleAck(channel, ack);
                break;
            case "denied":
                if (Read<DeniedPayload>(payload) is { } denied)
                    RequestDenied?.Invoke(this, new RequestDeniedEventArgs { ChannelId = channel, DenialInfo = denied });
                break;
            default:
                VantabelLog.Log(Tag, "Received unhandled message type: " + type);
                break;
        }
    }

    void HandleAck(string channel, AckPayloadWrapper ack)
    {
        // History arrives inside an acknowledgement and leaves by HistoryReceived only.
        // MessageAcknowledged is not raised for it, so it does not complete a send that waits for
        // its acknowledgement.
        if (string.Equals(ack.PayloadType?.ToLowerInvariant(), "history_delivered", StringComparison.Ordinal))
        {
            if (Read<HistoryDeliveredPayload>(ack.Payload) is { } history && HistoryReceived is not null)
                HistoryReceived.Invoke(this, new HistoryReceivedEventArgs { ChannelId = channel, History = history });
            return;
        }
        try
        {
            MessageAcknowledged?.Invoke(this, new MessageAcknowledgedEventArgs { ChannelId = channel, AckInfo = ack });
        }
        catch (Exception ex)
        {
            VantabelLog.LogError(Tag, "Error invoking MessageAcknowledged: " + ex.Message);
        }
    }

    /// <summary>
    /// Gives null for a payload that is absent or JSON null, which callers take as nothing to
    /// report. A payload that does not fit T throws, and OnTransportMessage logs it.
    /// </summary>
    T? Read<T>(JsonElement? element) where T : class
        => element is { ValueKind: not (JsonValueKind.Null or JsonValueKind.Undefined) } value ? value.Deserialize<T>(_jsonSettings) : null;

    void RaiseStatus(bool connected, string reason)
    {
        var handlers = ConnectionStatusChanged;
        if (handlers is null) return;
        // A handler's exception stops here; otherwise it would keep OnTransportOpened from
        // starting the flush, or replace the connection error that ConnectAsync is about to
        // rethrow.
        try { handlers(this, new ConnectionStatusEventArgs { IsConnected = connected, Reason = reason }); }
        catch (Exception ex) { VantabelLog.LogError(Tag, "Error in ConnectionStatusChanged handler: " + ex.Message); }
    }

    void RaiseError(string title, string message)
    {
        var handlers = ErrorOccurred;
        if (handlers is null) return;
        // SendMessageAsync raises the error before it queues the message, so an exception escaping
        // from a handler would lose that message.
        try { handlers(this, new ErrorEventArgs { Title = title, Message = message }); }
        catch (Exception ex) { VantabelLog.LogError(Tag, "Error in ErrorOccurred handler: " + ex.Message); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Unsubscribing comes before closing, so the close below raises no status event.
        _webSocketClient.OnOpen -= OnTransportOpened;
        _webSocketClient.OnClose -= OnTransportClosed;
        _webSocketClient.OnError -= OnTransportError;
        _webSocketClient.OnMessage -= OnTransportMessage;
        if (ConnectionState is WebSocketState.Open or WebSocketState.Connecting) _ = _webSocketClient.CloseAsync();
        (_webSocketClient as IDisposable)?.Dispose();
        // Queued messages are dropped without a report. A flush in the middle of an await finds
        // the queue empty and ends; a send still waiting for its acknowledgement can no longer get
        // one and runs into its timeout.
        _pendingMessages.Clear();
        _disposed = true;
    }
}
