/*
 * Drives the UI's pointer and key routing frame by frame in a headless host and checks who
 * receives each input. A test builds a UIFixture, puts elements on its canvas, feeds input through
 * the fixture's pointer or straight into Input, and then compares counters raised by event
 * handlers. WorldPointerProbe stands on the other side: it updates with the world's components and
 * counts the presses the UI left alone. UISystem.onBack is static and outlives a fixture, so a
 * test that subscribes must unsubscribe in a finally block. InputFieldTests covers text entry and
 * a canvas made after another was destroyed.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

/// <summary>Records what the world's pointer code sees each frame.</summary>
internal sealed class WorldPointerProbe : Behaviour
{
    /// <summary>
    /// The two counters are read as a pair: allPresses shows that a press reached the frame at all,
    /// so a worldPresses of zero then means it was withheld and not lost. Each grows by at most one
    /// per update.
    /// </summary>
    public int worldPresses, allPresses;
    protected override void OnUpdate()
    {
        if (Input.pointerPressed) allPresses++;
        if (Input.worldPointerPressed) worldPresses++;
    }
}

public class RoutingTests
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_is_kept_from_the_world()
    {
        var f = new UIFixture();
        var button = f.AddButton("Fight", 400, 800, 280, 120);
        int clicks = 0;
        button.onClick += () => clicks++;
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();

        f.pointer.Tap(button.GetComponent<RectTransform>()!);
        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.allPresses);
        // Zero here means something only because allPresses has just been seen at 1.
        Assert.Equal(0, probe.worldPresses);

        // Empty space belongs to the world.
        f.pointer.Tap(new Vector2(50, 50));
        // The button spans 400..680 by 800..920, so (50, 50) misses it and both probe counters
        // rise while clicks stays at 1.
        Assert.Equal(1, clicks);
        Assert.Equal(2, probe.allPresses);
        Assert.Equal(1, probe.worldPresses);
    }

    [Fact]
    public void Press_taken_by_the_UI_is_reported_until_the_release()
    {
        var f = new UIFixture();
        var button = f.AddButton("B", 0, 0, 200, 200);
        f.pointer.MoveTo(new Vector2(100, 100));
        f.host.Step();
        f.pointer.Press();
        Assert.True(Input.pressTakenByUI);
        Assert.True(Input.pointerOverUI);
        Assert.True(button.isPressed);
        // The pressed tint is compared as a literal, so a change to the button's default pressed
        // colour has to be repeated here.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f), button.targetGraphic!.tint);
        // (150, 150) is still inside the 200 px button. The press keeps its owner while the
        // pointer moves, which is why worldPointerHeld stays false.
        f.pointer.MoveOver(new Vector2(150, 150), 3);
        Assert.True(Input.pressTakenByUI);
        Assert.False(Input.worldPointerHeld);
        f.pointer.Release();
        Assert.False(button.isPressed);
        // The flag is checked after one more frame; the test makes no claim about its value right
        // after Release.
        f.host.Step();
        Assert.False(Input.pressTakenByUI);
    }

    [Theory]
    [InlineData("visible", true)]
    [InlineData("group not blocking", false)]
    [InlineData("inactive", false)]
    [InlineData("graphic not a target", false)]
    [InlineData("graphic disabled", false)]
    [InlineData("behind a mask's clip", false)]
    public void Which_elements_take_a_press(string setup, bool taken)
    {
        var f = new UIFixture();
        var panel = f.Element("Panel", 0, 0, 1080, 1920);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var clipper = UIFixture.Element(panel.transform, "Clip", 0, 0, 1080, 1920);
        // The button spans 100..300 on both axes and sits two levels below the group, so the
        // group's setting has to reach it through its ancestors. Panel and Clip carry no graphic,
        // which leaves the button as the only element that can take the press.
        var button = f.AddButton("B", 100, 100, 200, 200, clipper.transform);
        switch (setup)
        {
            case "group not blocking": group.blocksRaycasts = false; break;
            case "inactive": button.gameObject.SetActive(false); break;
            case "graphic not a target": button.targetGraphic!.raycastTarget = false; break;
            case "graphic disabled": button.targetGraphic!.enabled = false; break;
            case "behind a mask's clip":
                // The clip shrinks to 0..150, so the tap at (250, 250) falls outside it although
                // it is still within the button's own rectangle.
                clipper.Place(0, 0, 150, 150);
                clipper.gameObject.AddComponent<RectMask>();
                break;
        }
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();
        f.pointer.Tap(new Vector2(250, 250));
        // The probe gives the inverse of the expected result: a press taken by the UI leaves it at
        // 0, one that falls through makes it 1.
        Assert.Equal(taken ? 0 : 1, probe.worldPresses);
    }

    [Fact]
    public void Not_interactable_groups_take_the_press_but_do_not_click()
    {
        var f = new UIFixture();
        var panel = f.Element("Panel", 0, 0, 1080, 1920);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var button = f.AddButton("B", 100, 100, 200, 200, panel.transform);
        int clicks = 0;
        button.onClick += () => clicks++;
        // Unlike blocksRaycasts = false, this leaves the button in the way of the press: the probe
        // stays at 0 although nothing is clicked.
        group.interactable = false;
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();
        f.pointer.Tap(new Vector2(200, 200));
        Assert.Equal(0, clicks);
        Assert.Equal(0, probe.worldPresses);
        // The tint shows that the button noticed a change made on its ancestor's group, not on
        // itself.
        Assert.Equal(button.disabledColor, button.targetGraphic!.tint);
        // Turning the group back on is enough for the next tap to click; nothing is rebuilt in
        // between.
        group.interactable = true;
        f.pointer.Tap(new Vector2(200, 200));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_element_and_canvas_take_the_press()
    {
        var f = new UIFixture();
        var back = f.AddButton("Back", 0, 0, 400, 400);
        // Front is a later sibling of Back on the same canvas, so it wins where they overlap.
        var front = f.AddButton("Front", 100, 100, 200, 200);
        var other = new GameObject("Popup canvas").AddComponent<Canvas>();
        // The higher sorting order puts this canvas over the fixture's own, which keeps its
        // default order.
        other.sortingOrder = 5;
        var popup = f.AddButton("Popup", 150, 150, 50, 50, other.transform);
        var hits = new List<string>();
        back.onClick += () => hits.Add("back");
        front.onClick += () => hits.Add("front");
        popup.onClick += () => hits.Add("popup");
        // Back spans 0..400, Front 100..300 and Popup 150..200. The three taps therefore lie over
        // one, two and three elements in turn, and the topmost must win each time.
        f.pointer.Tap(new Vector2(50, 50));
        f.pointer.Tap(new Vector2(120, 120));
        f.pointer.Tap(new Vector2(170, 170));
        // Comparing the whole list also proves that a tap clicks one button and is not passed on
        // to those beneath.
        Assert.Equal(new[] { "back", "front", "popup" }, hits);
    }

    [Fact]
    public void Among_canvases_of_one_order_the_one_drawn_on_top_takes_the_press()
    {
        var f = new UIFixture();
        var first = new GameObject("First popup").AddComponent<Canvas>();
        var second = new GameObject("Second popup").AddComponent<Canvas>();
        // Equal orders leave the tie to be broken by which canvas was shown last, and that is what
        // the test varies.
        first.sortingOrder = second.sortingOrder = 5;
        var hits = new List<string>();
        var a = f.AddButton("A", 100, 100, 300, 300, first.transform);
        // Both buttons cover the same rectangle, so position cannot decide the winner; their
        // colours tell them apart in the draw list.
        var b = f.AddButton("B", 100, 100, 300, 300, second.transform);
        ((Image)a.targetGraphic!).color = new Color(1f, 0f, 0f);
        ((Image)b.targetGraphic!).color = new Color(0f, 0f, 1f);
        a.onClick += () => hits.Add("first");
        b.onClick += () => hits.Add("second");
        f.pointer.Tap(new Vector2(200, 200));
        // Later commands paint over earlier ones, so the last one is what the player sees on top.
        // Reading only the last also makes it unimportant whether the list still holds commands
        // from an earlier Draw.
        Assert.Equal(new Color(0f, 0f, 1f), f.Draw().commands.ToArray()[^1].Color);
        // The first one shown again comes to the top, in drawing and for presses.
        first.gameObject.SetActive(false);
        // Switching the object off and on, with the order left at 5, is what moves its canvas
        // above the second one.
        first.gameObject.SetActive(true);
        f.pointer.Tap(new Vector2(200, 200));
        Assert.Equal(new Color(1f, 0f, 0f), f.Draw().commands.ToArray()[^1].Color);
        Assert.Equal(new[] { "second", "first" }, hits);
    }

    [Fact]
    public void Release_off_the_element_is_not_a_tap_and_a_drag_is_not_a_tap()
    {
        var f = new UIFixture();
        var button = f.AddButton("B", 0, 0, 300, 300);
        int clicks = 0;
        button.onClick += () => clicks++;
        f.pointer.MoveTo(new Vector2(50, 50)).Press();
        // The press starts inside the 0..300 button and ends at (600, 600), outside it, so no
        // click may follow.
        f.pointer.MoveOver(new Vector2(600, 600), 2).Release();
        Assert.Equal(0, clicks);
        f.pointer.MoveTo(new Vector2(50, 50)).Press();
        // Moving by 5 and 2 px stays on the button and is small enough to count as a tap, so a
        // slightly unsteady finger still clicks.
        f.pointer.MoveOver(new Vector2(55, 52), 2).Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_events_bubble_and_drags_report_begin_delta_and_end()
    {
        var f = new UIFixture();
        var panel = f.Element("Panel", 0, 0, 1080, 1920);
        UIFixture.AddImage(panel);
        // The handlers sit on the panel only. The child has an image but no PointerEvents, so its
        // events must travel up to be logged.
        var events = panel.gameObject.AddComponent<PointerEvents>();
        var child = UIFixture.Element(panel.transform, "Child", 100, 100, 100, 100);
        UIFixture.AddImage(child);
        var log = new List<string>();
        Vector2 dragged = Vector2.Zero;
        // pressTarget names the element that was hit, not the one whose handler runs: "Child" for
        // the tap, "Panel" for the drag.
        events.onDown += d => log.Add("down " + d.pressTarget!.name);
        events.onUp += _ => log.Add("up");
        events.onClick += _ => log.Add("click");
        events.onBeginDrag += _ => log.Add("begin");
        events.onDrag += d => dragged += d.delta;
        events.onEndDrag += _ => log.Add("end");

        f.pointer.Tap(new Vector2(150, 150));
        // The travel is 300 px in ten steps of 30. If one step is used up before the drag begins,
        // 270 px are reported, and the lower bound of 269 leaves 1 px for rounding.
        f.pointer.Drag(new Vector2(500, 500), new Vector2(500, 800), 10);
        // The order is part of the contract: a tap gives down, up, click, while a drag gives no
        // click and reports its up before its end.
        Assert.Equal(new[] { "down Child", "up", "click", "down Panel", "begin", "up", "end" }, log);
        // The drag's deltas after it began add up to the travel beyond the first step.
        Assert.InRange(dragged.Y, 300f - 31f, 300f);
    }

    [Fact]
    public void Press_anywhere_hears_presses_that_a_child_takes()
    {
        var f = new UIFixture();
        var panel = f.Element("Popup", 0, 0, 1080, 1920);
        UIFixture.AddImage(panel);
        var events = panel.gameObject.AddComponent<PointerEvents>();
        int anywhere = 0, clicks = 0;
        // This event is raised for a press inside the panel's tree even when a child takes it,
        // which the ordinary bubbling events of the other tests do not show.
        events.onPressAnywhere += _ => anywhere++;
        var button = f.AddButton("Close", 100, 100, 100, 100, panel.transform);
        button.onClick += () => clicks++;
        // The first tap lands on Close (100..200), the second on the bare panel, hence two presses
        // heard but one click.
        f.pointer.Tap(new Vector2(150, 150));
        f.pointer.Tap(new Vector2(700, 700));
        Assert.Equal(2, anywhere);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_back_or_press_anywhere_handler_is_logged_and_the_frame_goes_on()
    {
        var f = new UIFixture();
        var panel = f.Element("Popup", 0, 0, 1080, 1920);
        UIFixture.AddImage(panel);
        panel.gameObject.AddComponent<PointerEvents>().onPressAnywhere += _ => throw new InvalidOperationException("press boom");
        var button = f.AddButton("Close", 100, 100, 100, 100, panel.transform);
        int clicks = 0;
        button.onClick += () => clicks++;
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();
        static void Throwing() => throw new InvalidOperationException("back boom");
        // A named local function is used so that the finally block can remove the same handler.
        // Left subscribed, it would throw in any later test that presses Escape.
        UISystem.onBack += Throwing;
        // The capture has to start before the input is fed, or the messages would be missed; it
        // stays open until the asserts have read it.
        using var log = Log.StartCapture();
        try
        {
            f.pointer.Tap(new Vector2(150, 150));
            f.pointer.PressKey(Key.Escape);
        }
        finally { UISystem.onBack -= Throwing; }
        // The press still reached the button and the world's components still updated that frame.
        Assert.Equal(1, clicks);
        // allPresses is the right counter here, since the button takes the press and worldPresses
        // would stay at 0 even in a healthy frame.
        Assert.Equal(1, probe.allPresses);
        Assert.True(log.Contains("press boom"));
        Assert.True(log.Contains("back boom"));
    }

    /// <summary>
    /// Draws nothing and throws whenever it is asked about a point, so the hit test is the only
    /// thing that can go wrong with it.
    /// </summary>
    sealed class BrokenHitGraphic : Graphic
    {
        protected internal override void Draw(ref UIPainter painter, UIRect rect) { }
        protected internal override bool HitTest(UIRect rect, Vector2 point) => throw new InvalidOperationException("hit boom");
    }

    [Fact]
    public void A_graphic_whose_hit_test_throws_is_logged_and_counts_as_a_miss()
    {
        var f = new UIFixture();
        var button = f.AddButton("Under", 0, 0, 500, 500);
        int clicks = 0;
        button.onClick += () => clicks++;
        // Added after the button with the same rectangle, so it lies on top and is asked before
        // the button is.
        f.Element("Broken", 0, 0, 500, 500).gameObject.AddComponent<BrokenHitGraphic>();
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();
        using var log = Log.StartCapture();
        f.pointer.Tap(new Vector2(100, 100));
        Assert.True(log.Contains("hit boom"));
        // The press goes on to what lies under the broken graphic, and the frame's updates ran.
        Assert.Equal(1, clicks);
        // The probe updates in the same frame as the failed hit test, so its count shows that the
        // exception did not cut the frame short.
        Assert.Equal(1, probe.allPresses);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_make_a_tap_at_the_press()
    {
        var f = new UIFixture();
        var a = f.AddButton("A", 100, 100, 200, 100);
        var b = f.AddButton("B", 100, 400, 200, 100);
        int clicksA = 0, clicksB = 0;
        a.onClick += () => clicksA++;
        b.onClick += () => clicksB++;

        // The pointer has moved on to B by the frame, but the tap was on A.
        f.pointer.MoveTo(new Vector2(200, 450));
        // FeedTap queues press and release together at (200, 150), inside A (100..300 by
        // 100..200), while the pointer itself rests on B. The click must use the tap's own
        // position.
        Input.FeedTap(new Vector2(200, 150));
        f.host.Step();
        Assert.Equal((1, 0), (clicksA, clicksB));
        // The release was part of the same frame, so nothing is held once it is over.
        Assert.False(Input.pointerHeld);
        f.host.Step();
        // The tap only borrows the position: a frame later it is back where the pointer was last
        // moved.
        Assert.Equal(new Vector2(200, 450), Input.pointerPosition);

        // A tap while an earlier press is still held: that press is released first, the tap comes a frame later.
        f.pointer.MoveTo(new Vector2(200, 450)).Press();
        // Leaving B before the release keeps B from being clicked, so clicksB can stay 0
        // throughout.
        f.pointer.MoveTo(new Vector2(600, 900));
        // Fed straight into Input so that the release and the tap both wait for the same Step,
        // which is the situation under test.
        Input.FeedPointer(new Vector2(600, 900), false);
        Input.FeedTap(new Vector2(200, 150));
        f.host.Step();
        Assert.Equal((1, 0), (clicksA, clicksB));
        // This frame reports the old press's release and nothing else. Merging the new press into
        // it would hide one of the two from code that polls once a frame.
        Assert.True(Input.pointerReleased && !Input.pointerPressed);
        f.host.Step();
        // The delayed tap arrives now and gives A its second click.
        Assert.Equal((2, 0), (clicksA, clicksB));

        // Off the UI the quick tap is the world's: pressed and released in the same frame.
        f.pointer.QuickTap(new Vector2(900, 1700));
        // World code that polls once a frame must see both flags together, or a quick tap off the
        // UI would be lost to it.
        Assert.True(Input.worldPointerPressed && Input.worldPointerReleased);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal((2, 0), (clicksA, clicksB));
    }

    [Fact]
    public void Wheel_and_escape_reach_the_UI()
    {
        var f = new UIFixture();
        var panel = f.Element("Panel", 0, 0, 500, 500);
        UIFixture.AddImage(panel);
        var events = panel.gameObject.AddComponent<PointerEvents>();
        float scrolled = 0;
        events.onScroll += d => scrolled += d.scrollDelta;
        int backs = 0;
        void OnBack() => backs++;
        UISystem.onBack += OnBack;
        try
        {
            f.pointer.MoveTo(new Vector2(100, 100)).Scroll(2f);
            // (900, 900) is outside the 500 px panel, so this notch must not be added: the total
            // stays 2 and does not become 3.
            f.pointer.MoveTo(new Vector2(900, 900)).Scroll(1f);
            f.pointer.PressKey(Key.Escape);
        }
        finally { UISystem.onBack -= OnBack; }
        Assert.Equal(2f, scrolled);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_counts_once()
    {
        var f = new UIFixture();
        int backs = 0;
        void OnBack() => backs++;
        UISystem.onBack += OnBack;
        try
        {
            // Down and up again before the frame: the frame sees the press, the next its release.
            Input.FeedKeyPress(Key.Escape);
            // backs is raised while the frame runs, so the tuples below are read after Step and
            // describe the frame just finished.
            f.host.Step();
            // The key counts as held for this frame although it is already up again, so code that
            // polls GetKey also notices the press.
            Assert.Equal((1, true, true), (backs, Input.GetKeyDown(Key.Escape), Input.GetKey(Key.Escape)));
            f.host.Step();
            Assert.Equal((1, true, false), (backs, Input.GetKeyUp(Key.Escape), Input.GetKey(Key.Escape)));
            // A held key's own press, reported again while it is still down, is not a second press.
            Input.FeedKey(Key.Escape, true);
            // FeedKey has already put the key down for the coming frame, so this report merges
            // with it; the one after the next Step finds the key held and adds nothing.
            Input.FeedKeyPress(Key.Escape);
            f.host.Step();
            Input.FeedKeyPress(Key.Escape);
            f.host.Step();
            Input.FeedKey(Key.Escape, false);
            f.host.Step();
            // One press from the first half and one from the second, although the second half
            // reported the key down three times.
            Assert.Equal(2, backs);
        }
        finally { UISystem.onBack -= OnBack; }
    }

    [Fact]
    public void A_cutout_mask_takes_presses_except_in_its_hole()
    {
        var f = new UIFixture();
        var target = f.AddButton("Target", 400, 800, 200, 100);
        int clicks = 0;
        target.onClick += () => clicks++;
        // The overlay is added after the target and fills the canvas, so it lies on top and sees
        // each press first.
        var overlay = f.Element("Overlay", 0, 0, 1080, 1920);
        var mask = overlay.gameObject.AddComponent<CutoutMask>();
        // With a target set, the hole covers that element's rectangle, here 400..600 by 800..900.
        mask.target = target.GetComponent<RectTransform>();
        f.pointer.Tap(new Vector2(500, 850));
        Assert.Equal(1, clicks);
        f.pointer.Tap(new Vector2(300, 850));
        Assert.Equal(1, clicks);
        mask.shape = CutoutShape.Circle;
        // The hole is now 40 px wide around the target's centre (500, 850). The tap at the centre
        // passes, while (580, 850) is 80 px away, so the mask takes it although the button lies
        // beneath.
        mask.holeSize = new Vector2(40, 40);
        f.pointer.Tap(new Vector2(500, 850));
        Assert.Equal(2, clicks);
        f.pointer.Tap(new Vector2(580, 850));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_toggle_flips_and_reports()
    {
        var f = new UIFixture();
        var rt = f.Element("Sound", 0, 0, 200, 100);
        UIFixture.AddImage(rt);
        var toggle = rt.gameObject.AddComponent<Toggle>();
        var check = UIFixture.Element(rt.transform, "Check", 0, 0, 50, 50).gameObject;
        toggle.checkmark = check;
        var seen = new List<bool>();
        toggle.onValueChanged += seen.Add;
        // One frame runs before the checkmark is examined, so that the toggle has applied its off
        // state to it.
        f.host.Step();
        Assert.False(check.activeSelf);
        f.pointer.Tap(rt);
        Assert.True(toggle.isOn);
        Assert.True(check.activeSelf);
        f.pointer.Tap(rt);
        // After two taps the toggle is off, so this does change its value; the list still ends at
        // false because no event is raised.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void The_pointer_moves_to_world_points_through_the_main_camera()
    {
        var f = new UIFixture();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        // An orthographic size of 5 is half the visible height, so 10 units fill 1920 px and one
        // unit is 192 px.
        camGo.AddComponent<Camera>().orthographicSize = 5f;
        var probe = new GameObject("World").AddComponent<WorldPointerProbe>();
        f.pointer.MoveToWorld(new Vector3(1f, -2f, 0f));
        // From the centre (540, 960), one unit right adds 192 px. Two units down add 384 px,
        // because world y points up and screen y points down.
        Assert.Equal(540f + 192f, f.pointer.position.X, 2);
        Assert.Equal(960f + 384f, f.pointer.position.Y, 2);
        f.pointer.Press().Release();
        Assert.Equal(1, probe.worldPresses);
    }
}

public class InputFieldTests
{
    [Fact]
    public void A_tap_focuses_the_field_keys_type_and_enter_submits()
    {
        var f = new UIFixture();
        var rt = f.Element("Code", 100, 100, 400, 100);
        UIFixture.AddImage(rt);
        var field = rt.gameObject.AddComponent<InputField>();
        // Both limits are set before any typing, as they decide which of the keys below are
        // accepted.
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 6;
        var label = UIFixture.Element(rt.transform, "Text", 0, 0, 400, 100).gameObject.AddComponent<Text>();
        var hint = UIFixture.Element(rt.transform, "Hint", 0, 0, 400, 100).gameObject;
        field.textComponent = label;
        field.placeholder = hint;
        string? submitted = null, ended = null;
        field.onSubmit += s => submitted = s;
        field.onEndEdit += s => ended = s;
        f.host.Step();
        Assert.True(hint.activeSelf);

        // Without focus the key must be ignored, which keeps the text empty.
        f.pointer.PressKey(Key.Alpha1);
        Assert.Equal("", field.text);
        f.pointer.Tap(rt);
        Assert.True(field.isFocused);
        Assert.False(hint.activeSelf);
        // A is refused as a non-digit and Backspace removes the first 8, giving 3, 1, 8, 0, 4, 6.
        // The final 7 would be a seventh character and is dropped by the limit.
        foreach (var k in new[] { Key.Alpha3, Key.A, Key.Alpha1, Key.Alpha8, Key.Backspace, Key.Alpha8, Key.Alpha0, Key.Alpha4, Key.Alpha6, Key.Alpha7 })
            f.pointer.PressKey(k);
        Assert.Equal("318046", field.text);
        // Only the start is compared while the field has focus, as the label may show more than
        // the text then; after Enter it must match exactly.
        Assert.StartsWith("318046", label.text);
        f.pointer.PressKey(Key.Enter);
        Assert.Equal("318046", submitted);
        // Enter raises both events, whereas leaving the field raises no submit, as the second half
        // shows.
        Assert.Equal("318046", ended);
        Assert.False(field.isFocused);
        Assert.Equal("318046", label.text);

        // A press elsewhere ends an edit without submitting.
        submitted = null;
        f.pointer.Tap(rt);
        // The field spans 100..500 by 100..200, so this press lands outside it and takes the focus
        // away.
        f.pointer.Tap(new System.Numerics.Vector2(900, 1500));
        Assert.False(field.isFocused);
        Assert.Null(submitted);
        // Text set from code passes the same filters as typing: the letter goes, leaving 1234567,
        // which is then cut to six characters.
        field.text = "12a34567";
        Assert.Equal("123456", field.text);
    }

    static readonly Color s_Red = new(1f, 0f, 0f);

    [Fact]
    public void A_canvas_made_after_others_were_destroyed_draws_and_takes_presses_for_its_own_tree_only()
    {
        var f = new UIFixture();
        int oldClicks = 0, newClicks = 0;
        // A big tree, drawn and pressed, so its canvas has nodes to leave behind.
        for (int i = 0; i < 80; i++) UIFixture.AddImage(f.Element("Filler" + i, 0, 0, 10, 10));
        var old = f.AddButton("Old", 100, 100, 200, 100);
        old.onClick += () => oldClicks++;
        f.pointer.Tap(old.GetComponent<RectTransform>()!);
        f.Draw();
        Assert.Equal(1, oldClicks);
        Objects.Destroy(f.canvas.gameObject);
        // A frame runs after Destroy and before the new canvas is made, so the old tree has been
        // torn down by then.
        f.host.Step();

        var root = new GameObject("Canvas2");
        root.AddComponent<Canvas>();
        // Elements are placed with the static helper under the new root, because the fixture's
        // instance helpers default to the canvas that was just destroyed.
        var rt = UIFixture.Element(root.transform, "New", 600, 1200, 200, 100);
        UIFixture.AddImage(rt, s_Red);
        rt.gameObject.AddComponent<Button>().onClick += () => newClicks++;
        // This is where Old used to be (100..300 by 100..200). A node left over from the first
        // canvas would raise oldClicks to 2.
        f.pointer.Tap(new Vector2(200, 150));
        f.pointer.Tap(rt);
        Assert.Equal((1, 1), (oldClicks, newClicks));
        // The list was filled by the earlier Draw, so it is emptied to make Polygons describe the
        // new canvas alone.
        f.list.Clear();
        f.Draw();
        // One red polygon is the whole picture; any of the 80 fillers still drawn would lengthen
        // the list.
        Assert.Equal(new[] { s_Red }, f.Polygons().Select(p => p.color).ToArray());
    }
}
