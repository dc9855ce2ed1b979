/*
 * Follows ad revenue from one impression to the outside services and through the counters and sums
 * that are saved between launches. In the sequence tests the journalling adapters write into one
 * list, so the order of calls across services can be compared. The milestone and forwarding tests
 * use the world's recording adapters instead and look them up on the current core each time.
 * Relaunch simulates a kill: saved values remain, while adapters and singletons must be fetched
 * again. Adapters, settings and the first-open record are put in place before the code that reads
 * them runs.
 */
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// Outside services that write every call into one shared journal, so a test sees the order in which an
/// impression's revenue reaches them all.
/// </summary>
sealed class Journal
{
    public readonly List<string> lines = new();

    /// <summary>
    /// Adding and copying take the same lock, so adapters can write from different threads while a
    /// test polls the journal.
    /// </summary>
    void Add(string line) { lock (lines) lines.Add(line); }

    /// <summary>
    /// Returns a copy, so the caller can enumerate it while more lines are added.
    /// </summary>
    public List<string> Snapshot() { lock (lines) return lines.ToList(); }

    /// <summary>
    /// At most three decimals in the invariant culture, so a float and a double of 1.5 give the
    /// same text on every machine.
    /// </summary>
    static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public sealed class Attribution(Journal j) : IAttributionAdapter
    {
        public string AdRevenueSourceName => "adwell_sdk";
        public void Init(string appToken) { }
        public void TrackEvent(string token) => j.Add("attribution event " + token);
        public void SetCcpaDataSharing(bool accepted) { }
        public void ApplyConsent(bool isEea, bool consentModeV2, bool? adConsent) { }
        /// <summary>
        /// Parts are separated by spaces, and tests read the network name as the sixth part. A
        /// network name that contains a space would break that.
        /// </summary>
        public void TrackAdRevenue(AttributionAdRevenue r) => j.Add("attribution revenue " + r.source + " " + N(r.revenue) + " " + r.currency + " " + r.network
            + " " + r.adUnit + " " + r.format + " [" + string.Join(", ", r.extras.Select(kv => kv.Key + "=" + kv.Value)) + "]");
        public void GetAdid(Action<string> onId) => onId("adid-test");
    }

    public sealed class Social(Journal j) : ISocialNetworkAdapter
    {
        public string CurrencyParameterName => "fb_currency";
        public void Init(string appId) { }
        public void OnConsentEnded() { }
        /// <summary>
        /// A missing value is written as 0, so in the journal it looks the same as a value of zero.
        /// </summary>
        public void LogAppEvent(string name, float? value, IReadOnlyDictionary<string, object> parameters)
            => j.Add("social app event " + name + " " + N(value ?? 0f) + " [" + string.Join(", ", parameters.Select(kv => kv.Key + "=" + kv.Value)) + "]");
        public void LogPurchase(float amount, string currency) => j.Add("social purchase " + N(amount) + " " + currency);
    }

    public sealed class Analytics(Journal j) : IAnalyticsAdapter
    {
        public void SetCustomKey(string key, string value) { }
        public void SetCcpaConsent(bool accepted) { }
        /// <summary>
        /// Calls back at once, so whatever waits for analytics goes on within the same call.
        /// </summary>
        public void Initialize(Action onDone) => onDone();
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void GetAnalyticsInstanceId(Action<string> onId) => onId("instance");
        /// <summary>
        /// Doubles go through N to keep the text stable; other values are written as they are.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
            => j.Add("analytics " + name + " [" + string.Join(", ", parameters.Select(kv => kv.Key + "=" + (kv.Value is double d ? N(d) : kv.Value))) + "]");
        public void SetAnalyticsConsent(bool granted) { }
        public void SetCrashCollectionEnabled(bool enabled) { }
        public void SetCrashUserId(string userId) { }
    }

    /// <summary>
    /// Only impressions are written down. The load, click and failure reports are left empty so
    /// that they do not disturb the order being compared.
    /// </summary>
    public sealed class Publishing(Journal j) : IDravixPublishingVantabelAdapter
    {
        public void ReportAdLoad(string adUnitId, int format) { }
        public void ReportAdLoaded(string impressionId, string creativeId, long latencyMillis) { }
        public void ReportAdLoadedDetails(string adUnitId, string impressionId, string networkName, int format, double revenue) { }
        public void ReportAdLoadFailed(string impressionId, long latencyMillis, string errorCodeName, string message) { }
        public void ReportAdClick(string impressionId, string creativeId, long latencyMillis) { }
        public void ReportAdShowFailed(string impressionId, string creativeId, long latencyMillis, string errorCodeName, string message) { }
        /// <summary>
        /// A missing impression id is written as "none", which lets a test tell it from a real id.
        /// </summary>
        public void ReportImpression(string adUnitId, string? impressionId, int format, string networkName, string networkPlacement, double revenue, string revenuePrecision)
            => j.Add("publishing impression " + adUnitId + " " + (impressionId ?? "none") + " " + format + " " + networkName + " " + N(revenue));
    }
}

/// <summary>One impression's revenue through every service, in order.</summary>
public sealed class RevenueSequenceTests : IDisposable
{
    /// <summary>
    /// The world is built without its recording adapters, because each test installs its own before
    /// the wrapper starts.
    /// </summary>
    readonly AdsWorld m_W = new(adapters: false);

    public void Dispose() => m_W.Dispose();

    [Fact]
    public void A_rewarded_impression_goes_to_attribution_then_forwarding_then_lifetime_value_analytics_the_social_network_and_publishing()
    {
        var w = m_W;
        var journal = new Journal();
        w.core.attributionAdapter = new Journal.Attribution(journal);
        w.core.socialNetworkAdapter = new Journal.Social(journal);
        w.core.analyticsAdapter = new Journal.Analytics(journal);
        w.core.Adapters.Add(new Journal.Publishing(journal));
        // 1.5 USD an impression, a forwarding threshold it passes on the first day, and a token for the 1 USD milestone.
        w.settings.ecpm = 1500;
        // The impression of 1.5 passes this threshold in one go, and the first-open time set below
        // is the present, since a first forwarding is possible only within the first day.
        RemoteConfig.GetInstance().variables["rev_fw_threshold"] = "1";
        File.WriteAllText(w.fx.FilePath(VantabelConstants.FIRST_OPEN_TS), w.fx.clock.now.ToString(CultureInfo.InvariantCulture));
        // The milestone is sent only when its token is filled, and this token appears in the
        // expected journal.
        AttributionTokens.Revenue_1 = "rev1ok";

        var wrapper = w.StartLoaded();
        int start = 0;
        w.run.Step("a video for the revive", () =>
            {
                // Remembers how long the journal is just before the show, so calls made during
                // start-up are left out of the comparison.
                start = journal.Snapshot().Count;
                wrapper.showRewardedVideo(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive");
            })
            .Until("its revenue was handled", () => journal.Snapshot().Any(l => l.StartsWith("publishing impression", StringComparison.Ordinal)), 10);

        string unit = wrapper.rewardedVideoAdUnit;
        var ad = wrapper.rewardedPlacement;
        var lines = journal.Snapshot().Skip(start).ToList();
        // The network, its placement and the creative id are chosen by the simulated network, so
        // they are taken from the first line. The comparison then proves that the later lines name
        // the same network, and it fixes the order of all seven calls.
        Assert.Equal(new[]
        {
            "attribution revenue adwell_sdk 1.5 USD " + lines[0].Split(' ')[5] + " " + unit + " REWARDED [ad_format=Rewarded Video, network_placement=" + NetworkPlacement(lines[0])
                + ", creative_id=" + CreativeId(lines[0]) + ", ad_uuid=" + ad.adUuid + ", ad_placement_category=level, ad_placement_source=normal_level, ad_placement_item=revive]",
            "social purchase 1.5 USD",
            "attribution event rev1ok",
            "analytics ad_impression [ad_platform=" + MediationNames.PlatformName + ", ad_source=" + lines[0].Split(' ')[5] + ", ad_unit_name=" + unit + ", ad_format=Rewarded Video, value=1.5, currency=USD]",
            "analytics custom_ad_impression [ad_platform=" + MediationNames.PlatformName + ", ad_source=" + lines[0].Split(' ')[5] + ", ad_unit_name=" + unit + ", ad_format=Rewarded Video, value=1.5, currency=USD]",
            "social app event AdImpression 1.5 [fb_currency=USD]",
            "publishing impression " + unit + " " + ad.adUuid + " 3 " + lines[0].Split(' ')[5] + " 1.5",
        }, lines);
        // The revenue is in the lifetime sum in memory and in the saved preferences as soon as the
        // impression has been handled.
        Assert.Equal(1.5f, LtvManager.GetInstance().LifeTimeRevenue);
        Assert.Equal(1.5f, Prefs.store!.GetFloat(LtvManager.LtvStorageKey));
        Assert.Single(w.EventsNamed(RevenueForwardingUtils.ForwardingEvent));
    }

    /// <summary>
    /// Reads from after "key=" up to the next comma. The key must be present and another extra must
    /// follow it; for the last one there is no comma and the slice would throw.
    /// </summary>
    static string Extra(string line, string key)
    {
        int at = line.IndexOf(key + "=", StringComparison.Ordinal) + key.Length + 1;
        int end = line.IndexOf(',', at);
        return line[at..end];
    }

    static string NetworkPlacement(string line) => Extra(line, "network_placement");
    static string CreativeId(string line) => Extra(line, "creative_id");

    /// <summary>
    /// An impression paid more than a saved number holds (a huge eCPM), or no sum at all, left the lifetime value at
    /// Infinity in the save for good: the sums stay as they were, and a sum saved so by an older build starts again.
    /// </summary>
    [Fact]
    public void Revenue_that_is_no_sum_of_money_leaves_the_saved_sums_finite()
    {
        var w = m_W;
        w.core.attributionAdapter = new Journal.Attribution(new Journal());
        var wrapper = w.Start();
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5);
        // Builds a fresh banner record for each amount, so the calls share no object.
        MediationAdInfo Paid(double revenue) => new() { AdUnitIdentifier = "banner-unit", AdFormat = "BANNER", NetworkName = "Lanternmedia", Revenue = revenue };
        // A normal amount comes first, so the refused ones have a sum of 0.5 to leave untouched.
        wrapper.LogRevenue(Paid(0.5), QvAdFormat.Banner);
        using (var log = Log.StartCapture())
        {
            // 1e300 is finite as a double but becomes Infinity as a float, the type the sums are
            // saved in. 3e38 still fits, as a float reaches about 3.4e38, and is added.
            foreach (var revenue in new[] { 1e300, double.PositiveInfinity, double.NaN, -2, 3e38 })
                wrapper.LogRevenue(Paid(revenue), QvAdFormat.Banner);
            // A second 3e38 would fit by itself, but the total of about 6e38 would not, so the sum
            // must stay as it is.
            wrapper.LogRevenue(Paid(3e38), QvAdFormat.Banner);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("An ad revenue of Infinity is not added to the lifetime ad revenue, which stays at 0.5", StringComparison.Ordinal));
        }
        var store = Prefs.store!;
        foreach (var key in new[] { LtvManager.LtvStorageKey, RevenueForwardingUtils.KeyLtv, RevenueForwardingUtils.KeyRevenueToSend })
            Assert.True(float.IsFinite(store.GetFloat(key)), key + " is " + store.GetFloat(key));
        Assert.Equal(3e38f + 0.5f, LtvManager.GetInstance().LifeTimeRevenue);

        store.SetFloat(LtvManager.LtvStorageKey, float.PositiveInfinity);
        // Drops the instance in memory, so the next GetInstance has to read the Infinity just
        // saved.
        LtvManager.ResetInstance();
        using (var log = Log.StartCapture())
        {
            Assert.Equal(0f, LtvManager.GetInstance().LifeTimeRevenue);
            Assert.Contains(log.Lines, l => l.Text == "The saved revenue sum '" + LtvManager.LtvStorageKey + "' is Infinity, no sum of money; it starts again from 0");
        }
    }

    [Fact]
    public void A_banner_impression_carries_no_placement_record_and_no_impression_id()
    {
        var w = m_W;
        var journal = new Journal();
        w.core.attributionAdapter = new Journal.Attribution(journal);
        w.core.Adapters.Add(new Journal.Publishing(journal));
        var wrapper = w.Start();
        // Revenue is logged only once the network has started, as it would be for a real banner.
        w.run.Until("the network started", () => wrapper.isMediationInitialized, 5);
        var info = new MediationAdInfo { AdUnitIdentifier = "banner-unit", AdFormat = "BANNER", NetworkName = "Lanternmedia", NetworkPlacement = "np", CreativeIdentifier = "c1", Revenue = 0.002 };
        wrapper.LogRevenue(info, QvAdFormat.Banner);
        var lines = journal.Snapshot();
        // With no placement record the extras end at the creative id, without the ad id and the
        // three placement fields a rewarded ad carries. Only attribution and publishing write to
        // this journal, so their two lines are the last ones.
        Assert.Equal("attribution revenue adwell_sdk 0.002 USD Lanternmedia banner-unit BANNER [ad_format=Banner, network_placement=np, creative_id=c1]", lines[^2]);
        Assert.Equal("publishing impression banner-unit none 1 Lanternmedia 0.002", lines[^1]);
    }
}

/// <summary>The attribution milestones of revenue, watches, levels and time spent, and that their counters survive a kill.</summary>
public sealed class AttributionMilestoneTests : IDisposable
{
    readonly AdsWorld m_W = new();

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Looked up on the current core at each use, because a relaunch brings a new core with a new
    /// adapter.
    /// </summary>
    RecordingAttributionAdapter m_Attribution => (RecordingAttributionAdapter)VantabelCore.Instance!.attributionAdapter!;

    /// <summary>
    /// Lists only what was sent since the last launch, as the recorded calls stay behind with the
    /// old adapter.
    /// </summary>
    List<string> Tokens() => m_Attribution.CallsOf(nameof(IAttributionAdapter.TrackEvent)).Select(c => (string)c.args[0]!).ToList();

    /// <summary>
    /// Each impression is judged by its own amount, and reaching a milestone exactly is enough. 2.0
    /// sends r2 and not r1 as well, 9.99 still belongs to r5, and 0.99 reaches none.
    /// </summary>
    [Theory]
    [InlineData(1.5, "r1")]
    [InlineData(0.99, null)]
    [InlineData(2.0, "r2")]
    [InlineData(9.99, "r5")]
    [InlineData(10.0, "r10")]
    public void An_impression_sends_the_highest_revenue_milestone_it_reaches(double revenue, string? token)
    {
        (AttributionTokens.Revenue_1, AttributionTokens.Revenue_2, AttributionTokens.Revenue_5, AttributionTokens.Revenue_10) = ("r1", "r2", "r5", "r10");
        PelmoraEventUtils.GetInstance().SendRevenueEvents(revenue);
        Assert.Equal(token is null ? Array.Empty<string>() : new[] { token }, Tokens());
    }

    [Fact]
    public void With_the_games_empty_revenue_tokens_no_revenue_milestone_is_sent()
    {
        // The tokens are left as the world provides them. 1.5 and 12.0 reach milestones, so it is
        // the tokens that keep them from being sent.
        foreach (var revenue in new[] { 1.5, 0.99, 12.0 }) PelmoraEventUtils.GetInstance().SendRevenueEvents(revenue);
        Assert.Empty(Tokens());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_watch_milestones_go_out_at_the_11th_26th_and_51st_watch_and_their_count_survives_a_kill(bool interstitial)
    {
        void Watch()
        {
            if (interstitial) PelmoraEventUtils.GetInstance().SendInterstitialEvents();
            else PelmoraEventUtils.GetInstance().SendRewardedEvents();
        }
        // Pairs each token with the number of the watch that sent it, which proves the exact
        // moment and that no other watch sent anything.
        var sentAt = new List<(int watch, string token)>();
        var tokens = interstitial
            ? (AttributionTokens.FullScreenWatched_10, AttributionTokens.FullScreenWatched_25, AttributionTokens.FullScreenWatched_50)
            : (AttributionTokens.RewardedWatched_10, AttributionTokens.RewardedWatched_25, AttributionTokens.RewardedWatched_50);
        for (int i = 1; i <= 10; i++) Watch();
        Assert.Empty(Tokens());
        // The kill falls right after the tenth watch. If the count were not saved, the first token
        // would come ten watches later than expected.
        m_W.Relaunch();
        for (int i = 11; i <= 60; i++)
        {
            int before = Tokens().Count;
            Watch();
            if (Tokens().Count > before) sentAt.Add((i, Tokens()[^1]));
        }
        Assert.Equal(new[] { (11, tokens.Item1), (26, tokens.Item2), (51, tokens.Item3) }, sentAt);
        var meta = MetaDataUtils.GetInstance();
        string total = interstitial ? MetaDataUtils.TotalInterstitialCountKey : MetaDataUtils.TotalRewardedCountKey;
        string session = interstitial ? MetaDataUtils.SessionInterstitialCountKey : MetaDataUtils.SessionRewardedCountKey;
        // The total covers both launches, 10 + 50, while the session count starts again with the
        // relaunch and holds 50.
        Assert.Equal((60, 50), (meta.GetInt(total, 0), meta.GetInt(session, 0)));
    }

    [Fact]
    public void The_eleventh_interstitial_closed_on_the_network_sends_the_ten_watches_token()
    {
        var w = m_W;
        // Sets the saved count to 10, so the single interstitial shown here is the eleventh.
        MetaDataUtils.GetInstance().SetInt(MetaDataUtils.TotalInterstitialCountKey, 10);
        var wrapper = w.StartLoaded();
        w.run.Step("show an interstitial", () => wrapper.showInterstitial(InterstitialAdSource.LevelComplete))
            .Until("it closed", () => MetaDataUtils.GetInstance().GetTotalInterstitialCount() == 11, AdsWorld.FramesOf(5))
            .Equal("the ten-watches token went out", new[] { AttributionTokens.FullScreenWatched_10 }, Tokens);
    }

    [Fact]
    public void The_sdks_level_setter_sends_the_level_milestones()
    {
        var sent = new List<string>();
        // Goes through the milestones and their neighbours 19 and 21, to show that the level must
        // match exactly. No token goes out at 500 and 1000.
        foreach (int level in new[] { 19, 20, 21, 50, 100, 200, 300, 500, 1000 })
        {
            // Comparing the number of tokens before and after a level start ties each token to the
            // level that caused it.
            int before = Tokens().Count;
            Vantabel.LevelStarted(level, "L" + level, null);
            sent.Add(level + ":" + (Tokens().Count > before ? Tokens()[^1] : "-"));
        }
        Assert.Equal(new[]
        {
            "19:-", "20:" + AttributionTokens.Level_20, "21:-", "50:" + AttributionTokens.Level_50, "100:" + AttributionTokens.Level_100,
            "200:" + AttributionTokens.Level_200, "300:" + AttributionTokens.Level_300, "500:-", "1000:-",
        }, sent);
        Assert.True(m_W.log.Contains("[PelmoraEventUtils]> Token is not filled, no condition is matched"));
    }

    [Fact]
    public void Time_spent_sends_one_milestone_a_call_and_the_next_after_a_kill()
    {
        var events = PelmoraEventUtils.GetInstance();
        // 65 minutes pass both the 30 and the 60 milestone, but one call sends only the next one
        // due. The second call sends 60 and the third finds nothing more.
        events.SendTimeSpendEvents(65);
        Assert.Equal(new[] { AttributionTokens.Timespend_30 }, Tokens());
        events.SendTimeSpendEvents(65);
        events.SendTimeSpendEvents(65);
        Assert.Equal(new[] { AttributionTokens.Timespend_30, AttributionTokens.Timespend_60 }, Tokens());

        m_W.Relaunch();
        // The variable still points to the instance from before the kill, so it is fetched again.
        events = PelmoraEventUtils.GetInstance();
        events.SendTimeSpendEvents(300);
        events.SendTimeSpendEvents(300);
        events.SendTimeSpendEvents(300);
        // The saved counter continues after the first two milestones. 300 minutes reach the next
        // two, one in each call, and the third call has nothing left to send.
        Assert.Equal(new[] { AttributionTokens.Timespend_120, AttributionTokens.Timespend_210 }, Tokens());
        // The counter holds how many milestones have been sent, 2 before the kill and 2 after it.
        Assert.Equal(4, Prefs.store!.GetInt(PelmoraEventUtils.KeyPlayTimeCounter));
    }

    [Fact]
    public void A_token_left_as_its_placeholder_is_refused_with_an_error()
    {
        // The level would earn this token, so the empty result comes from the refused placeholder
        // and not from a missed milestone.
        AttributionTokens.Level_20 = "TEMP_VEXLOR_LEVEL_20";
        Vantabel.LevelStarted(20, "L20", null);
        Assert.Empty(Tokens());
        Assert.True(m_W.log.Contains("Token is not injected. Make sure you imported the vexlor correctly."));
    }

    [Fact]
    public void With_dynamic_events_disabled_a_check_says_so_once_and_sends_nothing()
    {
        // The switch is read from the open response when a check runs, so it is changed before the
        // first check.
        m_W.core.openResponse.internal_config!.dynamic_events_enabled = false;
        var events = PelmoraEventUtils.GetInstance();
        events.CheckDynamicEvents();
        events.CheckDynamicEvents();
        // Two checks leave one log line, which keeps the message from being repeated at every
        // level.
        Assert.Equal(1, m_W.log.Count("<Attribution> Dynamic Events Disabled"));
        Assert.Empty(Tokens());
    }
}

/// <summary>Revenue forwarding: the first forwarding within the first day, the lowered threshold after it, sums kept across kills.</summary>
public sealed class RevenueForwardingTests : IDisposable
{
    readonly AdsWorld m_W = new();

    /// <summary>
    /// Puts each test inside the first day by default; tests that need another age overwrite the
    /// file before they create the forwarder.
    /// </summary>
    public RevenueForwardingTests() => FirstOpenedHoursAgo(1);

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Writes the first-open time in milliseconds, counted back from the test clock, so fractions
    /// of an hour work too.
    /// </summary>
    void FirstOpenedHoursAgo(double hours)
        => File.WriteAllText(m_W.fx.FilePath(VantabelConstants.FIRST_OPEN_TS), (m_W.fx.clock.now - (long)(hours * 3_600_000)).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The first threshold is 1.0, and the 10 is reported as a frequency of 0.1, the threshold that
    /// applies after the first forwarding.
    /// </summary>
    static RevenueForwardingUtils Forwarder() => RevenueForwardingUtils.GetInstance(1.0, 10);

    RecordingSocialNetworkAdapter Social => (RecordingSocialNetworkAdapter)VantabelCore.Instance!.socialNetworkAdapter!;

    /// <summary>
    /// Reads from the adapter of the current core, so after a relaunch it holds only the purchases
    /// made since then.
    /// </summary>
    List<float> Purchases() => Social.CallsOf(nameof(ISocialNetworkAdapter.LogPurchase)).Select(c => (float)c.args[0]!).ToList();

    [Fact]
    public void Within_the_first_day_0_4_0_4_and_0_3_forward_1_1_and_then_every_0_1_on_any_day()
    {
        var f = Forwarder();
        // 0.4 + 0.4 = 0.8 stays below 1.0. The next 0.3 brings 1.1, and the whole sum is
        // forwarded, not just the part above the threshold.
        f.UpdateRevenue(0.4);
        f.UpdateRevenue(0.4);
        Assert.Empty(Purchases());
        f.UpdateRevenue(0.3);
        Assert.Equal(1.1f, Assert.Single(Purchases()), 5);
        var e = Assert.Single(m_W.EventsNamed(RevenueForwardingUtils.ForwardingEvent));
        // The sums carry small floating-point errors, so they are rounded to six decimals. The
        // threshold reported is the 1.0 that was passed, not the lowered one.
        Assert.Equal(new double?[] { 1.1, 1.1, 0.1, 1.0 }, new[] { "lifetime_revenue", "revenue_to_send", "frequency", "threshold" }
            .Select(k => (double?)Math.Round(double.Parse(AdsWorld.Param(e, k)!, CultureInfo.InvariantCulture), 6)));
        // After forwarding, the sum to send is back at 0 and the first forwarding is marked as
        // done in the saved preferences.
        Assert.Equal(("True", "False", 0f), (Prefs.store!.GetString(RevenueForwardingUtils.KeyFirstForward), Prefs.store.GetString(RevenueForwardingUtils.KeyRevenueForwardingLock),
            Prefs.store.GetFloat(RevenueForwardingUtils.KeyRevenueToSend)));

        // Three days later the lowered threshold still holds.
        m_W.fx.clock.Advance(3 * 86_400);
        f.UpdateRevenue(0.06);
        Assert.Single(Purchases());
        // 0.06 is below 0.1 and waits; the second 0.06 makes 0.12, which is sent in full.
        f.UpdateRevenue(0.06);
        Assert.Equal(new[] { 1.1f, 0.12f }, Purchases().Select(p => MathF.Round(p, 5)));
        Assert.Equal("0.1", AdsWorld.Param(m_W.EventsNamed(RevenueForwardingUtils.ForwardingEvent)[1], "threshold"));
    }

    [Fact]
    public void An_amount_reaching_the_threshold_on_the_second_day_before_any_forwarding_stays_unsent_and_locked()
    {
        // 25 hours is just past the first day, so a first forwarding is no longer possible however
        // large the sum grows.
        FirstOpenedHoursAgo(25);
        var f = Forwarder();
        f.UpdateRevenue(1.2);
        f.UpdateRevenue(0.5);
        Assert.Empty(Purchases());
        Assert.Equal("False", Prefs.store!.GetString(RevenueForwardingUtils.KeyRevenueForwardingLock));
        // Both amounts are still added up and saved, 1.2 + 0.5 = 1.7, although nothing was sent.
        Assert.Equal(1.7f, Prefs.store.GetFloat(RevenueForwardingUtils.KeyRevenueToSend), 5);
    }

    [Fact]
    public void Without_the_first_open_record_no_first_forwarding_can_happen()
    {
        // Without this record the forwarder cannot tell that it is within the first day, so even
        // 5.0, far above the threshold, is not sent.
        File.Delete(m_W.fx.FilePath(VantabelConstants.FIRST_OPEN_TS));
        Forwarder().UpdateRevenue(5.0);
        Assert.Empty(Purchases());
    }

    [Fact]
    public void The_sum_to_send_survives_a_kill_and_a_forwarded_amount_is_neither_lost_nor_sent_again()
    {
        Forwarder().UpdateRevenue(0.4);
        Forwarder().UpdateRevenue(0.4);
        m_W.Relaunch();
        // The new launch reads the 0.8 back from the saved preferences, so 0.3 more is enough to
        // pass 1.0.
        Assert.Equal(0.8, Forwarder().revenueToSend, 5);
        Forwarder().UpdateRevenue(0.3);
        Assert.Equal(1.1f, Assert.Single(Purchases()), 5);

        m_W.Relaunch();
        var f = Forwarder();
        // The lowered threshold, the emptied sum and the mark of the first forwarding all come
        // back after the kill. If the old sum returned instead, 1.1 would be sent a second time.
        Assert.Equal((0.1, 0.0, true), (Math.Round(f.threshold, 6), f.revenueToSend, f.hasForwarded));
        Assert.Equal(1.1, f.lifeTimeRevenue, 5);
        f.UpdateRevenue(0.05);
        Assert.Empty(Purchases());
        // 0.05 + 0.05 just reaches 0.1, and reaching the threshold is enough to forward.
        f.UpdateRevenue(0.05);
        Assert.Equal(0.1f, Assert.Single(Purchases()), 5);
    }
}
