using System.Numerics;
using Raylib_cs;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Desktop;

/// <summary>How far each glyph of a font moves the pen: the window's text measure.</summary>
internal sealed class GlyphAdvances : ITextMetrics
{
    readonly Dictionary<int, float> m_Advance = new();
    readonly float m_BaseSize;
    float m_Fallback;

    public GlyphAdvances(float baseSize) => m_BaseSize = baseSize;

    /// <summary>The characters the window's font is loaded with.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
                     0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0x2699 })
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>A glyph's advance, or (as raylib draws one without) its picture's width past its offset.</summary>
    public void Add(GlyphInfo glyph, float pictureWidth)
        => m_Advance[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : pictureWidth + glyph.OffsetX;

    /// <summary>What a character the font lacks measures: its question mark, or half the size.</summary>
    public void Finish() => m_Fallback = m_Advance.TryGetValue('?', out var q) ? q : m_BaseSize * 0.5f;

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || !(size > 0f)) return new Vector2(0f, text.IsEmpty ? 0f : size);
        float sum = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            sum += m_Advance.TryGetValue(cp, out var a) ? a : m_Fallback;
        }
        return new Vector2(sum * size / m_BaseSize, size);
    }
}

/// <summary>
/// The window's text measure without a window: the font file the window would load (<see cref="FontFiles.FindSans"/>),
/// read for its glyphs' advances at the size the window loads it, so a headless tool measures texts as the window
/// draws them.
/// </summary>
public static class WindowFontMetrics
{
    /// <summary>
    /// The measure, and the font file it comes from; null when the system has no font the window would take (the
    /// window then draws raylib's built-in font, whose glyphs are known only once a window is open) or the file does
    /// not read.
    /// </summary>
    public static unsafe ITextMetrics? Load(out string source)
    {
        source = "";
        string? path = FontFiles.FindSans();
        if (path is null) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var codepoints = GlyphAdvances.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, RaylibFont.BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        var advances = new GlyphAdvances(RaylibFont.BaseSize);
        for (int i = 0; i < codepoints.Length; i++) advances.Add(glyphs[i], glyphs[i].Image.Width);
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        advances.Finish();
        source = path;
        return advances;
    }
}
