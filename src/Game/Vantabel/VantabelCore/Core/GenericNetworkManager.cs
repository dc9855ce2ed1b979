using System.Collections;
using System.Text.Json;

namespace Wendhold.Publisher;

/// <summary>A reply of the SDK's JSON request routine.</summary>
public sealed class GenericResponse<T>
{
    public long responseCode;
    public string? errorMessage;
    public bool isNetworkError;
    public bool isHttpError;
    public T? data;
}

/// <summary>
/// The SDK's signed JSON request routine: a frame-driven routine started on the SDK core's component.
/// The request runs off the main thread; the routine waits for it frame by frame and handles the reply
/// on the main thread.
/// </summary>
public sealed class GenericNetworkManager<T>
{
    public readonly string gameId;
    public readonly string gameSecret;

    /// <summary>How replies are read (the social package reads its loosely typed replies leniently).</summary>
    public JsonSerializerOptions jsonOptions = SdkJson.Options;

    public GenericNetworkManager()
    {
        var core = VantabelCore.Instance;
        gameId = core?.gameID ?? "";
        gameSecret = core?.gameSecret ?? "";
    }

    /// <summary>
    /// PUT when isPut, else POST with a body, else GET. A connection or data error calls onError with the
    /// error text; an HTTP error status calls onFailedResponse; otherwise onResponse gets the parsed reply.
    /// </summary>
    public IEnumerator PostWithResponseSocial(string url, string? bodyJson, Action<GenericResponse<T>>? onResponse,
        Action<string>? onError, int timeout, bool isPut, Action<WebRequestResult>? onFailedResponse)
        => PostWithResponseSocial(url, bodyJson, onResponse, onError, timeout, isPut, onFailedResponse, null);

    IEnumerator PostWithResponseSocial(string url, string? bodyJson, Action<GenericResponse<T>>? onResponse,
        Action<string>? onError, int timeout, bool isPut, Action<WebRequestResult>? onFailedResponse, Action<WebRequestResult>? onTransportError)
    {
        string method = isPut ? "PUT" : bodyJson is not null ? "POST" : "GET";
        string signature = Utils.SignString(bodyJson ?? "", gameSecret);
        var task = SdkHttp.Send(method, url, bodyJson, gameId, signature, timeout > 0 ? TimeSpan.FromSeconds(timeout) : null);
        while (!task.IsCompleted) yield return null;
        var result = task.IsCompletedSuccessfully ? task.Result : new WebRequestResult { url = url, isNetworkError = true, error = task.Exception?.GetBaseException().Message };
        Handle(url, bodyJson, result, onResponse, onTransportError is null ? onError : _ => onTransportError(result), onFailedResponse);
    }

    /// <summary>The error text the SDK's own requests get when the server could not be reached at all (offline, refused, timed out).</summary>
    public const string UnreachableError = "Server unreachable";

    /// <summary>
    /// The SDK's own requests: an HTTP or data error calls onError with "Request Error"; a request that never reached
    /// the server (no network, no server, a refused connection or a time-out) calls it with <see cref="UnreachableError"/>,
    /// which callers log as the warning it is (<see cref="VantabelLog.LogRequestFailure"/>).
    /// </summary>
    public IEnumerator PostWithResponse(string url, string bodyJson, Action<GenericResponse<T>>? onResponse, Action<string>? onError)
    {
        return PostWithResponseSocial(url, bodyJson, onResponse, null, 0, false, _ => onError?.Invoke("Request Error"),
            result => onError?.Invoke(result.isNetworkError ? UnreachableError : "Request Error"));
    }

    /// <summary>Like <see cref="PostWithResponse"/> but every finished request reaches onDone with its status.</summary>
    public IEnumerator PostWithStatus(string url, string bodyJson, Action<WebRequestResult, T?> onDone)
    {
        string signature = Utils.SignString(bodyJson, gameSecret);
        var task = SdkHttp.Send("POST", url, bodyJson, gameId, signature, null);
        while (!task.IsCompleted) yield return null;
        var result = task.IsCompletedSuccessfully ? task.Result : new WebRequestResult { url = url, isNetworkError = true, error = "Request Error" };
        LogRequest(url, bodyJson, result);
        T? data = default;
        if (result.isSuccess && result.text.Length > 0)
        {
            try { data = JsonSerializer.Deserialize<T>(result.text, SdkJson.Options); }
            catch (JsonException) { result.isDataError = true; result.error = "Request Error"; }
        }
        onDone(result, data);
    }

    static void LogRequest(string url, string? body, WebRequestResult result)
    {
        VantabelLog.Log("WEB_REQUEST", "URL: " + url + "\nBODY:" + body + "\nRES CODE:" + result.responseCode + "\nRES BODY:" + result.text);
    }

    void Handle(string url, string? body, WebRequestResult result, Action<GenericResponse<T>>? onResponse,
        Action<string>? onError, Action<WebRequestResult>? onFailedResponse)
    {
        try
        {
            LogRequest(url, body, result);
            if (result.isNetworkError || result.isDataError)
            {
                onError?.Invoke(result.error ?? "");
                return;
            }
            if (result.isHttpError)
            {
                onFailedResponse?.Invoke(result);
                return;
            }
            var response = new GenericResponse<T>
            {
                responseCode = result.responseCode,
                errorMessage = result.error,
                isNetworkError = result.isNetworkError,
                isHttpError = result.isHttpError,
                data = string.IsNullOrEmpty(result.text) ? default : JsonSerializer.Deserialize<T>(result.text, jsonOptions),
            };
            onResponse?.Invoke(response);
        }
        catch (Exception ex)
        {
            onError?.Invoke(ex.Message);
        }
    }
}
