/*
 * Runs the built publisher server as a child process, waits for its greeting, sends it a signal
 * and checks how it ends. Exit code 0 and the closing request count show that the signal led to an
 * orderly stop, not a kill.
 */
using Wendhold.Tests;

namespace Wendhold.App.Tests;

/// <summary>The stand-in publisher server run on its own, as a developer starts it.</summary>
public sealed class StandInServerTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task It_stops_on_a_polite_signal_and_says_what_it_received(string signal)
    {
        var dll = ProgramRunner.Built(Path.Combine("src", "App"), "Wendhold.Tools.PublisherServer.dll");
        var environment = new Dictionary<string, string> { ["WENDHOLD_PUBLISHER_GAME_ID"] = "test-game", ["WENDHOLD_PUBLISHER_GAME_SECRET"] = "test-secret" };
        // Port 0 lets the system pick a free port, so the greeting is matched only up to the
        // colon.
        using var server = ProgramRunner.Start(dll, new[] { "--port", "0" }, environment, defaultSignals: true);
        var first = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.StartsWith("stand-in publisher server on http://127.0.0.1:", first);

        ProgramRunner.Signal(server, signal);
        var result = ProgramRunner.Finish(server, 60_000);
        Assert.True(result.code == 0, result.ToString());
        Assert.Contains("received 0 requests", result.stdout);
    }
}
