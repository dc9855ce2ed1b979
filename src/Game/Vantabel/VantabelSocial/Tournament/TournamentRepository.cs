using System.Globalization;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// Between the tournament logic and the requests: every read falls back to the last reply stored on the
/// device (a read always answers), and a score that cannot be delivered waits in the run's offline queue
/// until a sync sends the queue in one bulk request. Each caller owns a repository; they share the one
/// <see cref="TournamentDataStore"/>. Every operation returns at once; callbacks come later on the main
/// thread, each at most once.
/// </summary>
public sealed class TournamentRepository
{
    const string Tag = "TOURNAMENT";

    readonly TournamentOps _tournamentOps = new();

    static TournamentDataStore Store => TournamentDataStore.Instance;

    static long DeviceUnixSeconds() => SdkClock.NowMs / 1000;

    public void GetTournaments(Action<TournamentsResponse>? onResponse)
    {
        Read<TournamentsResponse>(
            (ok, fail) => _tournamentOps.GetTournaments(ok, fail),
            fresh =>
            {
                // A reply whose list is null reads as an empty list, stored that way.
                fresh.tournaments = Present(fresh.tournaments);
                Store.SetTournaments(fresh);
                return fresh;
            },
            () => new TournamentsResponse { tournaments = Present(Store.GetTournaments()?.tournaments), serverTime = DeviceUnixSeconds() },
            (reply, _) => onResponse?.Invoke(reply));
    }

    public void GetMyTournaments(Action<MyTournamentsResponse>? onResponse)
    {
        Read<MyTournamentsResponse>(
            (ok, fail) => _tournamentOps.GetMyTournaments(ok, fail),
            fresh =>
            {
                fresh.myTournamentIds = Present(fresh.myTournamentIds);
                Store.SetMyTournamentsResponse(fresh);
                return fresh;
            },
            () => new MyTournamentsResponse { myTournamentIds = Present(Store.GetMyTournamentsResponse()?.myTournamentIds) },
            (reply, _) => onResponse?.Invoke(reply));
    }

    public void GetMyTournamentResults(Action<MyTournamentResultsResponse>? onResponse)
    {
        Read<MyTournamentResultsResponse>(
            (ok, fail) => _tournamentOps.GetMyTournamentResults(ok, fail),
            fresh =>
            {
                fresh.myTournamentResults = Present(fresh.myTournamentResults);
                Store.SetMyTournamentResults(fresh);
                return fresh;
            },
            () => new MyTournamentResultsResponse { myTournamentResults = Present(Store.GetMyTournamentResults()?.myTournamentResults) },
            (reply, _) => onResponse?.Invoke(reply));
    }

    public void GetBoard(int tournamentId, int scheduleId, Action<TournamentBoardResponse>? onResponse)
        => GetBoard(tournamentId, scheduleId, (board, _) => onResponse?.Invoke(board));

    /// <summary>The board, and whether it is the stored one rather than the server's.</summary>
    internal void GetBoard(int tournamentId, int scheduleId, Action<TournamentBoardResponse, bool> onResponse)
    {
        Read<TournamentBoardResponse>(
            (ok, fail) => _tournamentOps.GetBoard(tournamentId, scheduleId, ok, fail),
            fresh =>
            {
                fresh.boardPlayers = Present(fresh.boardPlayers);
                Store.SetTournamentBoardResponse(tournamentId, scheduleId, fresh);
                return fresh;
            },
            () => new TournamentBoardResponse { boardPlayers = Present(Store.GetTournamentBoardResponse(tournamentId, scheduleId)?.boardPlayers) },
            onResponse);
    }

    /// <summary>The reply's record (which may be absent), or the error text.</summary>
    public void JoinTournament(int tournamentId, int scheduleId, int segmentId, Action<TournamentJoinResponse?>? onResponse, Action<string?>? onError)
    {
        var once = new Once();
        Start(_tournamentOps.JoinTournament(tournamentId, scheduleId, segmentId,
            response => { if (once.Take()) onResponse?.Invoke(response.data); },
            error => { if (once.TakeFailure(error)) onError?.Invoke(error); }), once, onError);
    }

    public void ClaimTournament(int tournamentId, int scheduleId, Action? onResponse, Action<string?>? onError)
    {
        var once = new Once();
        Start(_tournamentOps.ClaimTournament(tournamentId, scheduleId,
            _ => { if (once.Take()) onResponse?.Invoke(); },
            error => { if (once.TakeFailure(error)) onError?.Invoke(error); }), once, onError);
    }

    public void AddMatch(int tournamentId, int scheduleId, List<ScoreUpdate>? updates, Action? onSuccess, Action<string?>? onError)
    {
        var once = new Once();
        Start(_tournamentOps.AddMatch(tournamentId, scheduleId, updates,
            _ => { if (once.Take()) onSuccess?.Invoke(); },
            error => { if (once.TakeFailure(error)) onError?.Invoke(error); }), once, onError);
    }

    /// <summary>The run's matches (an empty list for a reply without a body), or the error text.</summary>
    public void ListMatches(int tournamentId, int scheduleId, Action<List<TournamentMatchItem>>? onResponse, Action<string?>? onError)
    {
        var once = new Once();
        Start(_tournamentOps.ListMatches(tournamentId, scheduleId,
            response => { if (once.Take()) onResponse?.Invoke(response.data?.Where(m => m is not null).ToList() ?? new List<TournamentMatchItem>()); },
            error => { if (once.TakeFailure(error)) onError?.Invoke(error); }), once, onError);
    }

    /// <summary>
    /// Sends one score. onSuccess hears the server's added score, or the caller's own score when it could not be
    /// delivered and was queued instead; onError hears "Tournament has ended" when the server's error body says
    /// the run has ended (error codes 4002 to 4005), and the run's queue is then deleted.
    /// </summary>
    public void AddScore(int tournamentId, int scheduleId, int score, Action<int>? onSuccess, Action<string?>? onError)
        => AddScore(tournamentId, scheduleId, score, (added, _) => onSuccess?.Invoke(added), onError);

    /// <summary>As the public form; onSuccess also hears whether the score was queued rather than counted by the server.</summary>
    internal void AddScore(int tournamentId, int scheduleId, int score, Action<int, bool> onSuccess, Action<string?>? onError)
    {
        int timeout = RemoteConfig.GetInstance().GetInt("tournament_add_score_timeout", 5);
        var once = new Once();
        void Queue(string? error)
        {
            if (!once.TakeFailure(error)) return;
            Store.SaveOfflineScore(tournamentId, scheduleId, score);
            onSuccess(score, true);
        }
        var routine = _tournamentOps.AddScore(score, tournamentId, scheduleId, timeout,
            response =>
            {
                if (response.data is null) { Queue(null); return; }
                if (once.Take()) onSuccess(response.data.addedScore, false);
            },
            error => Queue(error),
            failed =>
            {
                if (!HasEnded(failed)) { Queue(failed.error); return; }
                if (!once.TakeFailure(failed.error)) return;
                Store.DeleteOfflineScores(tournamentId, scheduleId);
                onError?.Invoke("Tournament has ended");
            });
        SocialRoutine.Start(routine, Queue);
    }

    /// <summary>
    /// Sends the run's queue in one request, oldest first, each score with its queueing time and online false.
    /// A success takes the sent scores out of the queue (scores queued meanwhile stay); an ended run's queue is
    /// deleted; any other failure keeps the queue for the next sync. While one send of a run is under way a
    /// second sync of that run sends nothing.
    /// </summary>
    public void SyncOfflineScores(int tournamentId, int scheduleId)
    {
        var queued = Store.GetOfflineScores(tournamentId, scheduleId);
        if (queued.Count == 0) return;
        if (!Store.BeginSending(tournamentId, scheduleId)) return;
        var scores = queued.Select(q => new PlayerScore { Score = q.Score, Date = q.Timestamp, Online = false }).ToList();
        int timeout = RemoteConfig.GetInstance().GetInt("tournament_add_scores_timeout", 5);
        var once = new Once();
        void Failed(string? error)
        {
            if (!once.TakeFailure(error)) return;
            Store.EndSending(tournamentId, scheduleId);
            VantabelLog.LogError(Tag, string.Format(CultureInfo.InvariantCulture, "Failed to sync scores for Tournament {0}: {1}", tournamentId, error));
        }
        var routine = _tournamentOps.AddScores(tournamentId, scheduleId, scores, timeout,
            _ =>
            {
                if (!once.Take()) return;
                Store.EndSending(tournamentId, scheduleId);
                Store.RemoveSentOfflineScores(tournamentId, scheduleId, queued);
            },
            error => Failed(error),
            failed =>
            {
                if (!once.TakeFailure(failed.error)) return;
                Store.EndSending(tournamentId, scheduleId);
                if (HasEnded(failed)) Store.DeleteOfflineScores(tournamentId, scheduleId);
            });
        SocialRoutine.Start(routine, Failed);
    }

    /// <summary>The server says the run has ended: its error body carries a code from 4002 to 4005.</summary>
    static bool HasEnded(WebRequestResult? failed)
        => failed is not null && SocialUtils.GetTournamentErrorResponse(failed).ErrorCode is >= 4002 and <= 4005;

    /// <summary>
    /// A read: the fresh record when the reply carries one (stored by keep), otherwise the stored fallback.
    /// The answer says whether it is the fallback.
    /// </summary>
    void Read<T>(Func<Action<GenericResponse<T>>, Action<string?>, System.Collections.IEnumerator> request, Func<T, T> keep, Func<T> fallback,
        Action<T, bool> onResponse) where T : class
    {
        var once = new Once();
        void Fallback(string? error)
        {
            if (once.TakeFailure(error)) onResponse(fallback(), true);
        }
        var routine = request(
            response =>
            {
                if (response.data is null)
                {
                    if (once.Take()) onResponse(fallback(), true);
                    return;
                }
                if (once.Take()) onResponse(keep(response.data), false);
            },
            Fallback);
        SocialRoutine.Start(routine, Fallback);
    }

    static void Start(System.Collections.IEnumerator routine, Once once, Action<string?>? onError)
        => SocialRoutine.Start(routine, error => { if (once.TakeFailure(error)) onError?.Invoke(error); });

    static List<TItem> Present<TItem>(List<TItem>? list) where TItem : class
        => list?.Where(item => item is not null).ToList() ?? new List<TItem>();

    /// <summary>
    /// Lets one outcome through. The request routine reports an exception thrown by a success callback as an
    /// error, which must not answer the caller a second time.
    /// </summary>
    sealed class Once
    {
        bool m_Taken;

        public bool Take()
        {
            if (m_Taken) return false;
            m_Taken = true;
            return true;
        }

        /// <summary>Take for a failure; one that comes after the outcome (a callback threw) is logged instead.</summary>
        public bool TakeFailure(string? error)
        {
            if (Take()) return true;
            VantabelLog.LogError(Tag, "A tournament callback failed: " + error);
            return false;
        }
    }
}
