using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>Where a text (or a layout's children) sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class AnchorMath
{
    public static float Horizontal(TextAnchor a) => (int)a % 3 * 0.5f;
    public static float Vertical(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>
/// A text in a rectangle: size, colour, alignment, word wrapping and the markup of <see cref="RichText"/>.
/// Text is measured through <see cref="TextMetrics.current"/> (the window's font, or the headless estimate).
/// Its lines are laid out again only when the text, size, width or font metrics change, so a steady frame
/// draws cached runs and allocates nothing.
/// </summary>
// Kept through loads as it is: its runs and measures are of its own text.
public sealed class Text : Graphic, ICarriedThroughLoads
{
    string m_Text = "";
    float m_FontSize = 40f;
    bool m_Wrap = true, m_RichText = true;
    float m_LineSpacing = 1.2f;

    // The layout. Most texts are plain and sit on one line in one piece: their runs are the text itself and their one
    // piece and line are kept in fields, so laying them out makes nothing. A text with markup, or laid out in more
    // than one piece, keeps its runs, pieces and line widths in lists taken from a shared store and given back when
    // it is destroyed, so the texts of a scene built again take what the last scene's gave back.
    TextLines? m_Lines;
    bool m_PlainRuns = true;
    bool m_OneLine = true;
    bool m_HasOneLine;
    float m_OneLineWidth;
    string? m_OnePiece;
    bool m_RunsDirty = true;
    float m_LaidWidth = float.NaN, m_LaidSize, m_LaidSpacing;
    bool m_LaidWrap, m_BrokeWord;
    ITextMetrics? m_LaidMetrics;
    float m_UnwrappedWidth, m_UnwrappedSize = -1f;
    ITextMetrics? m_UnwrappedMetrics;
    bool m_UnwrappedDirty = true;

    internal struct Piece
    {
        public string text;
        public float x;
        public int line;
        public bool hasColor;
        public Color color;
    }

    /// <summary>The lists of a text that needs more than one plain piece on one line.</summary>
    internal sealed class TextLines
    {
        public readonly List<RichTextRun> runs = new();
        public readonly List<Piece> pieces = new();
        public readonly List<float> lineWidths = new();

        public void Clear() { runs.Clear(); pieces.Clear(); lineWidths.Clear(); }
    }

    static readonly Stack<TextLines> s_SpareLines = new();
    // Where a text without lists of its own lays out, before the layout is kept in its fields or in lists it takes then.
    static readonly List<Piece> s_LaidPieces = new();
    static readonly List<float> s_LaidLines = new();

    /// <summary>Lists given back by destroyed texts and not yet taken again (for tests).</summary>
    internal static int spareLines => s_SpareLines.Count;

    /// <summary>The lists the text keeps, none while one plain piece on one line does (for tests).</summary>
    internal object? lines => m_Lines;

    TextLines TakeLines() => m_Lines ??= s_SpareLines.Count > 0 ? s_SpareLines.Pop() : new TextLines();

    /// <summary>
    /// Gives the lists back for the texts laid out next as it is destroyed (shown in its scene or not). A destroyed text
    /// still read (held in a field) parses and lays out again, as a new one would.
    /// </summary>
    internal override void GiveBackShared()
    {
        if (m_Lines is null) return;
        ReturnLines();
        m_PlainRuns = true;
        m_OneLine = true; m_HasOneLine = false; m_OnePiece = null;
        m_RunsDirty = true;
        m_LaidWidth = float.NaN;
        m_UnwrappedDirty = true;
    }

    void ReturnLines()
    {
        // The lists go back empty: they hold nothing of this text.
        m_Lines!.Clear();
        s_SpareLines.Push(m_Lines);
        m_Lines = null;
    }

    /// <summary>
    /// Takes ahead the lists a text laid out in several pieces keeps, with room for that many pieces and lines (a pick's
    /// card description, made ahead with its card), so its first layouts in play make none. Laid out in one plain
    /// piece, it gives them back for another text.
    /// </summary>
    public void PrepareLines(int _Pieces)
    {
        var lines = TakeLines();
        if (lines.pieces.Capacity < _Pieces) lines.pieces.Capacity = _Pieces;
        if (lines.lineWidths.Capacity < _Pieces) lines.lineWidths.Capacity = _Pieces;
    }

    int runCount => m_PlainRuns ? (m_Text.Length == 0 ? 0 : 1) : m_Lines!.runs.Count;

    RichTextRun RunAt(int _Index) => m_PlainRuns ? new RichTextRun(m_Text, false, Color.White, false) : m_Lines!.runs[_Index];

    public string text
    {
        get => m_Text;
        set { value ??= ""; if (value == m_Text) return; m_Text = value; m_RunsDirty = true; }
    }

    public float fontSize
    {
        get => m_FontSize;
        set { m_FontSize = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Wrap words at the rectangle's width (on by default); off keeps each line whole.</summary>
    public bool wrap { get => m_Wrap; set => m_Wrap = value; }
    public bool richText { get => m_RichText; set { if (m_RichText != value) { m_RichText = value; m_RunsDirty = true; } } }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get => m_LineSpacing; set => m_LineSpacing = float.IsFinite(value) && value > 0f ? value : 1f; }

    public Text() => raycastTarget = false;

    float lineHeight => m_FontSize * m_LineSpacing;

    /// <summary>The number of lines at the current rectangle's width.</summary>
    public int lineCount
    {
        get { EnsureLayout(rectTransform.rect.width); return laidLineCount; }
    }

    int laidLineCount => m_OneLine ? (m_HasOneLine ? 1 : 0) : m_Lines!.lineWidths.Count;

    /// <summary>The colour-and-text runs of the parsed text (for tests and tools).</summary>
    public IReadOnlyList<RichTextRun> runs
    {
        get
        {
            EnsureRuns();
            var runs = new RichTextRun[runCount];
            for (int i = 0; i < runs.Length; i++) runs[i] = RunAt(i);
            return runs;
        }
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureRuns();
            if (m_UnwrappedSize != m_FontSize || m_UnwrappedMetrics != TextMetrics.current || m_UnwrappedDirty)
            {
                m_UnwrappedSize = m_FontSize; m_UnwrappedMetrics = TextMetrics.current; m_UnwrappedDirty = false;
                float line = 0f, widest = 0f;
                int count = runCount;
                for (int i = 0; i < count; i++)
                {
                    var run = RunAt(i);
                    if (run.lineBreak) { widest = MathF.Max(widest, line); line = 0f; continue; }
                    line += TextMetrics.current.Measure(run.text, m_FontSize).X;
                }
                m_UnwrappedWidth = MathF.Max(widest, line);
            }
            return m_UnwrappedWidth;
        }
    }

    /// <summary>Whether wrapping at a width has to break a word between its characters (a word wider than the line).</summary>
    public bool BreaksWordAt(float width)
    {
        EnsureLayout(width);
        return m_BrokeWord;
    }

    /// <summary>Height of the lines at a width (the current rectangle's width when not given).</summary>
    public float GetPreferredHeight(float width)
    {
        EnsureLayout(width);
        return laidLineCount * lineHeight;
    }

    protected internal override Vector2? GetPreferredSize(float availableWidth)
    {
        float w = preferredWidth;
        float h = GetPreferredHeight(float.IsFinite(availableWidth) && availableWidth > 0f ? availableWidth : float.PositiveInfinity);
        return new Vector2(w, h);
    }

    void EnsureRuns()
    {
        if (!m_RunsDirty) return;
        m_PlainRuns = RichText.IsPlain(m_Text, m_RichText);
        if (!m_PlainRuns)
        {
            var runs = TakeLines().runs;
            runs.Clear();
            RichText.Parse(m_Text, runs, m_RichText);
        }
        else m_Lines?.runs.Clear();
        m_RunsDirty = false;
        m_UnwrappedDirty = true;
        m_LaidWidth = float.NaN;
    }

    void EnsureLayout(float width)
    {
        EnsureRuns();
        float effective = m_Wrap ? width : float.PositiveInfinity;
        if (float.IsNaN(effective) || effective <= 0f) effective = float.PositiveInfinity;
        if (m_LaidWidth.Equals(effective) && m_LaidSize == m_FontSize && m_LaidWrap == m_Wrap
            && m_LaidMetrics == TextMetrics.current && m_LaidSpacing == m_LineSpacing)
            return;
        m_LaidWidth = effective; m_LaidSize = m_FontSize; m_LaidWrap = m_Wrap; m_LaidMetrics = TextMetrics.current; m_LaidSpacing = m_LineSpacing;
        Layout(effective);
    }

    void Layout(float maxWidth)
    {
        // A text holding lists lays out into them; one without works in the shared ones, kept only when it needs lists.
        var pieces = m_Lines?.pieces ?? s_LaidPieces;
        var lines = m_Lines?.lineWidths ?? s_LaidLines;
        pieces.Clear();
        lines.Clear();
        LayOut(maxWidth, pieces, lines);
        Keep(pieces, lines);
    }

    /// <summary>Keeps a layout in the text's fields when it is at most one plain piece on one line, else in its lists.</summary>
    void Keep(List<Piece> _Pieces, List<float> _Lines)
    {
        bool one = _Lines.Count <= 1 && (_Pieces.Count == 0 || _Pieces.Count == 1 && !_Pieces[0].hasColor);
        m_OneLine = one;
        if (one)
        {
            m_HasOneLine = _Lines.Count == 1;
            m_OneLineWidth = _Lines.Count > 0 ? _Lines[0] : 0f;
            m_OnePiece = _Pieces.Count > 0 ? _Pieces[0].text : null;
            if (m_Lines is not null)
            {
                m_Lines.pieces.Clear();
                m_Lines.lineWidths.Clear();
                if (m_PlainRuns) ReturnLines();
            }
            return;
        }
        m_OnePiece = null;
        var lines = TakeLines();
        if (ReferenceEquals(_Pieces, lines.pieces)) return;
        lines.pieces.Clear();
        lines.pieces.AddRange(_Pieces);
        lines.lineWidths.Clear();
        lines.lineWidths.AddRange(_Lines);
    }

    void LayOut(float maxWidth, List<Piece> _Pieces, List<float> _Lines)
    {
        m_BrokeWord = false;
        int runs = runCount;
        if (runs == 0 || !(m_FontSize > 0f)) return;
        var metrics = TextMetrics.current;
        float size = m_FontSize;
        int line = 0;
        float x = 0f;
        _Lines.Add(0f);

        for (int r = 0; r < runs; r++)
        {
            var run = RunAt(r);
            if (run.lineBreak)
            {
                line++; x = 0f; _Lines.Add(0f);
                continue;
            }
            string s = run.text;
            int pieceStart = 0; // start of the part of this run on the current line
            int i = 0;
            while (i < s.Length)
            {
                // The next word with the spaces after it.
                int wordEnd = i;
                while (wordEnd < s.Length && s[wordEnd] != ' ') wordEnd++;
                int spaceEnd = wordEnd;
                while (spaceEnd < s.Length && s[spaceEnd] == ' ') spaceEnd++;
                float lineSoFar = pieceStart < i ? metrics.Measure(s.AsSpan(pieceStart, i - pieceStart), size).X : 0f;
                float wordW = metrics.Measure(s.AsSpan(i, wordEnd - i), size).X;
                if (x + lineSoFar + wordW > maxWidth && (x > 0f || pieceStart < i))
                {
                    // The word goes to a new line; what came before it stays.
                    AddPiece(_Pieces, _Lines, s, pieceStart, i, x, line, run, metrics, size, trimEnd: true);
                    line++; x = 0f; _Lines.Add(0f);
                    pieceStart = i;
                }
                if (wordW > maxWidth && x == 0f && pieceStart == i)
                {
                    // A word longer than the line is broken between characters.
                    int cut = i + 1;
                    while (cut < wordEnd && metrics.Measure(s.AsSpan(i, cut + 1 - i), size).X <= maxWidth) cut++;
                    if (cut < wordEnd)
                    {
                        m_BrokeWord = true;
                        AddPiece(_Pieces, _Lines, s, i, cut, 0f, line, run, metrics, size, trimEnd: false);
                        line++; x = 0f; _Lines.Add(0f);
                        pieceStart = cut; i = cut;
                        continue;
                    }
                }
                i = spaceEnd;
            }
            if (pieceStart < s.Length) x = AddPiece(_Pieces, _Lines, s, pieceStart, s.Length, x, line, run, metrics, size, trimEnd: false);
        }
    }

    static float AddPiece(List<Piece> _Pieces, List<float> _Lines, string s, int start, int end, float x, int line, RichTextRun run, ITextMetrics metrics, float size, bool trimEnd)
    {
        int e = end;
        if (trimEnd) while (e > start && s[e - 1] == ' ') e--;
        if (x == 0f) while (start < e && s[start] == ' ') start++;
        if (e <= start) return x;
        string part = start == 0 && e == s.Length ? s : TextParts.Get(s, start, e - start);
        float w = metrics.Measure(part, size).X;
        _Pieces.Add(new Piece { text = part, x = x, line = line, hasColor = run.hasColor, color = run.color });
        x += w;
        // Trailing spaces count for the next piece's place, not for the line's width.
        int trimmed = e;
        while (trimmed > start && part[trimmed - start - 1] == ' ') trimmed--;
        float visible = trimmed == e ? x : x - w + metrics.Measure(part.AsSpan(0, trimmed - start), size).X;
        _Lines[line] = MathF.Max(_Lines[line], visible);
        return x;
    }

    protected internal override void Draw(ref UIPainter p, UIRect r)
    {
        if (m_Text.Length == 0 || !(m_FontSize > 0f)) return;
        EnsureLayout(r.width);
        var baseColor = drawColor;
        if (baseColor.a <= 0f) return;
        float lh = lineHeight;
        float total = laidLineCount * lh;
        float top = r.y + (r.height - total) * AnchorMath.Vertical(alignment);
        float hf = AnchorMath.Horizontal(alignment);
        float pad = (lh - m_FontSize) * 0.5f;
        if (m_OneLine)
        {
            if (m_OnePiece is null) return;
            float x = r.x + (r.width - m_OneLineWidth) * hf;
            p.Text(m_OnePiece, new Vector2(x, top + pad), m_FontSize, baseColor);
            return;
        }
        var pieces = m_Lines!.pieces;
        var lineWidths = m_Lines.lineWidths;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            float lineX = r.x + (r.width - lineWidths[piece.line]) * hf;
            var c = piece.hasColor ? new Color(piece.color.r * tint.r, piece.color.g * tint.g, piece.color.b * tint.b, piece.color.a * baseColor.a) : baseColor;
            p.Text(piece.text, new Vector2(lineX + piece.x, top + piece.line * lh + pad), m_FontSize, c);
        }
    }
}

/// <summary>
/// The parts of texts cut for their lines, kept by text and place: a text laid out again (at another size, or in a
/// widget shown again with a text it had) is cut into the parts it had, and makes none. The table is emptied when it
/// grows large, so texts that change all the time (a counter that wraps) cost it nothing lasting.
/// </summary>
internal static class TextParts
{
    const int c_Most = 4096;

    readonly struct Part : IEquatable<Part>
    {
        readonly string m_Text;
        readonly int m_Start, m_Length;

        public Part(string _Text, int _Start, int _Length) { m_Text = _Text; m_Start = _Start; m_Length = _Length; }

        public bool Equals(Part _Other) => ReferenceEquals(m_Text, _Other.m_Text) && m_Start == _Other.m_Start && m_Length == _Other.m_Length;
        public override bool Equals(object? _Other) => _Other is Part p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_Text), m_Start, m_Length);
    }

    static readonly Dictionary<Part, string> s_Parts = new();

    public static string Get(string _Text, int _Start, int _Length)
    {
        var key = new Part(_Text, _Start, _Length);
        if (s_Parts.TryGetValue(key, out var part)) return part;
        if (s_Parts.Count >= c_Most) s_Parts.Clear();
        part = _Text.Substring(_Start, _Length);
        s_Parts[key] = part;
        return part;
    }
}
