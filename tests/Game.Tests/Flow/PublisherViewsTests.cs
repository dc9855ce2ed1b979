using Wendhold.Engine;
using Wendhold.Engine.UI;
using Wendhold.Publisher;

namespace Wendhold.Game.Tests;

/// <summary>The settings popup's privacy and support buttons open the publisher SDK's views.</summary>
public sealed class PublisherViewsTests
{
    static RectTransform? CardButton(string name) => SettingsPopup.Instance!.transform.Find("Card")?.Find(name)?.gameObject.GetComponent<RectTransform>();

    /// <summary>
    /// A condition read only once every request the SDK has sent is answered: the answers come off the main thread
    /// in real time, which a busy machine can stretch past any number of fast headless frames. Waits up to a
    /// minute of real time for them, then reads the condition.
    /// </summary>
    static Func<bool> OnceAnswered(Func<bool> condition) => () =>
    {
        long end = Environment.TickCount64 + 60_000;
        var spin = new SpinWait();
        while (SdkHttp.pending > 0)
        {
            if (Environment.TickCount64 > end) Assert.Fail(SdkHttp.pending + " request(s) still unanswered after 60 s of real time");
            spin.SpinOnce(sleep1Threshold: 20);
        }
        return condition();
    };

    [Fact]
    public void Privacy_opens_the_settings_view_and_contact_us_the_support_message()
    {
        using var world = new GameWorld();
        try
        {
            var run = world.Steps(frames: 3);
            run.Step("start the SDK (offline: no server is configured)", () => VantabelStartup.Start())
                .Until("the SDK is ready", OnceAnswered(() => VantabelCore.Instance?.sdkIsReady == true), 600)
                .Step("show the settings popup", () => SettingsPopup.Instance!.Show())
                .Frames("let it fade in", 30)
                .Tap("tap Privacy", () => CardButton("Privacy"))
                .Until("the settings view could not reach its server", OnceAnswered(() => VantabelPopups.Find<ErrorPopup>() is not null), 600,
                    () => string.Join(", ", VantabelPopups.open.Select(p => p.GetType().Name)))
                .Equal("its text", ErrorPopup.SomethingWentWrong, () => VantabelPopups.Find<ErrorPopup>()!.message)
                .Step("close it", () => VantabelPopups.Find<ErrorPopup>()!.Close())
                .Frames("a frame", 1)
                .Tap("tap Contact us", () => CardButton("Contact"))
                .Equal("the support message is shown (no mail program here)", ("My Subject", true),
                    () => (VantabelPopups.Find<SupportPopup>()?.subject ?? "", VantabelPopups.Find<SupportPopup>()?.text.StartsWith("My Message\n\nVantabel ID: ", StringComparison.Ordinal) == true));
        }
        finally { VantabelProcess.Reset(); }
    }
}
