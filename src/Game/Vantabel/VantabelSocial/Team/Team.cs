using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// One team as the team facade hands it out: its description, its members (join requests included) and the
/// actions a member, co-leader or leader takes. Join, update and kick refresh the object from the server's
/// answer; leave, the join-request actions and stat increments act on the local player's own team on the
/// server, whatever object they are called on, and change nothing here. A server failure becomes false (or
/// an empty list) after one "Team" line and leaves the object as it was.
/// </summary>
public sealed class Team
{
    public string? id;
    public string? name;
    public int stars;
    /// <summary>The most members the team takes; 50 in a new, empty team.</summary>
    public int capacity = 50;
    /// <summary>The number of members as the server counts them.</summary>
    public int size;
    public string? description;
    /// <summary>Never filled by the client.</summary>
    public int teamScore;
    public int requiredLevel;
    public int weeklyHelps;
    public TeamType type;
    public int badgeId;
    /// <summary>Every entry the server sent, join requests included, in its order.</summary>
    public List<TeamMember> members = new();
    /// <summary>The number of members online.</summary>
    public int count;
    public string? country;
    public TeamStat? TeamStat;

    /// <summary>The entries that are members (not join requests), in list order.</summary>
    public List<TeamMember> GetTeamMembers()
    {
        var result = new List<TeamMember>();
        foreach (var member in members)
            if (IsMemberRole(member.role)) result.Add(member);
        return result;
    }

    /// <summary>Whether the local player is a member (a pending request is not).</summary>
    public bool IsMember()
    {
        string? me = Social.Instance.GetPlayer().socialId;
        if (string.IsNullOrEmpty(me)) return false;
        foreach (var member in members)
            if (IsMemberRole(member.role) && string.Equals(member.id, me, StringComparison.Ordinal)) return true;
        return false;
    }

    internal static bool IsMemberRole(TeamMemberRole role) => role is TeamMemberRole.MEMBER or TeamMemberRole.COLEADER or TeamMemberRole.LEADER;

    public Task<bool> JoinAsync()
        => Act(async () => TeamService.UpdateFromResponse(await TeamService.JoinTeamAsync(id ?? ""), this), "Failed to join team: ");

    /// <summary>Leaves the local player's current team.</summary>
    public Task<bool> LeaveAsync() => Act(TeamService.LeaveTeamAsync, "Failed to leave team: ");

    public Task<bool> UpdateTeamInfoAsync(string name, int capacity, int requiredLevel, TeamType teamType, string description, int badgeId)
        => Act(async () => TeamService.UpdateFromResponse(
            await TeamService.UpdateTeamAsync(name, capacity, requiredLevel, (int)teamType, description, badgeId), this), "Failed to update team info: ");

    public Task<bool> KickMemberAsync(TeamMember member)
        => Act(async () => TeamService.UpdateFromResponse(await TeamService.KickMemberAsync(member.id ?? ""), this), "Failed to kick member: ");

    /// <summary>The players asking to join the local player's team; empty on failure.</summary>
    public async Task<List<TeamMember>> GetJoinRequestsAsync()
    {
        try
        {
            return await TeamService.GetJoinRequestsAsync();
        }
        catch (TeamOperationException ex)
        {
            VantabelLog.LogError("Team", "Failed to get join requests: " + ex.Message);
            return new List<TeamMember>();
        }
    }

    public Task<bool> AcceptJoinRequestAsync(string requestingSocialId)
        => Act(() => TeamService.AcceptJoinRequestAsync(requestingSocialId), "Failed to accept join request: ");

    public Task<bool> RejectJoinRequestAsync(string requestingSocialId)
        => Act(() => TeamService.RejectJoinRequestAsync(requestingSocialId), "Failed to reject join request: ");

    /// <summary>Adds to one objective of the local player's team.</summary>
    public Task<bool> IncrementStatAsync(int incrementValue, string statId)
        => Act(() => TeamService.IncrementStatAsync(incrementValue, statId), "Error incrementing objective: ");

    /// <summary>True when the action went through; a server failure is false after one line; any other error goes on.</summary>
    internal static async Task<bool> Act(Func<Task> action, string logText, string tag = "Team")
    {
        try
        {
            await action();
            return true;
        }
        catch (TeamOperationException ex)
        {
            VantabelLog.LogError(tag, logText + ex.Message);
            return false;
        }
    }
}
