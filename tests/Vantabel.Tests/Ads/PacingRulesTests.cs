/*
 * Checks when the ads wrapper allows an interstitial, a banner or a rate-us prompt, and what it
 * reports about each decision. The constructor replaces the wrapper's static clock and timer
 * factory, so time moves only when a test assigns m_Now or calls a captured tick. A test writes
 * remote settings and time spent first, then calls the matching Init method, because the rules are
 * read there. After that it sets level and time, asks for the verdict and compares the reported
 * event. The incremental rate-us test is different: it runs on the world's frames.
 */
using System.Text.Json;
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>
/// The wrapper's pacing verdicts and rate-us rules on a hand-moved clock: real time since the start comes from the
/// test, and the once-a-second countdowns tick only when the test ticks them.
/// </summary>
public sealed class PacingRulesTests : IDisposable
{
    readonly AdsWorld m_W = new();
    /// <summary>
    /// The clock lambda captures this field, so assigning it moves the time the wrapper reads at
    /// once.
    /// </summary>
    float m_Now;
    /// <summary>
    /// Holds one callback for each countdown started, so an empty list proves that no timer was
    /// created.
    /// </summary>
    readonly List<Action> m_Ticks = new();
    int m_StoppedTimers;

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the two static
    /// hooks are replaced.
    /// </summary>
    public PacingRulesTests()
    {
        QvAdvertisementManager.realTimeClock = () => m_Now;
        QvAdvertisementManager.countdownTimerFactory = tick =>
        {
            m_Ticks.Add(tick);
            return new Stopper(() => m_StoppedTimers++);
        };
    }

    public void Dispose() => m_W.Dispose();

    /// <summary>
    /// Stands for the running timer: the wrapper disposes it to stop the countdown, and the
    /// callback lets the test count that.
    /// </summary>
    sealed class Stopper(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }

    /// <summary>
    /// Takes "key=value;key=value" and writes each pair into the remote variables. An empty string
    /// writes nothing and leaves the defaults in force; an entry without "=" would throw.
    /// </summary>
    static void Settings(string settings)
    {
        foreach (var pair in settings.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            RemoteConfig.GetInstance().variables[kv[0]] = kv[1];
        }
    }

    /// <summary>
    /// Sets the level directly, without a level start or completion, so no event or rate-us check
    /// is triggered on the way.
    /// </summary>
    static void AtLevel(int level) => MonitoringUtils.GetInstance().SetCurrentLevel(level, "L" + level);

    JsonElement LastEvent(string name) => m_W.EventsNamed(name).Last();

    /// <summary>
    /// Display is null when no ad was shown before the check. Extras lists, separated by commas,
    /// the parameters expected after the four that every verdict reports.
    /// </summary>
    public sealed record InterstitialCase(string Name, string Settings, int SpentSeconds, (float time, int level)? Display, float Now, int Level,
        AdShowResult Expected, string Extras)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Rows with empty settings rest on the defaults: first level 15, interval 60 s, frequency 2.
    /// The first level itself is still refused and 16 passes. A display at 100 s checked at 130.6 s
    /// reports 30, because the seconds are cut off, and -1 stands for no display yet. From level 16
    /// to 17 is one level, too few; 18 is enough. The incremental logic ignores the level and opens
    /// 90 s after the start.
    /// </summary>
    public static TheoryData<InterstitialCase> InterstitialCases => new()
    {
        new("switched off", "vexlor_interstitial_enabled=false", 0, null, 500, 40, AdShowResult.InterstitialDisabled, "vexlor_interstitial_enabled=0"),
        new("a first delay of 120 s with 50 s spent", "vexlor_ads_first_interstitial_delay=120", 50, null, 500, 40, AdShowResult.FirstDelayLock, "first_delay_remaining=70"),
        new("at the first level", "", 0, null, 500, 15, AdShowResult.LevelNotReached, "first_level_to_display=15"),
        new("one level past it", "", 0, null, 500, 16, AdShowResult.Allowed, ""),
        new("30 s after a display", "", 0, (100f, 16), 130.6f, 20, AdShowResult.TimerCooldown, "time_since_last_ad=30,display_interval=60"),
        new("the interval over, one level after a display", "", 0, (100f, 16), 161f, 17, AdShowResult.LevelFrequency, "level_frequency=2,levels_since_last_ad=1"),
        new("the interval over, two levels after a display", "", 0, (100f, 16), 161f, 18, AdShowResult.Allowed, ""),
        new("no interval", "vexlor_ads_interstitial_display_interval=0", 0, (100f, 16), 101f, 30, AdShowResult.Allowed, ""),
        new("incremental, 89 s after the start", "vexlor_ads_display_logic=incremental", 0, null, 89.9f, 1, AdShowResult.TimerCooldown, "time_since_last_ad=-1,display_interval=60"),
        new("incremental, 90 s after the start", "vexlor_ads_display_logic=incremental", 0, null, 90f, 1, AdShowResult.Allowed, ""),
        new("both level rules off", "vexlor_ads_interstitial_first_level_to_display=-1;vexlor_ads_interstitial_level_frequency=-1", 0, null, 500, 0, AdShowResult.Allowed, ""),
    };

    [Theory]
    [MemberData(nameof(InterstitialCases))]
    public void The_interstitial_verdict_takes_the_first_rule_that_applies_and_is_reported_with_its_figures(InterstitialCase c)
    {
        Settings(c.Settings);
        // Time spent is kept in milliseconds, and it must be set before the rules are initialised,
        // since the remaining first delay is worked out from it: 120 - 50 = 70.
        m_W.core.timeSpend = c.SpentSeconds * 1000L;
        var wrapper = m_W.wrapper;
        wrapper.InitInterstitialRules();
        if (c.Display is { } d)
        {
            // The earlier display is recorded at its own time and level; only then do clock and
            // level move on to the moment of the check.
            m_Now = d.time;
            AtLevel(d.level);
            wrapper.RecordInterstitialDisplay();
        }
        m_Now = c.Now;
        AtLevel(c.Level);

        Assert.Equal(c.Expected, wrapper.ShouldShowInterstitial());

        var e = LastEvent("ads_interstitial_rule_check");
        Assert.Equal(c.Level, e.GetProperty("level").GetInt32());
        string logic = c.Settings.Contains("incremental") ? "incremental" : "level_based";
        var expected = new List<string> { "result=" + c.Expected, "display_logic=" + logic, "level=" + c.Level, "time_since_start=" + (int)c.Now };
        expected.AddRange(c.Extras.Split(',', StringSplitOptions.RemoveEmptyEntries));
        // Comparing the whole list also catches a missing, extra or reordered parameter.
        Assert.Equal(expected, Parameters(e));
    }

    /// <summary>Every parameter of an event as key=value, strings first, then ints, then doubles, in their order.</summary>
    static List<string> Parameters(JsonElement e)
    {
        var list = new List<string>();
        // An event has numbered slots for each kind, such as key_string1 or key_int2. Slots that
        // are absent or have an empty key are skipped, so only parameters really sent are listed.
        foreach (var kind in new[] { "string", "int", "double" })
            for (int i = 1; i <= 8; i++)
                if (e.TryGetProperty("key_" + kind + i, out var k) && k.GetString() is { Length: > 0 } key)
                    list.Add(key + "=" + AdsWorld.Param(e, key));
        return list;
    }

    [Fact]
    public void The_first_delay_counts_down_a_tick_a_second_and_then_unlocks_and_stops_its_timer()
    {
        // Both level rules are switched off with -1, which leaves the first delay as the rule that
        // can refuse.
        Settings("vexlor_ads_first_interstitial_delay=120;vexlor_ads_interstitial_first_level_to_display=-1;vexlor_ads_interstitial_level_frequency=-1");
        m_W.core.timeSpend = 50_000;
        var wrapper = m_W.wrapper;
        wrapper.InitInterstitialRules();
        var tick = Assert.Single(m_Ticks);
        Assert.Equal(70, wrapper.interstitialFirstDelayRemaining);
        // 120 s less the 50 s already spent leaves 70. The seventieth tick brings the count to 0
        // but the lock still holds; the next tick opens it and disposes the timer.
        for (int i = 0; i < 70; i++) tick();
        Assert.Equal((0, true), (wrapper.interstitialFirstDelayRemaining, wrapper.isInterstitialFirstDelayLocked));
        Assert.Equal(AdShowResult.FirstDelayLock, wrapper.ShouldShowInterstitial());
        tick();
        Assert.False(wrapper.isInterstitialFirstDelayLocked);
        Assert.Equal(1, m_StoppedTimers);
        Assert.Equal(AdShowResult.Allowed, wrapper.ShouldShowInterstitial());
    }

    [Fact]
    public void A_first_delay_already_spent_starts_no_countdown_and_the_rules_are_read_once()
    {
        Settings("vexlor_ads_first_interstitial_delay=120");
        m_W.core.timeSpend = 130_000;
        var wrapper = m_W.wrapper;
        wrapper.InitInterstitialRules();
        // Comes after the first set-up, so the second Init must ignore it. If the rules were read
        // again, the verdict below would be InterstitialDisabled.
        Settings("vexlor_interstitial_enabled=false");
        wrapper.InitInterstitialRules();
        Assert.Empty(m_Ticks);
        Assert.False(wrapper.isInterstitialFirstDelayLocked);
        Assert.Equal(1, m_W.log.Count("<INTERSTITIAL-RULES> Initializing Interstitial Rules"));
        AtLevel(20);
        Assert.Equal(AdShowResult.Allowed, wrapper.ShouldShowInterstitial());
    }

    /// <summary>
    /// With 50 s spent, 1150 s remain, so the default banner delay is 1200 s. A delay of 0 lets the
    /// banner through at once.
    /// </summary>
    [Theory]
    [InlineData("", 0, AdShowResult.BannerDisabled, "vexlor_banner_enabled=0")]
    [InlineData("vexlor_banner_enabled=true", 50, AdShowResult.BannerDelayLock, "banner_delay_remaining=1150")]
    [InlineData("vexlor_banner_enabled=true;vexlor_ads_first_banner_delay=0", 0, AdShowResult.Allowed, "")]
    public void The_banner_verdict_is_off_by_default_then_waits_out_its_delay(string settings, int spentSeconds, AdShowResult expected, string extras)
    {
        Settings(settings);
        m_W.core.timeSpend = spentSeconds * 1000L;
        var wrapper = m_W.wrapper;
        wrapper.InitBannerRules();
        Assert.Equal(expected, wrapper.ShouldShowBanner());
        var e = LastEvent("ads_banner_rule_check");
        // No level was set in this test, and the event then carries -1.
        Assert.Equal(-1, e.GetProperty("level").GetInt32());
        var want = new List<string> { "result=" + expected };
        want.AddRange(extras.Split(',', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(want, Parameters(e));
    }

    [Fact]
    public void On_an_ad_free_day_both_verdicts_say_so_with_the_days_since_install()
    {
        // The banner's own rules are opened, so the ad-free day is the only thing left that can
        // refuse it.
        Settings("vexlor_banner_enabled=true;vexlor_ads_first_banner_delay=0");
        // One hour, in milliseconds, before the present gives 0 whole days since install, which is
        // inside the ad-free period of 1 day.
        m_W.core.firstInstallTime = m_W.fx.clock.now - 3_600_000;
        var wrapper = m_W.wrapper;
        m_W.run.Frames("the wrapper's first frame reads the ad-free day", 1);
        Assert.True(wrapper.isAdFreeDay);
        Assert.Equal(AdShowResult.AdFreePeriod, wrapper.ShouldShowInterstitial());
        var e = LastEvent("ads_interstitial_rule_check");
        Assert.Equal(("0", "1"), (AdsWorld.Param(e, "days_since_install"), AdsWorld.Param(e, "ad_free_days")));
        wrapper.InitBannerRules();
        Assert.Equal(AdShowResult.AdFreePeriod, wrapper.ShouldShowBanner());
        Assert.Equal("0", AdsWorld.Param(LastEvent("ads_banner_rule_check"), "days_since_install"));
    }

    // ---- rate-us ----------------------------------------------------------------------------------

    [Fact]
    public void The_rate_us_rules_are_off_so_their_set_up_says_so_and_a_completed_level_asks_nothing()
    {
        var wrapper = m_W.wrapper;
        wrapper.InitRateUs();
        Assert.True(m_W.log.Contains("<RATE-US> Initializing RateUs functionality"));
        Assert.True(m_W.log.Contains("<RATE-US> Rate Us disabled via remote config"));
        // The set-up ends at the disabled switch, before any countdown is created.
        Assert.Empty(m_Ticks);
        Vantabel.LevelCompleted(30, "L30", null);
        Assert.DoesNotContain(m_W.EventNames(), n => n.StartsWith(QvAdvertisementManager.RateUsEventPrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// The level must be greater than the first level, so 10 fails and 11 passes, and at least the
    /// frequency away from the last prompt. With no prompt shown yet, that distance is counted from
    /// 0: level 2 is too early for a frequency of 3, level 3 is enough. -1 switches a part off.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, true)]
    [InlineData(-1, 3, 2, false)]
    [InlineData(-1, 3, 3, true)]
    [InlineData(10, -1, 10, false)]
    [InlineData(10, -1, 11, true)]
    [InlineData(10, 5, 10, false)]
    [InlineData(10, 5, 11, true)]
    public void The_rate_us_level_rule_wants_a_level_past_the_first_and_enough_levels_since_the_last(int first, int frequency, int level, bool ready)
    {
        Settings("vexlor_rate_us_first_delay=0;vexlor_rate_us_first_level_to_display=" + first + ";vexlor_rate_us_level_frequency=" + frequency);
        var wrapper = m_W.wrapper;
        // Must come before InitRateUs, which stops early while the feature is off.
        wrapper.rateUsEnabled = true;
        wrapper.InitRateUs();
        AtLevel(level);
        Assert.Equal(ready, wrapper.IsRateUsLevelReady());
    }

    /// <summary>
    /// With nothing displayed yet, even an interval of 100000 s does not hold the timer back at 5
    /// s. Only a first delay still counting down does.
    /// </summary>
    [Theory]
    [InlineData(100000, 0, 5f, true)]
    [InlineData(0, 0, 5f, true)]
    [InlineData(100000, 600, 5f, false)]
    public void The_rate_us_timer_is_ready_unless_its_first_delay_still_locks_it(int interval, int firstDelay, float now, bool ready)
    {
        Settings("vexlor_rate_us_display_interval=" + interval + ";vexlor_rate_us_first_delay=" + firstDelay);
        var wrapper = m_W.wrapper;
        wrapper.rateUsEnabled = true;
        wrapper.InitRateUs();
        Assert.Equal(ready, wrapper.IsRateUsTimerReady(now));
    }

    [Fact]
    public void With_the_rate_us_rules_on_a_completed_level_reports_the_locked_check_then_the_call_once_unlocked()
    {
        Settings("vexlor_rate_us_first_delay=2;vexlor_rate_us_first_level_to_display=10");
        var wrapper = m_W.wrapper;
        wrapper.rateUsEnabled = true;
        wrapper.InitRateUs();
        m_Now = 40f;
        // No level has been set yet, and the 11 passed here does not satisfy the level rule. The
        // timer is still locked as well, so both flags are reported as False.
        Vantabel.LevelCompleted(11, "L11", null);
        var locked = LastEvent("RateUsEvent_NotShowCalled");
        Assert.Equal(new[] { "is_level_ready=False", "is_timer_ready=False", "time_since_last_time_rate_us_displayed=0", "last_displayed_rate_us_time=0" }, Parameters(locked));
        Assert.True(m_W.log.Contains("<RATE-US> LOCKED on ShowRateUs"));

        var tick = Assert.Single(m_Ticks);
        // One tick more than the delay of 2, as with the interstitial countdown, where reaching 0
        // does not yet unlock.
        for (int i = 0; i < 3; i++) tick();
        AtLevel(11);
        Vantabel.LevelCompleted(11, "L11", null);
        // This event counts the call, not a popup on the screen: the log of the same run says that
        // the popup couldn't be shown.
        Assert.Single(m_W.EventsNamed("RateUsEvent_ShowCalled"));
        Assert.True(m_W.log.Contains("<RATE-US> ShowRateUs called"));
        Assert.True(m_W.log.Contains("<RATE-US> Rate Us popup couldn't be shown"));
    }

    [Fact]
    public void The_incremental_rate_us_logic_checks_after_the_first_wait_and_then_every_interval()
    {
        Settings("vexlor_rate_us_display_logic=incremental;vexlor_rate_us_first_delay=0;vexlor_rate_us_first_display_after_start=1;vexlor_rate_us_display_interval=2");
        var wrapper = m_W.wrapper;
        wrapper.rateUsEnabled = true;
        int Calls() => m_W.EventsNamed("RateUsEvent_ShowCalled").Count;
        // The first check is due at 1 s and the next at 3 s. The steps stop at 0.9, 1.1 and 3.15
        // s, so each count is read just before or just after a due time.
        m_W.run.Step("set up", () => wrapper.InitRateUs())
            .Frames("under a second", AdsWorld.FramesOf(0.9))
            .Equal("nothing yet", 0, Calls)
            .Frames("past the first second", AdsWorld.FramesOf(0.2))
            .Equal("the first check", 1, Calls)
            .Frames("two seconds more", AdsWorld.FramesOf(2.05))
            .Equal("the second", 2, Calls);
        // Levels do not drive the incremental logic.
        Vantabel.LevelCompleted(3, "L3", null);
        Assert.Empty(m_W.EventsNamed("RateUsEvent_NotShowCalled"));
    }
}
