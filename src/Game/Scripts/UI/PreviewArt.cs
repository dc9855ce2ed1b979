/*
 * Paints the menu's chapter previews out of plain rectangles, circles, triangles and quads, so no
 * image files are read here. Register walks the theme table once and hands the sprite registry two
 * callbacks per theme; each later draw runs DrawBackground or DrawProps with the rectangle and
 * tint of that moment. All positions and sizes are fractions of that rectangle, so a picture fits
 * any size. The path colour is not painted here and only leaves through RoadColor, which matches
 * on the same names Register builds.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The chapter previews of the menu: one flat landscape and one set of props per environment, registered as UI
/// pictures "preview.THEME.ground" and "preview.THEME.props", the names the environments ask for.
/// </summary>
public static class PreviewArt
{
    /// <summary>
    /// Colours are packed as 0xRRGGBB and unpacked by C at each use.
    /// </summary>
    readonly record struct Theme(string name, uint skyTop, uint skyBottom, uint hillFar, uint hillNear, uint ground, uint path, PropKind props);

    /// <summary>The road colour of a theme's preview, by its picture name; white when unknown.</summary>
    public static Color RoadColor(string? _Background)
    {
        // Only the full ground name matches, so null, a props name or a bare theme name all end in
        // white.
        foreach (var th in s_Themes)
            if (_Background == "preview." + th.name + ".ground") return C(th.path, Color.White);
        return Color.White;
    }

    /// <summary>
    /// Selects the shapes in DrawProps; a kind without a case there would leave only shadows on the
    /// ground.
    /// </summary>
    enum PropKind { Trees, Pines, Crystals }

    /// <summary>
    /// A new row is enough to add a theme: registration, the name list and the road colour all read
    /// this table.
    /// </summary>
    static readonly Theme[] s_Themes =
    {
        new("meadow", 0x7EC8F2, 0xC9ECFF, 0x7BC67E, 0x5DAE63, 0x8FD16F, 0xE8D6A0, PropKind.Trees),
        new("ashlands", 0x5B2C2C, 0xE0784A, 0x6E3B30, 0x4F2A24, 0x7A4A3A, 0xC7893F, PropKind.Crystals),
        new("frostmere", 0x9DB9E6, 0xE4EEFF, 0xC9D8EE, 0xB2C6E4, 0xF2F6FF, 0xCFDDF2, PropKind.Pines),
    };

    public static IEnumerable<string> themes { get { foreach (var t in s_Themes) yield return t.name; } }

    /// <summary>
    /// Each channel is shifted down, masked to 0-255 and scaled to 0-1, then multiplied by the
    /// tint: 0xE8D6A0 gives about 0.91, 0.84, 0.63 under white.
    /// </summary>
    static Color C(uint rgb, Color tint) => new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f) * tint;

    internal static void Register()
    {
        foreach (var theme in s_Themes)
        {
            var th = theme;
            UISprites.Register("preview." + th.name + ".ground", (ref UIPainter p, UIRect r, Color t) => DrawBackground(ref p, r, th, t));
            UISprites.Register("preview." + th.name + ".props", (ref UIPainter p, UIRect r, Color t) => DrawProps(ref p, r, th, t));
        }
    }

    /// <summary>
    /// Painted back to front, since later shapes cover earlier ones: sky, far hills, near hills,
    /// ground.
    /// </summary>
    static void DrawBackground(ref UIPainter p, UIRect r, Theme th, Color t)
    {
        // Sky in bands from top to bottom.
        const int Bands = 6;
        float skyH = r.height * 0.42f;
        for (int i = 0; i < Bands; i++)
        {
            // Divides by Bands - 1 so that the first band has exactly the top colour (0) and the
            // last exactly the bottom colour (1).
            float f = i / (float)(Bands - 1);
            var c = Lerp(C(th.skyTop, t), C(th.skyBottom, t), f);
            // The extra unit of height overlaps the next band and hides seams; below the last band
            // the ground covers it.
            p.Rect(new UIRect(r.x, r.y + skyH * i / Bands, r.width, skyH / Bands + 1), c);
        }
        Hills(ref p, r, r.y + r.height * 0.30f, r.height * 0.12f, 3, 0.2f, C(th.hillFar, t));
        Hills(ref p, r, r.y + r.height * 0.38f, r.height * 0.1f, 4, 0.65f, C(th.hillNear, t));
        // Starts at 0.42 of the height while the hills reach down to 0.43, so it must come after
        // them to cover their lower edge without a gap.
        p.Rect(new UIRect(r.x, r.y + r.height * 0.42f, r.width, r.height * 0.58f), C(th.ground, t));
    }

    /// <summary>
    /// Draws a sine ridge as a strip of quads. Heights run from baseY (valley) up to baseY - amp
    /// (crest), count is the number of waves across the width and phase shifts them by a share of
    /// one wave. For the far hills at i = 0, sin(0.2 turns) is about 0.95, so the ridge starts near
    /// 0.18 of the height.
    /// </summary>
    static void Hills(ref UIPainter p, UIRect r, float baseY, float amp, int count, float phase, Color c)
    {
        const int Steps = 24;
        for (int i = 0; i < Steps; i++)
        {
            float x0 = r.x + r.width * i / Steps, x1 = r.x + r.width * (i + 1) / Steps;
            float y0 = baseY - amp * (0.5f + 0.5f * MathF.Sin((i / (float)Steps * count + phase) * MathF.Tau));
            // Same formula as y0 one step on, so neighbouring quads share an edge and the ridge
            // has no breaks.
            float y1 = baseY - amp * (0.5f + 0.5f * MathF.Sin(((i + 1) / (float)Steps * count + phase) * MathF.Tau));
            float bottom = r.y + r.height * 0.43f;
            p.Quad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x1, bottom), new Vector2(x0, bottom), c);
        }
    }

    // Where the props stand around the ring, as fractions of the picture; larger in front. Kept in fields: the
    // picture is drawn every frame and must not build its tables each time.
    static readonly float[] s_PropX = { 0.07f, 0.93f, 0.16f, 0.84f, 0.05f, 0.95f };
    /// <summary>
    /// Paired with s_PropX by index; the loop runs over the X table, so this one must be at least
    /// as long.
    /// </summary>
    static readonly float[] s_PropY = { 0.5f, 0.52f, 0.93f, 0.95f, 0.75f, 0.78f };

    static void DrawProps(ref UIPainter p, UIRect r, Theme th, Color t)
    {
        var xs = s_PropX;
        var ys = s_PropY;
        for (int i = 0; i < xs.Length; i++)
        {
            // Props lower in the picture are larger to suggest depth: 0.09 of the width at y =
            // 0.5, 0.108 at y = 0.95.
            float s = r.width * (0.07f + 0.04f * ys[i]);
            // The point where the prop touches the ground; y grows downwards, so the shapes below
            // subtract from foot.Y to rise.
            var foot = new Vector2(r.x + r.width * xs[i], r.y + r.height * ys[i]);
            // The shadow goes first so that the prop stands on top of it.
            p.Circle(foot + new Vector2(0, s * 0.05f), s * 0.45f, new Color(0, 0, 0, 0.18f) * t);
            switch (th.props)
            {
                case PropKind.Trees:
                    p.Rect(new UIRect(foot.X - s * 0.08f, foot.Y - s * 0.5f, s * 0.16f, s * 0.5f), C(0x7B4F2C, t));
                    p.Circle(foot - new Vector2(0, s * 0.75f), s * 0.42f, C(0x3E9B4F, t));
                    p.Circle(foot - new Vector2(s * 0.12f, s * 0.85f), s * 0.24f, C(0x5CC16C, t));
                    break;
                case PropKind.Pines:
                    p.Rect(new UIRect(foot.X - s * 0.07f, foot.Y - s * 0.3f, s * 0.14f, s * 0.3f), C(0x6B4A2F, t));
                    p.Triangle(new Vector2(foot.X, foot.Y - s * 1.2f), new Vector2(foot.X + s * 0.42f, foot.Y - s * 0.3f), new Vector2(foot.X - s * 0.42f, foot.Y - s * 0.3f), C(0x2E6B58, t));
                    // The snow cap shares the tree's tip. At its lower edge the tree is about 0.19
                    // s wide to each side and the cap 0.2 s, so it just covers the green.
                    p.Triangle(new Vector2(foot.X, foot.Y - s * 1.2f), new Vector2(foot.X + s * 0.2f, foot.Y - s * 0.8f), new Vector2(foot.X - s * 0.2f, foot.Y - s * 0.8f), C(0xF2F6FF, t));
                    break;
                case PropKind.Crystals:
                    p.Quad(new Vector2(foot.X, foot.Y - s * 1.1f), new Vector2(foot.X + s * 0.2f, foot.Y - s * 0.3f), new Vector2(foot.X, foot.Y), new Vector2(foot.X - s * 0.2f, foot.Y - s * 0.3f), C(0xFF7A3D, t));
                    p.Quad(new Vector2(foot.X + s * 0.3f, foot.Y - s * 0.7f), new Vector2(foot.X + s * 0.42f, foot.Y - s * 0.2f), new Vector2(foot.X + s * 0.28f, foot.Y), new Vector2(foot.X + s * 0.16f, foot.Y - s * 0.2f), C(0xFFC14D, t));
                    break;
            }
        }
    }

    /// <summary>
    /// Blends all four channels without clamping f; the caller keeps it within 0-1.
    /// </summary>
    static Color Lerp(Color a, Color b, float f) => new(a.r + (b.r - a.r) * f, a.g + (b.g - a.g) * f, a.b + (b.b - a.b) * f, a.a + (b.a - a.a) * f);
}
