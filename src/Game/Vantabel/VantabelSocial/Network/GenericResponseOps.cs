using System.Collections;
using System.Globalization;
using System.Text.Json;
using Wendhold.Publisher;

namespace Wendhold.Social;

/// <summary>
/// What every social operation shares: the environment and its endpoint table, the body writer, the reply
/// and error-body handling, and the two ways of posting through the SDK's signed request routine (a
/// frame-driven routine for the callback style, a task for the task style). Holds no state.
/// </summary>
public class GenericResponseOps
{
    /// <summary>The environment of the social facade's configuration, read on every request.</summary>
    public VantabelEnvironment VantabelEnvironment => Social.Instance.SocialConfig.vantabelEnvironment;

    public bool IsProductionEnvironment() => VantabelEnvironment == VantabelEnvironment.Production;

    /// <summary>The endpoint table of the environment as it is now.</summary>
    protected SocialConst Endpoints => SocialConst.For(IsProductionEnvironment() ? VantabelEnvironment.Production : VantabelEnvironment.Development);

    /// <summary>The record as a JSON object: every field of it and of its bases under its JSON name, nulls written.</summary>
    public string PrepareBodyJson<T>(T data) => SocialJson.Write(data);

    /// <summary>200: onResponse with the record; 201: onResponse with no record; any other status: onError with the response's error text.</summary>
    public static void HandleResponse<T>(GenericResponse<T>? response, Action<T?>? onResponse, Action<string?>? onError)
    {
        if (response is null)
        {
            onError?.Invoke("Response is null");
            return;
        }
        switch (response.responseCode)
        {
            case 200: onResponse?.Invoke(response.data); break;
            case 201: onResponse?.Invoke(default); break;
            default: onError?.Invoke(response.errorMessage); break;
        }
    }

    /// <summary>Reads the error body of a request that ended with an HTTP error status and calls error(code, message).</summary>
    public static void HandleErrorResponse(WebRequestResult request, Action<long, string?>? error)
    {
        var body = SocialUtils.GetTournamentErrorResponse(request);
        error?.Invoke(body.ErrorCode, body.Message);
    }

    /// <summary>
    /// The routine that posts a record (callback style); the caller starts it with <see cref="SocialRoutine.Start"/>.
    /// A time limit of 0 or less gets <see cref="SocialRoutine.DefaultTimeoutSeconds"/>, so every request ends.
    /// </summary>
    protected IEnumerator Post<TResponse>(string url, object record, int timeoutSeconds, Action<GenericResponse<TResponse>>? onResponse,
        Action<string>? onError, Action<WebRequestResult>? onFailedResponse)
    {
        var manager = new GenericNetworkManager<TResponse> { jsonOptions = SocialJson.ReadOptions };
        return manager.PostWithResponseSocial(url, PrepareBodyJson(record), onResponse, onError,
            SocialRoutine.Limit(timeoutSeconds), false, onFailedResponse);
    }

    /// <summary>
    /// The task-style request: completes with the parsed record on 200 or 201; fails with the response's error
    /// text on another success status, with the transport's text on a transport failure, and with
    /// "Error {code}: {msg}" on an HTTP error status. The first outcome wins.
    /// </summary>
    protected Task<TResponse?> PostTask<TResponse>(string url, object record, int timeoutSeconds)
    {
        var source = new TaskCompletionSource<TResponse?>();
        var manager = new GenericNetworkManager<TResponse> { jsonOptions = SocialJson.ReadOptions };
        var routine = manager.PostWithResponseSocial(url, PrepareBodyJson(record),
            response =>
            {
                if (response.responseCode is 200 or 201) source.TrySetResult(response.data);
                else source.TrySetException(new Exception(response.errorMessage ?? UnexpectedStatus(response.responseCode)));
            },
            error => source.TrySetException(new Exception(error)),
            SocialRoutine.Limit(timeoutSeconds), false,
            failed => source.TrySetException(new Exception(ErrorText(SocialUtils.GetTournamentErrorResponse(failed)))));
        SocialRoutine.Start(routine, error => source.TrySetException(new Exception(error)));
        return source.Task;
    }

    /// <summary>The task-style request whose reply is read as any JSON and dropped.</summary>
    protected async Task PostVoidTask(string url, object record, int timeoutSeconds) => await PostTask<JsonElement>(url, record, timeoutSeconds);

    /// <summary>
    /// A plain GET (the health checks of the bare proxy root) with the SDK's game id and signature headers, run as
    /// a routine on the SDK's component so that the task completes on the main thread inside a frame: the
    /// finished request, whatever its outcome. Fails only when the SDK is not running (nothing is sent then).
    /// A time limit of 0 or less gets the default.
    /// </summary>
    protected static Task<WebRequestResult> GetTask(string url, int timeoutSeconds)
    {
        var source = new TaskCompletionSource<WebRequestResult>();
        SocialRoutine.Start(GetRoutine(url, timeoutSeconds, result => source.TrySetResult(result)), error => source.TrySetException(new Exception(error)));
        return source.Task;
    }

    /// <summary>The routine of that GET (callback style): onDone gets the finished request, whatever its outcome.</summary>
    protected static IEnumerator GetRoutine(string url, int timeoutSeconds, Action<WebRequestResult> onDone)
    {
        var core = VantabelCore.Instance;
        var send = SdkHttp.Send("GET", url, null, core?.gameID ?? "", Utils.SignString("", core?.gameSecret ?? ""),
            TimeSpan.FromSeconds(SocialRoutine.Limit(timeoutSeconds)));
        while (!send.IsCompleted) yield return null;
        onDone(send.IsCompletedSuccessfully ? send.Result
            : new WebRequestResult { url = url, isNetworkError = true, error = send.Exception?.GetBaseException().Message });
    }

    /// <summary>"Error {0}: {1}" with the code and the message of an error body.</summary>
    public static string ErrorText(TournamentErrorResponse body) => string.Format(CultureInfo.InvariantCulture, "Error {0}: {1}", body.ErrorCode, body.Message);

    static string UnexpectedStatus(long status) => "Unexpected reply status " + status.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Reading the error body of a failed social request.</summary>
public static class SocialUtils
{
    /// <summary>The error body; (0, "Error code is null") for an empty body or null, (-1, "Error parsing response, error: ...") for one that is not an error record.</summary>
    public static TournamentErrorResponse GetTournamentErrorResponse(WebRequestResult request)
    {
        try
        {
            return SocialJson.Read<TournamentErrorResponse>(request.text) ?? new TournamentErrorResponse(0, "Error code is null");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            return new TournamentErrorResponse(-1, "Error parsing response, error: " + ex.Message);
        }
    }
}

/// <summary>Starts the social package's request routines on the SDK's component.</summary>
public static class SocialRoutine
{
    /// <summary>The time limit of requests that set none, so that a hung request still ends.</summary>
    public const int DefaultTimeoutSeconds = 30;

    public static int Limit(int timeoutSeconds) => timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;

    /// <summary>Starts the routine on the SDK core; when the SDK is not running, onError says so and nothing is sent.</summary>
    public static bool Start(IEnumerator routine, Action<string>? onError)
    {
        var core = VantabelCore.Instance;
        if (core is null || core.StartSequence(routine) is null)
        {
            onError?.Invoke("The SDK is not running; the social request was not sent");
            return false;
        }
        return true;
    }
}
