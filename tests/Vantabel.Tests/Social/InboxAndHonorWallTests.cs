using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

public sealed class InboxAndHonorWallTests
{
    static readonly string Get = LiveSocial.Route("/inbox/get");
    static readonly string Read = LiveSocial.Route("/inbox/mark_as_read");

    [Fact]
    public void The_inbox_lists_the_players_items_in_order_and_marking_one_read_takes_it_off()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        string me = Social.Instance.GetPlayer().socialId!;
        s.server.AddPlayer("friend", "sid-friend", "Friend", "IT");
        // Send takes the recipient first and the sender second, and returns the id that MarkAsRead
        // needs. The third item goes the other way, to the friend, so a listing that ignored the
        // owner would show three items instead of two.
        int gift = s.server.inbox.Send(me, "sid-friend", "{\"gift\":\"coins\"}");
        s.server.inbox.Send(me, "sid-friend", "hello");
        s.server.inbox.Send("sid-friend", me, "not mine");

        var items = s.Await(InboxManager.GetInbox(), "the inbox was listed");
        Assert.Equal(new[] { "{\"gift\":\"coins\"}", "hello" }, items.Select(i => i.Metadata));
        Assert.Equal("Friend", items[0].SenderPlayerInfo!.PlayerName);
        Assert.Equal("IT", items[0].SenderPlayerInfo!.Country);
        Assert.Equal(me, items[0].OwnerSocialId);
        Assert.False(string.IsNullOrEmpty(items[0].CreatedAt));

        Assert.True(s.Await(InboxManager.MarkAsRead(gift), "the item was marked"));
        Assert.True(s.server.inbox.IsRead(gift));
        Assert.Equal(new[] { "hello" }, s.Await(InboxManager.GetInbox(), "the inbox was listed again").Select(i => i.Metadata));
        // Marking again is the server's call: it accepts it.
        Assert.True(s.Await(InboxManager.MarkAsRead(gift), "the item was marked twice"));
        // Two arrivals show that the second mark also went over the network instead of being
        // answered from client state.
        Assert.Equal(2, s.server.Arrived(Read).Count);
    }

    [Fact]
    public void Absent_or_empty_items_are_an_empty_inbox_and_failures_are_logged_twice()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        // A missing array, a null one, an empty one and a blank body must each give an empty list
        // without an InboxService log line. The log matters because a failed read returns an empty
        // list as well.
        foreach (var body in new[] { "{}", "{\"items\": null}", "{\"items\": []}", "" })
        {
            s.server.SetFault(Get, SocialFault.Body(body), 1);
            Assert.Empty(s.Await(InboxManager.GetInbox(), "the inbox answered " + body));
        }
        Assert.Empty(s.Lines("InboxService"));

        s.server.SetFault(Get, SocialFault.Drop(), 1);
        Assert.Empty(s.Await(InboxManager.GetInbox(), "the dropped inbox request"));
        // Both layers log the failure once. The service's line carries the underlying cause, while
        // the manager's carries the service's general text, so the NotEqual check fails if the
        // cause gets lost.
        var service = s.Lines("InboxService").Single();
        Assert.StartsWith("Error getting inbox: ", service);
        Assert.NotEqual("Error getting inbox: Failed to retrieve inbox", service);
        Assert.Equal("Error getting inbox: Failed to retrieve inbox", s.Lines("InboxManager").Single());
    }

    [Fact]
    public void An_error_body_fails_the_service_with_its_code_and_message_and_mark_as_read_answers_false()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        // The service is called directly because the manager turns this failure into false. Pump
        // is used since Await would rethrow; the faulted task wraps the service's exception in an
        // AggregateException, hence the InnerException steps down to the server's code and
        // message.
        var task = InboxService.MarkAsReadAsync(12345);
        s.Pump(() => task.IsCompleted, "the mark of an unknown item ended");
        var failure = Assert.IsType<InboxOperationException>(task.Exception!.InnerException);
        Assert.Equal("Failed to mark inbox item as read", failure.Message);
        Assert.Equal("Error 404: inbox item not found", failure.InnerException!.Message);
        Assert.False(s.Await(InboxManager.MarkAsRead(12345), "the manager's mark of an unknown item"));
        Assert.Contains("Error marking inbox item as read: Failed to mark inbox item as read", s.Lines("InboxManager"));
    }

    [Fact]
    public void Honours_are_granted_once_per_player_and_the_wall_shows_who_unlocked_them()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        s.server.honors.Define(1, "Pathfinder", "Cleared the first chapter");
        s.server.honors.Define(2, "Collector", "Owns every hero");

        HonorWallResponse? wall = null;
        void ReadWall()
        {
            wall = null;
            bool done = false;
            HonorWall.Instance.GetHonors(w => { wall = w; done = true; }, e => throw new Xunit.Sdk.XunitException("wall failed: " + e));
            s.Pump(() => done, "the wall was read");
        }
        string? Grant(int id)
        {
            string? outcome = null;
            // A null error text is stored as "null", because a null outcome means the grant is
            // still unanswered and Pump would wait on.
            HonorWall.Instance.GrantHonor(id, () => outcome = "ok", e => outcome = e ?? "null");
            s.Pump(() => outcome is not null, "the grant ended");
            return outcome;
        }

        ReadWall();
        Assert.Empty(wall!);
        Assert.Equal("ok", Grant(1));
        Assert.Equal("ok", Grant(1));
        // The second grant also answers ok, yet the server still counts one unlock.
        Assert.Equal(1, s.server.honors.UnlockCount(1));
        Assert.Equal("honor not found", Grant(99));
        // A grant succeeds on 200 or 201 whatever JSON the body holds.
        s.server.SetFault(LiveSocial.Route("/honorwall/grant"), SocialFault.Body("[1, \"two\"]"), 1);
        Assert.Equal("ok", Grant(2));
        s.server.SetFault(LiveSocial.Route("/honorwall/grant"), SocialFault.Status(201, "\"accepted\""), 1);
        Assert.Equal("ok", Grant(2));

        ReadWall();
        // Honor 2 is absent although both its grants answered ok: those replies were substituted,
        // so the server recorded no unlock for it.
        var honour = Assert.Single(wall!);
        Assert.Equal(("Pathfinder", "Cleared the first chapter"), (honour.name, honour.description));
        Assert.Equal(Social.Instance.GetPlayer().socialId, honour.social_id);
        Assert.Equal(Social.Instance.GetPlayer().playerName, honour.player_name);
        Assert.True(honour.unlocked_at > 0);
    }
}
