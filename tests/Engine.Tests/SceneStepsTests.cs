/*
 * Checks SceneSteps, which runs named steps against a headless host and reports a failure with the
 * step, the frame, what was seen and the steps done before it. Fresh pairs a SceneSteps with a
 * FrameCounter, whose count lets steps wait on frames. The failing cases are rows of delegates run
 * by one theory, while the other tests chain passing steps and tap a real button made by
 * UIFixture. Steps take their values as delegates, because a value must be read when its step runs
 * and not when the chain is written.
 */
using System.Numerics;
using Wendhold.Engine.Testing;
using Wendhold.Engine.Tests.UI;

namespace Wendhold.Engine.Tests;

/// <summary>Counts its updates, so a test can wait on frames.</summary>
public sealed class FrameCounter : Behaviour
{
    public int updates;
    protected override void OnUpdate() => updates++;
}

public class SceneStepsTests
{
    /// <summary>
    /// The counter starts at 0 and no frame has run yet, so the failure rows can name exact counts,
    /// such as "saw 0" before any frame and "5 updates" after a limit of 5.
    /// </summary>
    static (SceneSteps steps, FrameCounter counter) Fresh()
    {
        var f = new UIFixture();
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        return (new SceneSteps(f.host), counter);
    }

    /// <summary>Each case is a failing step and a part of the message it must give.</summary>
    public static TheoryData<string, Action<SceneSteps, FrameCounter>, string> Failures => new()
    {
        { "a wait past its frame limit", (s, c) => s.Until("ten updates", () => c.updates >= 10, 5, () => $"{c.updates} updates"), "condition not met after 5 frames; saw 5 updates" },
        { "a check that fails", (s, c) => s.Assert("no updates yet", () => c.updates == 3, () => "0 updates"), "check failed; saw 0 updates" },
        { "a value that differs", (s, c) => s.Equal("two updates", 2, () => c.updates), "expected 2, saw 0" },
        { "sequences that differ", (s, c) => s.Equal("the list", new[] { 1, 2 }, () => new List<int> { 1, 3 }), "expected [1, 2], saw [1, 3]" },
        { "texts that differ", (s, c) => s.Equal("the label", "a\nb", () => "a b"), "expected \"a\\nb\", saw \"a b\"" },
        { "a number out of tolerance", (s, c) => s.Near("the time", 0.5, () => 0.25, 0.1), "expected 0.5 within 0.1, saw 0.25" },
        { "an action that throws", (s, c) => s.Step("boom", () => throw new InvalidOperationException("no fuel")), "threw System.InvalidOperationException: no fuel" },
        { "a watch that throws", (s, c) => s.Frames("watch", 3, () => { if (c.updates == 2) throw new InvalidOperationException("two"); }), "threw after 2 of 3 frames" },
        { "a tap on nothing", (s, c) => s.Tap("tap the gone button", () => null), "the element is not there" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_step_names_itself_its_frame_what_it_saw_and_the_steps_before(string _, Action<SceneSteps, FrameCounter> failing, string saw)
    {
        var (steps, counter) = Fresh();
        // One step passes first, so the list at the end of the message has something in it. The
        // failing step must not be listed there, which the exact ending "[start]" checks.
        steps.Step("start", () => { });
        var ex = Assert.Throws<StepFailedException>(() => failing(steps, counter));
        Assert.Contains(saw, ex.Message);
        // The frame is read after the failure: a wait with a limit of 5 stops at frame 5, while a
        // failed comparison runs no frame and stays at 0.
        Assert.Contains($"at frame {steps.host.frames}", ex.Message);
        Assert.EndsWith("Steps done: [start]", ex.Message);
        Assert.StartsWith("Step '", ex.Message);
    }

    [Fact]
    public void Passing_steps_advance_the_frames_they_say_and_are_listed_in_order()
    {
        var (steps, counter) = Fresh();
        var seen = new List<int>();
        // The counts add up to 8: two frames, then three more until the counter reaches 5, then
        // three watched ones. The watch runs after each frame's updates, so it sees 6, 7 and 8.
        // The last three steps only compare and run no frame.
        steps.Frames("two frames", 2)
            .Until("five updates", () => counter.updates >= 5, 10)
            .Frames("three watched frames", 3, () => seen.Add(counter.updates))
            .Equal("eight updates", 8, () => counter.updates)
            .Near("a third", 1.0 / 3.0, () => 0.3333, 1e-3)
            .Equal("the same list", new[] { 6, 7, 8 }, () => seen);
        Assert.Equal(8, steps.host.frames);
        Assert.Equal(new[] { "two frames", "five updates", "three watched frames", "eight updates", "a third", "the same list" }, steps.completed);
    }

    [Fact]
    public void A_tap_reaches_a_shown_button_and_a_hidden_one_fails_without_a_press()
    {
        var f = new UIFixture();
        var steps = new SceneSteps(f.host);
        var button = f.AddButton("Fight", 400, 800, 280, 120);
        int clicks = 0;
        button.onClick += () => clicks++;
        var rt = button.GetComponent<Wendhold.Engine.UI.RectTransform>()!;
        steps.Tap("tap fight", () => rt).Equal("one click", 1, () => clicks);

        // The same RectTransform is tapped again, so the only difference from the passing tap is
        // that its object is inactive.
        button.gameObject.SetActive(false);
        int frames = f.host.frames;
        var ex = Assert.Throws<StepFailedException>(() => steps.Tap("tap the hidden fight", () => rt));
        Assert.Contains("'Fight' is hidden", ex.Message);
        Assert.Equal(frames, f.host.frames); // nothing was pressed, no frame ran

        // A tap by position needs no element, so it passes even where it hits nothing.
        steps.TapAt("tap the empty corner", new Vector2(20f, 20f)).Equal("still one click", 1, () => clicks);
    }
}
