using System.Text.Json.Serialization;

namespace Wendhold.Social;

/// <summary>
/// One current run of a tournament as a caller works with it: join it, add scores and matches, read its board
/// and its time left. The manager service keeps the object while its tournament stays listed and hands it the
/// newer records of the same tournament, so a reference a caller holds stays valid. Every network step goes
/// through the object's own repository and inherits its fallbacks and its offline score queue.
/// </summary>
public sealed class Tournament
{
    /// <summary>Raised by every successful join of any tournament.</summary>
    public static event Action? OnTournamentJoined;

    public TournamentData TournamentData;
    readonly TournamentRepository _tournamentRepository = new();
    public bool HasJoined;

    [JsonConstructor]
    public Tournament(TournamentData tournamentData) => TournamentData = tournamentData;

    [JsonIgnore] public int TournamentId => TournamentData.tournamentID;
    [JsonIgnore] public long StartTime => TournamentData.startDateUnix;
    [JsonIgnore] public long EndTime => TournamentData.endDateUnix;

    public bool IsRunning() => TournamentData.tournamentState == TournamentState.Running;

    /// <summary>Joins a running run; onResponse gets the board the server answered with (empty when it sent none).</summary>
    public void Join(Action<List<BoardPlayer>>? onResponse, Action<string?>? onError, int segmentId)
    {
        if (!IsRunning())
        {
            onError?.Invoke("Tournament is not in a running state.");
            return;
        }
        var data = TournamentData;
        _tournamentRepository.JoinTournament(data.tournamentID, data.scheduleID, segmentId,
            reply =>
            {
                HasJoined = true;
                OnTournamentJoined?.Invoke();
                onResponse?.Invoke(reply?.boardPlayers?.Where(p => p is not null).ToList() ?? new List<BoardPlayer>());
            },
            onError);
    }

    /// <summary>
    /// Adds a score to a joined, running run: sent now or queued while offline. The stored board then shows it on
    /// the local player's entry, unless the server counted it and the board came fresh from the server (which
    /// holds it already). A run the client does not mark as joined or running is refused and its queue kept: an
    /// offline restart can leave the mark stale while the server still takes those scores.
    /// </summary>
    public void AddScore(int score, Action? onResponse, Action<string?>? onError)
    {
        if (!HasJoined || !IsRunning())
        {
            onError?.Invoke("Cannot add score to this tournament.");
            return;
        }
        var data = TournamentData;
        int tournamentId = data.tournamentID, scheduleId = data.scheduleID;
        _tournamentRepository.AddScore(tournamentId, scheduleId, score,
            (added, queued) => _tournamentRepository.GetBoard(tournamentId, scheduleId, (board, stored) =>
            {
                if (queued || stored) AddToOwnEntry(tournamentId, scheduleId, board, added);
                onResponse?.Invoke();
            }),
            onError);
    }

    static void AddToOwnEntry(int tournamentId, int scheduleId, TournamentBoardResponse board, int added)
    {
        string? me = Social.Instance.GetPlayer().socialId;
        if (string.IsNullOrEmpty(me) || board.boardPlayers is null) return;
        foreach (var entry in board.boardPlayers)
        {
            if (!string.Equals(entry.socialId, me, StringComparison.Ordinal)) continue;
            entry.score = (int)Math.Clamp((long)entry.score + added, int.MinValue, int.MaxValue);
            TournamentDataStore.Instance.SetTournamentBoardResponse(tournamentId, scheduleId, board);
        }
    }

    public void AddMatch(List<ScoreUpdate>? scoreUpdates, Action? onResponse, Action<string?>? onError)
    {
        if (!HasJoined || !IsRunning())
        {
            onError?.Invoke("Cannot add match to this tournament.");
            return;
        }
        _tournamentRepository.AddMatch(TournamentData.tournamentID, TournamentData.scheduleID, scoreUpdates, onResponse, onError);
    }

    /// <summary>The run's matches, whatever its state or joined mark.</summary>
    public void ListMatches(Action<List<TournamentMatchItem>>? onResponse, Action<string?>? onError)
        => _tournamentRepository.ListMatches(TournamentData.tournamentID, TournamentData.scheduleID, onResponse, onError);

    /// <summary>The board, fresh or stored; never fails.</summary>
    public void GetBoard(Action<List<BoardPlayer>>? onResponse)
        => _tournamentRepository.GetBoard(TournamentData.tournamentID, TournamentData.scheduleID, board => onResponse?.Invoke(board.boardPlayers ?? new List<BoardPlayer>()));

    /// <summary>Seconds until a running run ends or a pending one starts, on the extrapolated server clock; 0 otherwise and once past.</summary>
    public long GetRemainingSeconds()
    {
        long now = TournamentManager.GetServerTime();
        long left = TournamentData.tournamentState switch
        {
            TournamentState.Running => TournamentData.endDateUnix - now,
            TournamentState.Pending => TournamentData.startDateUnix - now,
            _ => 0,
        };
        return Math.Max(0, left);
    }

    /// <summary>Forgets every handler (a fresh process, in tests).</summary>
    internal static void ResetEvents() => OnTournamentJoined = null;
}

/// <summary>A finished run the player took part in: its final board and the claim of its reward.</summary>
public sealed class TournamentResult
{
    public TournamentData TournamentData;
    readonly TournamentRepository _tournamentRepository = new();

    /// <summary>Raised by every successful claim, with the tournament id and the schedule id.</summary>
    public static event Action<int, int>? OnTournamentClaimed;

    public TournamentResult(TournamentData tournamentData) => TournamentData = tournamentData;

    public int TournamentId => TournamentData.tournamentID;

    public void GetBoard(Action<List<BoardPlayer>>? onResponse)
        => _tournamentRepository.GetBoard(TournamentData.tournamentID, TournamentData.scheduleID, board => onResponse?.Invoke(board.boardPlayers ?? new List<BoardPlayer>()));

    /// <summary>Claims a completed run; onResponse comes before <see cref="OnTournamentClaimed"/>.</summary>
    public void Claim(Action? onResponse, Action<string?>? onError)
    {
        if (TournamentData.tournamentState != TournamentState.Completed)
        {
            onError?.Invoke("Tournament is not completed.");
            return;
        }
        int tournamentId = TournamentData.tournamentID, scheduleId = TournamentData.scheduleID;
        _tournamentRepository.ClaimTournament(tournamentId, scheduleId,
            () =>
            {
                onResponse?.Invoke();
                OnTournamentClaimed?.Invoke(tournamentId, scheduleId);
            },
            onError);
    }

    internal static void ResetEvents() => OnTournamentClaimed = null;
}
