using System.Collections;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>The leaderboard requests. Each returns a routine to start with <see cref="SocialRoutine.Start"/>.</summary>
public class LeaderboardOps : SocialOps
{
    /// <summary>The local player's own entry on the board.</summary>
    public IEnumerator GetScore(int leaderboardId, Action<GenericResponse<BoardPlayer>> onResponse, Action<string> onError, Action<WebRequestResult>? onFailedResponse = null)
        => Post(Endpoints.UserEp, new LeaderboardRequest { leaderboardId = leaderboardId }, 0, onResponse, onError, onFailedResponse);

    /// <summary>The board: its worldwide and its local list.</summary>
    public IEnumerator GetLeaderboard(int leaderboardId, Action<GenericResponse<LeaderboardContainer>> onResponse, Action<string> onError, Action<WebRequestResult>? onFailedResponse = null)
        => Post(Endpoints.BoardEp, new LeaderboardRequest { leaderboardId = leaderboardId }, 0, onResponse, onError, onFailedResponse);

    /// <summary>Sets ("set") or adds to ("incr") the player's score; the score sent is the argument, not the entry's.</summary>
    public IEnumerator UpdateScore(BoardPlayer boardPlayer, int leaderboardId, string operation, int score, Action<GenericResponse<BoardPlayer>> onResponse,
        Action<string> onError, Action<WebRequestResult>? onFailedResponse = null)
    {
        var request = new LeaderboardPlayerRequest { leaderboardId = leaderboardId, operation = operation, score = score };
        return Post(SocialConst.WithId(Endpoints.PlayerScoreEp, leaderboardId), request, 0, onResponse, onError, onFailedResponse);
    }
}
