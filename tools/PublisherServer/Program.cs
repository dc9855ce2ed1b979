using System.Globalization;
using System.Runtime.InteropServices;
using Wendhold.Tools.PublisherServer;

// Runs the stand-in publisher server on its own: dotnet run --project tools/PublisherServer -- --port 5080
// The game id and secret come from WENDHOLD_PUBLISHER_GAME_ID and WENDHOLD_PUBLISHER_GAME_SECRET.
int port = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535) port = p;
    else { Console.Error.WriteLine("usage: PublisherServer [--port N]"); return 2; }
}
string gameId = Environment.GetEnvironmentVariable("WENDHOLD_PUBLISHER_GAME_ID") ?? "";
string secret = Environment.GetEnvironmentVariable("WENDHOLD_PUBLISHER_GAME_SECRET") ?? "";
if (gameId.Length == 0 || secret.Length == 0)
{
    Console.Error.WriteLine("Set WENDHOLD_PUBLISHER_GAME_ID and WENDHOLD_PUBLISHER_GAME_SECRET (the game reads the same variables).");
    return 2;
}
await using var server = await StandInPublisherServer.StartAsync(gameId, secret, port);
Console.WriteLine("stand-in publisher server on " + server.baseUrl + " (Ctrl+C stops it)");
// Ctrl+C (SIGINT) and a polite kill (SIGTERM) both stop it; the server is then disposed here.
var done = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    done.TrySetResult();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await done.Task;
Console.WriteLine("received " + server.receivedCount.ToString(CultureInfo.InvariantCulture) + " requests, refused " + server.refused.ToString(CultureInfo.InvariantCulture));
return 0;
