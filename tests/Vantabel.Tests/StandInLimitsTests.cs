using System.Net;
using System.Net.Http;
using System.Text;
using Wendhold.Tools.PublisherServer;
using Wendhold.Tools.SocialServer;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// What the stand-in servers take from whoever reaches their port: a flood of unsigned or oversized requests once took
/// the social stand-in from 193 MB to 1.7 GB, as every request was kept with its body.
/// </summary>
public sealed class StandInLimitsTests
{
    const string GameId = "limits-game";
    static readonly string s_Secret = StandInPublisherServer.NewCredential();

    /// <summary>One of the two servers as these tests drive it: its address, a path it answers, and what it kept and refused.</summary>
    sealed record Server(string url, Func<IReadOnlyList<string>> bodies, Func<long> taken, Func<int> refused, IAsyncDisposable owner);

    /// <summary>
    /// The caller must dispose `owner`, which is the running server. The lambdas read the server
    /// anew at each call, so they show its state after the posts, not at the start.
    /// </summary>
    static async Task<Server> Start(string _Kind)
    {
        if (_Kind == "publisher")
        {
            var p = await StandInPublisherServer.StartAsync(GameId, s_Secret);
            return new Server(p.baseUrl + "/v3/event", () => p.received.Select(r => r.body).ToList(), () => p.receivedCount, () => p.refused, p);
        }
        var s = await StandInSocialServer.StartAsync(GameId, s_Secret);
        return new Server(s.baseUrl + SocialRoutes.Api + "/player", () => s.received.Select(r => r.body).ToList(), () => s.receivedCount, () => s.refused, s);
    }

    static async Task<HttpStatusCode> Post(HttpClient _Http, string _Url, string _Body, bool _Signed = true)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _Url) { Content = new StringContent(_Body, Encoding.UTF8, "application/json") };
        // The signature covers exactly the text that is sent. "0000" cannot match, as a real
        // signature has 64 hex characters.
        request.Headers.TryAddWithoutValidation("Authorization", _Signed ? Utils.SignString(_Body, s_Secret) : "0000");
        request.Headers.TryAddWithoutValidation("GameID", GameId);
        using var answer = await _Http.SendAsync(request);
        return answer.StatusCode;
    }

    static string Body(int _Number, int _Padding = 0)
        => "{\"user_id\":\"u" + _Number + "\",\"data\":\"" + new string('x', _Padding) + "\"}";

    [Theory]
    [InlineData("publisher")]
    [InlineData("social")]
    public async Task Refused_requests_are_not_kept_and_the_kept_ones_are_the_latest_with_their_bodies_cut(string _Kind)
    {
        var server = await Start(_Kind);
        await using var owner = server.owner;
        using var http = new HttpClient();

        // About 1,000,026 bytes each, just under the 1,048,576 cap, so the bad signature is what
        // refuses them (401), not their size.
        for (int i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.Unauthorized, await Post(http, server.url, Body(i, 1000 * 1000), _Signed: false));
        // The padding alone equals the cap and the JSON around it goes over. It is signed, so only
        // its size can refuse it.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post(http, server.url, Body(0, StandInHost.MaxBodyBytes)));
        Assert.Empty(server.bodies());
        Assert.Equal((0L, 21), (server.taken(), server.refused()));

        for (int i = 0; i < StandInHost.KeptRequests + 20; i++) Assert.Equal(HttpStatusCode.OK, await Post(http, server.url, Body(i)));
        string large = Body(-1, 100 * 1000);
        Assert.Equal(HttpStatusCode.OK, await Post(http, server.url, large));
        var bodies = server.bodies();
        Assert.Equal(StandInHost.KeptRequests, bodies.Count);
        // 520 small requests and the large one make 521 taken. The latest 500 are numbers 21 to
        // 519 and then the large one, hence the indexes below.
        Assert.Equal(StandInHost.KeptRequests + 21L, server.taken());
        Assert.Equal(Body(21), bodies[0]);
        Assert.Equal(Body(StandInHost.KeptRequests + 19), bodies[^2]);
        Assert.Equal(StandInHost.Cut(large), bodies[^1]);
        Assert.True(bodies[^1].Length < large.Length / 5);
    }

    [Fact]
    public void A_body_is_kept_whole_up_to_the_cut_and_marked_where_it_is_cut()
    {
        string whole = new('a', StandInHost.KeptBodyChars);
        // `Same` rather than `Equal`: a text of exactly the limit comes back as the same instance.
        Assert.Same(whole, StandInHost.Cut(whole));
        string cut = StandInHost.Cut(whole + "bc");
        Assert.Equal(whole + "...(cut, " + (StandInHost.KeptBodyChars + 2) + " characters in all)", cut);
    }
}
