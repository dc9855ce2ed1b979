/*
 * Runs AdManager in a headless game scene against a simulated ad SDK and checks three things: the
 * answers a requester gets, the events left in the SDK core's queue, and the lines in the log.
 * AdsGameScene registers the scene and reads the queued events back as JSON, TestClock supplies
 * the policy's time, and Loaded joins them into a world with a rewarded video ready. The clock and
 * the simulated SDK's settings are static, so Loaded puts fresh ones in place before the scene
 * starts. Running frames moves the game along, while the policy's clock stands still until a test
 * calls Advance.
 */
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Publisher;

namespace Wendhold.Game.Tests;

/// <summary>The scene "Game" with the SDK core beside it (not started, so its events stay queued for the test to read).</summary>
static class AdsGameScene
{
    public const string Name = "ads-game";
    /// <summary>
    /// Static, so it outlives a single test: whichever test calls Register first adds the scene
    /// builder, and later calls return at once.
    /// </summary>
    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        s_Registered = true;
        Scenes.Register(Name, () =>
        {
            new GameObject("Vantabel").AddComponent<VantabelCore>();
            GameBoot.BuildScene();
        });
    }

    /// <summary>
    /// Parses the queue anew on each call, so a later call also sees events queued since. The order
    /// is the queue's, which the funnel check relies on when it compares whole sequences. Clone
    /// frees each element from the JsonDocument it was parsed from.
    /// </summary>
    public static List<JsonElement> Events() => VantabelCore.Instance!.queuedRequests.Select(r => JsonDocument.Parse(r.data).RootElement.Clone()).ToList();

    /// <summary>
    /// An event without a "type" property makes GetProperty throw, while a type that is JSON null
    /// becomes an empty string.
    /// </summary>
    public static List<string> EventNames() => Events().Select(e => e.GetProperty("type").GetString() ?? "").ToList();

    /// <summary>
    /// An event carries its parameters as numbered pairs, key_string1 with value_string1 up to 8.
    /// The key's number gives the value's: if key_string3 is "source", the result is value_string3.
    /// The first match wins, and null means that no pair has the key.
    /// </summary>
    public static string? Param(JsonElement e, string key)
    {
        for (int i = 1; i <= 8; i++)
            if (e.TryGetProperty("key_string" + i, out var k) && k.GetString() == key) return e.GetProperty("value_string" + i).GetString();
        return null;
    }
}

/// <summary>A local clock the test moves by hand.</summary>
sealed class TestClock
{
    /// <summary>
    /// A fixed start makes every elapsed time in the tests exact, so they can compare dates with
    /// plain equality and expect figures such as 23.5 in the log.
    /// </summary>
    public DateTime now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);
    public void Advance(TimeSpan by) => now += by;
}

public sealed class AdManagerTests
{
    /// <summary>
    /// Rounds up, so a wait is not cut short by a part of a frame: with a step of 0.25 s, 0.6 s
    /// would be 2.4 steps and gives 3 frames.
    /// </summary>
    static int Frames(double seconds) => (int)Math.Ceiling(seconds / Time.FixedStep);

    /// <summary>The game with a fresh install 25 h old, its ad SDK started and both first ads loaded.</summary>
    static (GameWorld world, SceneSteps run, TestClock clock) Loaded(Action? before = null)
    {
        // The order matters: the clock, the settings and whatever the caller does in before are in
        // place when the scene is built, so the managers start with them. The clock still shows
        // its start time on return, and a test that needs hours since the install advances it
        // itself. The caller owns the world and must dispose it.
        var world = new GameWorld();
        var clock = new TestClock();
        // The lambda reads the field at each call, so a later Advance is seen by the policy
        // without setting the clock again.
        AdManager.s_Clock = () => clock.now;
        // A new object for each test keeps a skip, a display failure or a missing fill set by one
        // test out of the next.
        SimulatedMediationSdk.settings = new SimulatedAdSettings();
        before?.Invoke();
        AdsGameScene.Register();
        var run = world.Steps(AdsGameScene.Name);
        run.Until("the ad SDK is ready and a rewarded video loaded", () => AdManager.Instance!.IsRVReady(), Frames(6));
        return (world, run, clock);
    }

    [Fact]
    public void A_watched_video_answers_true_once_and_sends_no_skip()
    {
        var (world, run, _) = Loaded();
        // The world arrives inside a tuple, which using cannot take directly. This second name
        // disposes it at the end of the test, also when a step fails.
        using var _w = world;
        // The list is the callback's record: its content shows what was answered and its length
        // how often, so a repeated answer cannot pass unseen.
        var answers = new List<bool>();
        // The two limits close in on the half-second wait: nothing may show for 0.45 s, and the
        // video must be up within the next 0.2 s. The three seconds after the end leave time for a
        // wrong second answer to arrive before the count is checked again.
        run.Step("ask for a video", () => AdManager.Instance!.ShowRV(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive", answers.Add))
            .Frames("the 0.5 s wait", Frames(0.45))
            .Assert("nothing is shown during the wait", () => !AdManager.Instance!.IsAdShowing())
            .Until("the video is on screen", () => AdManager.Instance!.IsAdShowing(), Frames(0.2))
            .Equal("no answer while it plays", 0, () => answers.Count)
            .Until("the video ends", () => !AdManager.Instance!.IsAdShowing(), Frames(7))
            .Equal("one answer: rewarded", new[] { true }, () => answers)
            .Frames("a while later", Frames(3))
            .Equal("still one answer", 1, () => answers.Count)
            .Assert("the funnel: tapped, started, completed", () => AdsGameScene.EventNames().Where(n => n.StartsWith("rewarded_ad_", StringComparison.Ordinal))
                .SequenceEqual(new[] { "rewarded_ad_tapped", "rewarded_ad_started", "rewarded_ad_completed" }), () => string.Join(",", AdsGameScene.EventNames()))
            .Assert("each with the item as its source", () => AdsGameScene.Events().Where(e => e.GetProperty("type").GetString()!.StartsWith("rewarded_ad_", StringComparison.Ordinal))
                .All(e => AdsGameScene.Param(e, "source") == "revive"))
            .Assert("no skip in the placement funnel", () => !AdsGameScene.EventNames().Contains(RewardedAdEventType.Skipped));
    }

    /// <summary>
    /// The skip is set only after Loaded has returned, so the video loads as usual and just its
    /// ending changes. The limit of 0.7 s covers the half-second wait before the video appears.
    /// </summary>
    [Fact]
    public void A_skipped_video_answers_false_once_and_reports_the_skip()
    {
        var (world, run, _) = Loaded();
        using var _w = world;
        var answers = new List<bool>();
        run.Step("the player will skip", () => SimulatedMediationSdk.settings!.skip_rewarded = true)
            .Step("ask for a video", () => AdManager.Instance!.ShowRV(RewardedAdCategory.Booster, RewardedAdSource.Shop, "reroll", answers.Add))
            .Until("the video is on screen", () => AdManager.Instance!.IsAdShowing(), Frames(0.7))
            .Until("it is closed", () => !AdManager.Instance!.IsAdShowing(), Frames(7))
            .Equal("one answer: no reward", new[] { false }, () => answers)
            .Assert("the skip is reported", () => AdsGameScene.EventNames().Contains(RewardedAdEventType.Skipped))
            .Assert("no completion", () => !AdsGameScene.EventNames().Contains("rewarded_ad_completed"));
    }

    [Fact]
    public void With_nothing_loaded_the_tap_is_still_reported_and_the_answer_is_false_after_half_a_second()
    {
        // Loaded cannot be used here, since it waits for a rewarded video to be ready and with no
        // fill that wait would run out.
        var world = new GameWorld();
        using var _w = world;
        // Set before the scene starts, so that the first load already finds nothing.
        SimulatedMediationSdk.settings = new SimulatedAdSettings { no_fill = true };
        AdsGameScene.Register();
        var run = world.Steps(AdsGameScene.Name);
        var answers = new List<bool>();
        // The frame counts bracket the half second. If 0.5 s were 30 frames, there must be no
        // answer after 28 and exactly one false after 31. The tap event is checked last, to show
        // that it is sent even though no video could follow.
        run.Until("the ad SDK is ready", () => AdManager.Instance!.m_IsSDKReady, 10)
            .Step("ask for a video", () => AdManager.Instance!.ShowRV(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive", answers.Add))
            .Frames("just under half a second", Frames(0.5) - 2)
            .Equal("no answer yet", 0, () => answers.Count)
            .Frames("the rest of it", 3)
            .Equal("false", new[] { false }, () => answers)
            .Assert("the tap was sent", () => AdsGameScene.EventNames().Contains("rewarded_ad_tapped"));
    }

    /// <summary>
    /// The video is loaded before the failure is switched on, so the request gets as far as the
    /// display and fails there. The five further seconds would catch a second answer, for example
    /// one from a close that follows the failure.
    /// </summary>
    [Fact]
    public void A_video_that_fails_to_display_answers_false_once()
    {
        var (world, run, _) = Loaded();
        using var _w = world;
        var answers = new List<bool>();
        run.Step("the next display fails", () => SimulatedMediationSdk.settings!.display_failure = true)
            .Step("ask for a video", () => AdManager.Instance!.ShowRV(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive", answers.Add))
            .Until("an answer", () => answers.Count > 0, Frames(1))
            .Equal("false", new[] { false }, () => answers)
            .Frames("a while later", Frames(5))
            .Equal("and only that one", 1, () => answers.Count);
    }

    /// <summary>
    /// Refills are turned off only after the first video has loaded, so that one still plays and
    /// pays its reward. The refill then fails with an event of the same kind as a failed video, at
    /// a time when the requester has its answer. The list must still hold the single true.
    /// </summary>
    [Fact]
    public void A_late_failure_after_the_answer_and_a_second_close_are_dropped()
    {
        var (world, run, _) = Loaded();
        using var _w = world;
        var answers = new List<bool>();
        run.Step("refills will not fill", () => SimulatedMediationSdk.settings!.no_fill_rewarded = true)
            .Step("ask for a video", () => AdManager.Instance!.ShowRV(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive", answers.Add))
            .Until("the video ends", () => answers.Count > 0, Frames(8))
            .Until("the refill fails (the wrapper reports it as a failed video)", () => AdsGameScene.EventNames().Contains("rewarded_ad_failed"), Frames(3))
            .Equal("the requester heard only its reward", new[] { true }, () => answers);
    }

    /// <summary>
    /// Each request has its own list, so an answer given to the wrong requester would show. The
    /// second is refused within 0.6 s, long before the first video ends, and that refusal must not
    /// use up or replace the first request's callback.
    /// </summary>
    [Fact]
    public void A_second_request_while_a_video_is_on_its_way_is_answered_no_and_the_first_still_gets_its_reward()
    {
        var (world, run, _) = Loaded();
        using var _w = world;
        var first = new List<bool>();
        var second = new List<bool>();
        run.Step("two taps in one frame", () =>
            {
                AdManager.Instance!.ShowRV(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "revive", first.Add);
                AdManager.Instance!.ShowRV(RewardedAdCategory.Booster, RewardedAdSource.NormalLevel, "reroll", second.Add);
            })
            .Until("the second hears no", () => second.Count == 1, Frames(0.6))
            .Equal("no", false, () => second[0])
            .Until("the first video ends", () => first.Count == 1, Frames(7))
            .Equal("rewarded", true, () => first[0])
            .Equal("each answered once", (1, 1), () => (first.Count, second.Count));
    }

    [Fact]
    public void With_the_no_ads_product_an_interstitial_request_queries_and_logs_nothing()
    {
        // The purchase is saved before the scene is built, so the policy knows it from its start.
        // Rewarded videos still load with the product bought, as Loaded waits for one.
        var (world, run, clock) = Loaded(() => SaveManager.SetIAPBought(AdManager.c_NoAdsProductId, true));
        using var _w = world;
        using var log = Log.StartCapture();
        // Counted in the same step as the request, so events queued while the game was starting
        // are left out of the difference.
        int before = 0;
        // With 30 hours gone, the rules about elapsed time have no reason to block. The missing
        // CheckFSConditions lines therefore show that the request ended before the rules were
        // asked.
        run.Step("let every rule pass", () => clock.Advance(TimeSpan.FromHours(30)))
            .Step("ask for an interstitial", () => { before = AdsGameScene.Events().Count; AdManager.Instance!.ShowFS(InterstitialAdSource.LevelComplete); })
            .Frames("a few frames", 5)
            .Equal("no event at all", 0, () => AdsGameScene.Events().Count - before)
            .Assert("no rule was logged", () => !log.Contains("CheckFSConditions"))
            .Assert("nothing is on screen", () => !AdManager.Instance!.IsAdShowing());
    }

    [Fact]
    public void An_interstitial_asks_readiness_before_the_rules_and_sets_FSTriggered_the_first_time()
    {
        var (world, run, clock) = Loaded();
        using var _w = world;
        using var log = Log.StartCapture();
        // The readiness query is recognised by its line in the log, so the SDK's logging is on
        // before the request is made.
        VantabelLog.isLoggingEnabled = true;
        // 25 hours pass the wait after the install, which still blocks at 23.5. Nothing moves the
        // clock afterwards, so the saved close time must equal clock.now exactly although frames
        // have run since.
        run.Step("past the first day and the first delay", () => clock.Advance(TimeSpan.FromHours(25)))
            .Assert("no interstitial yet", () => !SaveManager.IsFSTriggered())
            .Step("ask for an interstitial", () => AdManager.Instance!.ShowFS(InterstitialAdSource.LevelComplete))
            .Assert("the readiness query's ad event came before the first rule", () =>
            {
                var lines = log.Lines.Select(l => l.Text).ToList();
                int query = lines.FindIndex(t => t.Contains("OnInterstitialUserShowCall", StringComparison.Ordinal));
                int rule = lines.FindIndex(t => t.StartsWith("CheckFSConditions", StringComparison.Ordinal));
                // FindIndex gives -1 for a missing line, and any rule line would come after that.
                // The first condition keeps a missing query from counting as an early one.
                return query >= 0 && rule > query;
            })
            .Until("it is on screen", () => AdManager.Instance!.m_IsFSShowing, 5)
            .Assert("FSTriggered is saved", () => SaveManager.IsFSTriggered())
            .Until("it closes", () => !AdManager.Instance!.m_IsFSShowing, Frames(4))
            .Assert("the close time is kept", () => AdManager.Instance!.m_LastFSDateTime == clock.now);
    }

    [Fact]
    public void An_unparsable_install_date_is_replaced_by_now_and_the_24_hour_wait_starts_again()
    {
        using var world = new GameWorld();
        var clock = new TestClock();
        AdManager.s_Clock = () => clock.now;
        // Saved before the scene starts, because the policy reads the install date as it starts
        // up.
        SaveManager.SetInstallDateTime("not a date");
        AdsGameScene.Register();
        // The capture begins before the scene is started, since the failed parse is logged during
        // the start.
        using var log = Log.StartCapture();
        var run = world.Steps(AdsGameScene.Name);
        // Both expected dates are taken before the clock moves. The advance to 23 hours then has
        // to be measured from the replaced date, which gives the "Block 23" line.
        run.Equal("the install date is now", clock.now, () => AdManager.Instance!.m_InstallDateTime)
            .Equal("and saved in the round-trip form", SaveManager.FormatDate(clock.now), () => SaveManager.GetInstallDateTime())
            .Assert("the reset is logged", () => log.Contains("Can't parse datetime : not a date"))
            .Step("23 hours later", () => clock.Advance(TimeSpan.FromHours(23)))
            .Assert("the first rule still blocks", () => !AdManager.Instance!.CheckFSConditions() && log.Contains("CheckFSConditions - FSHoursAfterInstall - Block 23"));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum RuleCase { AllPass, InstallTooRecent, InstallNextDay, ChapterTooLow, SameWave, TwoWavesLater, NoGameMode, NewLevel, OpenedTooRecently, LastInterstitialTooRecent, LastVideoTooRecent }

    /// <summary>
    /// Each row gives one change to a state in which all rules pass, the answer, and a line the
    /// check must log. The figure in a line is the elapsed time, in hours for the install rule and
    /// in seconds for the delays: an hour since the last video is logged as 3600.
    /// </summary>
    [Theory]
    [InlineData(RuleCase.AllPass, true, "CheckFSConditions - FSDelayAfterRV - Pass 3600")]
    [InlineData(RuleCase.InstallTooRecent, false, "CheckFSConditions - FSHoursAfterInstall - Block 23.5")]
    [InlineData(RuleCase.InstallNextDay, true, "CheckFSConditions - FSHoursAfterInstall - Pass 25")]
    [InlineData(RuleCase.ChapterTooLow, false, "CheckFSConditions - FSMinChapter - Block")]
    [InlineData(RuleCase.SameWave, false, "CheckFSConditions - FSWaveFrequency - Block")]
    [InlineData(RuleCase.TwoWavesLater, true, "CheckFSConditions - FSWaveFrequency - Pass")]
    [InlineData(RuleCase.NoGameMode, true, "CheckFSConditions - FSWaveFrequency - Pass")]
    [InlineData(RuleCase.NewLevel, true, "CheckFSConditions - FSWaveFrequency - Pass")]
    [InlineData(RuleCase.OpenedTooRecently, false, "CheckFSConditions - FSFirstDelay - Block 20")]
    [InlineData(RuleCase.LastInterstitialTooRecent, false, "CheckFSConditions - FSDelay - Block 29.5")]
    [InlineData(RuleCase.LastVideoTooRecent, false, "CheckFSConditions - FSDelayAfterRV - Block 10")]
    public void The_six_interstitial_rules_over_the_clock(RuleCase rule, bool allowed, string line)
    {
        using var world = new GameWorld();
        var clock = new TestClock();
        AdManager.s_Clock = () => clock.now;
        world.Steps();
        var ads = AdManager.Instance!;
        var game = GameManager.Instance!;
        // A player at 25 h after install, 100 s into the session, an hour after the last ads, in wave 3 of a level
        // whose last interstitial closed in wave 1.
        var now = clock.now;
        // These values replace what the start-up wrote. Because the other rules would pass, a
        // blocked case can only come from the one value its case changes below.
        ads.m_InstallDateTime = now.AddHours(-25);
        ads.m_OpenAppDateTime = now.AddSeconds(-100);
        ads.m_LastFSDateTime = now.AddHours(-1);
        ads.m_LastRVDateTime = now.AddHours(-1);
        ads.m_LastFSWaveIndex = 1;
        game.m_GameMode = game.m_DefaultGameMode;
        game.m_GameMode!.m_WaveIndex = 3;
        switch (rule)
        {
            case RuleCase.InstallTooRecent: ads.m_InstallDateTime = now.AddHours(-23.5); break;
            // The same state as AllPass, as is TwoWavesLater: these rows look at the line of a
            // rule that passes on the way, not at the last one.
            case RuleCase.InstallNextDay: ads.m_InstallDateTime = now.AddHours(-25); break;
            // A minimum of chapter 3 is set against chapter 1. The remote value is static and is
            // cleared in the finally block.
            case RuleCase.ChapterTooLow: RemoteConfigs.SetValue(RemoteConfigs.c_FSMinChapter, "3"); SaveManager.SetChapter(1); break;
            case RuleCase.SameWave: ads.m_LastFSWaveIndex = 3; break;
            case RuleCase.TwoWavesLater: ads.m_LastFSWaveIndex = 1; game.m_GameMode.m_WaveIndex = 3; break;
            // The last wave is put at 3 so that the pass comes from the missing game mode and not
            // from a distance of two waves.
            case RuleCase.NoGameMode: ads.m_LastFSWaveIndex = 3; game.m_GameMode = null; break;
            // Wave 3 after wave 3 is what blocks SameWave, so the pass shows that loading a level
            // lifts the block.
            case RuleCase.NewLevel: ads.m_LastFSWaveIndex = 3; game.GameLoaded(); break;
            case RuleCase.OpenedTooRecently: ads.m_OpenAppDateTime = now.AddSeconds(-20); break;
            case RuleCase.LastInterstitialTooRecent: ads.m_LastFSDateTime = now.AddSeconds(-29.5); break;
            case RuleCase.LastVideoTooRecent: ads.m_LastRVDateTime = now.AddSeconds(-10); break;
        }
        using var log = Log.StartCapture();
        // Clearing in finally keeps the chapter minimum from reaching the next row when an
        // assertion fails.
        try
        {
            Assert.Equal(allowed, ads.CheckFSConditions());
            var lines = log.Lines.Select(l => l.Text).Where(t => t.StartsWith("CheckFSConditions", StringComparison.Ordinal)).ToList();
            // A failing rule ends the check with its own line; a passing one writes its line and the check goes on.
            Assert.Contains(line, lines);
            // An allowed check must end on the pass line of the last rule, which shows that none
            // was left out. A blocked one must end on its own line, which shows that no later rule
            // was tried.
            Assert.Equal(allowed ? "CheckFSConditions - FSDelayAfterRV - Pass 3600" : line, lines.Last());
        }
        finally { RemoteConfigs.ClearValues(); }
    }

    [Fact]
    public void The_ad_policy_and_the_wrapper_are_made_once_and_survive_reloads()
    {
        var (world, run, _) = Loaded();
        using var _w = world;
        // The references are kept from before the reloads and compared by identity, so an equal
        // replacement would fail. The exists check is needed as well, because a reference can
        // outlive the object it points to.
        AdManager? first = null;
        QvAdvertisementManager? wrapper = null;
        run.Step("note them", () => { first = AdManager.Instance; wrapper = QvAdvertisementManager.InstanceIfAny; })
            .Step("reload", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the reload", 3)
            .Step("reload again", () => GameManager.Instance!.ReloadScene(false))
            .Frames("the reload", 3)
            .Assert("the same ad policy", () => ReferenceEquals(first, AdManager.Instance) && first!.exists)
            .Equal("only one", 1, () => Objects.FindObjectsOfType<AdManager>(true).Length)
            .Assert("the same wrapper", () => ReferenceEquals(wrapper, QvAdvertisementManager.InstanceIfAny))
            .Equal("only one wrapper", 1, () => Objects.FindObjectsOfType<QvAdvertisementManager>(true).Length)
            .Assert("a rewarded video is still ready", () => AdManager.Instance!.IsRVReady());
    }
}
