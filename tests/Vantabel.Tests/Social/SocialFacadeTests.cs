using Wendhold.Engine;
using Wendhold.Publisher;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

public sealed class SocialFacadeTests
{
    /// <summary>
    /// Prefs key holding the local player as JSON. Tests read it to see what was saved and write it
    /// to plant a broken record, so it must match the key the package uses.
    /// </summary>
    const string PlayerKey = "SocialDataStorePlayerDataStoreKey";

    [Fact]
    public void Init_online_stores_the_player_and_a_second_init_is_refused_but_takes_its_configuration()
    {
        using var s = LiveSocial.Start();
        // Registered under the local user id before Init, so the server answers with this known
        // record.
        s.server.AddPlayer(s.core.userId, "sid-me", "Me", "FR");
        Assert.Null(s.InitSocial());
        Assert.True(Social.Instance.IsInitialized);
        Assert.Equal("sid-me", Social.Instance.GetPlayer().socialId);
        Assert.Contains("\"social_id\":\"sid-me\"", Prefs.GetString(PlayerKey, ""));

        // The copy is the caller's own.
        var copy = Social.Instance.GetPlayer();
        copy.playerName = "Changed";
        Assert.Equal("Me", Social.Instance.GetPlayer().playerName);
        Assert.DoesNotContain("Changed", Prefs.GetString(PlayerKey, ""));

        // The refusal is returned as the error text, yet the Development configuration replaces
        // the earlier one. The request counts below show that the refused call asked neither
        // server for a player.
        Assert.Equal("Multiple init requested", s.InitSocial(VantabelEnvironment.Development));
        Assert.Contains("Multiple init requested", s.Lines("Social"));
        Assert.Equal(VantabelEnvironment.Development, Social.Instance.SocialConfig.vantabelEnvironment);
        Assert.Single(s.server.Arrived(LiveSocial.Route("/player")));
        Assert.Empty(s.devServer.Arrived(LiveSocial.Route("/player")));
    }

    [Fact]
    public void A_first_launch_offline_fails_and_a_later_launch_offline_starts_on_the_stored_player()
    {
        using var s = LiveSocial.Start();
        SocialHosts.Use(LiveSocial.ClosedRoot(), s.devServer.baseUrl);
        string? failure = s.InitSocial();
        Assert.Matches("refused", failure);
        // The same failure text is expected on two separate lines of the Social log, so adding or
        // removing a log call on this path breaks the count.
        Assert.Equal(2, s.Lines("Social").Count(l => l == failure));

        // Online once: the player is stored.
        SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
        Assert.Null(s.InitSocial());
        string stored = Social.Instance.GetPlayer().socialId!;

        // The next launch has no server: it starts on the stored player, not initialised.
        s.sdk.Kill();
        s.sdk.Launch();
        SocialProcess.Reset();
        SocialHosts.Use(LiveSocial.ClosedRoot(), s.devServer.baseUrl);
        // Cleared so that the single-line check below counts only what this launch logs.
        s.log.Clear();
        Assert.Null(s.InitSocial());
        // A null result from InitSocial means no error was reported, not that the package is
        // initialised: starting on the stored player gives null and leaves this false.
        Assert.False(Social.Instance.IsInitialized);
        Assert.Equal(stored, Social.Instance.GetPlayer().socialId);
        Assert.Single(s.Lines("Social"));

        // Not initialised, so a second Init asks again, and this time the server answers.
        SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
        // Baseline count, so the check after Init proves that the retry sent exactly one more
        // player request.
        int before = s.server.Arrived(LiveSocial.Route("/player")).Count;
        Assert.Null(s.InitSocial());
        Assert.True(Social.Instance.IsInitialized);
        Assert.Equal(before + 1, s.server.Arrived(LiveSocial.Route("/player")).Count);
    }

    [Fact]
    public void An_error_status_on_init_calls_back_with_the_servers_message()
    {
        using var s = LiveSocial.Start();
        // The last argument limits the fault to one request. Two faults are used up by two failing
        // calls, which is why the third Init succeeds with no clean-up.
        s.server.SetFault(LiveSocial.Route("/player"), SocialFault.Error(503, 9, "maintenance"), 1);
        Assert.Equal("maintenance", s.InitSocial());
        Assert.False(Social.Instance.IsInitialized);
        // A bare status brings no error text from the server, so the caller gets the package's own
        // message instead.
        s.server.SetFault(LiveSocial.Route("/player"), SocialFault.Status(500), 1);
        Assert.Equal("Error code is null", s.InitSocial());
        Assert.Null(s.InitSocial());
    }

    [Fact]
    public void With_chat_enabled_init_starts_the_registered_team_chat_first_or_logs_that_there_is_none()
    {
        using (var s = LiveSocial.Start(("vantabel_chat_enabled", "true")))
        {
            // The hook is static, so it is cleared here in case an earlier test registered one.
            SocialChat.startTeamChat = null;
            Assert.Null(s.InitSocial());
            Assert.Contains("Team chat is enabled but not available: no chat is registered", s.Lines("Social"));
        }
        using (var s = LiveSocial.Start(("vantabel_chat_enabled", "true")))
        {
            var order = new List<string>();
            // Left unfinished while Init runs: "initialised" still arrives second, which shows
            // that Init starts the chat first but does not wait for it.
            var chat = new TaskCompletionSource();
            SocialChat.startTeamChat = () => { order.Add("chat"); return chat.Task; };
            Social.Instance.OnInitializeCallback = () => order.Add("initialised");
            Social.Instance.Init(new SocialConfig(VantabelEnvironment.Production));
            s.Pump(() => order.Count == 2, "initialisation ended");
            Assert.Equal(new[] { "chat", "initialised" }, order);
            // The chat's failure later is logged, never thrown at the caller.
            chat.SetException(new InvalidOperationException("no team"));
            s.Frames(2);
            Assert.Contains("Team chat could not start: no team", s.Lines("Social"));
        }
        using (var s = LiveSocial.Start())
        {
            bool started = false;
            SocialChat.startTeamChat = () => { started = true; return Task.CompletedTask; };
            Assert.Null(s.InitSocial());
            Assert.False(started);
        }
    }

    [Fact]
    public void Update_player_adopts_the_servers_record_and_a_refused_update_changes_nothing()
    {
        using var s = LiveSocial.Start();
        s.InitSocial();
        string? outcome = null;
        void Update(Player p)
        {
            // Cleared before each call so Pump waits for this update's callback and not the last
            // one's. The prefixes tell the three callbacks apart.
            outcome = null;
            Social.Instance.UpdatePlayer(p, () => outcome = "ok", e => outcome = "failed " + e, e => outcome = "error " + e);
            s.Pump(() => outcome is not null, "the update ended");
        }

        var edit = Social.Instance.GetPlayer();
        edit.playerName = "Renamed";
        edit.badge = 4;
        // The server keeps its own country, so the local player still reads US afterwards, while
        // the name and badge are accepted.
        edit.country = "ignored";
        Update(edit);
        Assert.Equal("ok", outcome);
        Assert.Equal("Renamed", Social.Instance.GetPlayer().playerName);
        Assert.Equal("US", Social.Instance.GetPlayer().country);
        Assert.Equal(4, s.server.state.BySocialId(edit.socialId!)!.badge);
        Assert.Contains("\"player_name\":\"Renamed\"", Prefs.GetString(PlayerKey, ""));

        edit.playerName = "";
        Update(edit);
        Assert.Equal("failed player name is required", outcome);
        Assert.Equal("Renamed", Social.Instance.GetPlayer().playerName);

        // Accepted without a record: the fields sent become the local player's.
        s.server.SetFault(LiveSocial.Route("/player/save"), SocialFault.Status(201), 1);
        edit.playerName = "Quiet";
        Update(edit);
        Assert.Equal("ok", outcome);
        Assert.Equal("Quiet", Social.Instance.GetPlayer().playerName);
        Assert.Equal(edit.socialId, Social.Instance.GetPlayer().socialId);

        // A dropped connection gives no server answer, so it reaches the third callback; the
        // refusal above reached the second.
        s.server.SetFault(LiveSocial.Route("/player/save"), SocialFault.Drop(), 1);
        Update(edit);
        Assert.StartsWith("error ", outcome);
    }

    [Fact]
    public void Other_players_are_cached_by_social_id_until_a_refresh_is_forced()
    {
        using var s = LiveSocial.Start();
        s.server.AddPlayer("friend", "sid-friend", "Friend");
        string detail = LiveSocial.Route("/player/{socialId}/detail");
        Player? got = null;
        void Get(bool force) => Social.Instance.GetPlayer("sid-friend", p => got = p, null, null, force);

        Get(false);
        s.Pump(() => got is not null, "the first lookup");
        var first = got;
        got = null;
        Get(false);
        Assert.Same(first, got); // answered inside the call, no request
        Assert.Single(s.server.Arrived(detail));

        // Changed behind the cache's back, so only a real request can return the new name.
        s.server.state.BySocialId("sid-friend")!.name = "Friend 2";
        got = null;
        Get(true);
        s.Pump(() => got is not null, "the forced lookup");
        Assert.Equal("Friend 2", got!.playerName);
        got = null;
        // No Pump follows: the forced answer has replaced the cached one and is returned inside
        // the call, leaving two requests in total.
        Get(false);
        Assert.Equal("Friend 2", got!.playerName);
        Assert.Equal(2, s.server.Arrived(detail).Count);

        string? failed = null;
        Social.Instance.GetPlayer("sid-nobody", _ => { }, e => failed = e, null);
        s.Pump(() => failed is not null, "the unknown lookup");
        Assert.Equal("player not found", failed);
    }

    [Fact]
    public void A_damaged_stored_player_is_dropped_and_the_package_starts_empty()
    {
        using var s = LiveSocial.Start();
        // JSON cut off after the key, so it cannot be parsed. The GetPlayer call below reads it
        // before any Init.
        Prefs.SetString(PlayerKey, "{\"social_id\": ");
        Assert.Equal("", Social.Instance.GetPlayer().socialId ?? "");
        Assert.Single(s.Lines("TournamentDataStoreInternalJson"));
        Assert.Null(s.InitSocial());
        Assert.StartsWith("sid-", Social.Instance.GetPlayer().socialId);
    }

    [Fact]
    public void Player_records_copy_as_the_board_needs()
    {
        var player = new Player { playerName = "P", socialId = "s", profilePicture = null, badge = 2, team = new TeamResponse { Name = "T" } };
        var entry = new BoardPlayer { score = 55 };
        entry.FillBaseData(player);
        Assert.Equal("", entry.profilePicture);
        // The score is not part of the player record, so filling the base data must leave it at
        // 55.
        Assert.Equal(55, entry.score);
        Assert.Equal(2, entry.badge);
        var clone = player.Clone();
        // Clone shares the team object, so a change made to the team through either record shows
        // in both.
        Assert.Same(player.team, clone.team);
        Assert.Equal("", clone.profilePicture);
        Assert.Equal(55, entry.Clone().score);
    }
}
