using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

public class CornerTapTests
{
    /// <summary>
    /// Taps at reference points: "c" in the top-right corner, "o" outside it; "wN" waits N frames. Each tap
    /// takes three frames (0.05 s). The popup is checked after the last step.
    /// </summary>
    [Theory]
    [InlineData("c c c", false)]
    [InlineData("c c c c", true)] // the fourth quick tap opens it
    [InlineData("c c w40 c c", false)] // a pause over half a second restarts the series at that tap
    [InlineData("c c w40 c c c c", true)]
    [InlineData("c o c o c o c", true)] // taps outside neither count nor reset
    [InlineData("c w25 c w25 c w25 c", true)] // each gap just under half a second
    [InlineData("c w28 c w28 c w28 c", false)] // each gap just over
    public void Four_quick_taps_in_the_corner_open_the_cheat_popup(string steps, bool opened)
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 60); // the first tap then starts a series of its own
        var pointer = new VirtualPointer(host);
        foreach (var step in steps.Split(' '))
        {
            if (step == "c") pointer.Tap(new Vector2(1040f, 40f));
            else if (step == "o") pointer.Tap(new Vector2(540f, 700f));
            else host.RunFrames(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(opened, CheatPopup.Instance!.IsVisible());
    }

    [Theory]
    [InlineData(880f, 1720f, true)] // exactly 200 pixels from the right and the top edges
    [InlineData(1080f, 1920f, true)]
    [InlineData(879.5f, 1900f, false)]
    [InlineData(1000f, 1719f, false)]
    public void The_corner_square_includes_its_bounds(float x, float y, bool counts)
    {
        using var world = new GameWorld();
        var host = world.Boot(frames: 60);
        var view = UIFeedbacksView.Instance!;
        for (int i = 0; i < 4; i++)
        {
            view.HandleTap(new Vector2(x, y));
            host.Step();
        }
        Assert.Equal(counts, CheatPopup.Instance!.IsVisible());
    }
}
