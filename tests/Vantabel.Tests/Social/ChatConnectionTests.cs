using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Tools.PublisherServer;
using SocketState = Wendhold.Social.WebSocketState;

using ChatArea = Wendhold.Tools.SocialServer.ChatArea;

namespace Wendhold.Social.Tests;

/// <summary>The chat's token, its WebSocket transport and its protocol client against the stand-in's chat endpoint.</summary>
public sealed class ChatConnectionTests
{
    /// <summary>
    /// The header repeats the social id that is also in the address; the endpoint refuses a
    /// connection whose header names somebody else, so tests pass the same id to both unless they
    /// want that refusal.
    /// </summary>
    static Dictionary<string, string> Bearer(string socialId) => new() { ["Authorization"] = "Bearer " + socialId };

    /// <summary>The transport's callbacks as short texts.</summary>
    static List<string> Record(NativeWebSocketClient transport, List<byte[]>? messages = null)
    {
        // The list is live: it keeps growing after this method returns, in the order the callbacks
        // are raised. A message is noted by its byte count only, so {"n":1} becomes "message 7";
        // its bytes are kept only when the caller passes a list for them.
        var events = new List<string>();
        transport.OnOpen += () => events.Add("open");
        transport.OnClose += reason => events.Add("close " + reason);
        transport.OnError += message => events.Add("error " + message);
        transport.OnMessage += bytes =>
        {
            events.Add("message " + bytes.Length);
            messages?.Add(bytes);
        };
        return events;
    }

    /// <summary>Ann, the local player, leads an open team; her social id, the team and its channel.</summary>
    static (string ann, string teamId, string channel) TeamOfAnn(LiveSocial s)
    {
        // The local player has to be Ann before the team is made, because CreateTeam takes no
        // player and acts for the current one.
        string ann = s.BecomePlayer("ann");
        string teamId = s.Await(TeamManager.CreateTeam("Wardens", 1, "", TeamType.OPEN, 0), "the team").id!;
        return (ann, teamId, "team_" + teamId);
    }

    /// <summary>
    /// Needs an empty event list, since it asserts that "open" is the only entry. It waits for the
    /// task and for an event, so neither is assumed to come first, and clears the list so that
    /// later assertions start from nothing.
    /// </summary>
    static void Open(LiveSocial s, NativeWebSocketClient transport, string userId, string socialId, List<string> events)
    {
        var connect = transport.ConnectAsync(ChatPeer.Address(s, userId, socialId), Bearer(socialId));
        s.Pump(() => connect.IsCompleted && events.Count > 0, "the transport opened");
        Assert.Equal(new[] { "open" }, events);
        Assert.Equal(SocketState.Open, transport.State);
        events.Clear();
    }

    [Fact]
    public void A_token_is_compact_signed_and_exact_to_the_byte()
    {
        // The expected header is spelled out here, so a change in the order or spacing of its
        // fields fails the test even if the JSON would mean the same.
        string header = JwtHelper.Base64UrlEncode("{\"alg\":\"HS256\",\"typ\":\"JWT\"}");
        var issued = DateTime.UnixEpoch.AddSeconds(1_700_000_000.75);
        string token = JwtHelper.GenerateJwtToken("user\"1", "game", "secret", issued);
        var parts = token.Split('.');
        Assert.Equal(header, parts[0]);
        // An HMAC-SHA256 signature is 32 bytes, which base64 writes as 43 characters and one '=';
        // the token leaves the padding out.
        Assert.Equal(43, parts[2].Length);
        Assert.DoesNotContain('=', token);
        // The claims go in as the SDK holds them, a quote included, and the fraction of the second is dropped.
        string claims = Encoding.UTF8.GetString(Convert.FromBase64String(parts[1].Replace('-', '+').Replace('_', '/') + new string('=', (4 - parts[1].Length % 4) % 4)));
        // The expiry is the issue time plus 31,104,000 seconds, which is 360 days of 86,400
        // seconds: 1700000000 + 31104000 = 1731104000.
        Assert.Equal("{\"sub\":\"user\"1\",\"iss\":\"game\",\"iat\":1700000000,\"exp\":1731104000}", claims);
        // The signature is worked out again with the platform's own HMAC over the first two parts
        // joined by a dot, then put into the URL alphabet, so JwtHelper is not checked against
        // itself.
        string expected = Convert.ToBase64String(System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes("secret"), Encoding.UTF8.GetBytes(parts[0] + "." + parts[1])))
            .Replace('+', '-').Replace('/', '_').TrimEnd('=');
        Assert.Equal(expected, parts[2]);
        // The issue time is 0.75 s into its second; 200 ms more gives 0.95 s, still the same whole
        // second and so the same token. A full second more changes both times in the claims and
        // with them the signature.
        Assert.Equal(token, JwtHelper.GenerateJwtToken("user\"1", "game", "secret", issued.AddMilliseconds(200)));
        Assert.NotEqual(token, JwtHelper.GenerateJwtToken("user\"1", "game", "secret", issued.AddSeconds(1)));
        Assert.Equal("{\"a\":\"x\",\"n\":-3}", JwtHelper.SerializeJson(new Dictionary<string, object> { ["a"] = "x", ["n"] = -3 }));
    }

    [Fact]
    public void The_endpoint_admits_a_token_signed_with_the_game_secret_and_refuses_any_other()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        s.server.AddPlayer("bob", "sid-bob", "Bob");
        // Each row differs from the admitted connection at the end in one respect only: the
        // signing key, the game, the user in the token, or the header. That ties each refusal to
        // its own check, and the first text of a row is the reason the server must record.
        var refused = new (string why, string url, string bearer)[]
        {
            ("bad token signature", ChatPeer.Address(s, "ann", "sid-ann", secret: StandInPublisherServer.NewCredential()), "sid-ann"),
            ("the token is for another game", ChatPeer.Address(s, "ann", "sid-ann", gameId: "another-game"), "sid-ann"),
            ("the token is not the player's", ChatPeer.Address(s, "bob", "sid-ann"), "sid-ann"),
            ("the authorization header does not name the player", ChatPeer.Address(s, "ann", "sid-ann"), "sid-bob"),
        };
        foreach (var (why, url, bearer) in refused)
        {
            using var transport = new NativeWebSocketClient();
            var events = Record(transport);
            var connect = transport.ConnectAsync(url, Bearer(bearer));
            s.Pump(() => connect.IsCompleted && events.Count > 0, why);
            // A refused connection is only an error: the transport never opened, so nothing closes.
            Assert.StartsWith("error Connection Failed: ", Assert.Single(events));
            Assert.Equal(SocketState.Closed, transport.State);
            Assert.Equal(why, s.server.chat.refusals[^1]);
        }
        // Checked after all the refusals and before the admitted connection, so none of them may
        // have left a connection counted on the server.
        Assert.Equal(0, s.server.chat.connections);

        using var admitted = new NativeWebSocketClient();
        Open(s, admitted, "ann", "sid-ann", Record(admitted));
        Assert.Equal(1, s.server.chat.ConnectionsOf("sid-ann"));
        // The address the transport logs stops before the token.
        Assert.Contains(s.Lines("NativeWebSocketClient"), l => l == "ConnectAsync called with URL: " + s.server.chatUrl + "/chat_server/api/v1/ws/es");
        Assert.DoesNotContain(s.log.Lines, l => l.Text.Contains("token=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Guards the order of two steps inside the transport: the waiting caller's continuation is
    /// queued first, and only then does the connect stop counting as busy. The other way round, a
    /// stepper could find the network quiet and nothing queued, and move game time on too early.
    /// </summary>
    [Fact]
    public void A_connect_counts_as_under_way_until_what_waits_on_it_is_queued_for_the_main_thread()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        using var transport = new NativeWebSocketClient();
        bool resumed = false;
        async Task Connect()
        {
            await transport.ConnectAsync(ChatPeer.Address(s, "ann", "sid-ann"), Bearer("sid-ann"));
            resumed = true;
        }
        var connect = Connect();
        // No frame runs here: once the connect no longer counts as under way, the main thread's queued work resumes
        // what waited on it (a stepper that advances the game when the network is quiet relies on that).
        string authority = "127.0.0.1:" + s.server.port;
        // The limit is in real time because no frame is stepped in this test, so game time cannot
        // end the wait.
        long end = Environment.TickCount64 + 60_000;
        var spin = new SpinWait();
        while (WebSocketTraffic.Of(authority).busy > 0)
        {
            Assert.True(Environment.TickCount64 < end, "the connect was still under way after 60 s");
            spin.SpinOnce(sleep1Threshold: 20);
        }
        // At this point the continuation may be queued but must not have run: it belongs to the
        // main thread, which is this one and has been spinning. RunPosted then runs it, with no
        // further wait in between.
        Assert.False(resumed);
        MainThreadContext.instance.RunPosted();
        Assert.True(resumed, "the connect's caller was not queued when the connect stopped counting");
        Assert.True(connect.IsCompletedSuccessfully);
        Assert.Equal(SocketState.Open, transport.State);
    }

    [Fact]
    public void Messages_arrive_whole_once_each_whatever_their_frames()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        using var transport = new NativeWebSocketClient();
        var messages = new List<byte[]>();
        var events = Record(transport, messages);
        Open(s, transport, "ann", "sid-ann", events);
        bool failOnce = true;
        // Added after the recorder, so the recorder has already noted the message when this
        // listener throws. It breaks on the first message only, and the later ones show that the
        // transport goes on receiving after a listener's exception.
        transport.OnMessage += _ =>
        {
            if (!failOnce) return;
            failOnce = false;
            throw new InvalidOperationException("a listener broke");
        };

        s.server.chat.framesPerMessage = 3;
        // The wrapping text is 8 characters before the padding and 2 after it, hence the 10 taken
        // off. Everything is ASCII, so 20,000 characters are also 20,000 bytes in the event.
        string big = "{\"pad\":\"" + new string('x', 20_000 - 10) + "\"}";
        Assert.Equal(20_000, big.Length);
        s.server.chat.SendRaw("sid-ann", big);
        s.server.chat.SendRaw("sid-ann", "{\"n\":1}");
        s.server.chat.SendRaw("sid-ann", "{\"n\":2}");
        s.server.chat.framesPerMessage = 1;
        // A binary message that starts with 0x89 is logged as a ping frame and not handed to
        // listeners; the next one, of the same length but another first byte, is.
        s.server.chat.SendRaw("sid-ann", new byte[] { 0x89, 1, 2 }, WebSocketMessageType.Binary);
        s.server.chat.SendRaw("sid-ann", new byte[] { 0x42, 1, 2 }, WebSocketMessageType.Binary);
        s.Frames(2);

        // Five messages were sent and four are reported: the split ones count once each, and the
        // single "message 3" is the 0x42 one, as its bytes below confirm.
        Assert.Equal(new[] { "message 20000", "message 7", "message 7", "message 3" }, events);
        Assert.Equal(big, Encoding.UTF8.GetString(messages[0]));
        Assert.Equal(new byte[] { 0x42, 1, 2 }, messages[3]);
        Assert.Contains("Received ping frame (unexpected)", s.Lines("NativeWebSocketClient"));
        Assert.Contains("Error in OnMessage handler: a listener broke", s.Lines("NativeWebSocketClient"));
        Assert.Equal(SocketState.Open, transport.State);
    }

    [Fact]
    public void Closes_carry_their_codes_both_ways()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        using var transport = new NativeWebSocketClient();
        var events = Record(transport);

        // A status with a name in the platform's enum is reported by that name; 4000 has none, so
        // its number is the text.
        var serverCloses = new (WebSocketCloseStatus status, string reason)[]
        {
            (WebSocketCloseStatus.NormalClosure, "NormalClosure"),
            (WebSocketCloseStatus.PolicyViolation, "PolicyViolation"),
            ((WebSocketCloseStatus)4000, "4000"),
        };
        foreach (var (status, reason) in serverCloses)
        {
            // The same transport connects again after every close, each time on a new platform socket.
            Open(s, transport, "ann", "sid-ann", events);
            s.server.chat.Close(status, "bye");
            // Waits for the server's count to reach zero as well as for the client's event, so the
            // next round does not open while the old connection is still counted.
            s.Pump(() => events.Count > 0 && s.server.chat.connections == 0, "the server closed with " + reason);
            Assert.Equal(new[] { "close " + reason }, events);
            Assert.Equal(SocketState.Closed, transport.State);
            events.Clear();
        }

        Open(s, transport, "ann", "sid-ann", events);
        // A lost socket has no close status to report. It still arrives as one close event, with
        // the error text as its reason, and not as an error event.
        s.server.chat.Drop();
        s.Pump(() => events.Count > 0, "the dropped socket was noticed");
        Assert.StartsWith("close WebSocket error: ", Assert.Single(events));
        events.Clear();

        // Our close sends its close frame (the server sees it) and reports the server's answer as the one close.
        Open(s, transport, "ann", "sid-ann", events);
        // The server's list already holds closes from the rounds above, so the count is taken
        // first and only what comes after it is looked at.
        int seen = s.server.chat.closes.Count;
        var close = transport.CloseAsync();
        s.Pump(() => close.IsCompleted && s.server.chat.connections == 0, "our close went through");
        var heard = Assert.Single(s.server.chat.closes.Skip(seen));
        Assert.Equal(("sid-ann", WebSocketCloseStatus.NormalClosure, "Client closed connection"), (heard.socialId, heard.status, heard.description));
        // Two more frames give a second close event the chance to show up; there must be exactly
        // one. Closing again afterwards is harmless and completes at once.
        s.Frames(2);
        Assert.Equal(new[] { "close NormalClosure" }, events);
        Assert.Equal(SocketState.Closed, transport.State);
        Assert.True(transport.CloseAsync().IsCompleted);

        var send = transport.SendTextAsync("{}");
        // The failure sits in the returned task and is not thrown by the call itself. GetResult
        // rethrows it without an AggregateException around it, and no callback is raised, as the
        // unchanged list shows.
        Assert.Equal("WebSocket is not open. State: null", Assert.Throws<InvalidOperationException>(() => send.GetAwaiter().GetResult()).Message);
        s.Frames(1);
        Assert.Equal(new[] { "close NormalClosure" }, events);
    }

    [Fact]
    public void A_waiting_send_completes_only_on_its_channel_and_id_and_otherwise_times_out_after_ten_seconds_of_game_time()
    {
        using var s = LiveSocial.Start();
        var (ann, teamId, channel) = TeamOfAnn(s);
        using var peer = new ChatPeer(s, "ann", ann);
        peer.ConnectAndWait();
        peer.Enter(teamId);
        // With the server's own acknowledgements held back, the only ones that can arrive are
        // those the test sends through Ack, with the channel and id it picks.
        s.server.chat.withholdAcks = true;
        string Ack(string onChannel, string? id, string kind = "new_message")
            => JsonSerializer.Serialize(new { type = "acked", channel = onChannel, payload = new { payload_type = kind, source_event_id = id } });
        Task<AckPayloadWrapper?> Send(string body)
        {
            // The task is handed back still waiting. The one frame lets the message reach the
            // server, so the caller can read the id given to it from the last envelope received.
            var send = peer.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = body }, waitForAck: true);
            s.Frames(1);
            return send;
        }

        var first = Send("first");
        string firstId = s.server.chat.Received("new_message")[^1].id!;
        // Each of these is right in one half and wrong in the other: the proper id on another
        // channel, then the proper channel with another id. Neither may complete the send.
        s.server.chat.SendRaw(ann, Ack("team_elsewhere", firstId));
        s.server.chat.SendRaw(ann, Ack(channel, "some-other-id"));
        // After 575 frames the send must still be waiting, and shortly afterwards it must have
        // timed out. The limit is therefore bounded from both sides and follows the stepped
        // frames, not the wall clock.
        s.Frames(575);
        Assert.False(first.IsCompleted);
        s.Pump(() => first.IsCompleted, "the first send timed out", 30);
        Assert.Equal("Server acknowledgment timed out", Assert.Throws<TimeoutException>(() => first.GetAwaiter().GetResult()).Message);
        // A send that timed out is not put back in the queue, and its caller learns of it through
        // the task alone, without a "Send Error" event.
        Assert.Equal(0, peer.client.PendingCount);
        Assert.DoesNotContain(peer.errors, e => e.title == "Send Error");

        var second = Send("second");
        string secondId = s.server.chat.Received("new_message")[^1].id!;
        s.server.chat.SendRaw(ann, Ack(channel, secondId));
        s.Pump(() => second.IsCompleted, "the second send was acknowledged", 5);
        Assert.Equal(secondId, s.Await(second, "the acknowledgement")!.SourceEventId);

        // A refusal is reported at once; the send itself still ends by its time limit.
        s.server.chat.DenyNext("slow down");
        var third = Send("third");
        s.Frames(1);
        Assert.Equal(new[] { "slow down" }, peer.denials);
        s.Pump(() => third.IsCompleted, "the denied send timed out", 620);
        Assert.IsType<TimeoutException>(third.Exception!.InnerException);

        // A history answer is never an acknowledgement, however its kind is written.
        int acks = peer.acks.Count;
        s.server.chat.SendRaw(ann, "{\"type\":\"ACKED\",\"channel\":\"" + channel + "\",\"payload\":{\"payload_type\":\"HISTORY_DELIVERED\",\"payload\":{\"has_more\":false}}}");
        s.Frames(2);
        // The answer carries no list of messages at all; it has to read as an empty list, not as
        // null.
        Assert.Empty(Assert.Single(peer.histories).Messages!);
        Assert.Equal(acks, peer.acks.Count);
    }

    /// <summary>A 50 MB chat message was stored and sent to every member: a message over the caps is refused to its sender alone.</summary>
    [Fact]
    public void A_message_over_the_size_caps_is_refused_to_its_sender_and_neither_kept_nor_sent()
    {
        using var s = LiveSocial.Start();
        var (ann, teamId, channel) = TeamOfAnn(s);
        using var peer = new ChatPeer(s, "ann", ann);
        peer.ConnectAndWait();
        peer.Enter(teamId);
        // Entering the channel has already put envelopes on the server's list, so the later check
        // counts from here.
        int envelopes = s.server.chat.received.Count;

        // One character over the text cap but within the cap on the whole message, so it meets a
        // different check from the next one, which is three times the byte cap. Each is waited for
        // before the next is sent, which fixes the order of the refusals.
        _ = peer.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = new string('w', ChatArea.MaxTextLength + 1) });
        s.Pump(() => peer.denials.Count == 1, "the long text was refused");
        _ = peer.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = new string('w', 3 * ChatArea.MaxMessageBytes) });
        s.Pump(() => peer.denials.Count == 2, "the large message was refused");
        Assert.Equal(new[]
        {
            "a message is at most " + ChatArea.MaxTextLength + " characters; this one has " + (ChatArea.MaxTextLength + 1),
            "the message is over " + ChatArea.MaxMessageBytes + " bytes; it is not sent",
        }, peer.denials);
        Assert.Empty(s.server.chat.History(teamId));
        Assert.Empty(peer.created);
        // The large one was not even kept as it came; the long text, within the message cap, was.
        Assert.Equal(envelopes + 1, s.server.chat.received.Count);

        // The connection goes on: a message within the caps is taken and sent back.
        var sent = peer.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = new string('w', ChatArea.MaxTextLength) }, waitForAck: true);
        // This text is exactly at the cap, which makes the cap inclusive: MaxTextLength characters
        // pass and one more is refused.
        s.Pump(() => sent.IsCompleted && peer.created.Count == 1, "the message within the caps went through");
        Assert.Single(s.server.chat.History(teamId));
    }

    [Fact]
    public void Sends_while_not_connected_wait_in_order_and_go_out_when_the_connection_opens()
    {
        using var s = LiveSocial.Start();
        var (ann, _, channel) = TeamOfAnn(s);
        using var peer = new ChatPeer(s, "ann", ann);
        Task<AckPayloadWrapper?> Send(string body) => peer.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = body });
        const string QueuedText = "Not connected to the server. Message queued for delivery after reconnection.";

        // A queued send completes at once with null and does not wait for the connection; each one
        // raises a "Send Error" event, which is how the player learns that it is only queued.
        for (int i = 0; i < 50; i++) Assert.Null(s.Await(Send("m" + i), "a queued send"));
        Assert.Equal(50, peer.errors.Count(e => e == ("Send Error", QueuedText)));
        Assert.DoesNotContain(s.Lines("ChatClient"), l => l.StartsWith("Pending messages queue is large", StringComparison.Ordinal));
        // The warning needs more than 50 waiting messages: none at 50, one at 51.
        Send("m50");
        Assert.Equal(new[] { "Pending messages queue is large: 51 messages" }, s.Lines("ChatClient").Where(l => l.StartsWith("Pending messages queue is large", StringComparison.Ordinal)));

        // While the connection opens, sends are queued quietly.
        var connect = peer.Connect();
        Assert.Equal(SocketState.Connecting, peer.client.ConnectionState);
        int errors = peer.errors.Count;
        Send("c1");
        Send("c2");
        Assert.Equal(errors, peer.errors.Count);
        // The 51 from before and the two sent while connecting share one queue.
        Assert.Equal(53, peer.client.PendingCount);
        // The connection drops while the queue goes out: the rest waits, quietly, and keeps its order.
        List<string?> Bodies() => s.server.chat.Received("new_message").Select(e => e.payload.GetProperty("body").GetString()).ToList();
        s.Pump(() => connect.IsCompleted && Bodies().Count >= 10, "part of the queue went out");
        s.server.chat.Drop();
        s.Pump(() => peer.client.ConnectionState == SocketState.Closed, "the drop was noticed");
        int left = peer.client.PendingCount;
        // At least 10 of the 53 had reached the server, so at most 43 can be left; at least 1 must
        // be, or the drop came too late to test anything.
        Assert.InRange(left, 1, 43);
        errors = peer.errors.Count;
        // The client does not reconnect by itself in this time, and the waiting messages neither
        // leave the queue nor raise errors. Only the explicit connect below gets them moving.
        s.Frames(120);
        Assert.Equal(errors, peer.errors.Count);
        Assert.Equal(left, peer.client.PendingCount);
        peer.ConnectAndWait();
        s.Pump(() => peer.client.PendingCount == 0, "the rest went out after reconnecting");
        // Equal sequences mean nothing was lost, repeated or overtaken across the drop; the
        // distinct ids below confirm that each message kept an identity of its own.
        Assert.Equal(Enumerable.Range(0, 51).Select(i => "m" + i).Concat(new[] { "c1", "c2" }), Bodies());
        Assert.Equal(53, s.server.chat.Received("new_message").Select(e => e.id).Distinct().Count());
    }

    [Fact]
    public void Received_frames_are_read_only_when_they_are_whole_envelopes()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        using var peer = new ChatPeer(s, "ann", "sid-ann");
        peer.ConnectAndWait();
        // A raw frame and the start of the log line it must cause. Only a frame whose very first
        // character is '{' goes to the JSON reader, so a leading space is enough to be turned
        // away. Quoted text is cut to 50 characters: 47 and three dots.
        var frames = new (string text, string line)[]
        {
            ("[1,2]", "Received non-JSON message: [1,2]"),
            (" {\"type\":\"acked\",\"channel\":\"c\"}", "Received non-JSON message:  {\"type\":\"acked\",\"channel\":\"c\"}"),
            (new string('x', 60), "Received non-JSON message: " + new string('x', 47) + "..."),
            ("{\"type\":\"message_created\",\"channel\":\"\",\"payload\":{}}", "Received message with missing channel"),
            ("{\"channel\":\"c\",\"payload\":{}}", "Received message with missing type"),
            ("{\"type\":\"typing\",\"channel\":\"c\"}", "Received unhandled message type: typing"),
            ("{\"type\":\"acked\",\"channel\":\"c\",\"payload\":5}", "Error processing message of type acked: "),
            ("{not json}", "JSON Deserialization Error - "),
        };
        foreach (var (text, line) in frames)
        {
            s.server.chat.SendRaw("sid-ann", text);
            s.Frames(2);
            Assert.Contains(s.Lines("ChatClient"), l => l.StartsWith(line, StringComparison.Ordinal));
        }
        Assert.Empty(peer.created);
        // The eight bad frames together raise one error event; the others are only logged. None of
        // them closes the connection, as the next frame is still read.
        Assert.Equal("Message Parse Error", Assert.Single(peer.errors).title);

        // The type is matched without regard to case, and a field the payload does not know is
        // ignored.
        s.server.chat.SendRaw("sid-ann", "{\"type\":\"Message_CREATED\",\"channel\":\"c\",\"payload\":{\"id\":\"m1\",\"payload_type\":\"text\",\"payload\":{\"text_message\":\"hi\"},\"extra\":1}}");
        s.Frames(2);
        Assert.Equal("hi", Assert.Single(peer.created).SpecificPayload!.TextMessage);
    }
}
