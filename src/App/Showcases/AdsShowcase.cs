using Wendhold.Engine;
using Wendhold.Game;
using Wendhold.Publisher;

namespace Wendhold.App.Showcases;

/// <summary>
/// The scene "ads": the publisher SDK, the game's ad policy and the ad wrapper over the simulated network, with a
/// panel of buttons that ask for a rewarded video, an interstitial and a banner, and a log of the callbacks as
/// they arrive. "--show rewarded|interstitial|banner" presses that button by itself as soon as it can work, so
/// each overlay can be screenshotted.
/// </summary>
public static class AdsShowcase
{
    public const string Name = "ads";

    public static readonly string[] ShowNames = { "rewarded", "interstitial", "banner" };

    public static void Register(string show)
    {
        Scenes.Register(Name, () =>
        {
            // The SDK first, so its start (which places the desktop services) runs before the ad policy starts the wrapper.
            VantabelStartup.Start();
            new GameObject("AdManager").AddComponent<AdManager>();
            AdsLogView.Build(show);
        });
    }
}
