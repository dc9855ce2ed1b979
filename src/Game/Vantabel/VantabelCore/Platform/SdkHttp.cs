using System.Net;
using System.Text;

namespace Wendhold.Publisher;

/// <summary>The outcome of one HTTP request of the SDK.</summary>
public sealed class WebRequestResult
{
    public string url = "";
    public long responseCode;
    public string text = "";
    public string? error;
    public bool isNetworkError;
    public bool isHttpError;
    public bool isDataError;

    public bool isSuccess => !isNetworkError && !isHttpError && !isDataError && responseCode is >= 200 and < 300;
}

/// <summary>
/// Sends the SDK's requests with one shared HTTP client, off the main thread. Only loopback addresses
/// are ever contacted. Bodies go out as plain UTF-8 JSON with the headers the server expects.
/// </summary>
public static class SdkHttp
{
    static readonly HttpClient s_Client = new(new SocketsHttpHandler
    {
        UseProxy = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Time limit of requests that set none of their own (the posts of the queue, the open request).</summary>
    public static TimeSpan defaultTimeout = TimeSpan.FromSeconds(30);

    static int s_Pending;

    /// <summary>
    /// Requests sent and not yet finished. A request stops counting only once its task is complete and its
    /// onDone hand-over has run, so zero means every outcome can be read on the main thread.
    /// </summary>
    public static int pending => Volatile.Read(ref s_Pending);

    /// <summary>Sends off the main thread; onDone (when given) gets the result on the sending thread before the task completes.</summary>
    public static Task<WebRequestResult> Send(string method, string url, string? body, string gameId, string signature, TimeSpan? timeout,
        Action<WebRequestResult>? onDone = null)
    {
        Interlocked.Increment(ref s_Pending);
        var task = Task.Run(async () =>
        {
            WebRequestResult result;
            try { result = await SendCore(method, url, body, gameId, signature, timeout ?? defaultTimeout).ConfigureAwait(false); }
            catch (Exception ex) { result = new WebRequestResult { url = url, isNetworkError = true, error = ex.Message }; }
            onDone?.Invoke(result);
            return result;
        });
        task.ContinueWith(static _ => Interlocked.Decrement(ref s_Pending), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    static async Task<WebRequestResult> SendCore(string method, string url, string? body, string gameId, string signature, TimeSpan timeout)
    {
        var result = new WebRequestResult { url = url };
        if (!VantabelThirdPartyIds.IsLoopbackUrl(url))
        {
            result.isNetworkError = true;
            result.error = "Cannot connect to destination host";
            return result;
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), url);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
                request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
                request.Content.Headers.TryAddWithoutValidation("Content-Encoding", "gzip");
            }
            request.Headers.TryAddWithoutValidation("Authorization", signature);
            request.Headers.TryAddWithoutValidation("GameID", gameId);
            using var response = await s_Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            result.responseCode = (long)response.StatusCode;
            try
            {
                result.text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or IOException or DecoderFallbackException)
            {
                result.isDataError = true;
                result.error = "Data processing error: " + ex.Message;
                return result;
            }
            if (!response.IsSuccessStatusCode)
            {
                result.isHttpError = true;
                result.error = "HTTP/1.1 " + result.responseCode + " " + (response.ReasonPhrase ?? ((HttpStatusCode)result.responseCode).ToString());
            }
        }
        catch (OperationCanceledException)
        {
            result.isNetworkError = true;
            result.error = "Request timeout";
        }
        catch (HttpRequestException ex)
        {
            result.isNetworkError = true;
            result.error = ex.Message;
        }
        catch (Exception ex)
        {
            result.isNetworkError = true;
            result.error = ex.Message;
        }
        return result;
    }
}
