using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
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
        var run = world.Steps(frames: 60); // the first tap then starts a series of its own
        int n = 0;
        foreach (var step in steps.Split(' '))
        {
            n++;
            if (step == "c") run.TapAt($"{n}: tap in the corner", new Vector2(1040f, 40f));
            else if (step == "o") run.TapAt($"{n}: tap outside it", new Vector2(540f, 700f));
            else run.Frames($"{n}: wait {step[1..]} frames", int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        run.Equal(opened ? "the cheat popup opened" : "the cheat popup stayed closed", opened, () => CheatPopup.Instance!.IsVisible());
    }

    [Fact]
    public void Quick_taps_on_a_button_in_the_corner_are_the_buttons_and_open_no_cheat_popup()
    {
        // As the speed button of a level stands there.
        using var world = new GameWorld();
        var run = world.Steps(frames: 60);
        int clicks = 0;
        var root = UIParts.ScreenRoot("CornerButton", null, FlowScreens.c_PopupOrder, out _);
        var rt = UIParts.Place("Button", root.transform, 900f, 10f, 160f, 100f);
        UIParts.Button(rt, RunIcons.ButtonGreen, Color.White, () => clicks++);
        for (int i = 1; i <= 4; i++) run.TapAt($"tap {i} on the button", new Vector2(1000f, 60f));
        run.Equal("the button took the four taps, the cheat popup stayed closed", (4, false), () => (clicks, CheatPopup.Instance!.IsVisible()));
    }

    [Theory]
    [InlineData(880f, 1720f, true)] // exactly 200 pixels from the right and the top edges
    [InlineData(1080f, 1920f, true)]
    [InlineData(879.5f, 1900f, false)]
    [InlineData(1000f, 1719f, false)]
    public void The_corner_square_includes_its_bounds(float x, float y, bool counts)
    {
        using var world = new GameWorld();
        var run = world.Steps(frames: 60);
        for (int i = 1; i <= 4; i++)
            run.Step($"tap {i} at ({x}, {y})", () => UIFeedbacksView.Instance!.HandleTap(new Vector2(x, y))).Frames($"frame after tap {i}", 1);
        run.Equal(counts ? "the cheat popup opened" : "the cheat popup stayed closed", counts, () => CheatPopup.Instance!.IsVisible());
    }
}
