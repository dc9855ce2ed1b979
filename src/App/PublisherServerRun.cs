using System.Globalization;
using Wendhold.Tools.PublisherServer;
using Wendhold.Publisher;

namespace Wendhold.App;

/// <summary>--publisher-server: our stand-in publisher server on loopback, with fresh credentials shared with the game in-process.</summary>
public static class PublisherServerRun
{
    public static async Task<StandInPublisherServer> Start(string[]? cases = null)
    {
        string gameId = StandInPublisherServer.NewCredential();
        string secret = StandInPublisherServer.NewCredential();
        var server = await StandInPublisherServer.StartAsync(gameId, secret);
        foreach (var c in cases ?? Array.Empty<string>()) server.UseCase(c);
        server.segmentConfigJson = SampleSegments;
        server.eventRulesJson = SampleRules;
        VantabelThirdPartyIds.Use(server.baseUrl, gameId, secret);
        Console.Error.WriteLine("stand-in publisher server on " + server.baseUrl);
        return server;
    }

    /// <summary>Audience segments the stand-in hands a player run against it: spending and progress.</summary>
    public const string SampleSegments = """
        {"segments":[
          {"name":"spend","segment_id":1,"categories":[
            {"name":"buyer","category_id":1,"condition":"isBuyer == true"},
            {"name":"ad watcher","category_id":2,"condition":"isBuyer == false && ltv > 0"}]},
          {"name":"progress","segment_id":2,"categories":[
            {"name":"new","category_id":1,"condition":"level < 5"},
            {"name":"regular","category_id":2,"condition":"level >= 5 && timespend >= 60"}]}]}
        """;

    /// <summary>Dynamic attribution rules: a first video of the launch, and a one-time mark for an engaged player.</summary>
    public const string SampleRules = """
        [{"token":"v1l4ch","condition":"newSession == true && totalRewardedCount > 0","unique":false},
         {"token":"e5gq8d","condition":"levelCompleteCount >= 10 && totalRewardedCount >= 3","unique":true}]
        """;

    /// <summary>Prints what the server received, path by path (bodies and credentials are not shown).</summary>
    public static void Report(StandInPublisherServer? server)
    {
        if (server is null) return;
        var received = server.received;
        Console.WriteLine("publisher server received " + server.receivedCount.ToString(CultureInfo.InvariantCulture) + " requests"
            + (server.refused > 0 ? " and refused " + server.refused.ToString(CultureInfo.InvariantCulture) : "")
            + (received.Count < server.receivedCount ? "; the last " + received.Count.ToString(CultureInfo.InvariantCulture) + ":" : ""));
        foreach (var group in received.GroupBy(r => r.path + " " + r.status.ToString(CultureInfo.InvariantCulture)).OrderBy(g => g.Key, StringComparer.Ordinal))
            Console.WriteLine("  " + group.Key + ": " + group.Count().ToString(CultureInfo.InvariantCulture));
        var events = received.Where(r => r.path == "/v3/event" && r.status == 200).Select(r => r.type).ToList();
        if (events.Count > 0) Console.WriteLine("  events: " + string.Join(", ", events));
    }
}
