/*
 * Drives the ad wrapper through whole ad cycles against a simulated network and checks the game
 * events, placement records, analytics and load requests that come out. Settings and saved answers
 * are put in place first, then w.Start or w.StartLoaded brings the wrapper up, and w.run steps the
 * scene frame by frame with a limit on each wait. Handlers and step lambdas share captured locals,
 * so a later step sees what an earlier one stored. A placement record is replaced once its ad
 * closes or fails, which is why several tests copy its adUuid beforehand. xUnit gives each test
 * its own AdsWorld through a new class instance.
 */
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>The interstitial, rewarded and banner cycles over the simulated network, with their events and placement funnel.</summary>
public sealed class WrapperCycleTests : IDisposable
{
    readonly AdsWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Limits in Until and Frames are counted in frames, so durations pass through here. A bare 3
    /// or 5 in a step is a number of frames, not seconds.
    /// </summary>
    static int F(double seconds) => AdsWorld.FramesOf(seconds);

    List<JsonElement> Placements(string name) => m_W.EventsNamed(name);

    /// <summary>
    /// With instant failures the loads fall at about 0, 2, 6, 14, 30 and 32 seconds. The next would
    /// come at 36, so the 35-second window holds exactly six. By then there are six failures; the
    /// refill after the shown ad makes the seventh, and its retry must come 2 seconds later because
    /// the successful load reset the periods.
    /// </summary>
    [Fact]
    public void A_unit_that_never_fills_is_retried_after_2_4_8_16_then_2_seconds_and_a_load_starts_the_periods_over()
    {
        var w = m_W;
        w.settings.no_fill_interstitial = true;
        // Without a load delay, the gap between two requests is the retry period alone, which is
        // what allows the tight 0.06 tolerance.
        w.settings.load_seconds = 0f;
        var loads = new List<float>();
        int failures = 0;
        QvAdvertisementManager.OnPelmoraAdsInterstitialFailedEvent += _ => failures++;
        string unit = PelmoraMediationIDs.InterstitialAdUnitAndroid;
        // Pairs each load time with the one after it, giving one gap fewer than there are loads:
        // six loads, five waits. It reads the captured variable at call time, so it sees the list
        // assigned by the steps below.
        float[] Waits() => loads.Zip(loads.Skip(1), (a, b) => b - a).ToArray();
        w.run.Step("init", () => w.Start())
            .Frames("load after load", F(2 + 4 + 8 + 16 + 2 + 3), () => loads = w.sdk.loads.Where(l => l.unit == unit).Select(l => l.time).ToList())
            .Equal("six loads", 6, () => loads.Count)
            .Assert("each waited the next period", () => Waits().Zip(new[] { 2f, 4f, 8f, 16f, 2f }).All(p => Math.Abs(p.First - p.Second) < 0.06f),
                () => string.Join(", ", Waits()))
            .Assert("the game heard each failure", () => failures >= 5)
            .Step("the network fills again", () => w.settings.no_fill_interstitial = false)
            .Until("the next retry loads", () => w.wrapper.isInterstitialReady(), F(5))
            .Step("the ad is used up and the network runs dry again", () => { w.settings.no_fill_interstitial = true; w.wrapper.showInterstitial(InterstitialAdSource.Other); })
            .Until("it closes and the refill fails", () => failures >= 7, F(4))
            .Step("note the failed refill", () => loads = w.sdk.loads.Where(l => l.unit == unit).Select(l => l.time).ToList())
            .Until("the retry after it", () => w.sdk.loads.Count(l => l.unit == unit) > loads.Count, F(3))
            .Near("which waited the first period again", 2.0, () => w.sdk.loads.Last(l => l.unit == unit).time - loads.Last(), 0.06);
    }

    /// <summary>
    /// The result code follows the ad through its record: -1 at the show call, 0 once closed, and
    /// -1 again in the fresh record. In the event list the refill's request comes before the
    /// dismissal, so the wrapper asks for the next ad before it reports the close. Rewarded load
    /// events are filtered out, as that unit loads independently in the same period.
    /// </summary>
    [Fact]
    public void An_interstitial_from_show_call_to_close_reports_each_step_and_the_closed_record_names_its_ad()
    {
        var w = m_W;
        var wrapper = w.StartLoaded();
        string uuid = "";
        int shown = 0, dismissed = 0;
        QvAdvertisementManager.OnPelmoraAdsInterstitialShownEvent += () => shown++;
        QvAdvertisementManager.OnPelmoraAdsInterstitialDismissedEvent += () => dismissed++;
        // The id is copied right after the show call, while the record still belongs to this ad.
        // After the close the wrapper's record has a new id, and comparing with that would fail.
        w.run.Assert("ready", () => wrapper.isInterstitialReady())
            .Step("show it", () => { wrapper.showInterstitial(InterstitialAdSource.LevelComplete); uuid = wrapper.interstitialPlacement.adUuid!; })
            .Equal("the show call's placement event at once, with result -1", "-1", () => AdsWorld.Param(Placements(InterstitialAdEventType.TypeShowCalled).Single(), "result"))
            .Equal("and its source", "level_complete", () => AdsWorld.Param(Placements(InterstitialAdEventType.TypeShowCalled).Single(), "ad_placement_source"))
            .Until("on screen", () => shown == 1, 3)
            .Until("closed", () => dismissed == 1, F(3.2))
            .Assert("the closed event names the ad: creative, network, placement and the ULID of its show call", () =>
            {
                var closed = Placements(InterstitialAdEventType.Closed).Single();
                // The field has four parts separated by '|': creative, network, placement and id.
                // A ULID in text form is 26 characters long, so the length check also rules out an
                // empty id that would match an empty part.
                var parts = AdsWorld.Param(closed, "mediation_info")!.Split('|');
                return parts.Length == 4 && parts[0].StartsWith("sim-", StringComparison.Ordinal) && SimulatedMediationSdk.Networks.Contains(parts[1])
                    && parts[3] == uuid && uuid.Length == 26 && AdsWorld.Param(closed, "result") == "0";
            }, () => AdsWorld.Param(Placements(InterstitialAdEventType.Closed).Single(), "mediation_info") + " vs " + uuid)
            .Assert("a refill was requested with a fresh record", () => wrapper.interstitialPlacement.adUuid != uuid && wrapper.interstitialPlacement._result == -1)
            .Equal("the ad events of the show", new[] { "OnInterstitialUserShowCall", "OnInterstitialShownEvent", "OnInterstitialRequested", "OnInterstitialDismissedEvent" },
                () => w.AdEventNames().SkipWhile(n => n != "OnInterstitialUserShowCall").Where(n => n != "OnRewardedRequested" && n != "OnRewardedVideoLoadedEvent"))
            .Equal("the watch is counted", 1, () => MetaDataUtils.GetInstance().GetTotalInterstitialCount())
            .Step("show again once it refilled", () => { })
            .Until("refilled", () => wrapper.isInterstitialReady(), F(2))
            .Step("second show", () => wrapper.showInterstitial(InterstitialAdSource.InLevel))
            .Equal("every show call starts with result -1", new[] { "-1", "-1" }, () => Placements(InterstitialAdEventType.TypeShowCalled).Select(e => AdsWorld.Param(e, "result")));
    }

    /// <summary>
    /// Display failure is a different path from a failed load: the unit had filled, so the wrapper
    /// must report the failed show, drop the ad and request the unit again.
    /// </summary>
    [Fact]
    public void An_interstitial_that_fails_to_display_reports_it_once_with_the_error_as_a_json_string_and_is_loaded_again()
    {
        var w = m_W;
        var wrapper = w.StartLoaded();
        int showFailed = 0;
        QvAdvertisementManager.OnPelmoraAdsInterstitialAdShowFailedEvent += () => showFailed++;
        int loadsBefore = 0;
        // StartLoaded has already requested this unit. Counting the loads first lets the later
        // check skip those, as it would otherwise pass without any reload.
        w.run.Step("displays fail", () => { w.settings.display_failure = true; loadsBefore = w.sdk.loads.Count; })
            .Step("show", () => wrapper.showInterstitial(InterstitialAdSource.LevelFail))
            .Until("the failure arrives", () => showFailed == 1, 3)
            .Equal("the placement says show failed, result 2", "2", () => AdsWorld.Param(Placements(InterstitialAdEventType.ShowFailed).Single(), "result"))
            .Assert("the ad event carries the error record as a JSON string", () =>
            {
                var e = w.EventsNamed("AdEvent_OnInterstitialFailedToShowEvent").Single();
                string custom = e.GetProperty("custom_data").GetString()!;
                // The custom data is JSON inside a JSON string. The first parse yields a string,
                // GetString removes its escaping, and the second parse yields the error object.
                var inner = JsonDocument.Parse(JsonDocument.Parse(custom).RootElement.GetString()!).RootElement;
                return custom.StartsWith("\"", StringComparison.Ordinal) && inner.GetProperty("errorMessage").GetString() == "Ad failed to display"
                    && inner.GetProperty("adFormat").GetString() == QvAdFormat.Interstitial;
            })
            .Assert("the unit is requested again", () => w.sdk.loads.Skip(loadsBefore).Any(l => l.unit == wrapper.interstitialAdUnit))
            .Assert("nothing is ready meanwhile", () => !wrapper.isInterstitialReady());
    }

    /// <summary>
    /// The reward must reach the game before the close, since a game that settles the outcome on
    /// closing needs to know by then whether to grant.
    /// </summary>
    [Fact]
    public void A_watched_video_grants_before_it_closes_and_sends_no_skip()
    {
        var w = m_W;
        var wrapper = w.StartLoaded();
        var results = new List<QvRewardedAdResult>();
        wrapper.rewardedAdResultCallback = results.Add;
        // All three handlers append to one list, so its content proves the order of the events as
        // well as their number.
        var seen = new List<string>();
        QvAdvertisementManager.OnPelmoraAdsRewardedVideoShownEvent += () => seen.Add("shown");
        QvAdvertisementManager.OnPelmoraAdsRewardedVideoReceivedRewardEvent += _ => seen.Add("reward");
        QvAdvertisementManager.OnPelmoraAdsRewardedVideoClosedEvent += () => seen.Add("closed");
        // The event value is spelled "gotcha" although the enum member is Gatcha; the test pins
        // the spelling that is sent. The final count of two loads is the one from StartLoaded plus
        // the refill.
        w.run.Step("show", () => wrapper.showRewardedVideo(RewardedAdCategory.Gatcha, RewardedAdSource.Shop, "chest"))
            .Equal("the tap's placement event: the gotcha category, the shop, the item", new[] { "gotcha", "shop", "chest" },
                () => new[] { "ad_placement_category", "ad_placement_source", "ad_placement_item" }.Select(k => AdsWorld.Param(Placements(RewardedAdEventType.Tapped).Single(), k)))
            .Until("closed", () => seen.Contains("closed"), F(6.5))
            .Equal("shown, reward, closed", new[] { "shown", "reward", "closed" }, () => seen)
            .Equal("finished", new[] { QvRewardedAdResult.Finished }, () => results)
            .Assert("no skip", () => Placements(RewardedAdEventType.Skipped).Count == 0)
            .Equal("the reward is counted", 1, () => MetaDataUtils.GetInstance().GetTotalRewardedCount())
            .Assert("the unit is loaded again", () => w.sdk.loads.Count(l => l.unit == wrapper.rewardedVideoAdUnit) == 2);
    }

    /// <summary>
    /// Leaving early must produce Skipped and no reward event. After two seconds the countdown
    /// reads 4, in line with the six-second default length of a rewarded video.
    /// </summary>
    [Fact]
    public void A_video_skipped_on_its_overlay_reports_the_skip_for_the_ad_that_closed()
    {
        var w = m_W;
        // Switched on before the start, because this test needs a real overlay with a countdown
        // and a leave button to tap.
        SimulatedMediationSdk.overlays = true;
        var wrapper = w.StartLoaded();
        var results = new List<QvRewardedAdResult>();
        wrapper.rewardedAdResultCallback = results.Add;
        string uuid = "";
        // Copied at the show call so that the skip event can be tied to the ad that closed, even
        // when the wrapper already holds a record for the next one.
        w.run.Step("show", () => { wrapper.showRewardedVideo(RewardedAdCategory.Booster, RewardedAdSource.NormalLevel, "reroll"); uuid = wrapper.rewardedPlacement.adUuid!; })
            .Until("the overlay is up", () => w.sdk.overlay is RewardedAdOverlay, 3)
            .Frames("two seconds of the video", F(2))
            .Assert("the countdown shows", () => ((RewardedAdOverlay)w.sdk.overlay!).m_Countdown!.text == "Reward in 4", () => ((RewardedAdOverlay)w.sdk.overlay!).m_Countdown!.text)
            .Tap("skip", () => w.sdk.overlay!.m_LeaveButton!.GetComponent<Wendhold.Engine.UI.RectTransform>())
            .Until("closed", () => w.sdk.showing is null, 3)
            .Equal("skipped", new[] { QvRewardedAdResult.Skipped }, () => results)
            .Assert("the skip names the ad that closed", () => AdsWorld.Param(Placements(RewardedAdEventType.Skipped).Single(), "mediation_info")!.EndsWith("|" + uuid, StringComparison.Ordinal))
            .Assert("no reward", () => !w.AdEventNames().Contains("OnRewardedVideoReceivedRewardEvent"))
            .Assert("the overlay is gone", () => w.sdk.overlay is null && Objects.FindObjectOfType<RewardedAdOverlay>() is null);
    }

    /// <summary>
    /// A load that fails is reported in the placement funnel under the ShowFailed type with result
    /// 2, although no ad was ever shown. The game separately hears the unit id and the network's
    /// message.
    /// </summary>
    [Fact]
    public void A_failed_rewarded_load_is_a_failed_placement_and_a_failed_video_for_the_game()
    {
        var w = m_W;
        w.settings.no_fill_rewarded = true;
        var failed = new List<string>();
        QvAdvertisementManager.OnPelmoraAdsRewardedVideoFailedEvent += (unit, message) => failed.Add(unit + ": " + message);
        string uuid = "";
        // The second load is the rewarded unit's, so the wait is for a count of two. The id has to
        // be read between that request and its failure, as the failure puts a new record in place.
        w.run.Step("init", () => w.Start())
            .Until("the rewarded unit is requested", () => w.sdk.loads.Count == 2, F(3))
            .Step("note its record", () => uuid = w.wrapper.rewardedPlacement.adUuid!)
            .Until("its load fails", () => failed.Count == 1, F(2))
            .Equal("the game hears the unit and the message", PelmoraMediationIDs.RewardedAdUnitAndroid + ": No Fill", () => failed[0])
            .Assert("the placement failed with result 2 and its ULID", () =>
            {
                var e = Placements(RewardedAdEventType.ShowFailed).Single();
                return AdsWorld.Param(e, "result") == "2" && AdsWorld.Param(e, "mediation_info")!.EndsWith(uuid, StringComparison.Ordinal);
            })
            .Assert("then the record is replaced", () => w.wrapper.rewardedPlacement.adUuid != uuid);
    }

    /// <summary>
    /// Start is deliberately not called here. The show must return without sending a tapped event,
    /// so the funnel does not count a tap that could not lead to an ad.
    /// </summary>
    [Fact]
    public void Before_the_network_starts_a_rewarded_show_does_nothing_and_says_why()
    {
        var wrapper = m_W.wrapper;
        wrapper.showRewardedVideo(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive");
        Assert.False(wrapper.isRewardedVideoAvailable());
        Assert.Empty(Placements(RewardedAdEventType.Tapped));
        Assert.True(m_W.log.Contains("QvAdvertisementManager is not initialized properly!"));
    }

    /// <summary>
    /// The network raises its revenue callback on a worker thread, and the wrapper must move the
    /// work to the main thread before it touches the services. The amount follows from the default
    /// eCPM of 12 per thousand impressions: 12 / 1000 = 0.012 for one.
    /// </summary>
    [Fact]
    public void Revenue_paid_on_a_worker_thread_is_handled_on_the_main_thread_for_every_service()
    {
        var w = m_W;
        var wrapper = w.StartLoaded();
        // The test thread also runs the scene steps, so its id is the one the wrapper must report.
        // The check for zero on the network's side rules out a payment that never happened.
        int main = Environment.CurrentManagedThreadId;
        w.run.Step("show an interstitial", () => wrapper.showInterstitial(InterstitialAdSource.LevelComplete))
            .Until("the revenue was handled", () => w.attribution.CallsOf("TrackAdRevenue").Count == 1, 5)
            .Assert("the network paid it on another thread", () => w.sdk.lastRevenueThreadId != 0 && w.sdk.lastRevenueThreadId != main)
            .Assert("the wrapper handled it on the main thread", () => wrapper.lastRevenueThreadId == main)
            .Assert("the attribution record carries the format and the placement", () =>
            {
                // Arguments are checked by position: 1 is the amount, 2 the currency and 8 the
                // list of key=value extras. Changing the order of the TrackAdRevenue parameters
                // breaks these indexes.
                var args = w.attribution.CallsOf("TrackAdRevenue")[0].args;
                var extras = ((IEnumerable<string>)args[8]!).ToList();
                return (double)args[1]! == 0.012 && (string)args[2]! == "USD" && extras.Contains("ad_format=Fullscreen")
                    && extras.Contains("ad_placement_source=level_complete") && extras.Contains("ad_uuid=" + wrapper.interstitialPlacement.adUuid);
            })
            .Equal("two analytics events", new[] { "ad_impression", "custom_ad_impression" }, () => w.analytics.CallsOf("LogEvent").Select(c => (string)c.args[0]!))
            .Equal("one social-network app event", "AdImpression", () => (string)w.social.CallsOf("LogAppEvent").Single().args[0]!)
            .Near("the lifetime value grew", 0.012, () => LtvManager.GetInstance().LifeTimeRevenue, 1e-6)
            .Near("and the forwarding's sums", 0.012, () => RevenueForwardingUtils.GetInstance(1000, 10).revenueToSend, 1e-6);
    }

    /// <summary>
    /// A banner requested just after the network starts is held back for two seconds. The limit of
    /// 2.5 seconds only bounds the wait; the Near step measures the real delay from the time noted
    /// at the request.
    /// </summary>
    [Fact]
    public void A_banner_asked_for_right_after_the_start_waits_two_seconds_then_shows_when_it_loads()
    {
        var w = m_W;
        var wrapper = w.Start();
        int loaded = 0;
        QvAdvertisementManager.OnPelmoraAdsAdLoadedEvent += () => loaded++;
        float asked = 0;
        // The clock starts once isMediationInitialized is true, so the measured two seconds do not
        // include the network's own start.
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5)
            .Step("ask for a banner", () => { asked = Time.unscaledTime; wrapper.loadBanner(true); })
            .Until("it is requested", () => w.sdk.loads.Any(l => l.unit == wrapper.bannerAdUnit), F(2.5))
            .Near("two seconds later", 2.0, () => w.sdk.loads.First(l => l.unit == wrapper.bannerAdUnit).time - asked, 0.05)
            .Equal("at its placement", QvAdvertisementManager.BannerPlacement, () => w.sdk.BannerPlacementOf(wrapper.bannerAdUnit))
            .Equal("not adaptive", "False", () => w.sdk.UnitExtra(wrapper.bannerAdUnit, "adaptive_banner"))
            .Until("loaded and shown", () => loaded == 1 && w.sdk.IsBannerVisible(wrapper.bannerAdUnit), F(2))
            .Equal("one banner cycle", 1, () => wrapper.bannerCycle)
            .Assert("the request was reported", () => w.AdEventNames().Contains("OnBannerRequested") && w.AdEventNames().Contains("OnAdLoadedEvent"));
    }

    /// <summary>
    /// The sale-of-data answer is inverted on its way to the network: a stored 0 (declined) becomes
    /// doNotSell = true, and allowing the sale turns it to false. Ad consent has three states, and
    /// null must stay null until the player answers, so that silence is not passed on as a refusal.
    /// </summary>
    [Fact]
    public void The_saved_privacy_answers_reach_the_network_at_its_start_and_new_answers_as_they_come()
    {
        var w = m_W;
        // Saved before Start, since the point is that an answer from an earlier session is applied
        // when the network comes up.
        Prefs.store!.SetInt(VantabelComplianceManager.CcpaConsentKey, 0);
        var wrapper = w.Start();
        w.run.Frames("the mediation start", 2)
            .Equal("a declined sale of data is do-not-sell", true, () => w.sdk.doNotSell)
            .Equal("no ad-consent answer yet", null, () => w.sdk.hasUserConsent)
            .Step("the player agrees to personalised ads", () => VantabelComplianceManager.GetInstance(w.core.openResponse).SendGdprAdConsentStatus(true))
            .Equal("the network has the consent", true, () => w.sdk.hasUserConsent)
            .Step("and allows the sale of data", () => VantabelComplianceManager.GetInstance(w.core.openResponse).SendCcpaStatus(true))
            .Equal("no longer do-not-sell", false, () => w.sdk.doNotSell);
    }

    /// <summary>
    /// Unit 0 fills at 5.0, and unit 1's multiplier of 1.2 turns that into its floor: 5.0 x 1.2 =
    /// 6.00. Unit 1 is worth only 5.5, so it fails, is retried once as max_retry 1 allows, and
    /// fails again. The chain then falls back to unit 0, finds it still ready and requests nothing.
    /// </summary>
    [Fact]
    public void In_a_post_bid_chain_a_loaded_unit_requests_the_next_with_its_floor_and_a_unit_out_of_retries_falls_back()
    {
        var w = m_W;
        PelmoraMediationIDs.PostbidInterstitialAndroidAdunitA = "pa";
        PelmoraMediationIDs.PostbidInterstitialAndroidAdunitB = "pb";
        w.core.openResponse.ad_config!.postbid_interstitial = JsonDocument.Parse(
            "{\"enabled\":true,\"adunit_a\":{\"enabled\":true,\"order\":0,\"multiplier\":1,\"max_retry\":-1}," +
            "\"adunit_b\":{\"enabled\":true,\"order\":1,\"multiplier\":1.2,\"max_retry\":1}}").RootElement;
        w.settings.ecpm_by_unit["pa"] = 5.0;
        w.settings.ecpm_by_unit["pb"] = 5.5; // below the floor of 6.00 the network gets for it: never fills
        w.settings.load_seconds = 0.5f;
        // Leaving out the rewarded unit limits the run to the interstitial chain.
        var wrapper = w.Start(new AdInitConfig { loadRewarded = false });
        int Loads(string unit) => w.sdk.loads.Count(l => l.unit == unit);
        // The six seconds cover the half-second failure and a second period of four seconds, so a
        // wrongly scheduled third request would have appeared by then.
        w.run.Until("unit 0 loads and unit 1 is requested", () => Loads("pb") == 1, F(3))
            .Equal("with the floor from unit 0's eCPM", "6.00", () => w.sdk.UnitExtra("pb", MediationNames.FloorParameterName))
            .Equal("unit 0's eCPM is kept", 5.0, () => wrapper.interstitialPostBidManager!.GetUnit("pa")!.LastECPM)
            .Until("unit 1 fails and is retried once", () => Loads("pb") == 2, F(3.5))
            .Frames("its second failure and the next period", F(6))
            .Equal("no third request of unit 1", 2, () => Loads("pb"))
            .Equal("and unit 0, still ready, is not requested again", 1, () => Loads("pa"))
            .Assert("the chain reports a ready interstitial", () => wrapper.isInterstitialReady())
            .Assert("the fail cycle is logged", () => w.log.Contains("Retry failed for unit[1]. Previous unit already ready; no request"));
    }

    /// <summary>
    /// The units are loaded one after another, not in parallel, and the cycle counter goes up only
    /// for the high unit: three requests, one cycle. With all three ready, the show must pick the
    /// high one.
    /// </summary>
    [Fact]
    public void The_floor_test_requests_high_then_mid_then_normal_and_shows_the_highest_loaded()
    {
        var w = m_W;
        var ad = w.core.openResponse.ad_config!;
        // The general switch and the interstitial one are both turned on, together with the three
        // unit ids, before the wrapper starts.
        ad.bidfloor_enabled = true;
        ad.bidfloor_int_enabled = true;
        PelmoraMediationIDs.InterstitialHighAdUnitAndroid = "ih";
        PelmoraMediationIDs.InterstitialMidAdUnitAndroid = "im";
        PelmoraMediationIDs.InterstitialNormalAdUnitAndroid = "in";
        // The rewarded unit is left out because the test compares the complete list of loads with
        // the three interstitial units.
        var wrapper = w.Start(new AdInitConfig { loadRewarded = false });
        // The normal unit comes last in the sequence, so its readiness marks the end of all three
        // loads. The OnInterstitialUserShowCall event is read before showInterstitial is called,
        // so here it reflects the readiness check and not a show.
        w.run.Until("all three loaded", () => w.sdk.IsInterstitialReady("in"), F(7))
            .Equal("one after another, high first", new[] { "ih", "im", "in" }, () => w.sdk.loads.Select(l => l.unit))
            .Equal("the network keeps them out of its own retries", "ih,im,in", () => w.sdk.extraParameters["disable_b2b_ad_unit_ids"])
            .Equal("each without auto retries", new[] { "true", "true", "true" }, () => new[] { "ih", "im", "in" }.Select(u => w.sdk.UnitExtra(u, "disable_auto_retries")))
            .Equal("one cycle: the high unit's request", 1, () => wrapper.interstitialCycle)
            .Assert("ready", () => wrapper.isInterstitialReady())
            .Assert("the readiness names the high unit", () => w.EventsNamed("AdEvent_OnInterstitialUserShowCall").Last().GetProperty("custom_data").GetString()!.Contains("\"adUnitId\":\"ih\"", StringComparison.Ordinal))
            .Step("show", () => wrapper.showInterstitial(InterstitialAdSource.InLevel))
            .Until("on screen", () => w.sdk.showing is not null, 3)
            .Equal("the high unit", "ih", () => w.sdk.showing!.Value.unit)
            .Assert("logged", () => w.log.Contains("<Bidfloor test: > showInterstitial, high"));
    }
}
