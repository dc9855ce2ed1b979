using System.Text.Json;
using Wendhold.Engine;
using SocketState = Wendhold.Social.WebSocketState;

namespace Wendhold.Social.Tests;

/// <summary>The connection manager and the team chat against the stand-in: players chatting, reconnecting, history, team records.</summary>
public sealed class TeamChatTests
{
    static readonly string JoinRequestsRoute = LiveSocial.Route("/team/join_requests");

    /// <summary>Runs a team call as another player's game would, then speaks for the local player again.</summary>
    static void As(LiveSocial s, string userId, Func<Task> call, string what)
    {
        string me = s.core.userId;
        s.ActAs(userId);
        var task = call();
        s.Pump(() => task.IsCompleted, what);
        s.ActAs(me);
        Assert.True(task.IsCompletedSuccessfully, what + " failed: " + task.Exception?.GetBaseException().Message);
    }

    /// <summary>
    /// What another player does from another device while this game runs as the local player: the server answers it
    /// directly. Acting as the other player in this game instead (<see cref="As"/>) would have the local player's chat
    /// handle the announcement in the same frames, under the other player's identity.
    /// </summary>
    static void Elsewhere(LiveSocial s, string userId, string route, object body)
    {
        var reply = s.server.RequestFrom(userId, LiveSocial.Route(route), body);
        Assert.True(reply.status == 200, userId + " " + route + ": " + reply.status + " " + reply.json);
    }

    static TeamChatManager Chat(LiveSocial s)
    {
        var manager = s.Await(TeamChatManager.GetCurrentTeamChatAsync(), "the team chat");
        Assert.NotNull(manager);
        Assert.True(manager.IsInitialized);
        return manager;
    }

    /// <summary>Ann leads an open team that Mia has joined; Ann's game is the local one and Mia chats through a peer.</summary>
    static (string teamId, TeamChatManager manager, ChatWatch watch, ChatPeer mia) AnnAndMia(LiveSocial s)
    {
        s.server.AddPlayer("mia", "sid-mia", "Mia");
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        s.BecomePlayer("ann");
        string teamId = s.Await(TeamManager.CreateTeam("Wardens", 1, "", TeamType.OPEN, 0), "the team").id!;
        As(s, "mia", () => TeamService.JoinTeamAsync(teamId), "Mia joined");
        var manager = Chat(s);
        var mia = new ChatPeer(s, "mia", "sid-mia");
        mia.ConnectAndWait();
        mia.Enter(teamId);
        return (teamId, manager, new ChatWatch(manager), mia);
    }

    [Fact]
    public void With_the_chat_on_initialisation_starts_it_and_a_dropped_socket_comes_back_after_two_seconds_of_game_time()
    {
        using var s = LiveSocial.Start(("vantabel_chat_enabled", "true"));
        s.server.AddPlayer("ann", "sid-ann", "Ann");
        s.BecomePlayer("ann");
        s.Pump(() => s.Lines("TeamChatManager").Contains("Player is not in a team"), "the chat found no team");
        Assert.Null(TeamChatManager.Current);
        Assert.Equal(SocketState.Open, VantabelChat.ConnectionState);

        string teamId = s.Await(TeamManager.CreateTeam("Wardens", 1, "", TeamType.OPEN, 0), "the team").id!;
        s.BecomePlayer("ann");
        s.Pump(() => TeamChatManager.Current is { IsInitialized: true }, "the team chat entered its channel");
        var manager = TeamChatManager.Current!;
        Assert.Equal("team_" + teamId, manager.ChannelId);
        Assert.Equal("team_" + teamId, Assert.Single(s.server.chat.Received("connect")).channel);
        var again = VantabelChat.ConnectAsync();
        Assert.True(again.IsCompleted);
        Assert.True(s.Await(again, "connected already"));
        // The address in the log stops before the token, escaped as sent.
        Assert.Contains("Connecting to WebSocket: " + s.server.chatUrl + "/chat_server/api/v1/ws/es?social_id=sid-ann", s.Lines("VantabelChat"));

        var watch = new ChatWatch(manager);
        var status = new List<bool>();
        var available = new List<bool>();
        VantabelChat.OnConnectionStatusChanged += status.Add;
        manager.OnChatAvailableStatusChanged += available.Add;
        s.server.chat.Drop();
        s.Pump(() => status.Count > 0, "the loss was reported");
        Assert.False(manager.IsInitialized);
        s.Frames(110);
        Assert.Equal(0, s.server.chat.connections);
        s.Pump(() => manager.IsInitialized, "the chat came back", 20);
        Assert.Equal(new[] { false, true }, status);
        Assert.False(available[0]);
        Assert.True(available[^1]);
        Assert.Contains("Reconnection attempt 1/5. Waiting 2000ms.", s.Lines("VantabelChat"));
        Assert.Equal(0, VantabelChat.ReconnectionAttempts);
        Assert.Equal(2, s.server.chat.Received("connect").Count);

        var post = manager.SendTextMessageAsync("still here");
        s.Pump(() => post.IsCompleted && watch.seen.Contains("text still here"), "the chat went on");
        Assert.Empty(watch.errors);
    }

    [Fact]
    public void A_server_that_stays_down_gets_five_attempts_whose_waits_and_limits_stand_still_while_the_game_is_paused()
    {
        using var s = LiveSocial.Start();
        // A social id that needs escaping in the address.
        s.server.AddPlayer("ann", "sid ann&co", "Ann");
        Assert.False(s.Await(VantabelChat.ConnectAsync(), "a connect without a player"));
        Assert.Equal(new[] { "ConnectAsync: Player social ID is empty.", "ConnectAsync: Pre-connection error: Player social ID is empty for ConnectAsync." },
            s.Lines("VantabelChat").Where(l => l.StartsWith("ConnectAsync: P", StringComparison.Ordinal)));

        // The chat is off unless its remote setting says otherwise: initialisation makes no connection.
        VantabelChat.ResetProcess();
        s.BecomePlayer("ann");
        Assert.False(VantabelChat.IsInitialized);
        Assert.Equal(0, s.server.chat.connections);
        Assert.True(s.Await(VantabelChat.ConnectAsync(), "connected"));
        Assert.Equal(1, s.server.chat.ConnectionsOf("sid ann&co"));
        Assert.Contains(s.Lines("VantabelChat"), l => l.EndsWith("/ws/es?social_id=sid%20ann%26co", StringComparison.Ordinal));
        s.server.chat.refuseConnections = true;
        s.server.chat.Drop();
        s.Pump(() => VantabelChat.IsAttemptingReconnection, "the reconnection began");
        int Attempts() => s.server.chat.refusals.Count;
        int TimedOut() => s.Lines("VantabelChat").Count(l => l == "ConnectAsync: Connection attempt timed out.");
        try
        {
            s.Frames(100);
            Time.timeScale = 0f;
            s.Frames(600);
            Assert.Equal(0, Attempts());
            Time.timeScale = 1f;
            s.Pump(() => Attempts() == 1, "the first attempt after 2 s", 40);

            // A refused connection is never reported as closed, so the attempt ends by its own 15 s limit.
            Time.timeScale = 0f;
            s.Frames(1200);
            Assert.Equal(0, TimedOut());
            Time.timeScale = 1f;
            s.Frames(14 * 60);
            Assert.Equal(0, TimedOut());
            s.Pump(() => TimedOut() == 1, "the first attempt timed out", 90);

            s.Pump(() => s.Lines("VantabelChat").Contains("Max reconnection attempts reached. Stopping reconnection process."),
                "the attempts ran out", (4 + 8 + 16 + 30 + 4 * 15) * 60 + 300);
        }
        finally
        {
            Time.timeScale = 1f;
        }
        Assert.Equal(5, Attempts());
        Assert.Equal(5, TimedOut());
        Assert.Equal(new[] { 2000, 4000, 8000, 16000, 30000 }.Select((ms, i) => "Reconnection attempt " + (i + 1) + "/5. Waiting " + ms + "ms."),
            s.Lines("VantabelChat").Where(l => l.StartsWith("Reconnection attempt ", StringComparison.Ordinal)));
        s.Frames(60 * 60);
        Assert.Equal(5, Attempts());
        Assert.False(VantabelChat.IsAttemptingReconnection);

        // Only a new connect starts again.
        s.server.chat.refuseConnections = false;
        Assert.True(s.Await(VantabelChat.ConnectAsync(), "connected again"));
        Assert.Equal(0, VantabelChat.ReconnectionAttempts);
    }

    [Fact]
    public void Two_members_chat_through_the_server_with_acknowledgements_and_echoes()
    {
        using var s = LiveSocial.Start();
        var (teamId, manager, watch, mia) = AnnAndMia(s);
        using var _ = mia;
        string channel = "team_" + teamId;

        // Bad input goes nowhere.
        manager.SendTextMessageAsync("   ");
        manager.RequestHelpAsync(0);
        manager.SendHelpAsync("");
        Assert.Equal(new[] { ("Input Error", "Message cannot be empty"), ("Input Error", "Help request amount must be positive"), ("Input Error", "Target message ID is required") },
            watch.errors);
        watch.errors.Clear();

        // Ann's post enters her list when the server sends it back, and reaches Mia.
        var post = manager.SendTextMessageAsync("hello");
        s.Pump(() => post.IsCompleted && mia.created.Count == 1, "Ann's post went round");
        Assert.Equal(new[] { "new TEXT hello", "text hello" }, watch.Take());
        var hello = Assert.IsType<TextMessage>(Assert.Single(manager.Messages));
        Assert.Equal(("sid-ann", "Ann"), (hello.Sender.id, hello.Sender.name));
        Assert.Equal(("hello", "sid-ann"), (mia.created[0].SpecificPayload!.TextMessage, mia.created[0].SenderId));

        // Mia's post, acknowledged to her.
        var reply = mia.client.SendMessageAsync(channel, "new_message", new NewMessagePayload { Body = "hi Ann" }, waitForAck: true);
        var ack = s.Await(reply, "Mia's post was acknowledged");
        Assert.Equal(s.server.chat.Received("new_message")[^1].id, ack!.SourceEventId);
        s.Frames(1);
        Assert.Equal(new[] { "new TEXT hi Ann", "text hi Ann" }, watch.Take());
        Assert.Equal("Mia", manager.Messages[^1].Sender.name);

        // A message the list holds raises nothing when it is announced again.
        var known = s.server.chat.History(teamId)[^1];
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "message_created", channel, payload = known }));
        s.Frames(2);
        Assert.Empty(watch.Take());
        Assert.Equal(2, manager.Messages.Count);

        // Mia asks for help and Ann gives it: helped at Ann's acknowledgement, then counted by the server's update.
        s.Await(mia.client.SendMessageAsync(channel, "request_help", new RequestHelpPayload { Requested = 2 }, waitForAck: true), "Mia asked for help");
        s.Frames(1);
        Assert.Equal(new[] { "new HELP 0/2", "help 0/2" }, watch.Take());
        string helpId = manager.Messages.OfType<HelpMessage>().Single().ID!;
        var help = manager.SendHelpAsync(helpId);
        s.Pump(() => help.IsCompleted && mia.updated.Count == 1, "Ann's help went round");
        Assert.Equal(new[] { "update HELP 0/2", "help 0/2 helped", "update HELP 1/2", "help 1/2 helped" }, watch.Take());
        Assert.Equal(new[] { "sid-ann" }, manager.Messages.OfType<HelpMessage>().Single().Senders);
        Assert.Empty(watch.errors);

        // Refusals of this channel reach the manager; those of another team's channel do not.
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "denied", channel = "team_elsewhere", payload = new { reason = "not yours" } }));
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "denied", channel, payload = new { reason = "too fast" } }));
        s.Frames(2);
        Assert.Equal(("Request Denied", "too fast"), Assert.Single(watch.errors));
    }

    [Fact]
    public void A_post_whose_acknowledgement_is_withheld_reports_the_time_out_after_ten_seconds_of_game_time()
    {
        using var s = LiveSocial.Start();
        var (_, manager, watch, mia) = AnnAndMia(s);
        using var __ = mia;
        s.server.chat.withholdAcks = true;
        var post = manager.SendTextMessageAsync("anyone?");
        s.Frames(575);
        Assert.Empty(watch.errors);
        // The server still sends the post round; only its acknowledgement is missing.
        Assert.Equal(new[] { "new TEXT anyone?", "text anyone?" }, watch.Take());
        s.Pump(() => post.IsCompleted, "the post gave up", 30);
        Assert.True(post.IsCompletedSuccessfully);
        Assert.Equal(("Send Error", "Failed to send message. Reason: Server acknowledgment timed out"), Assert.Single(watch.errors));
    }

    [Fact]
    public void A_leader_gets_the_history_then_the_join_requests_without_duplicates()
    {
        using var s = LiveSocial.Start();
        foreach (var name in new[] { "Mia", "Rex", "Sue", "Tom", "Ann" }) s.server.AddPlayer(name.ToLowerInvariant(), "sid-" + name.ToLowerInvariant(), name);
        s.BecomePlayer("ann");
        string teamId = s.Await(TeamManager.CreateTeam("Wardens", 1, "", TeamType.CLOSED, 0), "the team").id!;
        As(s, "mia", () => TeamService.JoinTeamAsync(teamId), "Mia asked");
        s.Await(Succeeds(TeamService.AcceptJoinRequestAsync("sid-mia")), "Ann let Mia in");
        As(s, "rex", () => TeamService.JoinTeamAsync(teamId), "Rex asked");
        As(s, "sue", () => TeamService.JoinTeamAsync(teamId), "Sue asked");
        s.server.chat.Post(teamId, "sid-mia", "first");
        s.server.chat.Post(teamId, "sid-ann", "second");

        var manager = Chat(s);
        var watch = new ChatWatch(manager);
        var history = s.Await(manager.GetHistoryAsync(), "the history");
        // Ann letting Mia in is part of the channel's past; the pending requests come from the team, last.
        string[] expected = { "JOIN_ACCEPT", "TEXT first", "TEXT second", "JOIN_REQUEST sid-rex", "JOIN_REQUEST sid-sue" };
        Assert.Equal(expected, history.Select(ChatWatch.Describe));
        Assert.Equal(expected, manager.Messages.Select(ChatWatch.Describe));
        Assert.Empty(watch.Take());

        // A live post, then the history again: what is known is not listed twice.
        s.server.chat.Post(teamId, "sid-mia", "third");
        s.Frames(2);
        Assert.Equal(new[] { "new TEXT third", "text third" }, watch.Take());
        var again = manager.GetHistoryAsync();
        Assert.Empty(s.Await(manager.GetHistoryAsync(), "a second history while one runs"));
        expected = new[] { "JOIN_ACCEPT", "TEXT first", "TEXT second", "TEXT third", "JOIN_REQUEST sid-rex", "JOIN_REQUEST sid-sue" };
        Assert.Equal(expected, s.Await(again, "the history again").Select(ChatWatch.Describe));
        Assert.Equal(expected, manager.Messages.Select(ChatWatch.Describe));

        // A new request shows once; the requesters already shown raise nothing.
        Elsewhere(s, "tom", "/team/join", new { team_id = teamId });
        s.Pump(() => watch.seen.Count >= 2, "Tom's request reached the leader");
        s.Frames(2);
        Assert.Equal(new[] { "new JOIN_REQUEST sid-tom", "join request sid-tom" }, watch.Take());
        Assert.Equal(new[] { "sid-rex", "sid-sue", "sid-tom" }, manager.Messages.OfType<JoinRequestMessage>().Select(m => m.RequestingSocialId));
        Assert.Equal(4, manager.Messages.Count(m => m is not JoinRequestMessage));

        // An update of a message the list lacks adds it and orders the list by id alone, join requests included;
        // a deletion removes what it names and nothing else.
        string channel = "team_" + teamId;
        string firstId = manager.Messages.OfType<TextMessage>().Single(t => t.Text == "first").ID!;
        var late = new { id = "msg-000000000000", sender = "sid-mia", sender_name = "Mia", payload_type = "text", payload = new { text_message = "late" } };
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "message_updated", channel, payload = late }));
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "message_deleted", channel, payload = new { id = firstId } }));
        s.server.chat.SendRaw("sid-ann", JsonSerializer.Serialize(new { type = "message_deleted", channel, payload = new { id = "no-such-message" } }));
        s.Frames(2);
        Assert.Equal(new[] { "update TEXT late", "text late", "delete TEXT first" }, watch.Take());
        Assert.Equal(new[] { "JOIN_REQUEST sid-rex", "JOIN_REQUEST sid-sue", "JOIN_REQUEST sid-tom", "TEXT late", "JOIN_ACCEPT", "TEXT second", "TEXT third" },
            manager.Messages.Select(ChatWatch.Describe));

        // A plain member's history has no join requests, and nobody asks the server for them.
        TeamChatManager.ResetProcess();
        VantabelChat.ResetProcess();
        s.BecomePlayer("mia");
        int asked = s.server.Arrived(JoinRequestsRoute).Count;
        var member = Chat(s);
        Assert.Equal(new[] { "JOIN_ACCEPT", "TEXT first", "TEXT second", "TEXT third" }, s.Await(member.GetHistoryAsync(), "Mia's history").Select(ChatWatch.Describe));
        Assert.Equal(asked, s.server.Arrived(JoinRequestsRoute).Count);
    }

    [Fact]
    public void Kicks_and_accepts_reach_the_team_events_only_when_they_are_about_the_local_player()
    {
        using var s = LiveSocial.Start();
        foreach (var name in new[] { "Kim", "Lou", "Max" }) s.server.AddPlayer(name.ToLowerInvariant(), "sid-" + name.ToLowerInvariant(), name);
        s.BecomePlayer("kim");
        string teamId = s.Await(TeamManager.CreateTeam("Wardens", 1, "", TeamType.CLOSED, 0), "the team").id!;
        As(s, "lou", () => TeamService.JoinTeamAsync(teamId), "Lou asked");
        As(s, "max", () => TeamService.JoinTeamAsync(teamId), "Max asked");
        s.Await(Succeeds(TeamService.AcceptJoinRequestAsync("sid-lou")), "Kim let Lou in");

        s.BecomePlayer("lou");
        var manager = Chat(s);
        var watch = new ChatWatch(manager);
        var records = new List<string>();
        VantabelChat.Client!.MessageCreated += (_, e) => records.Add(e.Message!.PayloadType + " " + e.Message.SpecificPayload?.JoinAccept?.TargetSocialId + e.Message.SpecificPayload?.Kick?.TargetSocialId);
        var team = new List<string>();
        void Joined() => team.Add("joined");
        void Left() => team.Add("left");
        TeamManager.OnTeamJoined += Joined;
        TeamManager.OnTeamLeft += Left;
        try
        {
            // Kim lets Max in: the accept arrives as a chat record, and it is not about Lou.
            Elsewhere(s, "kim", "/team/accept", new { target_social_id = "sid-max" });
            s.Pump(() => records.Count == 1, "the accept reached the chat");
            Assert.Equal("join_accept sid-max", records[0]);
            Elsewhere(s, "kim", "/team/kick_member", new { target_social_id = "sid-max" });
            s.Pump(() => records.Count == 2, "the kick reached the chat");
            Assert.Equal("kick sid-max", records[1]);
            Assert.Empty(watch.Take());
            Assert.Empty(team);
            Assert.Empty(manager.Messages);

            Elsewhere(s, "kim", "/team/kick_member", new { target_social_id = "sid-lou" });
            s.Pump(() => team.Count == 1, "Lou heard of the kick");
            Assert.Equal(new[] { "kicked" }, watch.Take());
            Assert.Equal(new[] { "left" }, team);

            // Lou asks again from the same chat and is let in: the accept is about Lou now.
            s.Await(Succeeds(TeamService.JoinTeamAsync(teamId)), "Lou asked again");
            s.Frames(2);
            team.Clear();
            Elsewhere(s, "kim", "/team/accept", new { target_social_id = "sid-lou" });
            s.Pump(() => team.Count == 1, "Lou heard of the accept");
            s.Frames(2);
            Assert.Equal(new[] { "joined" }, team);
            Assert.Empty(manager.Messages);
        }
        finally
        {
            TeamManager.OnTeamJoined -= Joined;
            TeamManager.OnTeamLeft -= Left;
        }
    }

    static async Task<bool> Succeeds(Task task)
    {
        await task;
        return true;
    }
}
