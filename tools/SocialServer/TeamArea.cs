using System.Globalization;
using System.Text.Json;

namespace Wendhold.Tools.SocialServer;

/// <summary>
/// A change of the teams area that the team chat announces on the team's channel: a player asked to join
/// ("join_request"), a leader or co-leader accepted ("join_accept") or rejected ("join_reject") the request,
/// or removed a member ("kick"). The actor made the request; the target is the player it was about (for a
/// join request both are the requester).
/// </summary>
public sealed record TeamChange(string kind, string teamId, string actorSocialId, string targetSocialId)
{
    public const string JoinRequest = "join_request";
    public const string JoinAccept = "join_accept";
    public const string JoinReject = "join_reject";
    public const string Kick = "kick";
}

/// <summary>
/// Teams in memory, with the rules a real server enforces. Roles: REQUESTED (0, a pending request), MEMBER (1),
/// COLEADER (2), LEADER (3). An OPEN team (0) takes anyone of its required level while it has room; a CLOSED
/// one (1) makes a REQUESTED entry that its leader or co-leaders accept or reject. A player is a member of one
/// team at most; becoming one drops the player's requests elsewhere. Leaders and co-leaders update the team,
/// see and answer requests and kick members of a lower role; only the leader promotes (a co-leader promoted
/// becomes leader, the old leader co-leader) and demotes. A leader who leaves hands over to the highest-ranked,
/// longest-standing member; the last member to leave closes the team. A stat increment adds to
/// one of the team's running objectives and to the member's score. A player's level is what the player's
/// last suggestion request said (tests may set it). "/player" answers with the caller's team.
/// </summary>
public sealed class TeamArea
{
    public const int MaxCapacity = 50;
    public const int MaxNameLength = 24;
    public const int MaxDescriptionLength = 200;
    /// <summary>How many teams a suggestion or a search lists at most.</summary>
    public const int ListSize = 20;
    /// <summary>A member counts as online this long after the member's last team request.</summary>
    public static readonly TimeSpan OnlineWindow = TimeSpan.FromMinutes(5);

    public const int Requested = 0, Member = 1, CoLeader = 2, Leader = 3;
    public const int Open = 0, Closed = 1;

    sealed class Entry
    {
        public required string socialId;
        public int role;
        /// <summary>What the member's stat increments added up to.</summary>
        public long score;
        public long order;
    }

    sealed class Objective
    {
        public required string id;
        public string? name;
        public string? description;
        public long value;
        public long goal;
        public long endDate;
    }

    sealed class TeamRow
    {
        public required string id;
        public required string name;
        public string? description;
        public int badge;
        public int capacity;
        public int requiredLevel;
        public int type;
        public string? country;
        public int serverId;
        public readonly List<Entry> entries = new();
        public readonly List<Objective> current = new();
        public readonly List<Objective> previous = new();

        public int size => entries.Count(e => e.role >= Member);
        public bool full => size >= capacity;
        public Entry? EntryOf(string socialId) => entries.FirstOrDefault(e => e.socialId == socialId);
    }

    readonly SocialState m_State;
    readonly List<TeamRow> m_Teams = new();
    readonly Dictionary<string, int> m_Levels = new(StringComparer.Ordinal);
    readonly Dictionary<string, DateTimeOffset> m_LastSeen = new(StringComparer.Ordinal);
    int m_NextTeam;
    long m_Order;

    /// <summary>
    /// Raised after a join request, an accept, a reject or a kick has changed the state, outside the state's
    /// lock and before the request is answered; the team chat stand-in hooks in here.
    /// </summary>
    public event Action<TeamChange>? changed;

    public TeamArea(SocialState state)
    {
        m_State = state;
        state.teamOf = player => MemberTeam(player.socialId) is { } team ? Record(team) : null;
    }

    /// <summary>Sets the level the server knows for a player (as if the player's game had reported it).</summary>
    public void SetLevel(string socialId, int level)
    {
        lock (m_State.gate) m_Levels[socialId] = level;
    }

    /// <summary>The id of the team the player is a member of, null for none.</summary>
    public string? TeamIdOf(string socialId)
    {
        lock (m_State.gate) return MemberTeam(socialId)?.id;
    }

    /// <summary>The player's role in a team, null when the team has no entry for the player.</summary>
    public int? RoleOf(string teamId, string socialId)
    {
        lock (m_State.gate) return Find(teamId)?.EntryOf(socialId)?.role;
    }

    public bool Exists(string teamId)
    {
        lock (m_State.gate) return Find(teamId) is not null;
    }

    /// <summary>Gives a team a running objective (or a finished one).</summary>
    public void AddObjective(string teamId, string id, string name, long goal, long endDate = 0, bool finished = false)
    {
        lock (m_State.gate)
        {
            var team = Find(teamId) ?? throw new ArgumentException("no team " + teamId, nameof(teamId));
            (finished ? team.previous : team.current).Add(new Objective { id = id, name = name, description = name, goal = goal, endDate = endDate });
        }
    }

    /// <summary>The value an objective of a team has reached (0 when there is none).</summary>
    public long ObjectiveValue(string teamId, string id)
    {
        lock (m_State.gate) return Find(teamId)?.current.FirstOrDefault(o => o.id == id)?.value ?? 0;
    }

    public void Map(SocialRoutes routes)
    {
        const string team = SocialRoutes.Api + "/team";
        routes.Post(team + "/suggest", Locked(Suggest));
        routes.Post(team + "/search", Locked(Search));
        routes.Post(team + "/detail", Locked(Detail));
        routes.Post(team + "/create", Locked(Create));
        routes.Post(team + "/join", Locked(Join));
        routes.Post(team + "/leave", Locked(Leave));
        routes.Post(team + "/update", Locked(Update));
        routes.Post(team + "/promote_member", Locked(Promote));
        routes.Post(team + "/demote_member", Locked(Demote));
        routes.Post(team + "/kick_member", Locked(Kick));
        routes.Post(team + "/accept", Locked(Accept));
        routes.Post(team + "/reject", Locked(Reject));
        routes.Post(team + "/join_requests", Locked(JoinRequests));
        routes.Post(team + "/player_join_requests", Locked(PlayerJoinRequests));
        routes.Post(team + "/stat/increment", Locked(IncrementStat));
    }

    /// <summary>Runs a handler under the state's lock, then raises the changes it made.</summary>
    Func<SocialCall, SocialReply> Locked(Func<SocialCall, List<TeamChange>, SocialReply> handler) => call =>
    {
        var changes = new List<TeamChange>();
        SocialReply reply;
        lock (m_State.gate)
        {
            m_LastSeen[call.caller.socialId] = DateTimeOffset.UtcNow;
            reply = handler(call, changes);
        }
        foreach (var change in changes)
        {
            try { changed?.Invoke(change); }
            catch (Exception ex) { Console.Error.WriteLine("teams: a change handler failed: " + ex.Message); }
        }
        return reply;
    };

    SocialReply Suggest(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        if (call.Number("level") is long level) m_Levels[me] = (int)Math.Clamp(level, 0, int.MaxValue);
        int mine = LevelOf(me);
        return List(m_Teams.Where(t => !t.full && t.requiredLevel <= mine && t.EntryOf(me) is not { role: >= Member }));
    }

    SocialReply Search(SocialCall call, List<TeamChange> changes)
    {
        string term = (call.Text("search") ?? "").Trim();
        return List(m_Teams.Where(t => t.name.Contains(term, StringComparison.OrdinalIgnoreCase)));
    }

    SocialReply Detail(SocialCall call, List<TeamChange> changes)
    {
        var team = Find(call.Text("team_id"));
        return team is null ? NoTeam() : Ok(team);
    }

    SocialReply Create(SocialCall call, List<TeamChange> changes)
    {
        var caller = call.caller;
        if (MemberTeam(caller.socialId) is not null) return SocialReply.Error(409, 409, "you are already in a team");
        if (CheckDescription(call, null, 1) is { } refused) return refused;
        var team = new TeamRow
        {
            id = "team-" + (++m_NextTeam).ToString(CultureInfo.InvariantCulture),
            name = call.Text("name")!.Trim(),
            country = caller.country,
            serverId = caller.serverId,
        };
        Describe(team, call);
        team.entries.Add(new Entry { socialId = caller.socialId, role = Leader, order = ++m_Order });
        m_Teams.Add(team);
        DropRequests(caller.socialId);
        return new SocialReply(201, JsonSerializer.Serialize(Record(team)));
    }

    SocialReply Join(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        if (string.IsNullOrEmpty(call.Text("team_id"))) return SocialReply.Error(400, 400, "team_id is required");
        var team = Find(call.Text("team_id"));
        if (team is null) return NoTeam();
        if (MemberTeam(me) is not null) return SocialReply.Error(409, 409, "you are already in a team");
        if (LevelOf(me) < team.requiredLevel)
            return SocialReply.Error(403, 403, "level " + team.requiredLevel.ToString(CultureInfo.InvariantCulture) + " is needed to join this team");
        if (team.full) return SocialReply.Error(409, 409, "the team is full");
        if (team.type == Open)
        {
            team.entries.RemoveAll(e => e.socialId == me);
            team.entries.Add(new Entry { socialId = me, role = Member, order = ++m_Order });
            DropRequests(me);
        }
        else if (team.EntryOf(me) is null)
        {
            team.entries.Add(new Entry { socialId = me, role = Requested, order = ++m_Order });
            changes.Add(new TeamChange(TeamChange.JoinRequest, team.id, me, me));
        }
        return Ok(team);
    }

    SocialReply Leave(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        var team = MemberTeam(me);
        if (team is null) return NotInTeam();
        var entry = team.EntryOf(me)!;
        team.entries.Remove(entry);
        if (team.size == 0) m_Teams.Remove(team);
        else if (entry.role == Leader)
            Members(team).OrderByDescending(e => e.role).ThenBy(e => e.order).First().role = Leader;
        return Ok(team);
    }

    SocialReply Update(SocialCall call, List<TeamChange> changes)
    {
        var (team, refusal) = Leading(call.caller.socialId, CoLeader, "update the team");
        if (team is null) return refusal;
        if (CheckDescription(call, team, Math.Max(1, team.size)) is { } refused) return refused;
        team.name = call.Text("name")!.Trim();
        Describe(team, call);
        return Ok(team);
    }

    SocialReply Promote(SocialCall call, List<TeamChange> changes)
    {
        var (team, refusal) = Leading(call.caller.socialId, Leader, "promote members");
        if (team is null) return refusal;
        var target = Target(team, call, out refusal);
        if (target is null) return refusal;
        switch (target.role)
        {
            case Member: target.role = CoLeader; break;
            case CoLeader:
                // The leader hands the team over and stays as a co-leader.
                team.EntryOf(call.caller.socialId)!.role = CoLeader;
                target.role = Leader;
                break;
            default: return SocialReply.Error(409, 409, "the leader cannot be promoted");
        }
        return Ok(team);
    }

    SocialReply Demote(SocialCall call, List<TeamChange> changes)
    {
        var (team, refusal) = Leading(call.caller.socialId, Leader, "demote members");
        if (team is null) return refusal;
        var target = Target(team, call, out refusal);
        if (target is null) return refusal;
        switch (target.role)
        {
            case CoLeader: target.role = Member; break;
            case Member: return SocialReply.Error(409, 409, "a member cannot be demoted further");
            default: return SocialReply.Error(409, 409, "the leader cannot be demoted");
        }
        return Ok(team);
    }

    SocialReply Kick(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        var (team, refusal) = Leading(me, CoLeader, "kick members");
        if (team is null) return refusal;
        var target = Target(team, call, out refusal);
        if (target is null) return refusal;
        if (target.socialId == me) return SocialReply.Error(400, 400, "you cannot kick yourself; leave the team instead");
        if (target.role >= team.EntryOf(me)!.role) return SocialReply.Error(403, 403, "you can only kick members of a lower role");
        team.entries.Remove(target);
        changes.Add(new TeamChange(TeamChange.Kick, team.id, me, target.socialId));
        return Ok(team);
    }

    SocialReply Accept(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        var (team, refusal) = Leading(me, CoLeader, "accept join requests");
        if (team is null) return refusal;
        var request = PendingRequest(team, call, out refusal);
        if (request is null) return refusal;
        if (team.full) return SocialReply.Error(409, 409, "the team is full");
        request.role = Member;
        request.order = ++m_Order;
        DropRequests(request.socialId);
        changes.Add(new TeamChange(TeamChange.JoinAccept, team.id, me, request.socialId));
        return Ok(team);
    }

    SocialReply Reject(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        var (team, refusal) = Leading(me, CoLeader, "reject join requests");
        if (team is null) return refusal;
        var request = PendingRequest(team, call, out refusal);
        if (request is null) return refusal;
        team.entries.Remove(request);
        changes.Add(new TeamChange(TeamChange.JoinReject, team.id, me, request.socialId));
        return Ok(team);
    }

    SocialReply JoinRequests(SocialCall call, List<TeamChange> changes)
    {
        var (team, refusal) = Leading(call.caller.socialId, CoLeader, "see join requests");
        if (team is null) return refusal;
        return SocialReply.Ok(team.entries.Where(e => e.role == Requested).OrderBy(e => e.order).Select(e => MemberRecord(team, e)).ToList());
    }

    SocialReply PlayerJoinRequests(SocialCall call, List<TeamChange> changes)
    {
        string me = call.caller.socialId;
        var requests = new List<Dictionary<string, object?>>();
        foreach (var team in m_Teams)
            if (team.EntryOf(me) is { role: Requested } entry) requests.Add(MemberRecord(team, entry));
        return SocialReply.Ok(requests);
    }

    SocialReply IncrementStat(SocialCall call, List<TeamChange> changes)
    {
        var team = MemberTeam(call.caller.socialId);
        if (team is null) return NotInTeam();
        long by = call.Number("incr_val") ?? 0;
        if (by <= 0) return SocialReply.Error(400, 400, "incr_val must be a positive number");
        string? id = call.Text("stat_meta_id");
        if (string.IsNullOrEmpty(id)) return SocialReply.Error(400, 400, "stat_meta_id is required");
        var objective = team.current.FirstOrDefault(o => o.id == id);
        if (objective is null) return SocialReply.Error(404, 404, "objective not found");
        objective.value = Add(objective.value, by);
        var entry = team.EntryOf(call.caller.socialId)!;
        entry.score = Add(entry.score, by);
        return Ok(team);
    }

    /// <summary>Checks name, capacity (at least minCapacity), required level, type and description of a create or update.</summary>
    SocialReply? CheckDescription(SocialCall call, TeamRow? self, int minCapacity)
    {
        string name = (call.Text("name") ?? "").Trim();
        if (name.Length == 0) return SocialReply.Error(400, 400, "team name is required");
        if (name.Length > MaxNameLength) return SocialReply.Error(400, 400, "team name is longer than " + MaxNameLength.ToString(CultureInfo.InvariantCulture) + " characters");
        if (m_Teams.Any(t => t != self && string.Equals(t.name, name, StringComparison.OrdinalIgnoreCase)))
            return SocialReply.Error(409, 409, "a team with that name exists");
        long capacity = call.Number("capacity") ?? 0;
        if (capacity < minCapacity || capacity > MaxCapacity)
            return SocialReply.Error(400, 400, "capacity must be between " + minCapacity.ToString(CultureInfo.InvariantCulture) + " and " + MaxCapacity.ToString(CultureInfo.InvariantCulture));
        long required = call.Number("required_level") ?? 0;
        if (required is < 0 or > int.MaxValue) return SocialReply.Error(400, 400, "required level must be 0 or more");
        long type = call.Number("team_type") ?? -1;
        if (type is not (Open or Closed)) return SocialReply.Error(400, 400, "team type must be 0 (open) or 1 (closed)");
        if ((call.Text("description") ?? "").Length > MaxDescriptionLength)
            return SocialReply.Error(400, 400, "description is longer than " + MaxDescriptionLength.ToString(CultureInfo.InvariantCulture) + " characters");
        long badge = call.Number("badge") ?? 0;
        if (badge is < 0 or > int.MaxValue) return SocialReply.Error(400, 400, "badge must be 0 or more");
        return null;
    }

    /// <summary>Takes the checked fields of a create or update.</summary>
    static void Describe(TeamRow team, SocialCall call)
    {
        team.description = call.Text("description");
        team.badge = (int)(call.Number("badge") ?? 0);
        team.capacity = (int)(call.Number("capacity") ?? 0);
        team.requiredLevel = (int)(call.Number("required_level") ?? 0);
        team.type = (int)(call.Number("team_type") ?? 0);
    }

    /// <summary>The caller's team when the caller holds at least that role; otherwise the refusal.</summary>
    (TeamRow? team, SocialReply refusal) Leading(string socialId, int leastRole, string what)
    {
        var team = MemberTeam(socialId);
        if (team is null) return (null, NotInTeam());
        if (team.EntryOf(socialId)!.role < leastRole)
            return (null, SocialReply.Error(403, 403, "your role cannot " + what));
        return (team, default);
    }

    /// <summary>The member the body's target_social_id names; join requests are not members.</summary>
    static Entry? Target(TeamRow team, SocialCall call, out SocialReply refusal)
    {
        string? target = call.Text("target_social_id");
        refusal = string.IsNullOrEmpty(target) ? SocialReply.Error(400, 400, "target_social_id is required") : SocialReply.Error(404, 404, "player is not in your team");
        var entry = string.IsNullOrEmpty(target) ? null : team.EntryOf(target);
        return entry is { role: >= Member } ? entry : null;
    }

    static Entry? PendingRequest(TeamRow team, SocialCall call, out SocialReply refusal)
    {
        string? target = call.Text("target_social_id");
        refusal = string.IsNullOrEmpty(target) ? SocialReply.Error(400, 400, "target_social_id is required") : SocialReply.Error(404, 404, "no join request from that player");
        var entry = string.IsNullOrEmpty(target) ? null : team.EntryOf(target);
        return entry is { role: Requested } ? entry : null;
    }

    /// <summary>A new member's requests to other teams lapse.</summary>
    void DropRequests(string socialId)
    {
        foreach (var team in m_Teams) team.entries.RemoveAll(e => e.socialId == socialId && e.role == Requested);
    }

    TeamRow? Find(string? teamId) => teamId is null ? null : m_Teams.FirstOrDefault(t => t.id == teamId);

    TeamRow? MemberTeam(string socialId) => m_Teams.FirstOrDefault(t => t.EntryOf(socialId) is { role: >= Member });

    int LevelOf(string socialId) => m_Levels.TryGetValue(socialId, out int level) ? level : 0;

    static IEnumerable<Entry> Members(TeamRow team) => team.entries.Where(e => e.role >= Member);

    static long Add(long value, long by) => value > long.MaxValue - by ? long.MaxValue : value + by;

    static SocialReply NoTeam() => SocialReply.Error(404, 404, "team not found");

    static SocialReply NotInTeam() => SocialReply.Error(404, 404, "you are not in a team");

    SocialReply Ok(TeamRow team) => SocialReply.Ok(Record(team));

    SocialReply List(IEnumerable<TeamRow> teams) => SocialReply.Ok(teams.Take(ListSize).Select(Record).ToList());

    /// <summary>A team as the team paths send it: members by role then seniority, then the pending requests.</summary>
    Dictionary<string, object?> Record(TeamRow team)
    {
        var now = DateTimeOffset.UtcNow;
        var ordered = Members(team).OrderByDescending(e => e.role).ThenBy(e => e.order)
            .Concat(team.entries.Where(e => e.role == Requested).OrderBy(e => e.order));
        return new Dictionary<string, object?>
        {
            ["badge"] = team.badge,
            ["capacity"] = team.capacity,
            ["description"] = team.description,
            ["name"] = team.name,
            ["required_level"] = team.requiredLevel,
            ["server_id"] = team.serverId,
            ["size"] = team.size,
            // No path here hands out stars or helps: both stay 0.
            ["stars"] = 0,
            ["team_id"] = team.id,
            ["team_members"] = ordered.Select(e => MemberRecord(team, e)).ToList(),
            ["team_type"] = team.type,
            ["weekly_helps"] = 0,
            ["online_count"] = Members(team).Count(e => m_LastSeen.TryGetValue(e.socialId, out var seen) && now - seen <= OnlineWindow),
            ["country"] = team.country,
            ["team_stat"] = new Dictionary<string, object?>
            {
                ["previous_stats"] = team.previous.Select(ObjectiveRecord).ToList(),
                ["current_stats"] = team.current.Select(ObjectiveRecord).ToList(),
            },
        };
    }

    Dictionary<string, object?> MemberRecord(TeamRow team, Entry entry)
    {
        var info = m_State.BySocialId(entry.socialId)?.ToPlayerInfo() ?? new Dictionary<string, object?> { ["player_name"] = entry.socialId };
        info["level"] = LevelOf(entry.socialId).ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, object?>
        {
            ["helps"] = 0,
            ["player_info"] = info,
            ["role"] = entry.role,
            ["score"] = (int)Math.Min(entry.score, int.MaxValue),
            ["social_id"] = entry.socialId,
            ["team_id"] = team.id,
        };
    }

    static Dictionary<string, object?> ObjectiveRecord(Objective o) => new()
    {
        ["id"] = o.id,
        ["name"] = o.name,
        ["description"] = o.description,
        ["value"] = o.value,
        ["goal"] = o.goal,
        ["end_date"] = o.endDate,
    };
}
