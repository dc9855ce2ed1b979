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
        File.WriteAllText(m_Fx.FilePath(SimulatedAdSettings.FileName), "{\"no_fill_rewarded\":true,\"late_seconds\":4,\"rewarded_seconds\":-2,\"no_fill_units\":[\"u1\"]}");
        var s = SimulatedAdSettings.LoadFromDataFolder();
        Assert.True(s.IsNoFill(SimulatedAdFormat.Rewarded, "any"));
        Assert.False(s.IsNoFill(SimulatedAdFormat.Interstitial, "any"));
        Assert.True(s.IsNoFill(SimulatedAdFormat.Interstitial, "u1"));
        Assert.Equal(4f, s.late_seconds);
        Assert.Equal(new SimulatedAdSettings().rewarded_seconds, s.rewarded_seconds);

        File.WriteAllText(m_Fx.FilePath(SimulatedAdSettings.FileName), "{ not json");
        using var log = Log.StartCapture();
        var fallback = SimulatedAdSettings.LoadFromDataFolder();
        Assert.False(fallback.IsNoFill(SimulatedAdFormat.Rewarded, "any"));
        Assert.True(log.Contains("could not be read"));
    }

    [Fact]
    public void A_late_network_answers_its_loads_after_the_extra_wait()
    {
        SimulatedMediationSdk.settings = new SimulatedAdSettings { load_seconds = 1f, late_seconds = 3f };
        var sdk = SimulatedMediationSdk.Instance;
        var run = new Wendhold.Engine.Testing.SceneSteps(new HeadlessHost());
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
