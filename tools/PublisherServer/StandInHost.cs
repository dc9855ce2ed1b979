using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Wendhold.Tools.PublisherServer;

/// <summary>What every stand-in server shares: a quiet web host on 127.0.0.1, the signature check and the stop.</summary>
public static class StandInHost
{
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
