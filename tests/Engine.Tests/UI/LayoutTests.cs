/*
 * Checks the engine's UI layout by building small element trees with UIFixture, running a layout,
 * and comparing rectangles and sizes with numbers worked out by hand. Layout runs through the
 * canvas (RebuildLayout), through host frames, or by calling a group's GetPreferredSize and
 * Arrange directly. Positions count from the top left with y growing downwards. Several tests also
 * watch static counters (lentLists, spareLines) and the thread's allocated bytes, so what they do
 * before the first reading matters: it warms up the code and fills the shared lists.
 */
using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Width is the anchor span times the parent's width plus sizeDelta, and anchoredPosition moves
    /// the pivot from its place between the anchors. In the third case the anchors span the whole
    /// parent, so sizeDelta (-20, -40) gives 980 x 460, centred on (540, 310), hence a corner at
    /// (50, 80). In the fourth everything hangs on the bottom right corner (1040, 560): less 10 it
    /// is (1030, 550), and less the size (830, 450).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a 1000 x 500 parent at (40, 60)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 285f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 50f, 80f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 50f, 80f, 980f, 460f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 100f, 830f, 450f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 40f, 60f, 1000f, 80f)]
    // Negative sizes collapse to zero instead of turning the rectangle inside out.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, -30f, -30f, 540f, 310f, 0f, 0f)]
    public void Rect_from_anchors_pivot_and_size(float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sX, float sY, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        var parent = f.Element("Parent", 40, 60, 1000, 500);
        var child = UIFixture.Element(parent.transform, "Child", 0, 0, 1, 1);
        child.anchorMin = new Vector2(aMinX, aMinY);
        child.anchorMax = new Vector2(aMaxX, aMaxY);
        child.pivot = new Vector2(pX, pY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sX, sY);
        UIFixture.AssertRect(new UIRect(x, y, w, h), child.rect);
    }

    [Fact]
    public void World_corners_follow_scale_and_rotation_about_the_pivot()
    {
        var f = new UIFixture();
        var rt = f.Element("Box", 100, 100, 200, 100);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.Place(100, 100, 200, 100);
        // The numbers below need the pivot in the centre whatever Place leaves, as
        // anchoredPosition says where the pivot goes, not the corner.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(200, 150); // centre at (200, 150)
        rt.transform.localScale = new Vector3(2f, 2f, 1f);
        var c = rt.GetWorldCorners();
        // Doubled about (200, 150), the 200 x 100 box becomes 400 x 200, from (0, 50) to (400,
        // 250). Corner 0 is the top left and corner 2 the bottom right; the position stays at the
        // pivot, which scaling doesn't move.
        Assert.Equal(new Vector2(0, 50), c[0]);
        Assert.Equal(new Vector2(400, 250), c[2]);
        Assert.Equal(new Vector2(200, 150), rt.position);
        rt.transform.localScale = Vector3.One;
        rt.transform.localRotation = 90f;
        c = rt.GetWorldCorners();
        // A quarter turn counter-clockwise on screen: the top-left corner goes to the bottom-left.
        Assert.Equal(150f, c[0].X, 3);
        // The corner's offset from the pivot turns from (-100, -50) to (-50, 100), which gives
        // (150, 250).
        Assert.Equal(250f, c[0].Y, 3);
        // The turned box covers x 150 to 250 and y 50 to 250. The first point lies in it but
        // outside the unturned box, and the second the other way round, so a hit test that ignored
        // rotation would fail both.
        Assert.True(rt.ContainsPoint(new Vector2(200, 230)));
        Assert.False(rt.ContainsPoint(new Vector2(290, 150)));
        rt.position = new Vector2(500, 500);
        Assert.Equal(500f, rt.worldCenter.X, 3);
        Assert.Equal(500f, rt.worldCenter.Y, 3);
    }

    [Fact]
    public void Vertical_layout_with_padding_spacing_and_alignment()
    {
        var f = new UIFixture();
        var list = f.Element("List", 0, 0, 400, 1000);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, top, right, bottom: the expected rectangles start at x 10 and y 20,
        // and the inner width is 400 - 10 - 30 = 360.
        v.padding = new Padding(10, 20, 30, 40);
        v.spacing = 5;
        v.childAlignment = TextAnchor.UpperCenter;
        var a = UIFixture.Element(list.transform, "A", 0, 0, 100, 50);
        var b = UIFixture.Element(list.transform, "B", 0, 0, 200, 60);
        var hidden = UIFixture.Element(list.transform, "Hidden", 0, 0, 100, 100);
        hidden.gameObject.SetActive(false);
        var ignored = UIFixture.Element(list.transform, "Ignored", 7, 7, 10, 10);
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        f.canvas.RebuildLayout();
        // Inner width 360 from x 10: centred children.
        UIFixture.AssertRect(new UIRect(140, 20, 100, 50), a.rect);
        // B starts at y 20 + 50 + 5 = 75. The inactive child takes neither room nor spacing, and
        // the one with ignoreLayout stays where it was put.
        UIFixture.AssertRect(new UIRect(90, 75, 200, 60), b.rect);
        UIFixture.AssertRect(new UIRect(7, 7, 10, 10), ignored.rect);
        // Width is the widest child plus padding, 200 + 10 + 30, and height is 20 + 50 + 5 + 60 +
        // 40. Counting the hidden child would add 105 to the height.
        Assert.Equal(new Vector2(240, 175), v.GetPreferredSize());

        v.controlChildWidth = true;
        v.childForceExpandWidth = true;
        f.canvas.RebuildLayout();
        // Controlled and expanded, the child takes the whole inner width, so centring has no room
        // left to shift it. Its height stays 50 because the group doesn't control heights.
        UIFixture.AssertRect(new UIRect(10, 20, 360, 50), a.rect);
    }

    /// <summary>A column of two rows of three 50 x 20 children, the column sizing its rows' heights.</summary>
    static (VerticalLayoutGroup column, HorizontalLayoutGroup[] rows) Column(UIFixture _Fixture, string _Name)
    {
        var column = _Fixture.Element(_Name, 0, 0, 400, 400);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 5;
        v.controlChildHeight = true;
        var rows = new HorizontalLayoutGroup[2];
        for (int r = 0; r < rows.Length; r++)
        {
            // The height of 99 is a value no test expects: the column controls child heights and
            // must replace it with the 20 the row's cells ask for. The width of 300 isn't
            // controlled and stays.
            var row = UIFixture.Element(column.transform, "Row" + r, 0, 0, 300, 99);
            rows[r] = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            rows[r].spacing = 10;
            for (int c = 0; c < 3; c++) UIFixture.Element(row.transform, "Cell" + c, 0, 0, 50, 20);
        }
        return (v, rows);
    }

    [Fact]
    public void Nested_groups_lay_out_from_lists_they_share_and_make_none_of_their_own()
    {
        var f = new UIFixture();
        var (column, rows) = Column(f, "Column");
        f.canvas.RebuildLayout();
        // The column asks each row for its size while it goes through its own children (two, not the rows' three).
        Assert.Equal(new Vector2(300, 45), column.GetPreferredSize());
        for (int r = 0; r < rows.Length; r++)
        {
            UIFixture.AssertRect(new UIRect(0, r * 25, 300, 20), rows[r].GetComponent<RectTransform>()!.rect);
            Assert.Equal(new Vector2(170, 20), rows[r].GetPreferredSize());
        }
        UIFixture.AssertRect(new UIRect(120, 25, 50, 20), rows[1].transform.GetChild(2).gameObject.GetComponent<RectTransform>()!.rect);
        // Every list borrowed during the pass must be back, including those held by the column
        // while it asked its rows, or the count would stay above zero.
        Assert.Equal(0, LayoutGroup.lentLists);

        // Another such column, laid out the first time, makes nothing.
        var (again, againRows) = Column(f, "Again");
        // Building the objects allocates, so the count starts only after Column returns. The first
        // column's layout has already run this code and filled the shared lists, so this one
        // should find everything ready. The counter is per thread, which keeps tests on other
        // threads out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var size = again.GetPreferredSize();
        // The column goes first because it sets the rows' rectangles, inside which the rows then
        // place their cells.
        again.Arrange();
        foreach (var row in againRows) row.Arrange();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector2(300, 45), size);

        // A child whose size throws while the column asks its row leaves every list given back.
        var broken = UIFixture.Element(rows[1].transform, "Broken", 0, 0, 10, 10);
        broken.gameObject.AddComponent<BrokenSizeGraphic>();
        // With width control on, the row asks its children for their preferred sizes and so
        // reaches the graphic that throws. The exception passes through the row's loop and then
        // the column's, and both must give their lists back on the way out.
        rows[1].controlChildWidth = true;
        Assert.Throws<InvalidOperationException>(() => column.GetPreferredSize());
        Assert.Equal(0, LayoutGroup.lentLists);
        Objects.Destroy(broken.gameObject);
        // Destroy only marks the object, so the flush is needed before the row stops counting the
        // broken child. The same size as before then shows that the failed pass left nothing
        // behind.
        World.FlushDestroyed();
        rows[1].controlChildWidth = false;
        Assert.Equal(new Vector2(300, 45), column.GetPreferredSize());
    }

    [Fact]
    public void Horizontal_layout_expands_children_to_fill()
    {
        // Each child gets 580 / 3 = 193.333 px, so the second starts at x 213.333; the tolerance
        // covers the rounded literals. The height is the inner 100 - 20 = 80 rather than the
        // preferred 30, since height is controlled and expanded too.
        var f = new UIFixture();
        var row = f.Element("Row", 0, 0, 620, 100);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        h.padding = new Padding(10);
        h.controlChildWidth = true;
        h.controlChildHeight = true;
        h.childForceExpandWidth = true;
        h.childForceExpandHeight = true;
        var kids = Enumerable.Range(0, 3).Select(i => UIFixture.Element(row.transform, "C" + i, 0, 0, 100, 30)).ToArray();
        f.canvas.RebuildLayout();
        // 600 inner - 20 spacing = 580 over three preferred 100s: each gets 100 + 160 extra.
        UIFixture.AssertRect(new UIRect(10, 10, 193.333f, 80), kids[0].rect, 0.01f);
        UIFixture.AssertRect(new UIRect(10 + 193.333f + 10, 10, 193.333f, 80), kids[1].rect, 0.01f);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 0, 0, 0)]
    [InlineData(GridConstraint.FixedColumnCount, 5, 2, 2, 1)]
    public void Grid_columns_and_rows(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        // The grid is 470 wide, so 440 remain inside the padding. Four columns need 4 x 100 + 3 x
        // 10 = 430 and five would need 540, which is why the flexible case gives 4. Two fixed rows
        // for 7 children also need 4 columns, as 7 / 2 rounds up, while five fixed columns shrink
        // to the 2 that have children.
        var f = new UIFixture();
        var grid = f.Element("Grid", 0, 0, 470, 1000);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 20);
        g.padding = new Padding(15, 5, 15, 5);
        g.constraint = constraint;
        // A zero stands for "not given" in the test data and leaves the component's own
        // constraintCount in place.
        if (count > 0) g.constraintCount = count;
        for (int i = 0; i < children; i++) UIFixture.Element(grid.transform, "Cell" + i, 0, 0, 1, 1);
        Assert.Equal((cols, rows), g.GetGridSize(children));
        f.canvas.RebuildLayout();
        if (children > 0)
        {
            var last = grid.transform.GetChild(children - 1).gameObject.GetComponent<RectTransform>()!;
            int i = children - 1;
            // Cells fill row by row with a step of 100 + 10 across and 80 + 20 down. With 7
            // children in 4 columns the last index is 6: column 2 and row 1, so (235, 105).
            UIFixture.AssertRect(new UIRect(15 + i % cols * 110, 5 + i / cols * 100, 100, 80), last.rect);
        }
        var pref = g.GetPreferredSize();
        // No columns is a case of its own: the general formula would count -1 gaps and give 20
        // instead of the bare padding of 30.
        Assert.Equal(cols == 0 ? 30 : 30 + cols * 100 + (cols - 1) * 10, pref.X);
    }

    [Fact]
    public void A_text_makes_its_layout_lists_only_when_it_needs_them_and_keeps_them_its_own_until_destroyed()
    {
        var f = new UIFixture();
        var texts = new Text[3];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = f.Element("Label" + i, 0, 0, 300, 100).gameObject.AddComponent<Text>();
            texts[i].fontSize = 20; // 11 px a character
        }
        // Reads the field itself, so looking at the lists doesn't set off the layout that would
        // fill them. Null means the text holds none.
        static object? Lines(Text _Text) => _Text.lines;
        // A text never parsed (a hidden screen's) has no lists of its own yet.
        texts[0].text = "one<br>two";
        Assert.Null(Lines(texts[0]));

        // Laid out one after another, each keeps its own runs and lines, and one never laid out is still empty.
        texts[1].text = string.Join(" ", Enumerable.Repeat("word", 12)); // 5 words fit in 300 px
        // Asking for lineCount is what runs the layout here; no frame or rebuild is involved. At
        // 11 px a character five words and their spaces take 24 x 11 = 264 px and a sixth makes
        // 319, so twelve words give lines of 5, 5 and 2.
        Assert.Equal(2, texts[0].lineCount);
        Assert.Equal(3, texts[1].lineCount);
        Assert.Equal(0, texts[2].lineCount);
        Assert.Equal(new[] { "one", "", "two" }, texts[0].runs.Select(r => r.lineBreak ? "" : r.text));
        Assert.NotNull(Lines(texts[0]));
        Assert.NotSame(Lines(texts[0]), Lines(texts[1]));
        Assert.Empty(texts[2].runs);
        // A plain text in one piece on one line keeps its layout in fields, and lays out without making anything.
        texts[2].text = "x";
        long before = GC.GetAllocatedBytesForCurrentThread();
        var counts = (texts[0].lineCount, texts[1].lineCount, texts[2].lineCount);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((2, 3, 1), counts);
        Assert.Null(Lines(texts[2]));

        // A destroyed text gives its lists back to the store, and the next text that needs lists takes from it.
        int spare = Text.spareLines;
        Objects.Destroy(texts[1].gameObject);
        World.FlushDestroyed();
        Assert.Equal(spare + 1, Text.spareLines);
        texts[2].text = "one<br>two<br>three";
        Assert.Equal(3, texts[2].lineCount);
        Assert.NotNull(Lines(texts[2]));
        Assert.Equal(spare, Text.spareLines);
        // Back to one plain piece, it gives them back at once.
        texts[2].text = "x";
        Assert.Equal(1, texts[2].lineCount);
        Assert.Null(Lines(texts[2]));
        Assert.Equal(spare + 1, Text.spareLines);
    }

    [Theory]
    [InlineData("one<br>two")]
    [InlineData("<color=#ff0000>red</color> and plain")]
    [InlineData("word word word word word word word word word word word word")]
    public void A_text_reads_the_same_sizes_after_it_gave_its_lists_back(string _Text)
    {
        var f = new UIFixture();
        Text Make(string _Name, string _With)
        {
            var t = f.Element(_Name, 0, 0, 300, 100).gameObject.AddComponent<Text>();
            t.fontSize = 20;
            t.text = _With;
            return t;
        }
        // Two widths are read so that the height must be wrapped afresh for each. The twelve words
        // make 3 lines at 300 px (72 px high) but 6 at 150 px (144 px), as three words with their
        // spaces take 154 px.
        static (float, float, float, string) Sizes(Text _T) =>
            (_T.preferredWidth, _T.GetPreferredHeight(300f), _T.GetPreferredHeight(150f), string.Join("|", _T.runs.Select(r => r.lineBreak ? "<br>" : r.text)));

        // Destroyed while still held (in a field), it lays out again when read (its line count at whatever rectangle
        // a destroyed object has).
        var held = Make("Held", _Text);
        var before = Sizes(held);
        Objects.Destroy(held.gameObject);
        World.FlushDestroyed();
        Assert.Equal(before, Sizes(held));
        // The rectangle's width isn't known here, so only a range can be checked: one line at
        // least, and at most one for each of the longest text's twelve words.
        Assert.InRange(held.lineCount, 1, 12);
        // Read once more because lineCount has just laid the text out at another width, which must
        // not change the sizes.
        Assert.Equal(before, Sizes(held));

        // Gone back to one plain piece and on to the text again, it reads as a text that only ever had it.
        var changed = Make("Changed", _Text);
        // The result is dropped on purpose: the read makes the text lay out, so that the change to
        // "x" starts from a text already in use.
        Sizes(changed);
        changed.text = "x";
        var plain = Make("Plain", "x");
        Assert.Equal((Sizes(plain), plain.lineCount), (Sizes(changed), changed.lineCount));
        changed.text = _Text;
        Assert.Equal((before, Make("Again", _Text).lineCount), (Sizes(changed), changed.lineCount));
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_rows_and_wrapped_text()
    {
        var f = new UIFixture();
        var content = f.Element("Content", 0, 0, 300, 10);
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.controlChildWidth = true; v.childForceExpandWidth = true; v.controlChildHeight = true;
        v.spacing = 10;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var row = UIFixture.Element(content.transform, "Row", 0, 0, 50, 40);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
        var label = UIFixture.Element(content.transform, "Label", 0, 0, 10, 10);
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 20; // 11 px a character
        text.text = string.Join(" ", Enumerable.Repeat("word", 12)); // 4-letter words: 5 fit in 300 px
        f.canvas.RebuildLayout();
        // The label's width has to be settled before its height. At the 10 px it was made with,
        // its text would wrap into far more than 3 lines, and the fitted height of 40 + 10 + 72 =
        // 122 would be wrong.
        Assert.Equal(300f, label.rect.width);
        Assert.Equal(3, text.lineCount);
        Assert.Equal(40 + 10 + 3 * 24f, content.rect.height, 3);

        for (int i = 0; i < 3; i++) UIFixture.Element(content.transform, "More" + i, 0, 0, 10, 10).gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        UILayout.ForceRebuild(content);
        Assert.Equal(40 + 72 + 300 + 4 * 10f, content.rect.height, 3);
    }

    /// <summary>
    /// A canvas with a row of icons under a bar, as an enemy's life bar has: once its layout moved nothing, the next
    /// frames leave it out, and every change of what the row reads has it laid out again to what a full layout gives.
    /// </summary>
    [Fact]
    public void A_settled_row_is_laid_out_again_after_any_change_it_reads_and_only_then()
    {
        var f = new UIFixture();
        var go = new GameObject("Bar");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = Canvas.RenderMode.WorldSpace;
        var root = go.AddComponent<RectTransform>();
        root.sizeDelta = new Vector2(140f, 44f);
        var holder = UIFixture.Element(go.transform, "Holder", 0, 0, 140, 44);
        // Stretched over the bar with no size of its own, the holder follows the bar, so resizing
        // the bar also changes what lies above the row.
        holder.anchorMin = Vector2.Zero;
        holder.anchorMax = Vector2.One;
        holder.sizeDelta = Vector2.Zero;
        var row = UIFixture.Element(holder.transform, "Row", 0, 0, 140, 22);
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 4f;
        h.childAlignment = TextAnchor.MiddleCenter;
        var icons = Enumerable.Range(0, 4).Select(i => UIFixture.Element(row.transform, "Icon" + i, 0, 0, 24, 24)).ToList();
        f.host.RunFrames(3);
        Assert.True(canvas.layoutSettled);

        // The changes build on each other and must stay in this order. The icon taken back needs
        // the LayoutElement added by the step before, and the row is enabled again only after it
        // was disabled and an icon moved away, which the group must then undo.
        var changes = new (string what, Action change)[]
        {
            ("an icon's size", () => icons[1].sizeDelta = new Vector2(30f, 30f)),
            ("an icon hidden", () => icons[2].gameObject.SetActive(false)),
            ("an icon shown", () => icons[2].gameObject.SetActive(true)),
            ("an icon left out", () => icons[0].gameObject.AddComponent<LayoutElement>().ignoreLayout = true),
            ("an icon taken back", () => icons[0].gameObject.GetComponent<LayoutElement>()!.enabled = false),
            ("the spacing", () => h.spacing = 9f),
            ("the padding", () => h.padding = new Padding(3f)),
            ("the alignment", () => h.childAlignment = TextAnchor.MiddleRight),
            ("the order reversed", () => h.reverseArrangement = true),
            ("an icon added", () => icons.Add(UIFixture.Element(row.transform, "Icon4", 0, 0, 24, 24))),
            ("an icon moved first", () => icons[3].transform.SetAsFirstSibling()),
            ("an icon destroyed", () => Objects.Destroy(icons[1].gameObject)),
            ("the row's anchors", () => row.anchorMax = new Vector2(0.5f, 0.5f)),
            ("the holder's size", () => holder.sizeDelta = new Vector2(-20f, 0f)),
            ("the bar's size", () => root.sizeDelta = new Vector2(200f, 44f)),
            ("the row disabled, an icon put aside", () => { h.enabled = false; icons[2].Place(500f, 500f, 24f, 24f); }),
            ("the row enabled", () => h.enabled = true),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // One frame has to be enough to notice the change and lay out again. The rectangles
            // are copied before the full rebuild, which would otherwise hide an icon left in the
            // wrong place.
            f.host.Step();
            // What the skipped or run layout left is what a full layout of the tree gives.
            var left = icons.Select(i => i.rect).ToList();
            UILayout.Rebuild(go.transform);
            for (int i = 0; i < icons.Count; i++) Assert.True(left[i] == icons[i].rect, $"after {what}: icon {i} at {left[i]}, a full layout puts it at {icons[i].rect}");
            // Settling takes a further frame, because a layout counts as settled only once it has
            // run and moved nothing.
            f.host.Step();
            Assert.True(canvas.layoutSettled, $"after {what} the layout settles");
        }
    }

    [Fact]
    public void Zero_sizes_and_empty_layouts_stay_finite()
    {
        var f = new UIFixture();
        var zero = f.Element("Zero", 0, 0, 0, 0);
        var v = zero.gameObject.AddComponent<VerticalLayoutGroup>();
        v.controlChildWidth = v.controlChildHeight = v.childForceExpandHeight = v.childForceExpandWidth = true;
        UIFixture.Element(zero.transform, "Kid", 0, 0, 0, 0).gameObject.AddComponent<Image>().fillMethod = FillMethod.Radial360;
        var bar = f.Element("Bar", 0, 0, 0, 0).gameObject.AddComponent<Image>();
        bar.fillMethod = FillMethod.Horizontal;
        // This is NaN, which the property must not keep: the fill amount reads as 0 further down.
        bar.fillAmount = 0f / 0f;
        var g = f.Element("Grid", 0, 0, 0, 0).gameObject.AddComponent<GridLayoutGroup>();
        // With a cell size of zero, the number of cells that fit must not come from a plain
        // division by the cell's size.
        g.cellSize = Vector2.Zero;
        UIFixture.Element(g.transform, "Cell", 0, 0, 1, 1);
        var label = f.Element("Label", 0, 0, 0, 0).gameObject.AddComponent<Text>();
        label.text = "Hi there";
        label.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = f.Element("Scroll", 0, 0, 0, 0).gameObject.AddComponent<ScrollView>();
        scroll.content = UIFixture.Element(scroll.transform, "Content", 0, 0, 0, 0);
        var mask = f.Element("Mask", 0, 0, 0, 0).gameObject.AddComponent<CutoutMask>();
        mask.shape = CutoutShape.Circle;
        f.host.RunFrames(3);
        var list = f.Draw();
        Assert.True(UIFixture.AllFinite(list));
        Assert.Equal(0f, bar.fillAmount);
        // Content no larger than its view has no scroll range to divide by, so the position must
        // fall back to a fixed value, here (0, 1).
        Assert.Equal(new Vector2(0, 1), scroll.normalizedPosition);
        Assert.True(float.IsFinite(label.rectTransform.rect.height));
    }

    /// <summary>
    /// Fails only when its preferred size is asked for, so a test chooses the moment by what reads
    /// the size: a row that controls widths, or a ContentSizeFitter.
    /// </summary>
    sealed class BrokenSizeGraphic : Graphic
    {
        protected internal override void Draw(ref UIPainter painter, UIRect rect) { }
        protected internal override Vector2? GetPreferredSize(float availableWidth) => throw new InvalidOperationException("size boom");
    }

    [Fact]
    public void A_layout_that_throws_is_logged_and_the_frame_still_ends()
    {
        var f = new UIFixture();
        var fitted = f.Element("Fitted", 0, 0, 100, 100);
        fitted.gameObject.AddComponent<BrokenSizeGraphic>();
        fitted.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var doomed = new GameObject("Doomed");
        using var log = Log.StartCapture();
        // Destroyed before the frame starts, this object is removed only at the frame's end.
        // Finding it gone shows that the exception thrown by the fitter's size query didn't cut
        // the frame short.
        Objects.Destroy(doomed);
        f.host.Step();
        Assert.True(log.Contains("size boom"));
        // The end of the frame ran: the destroyed object left the world.
        Assert.DoesNotContain(doomed, World.roots);
    }
}
