/*
 * Checks what UI components put into a draw list, and the values animator clips write as frames
 * pass. A test builds a small tree on a UIFixture, draws it, then reads back the fixture's
 * polygons or the raw commands and points. Positions are window pixels with y growing downwards,
 * in a window of 1080 by 1920. Frames advance the clock at 60 a second, so an animated value
 * follows from the frame count. Time.timeScale is static, so a test that stops it sets it back to
 * 1 in a finally block.
 */
using System.Numerics;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

public class DrawTests
{
    /// <summary>
    /// The bar spans x 100 to 300 and y 100 to 140. A quarter of its width is 50, placed at 100
    /// from the start or at 300 - 50 = 250 from the end. Vertical fills start at the bottom: half
    /// the height is 20, so Start gives y 120 and End gives y 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Start, 0.25f, 100, 100, 50, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.End, 0.25f, 250, 100, 50, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Start, 0.5f, 100, 120, 200, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.End, 0.5f, 100, 100, 200, 20)]
    public void Bar_fills_cover_their_part(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        var image = UIFixture.AddImage(f.Element("Bar", 100, 100, 200, 40), new Color(0, 1, 0));
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        f.Draw();
        var polys = f.Polygons();
        Assert.Single(polys);
        UIFixture.AssertRect(new UIRect(x, y, w, h), polys[0].box);
    }

    /// <summary>
    /// Amounts outside 0 to 1 act as the nearer end, and NaN acts as 0. An empty bar emits no
    /// polygon rather than one of zero width, so the count alone tells empty from filled.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f, 1)]
    [InlineData(5f, 1)]
    public void Fill_amounts_are_clamped(float amount, int polygons)
    {
        var f = new UIFixture();
        var image = UIFixture.AddImage(f.Element("Bar", 0, 0, 200, 40));
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = amount;
        f.Draw();
        Assert.Equal(polygons, f.Polygons().Count);
    }

    /// <summary>
    /// The summed triangle area is compared with the share of the whole shape. For the square, 0.25
    /// of 40000 is 10000; for the circle of radius 100, 0.9 of about 31416 is about 28274.
    /// Comparing the ratio to two decimals leaves room for a circle built from straight edges.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.625f, false)]
    [InlineData(0.9f, true)]
    public void Radial_fill_covers_its_share_of_the_area(float amount, bool round)
    {
        var f = new UIFixture();
        var image = UIFixture.AddImage(f.Element("Dial", 100, 100, 200, 200));
        image.sprite = round ? "circle" : null;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = amount;
        var list = f.Draw();
        float area = 0f;
        var pts = list.points;
        foreach (var c in list.commands)
        {
            // The area below reads exactly three points per command, so it holds for triangles and
            // nothing else.
            Assert.Equal(DrawCommandKind.Polygon, c.Kind);
            Assert.Equal(3, c.PointCount);
            var a = pts[c.PointStart]; var b = pts[c.PointStart + 1]; var d = pts[c.PointStart + 2];
            // Half the absolute cross product of two edges is the triangle's area, whichever way
            // its corners wind.
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        float full = round ? MathF.PI * 100f * 100f : 200f * 200f;
        Assert.Equal(amount, area / full, 2);
        // Clockwise from the top: the first triangle starts straight above the centre.
        var first = list.commands[0];
        // The dial spans 100 to 300 both ways, so the middle of its top edge is (200, 100). The
        // area check alone would accept a sweep that began at another angle.
        Assert.Equal(new Vector2(200, 100), pts[first.PointStart + 1]);
    }

    /// <summary>
    /// An unknown sprite name has to show on screen: the image reports it and draws a magenta
    /// polygon with at least one line, instead of throwing or staying blank.
    /// </summary>
    [Fact]
    public void A_missing_sprite_draws_the_magenta_placeholder()
    {
        var f = new UIFixture();
        var image = UIFixture.AddImage(f.Element("Icon", 10, 10, 100, 100));
        image.sprite = "no-such-icon";
        Assert.True(image.isMissingSprite);
        f.Draw();
        Assert.Contains(f.Polygons(), p => p.color.r == 1f && p.color.g == 0f && p.color.b == 1f);
        Assert.Contains(f.list.commands.ToArray(), c => c.Kind == DrawCommandKind.Line);
    }

    /// <summary>
    /// The shape spans -0.5 to 0.5 on both axes, and the image stretches that unit square to its
    /// own 80 by 40 without keeping proportions. White in the shape times the image's red gives
    /// red.
    /// </summary>
    [Fact]
    public void Render_model_sprites_draw_inside_the_image()
    {
        var f = new UIFixture();
        Sprites.Register("ui-test-square", p => p.Rect(new Vector2(-0.5f), new Vector2(0.5f), Color.White));
        var image = UIFixture.AddImage(f.Element("Icon", 100, 200, 80, 40), new Color(1, 0, 0));
        image.sprite = "ui-test-square";
        Assert.False(image.isMissingSprite);
        f.Draw();
        var polys = f.Polygons();
        Assert.Single(polys);
        UIFixture.AssertRect(new UIRect(100, 200, 80, 40), polys[0].box);
        Assert.Equal(new Color(1, 0, 0), polys[0].color);
    }

    /// <summary>
    /// Alpha multiplies down the tree: 0.5 from Outer, 0.5 from Inner and 0.8 from the dot's own
    /// colour give 0.2. The inactive Off adds no polygon, which is why a single one is expected.
    /// </summary>
    [Fact]
    public void Groups_multiply_alpha_and_hidden_branches_draw_nothing()
    {
        var f = new UIFixture();
        var outer = f.Element("Outer", 0, 0, 500, 500);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFixture.Element(outer.transform, "Inner", 0, 0, 500, 500);
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        UIFixture.AddImage(UIFixture.Element(inner.transform, "Dot", 0, 0, 10, 10), new Color(1, 1, 1, 0.8f));
        var off = UIFixture.Element(outer.transform, "Off", 0, 0, 10, 10);
        UIFixture.AddImage(off);
        off.gameObject.SetActive(false);
        f.Draw();
        var polys = f.Polygons();
        Assert.Single(polys);
        Assert.Equal(0.2f, polys[0].color.a, 4);
    }

    /// <summary>
    /// The images are added to the top canvas, then the fixture's, then the low one, so creation
    /// order would give blue, red, green. Sorting puts -5 first and 10 last, with the fixture's
    /// canvas between them.
    /// </summary>
    [Fact]
    public void Canvases_draw_above_the_world_in_sorting_order()
    {
        var f = new UIFixture();
        Assert.True(f.canvas.drawOrder > 0);
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.sortingOrder = 10;
        UIFixture.AddImage(UIFixture.Element(top.transform, "T", 0, 0, 10, 10), new Color(0, 0, 1));
        UIFixture.AddImage(f.Element("B", 0, 0, 10, 10), new Color(1, 0, 0));
        var low = new GameObject("Low").AddComponent<Canvas>();
        low.sortingOrder = -5;
        UIFixture.AddImage(UIFixture.Element(low.transform, "L", 0, 0, 10, 10), new Color(0, 1, 0));
        f.Draw();
        Assert.Equal(new[] { "green", "red", "blue" }, f.Polygons().Select(p => p.color.g == 1 ? "green" : p.color.r == 1 ? "red" : "blue"));
    }

    /// <summary>
    /// Padding grows the target by 10 on every side: x 400 - 10 = 390, width 200 + 20 = 220. The
    /// overlay becomes four rectangles around that hole, covering 2073600 - 26400 = 2047200 square
    /// pixels.
    /// </summary>
    [Fact]
    public void A_rectangle_hole_is_the_overlay_minus_the_target()
    {
        var f = new UIFixture();
        var target = f.Element("Target", 400, 800, 200, 100);
        var mask = f.Element("Overlay", 0, 0, 1080, 1920).gameObject.AddComponent<CutoutMask>();
        mask.target = target;
        mask.padding = 10;
        var hole = mask.GetHoleRect();
        UIFixture.AssertRect(new UIRect(390, 790, 220, 120), hole);
        f.Draw();
        var polys = f.Polygons();
        Assert.Equal(4, polys.Count);
        float covered = polys.Sum(p => p.box.width * p.box.height);
        Assert.Equal(1080f * 1920f - 220f * 120f, covered, 0);
        // The area sum could still match if one piece lay over the hole and another part were left
        // bare, so overlap with the hole is checked separately.
        Assert.DoesNotContain(polys, p => UIRect.Intersect(p.box, hole).width * UIRect.Intersect(p.box, hole).height > 0.01f);

        // The hole follows the target.
        target.anchoredPosition += new Vector2(100, 0);
        // GetHoleRect reads the target's current place, so the move shows without another draw.
        UIFixture.AssertRect(new UIRect(490, 790, 220, 120), mask.GetHoleRect());
    }

    /// <summary>
    /// With no target set, the hole comes from holeCenter and holeSize, and the circle takes the
    /// larger side of 200 by 100 as its diameter.
    /// </summary>
    [Fact]
    public void A_circle_hole_leaves_the_circle_uncovered()
    {
        var f = new UIFixture();
        var mask = f.Element("Overlay", 0, 0, 1080, 1920).gameObject.AddComponent<CutoutMask>();
        mask.shape = CutoutShape.Circle;
        mask.holeCenter = new Vector2(540, 960);
        mask.holeSize = new Vector2(200, 100);
        var list = f.Draw();
        float area = 0f;
        var pts = list.points;
        bool anyInside = false;
        foreach (var c in list.commands)
        {
            if (c.Kind != DrawCommandKind.Polygon) continue;
            var a = pts[c.PointStart]; var b = pts[c.PointStart + 1]; var d = pts[c.PointStart + 2];
            area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
            var centroid = (a + b + d) / 3f;
            // The sides of the 48-sided hole come as near as about 99.8 to its centre, so a
            // triangle outside it has its centroid beyond 95 even when it touches the rim.
            if (Vector2.Distance(centroid, new Vector2(540, 960)) < 95f) anyInside = true;
        }
        Assert.False(anyInside);
        // Everything but the (polygonal) circle of diameter 200 is covered.
        float circle = 0.5f * 48 * 100f * 100f * MathF.Sin(MathF.Tau / 48);
        // The 48-sided polygon has an area of about 31326, against 31416 for a true circle. That
        // gap is far beyond the tolerance of 2, so a change to the mask's segment count needs the
        // same change in the formula above.
        Assert.InRange(area, 1080f * 1920f - circle - 2f, 1080f * 1920f - circle + 2f);
        Assert.True(UIFixture.AllFinite(list));
    }

    [Fact]
    public void Scale_and_rotation_turn_the_drawing_and_the_text_size()
    {
        var f = new UIFixture();
        var rt = f.Element("Box", 100, 100, 100, 100);
        UIFixture.AddImage(rt);
        var label = UIFixture.Element(rt.transform, "Label", 0, 0, 100, 100);
        label.Stretch();
        var text = label.gameObject.AddComponent<Text>();
        text.text = "x";
        text.fontSize = 20;
        rt.transform.localScale = new Vector3(2, 2, 1);
        f.Draw();
        // Place puts the pivot at the top-left, so the box grows from there.
        UIFixture.AssertRect(new UIRect(100, 100, 200, 200), f.Polygons()[0].box);
        // With the pivot in the middle, (150, 150) is the box's centre. Scaled to 200 wide it
        // reaches 100 each way, so it starts at 50.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(150, 150);
        f.Draw();
        UIFixture.AssertRect(new UIRect(50, 50, 200, 200), f.Polygons()[0].box);
        var t = f.list.commands.ToArray().First(c => c.Kind == DrawCommandKind.Text);
        // B.X of a text command carries the drawn font size: 20 times the scale of 2 that the
        // label inherits from the box.
        Assert.Equal(40f, t.B.X, 3);
    }

    /// <summary>
    /// An empty path in a clip means the animator's own object, and "Panel" finds the child of that
    /// name. A trigger starts the clip of the same name, or the one AddTransition maps it to, as
    /// "play" does for "spin".
    /// </summary>
    [Fact]
    public void Animator_triggers_play_keyed_clips()
    {
        var f = new UIFixture();
        var popup = f.Element("Popup", 0, 0, 400, 400);
        popup.gameObject.AddComponent<CanvasGroup>();
        var child = UIFixture.Element(popup.transform, "Panel", 0, 0, 100, 100);
        var animator = popup.gameObject.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.AddClip(new AnimClip("open")
            .AddLinear("", AnimProperty.Alpha, (0f, 0f), (0.5f, 1f))
            .AddLinear("Panel", AnimProperty.Scale, (0f, 0.5f), (0.5f, 1f))
            .AddLinear("Panel", AnimProperty.PositionY, (0f, 300f), (0.5f, 0f)));
        animator.AddClip(new AnimClip("close").AddLinear("", AnimProperty.Alpha, (0f, 1f), (0.25f, 0f)));
        animator.AddClip(new AnimClip("spin", loop: true).AddLinear("Panel", AnimProperty.Rotation, (0f, 0f), (1f, 360f)));
        animator.AddTransition("play", "spin");
        f.host.Step();
        animator.SetTrigger("open");
        var group = popup.GetComponent<CanvasGroup>()!;
        // SetTrigger applies the first key at once, before another frame runs, so the opening
        // popup is already at alpha 0 when it is next drawn.
        Assert.Equal(0f, group.alpha);
        // With game time stopped, the movement below has to come from unscaled time.
        Time.timeScale = 0f;
        try
        {
            f.host.RunFrames(15); // a quarter second of real time
            // Halfway through the half-second clip, alpha is 0.5, scale is 0.5 + 0.25 = 0.75 and Y
            // has come from 300 down to 150.
            Assert.Equal(0.5f, group.alpha, 2);
            Assert.Equal(0.75f, child.transform.localScale.X, 2);
            Assert.Equal(150f, child.anchoredPosition.Y, 1);
            f.host.RunFrames(30);
            // The 45 frames so far make 0.75 seconds, past the clip's end: the last key holds and
            // the animator stops playing.
            Assert.Equal(1f, group.alpha);
            Assert.False(animator.isPlaying);
            animator.SetTrigger("close");
            f.host.RunFrames(20);
            Assert.Equal(0f, group.alpha);
            animator.SetTrigger("play");
            Assert.Equal("spin", animator.currentClipName);
            animator.SetTrigger("unknown");
            // A trigger with no clip or transition to match stays set and leaves the spin running.
            Assert.True(animator.IsTriggerSet("unknown"));
            f.host.RunFrames(90);
            // Ninety frames are one and a half rounds of the one-second loop, so the angle must
            // have started over to stay in range.
            Assert.InRange(child.transform.localRotation, 0f, 360f);
            Assert.True(animator.isPlaying);
        }
        finally { Time.timeScale = 1f; }
    }
}

public class WorldCanvasTests
{
    [Fact]
    public void A_world_space_canvas_draws_and_takes_presses_where_the_camera_sees_it()
    {
        var f = new UIFixture();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        // Half the view's height is 5 units, so 1920 pixels show 10 units.
        camGo.AddComponent<Camera>().orthographicSize = 5f;
        var go = new GameObject("Logo canvas");
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.WorldSpace;
        // At this scale the 100 by 100 canvas is one world unit each way, centred on x 1.
        go.transform.localScale = new Vector3(0.01f, 0.01f, 1f);
        go.transform.position = new Vector3(1f, 0f, 0f);
        var button = f.AddButton("Logo", 0, 0, 50, 50, go.transform);
        int clicks = 0;
        button.onClick += () => clicks++;
        f.Draw();
        // The button is the canvas's top-left quarter: world x 0.5..1, y 0..0.5 (up), 192 px a unit.
        var box = f.Polygons().Single(p => p.color == Color.White).box;
        UIFixture.AssertRect(new UIRect(540 + 96, 960 - 96, 96, 96), box, 0.05f);
        Assert.Equal(684f, button.GetComponent<RectTransform>()!.worldCenter.X, 1);
        // The button covers x 636 to 732 and y 864 to 960. The first tap lands in it; the second
        // is still on the canvas but outside the button, so one click is counted.
        f.pointer.Tap(new Vector2(680, 910));
        f.pointer.Tap(new Vector2(760, 1000));
        Assert.Equal(1, clicks);
    }
}

public class WorldAnimatorTests
{
    /// <summary>
    /// Without a RectTransform or CanvasGroup, PositionY drives the transform's localPosition and
    /// Alpha the renderer's colour. Fifteen frames are half of the clip: Y 0.5, and alpha 1 down to
    /// 0.75.
    /// </summary>
    [Fact]
    public void Animator_keys_world_objects_position_and_renderer_alpha()
    {
        var f = new UIFixture();
        var go = new GameObject("Base");
        var shape = go.AddComponent<ShapeRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.AddClip(new AnimClip("attack")
            .AddLinear("", AnimProperty.PositionY, (0f, 0f), (0.5f, 1f))
            .AddLinear("", AnimProperty.Alpha, (0f, 1f), (0.5f, 0.5f)));
        f.host.Step();
        animator.SetTrigger("attack");
        f.host.RunFrames(15);
        Assert.Equal(0.5f, go.transform.localPosition.Y, 2);
        Assert.Equal(0.75f, shape.color.a, 2);
        // Paused game time holds a scaled clip.
        Time.timeScale = 0f;
        try
        {
            // This animator was not switched to unscaled time, so these frames must not move it.
            f.host.RunFrames(10);
            Assert.Equal(0.5f, go.transform.localPosition.Y, 2);
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// Throws with its clip still pushed, so whoever calls Draw has to undo the clip as well as
    /// handle the exception.
    /// </summary>
    sealed class BrokenDrawGraphic : Graphic
    {
        protected internal override void Draw(ref UIPainter painter, UIRect rect)
        {
            painter.PushClip(rect);
            throw new InvalidOperationException("draw boom");
        }
    }

    /// <summary>
    /// The broken graphic comes first, so After is drawn in whatever state the failure left. The
    /// clip depth of 0 shows that the unmatched push was undone.
    /// </summary>
    [Fact]
    public void A_graphic_that_fails_to_draw_leaves_the_rest_of_the_canvas_drawn_and_unclipped()
    {
        var f = new UIFixture();
        f.Element("Broken", 0, 0, 10, 10).gameObject.AddComponent<BrokenDrawGraphic>();
        UIFixture.AddImage(f.Element("After", 500, 500, 100, 100), new Color(0f, 1f, 0f));
        // Capture starts before both calls below, so the message is caught whichever of them logs
        // it.
        using var log = Log.StartCapture();
        f.host.Step();
        var list = f.Draw();
        Assert.True(log.Contains("draw boom"));
        Assert.Contains(f.Polygons(), p => p.color == new Color(0f, 1f, 0f));
        Assert.Equal(0, list.clipDepth);
    }
}
