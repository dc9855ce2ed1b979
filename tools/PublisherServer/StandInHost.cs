using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Wendhold.Tools.PublisherServer;

/// <summary>
/// What every stand-in server shares: a quiet web host on 127.0.0.1, the body cap, the bounded log of requests, the
/// signature check and the stop.
/// </summary>
public static class StandInHost
{
    /// <summary>The largest request body a stand-in takes; a larger one is answered 413 and not read on.</summary>
    public const int MaxBodyBytes = 1024 * 1024;
    /// <summary>How many requests a stand-in keeps for tests to look at: the latest ones.</summary>
    public const int KeptRequests = 500;
    /// <summary>The most of a body a kept request holds (the game's requests are a few kilobytes); the rest is cut.</summary>
    public const int KeptBodyChars = 16 * 1024;

    /// <summary>
    /// The request's body as text, or null when it is over <paramref name="_MaxBytes"/> (by its declared length, or
    /// counted as it comes): such a body is not read on, so a flood of large requests cannot fill the memory.
    /// </summary>
    public static async Task<string?> ReadBodyAsync(HttpContext _Ctx, int _MaxBytes = MaxBodyBytes)
    {
        if (_Ctx.Request.ContentLength is long declared && declared > _MaxBytes) return null;
        var buffer = new byte[Math.Min(_MaxBytes + 1, 16 * 1024)];
        int total = 0;
        try
        {
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > _MaxBytes) return null;
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, _MaxBytes + 1));
                }
                int n = await _Ctx.Request.Body.ReadAsync(buffer.AsMemory(total), _Ctx.RequestAborted).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return total > _MaxBytes ? null : Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>Answers 413 to a request whose body is over the cap.</summary>
    public static async Task AnswerTooLarge(HttpContext _Ctx, int _MaxBytes = MaxBodyBytes)
    {
        _Ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
        _Ctx.Response.ContentType = "application/json";
        _Ctx.Response.Headers.Connection = "close";
        await _Ctx.Response.WriteAsync("{\"error_code\":413,\"msg\":\"the body is over " + _MaxBytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes\"}", _Ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>A text as a kept request holds it: whole up to <see cref="KeptBodyChars"/>, else cut there with a mark.</summary>
    public static string Cut(string _Text)
        => _Text.Length <= KeptBodyChars ? _Text : _Text[..KeptBodyChars] + "...(cut, " + _Text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters in all)";

    /// <summary>A web host listening on 127.0.0.1 only (port 0 picks a free one), without log output.</summary>
    public static WebApplication CreateLoopback(int port, long maxRequestBodyBytes)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(o =>
        {
            o.Listen(IPAddress.Loopback, port);
            o.Limits.MaxRequestBodySize = maxRequestBodyBytes;
        });
        return builder.Build();
    }

    /// <summary>The port a started host listens on.</summary>
    public static int PortOf(WebApplication app)
        => new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;

    /// <summary>Whether the signature is the lower-case hex HMAC-SHA256 of the body keyed with the secret (compared in constant time).</summary>
    public static bool SignatureMatches(string secret, string body, string? signature)
    {
        var expected = Encoding.ASCII.GetBytes(Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(body))));
        var given = Encoding.ASCII.GetBytes(signature ?? "");
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Ends held requests, stops the host within 2 s and disposes it.</summary>
    public static async ValueTask StopAsync(WebApplication app, CancellationTokenSource stopping)
    {
        stopping.Cancel();
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            try { await app.StopAsync(limit.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
        }
        await app.DisposeAsync().ConfigureAwait(false);
        stopping.Dispose();
    }
}

/// <summary>
/// The requests a stand-in keeps for tests to look at: the latest <see cref="StandInHost.KeptRequests"/>, older ones
/// forgotten, so a long run or a flood keeps the memory it takes bounded; it counts every one it was given.
/// </summary>
public sealed class RequestLog<T> where T : class
{
    readonly Queue<T> m_Kept = new();
    readonly int m_Capacity;
    long m_Total;

    public RequestLog(int _Capacity = StandInHost.KeptRequests) => m_Capacity = _Capacity;

    public void Add(T _Request)
    {
        lock (m_Kept)
        {
            m_Kept.Enqueue(_Request);
            if (m_Kept.Count > m_Capacity) m_Kept.Dequeue();
            m_Total++;
        }
    }

    /// <summary>Every request given, the forgotten ones included.</summary>
    public long total { get { lock (m_Kept) return m_Total; } }

    public T[] ToArray() { lock (m_Kept) return m_Kept.ToArray(); }

    public List<T> Where(Func<T, bool> _Match) { lock (m_Kept) return m_Kept.Where(_Match).ToList(); }

    public void Clear() { lock (m_Kept) m_Kept.Clear(); }
}
