using System.Numerics;
using Raylib_cs;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Desktop;

/// <summary>The window's font, loaded large with mipmaps so it stays sharp when drawn small, and its metrics.</summary>
internal sealed unsafe class RaylibFont : ITextMetrics, IDisposable
{
    public const int BaseSize = 96;

    readonly GlyphAdvances m_Advances;
    bool m_Owned;

    public Font font { get; }
    public string source { get; }

    public RaylibFont()
    {
        string? path = FontFiles.FindSans();
        Font f = default;
        if (path is not null)
        {
            var codepoints = GlyphAdvances.Codepoints();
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
        m_Advances = new GlyphAdvances(f.BaseSize);
        for (int i = 0; i < f.GlyphCount; i++) m_Advances.Add(f.Glyphs[i], f.Recs[i].Width);
        m_Advances.Finish();
    }

    /// <summary>Width and height of one line at a size, in the size's units (raylib's own measure, spacing 0).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => m_Advances.Measure(text, size);

    public void Dispose()
    {
        if (m_Owned) Raylib.UnloadFont(font);
        m_Owned = false;
    }
}
