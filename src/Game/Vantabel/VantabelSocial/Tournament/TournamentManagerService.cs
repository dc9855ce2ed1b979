using System.Collections;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>What the service holds: the current runs, the player's finished runs and the server's clock.</summary>
public sealed class TournamentManagerState
{
    /// <summary>Replaced by a new list at every change; the objects in it carry over while their tournament continues.</summary>
    public List<Tournament> Tournaments = new();
    public List<TournamentResult> TournamentResults = new();
    /// <summary>Unix seconds: the server time of the last stored tournament list (0 before the first).</summary>
    public long ServerTime;
    public bool IsInitialized;
}

/// <summary>How often the service refreshes, read once when it is made.</summary>
public sealed class UpdateConfig
{
    public readonly float CheckInterval;
    public readonly float EndingSoonInterval;

    public UpdateConfig()
    {
        CheckInterval = RemoteConfig.GetInstance().GetFloat("tournament_update_interval", 30f);
        EndingSoonInterval = RemoteConfig.GetInstance().GetFloat("tournament_ending_soon_update_interval", 5f);
    }
}

/// <summary>
/// The client's picture of the tournaments. It fetches the runs at start and refreshes them every
/// <see cref="UpdateConfig.CheckInterval"/> seconds of real time (every <see cref="UpdateConfig.EndingSoonInterval"/>
/// while a run is about to end), merges each list into the objects it holds, marks the runs the player has
/// joined, refreshes their stored boards, rebuilds the results, and after every list sends or drops the offline
/// score queues. It extrapolates the server's clock between lists. Reached through <see cref="TournamentManager"/>.
/// </summary>
public sealed class TournamentManagerService
{
    const string Tag = "SocialTournament";

    /// <summary>Raised when the picture changed after start: a changed refresh, a join or a claim handled.</summary>
    public event Action? OnTournamentsUpdated;

    readonly TournamentRepository _tournamentRepository = new();
    readonly TournamentManagerState _tournamentManagerState = new();
    readonly UpdateConfig _config = new();
    float _lastServerTimeUpdateTime;
    readonly TournamentOps _tournamentOps = new();

    public TournamentManagerService()
    {
        TournamentResult.OnTournamentClaimed += HandleTournamentClaimed;
        Tournament.OnTournamentJoined += HandleTournamentJoined;
    }

    /// <summary>The first fetch; then the service is initialised, onComplete runs and the refresh routine starts.</summary>
    public void Init(Action? onComplete)
    {
        FetchTournamentData(true, () =>
        {
            _tournamentManagerState.IsInitialized = true;
            onComplete?.Invoke();
            SocialRoutine.Start(UpdateTournamentsRoutine(), error => VantabelLog.LogError(Tag, error));
        });
    }

    /// <summary>The live list of current runs; none before initialisation.</summary>
    public List<Tournament>? GetTournaments() => EnsureInitialized() ? _tournamentManagerState.Tournaments : null;

    public Tournament? GetTournamentById(int tournamentId)
        => EnsureInitialized() ? _tournamentManagerState.Tournaments.FirstOrDefault(t => t.TournamentId == tournamentId) : null;

    /// <summary>The tournament's latest finished run (highest schedule id; the first of equals).</summary>
    public TournamentResult? GetTournamentResultById(int tournamentId)
    {
        if (!EnsureInitialized()) return null;
        TournamentResult? best = null;
        foreach (var result in _tournamentManagerState.TournamentResults)
        {
            if (result.TournamentId != tournamentId) continue;
            if (best is null || result.TournamentData.scheduleID > best.TournamentData.scheduleID) best = result;
        }
        return best;
    }

    /// <summary>The server's time now: the last list's server time plus the whole seconds of real time since it came.</summary>
    public long GetServerTime() => _tournamentManagerState.ServerTime + (long)(Time.unscaledTime - _lastServerTimeUpdateTime);

    /// <summary>Whether the server answers its health check.</summary>
    public void IsOnline(Action<bool>? onResult)
        => _tournamentOps.TournamentHealthCheck(() => onResult?.Invoke(true), () => onResult?.Invoke(false));

    bool EnsureInitialized()
    {
        if (_tournamentManagerState.IsInitialized) return true;
        VantabelLog.LogError(Tag, "TournamentManager is not initialized.");
        return false;
    }

    void FetchTournamentData(bool isInitialFetch, Action? onComplete)
    {
        _tournamentRepository.GetTournaments(reply =>
        {
            var candidates = (reply.tournaments ?? new List<TournamentData>()).Select(d => new Tournament(d)).ToList();
            if (CheckTournamentStates(candidates))
            {
                _tournamentRepository.GetMyTournaments(mine => _tournamentRepository.GetMyTournamentResults(results =>
                {
                    UpdateTournamentState(candidates, reply.serverTime);
                    var joined = mine.myTournamentIds ?? new List<TournamentAndScheduleId>();
                    if (joined.Count > 0)
                    {
                        ProcessJoinedTournaments(joined);
                        var marked = _tournamentManagerState.Tournaments.Where(t => t.HasJoined).ToList();
                        if (marked.Count > 0) FetchBoardsForJoinedTournaments(marked, null);
                    }
                    RebuildResults(results);
                    if (!isInitialFetch) OnTournamentsUpdated?.Invoke();
                    onComplete?.Invoke();
                }));
            }
            else
            {
                StoreServerTime(reply.serverTime);
                onComplete?.Invoke();
            }
            SyncOfflineScores();
        });
    }

    void StoreServerTime(long serverTime)
    {
        _tournamentManagerState.ServerTime = serverTime;
        _lastServerTimeUpdateTime = Time.unscaledTime;
    }

    /// <summary>Whether the candidates differ from the current list: a tournament gone, new, on a new run or with other data.</summary>
    bool CheckTournamentStates(List<Tournament> candidates)
    {
        var current = _tournamentManagerState.Tournaments;
        bool changed = current.Any(t => candidates.All(c => c.TournamentId != t.TournamentId));
        foreach (var candidate in candidates)
        {
            var held = current.FirstOrDefault(t => t.TournamentId == candidate.TournamentId);
            if (held is null || held.TournamentData.scheduleID != candidate.TournamentData.scheduleID) changed = true;
            else if (!AreTournamentDatasEqual(held.TournamentData, candidate.TournamentData)) changed = true;
        }
        return changed;
    }

    static bool AreTournamentDatasEqual(TournamentData a, TournamentData b)
        => a.tournamentID == b.tournamentID && a.scheduleID == b.scheduleID && a.startDateUnix == b.startDateUnix
           && a.endDateUnix == b.endDateUnix && a.tournamentState == b.tournamentState;

    /// <summary>
    /// Merges the candidates into the held objects: a tournament gone is marked Completed and dropped; one on a new
    /// run keeps its object with the new data and loses its joined mark; changed data is taken in place.
    /// </summary>
    void UpdateTournamentState(List<Tournament> candidates, long serverTime)
    {
        var current = _tournamentManagerState.Tournaments;
        foreach (var gone in current.Where(t => candidates.All(c => c.TournamentId != t.TournamentId)))
            gone.TournamentData.tournamentState = TournamentState.Completed;
        var next = new List<Tournament>(candidates.Count);
        foreach (var candidate in candidates)
        {
            var held = current.FirstOrDefault(t => t.TournamentId == candidate.TournamentId);
            if (held is null)
            {
                next.Add(candidate);
                continue;
            }
            if (held.TournamentData.scheduleID != candidate.TournamentData.scheduleID)
            {
                held.HasJoined = false;
                held.TournamentData = candidate.TournamentData;
            }
            else if (!AreTournamentDatasEqual(held.TournamentData, candidate.TournamentData))
                held.TournamentData = candidate.TournamentData;
            next.Add(held);
        }
        _tournamentManagerState.Tournaments = next;
        StoreServerTime(serverTime);
    }

    void ProcessJoinedTournaments(List<TournamentAndScheduleId> tournamentIds)
    {
        foreach (var tournament in _tournamentManagerState.Tournaments)
            tournament.HasJoined = tournamentIds.Any(j => j is not null && j.tournamentId == tournament.TournamentId
                                                          && j.scheduleId == tournament.TournamentData.scheduleID);
    }

    /// <summary>Reads the boards of the given runs (each reply is stored as that run's board); onComplete once all answered.</summary>
    static void FetchBoardsForJoinedTournaments(List<Tournament> tournaments, Action? onComplete)
    {
        int answered = 0;
        foreach (var tournament in tournaments)
        {
            tournament.GetBoard(_ =>
            {
                if (++answered == tournaments.Count) onComplete?.Invoke();
            });
        }
    }

    void RebuildResults(MyTournamentResultsResponse results)
    {
        var current = _tournamentManagerState.TournamentResults;
        var next = new List<TournamentResult>();
        foreach (var data in results.myTournamentResults ?? new List<TournamentData>())
        {
            var held = current.FirstOrDefault(r => r.TournamentData.tournamentID == data.tournamentID && r.TournamentData.scheduleID == data.scheduleID);
            if (held is null) next.Add(new TournamentResult(data));
            else
            {
                held.TournamentData = data;
                next.Add(held);
            }
        }
        _tournamentManagerState.TournamentResults = next;
    }

    /// <summary>Sends the queue of every queued run the stored list shows Running; deletes the queues of the others.</summary>
    void SyncOfflineScores()
    {
        var store = TournamentDataStore.Instance;
        var stored = store.GetTournaments()?.tournaments ?? new List<TournamentData>();
        foreach (var (tournamentId, scheduleId) in store.GetAllOfflineScoreTournaments())
        {
            var run = stored.FirstOrDefault(d => d is not null && d.tournamentID == tournamentId && d.scheduleID == scheduleId);
            if (run is not null && run.tournamentState == TournamentState.Running) _tournamentRepository.SyncOfflineScores(tournamentId, scheduleId);
            else store.DeleteOfflineScores(tournamentId, scheduleId);
        }
    }

    IEnumerator UpdateTournamentsRoutine()
    {
        while (_tournamentManagerState.IsInitialized)
        {
            FetchTournamentData(false, null);
            yield return new WaitRealSeconds(GetUpdateInterval());
        }
    }

    /// <summary>
    /// The wait before the next refresh: the ending-soon interval while some listed run ends at least 1 s and at
    /// most the check interval after the stored server time, the check interval otherwise.
    /// </summary>
    internal float GetUpdateInterval()
    {
        long serverTime = _tournamentManagerState.ServerTime;
        foreach (var tournament in _tournamentManagerState.Tournaments)
        {
            float left = tournament.EndTime - serverTime;
            if (left >= 1f && left <= _config.CheckInterval) return _config.EndingSoonInterval;
        }
        return _config.CheckInterval;
    }

    void HandleTournamentJoined()
    {
        _tournamentRepository.GetMyTournaments(mine =>
        {
            var joined = mine.myTournamentIds ?? new List<TournamentAndScheduleId>();
            if (joined.Count > 0)
            {
                ProcessJoinedTournaments(joined);
                var first = _tournamentManagerState.Tournaments.FirstOrDefault(t => t.HasJoined);
                if (first is not null) FetchBoardsForJoinedTournaments(new List<Tournament> { first }, null);
            }
            OnTournamentsUpdated?.Invoke();
        });
    }

    void HandleTournamentClaimed(int tournamentId, int scheduleId)
    {
        _tournamentRepository.GetMyTournamentResults(results =>
        {
            RebuildResults(results);
            OnTournamentsUpdated?.Invoke();
        });
    }
}
