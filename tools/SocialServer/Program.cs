using System.Globalization;
using Wendhold.Tools.SocialServer;

// Runs the stand-in social server on its own: dotnet run --project tools/SocialServer -- --port 5090
// The game id and secret come from WENDHOLD_PUBLISHER_GAME_ID and WENDHOLD_PUBLISHER_GAME_SECRET, as the game's SDK reads them.
int port = 0;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535) port = p;
    else { Console.Error.WriteLine("usage: SocialServer [--port N]"); return 2; }
}
string gameId = Environment.GetEnvironmentVariable("WENDHOLD_PUBLISHER_GAME_ID") ?? "";
string secret = Environment.GetEnvironmentVariable("WENDHOLD_PUBLISHER_GAME_SECRET") ?? "";
if (gameId.Length == 0 || secret.Length == 0)
{
    Console.Error.WriteLine("Set WENDHOLD_PUBLISHER_GAME_ID and WENDHOLD_PUBLISHER_GAME_SECRET (the game's SDK reads the same variables).");
    return 2;
}
await using var server = await StandInSocialServer.StartAsync(gameId, secret, port);
Console.WriteLine("stand-in social server on " + server.baseUrl + " (Ctrl+C stops it)");
// Ctrl+C and SIGTERM reach the web host, which stops; the server is then disposed here.
var done = new TaskCompletionSource();
using var onStop = server.stopping.Register(() => done.TrySetResult());
await done.Task;
Console.WriteLine("received " + server.receivedCount.ToString(CultureInfo.InvariantCulture) + " requests, refused " + server.refused.ToString(CultureInfo.InvariantCulture));
return 0;
