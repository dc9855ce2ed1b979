/*
 * Checks how the simulated network reads its JSON settings file and how its load delay follows
 * from those settings. The first two tests write a file into the fixture's data folder, call
 * LoadFromDataFolder and compare the values and the captured warnings. The third skips the file,
 * assigns the settings directly and steps through frames until a rewarded load is answered.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher.Tests;

/// <summary>The simulated network's settings file in the data folder.</summary>
public sealed class SimulatedNetworkTests : IDisposable
{
    readonly SdkFixture m_Fx = new();

    public void Dispose() => m_Fx.Dispose();

    [Fact]
    public void The_settings_file_switches_the_network_and_a_bad_one_falls_back_to_the_defaults()
    {
        // One file mixes three cases: a format switch that covers any rewarded unit, a unit list
        // that blocks u1 whatever its format, and a negative duration that must give way to the
        // default.
        File.WriteAllText(m_Fx.FilePath(SimulatedAdSettings.FileName), "{\"no_fill_rewarded\":true,\"late_seconds\":4,\"rewarded_seconds\":-2,\"no_fill_units\":[\"u1\"]}");
        var s = SimulatedAdSettings.LoadFromDataFolder();
        Assert.True(s.IsNoFill(SimulatedAdFormat.Rewarded, "any"));
        Assert.False(s.IsNoFill(SimulatedAdFormat.Interstitial, "any"));
        Assert.True(s.IsNoFill(SimulatedAdFormat.Interstitial, "u1"));
        Assert.Equal(4f, s.late_seconds);
        Assert.Equal(new SimulatedAdSettings().rewarded_seconds, s.rewarded_seconds);

        File.WriteAllText(m_Fx.FilePath(SimulatedAdSettings.FileName), "{ not json");
        // Capture has to start before the load, because the warning is written while the file is
        // being read.
        using var log = Log.StartCapture();
        var fallback = SimulatedAdSettings.LoadFromDataFolder();
        Assert.False(fallback.IsNoFill(SimulatedAdFormat.Rewarded, "any"));
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void Keys_the_network_does_not_know_and_values_it_cannot_take_are_named_and_the_rest_is_taken()
    {
        var path = m_Fx.FilePath(SimulatedAdSettings.FileName);
        // Each bad entry fails in its own way. 1e30 fits a float but exceeds the limit of 3600,
        // while 1e309 is beyond even a double. Inside the map and the list only the bad element is
        // dropped, so u2 and u4 survive.
        File.WriteAllText(path, """
            { "late_seconds": 4, "load_secs": 1, "no_fill": "yes", "ecpm": 1e300, "rewarded_seconds": 1e30,
              "ecpm_by_unit": { "u1": 1e309, "u2": 5, "u3": "high" }, "no_fill_units": ["u4", 7] }
            """);
        using var log = Log.StartCapture();
        var s = SimulatedAdSettings.LoadFromDataFolder();
        string at = "Mediation settings '" + path + "': ";
        // Warnings are expected in the order of the entries in the file, with numbers quoted as
        // written there (1e300, not a reformatted value).
        Assert.Equal(new[]
        {
            at + "unknown key 'load_secs' is ignored (the keys are load_seconds, late_seconds, no_fill, no_fill_interstitial, no_fill_rewarded, no_fill_banner, display_failure, rewarded_seconds, interstitial_seconds, skip_rewarded, ecpm, ecpm_by_unit, no_fill_units)",
            at + "'no_fill' needs true or false, not \"yes\"; the default false is used",
            at + "'ecpm' is out of range: 1e300 (0 to 10000); the default 12 is used",
            at + "'rewarded_seconds' is out of range: 1e30 (0 to 3600); the default 6 is used",
            at + "'ecpm_by_unit.u1' is out of range: 1e309 (0 to 10000); it is left out",
            at + "'ecpm_by_unit.u3' needs a number, not \"high\"; it is left out",
            at + "'no_fill_units[1]' needs a text, not 7; it is left out",
        }, log.Lines.Select(l => l.Text));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Equal((4f, 12.0, 6f, false), (s.late_seconds, s.ecpm, s.rewarded_seconds, s.no_fill));
        Assert.Equal(new Dictionary<string, double> { ["u2"] = 5 }, s.ecpm_by_unit);
        Assert.Equal(new[] { "u4" }, s.no_fill_units);
    }

    [Fact]
    public void A_late_network_answers_its_loads_after_the_extra_wait()
    {
        // The two delays add up: 1 + 3 puts the answer at about 4 seconds. The test sees nothing
        // after 3 seconds and allows 1.2 more, so a network that ignored late_seconds would answer
        // too early and fail.
        SimulatedMediationSdk.settings = new SimulatedAdSettings { load_seconds = 1f, late_seconds = 3f };
        var sdk = SimulatedMediationSdk.Instance;
        var run = new Wendhold.Engine.Testing.SceneSteps(new HeadlessHost());
        // Negative means no answer yet; the handler replaces it with the engine time of the load.
        float loadedAt = -1;
        sdk.OnRewardedAdLoaded += (_, _) => loadedAt = Time.unscaledTime;
        run.Step("start", () => sdk.InitializeSdk())
            .Until("started", () => sdk.IsInitialized, 3)
            .Step("load", () => sdk.LoadRewardedAd("u"))
            .Frames("three seconds", AdsWorld.FramesOf(3))
            .Assert("not answered yet", () => loadedAt < 0)
            .Until("answered", () => loadedAt > 0, AdsWorld.FramesOf(1.2))
            .Assert("ready", () => sdk.IsRewardedAdReady("u"));
    }
}
