using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The client of one server-side leaderboard. <see cref="Init"/> fetches the local player's own entry and then
/// the board; afterwards scores can be set or added, and the board is handed out from a cache (refetched at
/// most once per caching interval) with the player's fresh entry merged in and both lists sorted. Score changes
/// are applied locally at once and kept when the server fails. Every request ends (each has a time limit) and
/// every outcome, an HTTP error status included, reaches the caller's callbacks.
/// </summary>
public class Leaderboard : GenericResponseOps
{
    const string Tag = "Leaderboard";

    readonly LeaderboardOps _leaderboardOps = new();
    LeaderboardContainerCache? _leaderboardContainerCache;
    readonly int leaderboardId;
    BoardPlayer? boardPlayer;
    bool _isInitializeRequested;
    long nextUnixSeconds;

    public Leaderboard(int leaderboardId) => this.leaderboardId = leaderboardId;

    /// <summary>Fetches the own entry, creates the cache and fetches the board; onResponse once both arrived, onError otherwise.</summary>
    public void Init(Action? onResponse, Action<string?>? onError)
    {
        if (_isInitializeRequested)
        {
            VantabelLog.LogError(Tag, "Multiple init requested");
            return;
        }
        InitPlayer(onResponse, onError);
    }

    void InitPlayer(Action? onResponse, Action<string?>? onError)
    {
        var routine = _leaderboardOps.GetScore(leaderboardId,
            response => HandleResponse(response, entry =>
            {
                // A success without a record: the player has no entry yet and starts from 0.
                boardPlayer = entry?.Clone() ?? NewOwnEntry();
                InitLeaderboardCache(onResponse, onError);
            }, onError),
            error => onError?.Invoke(error),
            failed => HandleErrorResponse(failed, (_, message) => onError?.Invoke(message ?? failed.error)));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    void InitLeaderboardCache(Action? onResponse, Action<string?>? onError)
    {
        int interval = RemoteConfig.GetInstance().GetInt("social_lb_caching_interval_seconds", 30);
        _leaderboardContainerCache = LeaderboardContainerCache.CreateInstance(RequestLeaderboardContainer, interval);
        bool answered = false;
        _leaderboardContainerCache.GetData(
            board =>
            {
                VantabelLog.Log(Tag, "Global Leaderboard cached");
                nextUnixSeconds = board.global?.next ?? 0;
                _isInitializeRequested = true;
                // A board that arrives only with a later read still completes the set-up; the caller heard once.
                if (answered) return;
                answered = true;
                onResponse?.Invoke();
            },
            error =>
            {
                VantabelLog.LogError(Tag, error ?? "");
                VantabelLog.LogError("LeaderboardCache", error ?? "");
                if (answered) return;
                answered = true;
                onError?.Invoke(error);
            });
    }

    /// <summary>The fetch behind the cache: a reply without a board is a failure like any other.</summary>
    void RequestLeaderboardContainer(Action<LeaderboardContainer> onSuccess, Action<string?> onFailure)
    {
        var routine = _leaderboardOps.GetLeaderboard(leaderboardId,
            response => HandleResponse(response, board =>
            {
                if (board is null)
                {
                    onFailure("The board reply carried no board");
                    return;
                }
                // Null entries of a loose reply are dropped, so merging and sorting never meet one.
                board.global?.records?.RemoveAll(e => e is null);
                board.local?.records?.RemoveAll(e => e is null);
                onSuccess(board);
            }, onFailure),
            error => onFailure(error),
            failed => HandleErrorResponse(failed, (_, message) => onFailure(message ?? failed.error)));
        SocialRoutine.Start(routine, error => onFailure(error));
    }

    /// <summary>Sets the player's score on a board without schedule; onResponse gets a copy of the own entry.</summary>
    public void SetScore(int score, Action<BoardPlayer>? onResponse, Action<string?>? onError)
    {
        var own = boardPlayer;
        if (own is null || nextUnixSeconds != 0)
        {
            string message = own is null ? "Board player not initialized!" : "Can not set score to scheduled tournament!";
            onError?.Invoke(message);
            VantabelLog.LogError(Tag, message);
            return;
        }
        own.score = score;
        var routine = _leaderboardOps.UpdateScore(own, leaderboardId, "set", score,
            response => HandleResponse(response, _ => onResponse?.Invoke(own.Clone()), onError),
            error => onError?.Invoke(error),
            failed => HandleErrorResponse(failed, (_, message) => onError?.Invoke(message ?? failed.error)));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    /// <summary>
    /// Adds to the player's score (scheduled boards too). onResponse sees the locally added total; the server's
    /// total, when the reply carries one, is what later reads see.
    /// </summary>
    public void AddScore(int scoreToAdd, Action<BoardPlayer>? onResponse, Action<string?>? onError)
    {
        var own = boardPlayer;
        if (own is null)
        {
            onError?.Invoke("Board player not initialized!");
            VantabelLog.LogError(Tag, "Board player not initialized!");
            return;
        }
        own.score = (int)Math.Clamp((long)own.score + scoreToAdd, int.MinValue, int.MaxValue);
        var routine = _leaderboardOps.UpdateScore(own, leaderboardId, "incr", scoreToAdd,
            response =>
            {
                if (response.responseCode is 200 or 201)
                {
                    onResponse?.Invoke(own.Clone());
                    if (response.responseCode == 200 && response.data is not null) own.score = response.data.score;
                }
                else onError?.Invoke(response.errorMessage);
            },
            error => onError?.Invoke(error),
            failed => HandleErrorResponse(failed, (_, message) => onError?.Invoke(message ?? failed.error)));
        SocialRoutine.Start(routine, error => onError?.Invoke(error));
    }

    /// <summary>The board, cached or fresh, with the own entry merged in and both lists sorted by score.</summary>
    public void GetLeaderboard(Action<LeaderboardContainer>? onResponse, Action<string?>? onError)
    {
        if (_leaderboardContainerCache is null)
        {
            onError?.Invoke("Leaderboard caching system is not initialized.");
            VantabelLog.LogError(Tag, "Leaderboard caching system is not initialized.");
            return;
        }
        _leaderboardContainerCache.GetData(board =>
        {
            nextUnixSeconds = board.global?.next ?? 0;
            SortLeaderboardContainer(board, onResponse);
        }, onError);
    }

    public long GetNextUnixSeconds() => nextUnixSeconds;

    /// <summary>A copy of the own entry with fresh profile data, or null before <see cref="Init"/> has completed.</summary>
    public BoardPlayer? GetBoardPlayer()
    {
        if (!_isInitializeRequested || boardPlayer is null)
        {
            VantabelLog.LogError(Tag, "Leaderboard not initialized!");
            return null;
        }
        RenewPlayerData();
        return boardPlayer.Clone();
    }

    BoardPlayer NewOwnEntry()
    {
        var entry = new BoardPlayer();
        entry.FillBaseData(Social.Instance.GetPlayer());
        return entry;
    }

    void RenewPlayerData()
    {
        if (!_isInitializeRequested)
        {
            VantabelLog.LogError(Tag, "Leaderboard not initialized!");
            return;
        }
        boardPlayer?.FillBaseData(Social.Instance.GetPlayer());
    }

    /// <summary>Merges the own entry into both lists of the (cached) board and sorts them, then answers.</summary>
    void SortLeaderboardContainer(LeaderboardContainer container, Action<LeaderboardContainer>? onResponse)
    {
        var own = boardPlayer;
        if (own is null)
        {
            VantabelLog.LogError(Tag, "Board player is not initialized before sorting the leaderboard.");
            return;
        }
        RenewPlayerData();
        if (container.global is not null) container.global.records = SortLeaderboard(UpdatePlayer(own, container.global.records));
        if (container.local is not null) container.local.records = SortLeaderboard(UpdatePlayer(own, container.local.records));
        onResponse?.Invoke(container);
    }

    /// <summary>
    /// The list with the own entry in place of the player's listed one when the own score reaches the list; an
    /// empty list gets the entry as its only one; a player not listed is not inserted. Sorted by score, highest first.
    /// </summary>
    internal static List<BoardPlayer>? UpdatePlayer(BoardPlayer target, List<BoardPlayer>? list)
    {
        if (list is null)
        {
            VantabelLog.LogError(Tag, "Update Player operation failed. Target list is null");
            return null;
        }
        if (list.Count == 0)
        {
            list.Add(target);
            return list;
        }
        if (target.score < list[^1].score) return list;
        int index = list.FindIndex(e => string.Equals(e.socialId, target.socialId, StringComparison.Ordinal));
        if (index >= 0) list[index] = target;
        return ByScore(list);
    }

    static List<BoardPlayer>? SortLeaderboard(List<BoardPlayer>? list) => list is null ? null : ByScore(list);

    /// <summary>Highest score first; equal scores keep their order.</summary>
    static List<BoardPlayer> ByScore(List<BoardPlayer> list) => list.OrderByDescending(e => e.score).ToList();
}
