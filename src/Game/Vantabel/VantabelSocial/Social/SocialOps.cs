using System.Collections;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>The local player's requests. Each returns a routine to start with <see cref="SocialRoutine.Start"/>.</summary>
public class SocialOps : GenericResponseOps
{
    /// <summary>The local player's record; its time limit is the remote setting "social_player_timeout" (5 s).</summary>
    public IEnumerator GetPlayer(Action<GenericResponse<Player>> onResponse, Action<string> onError, Action<WebRequestResult>? onFailedResponse = null)
    {
        int timeout = RemoteConfig.GetInstance().GetInt("social_player_timeout", 5);
        return Post(Endpoints.PlayerEp, new PlayerRequest(), timeout, onResponse, onError, onFailedResponse);
    }

    /// <summary>Saves the player's editable fields; the reply is the server's record of the player.</summary>
    public IEnumerator UpdatePlayer(Player player, Action<GenericResponse<Player>> onResponseSuccess, Action<WebRequestResult> onFailedResponse, Action<string> onError)
        => Post(Endpoints.PlayerUp, new PlayerUpdateRequest(player), 0, onResponseSuccess, onError, onFailedResponse);
}

/// <summary>Other players' records by social id, kept for as long as the facade lives.</summary>
public class SocialIdPlayerCache : GenericResponseOps
{
    readonly Dictionary<string, Player?> _cachedPlayers = new(StringComparer.Ordinal);

    /// <summary>The cached record unless a refresh is forced, else the server's (which replaces the cached one).</summary>
    public void GetPlayer(string socialId, Action<Player?>? onResponse, Action<string?>? onFailed, Action<string>? onError, bool forceRefresh)
    {
        if (string.IsNullOrEmpty(socialId))
        {
            onError?.Invoke("A social id is needed to look up a player");
            return;
        }
        if (!forceRefresh && IsPlayerCached(socialId, out var cached))
        {
            onResponse?.Invoke(cached);
            return;
        }
        var routine = GetPlayerWithSocialID(socialId,
            response =>
            {
                CachePlayer(socialId, response.data);
                onResponse?.Invoke(response.data);
            },
            failed => HandleErrorResponse(failed, (_, message) => onFailed?.Invoke(message)),
            error =>
            {
                VantabelLog.LogError("Social", error);
                onError?.Invoke(error);
            });
        SocialRoutine.Start(routine, onError);
    }

    public bool IsPlayerCached(string socialId, out Player? cachedPlayer) => _cachedPlayers.TryGetValue(socialId, out cachedPlayer);

    public void CachePlayer(string socialId, Player? player) => _cachedPlayers[socialId] = player;

    /// <summary>The record of the player with that social id (escaped into the path).</summary>
    public IEnumerator GetPlayerWithSocialID(string socialId, Action<GenericResponse<Player>> onResponse, Action<WebRequestResult> onFailedResponse, Action<string> onError)
        => Post(SocialConst.WithSocialId(Endpoints.GetPlayerWithSocialIDEp, socialId), new PlayerRequest(), 0, onResponse, onError, onFailedResponse);
}
