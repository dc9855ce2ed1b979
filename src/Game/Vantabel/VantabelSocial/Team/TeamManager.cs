using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The entry point of the team client: team lists, one team, the local player's team id and join requests,
/// and whether the proxy is reachable. Every operation but <see cref="CreateTeam"/> turns a failure into a
/// default after one "TeamManager" line; a failed create is logged and goes on to the caller. The three
/// events repeat those of <see cref="TeamService"/> from the facade's first use on; they carry no data, so a
/// handler that needs the new state asks <see cref="GetMyTeamId"/> and <see cref="GetTeam"/>.
/// </summary>
public static class TeamManager
{
    /// <summary>Every team made through the facade asks for this many places; a leader changes it with an update.</summary>
    public const int CreatedTeamCapacity = 50;

    public static event Action? OnTeamJoined;
    public static event Action? OnTeamLeft;
    public static event Action? OnTeamCreated;

    // Runs once, at the first use of any member (adding a handler included), and forwards for good.
    static TeamManager()
    {
        TeamService.OnTeamJoined += () => OnTeamJoined?.Invoke();
        TeamService.OnTeamLeft += () => OnTeamLeft?.Invoke();
        TeamService.OnTeamCreated += () => OnTeamCreated?.Invoke();
    }

    /// <summary>Teams suggested for the level the SDK has recorded; empty on failure.</summary>
    public static Task<List<Team>> SuggestedTeams() => Search("");

    /// <summary>The teams a search finds (an absent or empty term gives the suggestions); empty on failure.</summary>
    public static async Task<List<Team>> Search(string? term)
    {
        try
        {
            var records = await TeamService.GetTeamsAsync(term);
            var teams = new List<Team>(records.Count);
            foreach (var record in records) teams.Add(TeamService.FromTeamResponse(record));
            return teams;
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error getting suggested teams: " + ex.Message);
            return new List<Team>();
        }
    }

    /// <summary>Creates a team led by the local player; a failure is logged and fails the task.</summary>
    public static async Task<Team> CreateTeam(string name, int badge, string description, TeamType type, int requiredLevel)
    {
        try
        {
            return TeamService.FromTeamResponse(await TeamService.CreateTeamAsync(name, CreatedTeamCapacity, requiredLevel, type, badge, description));
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error creating team: " + ex.Message);
            throw;
        }
    }

    /// <summary>The team of that id; an empty team (no id, no members) when it cannot be had.</summary>
    public static async Task<Team> GetTeam(string teamId)
    {
        try
        {
            return TeamService.FromTeamResponse(await TeamService.GetTeamAsync(teamId));
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error getting team: " + ex.Message);
            return new Team();
        }
    }

    /// <summary>The local player's team id; "" without a team and after a failure.</summary>
    public static async Task<string> GetMyTeamId()
    {
        try
        {
            return await TeamService.GetMyTeamIdAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error getting my team ID: " + ex.Message);
            return "";
        }
    }

    /// <summary>The ids of the teams the local player asked to join; empty on failure.</summary>
    public static async Task<List<string>> GetMyJoinRequests()
    {
        try
        {
            return await TeamService.GetPlayerJoinRequestsAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error getting my join requests : " + ex.Message);
            return new List<string>();
        }
    }

    /// <summary>Whether the game-server proxy answers its health check in time.</summary>
    public static async Task<bool> IsUserOnline()
    {
        try
        {
            return await TeamService.IsServerHealthyAsync();
        }
        catch (Exception ex)
        {
            VantabelLog.LogError("TeamManager", "Error checking online status: " + ex.Message);
            return false;
        }
    }
}
