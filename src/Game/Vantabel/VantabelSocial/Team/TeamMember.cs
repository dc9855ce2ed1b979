namespace Wendhold.Social;

/// <summary>One entry of a team's member list or of a join-request list: the player's public profile and role.</summary>
public sealed class TeamMember
{
    /// <summary>The player's social id.</summary>
    public string? id;
    public string? name;
    public int score;
    public int helps;
    public TeamMemberRole role;
    public int badge;
    public string? profilePicture;

    /// <summary>The entry of a member record; a record without its player's profile cannot be read.</summary>
    public static TeamMember FromServerModel(TeamMemberResponse? record)
    {
        if (record?.PlayerInfo is null) throw new InvalidDataException("A team member record without player_info cannot be read");
        return new TeamMember
        {
            id = record.SocialId,
            name = record.PlayerInfo.PlayerName,
            score = record.Score,
            helps = record.Helps,
            role = (TeamMemberRole)record.Role,
            badge = record.PlayerInfo.Badge,
            profilePicture = record.PlayerInfo.ProfilePicture,
        };
    }

    /// <summary>A player record of this member's profile (status 1; country, content, server and team empty).</summary>
    public Player GetProfile() => new() { playerName = name, socialId = id, profilePicture = profilePicture, status = 1, badge = badge };

    /// <summary>Promotes the member on the server; this entry's role stays as it was until the team is read again.</summary>
    public Task<bool> PromoteMemberAsync() => Team.Act(() => TeamService.PromoteMemberAsync(id ?? ""), "Failed to promote member: ", "TeamMember");

    /// <summary>Demotes the member on the server; this entry's role stays as it was until the team is read again.</summary>
    public Task<bool> DemoteMemberAsync() => Team.Act(() => TeamService.DemoteMemberAsync(id ?? ""), "Failed to demote member: ", "TeamMember");
}
