using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The team client's only contact with the network: one operation per team path, each posting its record and
/// completing with the parsed answer, plus the reachability test of the proxy. Never logs (except the health
/// check) and never retries; a record that cannot be built throws from the call itself, every later failure
/// fails the task. Keeps no state.
/// </summary>
public class TeamOps : GenericResponseOps
{
    public Task<Player?> GetPlayerAsync() => MakeRequestAsync<Player>(Endpoints.PlayerEp, new PlayerRequest());

    /// <summary>Teams fit for the level the SDK has recorded (0 before any).</summary>
    public Task<TeamsListResponse?> SuggestTeamsAsync()
        => MakeRequestAsync<TeamsListResponse>(Endpoints.GetTeamsEp, new SuggestTeamsRequest { Level = MetaDataUtils.GetInstance().GetCurrentLevel() });

    public Task<TeamsListResponse?> SearchTeamsAsync(string searchTerm)
        => MakeRequestAsync<TeamsListResponse>(Endpoints.SearchTeamsEp, new SearchTeamsRequest { SearchTerm = searchTerm });

    public Task<TeamResponse?> GetTeamAsync(string teamId) => MakeRequestAsync<TeamResponse>(Endpoints.GetTeamDetailEp, new GetTeamRequest { TeamId = teamId });

    public Task<TeamResponse?> CreateTeamAsync(CreateTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.CreateTeamEp, request);

    public Task<TeamResponse?> JoinTeamAsync(JoinTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.JoinTeamEp, request);

    public Task<TeamResponse?> LeaveTeamAsync(LeaveTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.LeaveTeamEp, request);

    public Task<TeamResponse?> UpdateTeamAsync(UpdateTeamRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.UpdateTeamEp, request);

    public Task<TeamResponse?> PromoteMemberAsync(PromoteMemberRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.PromoteTeamMemberEp, request);

    public Task<TeamResponse?> DemoteMemberAsync(DemoteMemberRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.DemoteTeamMemberEp, request);

    public Task<TeamResponse?> KickMemberAsync(KickMemberRequest request) => MakeRequestAsync<TeamResponse>(Endpoints.KickTeamMemberEp, request);

    public Task<JoinRequestsResponse?> GetJoinRequestsAsync(JoinRequestsRequest request) => MakeRequestAsync<JoinRequestsResponse>(Endpoints.JoinRequestsEp, request);

    public Task<PlayerJoinRequestsResponse?> GetPlayerJoinRequestsAsync(PlayerJoinRequestsRequest request)
        => MakeRequestAsync<PlayerJoinRequestsResponse>(Endpoints.PlayerJoinRequestsEp, request);

    public Task AcceptJoinRequestAsync(AcceptJoinRequest request) => MakeVoidRequestAsync(Endpoints.AcceptJoinEp, request);

    public Task RejectJoinRequestAsync(RejectJoinRequest request) => MakeVoidRequestAsync(Endpoints.RejectJoinEp, request);

    public Task IncrementStat(IncrementStatRequest request) => MakeVoidRequestAsync(Endpoints.IncrementStatEp, request);

    /// <summary>
    /// A GET to the bare proxy root within "team_health_check_timeout" (5 s): true when it answered with a
    /// success status. Never fails; each outcome writes one "TEAM" line.
    /// </summary>
    public async Task<bool> IsServerHealthyAsync()
    {
        try
        {
            string url = Endpoints.HealthCheckEp;
            int timeout = RemoteConfig.GetInstance().GetInt("team_health_check_timeout", 5);
            var result = await GetTask(url, timeout);
            if (result.isNetworkError || result.isHttpError || result.isDataError)
            {
                VantabelLog.LogError("TEAM", "Server health check failed: " + result.error);
                return false;
            }
            VantabelLog.Log("TEAM", "Server is healthy: " + result.text);
            return true;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TEAM", "Health check exception: " + ex.Message);
            return false;
        }
    }

    /// <summary>Posts the record within "team_base_timeout" (30 s, read on every call) and completes with the parsed answer.</summary>
    public Task<T?> MakeRequestAsync<T>(string url, object data) => PostTask<T>(url, data, Timeout());

    /// <summary>Like <see cref="MakeRequestAsync{T}"/>; the answer is read as a team and dropped.</summary>
    public Task MakeVoidRequestAsync(string url, object data) => MakeRequestAsync<TeamResponse>(url, data);

    static int Timeout() => RemoteConfig.GetInstance().GetInt("team_base_timeout", 30);
}
