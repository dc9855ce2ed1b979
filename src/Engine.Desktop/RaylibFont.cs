using System.Numerics;
using Raylib_cs;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Desktop;

/// <summary>The window's font, loaded large with mipmaps so it stays sharp when drawn small, and its metrics.</summary>
internal sealed unsafe class RaylibFont : ITextMetrics, IDisposable
{
    public const int BaseSize = 96;

    readonly Dictionary<int, float> m_Advance = new();
    float m_Fallback;
    bool m_Owned;

    public Font font { get; }
    public string source { get; }

    public RaylibFont()
    {
        string? path = FontFiles.FindSans();
        Font f = default;
        if (path is not null)
        {
            var codepoints = Codepoints();
            f = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
                m_Owned = true;
                source = path;
            }
            else
            {
                Log.Warning($"Font '{path}' did not load; using the built-in font");
                f = default;
            }
        }
        if (!m_Owned)
        {
            f = Raylib.GetFontDefault();
            source = "built-in";
        }
        source ??= "built-in";
        font = f;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
            m_Advance[g.Value] = adv;
        }
        m_Fallback = m_Advance.TryGetValue('?', out var q) ? q : f.BaseSize * 0.5f;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
                     0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0x2699 })
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>Width and height of one line at a size, in the size's units (raylib's own measure, spacing 0).</summary>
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
        return new Vector2(sum * size / font.BaseSize, size);
    }

    public void Dispose()
    {
        if (m_Owned) Raylib.UnloadFont(font);
        m_Owned = false;
    }
}
