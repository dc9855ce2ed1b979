using Wendhold.Publisher;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Social.Tests;

/// <summary>Records which player's game saw which facade event, and the stand-in's changes for the team chat.</summary>
sealed class TeamWatch : IDisposable
{
    /// <summary>
    /// Kept so that the handlers can read the current user id when an event fires; one watch
    /// therefore follows the whole test through its changes of player.
    /// </summary>
    readonly LiveSocial m_Social;
    /// <summary>
    /// Holds what was raised since the last Take, in the order it was raised.
    /// </summary>
    public readonly List<string> events = new();
    /// <summary>
    /// Grows for the whole test, as Take does not clear it. It is written under a lock, and the
    /// tests compare it after the calls that cause the changes have been awaited.
    /// </summary>
    public readonly List<TeamChange> changes = new();

    /// <summary>
    /// The three facade events are static, so the handlers outlive the test unless Dispose takes
    /// them off again.
    /// </summary>
    public TeamWatch(LiveSocial social)
    {
        m_Social = social;
        TeamManager.OnTeamCreated += Created;
        TeamManager.OnTeamJoined += Joined;
        TeamManager.OnTeamLeft += Left;
        social.server.teams.changed += Changed;
    }

    /// <summary>
    /// The user id is read at the moment of the event. A join made after BecomePlayer("joiner") is
    /// recorded as "joiner joined", even though the watch began before that player existed.
    /// </summary>
    void Created() => events.Add(m_Social.core.userId + " created");
    void Joined() => events.Add(m_Social.core.userId + " joined");
    void Left() => events.Add(m_Social.core.userId + " left");
    /// <summary>
    /// The change comes from the server's side rather than from the game's steps, hence the lock on
    /// the list.
    /// </summary>
    void Changed(TeamChange change) { lock (changes) changes.Add(change); }

    /// <summary>The events seen since the last call.</summary>
    public string[] Take()
    {
        // Copied before the clear, because the caller compares the array after the list has been
        // emptied.
        var seen = events.ToArray();
        events.Clear();
        return seen;
    }

    /// <summary>
    /// Must undo each subscription of the constructor. The tests declare the watch after the
    /// LiveSocial, so it is disposed first, while the server it unsubscribes from is still there.
    /// </summary>
    public void Dispose()
    {
        TeamManager.OnTeamCreated -= Created;
        TeamManager.OnTeamJoined -= Joined;
        TeamManager.OnTeamLeft -= Left;
        m_Social.server.teams.changed -= Changed;
    }
}

/// <summary>
/// Each test starts its own LiveSocial, so teams, log lines and received requests begin empty.
/// Player names such as "leader" are user ids, whereas the value BecomePlayer returns is the social
/// id by which team entries are found.
/// </summary>
public sealed class TeamTests
{
    /// <summary>
    /// The routes serve two purposes: to look up what arrived at the server, and to name the
    /// request that a fault should hit.
    /// </summary>
    static readonly string Suggest = LiveSocial.Route("/team/suggest");
    static readonly string Search = LiveSocial.Route("/team/search");
    static readonly string Create = LiveSocial.Route("/team/create");
    static readonly string Join = LiveSocial.Route("/team/join");
    static readonly string Kick = LiveSocial.Route("/team/kick_member");
    static readonly string Update = LiveSocial.Route("/team/update");
    static readonly string JoinRequests = LiveSocial.Route("/team/join_requests");
    static readonly string PlayerRoute = LiveSocial.Route("/player");

    /// <summary>
    /// Sets the level the SDK holds for the player. The suggestion request carries it as "level",
    /// which is 0 until this is called.
    /// </summary>
    static void SetSdkLevel(int level) => MetaDataUtils.GetInstance().SetInt(MetaDataUtils.CurrentLevelKey, level);

    /// <summary>Steps until the task ends; true when it completed without failing.</summary>
    static bool Succeeds(LiveSocial s, Task task, string what)
    {
        // Waits for completion and then looks at the outcome, so a faulted or cancelled task gives
        // false where awaiting it would throw. It suits calls that report a refusal by failing.
        s.Pump(() => task.IsCompleted, what);
        return task.IsCompletedSuccessfully;
    }

    /// <summary>
    /// Single also checks the roster: it throws when the player is missing or listed twice. The
    /// list searched includes entries that are still requests.
    /// </summary>
    static TeamMember Entry(Team team, string socialId) => team.members.Single(m => m.id == socialId);

    [Fact]
    public void A_closed_team_lives_from_create_to_leave_with_the_events_each_player_sees()
    {
        using var s = LiveSocial.Start();
        using var watch = new TeamWatch(s);
        string leader = s.BecomePlayer("leader");

        // The arguments are name, badge, description, type and required level; the 3 comes back as
        // badgeId and the 2 as requiredLevel.
        var team = s.Await(TeamManager.CreateTeam("Wardens", 3, "We hold the wall", TeamType.CLOSED, 2), "the team was made");
        // The founder gets both events, created first and joined second.
        Assert.Equal(new[] { "leader created", "leader joined" }, watch.Take());
        var created = s.server.Arrived(Create).Single();
        Assert.Equal(201, created.status);
        // The caller gave no capacity; the client itself sends 50.
        Assert.Equal(50, created.Body().GetProperty("capacity").GetInt32());
        Assert.Equal(("Wardens", 50, 1, 2, TeamType.CLOSED, 3), (team.name, team.capacity, team.size, team.requiredLevel, team.type, team.badgeId));
        Assert.Equal(TeamMemberRole.LEADER, Entry(team, leader).role);
        Assert.True(team.IsMember());
        string teamId = team.id!;
        Assert.Equal(teamId, s.Await(TeamManager.GetMyTeamId(), "the leader's team id"));

        // The second player is below the required level until their game reports a higher one.
        string joiner = s.BecomePlayer("joiner");
        // Level 0 is below the required 2, so the team is left out of the suggestions and the
        // joiner has to read it by its id to try a join at all.
        Assert.Empty(s.Await(TeamManager.SuggestedTeams(), "suggestions at level 0"));
        Assert.Equal(0, s.server.Arrived(Suggest).Last().Body().GetProperty("level").GetInt64());
        var seen = s.Await(TeamManager.GetTeam(teamId), "the joiner read the team");
        Assert.False(s.Await(seen.JoinAsync(), "a join below the required level"));
        // One refusal leaves two lines: the service logs the server's code and reason, and the
        // team logs the wrapped failure before it answers false.
        Assert.Contains("Failed to join team: Failed to join team " + teamId, s.Lines("Team"));
        Assert.Contains("Error joining team " + teamId + ": Error 403: level 2 is needed to join this team", s.Lines("TeamService"));
        // 5 meets the required level of 2, so the same team is now suggested and the join goes
        // through.
        SetSdkLevel(5);
        seen = Assert.Single(s.Await(TeamManager.SuggestedTeams(), "suggestions at level 5"));
        Assert.Equal(5, s.server.Arrived(Suggest).Last().Body().GetProperty("level").GetInt64());

        // A successful join changes the object it was called on: the checks below find the new
        // entry in seen without another read.
        Assert.True(s.Await(seen.JoinAsync(), "the join request"));
        // A join on a closed team is a request: the entry is REQUESTED and the player not yet a member.
        Assert.Equal(TeamMemberRole.REQUESTED, Entry(seen, joiner).role);
        Assert.False(seen.IsMember());
        // GetTeamMembers leaves out REQUESTED entries, while team.members holds them.
        Assert.DoesNotContain(seen.GetTeamMembers(), m => m.id == joiner);
        Assert.Equal(new[] { teamId }, s.Await(TeamManager.GetMyJoinRequests(), "the joiner's requests"));
        Assert.Equal("", s.Await(TeamManager.GetMyTeamId(), "no team while the request waits"));

        s.BecomePlayer("leader");
        // The leader's object dates from before the request, so it has to be read again to hold
        // the joiner's entry.
        team = s.Await(TeamManager.GetTeam(teamId), "the leader read the team");
        var request = Assert.Single(s.Await(team.GetJoinRequestsAsync(), "the join requests"));
        Assert.Equal((joiner, TeamMemberRole.REQUESTED), (request.id, request.role));
        Assert.True(s.Await(team.AcceptJoinRequestAsync(joiner), "the accept"));
        // Accepting changes the server but not the local entry. The read on the next line is what
        // shows the joiner as a member and the size going from 1 to 2.
        Assert.Equal(TeamMemberRole.REQUESTED, Entry(team, joiner).role);
        team = s.Await(TeamManager.GetTeam(teamId), "the team after the accept");
        Assert.Equal((2, TeamMemberRole.MEMBER), (team.size, Entry(team, joiner).role));
        Assert.Empty(s.Await(team.GetJoinRequestsAsync(), "no requests left"));

        var member = Entry(team, joiner);
        Assert.True(s.Await(member.PromoteMemberAsync(), "the promotion"));
        // Like the accept, a promotion leaves the local role as it was, so the new role is asked
        // of the server instead.
        Assert.Equal(TeamMemberRole.MEMBER, member.role);
        Assert.Equal(TeamArea.CoLeader, s.server.teams.RoleOf(teamId, joiner));
        Assert.True(s.Await(member.DemoteMemberAsync(), "the demotion"));
        Assert.Equal(TeamArea.Member, s.server.teams.RoleOf(teamId, joiner));

        Assert.True(s.Await(team.KickMemberAsync(member), "the kick"));
        // A kick, unlike an accept or a promotion, is applied to the local object once the server
        // agrees: the size drops from 2 to 1 and the entry goes without a new read.
        Assert.Equal(1, team.size);
        Assert.Equal(new[] { leader }, team.members.Select(m => m.id));
        Assert.Null(s.server.teams.TeamIdOf(joiner));
        // The event came from the request, not from the accept: the accept was made as the leader
        // and would have been recorded as "leader joined". The kick raised nothing.
        Assert.Equal(new[] { "joiner joined" }, watch.Take());

        Assert.True(s.Await(team.LeaveAsync(), "the leader left"));
        Assert.Equal(new[] { "leader left" }, watch.Take());
        // The leader was the last member, and a team left empty is removed by the server.
        Assert.False(s.server.teams.Exists(teamId));
        Assert.Equal("", s.Await(TeamManager.GetMyTeamId(), "no team after leaving"));

        s.BecomePlayer("joiner");
        Assert.Equal("", s.Await(TeamManager.GetMyTeamId(), "the kicked player has no team"));
        Assert.Empty(s.Await(TeamManager.GetMyJoinRequests(), "the kicked player's requests"));

        // Each change names the team, then who acted, then whom it concerned; in a request both
        // are the joiner. The exact list also shows that creating, promoting, demoting and the
        // last leave send no change here.
        Assert.Equal(new[]
        {
            new TeamChange(TeamChange.JoinRequest, teamId, joiner, joiner),
            new TeamChange(TeamChange.JoinAccept, teamId, leader, joiner),
            new TeamChange(TeamChange.Kick, teamId, leader, joiner),
        }, watch.changes);
    }

    [Fact]
    public void Update_reject_and_stat_increments_raise_no_event_and_an_update_keeps_count_country_and_objectives()
    {
        using var s = LiveSocial.Start();
        using var watch = new TeamWatch(s);
        // Registered before BecomePlayer so that the player has a country, which the team then
        // takes over as "FR".
        s.server.AddPlayer("leader", "sid-leader", "Leader", "FR");
        s.BecomePlayer("leader");
        string teamId = s.Await(TeamManager.CreateTeam("Open Gate", 1, "", TeamType.OPEN, 0), "the open team").id!;
        Assert.Equal(new[] { "leader created", "leader joined" }, watch.Take());
        s.server.teams.AddObjective(teamId, "waves", "Waves cleared", 100, 1_900_000_000_000);
        // A finished objective is listed under PreviousObjectives, the running one under
        // CurrentObjectives.
        s.server.teams.AddObjective(teamId, "bosses", "Bosses beaten", 5, 0, finished: true);

        string walker = s.BecomePlayer("walker");
        var team = s.Await(TeamManager.GetTeam(teamId), "the open team read");
        Assert.True(s.Await(team.JoinAsync(), "the open join"));
        Assert.True(team.IsMember());
        // An open team takes the player as MEMBER at once, with no request in between.
        Assert.Equal(TeamMemberRole.MEMBER, Entry(team, walker).role);
        Assert.Equal(new[] { "walker joined" }, watch.Take());
        Assert.True(s.Await(team.IncrementStatAsync(7, "waves"), "the stat increment"));
        Assert.Equal(7, s.server.teams.ObjectiveValue(teamId, "waves"));
        // An objective the team does not have is refused: the caller gets false and the team logs
        // the reason.
        Assert.False(s.Await(team.IncrementStatAsync(1, "nothing"), "an increment of an unknown objective"));
        Assert.Contains("Error incrementing objective: Failed to increment objective", s.Lines("Team"));

        // Taken here for the asker's social id; the asker acts later, after the team has been
        // closed.
        string asker = s.BecomePlayer("asker");
        s.BecomePlayer("leader");
        team = s.Await(TeamManager.GetTeam(teamId), "the leader's view");
        // Kept to check by reference, after the update, that the objectives were not replaced.
        var stat = team.TeamStat!;
        // The two counted are the leader and the walker; the asker has not joined.
        Assert.Equal(("FR", 2, 1), (team.country, team.count, team.members.Count(m => m.role == TeamMemberRole.LEADER)));
        Assert.Equal(("waves", 7L, 100L), (stat.CurrentObjectives![0].Id, stat.CurrentObjectives[0].Value, stat.CurrentObjectives[0].Goal));
        Assert.Equal("bosses", Assert.Single(stat.PreviousObjectives!).Id);

        // The order is name, capacity, required level, type, description and badge, which differs
        // from that of CreateTeam.
        Assert.True(s.Await(team.UpdateTeamInfoAsync("Closed Gate", 10, 0, TeamType.CLOSED, "Ask first", 4), "the update"));
        Assert.Equal(("Closed Gate", 10, TeamType.CLOSED, "Ask first", 4), (team.name, team.capacity, team.type, team.description, team.badgeId));
        // The update's answer never refreshes the online count, the country or the objectives.
        Assert.Same(stat, team.TeamStat);
        Assert.Equal(("FR", 2), (team.country, team.count));

        s.BecomePlayer("asker");
        // The team is closed by now, so this join waits as a request instead of admitting the
        // asker.
        Assert.True(s.Await(s.Await(TeamManager.GetTeam(teamId), "the asker's view").JoinAsync(), "the request to the now closed team"));
        s.BecomePlayer("leader");
        // The leader's object was read before the request existed. The reject works all the same,
        // because it is given the player's id and needs no local entry.
        Assert.True(s.Await(team.RejectJoinRequestAsync(asker), "the reject"));
        Assert.Null(s.server.teams.RoleOf(teamId, asker));
        // The first reject removed the request, so there is nothing left to refuse and the server
        // says no.
        Assert.False(s.Await(team.RejectJoinRequestAsync(asker), "a second reject"));
        // Sending the request raised this one event; the update, the increments and both rejects
        // add nothing to it.
        Assert.Equal(new[] { "asker joined" }, watch.Take());
        // The walker's join of the open team is absent: joining directly is not among the changes
        // sent.
        Assert.Equal(new[] { TeamChange.JoinRequest, TeamChange.JoinReject }, watch.changes.Select(c => c.kind));
    }

    /// <summary>Who may do what: one row per attempt, in a team of a leader, a co-leader, two members and a request.</summary>
    [Fact]
    public void Only_the_roles_allowed_may_kick_promote_demote_accept_reject_and_see_requests()
    {
        using var s = LiveSocial.Start();
        var ids = new Dictionary<string, string>();
        // Maps the short names used in the rows to social ids. The player m3 is neither actor nor
        // target and shows that an uninvolved member stays.
        foreach (var user in new[] { "lead", "co", "m1", "m2", "req", "m3" }) ids[user] = s.BecomePlayer(user);
        s.BecomePlayer("lead");
        string teamId = s.Await(TeamManager.CreateTeam("Ranks", 0, "", TeamType.OPEN, 0), "the team").id!;
        // These four must join while the team is open, because a join after it closes would leave
        // them as requests.
        foreach (var user in new[] { "co", "m1", "m2", "m3" })
        {
            s.BecomePlayer(user);
            Assert.True(s.Await(s.Await(TeamManager.GetTeam(teamId), "read").JoinAsync(), user + " joined"));
        }
        s.BecomePlayer("lead");
        var team = s.Await(TeamManager.GetTeam(teamId), "the full roster");
        Assert.True(s.Await(Entry(team, ids["co"]).PromoteMemberAsync(), "co promoted"));
        // Closed before req asks, so that req is left waiting for the rows about accepting.
        Assert.True(s.Await(team.UpdateTeamInfoAsync("Ranks", 50, 0, TeamType.CLOSED, "", 0), "the team closed"));
        s.BecomePlayer("req");
        Assert.True(s.Await(s.Await(TeamManager.GetTeam(teamId), "read").JoinAsync(), "req asked"));

        // The rows share one team and run in order, so an allowed row changes what the later ones
        // meet. Leader "lead" cannot kick req while req is a request; once co has accepted req, a
        // second accept finds no request. The kick of co stands last because co acts in the rows
        // before it.
        var rows = new (string actor, string action, string target, bool allowed)[]
        {
            ("m1", "kick", "m2", false),
            ("m1", "promote", "m2", false),
            ("m1", "accept", "req", false),
            ("m1", "requests", "", false),
            ("co", "kick", "lead", false),
            ("co", "promote", "m1", false),
            ("co", "demote", "m1", false),
            ("co", "requests", "", true),
            ("co", "kick", "m2", true),
            ("lead", "demote", "m1", false),
            ("lead", "kick", "req", false),
            ("lead", "promote", "lead", false),
            ("co", "accept", "req", true),
            ("lead", "accept", "req", false),
            ("lead", "kick", "co", true),
        };
        foreach (var (actor, action, target, allowed) in rows)
        {
            s.BecomePlayer(actor);
            // Read again for each row, since earlier rows may have changed roles and members.
            team = s.Await(TeamManager.GetTeam(teamId), "the team for " + actor);
            string targetId = target.Length == 0 ? "" : ids[target];
            // A target missing from the roster is stood in for by a bare member with the id alone,
            // so the attempt still reaches the server and the server decides. For an empty target
            // the member is made but not used.
            var member = team.members.FirstOrDefault(m => m.id == targetId) ?? new TeamMember { id = targetId };
            // Reading requests goes to TeamService directly: Team.GetJoinRequestsAsync turns a
            // failure into an empty list, which would look the same as being allowed to see no
            // requests.
            bool done = action switch
            {
                "kick" => s.Await(team.KickMemberAsync(member), actor + " kicks " + target),
                "promote" => s.Await(member.PromoteMemberAsync(), actor + " promotes " + target),
                "demote" => s.Await(member.DemoteMemberAsync(), actor + " demotes " + target),
                "accept" => s.Await(team.AcceptJoinRequestAsync(targetId), actor + " accepts " + target),
                _ => Succeeds(s, TeamService.GetJoinRequestsAsync(), actor + " reads requests"),
            };
            Assert.True(allowed == done, actor + " " + action + " " + target + ": expected " + (allowed ? "allowed" : "refused"));
        }
        // Of the six players m2 and co were kicked and req was accepted, which leaves four. Both
        // sides are sorted because the order of members does not matter.
        Assert.Equal(new[] { "lead", "m1", "req", "m3" }.Select(u => ids[u]).Order(), team.GetTeamMembers().Select(m => m.id!).Order());

        // The leader hands the team over by promoting a co-leader, and stays as one.
        s.BecomePlayer("lead");
        team = s.Await(TeamManager.GetTeam(teamId), "before the hand-over");
        Assert.True(s.Await(Entry(team, ids["m1"]).PromoteMemberAsync(), "m1 to co-leader"));
        // The promotion did not change the entry in hand, so the team is read again before the
        // second step, from co-leader to leader.
        team = s.Await(TeamManager.GetTeam(teamId), "m1 is co-leader");
        Assert.True(s.Await(Entry(team, ids["m1"]).PromoteMemberAsync(), "m1 to leader"));
        // The team keeps a single leader: raising m1 moves the old one down to co-leader.
        Assert.Equal((TeamArea.Leader, TeamArea.CoLeader), (s.server.teams.RoleOf(teamId, ids["m1"]), s.server.teams.RoleOf(teamId, ids["lead"])));
    }

    [Fact]
    public void Capacity_and_membership_limit_who_gets_in_and_a_leader_who_leaves_hands_over()
    {
        using var s = LiveSocial.Start();
        string lead = s.BecomePlayer("lead");
        string teamId = s.Await(TeamManager.CreateTeam("Pair", 0, "", TeamType.OPEN, 0), "the team").id!;
        var team = s.Await(TeamManager.GetTeam(teamId), "the team read");
        // 50 is the upper limit: 51 is refused here, while the roles test sets exactly 50.
        Assert.False(s.Await(team.UpdateTeamInfoAsync("Pair", 51, 0, TeamType.OPEN, "", 0), "capacity over 50"));
        Assert.True(s.Await(team.UpdateTeamInfoAsync("Pair", 2, 0, TeamType.OPEN, "", 0), "capacity 2"));
        string second = s.BecomePlayer("second");
        // This object was read by the leader, yet the join is made for the current player, as the
        // request goes out under whoever BecomePlayer chose last.
        Assert.True(s.Await(team.JoinAsync(), "the second player"));
        // The failure has to be seen on the task, because CreateTeam reports a refusal by throwing
        // and not by an empty team.
        Assert.False(Succeeds(s, TeamManager.CreateTeam("Another", 0, "", TeamType.OPEN, 0), "a member cannot found a team"));
        s.BecomePlayer("third");
        // Two of two places are taken, so the third player gets a 409 and the caller a false.
        Assert.False(s.Await(team.JoinAsync(), "the full team"));
        Assert.Contains("Error joining team " + teamId + ": Error 409: the team is full", s.Lines("TeamService"));
        s.BecomePlayer("lead");
        // The capacity may not drop below the present size: 1 is less than the two members.
        Assert.False(s.Await(team.UpdateTeamInfoAsync("Pair", 1, 0, TeamType.OPEN, "", 0), "capacity below the size"));

        Assert.True(s.Await(team.LeaveAsync(), "the leader left"));
        // With a member left the team goes on and that member becomes leader, whereas a leader who
        // leaves alone ends the team.
        Assert.Equal(TeamArea.Leader, s.server.teams.RoleOf(teamId, second));
        Assert.Null(s.server.teams.RoleOf(teamId, lead));
    }

    [Fact]
    public void Refused_requests_give_the_facade_defaults_with_their_lines_and_a_refused_create_fails_the_caller()
    {
        using var s = LiveSocial.Start();
        s.BecomePlayer("p1");

        // The last argument limits the fault to one request; the next one on the route is answered
        // normally. A list with an empty term uses the suggestion route, so the fault is set
        // there.
        s.server.SetFault(Suggest, SocialFault.Error(404, 404, "not found"), 1);
        var list = TeamService.GetTeamsAsync("");
        s.Pump(() => list.IsCompleted, "the failed list");
        // The failures are nested: the task's aggregate holds the service's exception with a
        // general message, and inside that is the server's code and text.
        var failure = Assert.IsType<TeamOperationException>(list.Exception!.InnerException);
        Assert.Equal(("Failed to retrieve teams list", "Error 404: not found"), (failure.Message, failure.InnerException!.Message));
        Assert.Equal(new[] { "Error getting teams: Error 404: not found" }, s.Lines("TeamService"));
        s.server.SetFault(Search, SocialFault.Error(404, 404, "not found"), 1);
        // The same failure through the facade is swallowed: the caller gets an empty list, and the
        // log alone tells it from a search without hits.
        Assert.Empty(s.Await(TeamManager.Search("x"), "the failed search"));
        Assert.Equal("Error getting suggested teams: Failed to retrieve teams list", s.Lines("TeamManager").Single());

        var none = s.Await(TeamManager.GetTeam("no-such-team"), "a refused team id");
        // A refused id gives a blank Team rather than null. Its capacity is the default of 50, so
        // callers have to look at the id to see that nothing was found.
        Assert.True(string.IsNullOrEmpty(none.id));
        Assert.Equal(50, none.capacity);
        Assert.Empty(none.GetTeamMembers());
        Assert.False(none.IsMember());
        Assert.Contains("Error getting team no-such-team: Error 404: team not found", s.Lines("TeamService"));
        Assert.Contains("Error getting team: Failed to retrieve team no-such-team", s.Lines("TeamManager"));

        // A name of spaces is sent and refused by the server. Creating is logged by the facade
        // like the reads, but the exception is passed on, so the caller cannot take a blank team
        // for a new one.
        var refused = TeamManager.CreateTeam("   ", 0, "", TeamType.OPEN, 0);
        s.Pump(() => refused.IsCompleted, "the refused create");
        var createFailure = Assert.IsType<TeamOperationException>(refused.Exception!.InnerException);
        Assert.Equal(("Failed to create team", "Error 400: team name is required"), (createFailure.Message, createFailure.InnerException!.Message));
        Assert.Contains("Error creating team: Error 400: team name is required", s.Lines("TeamService"));
        Assert.Contains("Error creating team: Failed to create team", s.Lines("TeamManager"));

        // A create answered without a team fails the caller with the conversion error, not an empty team.
        s.server.SetFault(Create, SocialFault.Body(""), 1);
        var empty = TeamManager.CreateTeam("Ghost", 0, "", TeamType.OPEN, 0);
        s.Pump(() => empty.IsCompleted, "the create without a team");
        Assert.IsType<InvalidDataException>(empty.Exception!.InnerException);
        // An empty list is the true answer here; the faulted call below gives the same value, and
        // the line in the log is the difference.
        Assert.Empty(s.Await(TeamManager.GetMyJoinRequests(), "no requests"));

        s.server.SetFault(LiveSocial.Route("/team/player_join_requests"), SocialFault.Status(500), 1);
        Assert.Empty(s.Await(TeamManager.GetMyJoinRequests(), "the failed request list"));
        Assert.Contains("Error getting my join requests : Failed to get team join requests", s.Lines("TeamManager"));
    }

    [Fact]
    public void My_team_id_comes_from_the_player_record_and_is_empty_without_a_team_or_after_a_failure()
    {
        using var s = LiveSocial.Start();
        s.BecomePlayer("p1");
        Assert.Equal("", s.Await(TeamManager.GetMyTeamId(), "no team yet"));
        string teamId = s.Await(TeamManager.CreateTeam("Mine", 0, "", TeamType.OPEN, 0), "the team").id!;
        Assert.Equal(teamId, s.Await(TeamManager.GetMyTeamId(), "the team's id"));
        var player = s.Await(TeamService.GetPlayerAsync(), "the player record");
        Assert.Equal(("Mine", 1), (player!.team!.Name, player.team.Size));

        // Three kinds of failure: an error status, a connection that is dropped, and a reply that
        // arrives but has a number where the list of members belongs.
        foreach (var fault in new[] { SocialFault.Status(500), SocialFault.Drop(), SocialFault.Body("{\"team\": {\"team_members\": 3}}") })
        {
            s.server.SetFault(PlayerRoute, fault, 1);
            Assert.Equal("", s.Await(TeamManager.GetMyTeamId(), "the id after a failure"));
        }
        // One line for each of the three faults, and none for the earlier read without a team,
        // which is not an error. The service handles the failure itself, so the facade has nothing
        // to log.
        Assert.Equal(3, s.Lines("TeamService").Count(l => l.StartsWith("Error getting my team ID: ", StringComparison.Ordinal)));
        Assert.Empty(s.Lines("TeamManager"));
    }

    [Fact]
    public void The_health_check_is_true_when_the_root_answers_and_false_with_one_line_otherwise()
    {
        // A limit of one second keeps the slow case below short.
        using var s = LiveSocial.Start(("team_health_check_timeout", "1"));
        Assert.True(s.Await(TeamManager.IsUserOnline(), "the health check"));
        Assert.Equal("Server is healthy: {\"status\":\"ok\"}", s.Lines("TEAM").Single());
        Assert.Equal("GET", s.server.Arrived(StandInSocialServer.HealthRoute).Single().method);

        string Failed(SocialFault? fault, string? root = null)
        {
            if (root is not null) SocialHosts.Use(root, s.devServer.baseUrl);
            s.server.SetFault(StandInSocialServer.HealthRoute, fault, 1);
            // The lines add up over the test, so the count beforehand is skipped to find this
            // check's own.
            int before = s.Lines("TEAM").Count;
            Assert.False(s.Await(TeamManager.IsUserOnline(), "the failed health check"));
            SocialHosts.Use(s.server.baseUrl, s.devServer.baseUrl);
            var lines = s.Lines("TEAM").Skip(before).ToList();
            return Assert.Single(lines);
        }

        // No server listens at this root, so the connection itself is refused and no status comes
        // back.
        Assert.Matches("^Server health check failed: .*refused", Failed(null, LiveSocial.ClosedRoot()));
        Assert.Equal("Server health check failed: HTTP/1.1 503 Service Unavailable", Failed(SocialFault.Status(503)));
        // Just the opening words are compared, as the rest of the text for a dropped connection is
        // left open.
        Assert.StartsWith("Server health check failed: ", Failed(SocialFault.Drop()));
        // The server would answer after 20 s; the 1 s limit ends the check.
        Assert.Equal("Server health check failed: Request timeout", Failed(SocialFault.Slow(TimeSpan.FromSeconds(20))));
        Assert.Empty(s.Lines("TeamManager"));
    }

    [Fact]
    public void A_server_error_in_the_middle_of_a_flow_leaves_the_team_as_it_was_on_both_sides()
    {
        using var s = LiveSocial.Start();
        using var watch = new TeamWatch(s);
        s.BecomePlayer("lead");
        string teamId = s.Await(TeamManager.CreateTeam("Steady", 2, "Calm", TeamType.OPEN, 0), "the team").id!;
        string mate = s.BecomePlayer("mate");
        Assert.True(s.Await(s.Await(TeamManager.GetTeam(teamId), "read").JoinAsync(), "the mate joined"));
        s.BecomePlayer("lead");
        var team = s.Await(TeamManager.GetTeam(teamId), "the leader's view");
        // Throws away the events of founding and joining, so that the empty checks below speak for
        // the failed actions alone.
        watch.Take();
        // The roster is flattened to text because two lists in a tuple compare by reference, which
        // would miss a change made inside the same list.
        var before = (team.name, team.size, team.description, string.Join(",", team.members.Select(m => m.id + ":" + m.role)));

        foreach (var route in new[] { Kick, Update })
            s.server.SetFault(route, SocialFault.Error(500, 500, "internal error"), 1);
        // A kick removes the local entry only after the server's yes, so a 500 must leave both the
        // entry and the size alone.
        Assert.False(s.Await(team.KickMemberAsync(Entry(team, mate)), "the kick answered 500"));
        Assert.False(s.Await(team.UpdateTeamInfoAsync("Changed", 10, 1, TeamType.CLOSED, "New", 1), "the update answered 500"));
        Assert.Equal(before, (team.name, team.size, team.description, string.Join(",", team.members.Select(m => m.id + ":" + m.role))));
        Assert.Contains("Failed to kick member: Failed to kick team member", s.Lines("Team"));
        Assert.Contains("Error kicking member: Error 500: internal error", s.Lines("TeamService"));
        Assert.Equal(teamId, s.server.teams.TeamIdOf(mate));

        s.BecomePlayer("mate");
        s.server.SetFault(LiveSocial.Route("/team/leave"), SocialFault.Error(500, 500, "internal error"), 1);
        // The failed leave raises no left event, which the empty Take below confirms, and the
        // player's record still names the team.
        Assert.False(s.Await(team.LeaveAsync(), "the leave answered 500"));
        Assert.Equal(teamId, s.Await(TeamManager.GetMyTeamId(), "still in the team"));
        Assert.Empty(watch.Take());

        // The same action goes through once the server is well again.
        s.BecomePlayer("lead");
        // The faults were used up by one request each. The unchanged object still holds the mate's
        // entry, so the kick can be repeated without reading the team again.
        Assert.True(s.Await(team.KickMemberAsync(Entry(team, mate)), "the kick again"));
        Assert.Equal(1, team.size);
        Assert.Empty(watch.Take());
    }

    [Fact]
    public void Join_handlers_run_once_per_join_and_a_failing_handler_fails_the_join_the_server_made()
    {
        using var s = LiveSocial.Start();
        s.BecomePlayer("lead");
        string teamId = s.Await(TeamManager.CreateTeam("Once", 0, "", TeamType.OPEN, 0), "the team").id!;
        string joiner = s.BecomePlayer("joiner");
        int calls = 0;
        // A named function rather than a lambda written twice, so that the finally block removes
        // the very handler that was added.
        void Count() => calls++;
        TeamManager.OnTeamJoined += Count;
        try
        {
            var team = s.Await(TeamManager.GetTeam(teamId), "read");
            Assert.True(s.Await(team.JoinAsync(), "the join"));
            Assert.Equal(1, calls);
        }
        finally { TeamManager.OnTeamJoined -= Count; }

        // The player has to leave first, since someone already in the team could not make a second
        // join.
        Assert.True(s.Await(s.Await(TeamManager.GetTeam(teamId), "read").LeaveAsync(), "the leave"));
        void Throw() => throw new InvalidOperationException("handler broke");
        // Attached to the service's event, so it throws inside JoinTeamAsync after the server has
        // answered. The service reports it as a failed join, with the same message as a refusal.
        TeamService.OnTeamJoined += Throw;
        try
        {
            var join = TeamService.JoinTeamAsync(teamId);
            s.Pump(() => join.IsCompleted, "the join with a broken handler");
            Assert.Equal("Failed to join team " + teamId, Assert.IsType<TeamOperationException>(join.Exception!.InnerException).Message);
            // Nothing is rolled back: the task failed, yet the server counts the player as a
            // member.
            Assert.Equal(teamId, s.server.teams.TeamIdOf(joiner));
        }
        finally { TeamService.OnTeamJoined -= Throw; }
    }

    [Fact]
    public void Team_records_convert_with_their_members_and_a_member_without_a_profile_fails_the_conversion_not_the_team()
    {
        using var s = LiveSocial.Start();
        string me = s.BecomePlayer("lead");
        string teamId = s.Await(TeamManager.CreateTeam("Records", 0, "", TeamType.CLOSED, 0), "the team").id!;
        var team = s.Await(TeamManager.GetTeam(teamId), "read");

        var profile = Entry(team, me).GetProfile();
        // The country is null because this player was not registered with one, unlike the leader
        // in the update test.
        Assert.Equal((1, me, Social.Instance.GetPlayer().playerName, (string?)null), (profile.status, profile.socialId, profile.playerName, profile.country));

        string detail = LiveSocial.Route("/team/detail");
        // A record without team_members is valid and reads as an empty roster.
        s.server.SetFault(detail, SocialFault.Body("{\"team_id\": \"t\", \"name\": \"Bare\", \"capacity\": 9}"), 1);
        var bare = s.Await(TeamManager.GetTeam("t"), "a team without members");
        Assert.Equal(("t", "Bare", 9), (bare.id, bare.name, bare.capacity));
        Assert.Empty(bare.members);

        // Accept, reject and increments answer a full team record, which is dropped.
        s.server.SetFault(JoinRequests, SocialFault.Body("[{\"social_id\": \"x\", \"role\": 0}]"), 1);
        Assert.Empty(s.Await(team.GetJoinRequestsAsync(), "a request without a profile"));
        Assert.Contains("Error getting join requests: A team member record without player_info cannot be read", s.Lines("TeamService"));
        Assert.Contains("Failed to get join requests: Failed to get team join requests", s.Lines("Team"));

        // Kept to show that the list itself was not swapped, which equal contents alone would not
        // prove.
        var membersBefore = team.members;
        // The name in this reply is readable and the member is not. The reply must be converted in
        // full before a field is copied, or the team would end up called "Half" with its old
        // roster.
        s.server.SetFault(Update, SocialFault.Body("{\"name\": \"Half\", \"team_members\": [{\"social_id\": \"y\"}]}"), 1);
        var update = team.UpdateTeamInfoAsync("Half", 10, 0, TeamType.CLOSED, "", 0);
        s.Pump(() => update.IsCompleted, "the update with an unreadable member");
        // A reply that cannot be read fails the task, whereas an update the server refuses gives
        // false.
        Assert.IsType<InvalidDataException>(update.Exception!.InnerException);
        Assert.Equal("Records", team.name);
        Assert.Same(membersBefore, team.members);
        Assert.Equal(me, Assert.Single(team.members).id);
    }

    [Fact]
    public void The_team_paths_use_their_time_limit_and_suggest_or_search_by_the_term()
    {
        using var s = LiveSocial.Start(("team_base_timeout", "1"));
        s.BecomePlayer("p1");
        s.Await(TeamManager.CreateTeam("Iron Oath", 0, "", TeamType.OPEN, 0), "the team");
        // A second player is needed because someone who is already in a team cannot found another.
        s.BecomePlayer("p2");
        s.Await(TeamManager.CreateTeam("Second", 0, "", TeamType.OPEN, 0), "a second team");
        // Drops the requests made so far, so the counts below start from zero.
        s.server.ClearReceived();

        Assert.Equal(s.Await(TeamManager.SuggestedTeams(), "suggestions").Select(t => t.id), s.Await(TeamManager.Search(""), "empty search").Select(t => t.id));
        // Both calls of the line above landed on the suggestion route: an empty search term asks
        // for suggestions.
        Assert.Equal(2, s.server.Arrived(Suggest).Count);
        // The term matches a part of the name and ignores case, so "oath" finds "Iron Oath".
        Assert.Equal("Iron Oath", Assert.Single(s.Await(TeamManager.Search("oath"), "a search")).name);
        Assert.Equal("oath", s.server.Arrived(Search).Single().Body().GetProperty("search").GetString());

        // The answer would take 20 s against a limit of 1 s; the request is given up and the
        // facade answers with an empty list.
        s.server.SetFault(Search, SocialFault.Slow(TimeSpan.FromSeconds(20)), 1);
        Assert.Empty(s.Await(TeamManager.Search("slow"), "the search gave up"));
        Assert.Contains("Error getting teams: Request timeout", s.Lines("TeamService"));
    }
}
