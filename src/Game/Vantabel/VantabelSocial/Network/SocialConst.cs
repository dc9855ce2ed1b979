/*
 * Turns the configured proxy and chat roots into full request addresses, with one immutable table
 * for production and one for development. Callers get a table from For, which compares the version
 * of SocialHosts with the one its cached pair was built from. The constructor then derives each
 * address by appending to a shorter one. Two of the addresses are templates, which WithSocialId or
 * WithId must fill before a request is sent.
 */
using System.Globalization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The endpoint table of one environment, built from its proxy root and its chat root (<see cref="SocialHosts"/>).
/// The tables are built on first use and again only when the roots change.
/// </summary>
public sealed class SocialConst
{
    static SocialConst? s_Production, s_Development;
    /// <summary>
    /// Versions start at 0 and go up, so -1 marks that nothing has been built yet.
    /// </summary>
    static int s_BuiltFor = -1;

    /// <summary>The table of an environment, for the roots now configured.</summary>
    public static SocialConst For(VantabelEnvironment environment)
    {
        // Read before the roots: the getter loads the settings if needed, and that load raises the
        // version too. The first call without preset roots therefore sees 1, not 0, and the tables
        // are stamped with the number that matches their roots.
        int version = SocialHosts.version;
        if (s_BuiltFor != version || s_Production is null || s_Development is null)
        {
            s_Production = new SocialConst(SocialHosts.ProxyRoot(VantabelEnvironment.Production), SocialHosts.ChatRoot(VantabelEnvironment.Production));
            s_Development = new SocialConst(SocialHosts.ProxyRoot(VantabelEnvironment.Development), SocialHosts.ChatRoot(VantabelEnvironment.Development));
            // Stamped last, so an exception while building leaves the old number and the next call
            // builds both tables again.
            s_BuiltFor = version;
        }
        // Any value other than Production gets the development table, the same split SocialHosts
        // uses for its roots. A table kept by a caller isn't updated when the roots change; only a
        // new call to For returns the new one.
        return environment == VantabelEnvironment.Production ? s_Production : s_Development;
    }

    public SocialConst(string proxyRoot, string chatRoot)
    {
        Api = proxyRoot + "/proxy/api/v1";
        // Order matters from here on: a property read before its assignment is null, and
        // concatenation would silently yield only the suffix.
        PlayerApi = Api + "/player";
        PlayerEp = PlayerApi;
        PlayerUp = PlayerApi + "/save";
        // The placeholder must match the text in WithSocialId exactly, since an unmatched one is
        // left in the address without an error.
        GetPlayerWithSocialIDEp = PlayerApi + "/{socialId}/detail";
        LeaderboardEp = Api + "/leaderboard";
        // WithId fills this one, so id 42 ends in "/leaderboard/42/score".
        PlayerScoreEp = LeaderboardEp + "/{id}/score";
        BoardEp = LeaderboardEp + "/get_board_ext";
        EventGroupEp = LeaderboardEp + "/get_group";
        UserEp = LeaderboardEp + "/get_user";
        TournamentEp = Api + "/tournament";
        TournamentsAll = TournamentEp + "/all";
        TournamentsMine = TournamentEp + "/mine";
        TournamentsResult = TournamentEp + "/result";
        TournamentAddScoreEp = TournamentEp + "/score";
        TournamentAddScoresEp = TournamentEp + "/scores";
        TournamentInit = TournamentEp + "/init";
        TournamentGetBoardEp = TournamentEp + "/get_board";
        TournamentJoinEp = TournamentEp + "/join";
        TournamentClaimEp = TournamentEp + "/result/claim";
        TournamentRefreshEp = TournamentEp + "/refresh";
        TournamentGetStatesEp = TournamentEp + "/states";
        TournamentAddMatchEp = TournamentEp + "/add_match";
        TournamentListMatchesEp = TournamentEp + "/list_matches";
        HonorWallEp = Api + "/honorwall";
        HonorWallGrantEp = HonorWallEp + "/grant";
        // The bare proxy root, without the API path; it is empty when no proxy is configured.
        HealthCheckEp = proxyRoot;
        TeamEp = Api + "/team";
        GetTeamsEp = TeamEp + "/suggest";
        SearchTeamsEp = TeamEp + "/search";
        GetTeamDetailEp = TeamEp + "/detail";
        JoinTeamEp = TeamEp + "/join";
        CreateTeamEp = TeamEp + "/create";
        UpdateTeamEp = TeamEp + "/update";
        LeaveTeamEp = TeamEp + "/leave";
        PromoteTeamMemberEp = TeamEp + "/promote_member";
        DemoteTeamMemberEp = TeamEp + "/demote_member";
        KickTeamMemberEp = TeamEp + "/kick_member";
        AcceptJoinEp = TeamEp + "/accept";
        RejectJoinEp = TeamEp + "/reject";
        JoinRequestsEp = TeamEp + "/join_requests";
        PlayerJoinRequestsEp = TeamEp + "/player_join_requests";
        // The only address built on the chat root, a ws or wss address configured separately, so
        // chat can lack a host while the others have one.
        ChatEp = chatRoot + "/chat_server/api/v1";
        IncrementStatEp = TeamEp + "/stat/increment";
        GetInboxEp = Api + "/inbox/get";
        InboxReadEp = Api + "/inbox/mark_as_read";
    }

    public string Api { get; }
    public string PlayerApi { get; }
    public string PlayerEp { get; }
    public string PlayerUp { get; }
    public string GetPlayerWithSocialIDEp { get; }
    public string LeaderboardEp { get; }
    public string PlayerScoreEp { get; }
    public string BoardEp { get; }
    public string EventGroupEp { get; }
    public string UserEp { get; }
    public string TournamentEp { get; }
    public string TournamentsAll { get; }
    public string TournamentsMine { get; }
    public string TournamentsResult { get; }
    public string TournamentAddScoreEp { get; }
    public string TournamentAddScoresEp { get; }
    public string TournamentInit { get; }
    public string TournamentGetBoardEp { get; }
    public string TournamentJoinEp { get; }
    public string TournamentClaimEp { get; }
    public string TournamentRefreshEp { get; }
    public string TournamentGetStatesEp { get; }
    public string TournamentAddMatchEp { get; }
    public string TournamentListMatchesEp { get; }
    public string HonorWallEp { get; }
    public string HonorWallGrantEp { get; }
    public string HealthCheckEp { get; }
    public string TeamEp { get; }
    public string GetTeamsEp { get; }
    public string SearchTeamsEp { get; }
    public string GetTeamDetailEp { get; }
    public string JoinTeamEp { get; }
    public string CreateTeamEp { get; }
    public string UpdateTeamEp { get; }
    public string LeaveTeamEp { get; }
    public string PromoteTeamMemberEp { get; }
    public string DemoteTeamMemberEp { get; }
    public string KickTeamMemberEp { get; }
    public string AcceptJoinEp { get; }
    public string RejectJoinEp { get; }
    public string JoinRequestsEp { get; }
    public string PlayerJoinRequestsEp { get; }
    public string ChatEp { get; }
    public string IncrementStatEp { get; }
    public string GetInboxEp { get; }
    public string InboxReadEp { get; }

    /// <summary>A path with "{socialId}" replaced by the id, escaped so that it stays one path segment.</summary>
    public static string WithSocialId(string path, string? socialId) => path.Replace("{socialId}", Uri.EscapeDataString(socialId ?? ""), StringComparison.Ordinal);

    /// <summary>A path with "{id}" replaced by the id in decimal digits.</summary>
    public static string WithId(string path, int id) => path.Replace("{id}", id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
