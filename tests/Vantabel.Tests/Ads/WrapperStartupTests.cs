/*
 * Drives the ad wrapper from creation to its first ad loads inside an AdsWorld, which holds the
 * core, the ad network, the analytics and attribution services and the captured log that the tests
 * read back. A test first shapes the server's open response, the unit id table or the remote
 * settings, then calls Start, because the wrapper takes them in while starting. Timed tests chain
 * steps on the world's run: it performs actions, advances frames and checks values through
 * lambdas, so what is compared is the state at that step. The second class repeats the start with
 * no outside service registered, where there is no device id to wait for.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>The wrapper's start: Init, the set-up it re-reads, the mediation start once per process, the first loads, the init events.</summary>
public sealed class WrapperStartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every case
    /// gets its own world and leaves it through Dispose.
    /// </summary>
    readonly AdsWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Pins the whole order of a normal start. Creating the wrapper sends two events, its first
    /// frame starts the network, the network's report brings the init event in the same frame, and
    /// the loads follow one at a time.
    /// </summary>
    [Fact]
    public void Start_up_runs_ads_init_then_the_mediation_start_then_the_init_event_then_the_first_loads_a_second_apart()
    {
        var w = m_W;
        QvAdvertisementManager wrapper = null!;
        // Minus one means not seen yet. The later check also asks for a frame above zero, since
        // two handlers that never ran would both hold -1 and compare as equal.
        int sdkInitFrame = -1, initEventFrame = -1;
        // The event is static, so the handler can be attached before a wrapper exists and cannot
        // miss the call.
        QvAdvertisementManager.OnPelmoraAdsSdkInitializedEvent += () => initEventFrame = Time.frameCount;
        // The handler on the network is attached between Start and the first frame, which is early
        // enough because the network is not started before that frame. Until only bounds the wait,
        // and Near then judges the moment: a load 1.1 s after the start ends the 1.2 s wait but
        // fails the check of 1.0 within 0.05. Multiplying the frame number by FixedStep turns it
        // into seconds, so that it can be set against a load's time.
        w.run.Step("init", () => wrapper = w.Start())
            .Equal("the analytics service's instance id (at the wrapper's creation), then ads_init", new[] { QvAdvertisementManager.AnalyticsInstanceIdEvent, "ads_init" }, () => w.EventNames())
            .Equal("ads_init carries 1, 1, 0", new[] { "1", "1", "0" }, () => new[] { "load_interstitial", "load_rewarded", "load_banner" }.Select(k => AdsWorld.Param(w.EventsNamed("ads_init")[0], k)))
            .Assert("nothing starts the network before the wrapper's first frame", () => w.sdk.initializeCalls == 0)
            .Step("note the network's start", () => w.sdk.OnSdkInitialized += () => sdkInitFrame = Time.frameCount)
            .Frames("the wrapper's first frame", 1)
            .Equal("the network is started once", 1, () => w.sdk.initializeCalls)
            .Until("the network reports its start", () => w.sdk.IsInitialized, 5)
            .Assert("the init event follows in the same frame (the device id answers at once)", () => sdkInitFrame > 0 && initEventFrame == sdkInitFrame, () => sdkInitFrame + " / " + initEventFrame)
            .Equal("then the SDK event", "OnSdkInitializedEvent", () => w.EventNames().Last())
            .Equal("no load yet", 0, () => w.sdk.loads.Count)
            .Until("the first interstitial is requested", () => w.sdk.loads.Count == 1, AdsWorld.FramesOf(1.2))
            .Near("a second after the start", 1.0, () => w.sdk.loads[0].time - sdkInitFrame * Time.FixedStep, 0.05)
            .Equal("it is the single interstitial unit", PelmoraMediationIDs.InterstitialAdUnitAndroid, () => w.sdk.loads[0].unit)
            .Until("the first rewarded video is requested", () => w.sdk.loads.Count == 2, AdsWorld.FramesOf(1.2))
            .Near("a second after it", 1.0, () => w.sdk.loads[1].time - w.sdk.loads[0].time, 0.05)
            .Equal("it is the single rewarded unit", PelmoraMediationIDs.RewardedAdUnitAndroid, () => w.sdk.loads[1].unit)
            .Equal("the ad events in order", new[] { "OnInterstitialRequested", "OnRewardedRequested" }, () => w.AdEventNames())
            .Assert("the network got the table's key", () => w.sdk.sdkKey == PelmoraMediationIDs.AppKey)
            .Assert("and the user id: the SDK user id and the attribution device id", () => w.sdk.userId == w.core.userId + "|" + w.core.attributionId && w.core.attributionId.Length > 0)
            .Assert("no banner was asked for", () => w.wrapper.bannerCycle == 0);
    }

    /// <summary>
    /// The switch must stop the start after ads_init and not before it, so the event is still
    /// expected while the network's start count stays at zero.
    /// </summary>
    [Fact]
    public void Ads_disabled_by_the_server_stop_the_mediation_start_after_ads_init()
    {
        var w = m_W;
        w.core.openResponse.internal_config!.ads_disabled = true;
        // Three seconds cover the first frame and both first loads of a normal start, about two
        // seconds in all, so a start that was merely late would still be caught.
        w.run.Step("init", () => w.Start())
            .Frames("a few seconds", AdsWorld.FramesOf(3))
            .Assert("the stop is logged", () => w.log.Contains("<MEDIATION> Ads are disabled via config"))
            .Equal("the network is never started", 0, () => w.sdk.initializeCalls)
            .Equal("only ads_init went out (after the analytics id)", new[] { QvAdvertisementManager.AnalyticsInstanceIdEvent, "ads_init" }, () => w.EventNames())
            .Assert("a rewarded video is never available", () => !w.wrapper.isRewardedVideoAvailable());
    }

    /// <summary>
    /// An entry that is no number becomes 0 and keeps its place, so "3,x,10" gives 3, 0, 10, and
    /// spaces around an entry are ignored. The defaults 2, 4, 8, 16 replace the list only when it
    /// is empty or absent.
    /// </summary>
    [Theory]
    [InlineData("3,x,10", new[] { 3, 0, 10 })]
    [InlineData(" 5 ,7", new[] { 5, 7 })]
    [InlineData("", new[] { 2, 4, 8, 16 })]
    [InlineData(null, new[] { 2, 4, 8, 16 })]
    public void Retry_periods_read_each_entry_as_seconds_and_an_empty_list_gives_the_defaults(string? value, int[] expected)
    {
        // The null row adds no parameter at all, which tests a missing key apart from a key with
        // an empty value.
        if (value is not null) m_W.core.openResponse.ad_config!.parameters!.Add(new AdConfigParameter { key = "retry_periods", value = value });
        var wrapper = m_W.Start();
        Assert.Equal(expected, wrapper.retryPeriods);
    }

    /// <summary>
    /// A second Init must replace the post-bid chain but leave the running network alone.
    /// </summary>
    [Fact]
    public void Init_twice_sends_ads_init_twice_rebuilds_the_chains_and_starts_the_network_once()
    {
        var w = m_W;
        PelmoraMediationIDs.PostbidInterstitialAndroidAdunitA = "pa";
        PelmoraMediationIDs.PostbidInterstitialAndroidAdunitB = "pb";
        // Both units are enabled and carry order 0 and 1, which is the order the last check
        // expects for "pa" and "pb".
        w.core.openResponse.ad_config!.postbid_interstitial = System.Text.Json.JsonDocument.Parse(
            "{\"enabled\":true,\"adunit_a\":{\"enabled\":true,\"order\":0,\"multiplier\":1.2,\"max_retry\":1},\"adunit_b\":{\"enabled\":true,\"order\":1,\"multiplier\":1.5,\"max_retry\":2}}").RootElement;
        // Keeps the manager built by the first Init, so that the second one can be compared with
        // it by reference.
        PostBidAdUnitManager? first = null;
        // The network gets three frames to start before the second Init, so another start would
        // raise the count to two. Both null checks are needed because a missing manager would also
        // differ from the first. Exactly two units at the end show that the second Init does not
        // append to the first list.
        w.run.Step("first init", () => { w.Start(); first = w.wrapper.interstitialPostBidManager; })
            .Frames("the network starts", 3)
            .Step("second init", () => w.wrapper.Init(new AdInitConfig()))
            .Frames("a few seconds", AdsWorld.FramesOf(3))
            .Equal("two ads_init", 2, () => w.EventNames().Count(n => n == "ads_init"))
            .Equal("one network start", 1, () => w.sdk.initializeCalls)
            .Assert("the chain was built again", () => first is not null && w.wrapper.interstitialPostBidManager is not null && !ReferenceEquals(first, w.wrapper.interstitialPostBidManager))
            .Equal("with both units in order", new[] { "pa", "pb" }, () => w.wrapper.interstitialPostBidConfig.Units.Select(u => u.Id));
    }

    /// <summary>
    /// Covers three cases at once: an empty remote key and an absent one (the banner) both leave
    /// the table's unit, and only a filled key replaces it.
    /// </summary>
    [Fact]
    public void A_remote_unit_key_replaces_the_table_unit_unless_it_is_empty()
    {
        var config = RemoteConfig.GetInstance();
        config.variables["qv_custom_interstitial_ad_unit_id_android"] = "";
        config.variables["qv_custom_rewarded_ad_unit_id_android"] = "remote-rv";
        var wrapper = m_W.Start();
        Assert.Equal(PelmoraMediationIDs.InterstitialAdUnitAndroid, wrapper.interstitialAdUnit);
        Assert.Equal("remote-rv", wrapper.rewardedVideoAdUnit);
        Assert.Equal(PelmoraMediationIDs.BannerAdUnitAndroid, wrapper.bannerAdUnit);
    }

    /// <summary>
    /// The flow needs a high, a mid and a normal test unit for both interstitial and rewarded. Four
    /// of the six are set here, so the two left out must be named, interstitial first, joined by a
    /// comma.
    /// </summary>
    [Fact]
    public void The_test_flow_with_missing_units_is_reported_and_turned_off()
    {
        m_W.core.openResponse.ad_config!.bidfloor_test_flow_enabled = true;
        PelmoraMediationIDs.TestInterstitialMidAdUnitAndroid = "tim";
        PelmoraMediationIDs.TestInterstitialNormalAdUnitAndroid = "tin";
        PelmoraMediationIDs.TestRewardedHighAdUnitAndroid = "trh";
        PelmoraMediationIDs.TestRewardedMidAdUnitAndroid = "trm";
        // The ordinary high units get values unlike the test ones, so the asserts can tell which
        // set the wrapper took.
        PelmoraMediationIDs.InterstitialHighAdUnitAndroid = "ih";
        PelmoraMediationIDs.RewardedHighAdUnitAndroid = "rh";
        var wrapper = m_W.Start();
        var disabled = Assert.Single(m_W.EventsNamed("bidfloor_test_flow_disabled"));
        Assert.Equal("TestInterstitialHighAdUnitAndroid,TestRewardedNormalAdUnitAndroid", AdsWorld.Param(disabled, "missing_ids"));
        // One gap turns off the whole flow and not just the unit concerned: the rewarded high test
        // unit "trh" is present, yet the wrapper uses "rh".
        Assert.False(wrapper.isBidFloorTestFlowEnabled);
        Assert.Equal("ih", wrapper.interstitialHighAdUnit);
        Assert.Equal("rh", wrapper.rewardedHighAdUnit);
        Assert.True(m_W.log.Contains("<BIDFLOOR> Bid floor test flow disabled due to missing IDs: TestInterstitialHighAdUnitAndroid,TestRewardedNormalAdUnitAndroid"));
    }

    /// <summary>
    /// The init event normally waits for the device id. This proves that the wait is bounded, so a
    /// silent attribution service delays the event by a second but cannot hold it back for good.
    /// </summary>
    [Fact]
    public void A_device_id_that_never_comes_times_out_and_the_init_event_still_goes_out()
    {
        var w = m_W;
        w.attribution.answersAdid = false;
        // The event is first checked to be absent right after the network's report, which shows
        // that it really waits. The 1.1 s bound leaves a tenth of a second beyond the limit. As
        // the user id is built with the device id, none is set when that id never comes.
        w.run.Step("init", () => w.Start())
            .Until("the network reports its start", () => w.sdk.IsInitialized, 5)
            .Assert("the init event waits for the device id", () => !w.EventNames().Contains("OnSdkInitializedEvent"))
            .Until("after the 1 s limit the init event goes out", () => w.EventNames().Contains("OnSdkInitializedEvent"), AdsWorld.FramesOf(1.1))
            .Assert("the time-out is logged", () => w.log.Contains("<Attribution> ADID fetch timed out after 1 seconds"))
            .Assert("the network got no user id", () => w.sdk.userId.Length == 0);
    }

    [Fact]
    public void The_analytics_service_starts_with_the_wrapper_and_gets_the_user_id_the_versions_and_the_instance_id()
    {
        m_W.core.userId = "user-7";
        m_W.Start();
        var names = m_W.analytics.calls.Select(c => c.name).ToList();
        // Only the first four calls have a fixed order; the custom keys and later calls are
        // checked by name below.
        Assert.Equal(new[] { "Initialize", "SetAnalyticsCollectionEnabled", "GetAnalyticsInstanceId", "SetCrashUserId" }, names.Take(4));
        // A recorded call prints as its name with the arguments in brackets. The range cuts off
        // the name with the opening bracket and the closing bracket, leaving "true".
        Assert.Equal("true", m_W.analytics.CallsOf("SetAnalyticsCollectionEnabled")[0].ToString()["SetAnalyticsCollectionEnabled(".Length..^1]);
        Assert.Equal("user-7", m_W.analytics.CallsOf("SetCrashUserId")[0].args[0]);
        var instance = Assert.Single(m_W.EventsNamed(QvAdvertisementManager.AnalyticsInstanceIdEvent));
        Assert.StartsWith("app-", AdsWorld.Param(instance, QvAdvertisementManager.AnalyticsInstanceIdEvent));
        // The shipped versions file: every network's Android version under its lower-case name.
        var keys = m_W.analytics.CallsOf("SetCustomKey").ToDictionary(c => (string)c.args[0]!, c => (string)c.args[1]!);
        // ToDictionary throws on a repeated key, so building the map also proves that no version
        // key was written twice.
        Assert.Equal("4.2.1.0", keys["adwell_network_coralbid_android_adapter"]);
        Assert.Equal("11.6.0.2", keys["adwell_network_meadowads_android_adapter"]);
        Assert.True(m_W.log.Contains("Consent adapter is missing"));
    }

    [Fact]
    public void The_versions_reporter_writes_a_network_name_in_lower_case_and_an_empty_map_writes_nothing()
    {
        // The entry has an iOS version too, but a single call is expected: only the Android one is
        // written, with "AdNet" lowered to "adnet" inside the key.
        MediationVersionReporter.Report("{\"networks\":{\"AdNet\":{\"android\":\"7.1.0\",\"ios\":\"7.0.9\"}}}");
        var call = Assert.Single(m_W.analytics.CallsOf("SetCustomKey"));
        Assert.Equal(new object?[] { "adwell_network_adnet_android_adapter", "7.1.0" }, call.args);

        // Calls and log are emptied so that the checks for nothing written cannot trip over the
        // first report.
        m_W.analytics.ClearCalls();
        m_W.log.Clear();
        MediationVersionReporter.Report("{\"networks\":{}}");
        Assert.Empty(m_W.analytics.calls);
        Assert.DoesNotContain(m_W.log.Lines, l => l.Text.Contains(MediationVersionReporter.Tag, StringComparison.Ordinal));

        // Text that is not JSON must end in a log line and not an exception, which would fail the
        // test here.
        MediationVersionReporter.Report("not json");
        Assert.Empty(m_W.analytics.calls);
        Assert.True(m_W.log.Contains("could not be parsed"));
    }

    [Fact]
    public void Segment_groups_with_a_matching_category_reach_the_network_before_it_starts()
    {
        var w = m_W;
        // Level 11 is just past the "level > 10" condition, so category 7 matches.
        MetaDataUtils.GetInstance().SetInt(MetaDataUtils.CurrentLevelKey, 11);
        // In the first segment the buyer condition fails, the empty condition matches everybody
        // and the level condition holds, leaving categories 3 and 7. The second segment's only
        // condition fails and the third has no categories, so both are dropped and segment 4 alone
        // reaches the network.
        w.core.openResponse.segment_config = System.Text.Json.JsonDocument.Parse("""
            {"segments":[
              {"name":"spend","segment_id":4,"categories":[
                {"name":"buyers","category_id":1,"condition":"isBuyer == true"},
                {"name":"everyone","category_id":3,"condition":""},
                {"name":"past ten","category_id":7,"condition":"level > 10"}]},
              {"name":"veterans","segment_id":9,"categories":[{"name":"long","category_id":2,"condition":"timespend > 600"}]},
              {"name":"empty","segment_id":5,"categories":[]}]}
            """).RootElement;
        w.run.Step("init", () => w.Start()).Frames("the mediation start", 2);
        var segment = Assert.Single(w.sdk.segments!.Segments);
        Assert.Equal(4, segment.Key);
        Assert.Equal(new[] { 3, 7 }, segment.Values);
        Assert.True(w.log.Contains("Added segment 'spend' (ID: 4) with categories: 3, 7"));
    }

    /// <summary>
    /// Missing segments are logged but do not block the start: the network is handed null, not an
    /// empty set, and still initializes.
    /// </summary>
    [Fact]
    public void Without_segments_the_network_starts_with_none_and_says_so()
    {
        m_W.run.Step("init", () => m_W.Start()).Frames("the mediation start", 2);
        Assert.Null(m_W.sdk.segments);
        Assert.True(m_W.log.Contains("<MEDIATION> Invalid segment configuration"));
        Assert.True(m_W.sdk.IsInitialized);
    }
}

/// <summary>The wrapper's start without any outside service registered.</summary>
public sealed class WrapperWithoutAdaptersTests : IDisposable
{
    /// <summary>
    /// With adapters off the world registers no attribution or analytics service, unlike the world
    /// of the class above.
    /// </summary>
    readonly AdsWorld m_W = new(adapters: false);

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// An absent adapter differs from a silent one: there is nothing to wait for, so the event must
    /// not be held for the one second limit.
    /// </summary>
    [Fact]
    public void Without_an_attribution_adapter_the_init_events_follow_the_network_start_in_the_same_frame()
    {
        var w = m_W;
        int sdkInitFrame = -1, initEventFrame = -1;
        QvAdvertisementManager.OnPelmoraAdsSdkInitializedEvent += () => initEventFrame = Time.frameCount;
        w.run.Step("init", () => w.Start())
            .Step("note the network's start", () => w.sdk.OnSdkInitialized += () => sdkInitFrame = Time.frameCount)
            .Until("the network reports its start", () => w.sdk.IsInitialized, 5)
            .Assert("the init event came in that frame", () => sdkInitFrame > 0 && initEventFrame == sdkInitFrame)
            .Assert("the SDK event too", () => w.EventNames().Contains("OnSdkInitializedEvent"))
            .Assert("the network got no user id", () => w.sdk.userId.Length == 0);
    }

    [Fact]
    public void Without_an_attribution_adapter_revenue_changes_nothing()
    {
        var w = m_W;
        var wrapper = w.StartLoaded();
        // The thread check comes before the zeros because it proves that revenue did arrive.
        // Without it, both zero amounts would also pass if no revenue had been reported at all.
        w.run.Step("show an interstitial", () => wrapper.showInterstitial(InterstitialAdSource.LevelComplete))
            .Until("it is on screen", () => w.sdk.showing is not null, 3)
            .Frames("the revenue's frames", 3)
            .Assert("the revenue reached the wrapper on the main thread", () => wrapper.lastRevenueThreadId == Environment.CurrentManagedThreadId)
            .Equal("no lifetime value", 0f, () => LtvManager.GetInstance().LifeTimeRevenue)
            .Equal("nothing to forward", 0.0, () => RevenueForwardingUtils.GetInstance(1000, 10).revenueToSend);
    }
}
