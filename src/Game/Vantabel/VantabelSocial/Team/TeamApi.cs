/*
 * Sits between TeamService, which awaits these tasks, and TeamOps, which posts the records. A call
 * passes its arguments to a lambda that fills one request record, and Build runs that lambda at
 * once and returns the task it gets, without awaiting it. TeamService therefore sees two kinds of
 * failure: an exception out of the call itself, already logged here, and a faulted task, which it
 * is the first to log. Arguments are forwarded without validation.
 */
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// Turns plain arguments into team request records and hands them to <see cref="TeamOps"/>, returning its task.
/// A record that cannot be built or handed over is logged under "TeamApi" and the error goes on to the caller
/// (the health check answers false instead); failures on the way arrive through the task, unlogged here.
/// </summary>
public sealed class TeamApi
{
    static readonly Lazy<TeamApi> s_Instance = new(() => new TeamApi(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The one instance, made on first use (racing first uses still make exactly one).</summary>
    public static TeamApi Instance => s_Instance.Value;

    /// <summary>
    /// Shared by concurrent calls, which works because TeamOps keeps no state between requests.
    /// </summary>
    readonly TeamOps _teamOps = new();

    TeamApi() { }

    /// <summary>Suggestions for an absent or empty term, else a search.</summary>
    public Task<TeamsListResponse?> ListTeamsAsync(string? searchTerm)
        => Build("Error listing teams: ", () => string.IsNullOrEmpty(searchTerm) ? _teamOps.SuggestTeamsAsync() : _teamOps.SearchTeamsAsync(searchTerm));

    public Task<Player?> GetPlayerAsync() => Build("Error getting my team: ", _teamOps.GetPlayerAsync);

    /// <summary>
    /// The log text is joined before Build runs, on successful calls too; a null id adds nothing to
    /// it.
    /// </summary>
    public Task<TeamResponse?> GetTeamAsync(string teamId) => Build("Error getting team " + teamId + ": ", () => _teamOps.GetTeamAsync(teamId));

    /// <summary>
    /// Argument order differs from UpdateTeamAsync: the description comes second here and fifth
    /// there. The four numbers are all plain ints, so a swapped pair would still compile.
    /// </summary>
    public Task<TeamResponse?> CreateTeamAsync(string name, string description, int capacity, int requiredLevel, int teamType, int badge)
        => Build("Error creating team: ", () => _teamOps.CreateTeamAsync(new CreateTeamRequest
        {
            Name = name, Description = description, Capacity = capacity, RequiredLevel = requiredLevel, TeamType = teamType, Badge = badge,
        }));

    public Task<TeamResponse?> JoinTeamAsync(string teamId)
        => Build("Error joining team " + teamId + ": ", () => _teamOps.JoinTeamAsync(new JoinTeamRequest { TeamId = teamId }));

    public Task<TeamResponse?> LeaveTeamAsync() => Build("Error leaving: ", () => _teamOps.LeaveTeamAsync(new LeaveTeamRequest()));

    public Task<TeamResponse?> UpdateTeamAsync(string name, int capacity, int requiredLevel, int teamType, string description, int badge)
        => Build("Error: ", () => _teamOps.UpdateTeamAsync(new UpdateTeamRequest
        {
            Name = name, Capacity = capacity, RequiredLevel = requiredLevel, TeamType = teamType, Description = description, Badge = badge,
        }));

    public Task<TeamResponse?> PromoteMemberAsync(string targetSocialId)
        => Build("Error: ", () => _teamOps.PromoteMemberAsync(new PromoteMemberRequest { TargetSocialId = targetSocialId }));

    public Task<TeamResponse?> DemoteMemberAsync(string targetSocialId)
        => Build("Error demoting member: ", () => _teamOps.DemoteMemberAsync(new DemoteMemberRequest { TargetSocialId = targetSocialId }));

    public Task<TeamResponse?> KickMemberAsync(string targetSocialId)
        => Build("Error kicking member: ", () => _teamOps.KickMemberAsync(new KickMemberRequest { TargetSocialId = targetSocialId }));

    /// <summary>
    /// A null answer passes through as null; TeamService turns it into an exception, while an empty
    /// list stays a valid result.
    /// </summary>
    public Task<JoinRequestsResponse?> GetJoinRequestsAsync()
        => Build("Error getting join requests: ", () => _teamOps.GetJoinRequestsAsync(new JoinRequestsRequest()));

    public Task<PlayerJoinRequestsResponse?> GetPlayerJoinRequestsAsync()
        => Build("Error getting player join requests: ", () => _teamOps.GetPlayerJoinRequestsAsync(new PlayerJoinRequestsRequest()));

    /// <summary>
    /// Completes without a value: TeamOps parses the answer as a team and drops it, but an answer
    /// that fails still fails this task.
    /// </summary>
    public Task AcceptJoinRequestAsync(string targetSocialId)
        => Build("Error accepting join request: ", () => _teamOps.AcceptJoinRequestAsync(new AcceptJoinRequest { TargetSocialId = targetSocialId }));

    public Task RejectJoinRequestAsync(string targetSocialId)
        => Build("Error rejecting join request: ", () => _teamOps.RejectJoinRequestAsync(new RejectJoinRequest { TargetSocialId = targetSocialId }));

    public Task IncrementStat(int incrementValue, string statId)
        => Build("Error incrementing objective: ", () => _teamOps.IncrementStat(new IncrementStatRequest { IncrementValue = incrementValue, StatId = statId }));

    /// <summary>
    /// Does not use Build, which rethrows, because a failed check has to come back as false.
    /// </summary>
    public Task<bool> IsServerHealthyAsync()
    {
        try
        {
            // Returned without awaiting, so the catch below does not see a failure inside the
            // task; TeamOps turns those into false itself.
            return _teamOps.IsServerHealthyAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamApi", "Error checking server health: " + ex.Message);
            return Task.FromResult(false);
        }
    }

    /// <summary>
    /// The Task constraint lets one helper serve calls with a typed answer and those with none, and
    /// the caller gets back the very task TeamOps made.
    /// </summary>
    static T Build<T>(string logText, Func<T> call) where T : Task
    {
        try
        {
            return call();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamApi", logText + ex.Message);
            // Rethrows the same exception with its stack trace; TeamService catches it, logs it
            // again under its own tag and, except in GetMyTeamIdAsync, wraps it in a
            // TeamOperationException.
            throw;
        }
    }
}
