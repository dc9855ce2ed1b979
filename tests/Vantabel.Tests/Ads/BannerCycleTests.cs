/*
 * Runs the banner side of the ad wrapper against the simulated network and checks when banners are
 * requested, retried, coloured and measured. Each test starts the wrapper, waits until the network
 * has started, and then asks for a banner. Results are read from the network's record of loads and
 * from the events waiting in the core's queue. Two clocks matter: the SDK's clock, which tests
 * push forward by hand, and the time that passes with the frames.
 */
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Publisher.Tests;

/// <summary>The banner cycle: the settle wait after the network's start, retries, cycle ids, the background colour and the height.</summary>
public sealed class BannerCycleTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and each data row, so no world is
    /// shared between cases.
    /// </summary>
    readonly AdsWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    static int F(double seconds) => AdsWorld.FramesOf(seconds);

    int BannerLoads() => m_W.sdk.loads.Count(l => l.unit == m_W.wrapper.bannerAdUnit);

    /// <summary>
    /// The custom data is JSON held as text inside the event's own JSON, so it is parsed a second
    /// time to reach the cycle id.
    /// </summary>
    List<int> RequestedCycleIds() => m_W.EventsNamed("AdEvent_OnBannerRequested")
        .Select(e => JsonDocument.Parse(e.GetProperty("custom_data").GetString()!).RootElement.GetProperty("cycleId").GetInt32()).ToList();

    /// <summary>
    /// The wait is not the remainder: one second after the start it is still the full two seconds,
    /// not one. The limit itself is outside the window, so 1.99 waits and 2.0 does not.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2.0)]
    [InlineData(1.99, 2.0)]
    [InlineData(2.0, 0.0)]
    [InlineData(5.0, 0.0)]
    public void A_banner_asked_for_within_two_seconds_of_the_networks_start_waits_two_seconds_of_real_time(double afterStart, double expectedWait)
    {
        var w = m_W;
        var wrapper = w.Start();
        float asked = 0;
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5)
            .Step("time passes on the SDK's clock, then a banner is asked for", () =>
            {
                w.fx.clock.Advance(afterStart);
                // Taken just before the request, in the same unscaled time that the load's
                // timestamp is compared with.
                asked = Time.unscaledTime;
                wrapper.loadBanner(true);
            })
            .Until("it is requested", () => BannerLoads() == 1, F(2.5))
            .Near("after the wait", expectedWait, () => w.sdk.loads.First(l => l.unit == wrapper.bannerAdUnit).time - asked, 0.05);
    }

    [Fact]
    public void A_failed_banner_is_asked_for_again_after_the_retry_period_with_the_next_cycle_id_and_shows_when_it_loads()
    {
        var w = m_W;
        w.settings.no_fill_banner = true;
        var wrapper = w.Start();
        int failed = 0;
        QvAdvertisementManager.OnPelmoraAdsAdFailedEvent += _ => failed++;
        // Advancing three seconds passes the settle wait, so only the retry period is measured. No
        // second load after 1.9 seconds and one within the next 0.3 place the retry near two
        // seconds. The first request had auto-show off, so the banner becoming visible is the
        // retry's doing.
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5)
            .Step("a banner without auto-show", () => { w.fx.clock.Advance(3); wrapper.loadBanner(false); })
            .Until("its load failed", () => failed == 1, F(2))
            .Step("the network fills again", () => w.settings.no_fill_banner = false)
            .Frames("most of the first retry period (2 s)", F(1.9))
            .Equal("not asked again yet", 1, BannerLoads)
            .Until("asked again", () => BannerLoads() == 2, F(0.3))
            .Until("loaded and shown, the retry shows it", () => w.sdk.IsBannerVisible(wrapper.bannerAdUnit), F(2))
            .Equal("consecutive cycle ids", new[] { 1, 2 }, RequestedCycleIds);
    }

    [Theory]
    [InlineData("#ff8800", true)]
    [InlineData("not a colour", false)]
    [InlineData("", false)]
    public void A_background_colour_reaches_the_banner_only_when_it_parses(string colour, bool set)
    {
        var w = m_W;
        var wrapper = w.Start();
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5)
            .Step("a coloured banner", () =>
            {
                // The colour is set before the load, and a text that does not parse leaves the
                // banner with no background at all, which is the expected null. In the valid case
                // 0x88 is 136, so green is 136 / 255.
                wrapper.SetBannerBackground(colour);
                w.fx.clock.Advance(3);
                wrapper.loadBanner(true);
            })
            .Until("it is requested", () => BannerLoads() == 1, 5)
            .Equal("its background", set ? new Color(1f, 0x88 / 255f, 0f) : (Color?)null, () => w.sdk.BannerBackgroundOf(wrapper.bannerAdUnit));
    }

    /// <summary>
    /// An early request is logged and dropped, not kept for later: three seconds after the start,
    /// longer than the settle wait, there is still no load. The height is -1 until then.
    /// </summary>
    [Fact]
    public void Before_the_networks_start_a_banner_is_refused_and_has_no_height()
    {
        var w = m_W;
        var wrapper = w.Start();
        Assert.Equal(-1f, wrapper.GetBannerHeight());
        wrapper.loadBanner(true);
        Assert.True(w.log.Contains("QvAdvertisementManager is not initialized properly!"));
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5)
            .Frames("a while", F(3))
            .Equal("the early ask did nothing", 0, BannerLoads)
            // 50 dp for a 360 dp wide screen, at 1080 pixels across.
            .Equal("then a 150 pixel banner", 150f, () => wrapper.GetBannerHeight());
    }
}
