using System.Collections;
using System.Text.Json;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// The tournament requests. Each returns a routine to start with <see cref="SocialRoutine.Start"/>; nothing is
/// sent before it runs. The list, board, join, claim and match requests share one time limit (remote
/// "tournament_base_timeout") and one outcome rule: a 200 or 201 reply reaches onResponse whole; an HTTP error
/// status reaches onError as "Error {code}: {msg}" from the error body; a transport failure, an unreadable reply
/// or another success status reaches onError with its text. The two score requests take the caller's time limit
/// and hand every outcome on unchanged, so the caller can read an error body itself.
/// </summary>
public class TournamentOps : GenericResponseOps
{
    const string Tag = "TOURNAMENT";

    public IEnumerator GetTournaments(Action<GenericResponse<TournamentsResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentsAll, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetMyTournaments(Action<GenericResponse<MyTournamentsResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentsMine, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetMyTournamentResults(Action<GenericResponse<MyTournamentResultsResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentsResult, new GeneralTournamentRequest(), onResponse, onError);

    public IEnumerator GetBoard(int tournamentId, int scheduleId, Action<GenericResponse<TournamentBoardResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentGetBoardEp, new TournamentRequest(tournamentId, scheduleId), onResponse, onError);

    public IEnumerator JoinTournament(int tournamentId, int scheduleId, int segmentId, Action<GenericResponse<TournamentJoinResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentJoinEp, new TournamentJoinRequest(tournamentId, scheduleId, segmentId), onResponse, onError);

    public IEnumerator ClaimTournament(int tournamentId, int scheduleId, Action<GenericResponse<TournamentFinishResponse>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentClaimEp, new TournamentFinishRequest(tournamentId, scheduleId), onResponse, onError);

    /// <summary>Records a match; the reply's body is not read.</summary>
    public IEnumerator AddMatch(int tournamentId, int scheduleId, List<ScoreUpdate>? scoreUpdates, Action<GenericResponse<JsonElement>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentAddMatchEp, new TournamentAddMatchRequest(tournamentId, scheduleId, scoreUpdates), onResponse, onError);

    /// <summary>The run's matches; the reply is a bare array.</summary>
    public IEnumerator ListMatches(int tournamentId, int scheduleId, Action<GenericResponse<List<TournamentMatchItem>>>? onResponse, Action<string?>? onError)
        => Common(Endpoints.TournamentListMatchesEp, new TournamentListMatchesRequest(tournamentId, scheduleId), onResponse, onError);

    /// <summary>One score, sent online; every outcome goes to its own callback unchanged.</summary>
    public IEnumerator AddScore(int score, int tournamentId, int scheduleId, int timeout, Action<GenericResponse<TournamentAddScoreResponse>>? onResponse,
        Action<string>? onError, Action<WebRequestResult>? onFailedResponse)
        => Post(Endpoints.TournamentAddScoreEp, new TournamentAddScoreRequest(tournamentId, scheduleId, score), timeout, onResponse, onError, onFailedResponse);

    /// <summary>Queued scores in one request; every outcome goes to its own callback unchanged.</summary>
    public IEnumerator AddScores(int tournamentId, int scheduleId, List<PlayerScore> scores, int timeout, Action<GenericResponse<TournamentBulkAddScoresResponse>>? onResponse,
        Action<string>? onError, Action<WebRequestResult>? onFailedResponse)
        => Post(Endpoints.TournamentAddScoresEp, new TournamentAddScoresRequest(tournamentId, scheduleId, scores), timeout, onResponse, onError, onFailedResponse);

    /// <summary>
    /// Whether the server answers at all: a GET of the proxy's root within the remote
    /// "tournament_health_check_timeout" (5 s). Starts its own routine; when the SDK is not running it fails at once.
    /// </summary>
    public void TournamentHealthCheck(Action? onSuccess, Action? onError)
    {
        SocialRoutine.Start(CheckServerHealth(onSuccess, onError), error =>
        {
            onError?.Invoke();
            VantabelLog.LogError(Tag, "Server health check failed: " + error);
        });
    }

    IEnumerator CheckServerHealth(Action? onSuccess, Action? onError)
    {
        int timeout = RemoteConfig.GetInstance().GetInt("tournament_health_check_timeout", 5);
        return GetRoutine(Endpoints.HealthCheckEp, timeout, result =>
        {
            if (result.isNetworkError || result.isHttpError || result.isDataError)
            {
                onError?.Invoke();
                VantabelLog.LogError(Tag, "Server health check failed: " + result.error);
            }
            else
            {
                onSuccess?.Invoke();
                VantabelLog.Log(Tag, "Server is healthy: " + result.text);
            }
        });
    }

    /// <summary>The shared path of every request but the score requests.</summary>
    IEnumerator Common<T>(string url, object record, Action<GenericResponse<T>>? onResponse, Action<string?>? onError)
    {
        int timeout = RemoteConfig.GetInstance().GetInt("tournament_base_timeout", 30);
        return Post<T>(url, record, timeout,
            response =>
            {
                if (response.responseCode is 200 or 201) onResponse?.Invoke(response);
                else onError?.Invoke(response.errorMessage);
            },
            error => onError?.Invoke(error),
            failed => onError?.Invoke(ErrorText(SocialUtils.GetTournamentErrorResponse(failed))));
    }
}

/// <summary>The request for the tournaments' start-up configuration (no caller in the package).</summary>
public class TournamentManagerOps : SocialOps
{
    /// <summary>An HTTP error status reaches neither callback; the request ends at the default time limit at the latest.</summary>
    public IEnumerator GetTournamentInitialConfig(Action<GenericResponse<TournamentInitResponse>>? onResponse, Action<string>? onError)
        => Post(Endpoints.TournamentInit, new GeneralTournamentRequest(), 0, onResponse, onError, null);
}
