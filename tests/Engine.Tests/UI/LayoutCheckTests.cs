/*
 * Runs LayoutCheck over small hand-built screens and checks which texts it reports as overflowing,
 * broken inside a word or covered. A test places texts and pictures on a UIFixture, and Inspect
 * draws one frame with a trace switched on and hands the draw list and trace to the check. Both
 * the text metrics and the trace are static state that Inspect swaps in and puts back. Most
 * expectations are a single finding, matched by problem, path or detail, or none at all.
 */
using Wendhold.Engine.Rendering;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

/// <summary>
/// The layout check on small screens built by hand, measured with the headless estimate (each character 0.55 of the
/// size wide), so every width here can be worked out on paper.
/// </summary>
public class LayoutCheckTests
{
    static Text AddText(RectTransform rt, string text, float size = 40f, bool wrap = true)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.wrap = wrap;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>
    /// Build the whole screen before calling this, as it steps and draws once.
    /// </summary>
    static List<LayoutFinding> Inspect(UIFixture f)
    {
        var previous = TextMetrics.current;
        TextMetrics.current = new EstimatedTextMetrics();
        var trace = new UIDrawTrace();
        UIDrawTrace.current = trace;
        try
        {
            // The step runs after the metrics are swapped, so anything it measures uses the same
            // estimate as the draw and the check.
            f.host.Step();
            FrameDrawers.DrawAll(f.list);
            return LayoutCheck.Inspect(f.list, trace);
        }
        finally
        {
            UIDrawTrace.current = null;
            TextMetrics.current = previous;
        }
    }

    static string Describe(List<LayoutFinding> found) => found.Count == 0 ? "nothing" : string.Join("; ", found);

    /// <summary>
    /// "Incomprehensibilities" is 21 x 22 = 462 wide in a box of 200, yet the box is tall enough
    /// for its pieces, so the broken word is the one finding. "Tight" needs 48 in a box 36 high,
    /// and those 12 pixels are tolerated.
    /// </summary>
    [Theory]
    // Two lines of 22 each fit 400 x 100 (lines 48 high); six words of 22 in 200 wide make three lines, 144 > 100.
    [InlineData("fits", "Short words here", 400f, 100f, true, null)]
    [InlineData("too many lines", "Sharpens what this hero does best today", 200f, 100f, true, LayoutProblem.Overflow)]
    [InlineData("a line too wide, unwrapped", "A label that never wraps", 200f, 60f, false, LayoutProblem.Overflow)]
    [InlineData("a word wider than the line", "Incomprehensibilities", 200f, 400f, true, LayoutProblem.BrokenWord)]
    [InlineData("one line taller than its box by a little", "Tight", 200f, 36f, true, null)]
    public void Texts_that_do_not_fit_are_found(string _Case, string _Text, float _W, float _H, bool _Wrap, LayoutProblem? _Expected)
    {
        var f = new UIFixture();
        AddText(f.Element("Label", 100f, 100f, _W, _H), _Text, 40f, _Wrap);
        var found = Inspect(f);
        if (_Expected is null) Assert.True(found.Count == 0, _Case + ": " + Describe(found));
        else Assert.True(found.Count == 1 && found[0].problem == _Expected && found[0].path == "Canvas/Label", _Case + ": " + Describe(found));
    }

    /// <summary>
    /// "Edge" is 88 wide, centred on x 1080, so it runs from 1036 to 1124: inside its own box but
    /// 44 past the window's edge. "Away" starts at 1200, with nothing in view.
    /// </summary>
    [Fact]
    public void A_text_reaching_out_of_the_window_overflows_and_one_wholly_out_of_it_is_not_checked()
    {
        var f = new UIFixture();
        AddText(f.Element("Edge", 980f, 100f, 200f, 60f), "Edge");
        AddText(f.Element("Away", 1200f, 100f, 200f, 60f), "Away", 40f, false).alignment = TextAnchor.MiddleLeft;
        var found = Inspect(f);
        Assert.True(found.Count == 1 && found[0].problem == LayoutProblem.Overflow && found[0].path == "Canvas/Edge", Describe(found));
    }

    /// <summary>
    /// The label's ink runs from x 146 to 454 and Lid starts at 250, so it hides the right part.
    /// Back overlaps the text too, but is drawn before it, so the one finding has to name Lid.
    /// </summary>
    [Fact]
    public void A_picture_drawn_over_a_text_covers_it_and_one_drawn_under_it_is_its_background()
    {
        var f = new UIFixture();
        UIFixture.AddImage(f.Element("Back", 90f, 90f, 420f, 80f));
        AddText(f.Element("Label", 100f, 100f, 400f, 60f), "Hidden in part");
        UIFixture.AddImage(f.Element("Lid", 250f, 80f, 300f, 100f));
        var found = Inspect(f);
        Assert.True(found.Count == 1 && found[0].problem == LayoutProblem.Covered && found[0].detail.Contains("Canvas/Lid"), Describe(found));
    }

    /// <summary>
    /// Both cases lie over the whole text and differ in alpha alone, so overlap by itself is not
    /// enough for a finding.
    /// </summary>
    [Theory]
    [InlineData("a see-through shade dims it", 0.7f, false)]
    [InlineData("an opaque picture hides it", 1f, true)]
    public void Only_what_hides_counts(string _Case, float _Alpha, bool _Covered)
    {
        var f = new UIFixture();
        AddText(f.Element("Caption", 100f, 100f, 300f, 60f), "Every hero");
        UIFixture.AddImage(f.Element("Shade", 100f, 100f, 300f, 60f), new Color(0f, 0f, 0f, _Alpha));
        var found = Inspect(f);
        Assert.True(found.Count == (_Covered ? 1 : 0), _Case + ": " + Describe(found));
    }

    /// <summary>
    /// The strike crosses the full width of "500", and the text prints over its own shadow 3 pixels
    /// away. Neither may count as covering, or struck-out prices and shadowed labels would be
    /// reported.
    /// </summary>
    [Fact]
    public void What_the_text_and_its_children_draw_is_its_own_as_is_its_shadow()
    {
        var f = new UIFixture();
        var holder = f.Element("Price", 100f, 100f, 300f, 60f);
        // The shadow a step below, then the text, then a strike as the text's child.
        AddText(UIFixture.Element(holder.transform, "Shadow", 0f, 3f, 300f, 60f), "500");
        var text = AddText(UIFixture.Element(holder.transform, "Text", 0f, 0f, 300f, 60f), "500");
        UIFixture.AddImage(UIFixture.Element(text.transform, "Strike", 100f, 28f, 100f, 5f));
        var found = Inspect(f);
        Assert.True(found.Count == 0, Describe(found));
    }

    /// <summary>
    /// "10" takes x 228 to 272, inside the caption's 140 to 360. Unlike a shadow its words differ,
    /// so it counts as a cover.
    /// </summary>
    [Fact]
    public void A_later_text_printed_over_a_text_covers_it()
    {
        var f = new UIFixture();
        AddText(f.Element("Caption", 100f, 100f, 300f, 60f), "Every hero");
        AddText(f.Element("Level", 200f, 100f, 100f, 60f), "10");
        var found = Inspect(f);
        Assert.True(found.Count == 1 && found[0].path == "Canvas/Caption" && found[0].detail.Contains("the text \"10\""), Describe(found));
    }

    /// <summary>
    /// Card hides the menu label but shares a canvas with the full-screen Dim, so that is accepted.
    /// The tab caption at y 1800 lies below Card, which ends at 1650, and is hidden by Bar from a
    /// canvas with no dim of its own.
    /// </summary>
    [Fact]
    public void A_popup_over_a_dimmed_screen_hides_what_is_behind_it_by_design_but_another_screen_over_it_covers_it()
    {
        var f = new UIFixture();
        AddText(f.Element("Menu label", 100f, 100f, 400f, 60f), "Chapter 1");
        AddText(f.Element("Tab caption", 100f, 1800f, 400f, 60f), "Battle");
        var popup = new GameObject("Popup");
        popup.AddComponent<Canvas>().sortingOrder = 100;
        UIFixture.AddImage(UIFixture.Element(popup.transform, "Dim", 0f, 0f, 1080f, 1920f), new Color(0f, 0f, 0f, 0.7f));
        UIFixture.AddImage(UIFixture.Element(popup.transform, "Card", 50f, 50f, 980f, 1600f));
        var bar = new GameObject("Bar screen");
        bar.AddComponent<Canvas>().sortingOrder = 110;
        UIFixture.AddImage(UIFixture.Element(bar.transform, "Bar", 100f, 1790f, 400f, 80f));
        var found = Inspect(f);
        Assert.True(found.Count == 1 && found[0].path == "Canvas/Tab caption" && found[0].detail.Contains("Bar screen/Bar"), Describe(found));
    }

    /// <summary>
    /// The view ends at y 300 and the row starts at 400. Its 20-high box could not hold even one
    /// line of 48, so checking it would give a finding.
    /// </summary>
    [Fact]
    public void A_text_clipped_away_by_its_list_is_not_checked()
    {
        var f = new UIFixture();
        var view = f.Element("View", 100f, 100f, 400f, 200f);
        view.gameObject.AddComponent<RectMask>();
        AddText(UIFixture.Element(view.transform, "Row", 0f, 300f, 400f, 20f), "A row scrolled out of view with far too many words");
        var found = Inspect(f);
        Assert.True(found.Count == 0, Describe(found));
    }
}
