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

    // Layout cache, made the first time the text is parsed or laid out: most texts of a scene's hidden screens never are.
    static readonly List<RichTextRun> s_NoRuns = new(0);
    static readonly List<Piece> s_NoPieces = new(0);
    static readonly List<float> s_NoLines = new(0);
    List<RichTextRun> m_Runs = s_NoRuns;
    List<Piece> m_Pieces = s_NoPieces;
    List<float> m_LineWidths = s_NoLines;
    bool m_RunsDirty = true;
    float m_LaidWidth = float.NaN, m_LaidSize, m_LaidSpacing;
    bool m_LaidWrap, m_BrokeWord;
    ITextMetrics? m_LaidMetrics;
    float m_UnwrappedWidth, m_UnwrappedSize = -1f;
    ITextMetrics? m_UnwrappedMetrics;
    bool m_UnwrappedDirty = true;

    struct Piece
    {
        public string text;
        public float x;
        public int line;
        public bool hasColor;
        public Color color;
    }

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
        get { EnsureLayout(rectTransform.rect.width); return m_LineWidths.Count; }
    }

    /// <summary>The colour-and-text runs of the parsed text (for tests and tools).</summary>
    public IReadOnlyList<RichTextRun> runs { get { EnsureRuns(); return m_Runs; } }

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
                for (int i = 0; i < m_Runs.Count; i++)
                {
                    if (m_Runs[i].lineBreak) { widest = MathF.Max(widest, line); line = 0f; continue; }
                    line += TextMetrics.current.Measure(m_Runs[i].text, m_FontSize).X;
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
        return m_LineWidths.Count * lineHeight;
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
        if (ReferenceEquals(m_Runs, s_NoRuns)) m_Runs = new List<RichTextRun>();
        m_Runs.Clear();
        RichText.Parse(m_Text, m_Runs, m_RichText);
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
        if (ReferenceEquals(m_Pieces, s_NoPieces)) m_Pieces = new List<Piece>();
        if (ReferenceEquals(m_LineWidths, s_NoLines)) m_LineWidths = new List<float>();
        m_Pieces.Clear();
        m_LineWidths.Clear();
        m_BrokeWord = false;
        if (m_Runs.Count == 0 || !(m_FontSize > 0f)) return;
        var metrics = TextMetrics.current;
        float size = m_FontSize;
        int line = 0;
        float x = 0f;
        m_LineWidths.Add(0f);

        for (int r = 0; r < m_Runs.Count; r++)
        {
            var run = m_Runs[r];
            if (run.lineBreak)
            {
                line++; x = 0f; m_LineWidths.Add(0f);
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
                    AddPiece(s, pieceStart, i, x, line, run, metrics, size, trimEnd: true);
                    line++; x = 0f; m_LineWidths.Add(0f);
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
                        AddPiece(s, i, cut, 0f, line, run, metrics, size, trimEnd: false);
                        line++; x = 0f; m_LineWidths.Add(0f);
                        pieceStart = cut; i = cut;
                        continue;
                    }
                }
                i = spaceEnd;
            }
            if (pieceStart < s.Length) x = AddPiece(s, pieceStart, s.Length, x, line, run, metrics, size, trimEnd: false);
        }
    }

    float AddPiece(string s, int start, int end, float x, int line, RichTextRun run, ITextMetrics metrics, float size, bool trimEnd)
    {
        int e = end;
        if (trimEnd) while (e > start && s[e - 1] == ' ') e--;
        if (x == 0f) while (start < e && s[start] == ' ') start++;
        if (e <= start) return x;
        string part = start == 0 && e == s.Length ? s : TextParts.Get(s, start, e - start);
        float w = metrics.Measure(part, size).X;
        m_Pieces.Add(new Piece { text = part, x = x, line = line, hasColor = run.hasColor, color = run.color });
        x += w;
        // Trailing spaces count for the next piece's place, not for the line's width.
        int trimmed = e;
        while (trimmed > start && part[trimmed - start - 1] == ' ') trimmed--;
        float visible = trimmed == e ? x : x - w + metrics.Measure(part.AsSpan(0, trimmed - start), size).X;
        m_LineWidths[line] = MathF.Max(m_LineWidths[line], visible);
        return x;
    }

    protected internal override void Draw(ref UIPainter p, UIRect r)
    {
        if (m_Text.Length == 0 || !(m_FontSize > 0f)) return;
        EnsureLayout(r.width);
        var baseColor = drawColor;
        if (baseColor.a <= 0f) return;
        float lh = lineHeight;
        float total = m_LineWidths.Count * lh;
        float top = r.y + (r.height - total) * AnchorMath.Vertical(alignment);
        float hf = AnchorMath.Horizontal(alignment);
        float pad = (lh - m_FontSize) * 0.5f;
        for (int i = 0; i < m_Pieces.Count; i++)
        {
            var piece = m_Pieces[i];
            float lineX = r.x + (r.width - m_LineWidths[piece.line]) * hf;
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
