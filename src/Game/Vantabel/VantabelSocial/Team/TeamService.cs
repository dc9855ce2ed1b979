using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The team operations as the team objects and the facade use them: each awaits <see cref="TeamApi"/>, logs a
/// failure under "TeamService" and raises a <see cref="TeamOperationException"/> with a fixed message and the
/// cause. A create raises <see cref="OnTeamCreated"/> then <see cref="OnTeamJoined"/>, a join
/// <see cref="OnTeamJoined"/>, a leave <see cref="OnTeamLeft"/>, each before its task completes; the other
/// operations raise nothing. A handler that throws fails its operation although the server has acted.
/// </summary>
public static class TeamService
{
    public static event Action? OnTeamJoined;
    public static event Action? OnTeamLeft;
    public static event Action? OnTeamCreated;

    /// <summary>The local player's record, its team included.</summary>
    public static Task<Player?> GetPlayerAsync()
        => Run(() => TeamApi.Instance.GetPlayerAsync(), "Error getting my team: ", "Failed to retrieve team information");

    /// <summary>The local player's team id; "" without a team and after any failure (logged, never thrown).</summary>
    public static async Task<string> GetMyTeamIdAsync()
    {
        try
        {
            var player = await TeamApi.Instance.GetPlayerAsync();
            return player?.team?.TeamId ?? "";
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamService", "Error getting my team ID: " + ex.Message);
            return "";
        }
    }

    /// <summary>Suggestions for an absent or empty term, else the teams the search finds; an absent list is empty.</summary>
    public static Task<TeamsListResponse> GetTeamsAsync(string? searchTerm)
        => Run(async () => await TeamApi.Instance.ListTeamsAsync(searchTerm) ?? new TeamsListResponse(), "Error getting teams: ", "Failed to retrieve teams list");

    public static Task<TeamResponse?> GetTeamAsync(string teamId)
        => Run(() => TeamApi.Instance.GetTeamAsync(teamId), "Error getting team " + teamId + ": ", "Failed to retrieve team " + teamId);

    public static Task<TeamResponse?> CreateTeamAsync(string name, int capacity, int requiredLevel, TeamType teamType, int badge, string description)
        => Run(async () =>
        {
            var team = await TeamApi.Instance.CreateTeamAsync(name, description, capacity, requiredLevel, (int)teamType, badge);
            OnTeamCreated?.Invoke();
            OnTeamJoined?.Invoke();
            return team;
        }, "Error creating team: ", "Failed to create team");

    /// <summary>Joins an open team or asks to join a closed one (the server's answer says which); raises <see cref="OnTeamJoined"/> either way.</summary>
    public static Task<TeamResponse?> JoinTeamAsync(string teamId)
        => Run(async () =>
        {
            var team = await TeamApi.Instance.JoinTeamAsync(teamId);
            OnTeamJoined?.Invoke();
            return team;
        }, "Error joining team " + teamId + ": ", "Failed to join team " + teamId);

    public static Task<TeamResponse?> LeaveTeamAsync()
        => Run(async () =>
        {
            var team = await TeamApi.Instance.LeaveTeamAsync();
            TriggerTeamLeft();
            return team;
        }, "Error leaving team: ", "Failed to leave team");

    public static Task<TeamResponse?> UpdateTeamAsync(string name, int capacity, int requiredLevel, int teamType, string description, int badge)
        => Run(() => TeamApi.Instance.UpdateTeamAsync(name, capacity, requiredLevel, teamType, description, badge), "Error updating team: ", "Failed to update team");

    public static Task<TeamResponse?> PromoteMemberAsync(string targetSocialId)
        => Run(() => TeamApi.Instance.PromoteMemberAsync(targetSocialId), "Error promoting member: ", "Failed to promote team member");

    public static Task<TeamResponse?> DemoteMemberAsync(string targetSocialId)
        => Run(() => TeamApi.Instance.DemoteMemberAsync(targetSocialId), "Error demoting member: ", "Failed to demote team member");

    public static Task<TeamResponse?> KickMemberAsync(string targetSocialId)
        => Run(() => TeamApi.Instance.KickMemberAsync(targetSocialId), "Error kicking member: ", "Failed to kick team member");

    /// <summary>The players asking to join the local player's team, with the roles the server sends.</summary>
    public static Task<List<TeamMember>> GetJoinRequestsAsync()
        => Run(async () =>
        {
            var records = await TeamApi.Instance.GetJoinRequestsAsync() ?? throw new InvalidDataException("The answer carries no join request list");
            var members = new List<TeamMember>(records.Count);
            foreach (var record in records) members.Add(TeamMember.FromServerModel(record));
            return members;
        }, "Error getting join requests: ", "Failed to get team join requests");

    /// <summary>The ids of the teams the local player asked to join.</summary>
    public static Task<List<string>> GetPlayerJoinRequestsAsync()
        => Run(async () =>
        {
            var records = await TeamApi.Instance.GetPlayerJoinRequestsAsync() ?? throw new InvalidDataException("The answer carries no join request list");
            var ids = new List<string>(records.Count);
            foreach (var record in records)
                ids.Add((record ?? throw new InvalidDataException("A join request entry is empty")).TeamId ?? "");
            return ids;
        }, "Error getting player join requests: ", "Failed to get team join requests");

    public static Task AcceptJoinRequestAsync(string targetSocialId)
        => Run(() => TeamApi.Instance.AcceptJoinRequestAsync(targetSocialId), "Error accepting join request: ", "Failed to accept join request");

    public static Task RejectJoinRequestAsync(string targetSocialId)
        => Run(() => TeamApi.Instance.RejectJoinRequestAsync(targetSocialId), "Error rejecting join request: ", "Failed to reject join request");

    public static Task IncrementStatAsync(int incrementValue, string statId)
        => Run(() => TeamApi.Instance.IncrementStat(incrementValue, statId), "Error incrementing objective: ", "Failed to increment objective");

    /// <summary>Whether the proxy answers its health check; false (logged) on any failure.</summary>
    public static async Task<bool> IsServerHealthyAsync()
    {
        try
        {
            return await TeamApi.Instance.IsServerHealthyAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamService", "Error checking server health: " + ex.Message);
            return false;
        }
    }

    /// <summary>Raises <see cref="OnTeamLeft"/> (the team chat calls it when its channel announces a kick).</summary>
    public static void TriggerTeamLeft() => OnTeamLeft?.Invoke();

    /// <summary>Raises <see cref="OnTeamJoined"/> (the team chat calls it when its channel announces an accepted request).</summary>
    public static void TriggerTeamJoined() => OnTeamJoined?.Invoke();

    /// <summary>A new team object from a team record.</summary>
    public static Team FromTeamResponse(TeamResponse? record)
    {
        if (record is null) throw new InvalidDataException("The answer carries no team");
        var team = new Team();
        CopyDescription(record, team);
        team.id = record.TeamId;
        team.members = ConvertMembers(record);
        team.count = record.OnlineCount;
        team.country = record.Country;
        team.TeamStat = record.TeamStat;
        return team;
    }

    /// <summary>
    /// Refreshes a team from a record: its description and members. The id, score, online count, country and
    /// objectives keep their values. The members are read before anything changes, so a record that cannot be
    /// read leaves the team as it was.
    /// </summary>
    public static void UpdateFromResponse(TeamResponse? record, Team team)
    {
        if (record is null) throw new InvalidDataException("The answer carries no team");
        var members = ConvertMembers(record);
        CopyDescription(record, team);
        team.members = members;
    }

    static void CopyDescription(TeamResponse record, Team team)
    {
        team.stars = record.Stars;
        team.capacity = record.Capacity;
        team.size = record.Size;
        team.requiredLevel = record.RequiredLevel;
        team.name = record.Name;
        team.description = record.Description;
        team.weeklyHelps = record.WeeklyHelps;
        team.type = (TeamType)record.TeamType;
        team.badgeId = record.Badge;
    }

    static List<TeamMember> ConvertMembers(TeamResponse record)
    {
        var members = new List<TeamMember>();
        if (record.TeamMembers is not null)
            foreach (var entry in record.TeamMembers) members.Add(TeamMember.FromServerModel(entry));
        return members;
    }

    static async Task<T> Run<T>(Func<Task<T>> call, string logText, string failure)
    {
        try
        {
            return await call();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamService", logText + ex.Message);
            throw new TeamOperationException(failure, ex);
        }
    }

    static async Task Run(Func<Task> call, string logText, string failure)
    {
        try
        {
            await call();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamService", logText + ex.Message);
            throw new TeamOperationException(failure, ex);
        }
    }
}
