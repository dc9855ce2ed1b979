/*
 * Checks how a ScrollView turns positions, snaps, drags and wheel notches into a content offset.
 * Build makes the shared arrangement, a viewport at (100, 200) over a column of rows sized by the
 * layout, and rebuilds the layout so that tests can read ranges before any frame has run. Some
 * tests then set the position directly, others drive the fixture's pointer and let frames pass.
 * The offset grows downwards from 0 at the top, while the normalised position runs the other way,
 * from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 x 500 viewport over a column of ten 100 px rows (1000 px of content).</summary>
    static (UIFixture f, ScrollView scroll, RectTransform content, List<RectTransform> rows) Build(int rowCount = 10)
    {
        var f = new UIFixture();
        var view = f.Element("Scroll", 100, 200, 400, 500);
        UIFixture.AddImage(view, new Color(0.2f, 0.2f, 0.2f));
        var scroll = view.gameObject.AddComponent<ScrollView>();
        var content = UIFixture.Element(view.transform, "Content", 0, 0, 400, 0);
        // Anchors and pivot lie on the top edge, y being 0 there, so the content grows downwards
        // and offset 0 shows the first row. With the width stretched between the anchors, a
        // sizeDelta of 0 means as wide as the viewport.
        content.anchorMin = new Vector2(0, 0); content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(0, 0);
        content.anchoredPosition = Vector2.Zero;
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        // Only the width is controlled, so each row keeps the 100 px height it is created with.
        v.controlChildWidth = v.childForceExpandWidth = true;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < rowCount; i++)
        {
            var r = UIFixture.Element(content.transform, "Row" + i, 0, 0, 400, 100);
            UIFixture.AddImage(r);
            rows.Add(r);
        }
        scroll.content = content;
        // Without this the fitter would not yet have grown the content from its initial height of
        // 0, and scrollRange would be read too early.
        f.canvas.RebuildLayout();
        return (f, scroll, content, rows);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 500f)]
    [InlineData(0.5f, 250f)]
    [InlineData(0.2f, 400f)]
    [InlineData(-3f, 500f)]
    [InlineData(7f, 0f)]
    public void Normalised_position_maps_to_the_content_offset(float normalized, float offset)
    {
        var (_, scroll, content, _) = Build();
        // The range is content less viewport, 1000 - 500. The offset is then (1 - normalised) *
        // 500, so 0.2 gives 400, and inputs of -3 and 7 are clamped to 0 and 1 first.
        Assert.Equal(new Vector2(0, 500), scroll.scrollRange);
        scroll.verticalNormalizedPosition = normalized;
        Assert.Equal(offset, scroll.contentOffset.Y, 3);
        // The viewport's top is at 200, and scrolling moves the content up by the offset, so at
        // 500 its top lies at -300.
        Assert.Equal(200f - offset, content.rect.y, 3);
        Assert.Equal(Math.Clamp(normalized, 0f, 1f), scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_does_not_move()
    {
        var (_, scroll, _, _) = Build(rowCount: 3);
        Assert.Equal(Vector2.Zero, scroll.scrollRange);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(Vector2.Zero, scroll.contentOffset);
        // Three rows make 300 px in a 500 px viewport, so the range is 0. The position is then
        // reported as 1, the top, instead of the result of a division by zero.
        Assert.Equal(1f, scroll.verticalNormalizedPosition);
        Assert.False(float.IsNaN(scroll.NormalizedPositionFor(scroll.content!.GetChild0(), new Vector2(0.5f, 0.5f)).Y));
    }

    [Fact]
    public void Snapping_centres_an_item_and_clamps_at_the_ends()
    {
        var (f, scroll, _, rows) = Build();
        scroll.SnapTo(rows[5]);
        // Row 5 spans 500..600 of the content; centred in 500 px it leaves 300 above.
        Assert.Equal(300f, scroll.contentOffset.Y, 3);
        // Centring row 0 would need an offset of 50 - 250 = -200 and row 9 one of 950 - 250 = 700,
        // so they clamp to 0 and 500.
        scroll.SnapTo(rows[0]);
        Assert.Equal(0f, scroll.contentOffset.Y, 3);
        scroll.SnapTo(rows[9]);
        Assert.Equal(500f, scroll.contentOffset.Y, 3);

        // Given a duration, the snap moves over several frames. It starts from 500, so after ten
        // frames it must lie strictly between the ends, and after forty it rests at 300.
        scroll.SnapTo(rows[5], 0.5f);
        f.host.RunFrames(10);
        float mid = scroll.contentOffset.Y;
        Assert.InRange(mid, 300.01f, 499.99f);
        f.host.RunFrames(30);
        Assert.Equal(300f, scroll.contentOffset.Y, 3);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_and_raise_value_changed()
    {
        var (f, scroll, _, rows) = Build();
        // With inertia on, the content would glide on after the release and the offset could not
        // be compared with the drag's length.
        scroll.inertia = false;
        var values = new List<Vector2>();
        scroll.onValueChanged += values.Add;
        int clicks = 0;
        // Row 1 is at 300..400 on the screen, so the drag starts on this button; it must scroll
        // and not click.
        var button = rows[1].gameObject.AddComponent<Button>();
        button.onClick += () => clicks++;
        // Drag the content up 200 px, starting on a button inside it.
        f.pointer.Drag(new Vector2(300, 350), new Vector2(300, 150), 10);
        Assert.Equal(0, clicks);
        Assert.InRange(scroll.contentOffset.Y, 200f - DragLoss, 200f);
        Assert.NotEmpty(values);
        Assert.Equal(scroll.verticalNormalizedPosition, values[^1].Y, 4);

        float before = scroll.contentOffset.Y;
        f.pointer.MoveTo(new Vector2(300, 400)).Scroll(-1f);
        Assert.Equal(before + scroll.scrollSensitivity, scroll.contentOffset.Y, 3);
        // Far more than the content has left, so the offset stops at the end of the range.
        f.pointer.Scroll(-100f);
        Assert.Equal(500f, scroll.contentOffset.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition);
    }

    // Travel before the drag threshold is crossed (one step of 20 px) is not applied.
    const float DragLoss = 20f;

    [Fact]
    public void A_released_drag_glides_then_stops()
    {
        var (f, scroll, _, _) = Build();
        // At most 100 of the 500 px range is used here, which leaves room to glide before the end
        // stops it.
        f.pointer.Drag(new Vector2(300, 500), new Vector2(300, 400), 4);
        float atRelease = scroll.contentOffset.Y;
        f.host.RunFrames(5);
        Assert.True(scroll.contentOffset.Y > atRelease);
        f.host.RunFrames(300);
        // The velocity has to become exactly zero, not just small, so a list at rest is truly at
        // rest.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void The_viewport_clips_its_content()
    {
        var (f, _, _, _) = Build();
        var list = f.Draw();
        var cmds = list.commands.ToArray();
        int push = Array.FindIndex(cmds, c => c.Kind == DrawCommandKind.PushClip);
        int pop = Array.FindLastIndex(cmds, c => c.Kind == DrawCommandKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(new Vector2(100, 200), cmds[push].A);
        // B is the opposite corner and not a size: (100 + 400, 200 + 500). The viewport's own
        // background is drawn before the push, or the count below would be 11.
        Assert.Equal(new Vector2(500, 700), cmds[push].B);
        // The ten rows are drawn between the clip's push and pop.
        Assert.Equal(10, cmds[(push + 1)..pop].Count(c => c.Kind == DrawCommandKind.Polygon));
    }
}

internal static class RectTransformTestExtensions
{
    /// <summary>
    /// The null-forgiving mark checks nothing, so this is only for a parent whose first child is
    /// known to have a RectTransform.
    /// </summary>
    public static RectTransform GetChild0(this RectTransform rt) => rt.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
}
