/*
 * Checks rich text from markup to drawn commands. RichText.Parse turns a string into runs (text,
 * colour or line break), and a Text component wraps those runs into lines and draws them through a
 * canvas made by UIFixture. Most layout numbers rest on the estimated width of 11 px a character
 * at size 20. Some tests compare a reused text with a fresh one or count allocated bytes, and
 * these need their warm-up steps before the measured part.
 */
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as "text" for plain, "text@RRGGBB" for coloured, "|" for a line break.</summary>
    static string Describe(string input)
    {
        var runs = new List<RichTextRun>();
        RichText.Parse(input, runs);
        var parts = new List<string>();
        foreach (var r in runs)
        {
            // Breaks are handled first, as they carry no text to show. Colours are rounded because
            // a channel divided by 255 and multiplied back can land just below the whole number.
            // Alpha is left out, so #FF000080 reads as FF0000.
            if (r.lineBreak) { parts.Add("|"); continue; }
            if (!r.hasColor) { parts.Add(r.text); continue; }
            int R = (int)MathF.Round(r.color.r * 255), G = (int)MathF.Round(r.color.g * 255), B = (int)MathF.Round(r.color.b * 255);
            parts.Add($"{r.text}@{R:X2}{G:X2}{B:X2}");
        }
        return string.Join(" + ", parts);
    }

    /// <summary>
    /// A closing tag pairs with the nearest open one, and the colour outside it then applies again,
    /// as with x, y, z. With two tags opened and one closed, the inner pair colours "b" and the
    /// outer tag, left without a partner, turns back into plain text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <color=#FF0000>red</color> b", "a  + red@FF0000 +  b")]
    [InlineData("<color=#00ff00>x<color=#0000FF>y</color>z</color>", "x@00FF00 + y@0000FF + z@00FF00")]
    [InlineData("one<br>two\nthree", "one + | + two + | + three")]
    [InlineData("<BR>x", "| + x")]
    [InlineData("<color=#FF000080>half</color>", "half@FF0000")]
    // Unclosed, unknown and stray tags are text.
    [InlineData("<color=#FF0000>never closed", "<color=#FF0000>never closed")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("stray</color> end", "stray</color> end")]
    [InlineData("<color=red>named</color>", "<color=red>named</color>")]
    [InlineData("<color=#GG0000>bad</color>", "<color=#GG0000>bad</color>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("open < only", "open < only")]
    [InlineData("<color=#FF0000>a</color></color>", "a@FF0000 + </color>")]
    [InlineData("<color=#FF0000><color=#00FF00>b</color>", "<color=#FF0000> + b@00FF00")]
    public void Parses_markup(string input, string expected) => Assert.Equal(expected, Describe(input));

    [Fact]
    public void Markup_off_keeps_tags_but_breaks_lines()
    {
        var runs = new List<RichTextRun>();
        RichText.Parse("<color=#FF0000>x</color>\ny", runs, markup: false);
        // The three runs are the tagged text kept whole, the break made by the newline, and "y".
        Assert.Equal(3, runs.Count);
        Assert.Equal("<color=#FF0000>x</color>", runs[0].text);
        Assert.True(runs[1].lineBreak);
    }

    [Fact]
    public void Strip_removes_markup() => Assert.Equal("Price 50\nnow", RichText.Strip("Price <color=#FF0000>50</color><br>now"));

    [Fact]
    public void Drawn_text_has_its_runs_in_their_colours_on_separate_lines()
    {
        var f = new UIFixture();
        var rt = f.Element("label", 100, 100, 800, 300);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 40;
        text.color = Color.White;
        text.text = "Cost <color=#FF0000>99</color><br>Next";
        var list = f.Draw();
        // One command is drawn per run on a line. The line break yields none, so three commands
        // remain for four runs.
        var texts = list.commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "Cost ", "99", "Next" }, texts.Select(t => t.Text));
        Assert.Equal(Color.White, texts[0].Color);
        Assert.Equal(1f, texts[1].Color.r);
        Assert.Equal(0f, texts[1].Color.g);
        Assert.Equal(texts[0].A.Y, texts[1].A.Y);
        Assert.True(texts[1].A.X > texts[0].A.X);
        Assert.True(texts[2].A.Y > texts[0].A.Y);
        // The second line starts again at the label's left edge instead of going on from where
        // "99" ended.
        Assert.Equal(100f, texts[2].A.X);
    }

    [Fact]
    public void Wraps_words_at_the_width_and_aligns_lines()
    {
        var f = new UIFixture();
        // Estimated metrics: 0.55 x size a character, so at size 20 a character is 11 px.
        var rt = f.Element("label", 0, 0, 90, 200);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "aaaa bbbb cccc";
        text.alignment = TextAnchor.UpperRight;
        // Two words and a space take 9 x 11 = 99 px, more than the 90 available, so each word gets
        // its own line. preferredWidth ignores wrapping and counts all 14 characters.
        Assert.Equal(3, text.lineCount);
        Assert.Equal(3 * 20 * 1.2f, text.GetPreferredHeight(90), 3);
        Assert.Equal(14 * 11f, text.preferredWidth, 3);
        var list = f.Draw();
        var texts = list.commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, texts.Select(t => t.Text));
        // Right aligned, a 44 px word starts at 90 - 44 = 46. The space at which a line was broken
        // is neither drawn nor counted, or the words would sit 11 px further left.
        Assert.All(texts, t => Assert.Equal(90f - 44f, t.A.X, 3));

        text.wrap = false;
        Assert.Equal(1, text.lineCount);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken()
    {
        // Five characters fit in 55 px, so the twelve letters are cut into 5, 5 and 2.
        var f = new UIFixture();
        var rt = f.Element("label", 0, 0, 55, 200);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "abcdefghijkl";
        Assert.Equal(3, text.lineCount);
    }

    [Fact]
    public void Steady_frames_do_not_allocate_for_text()
    {
        var f = new UIFixture();
        var rt = f.Element("label", 0, 0, 300, 200);
        var text = rt.gameObject.AddComponent<Text>();
        text.text = "Hello <color=#FFCC00>gold</color> world, this wraps";
        // The first draws parse the text, lay it out and grow the buffers, so they stay outside
        // the measured part.
        f.Draw();
        f.Draw();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) f.Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_marked_text_parsed_again_gives_the_same_runs_without_making_any_and_markup_off_its_own()
    {
        // The random ending makes this a string that was not parsed before, so the first Parse
        // does the full work and the later ones can reuse its result.
        string text = "Deals <color=#FF8800>+20%</color> damage<br>to <color=#00FF00>all</color> foes " + Guid.NewGuid().ToString("N");
        var first = new List<RichTextRun>();
        RichText.Parse(text, first);
        // The list starts with one entry and has room for all the others. So it needn't grow while
        // bytes are counted, and it shows that Parse adds to a list without clearing it.
        var again = new List<RichTextRun>(first.Count + 1) { RichTextRun.Break };
        string same = new(text.AsSpan()); // another string of the same text
        RichText.Parse(same, new List<RichTextRun>(8)); // a first hit, which warms the look-up's code
        long before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse(same, again);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(first, again.Skip(1));
        // The seven are "Deals ", "+20%", " damage", the break, "to ", "all" and the rest.
        Assert.Equal(7, first.Count);
        Assert.Equal(("+20%", true), (first[1].text, first[1].hasColor));

        var plain = new List<RichTextRun>();
        RichText.Parse(text, plain, markup: false);
        // The marked runs are already known for this text, but a parse with markup off must not be
        // given them. Here even the <br> stays in the text, which leaves a single run.
        Assert.Equal(text, Assert.Single(plain).text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Plain_text_is_one_run_of_the_same_string_without_a_copy(bool markup)
    {
        string text = "1,250 gold";
        var runs = new List<RichTextRun>();
        RichText.Parse(text, runs, markup);
        Assert.Single(runs);
        Assert.Same(text, runs[0].text);
        Assert.False(runs[0].hasColor);
        Assert.False(runs[0].lineBreak);
    }

    /// <summary>The text commands a canvas with one text draws, as text, place, size and colour.</summary>
    static string[] Drawn(UIFixture _Fixture) => _Fixture.Draw().commands.ToArray()
        .Where(c => c.Kind == DrawCommandKind.Text)
        .Select(c => $"{c.Text}@{c.A.X:R},{c.A.Y:R} {c.B.X:R} {c.Color}").ToArray();

    /// <summary>Each state is "width|text": a text taken through them draws at the last what one set to it at once draws.</summary>
    [Theory]
    [InlineData("one plain, marked, plain again", "300|plain", "300|a <color=#FF0000>red</color> b", "300|plain again")]
    [InlineData("wrapped, on one line, wrapped", "90|aaaa bbbb cccc", "300|aaaa bbbb cccc", "90|aaaa bbbb cccc")]
    [InlineData("one line, wrapped at a narrower width", "300|aaaa bbbb cccc", "90|aaaa bbbb cccc")]
    [InlineData("a break, then one line", "300|one<br>two", "300|one two")]
    [InlineData("spaces only, then a word", "300|   ", "300|x")]
    [InlineData("empty, a broken word, short", "55|", "55|abcdefghijkl", "55|ab")]
    [InlineData("one coloured piece, then the same plain", "300|<color=#00FF00>green</color>", "300|green")]
    [InlineData("leading spaces on one line, then a longer text", "300|  lead", "90|  lead on and on")]
    [InlineData("plain, then the same length marked", "300|abc", "300|<color=#00FF00>abc</color>", "300|xyz")]
    public void A_text_laid_out_again_draws_as_a_fresh_one(string _Case, params string[] _States)
    {
        var f = new UIFixture();
        var rt = f.Element("reused", 10, 20, 300, 200);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        string last = "";
        foreach (var state in _States)
        {
            // Only the first bar splits, so "55|" gives an empty text and the text itself could
            // hold a bar.
            var parts = state.Split('|', 2);
            rt.sizeDelta = new System.Numerics.Vector2(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), 200);
            text.text = last = parts[1];
            // Drawing in every state makes the text really lay out each time, so anything left
            // over from one state could show up in the next.
            f.Draw();
        }
        string[] reused = Drawn(f);
        (int lines, float height, float width) reusedSize = (text.lineCount, text.GetPreferredHeight(rt.rect.width), text.preferredWidth);
        float lastWidth = rt.rect.width;
        // The old text has to be gone before the fresh one is drawn, because Drawn collects all
        // text on the canvas. Its width and sizes are therefore read beforehand.
        Objects.Destroy(rt.gameObject);
        World.FlushDestroyed();

        var fresh = f.Element("fresh", 10, 20, lastWidth, 200).gameObject.AddComponent<Text>();
        fresh.fontSize = 20;
        fresh.alignment = TextAnchor.MiddleCenter;
        fresh.text = last;
        Assert.True(Drawn(f).SequenceEqual(reused), $"{_Case}: [{string.Join("; ", reused)}] against [{string.Join("; ", Drawn(f))}]");
        Assert.Equal((fresh.lineCount, fresh.GetPreferredHeight(lastWidth), fresh.preferredWidth), reusedSize);
    }

    [Fact]
    public void A_text_whose_lists_were_taken_ahead_lays_out_in_pieces_making_nothing_and_in_one_piece_gives_them_back()
    {
        var f = new UIFixture();
        const string words = "aaaa bbbb cccc dddd eeee"; // one word a line at 90 px
        var warm = f.Element("warm", 0, 0, 90, 200).gameObject.AddComponent<Text>();
        warm.fontSize = 20;
        warm.text = words;
        Assert.Equal(5, warm.lineCount); // the lines' parts are cut once, for every text of these words

        var text = f.Element("ahead", 0, 0, 90, 200).gameObject.AddComponent<Text>();
        text.fontSize = 20;
        // Takes lists with room for more than the five lines to come, before there is any text.
        // The layout below must fill these same lists, which is why it allocates nothing.
        text.PrepareLines(8);
        var lines = text.lines;
        Assert.NotNull(lines);
        text.text = words;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int count = text.lineCount;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, count);
        Assert.Same(lines, text.lines);
        // Both texts have the same words, place and size, so the canvas draws two equal sets of
        // five commands: the last five must match the first five.
        Assert.True(Drawn(f).Skip(5).SequenceEqual(Drawn(f).Take(5)), string.Join("; ", Drawn(f)));

        int spare = Text.spareLines;
        // One plain piece on one line needs no lists, so even those taken ahead go back to the
        // store, raising its count by one.
        text.text = "x";
        Assert.Equal(1, text.lineCount);
        Assert.Null(text.lines);
        Assert.Equal(spare + 1, Text.spareLines);
    }
}
