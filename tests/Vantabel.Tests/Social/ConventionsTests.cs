using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Publisher;
using Wendhold.Publisher.Tests;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

public sealed class ConventionsTests
{
    [Fact]
    public void The_endpoint_table_builds_every_path_from_its_roots()
    {
        // The two roots have different ports, so an address built from the wrong one shows up. The
        // health check is the bare root without the API path, and only the chat uses the second
        // root.
        var t = new SocialConst("http://127.0.0.1:1", "ws://127.0.0.1:2");
        const string api = "http://127.0.0.1:1/proxy/api/v1";
        var expected = new (string actual, string want)[]
        {
            (t.Api, api), (t.PlayerEp, api + "/player"), (t.PlayerUp, api + "/player/save"),
            (t.GetPlayerWithSocialIDEp, api + "/player/{socialId}/detail"), (t.PlayerScoreEp, api + "/leaderboard/{id}/score"),
            (t.BoardEp, api + "/leaderboard/get_board_ext"), (t.UserEp, api + "/leaderboard/get_user"),
            (t.TournamentClaimEp, api + "/tournament/result/claim"), (t.HonorWallEp, api + "/honorwall"),
            (t.HonorWallGrantEp, api + "/honorwall/grant"), (t.HealthCheckEp, "http://127.0.0.1:1"), (t.GetTeamsEp, api + "/team/suggest"),
            (t.IncrementStatEp, api + "/team/stat/increment"), (t.ChatEp, "ws://127.0.0.1:2/chat_server/api/v1"),
            (t.GetInboxEp, api + "/inbox/get"), (t.InboxReadEp, api + "/inbox/mark_as_read"),
            (SocialConst.WithSocialId(t.GetPlayerWithSocialIDEp, "abc"), api + "/player/abc/detail"),
            (SocialConst.WithSocialId(t.GetPlayerWithSocialIDEp, "a/b? c"), api + "/player/a%2Fb%3F%20c/detail"),
            (SocialConst.WithId(t.PlayerScoreEp, 7), api + "/leaderboard/7/score"),
        };
        foreach (var (actual, want) in expected) Assert.Equal(want, actual);
        // Counts the public string properties, of which the table above checks only some. Adding
        // or removing an endpoint changes the number, so this line has to be changed with it.
        Assert.Equal(46, typeof(SocialConst).GetProperties().Count(p => p.PropertyType == typeof(string)));
    }

    [Fact]
    public void Hosts_come_from_the_settings_file_and_variables_and_only_loopback_roots_are_taken()
    {
        using var fx = new SdkFixture();
        // Host settings outlive a single test, so they are reset before the file is written and
        // once more at the end.
        SocialProcess.Reset();
        File.WriteAllText(fx.FilePath(VantabelThirdPartyIds.SettingsFileName),
            """{"social_host": "http://127.0.0.1:7001/", "social_dev_host": "https://example.com", "chat_host": "ws://127.0.0.1:7002"}""");
        // Capture starts before the first root is asked for, so that the refusal of the outside
        // address is among the captured lines.
        using var log = Log.StartCapture();
        // The slash at the end of the configured root is dropped, otherwise every path would carry
        // two. A refused root becomes an empty text and does not fall back to another host.
        Assert.Equal("http://127.0.0.1:7001", SocialHosts.ProxyRoot(VantabelEnvironment.Production));
        Assert.Equal("", SocialHosts.ProxyRoot(VantabelEnvironment.Development));
        Assert.Equal("ws://127.0.0.1:7002", SocialHosts.ChatRoot(VantabelEnvironment.Production));
        Assert.True(log.Contains("Social server root 'https://example.com' is refused"));
        Assert.Equal("http://127.0.0.1:7001/proxy/api/v1/player", SocialConst.For(VantabelEnvironment.Production).PlayerEp);

        Environment.SetEnvironmentVariable(SocialHosts.ProxyVariable, "http://localhost:7003");
        try
        {
            // The variable is seen only after a reload, and it then wins over the settings file,
            // which still says port 7001.
            SocialHosts.Reload();
            Assert.Equal("http://localhost:7003/proxy/api/v1/player", SocialConst.For(VantabelEnvironment.Production).PlayerEp);
        }
        finally
        {
            // The variable is removed before the reset; the other way round, hosts read in between
            // could still come from it.
            Environment.SetEnvironmentVariable(SocialHosts.ProxyVariable, null);
            SocialProcess.Reset();
        }
    }

    /// <summary>Every outcome a callback-style caller can see, through the honour wall's query.</summary>
    [Fact]
    public void Each_outcome_reaches_the_right_callback_in_the_callback_style()
    {
        using var s = LiveSocial.Start();
        s.server.honors.Define(1, "First", "The first honour");
        s.ActAs("user-1");
        // The player needs one honour first, so that a reply that was read ("1 First") can be told
        // from one that was not ("no list").
        bool granted = false;
        HonorWall.Instance.GrantHonor(1, () => granted = true, e => throw new Xunit.Sdk.XunitException("grant failed: " + e));
        s.Pump(() => granted, "the honour was granted");
        string wall = LiveSocial.Route("/honorwall");

        // Runs one query and says which of the three callbacks ended it. The fault is planted for
        // a single request, and the usual hosts are put back before returning, so the runs do not
        // affect each other.
        string Run(SocialFault? fault, string? root = null)
        {
            if (root is not null) SocialHosts.Use(root, s.devServer.baseUrl);
            s.server.SetFault(wall, fault, 1);
            string? outcome = null;
            HonorWallInternal.GetInstance().GetHonors(
                list => outcome = "success " + (list is null ? "no list" : list.Count + " " + list[0].name),
                failed => outcome = "failed " + (failed ?? "null"),
                error => outcome = "error " + (error ?? "null"));
            s.Pump(() => outcome is not null, "the wall query ended");
            SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
            return outcome!;
        }

        Assert.Equal("success 1 First", Run(null));
        // A 201 counts as success here, but the list in its body does not reach the caller. A 204
        // goes to the error callback, with no message.
        Assert.Equal("success no list", Run(SocialFault.StatusKeepingAnswer(201)));
        Assert.Equal("error null", Run(SocialFault.StatusKeepingAnswer(204)));
        // An error status goes to the failed callback: with the server's message if the body has
        // one, and otherwise with a text about the missing code or the unreadable body.
        Assert.Equal("failed expired", Run(SocialFault.Error(400, 1003, "expired")));
        Assert.Equal("failed Error code is null", Run(SocialFault.Status(500)));
        Assert.StartsWith("failed Error parsing response, error: ", Run(SocialFault.Status(502, "<html>bad gateway</html>")));
        // An empty body with a good status is success without a list, whereas broken JSON with a
        // good status is an error.
        Assert.Equal("success no list", Run(SocialFault.Body("")));
        // A body that does not parse reaches the error callback with the reader's message.
        Assert.Matches("^error (?!null$).+", Run(SocialFault.Body("{\"oops\": ")));
        Assert.StartsWith("error ", Run(SocialFault.Drop()));
        // Nothing listens at this root, so the platform's connection error has to get through to
        // the caller.
        Assert.Matches("^error .*refused", Run(null, LiveSocial.ClosedRoot()));
    }

    /// <summary>The same outcomes in the task style, through the inbox's request.</summary>
    [Fact]
    public void Each_outcome_completes_or_fails_the_task_in_the_task_style()
    {
        using var s = LiveSocial.Start();
        s.InitSocial();
        s.server.inbox.Send(Social.Instance.GetPlayer().socialId!, "sid-x", "gift");
        string get = LiveSocial.Route("/inbox/get");

        // The same scheme as in the callback test, with the outcome read from the task.
        // GetBaseException takes off the AggregateException that a faulted task wraps around its
        // cause.
        string Run(SocialFault? fault, string? root = null)
        {
            if (root is not null) SocialHosts.Use(root, s.devServer.baseUrl);
            s.server.SetFault(get, fault, 1);
            var task = InboxApi.Instance.GetInboxAsync();
            s.Pump(() => task.IsCompleted, "the inbox request ended");
            SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
            if (task.IsFaulted) return "failed " + task.Exception!.GetBaseException().Message;
            var items = task.Result?.Items;
            return "done " + (items is null ? "no items" : items.Length + " " + items[0].Metadata);
        }

        Assert.Equal("done 1 gift", Run(null));
        // Unlike the honour wall, the inbox does read the items from a 201.
        Assert.Equal("done 1 gift", Run(SocialFault.StatusKeepingAnswer(201)));
        Assert.Equal("failed Unexpected reply status 204", Run(SocialFault.StatusKeepingAnswer(204)));
        Assert.Equal("failed Error 1003: expired", Run(SocialFault.Error(400, 1003, "expired")));
        // The number in the message is the server's error code when there is one, 0 when the reply
        // has none, and -1 when the reply could not be parsed.
        Assert.Equal("failed Error 0: Error code is null", Run(SocialFault.Status(500)));
        Assert.StartsWith("failed Error -1: Error parsing response, error: ", Run(SocialFault.Status(502, "<html>bad gateway</html>")));
        Assert.StartsWith("failed ", Run(SocialFault.Body("[1, 2")));
        Assert.Equal("done no items", Run(SocialFault.Body("")));
        Assert.StartsWith("failed ", Run(SocialFault.Drop()));
        Assert.Matches("^failed .*refused", Run(null, LiveSocial.ClosedRoot()));
    }

    [Fact]
    public void Requests_are_signed_with_the_sdk_credentials_and_a_body_altered_after_signing_is_refused()
    {
        using var s = LiveSocial.Start();
        Assert.Null(s.InitSocial());
        // Single also asserts that starting up asks for the player exactly once.
        var query = s.server.Arrived(LiveSocial.Route("/player")).Single();
        Assert.True(query.signatureValid);
        Assert.Equal(200, query.status);
        var body = query.Body();
        Assert.Equal(s.core.userId, body.GetProperty("user_id").GetString());
        Assert.True(body.GetProperty("request_id").GetInt64() > 0);
        // The order of the fields is part of the check: the first one written must be "platform".
        Assert.Equal("platform", body.EnumerateObject().First().Name);

        string url = SocialConst.For(VantabelEnvironment.Production).PlayerEp;
        string signed = "{\"user_id\":\"" + s.core.userId + "\",\"request_id\":1}";
        string altered = signed.Replace("\"request_id\":1", "\"request_id\":2", StringComparison.Ordinal);
        // The signature is made over the first text but sent with the second, which differs in one
        // digit. The other request has a matching body and signature and only a foreign game id.
        // Both must get 401.
        var alteredAnswer = s.Await(SdkHttp.Send("POST", url, altered, s.gameId, Utils.SignString(signed, s.secret), null), "the altered request was answered");
        Assert.Equal(401, alteredAnswer.responseCode);
        var otherGame = s.Await(SdkHttp.Send("POST", url, signed, "another-game", Utils.SignString(signed, s.secret), null), "the request of another game was answered");
        Assert.Equal(401, otherGame.responseCode);
        // The one accepted request is the query made at start-up, so neither of the two sent by
        // hand got through.
        Assert.Single(s.server.received, r => r.status == 200);

        // Neither credential reaches a log line.
        Assert.DoesNotContain(s.log.Lines, l => l.Text.Contains(s.secret, StringComparison.Ordinal) || l.Text.Contains(s.gameId, StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_go_to_production_until_init_with_development_and_then_to_the_development_host()
    {
        using var s = LiveSocial.Start();
        var lookup = new SocialIdPlayerCache();
        int answers = 0;
        // All three callbacks count, because the test cares only that the lookup ended and which
        // server it reached, not what the answer was.
        lookup.GetPlayer("sid-1", _ => answers++, _ => answers++, _ => answers++, true);
        s.Pump(() => answers == 1, "the first lookup");
        Assert.Single(s.server.Arrived(LiveSocial.Route("/player/{socialId}/detail")));
        Assert.Empty(s.devServer.received);

        Assert.Null(s.InitSocial(VantabelEnvironment.Development));
        // The query that init itself makes already goes to the development host, so the switch
        // happens before that request and not after it.
        Assert.Single(s.devServer.Arrived(LiveSocial.Route("/player")));
        Assert.Empty(s.server.Arrived(LiveSocial.Route("/player")));
        lookup.GetPlayer("sid-1", _ => answers++, _ => answers++, _ => answers++, true);
        s.Pump(() => answers == 2, "the second lookup");
        // The same id is asked for a second time and still reaches a server, so this answer did
        // not come from the one kept for production.
        Assert.Single(s.devServer.Arrived(LiveSocial.Route("/player/{socialId}/detail")));
    }

    [Fact]
    public void A_social_id_with_a_slash_a_question_mark_and_spaces_reaches_the_server_intact()
    {
        using var s = LiveSocial.Start();
        // Unescaped, the slash would add a path segment and the question mark would start a query,
        // and the route would not match.
        const string id = "team/a? b c";
        s.server.AddPlayer("someone-else", id, "Odd Name");
        Player? found = null;
        Social.Instance.GetPlayer(id, p => found = p, e => throw new Xunit.Sdk.XunitException("failed: " + e), e => throw new Xunit.Sdk.XunitException("error: " + e));
        s.Pump(() => found is not null, "the lookup answered");
        Assert.Equal("Odd Name", found!.playerName);
        var arrived = s.server.Arrived(LiveSocial.Route("/player/{socialId}/detail")).Single();
        // The value the server took from the path is compared too, so the id is shown to be
        // escaped once and decoded once.
        Assert.Equal(id, arrived.values["socialId"]);
    }

    [Fact]
    public void A_slow_server_hits_the_time_limit_and_the_caller_hears_of_it()
    {
        // The setting is given in seconds as text and has to be in place at the start, before the
        // inbox makes its request.
        using var s = LiveSocial.Start(("inbox_base_timeout", "1"));
        s.InitSocial();
        s.server.SetFault(LiveSocial.Route("/inbox/get"), SocialFault.Slow(TimeSpan.FromSeconds(20)));
        // The server would answer after 20 s; the request gives up at its 1 s limit.
        var items = s.Await(InboxManager.GetInbox(), "the inbox gave up");
        // The caller gets an empty list and no exception; the timeout itself is told in the log
        // line checked next.
        Assert.Empty(items);
        Assert.Contains("Error getting inbox: Request timeout", s.Lines("InboxService"));
    }

    [Fact]
    public void Loose_replies_are_read_leniently_and_an_unreadable_one_is_an_error_not_a_crash()
    {
        using var s = LiveSocial.Start();
        string detail = LiveSocial.Route("/player/{socialId}/detail");
        (Player? player, string? error) Lookup(string body)
        {
            s.server.SetFault(detail, SocialFault.Body(body), 1);
            Player? player = null;
            string? error = null;
            bool done = false;
            // The flag is needed besides the player, since a lookup may also end without one and
            // the wait must still stop.
            Social.Instance.GetPlayer("sid-9", p => { player = p; done = true; }, e => { error = "failed " + e; done = true; }, e => { error = e; done = true; }, true);
            s.Pump(() => done, "the lookup ended");
            return (player, error);
        }

        // A number or a boolean is taken as text, a null number becomes 0, digits in quotes are
        // read as a number, and 2.0 is accepted as the whole number 2.
        var (loose, _) = Lookup("""{"player_name": 1234, "status": null, "badge": "7", "server_id": 2.0, "country": true, "team": null}""");
        Assert.Equal("1234", loose!.playerName);
        Assert.Equal(0, loose.status);
        Assert.Equal(7, loose.badge);
        Assert.Equal(2, loose.serverId);
        Assert.Equal("true", loose.country);
        // The limits of that leniency: a fraction or a word where a whole number belongs, an
        // object where text belongs, a list in place of the player, and text that is no JSON. Each
        // must end in a callback with a message and without a player.
        foreach (var bad in new[] { """{"status": 1.5}""", """{"player_name": {"first": "x"}}""", """{"badge": "seven"}""", "[]", "not json" })
        {
            var (player, error) = Lookup(bad);
            Assert.Null(player);
            Assert.False(string.IsNullOrEmpty(error), bad);
        }
    }

    [Fact]
    public void The_bare_root_answers_the_health_check()
    {
        using var s = LiveSocial.Start();
        string root = SocialConst.For(VantabelEnvironment.Production).HealthCheckEp;
        Assert.Equal(s.server.baseUrl, root);
        GenericResponse<JsonElement>? ok = null;
        // The request is a sequence that advances only as frames are stepped, so it is started on
        // the core and then pumped.
        s.core.StartSequence(new GenericNetworkManager<JsonElement>().PostWithResponseSocial(root, null, r => ok = r, null, 5, false, null));
        s.Pump(() => ok is not null, "the health check answered");
        Assert.Equal(200, ok!.responseCode);
        // Despite the method's name, this call arrives at the server as a GET.
        Assert.Equal("GET", s.server.received.Last().method);
    }
}
