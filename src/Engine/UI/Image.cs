using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>Draws a named picture into a rectangle in a colour. Pictures are drawn in code from shapes.</summary>
public delegate void UISpriteDrawer(ref UIPainter painter, UIRect rect, Color color);

/// <summary>
/// The UI's own named pictures, drawn straight into a rectangle (an image also finds the render model's
/// <see cref="Sprites"/> by name). Built in: "rect", "circle", "rounded", "pill", "diamond",
/// "triangle", "frame" (an outline), "ring". The game registers its icons here.
/// </summary>
public static class UISprites
{
    static readonly Dictionary<string, UISpriteDrawer> s_Drawers = new(StringComparer.Ordinal);

    static UISprites() => RegisterBuiltIns();

    public static void Register(string name, UISpriteDrawer drawer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_Drawers[name] = drawer ?? throw new ArgumentNullException(nameof(drawer));
    }

    public static bool Has(string? name) => name is not null && s_Drawers.ContainsKey(name);
    public static bool TryGet(string name, out UISpriteDrawer drawer) => s_Drawers.TryGetValue(name, out drawer!);
    public static IEnumerable<string> names => s_Drawers.Keys;

    /// <summary>What a missing picture draws: a magenta box with a dark cross, impossible to overlook.</summary>
    public static void DrawPlaceholder(ref UIPainter p, UIRect r, Color color)
    {
        var magenta = new Color(1f, 0f, 1f, color.a);
        var dark = new Color(0.1f, 0f, 0.1f, color.a);
        p.Rect(r, magenta);
        float t = MathF.Max(2f, MathF.Min(r.width, r.height) * 0.08f);
        p.Line(new Vector2(r.x, r.y), new Vector2(r.xMax, r.yMax), t, dark);
        p.Line(new Vector2(r.xMax, r.y), new Vector2(r.x, r.yMax), t, dark);
        Frame(ref p, r, color.WithAlpha(color.a), dark, t);
    }

    static void Frame(ref UIPainter p, UIRect r, Color _, Color c, float t)
    {
        t = MathF.Min(t, MathF.Min(r.width, r.height) * 0.5f);
        p.Rect(new UIRect(r.x, r.y, r.width, t), c);
        p.Rect(new UIRect(r.x, r.yMax - t, r.width, t), c);
        p.Rect(new UIRect(r.x, r.y + t, t, r.height - 2 * t), c);
        p.Rect(new UIRect(r.xMax - t, r.y + t, t, r.height - 2 * t), c);
    }

    /// <summary>A rectangle with round corners of a radius (clamped to half the shorter side).</summary>
    public static void RoundedRect(ref UIPainter p, UIRect r, float radius, Color c)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.width, r.height) * 0.5f));
        if (radius <= 0.5f) { p.Rect(r, c); return; }
        // The body as three rectangles and the corners as quarter fans; no piece overlaps another, so
        // translucent colours stay even.
        p.Rect(new UIRect(r.x + radius, r.y, r.width - 2 * radius, r.height), c);
        p.Rect(new UIRect(r.x, r.y + radius, radius, r.height - 2 * radius), c);
        p.Rect(new UIRect(r.xMax - radius, r.y + radius, radius, r.height - 2 * radius), c);
        Corner(ref p, new Vector2(r.x + radius, r.y + radius), radius, 180f, c);
        Corner(ref p, new Vector2(r.xMax - radius, r.y + radius), radius, 270f, c);
        Corner(ref p, new Vector2(r.xMax - radius, r.yMax - radius), radius, 0f, c);
        Corner(ref p, new Vector2(r.x + radius, r.yMax - radius), radius, 90f, c);
    }

    static void Corner(ref UIPainter p, Vector2 center, float radius, float startDeg, Color c)
    {
        const int Steps = 6;
        Span<Vector2> pts = stackalloc Vector2[Steps + 2];
        pts[0] = center;
        for (int i = 0; i <= Steps; i++)
        {
            // Screen angles: 0 right, 90 down.
            float a = (startDeg + 90f * i / Steps) * MathF.PI / 180f;
            pts[i + 1] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        p.Polygon(pts, c);
    }

    static void RegisterBuiltIns()
    {
        s_Drawers["rect"] = static (ref UIPainter p, UIRect r, Color c) => p.Rect(r, c);
        s_Drawers["circle"] = static (ref UIPainter p, UIRect r, Color c) => Ellipse(ref p, r, c);
        s_Drawers["rounded"] = static (ref UIPainter p, UIRect r, Color c) => RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.2f, c);
        s_Drawers["pill"] = static (ref UIPainter p, UIRect r, Color c) => RoundedRect(ref p, r, MathF.Min(r.width, r.height) * 0.5f, c);
        s_Drawers["diamond"] = static (ref UIPainter p, UIRect r, Color c) =>
            p.Quad(new Vector2(r.center.X, r.y), new Vector2(r.xMax, r.center.Y), new Vector2(r.center.X, r.yMax), new Vector2(r.x, r.center.Y), c);
        s_Drawers["triangle"] = static (ref UIPainter p, UIRect r, Color c) =>
            p.Triangle(new Vector2(r.center.X, r.y), new Vector2(r.xMax, r.yMax), new Vector2(r.x, r.yMax), c);
        s_Drawers["frame"] = static (ref UIPainter p, UIRect r, Color c) => Frame(ref p, r, c, c, MathF.Max(2f, MathF.Min(r.width, r.height) * 0.06f));
        s_Drawers["ring"] = static (ref UIPainter p, UIRect r, Color c) => Ring(ref p, r, 0.18f, c);
    }

    /// <summary>An ellipse filling the rectangle.</summary>
    public static void Ellipse(ref UIPainter p, UIRect r, Color c)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        if (MathF.Abs(r.width - r.height) < 0.5f) { p.Circle(r.center, r.width * 0.5f, c); return; }
        // One convex polygon rather than a fan of triangles: the same shape in one command, so an icon with an
        // ellipse does not fill a frame's list of commands.
        const int Steps = 40;
        var center = r.center;
        Span<Vector2> points = stackalloc Vector2[Steps];
        for (int i = 0; i < Steps; i++)
        {
            float a = MathF.Tau * i / Steps;
            points[i] = center + new Vector2(MathF.Cos(a) * r.width * 0.5f, MathF.Sin(a) * r.height * 0.5f);
        }
        p.Polygon(points, c);
    }

    /// <summary>A ring whose thickness is a fraction of the radius.</summary>
    public static void Ring(ref UIPainter p, UIRect r, float thickness, Color c)
    {
        const int Steps = 48;
        var center = r.center;
        float rx = r.width * 0.5f, ry = r.height * 0.5f;
        float ix = rx * (1f - thickness), iy = ry * (1f - thickness);
        for (int i = 0; i < Steps; i++)
        {
            float a0 = MathF.Tau * i / Steps, a1 = MathF.Tau * (i + 1) / Steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            p.Quad(center + d0 * new Vector2(ix, iy), center + d0 * new Vector2(rx, ry),
                center + d1 * new Vector2(rx, ry), center + d1 * new Vector2(ix, iy), c);
        }
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum FillOrigin { Start, End }

/// <summary>
/// A picture (a named sprite, or a plain rectangle when none is named) in a colour, optionally filled part way:
/// horizontally or vertically from one side, or radially clockwise from the top. A name that no picture has
/// draws the placeholder.
/// </summary>
// Kept through loads as it is: its sprite is content.
public sealed class Image : Graphic, ICarriedThroughLoads
{
    float m_FillAmount = 1f;

    /// <summary>The picture's name in <see cref="UISprites"/>; null or empty draws a plain rectangle.</summary>
    public string? sprite { get; set; }
    public FillMethod fillMethod { get; set; }
    /// <summary>Horizontal: start is the left; vertical: start is the bottom; radial: start is clockwise.</summary>
    public FillOrigin fillOrigin { get; set; }

    /// <summary>0..1; NaN counts as 0.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True when a name is given that no picture has.</summary>
    public bool isMissingSprite => !string.IsNullOrEmpty(sprite) && !UISprites.Has(sprite) && !Sprites.Has(sprite!);

    protected internal override void Draw(ref UIPainter p, UIRect r)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        var c = drawColor;
        if (c.a <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.None:
                DrawPicture(ref p, r, c);
                break;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
            {
                if (m_FillAmount <= 0f) return;
                if (m_FillAmount >= 1f) { DrawPicture(ref p, r, c); return; }
                var part = FilledPart(r, fillMethod, fillOrigin, m_FillAmount);
                if (string.IsNullOrEmpty(sprite)) { p.Rect(part, c); return; }
                p.PushClip(part);
                DrawPicture(ref p, r, c);
                p.PopClip();
                break;
            }
            case FillMethod.Radial360:
                if (m_FillAmount <= 0f) return;
                if (m_FillAmount >= 1f) { DrawPicture(ref p, r, c); return; }
                if (isMissingSprite) { UISprites.DrawPlaceholder(ref p, r, c); return; }
                DrawRadial(ref p, r, c, sprite == "circle" || sprite == "ring");
                break;
        }
    }

    void DrawPicture(ref UIPainter p, UIRect r, Color c)
    {
        if (string.IsNullOrEmpty(sprite)) p.Rect(r, c);
        else if (UISprites.TryGet(sprite, out var draw)) draw(ref p, r, c);
        else if (Sprites.Find(sprite) is { } shared)
        {
            // A sprite of the render model paints its unit box; map that box onto the rectangle as drawn.
            var m = ShapePainter.BoxToRect(r.x, r.y, r.width, r.height) * p.matrix;
            shared.Draw(ShapePainter.shared.Begin(p.list, m, c.WithAlpha(c.a * p.alpha)));
        }
        else UISprites.DrawPlaceholder(ref p, r, c);
    }

    /// <summary>The part of a rectangle a horizontal or vertical fill covers.</summary>
    public static UIRect FilledPart(UIRect r, FillMethod method, FillOrigin origin, float amount)
    {
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = r.width * amount;
            return origin == FillOrigin.Start ? new UIRect(r.x, r.y, w, r.height) : new UIRect(r.xMax - w, r.y, w, r.height);
        }
        if (method == FillMethod.Vertical)
        {
            float h = r.height * amount;
            return origin == FillOrigin.Start ? new UIRect(r.x, r.yMax - h, r.width, h) : new UIRect(r.x, r.y, r.width, h);
        }
        return r;
    }

    /// <summary>A fan from the centre, from the top clockwise (or counter-clockwise) over the fill, to the
    /// rectangle's edge or to the ellipse inside it.</summary>
    void DrawRadial(ref UIPainter p, UIRect r, Color c, bool round)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling(64 * m_FillAmount));
        float sweep = MathF.Tau * m_FillAmount * (fillOrigin == FillOrigin.Start ? 1f : -1f);
        var center = r.center;
        var prev = RadialPoint(r, center, -MathF.PI / 2f, round);
        for (int i = 1; i <= steps; i++)
        {
            float a = -MathF.PI / 2f + sweep * i / steps;
            var next = RadialPoint(r, center, a, round);
            if (!round)
            {
                // Keep the corners: a step that passes one goes through it.
                float aPrev = -MathF.PI / 2f + sweep * (i - 1) / steps;
                if (CornerBetween(r, center, aPrev, a, out var corner))
                {
                    p.Triangle(center, prev, corner, c);
                    prev = corner;
                }
            }
            p.Triangle(center, prev, next, c);
            prev = next;
        }
    }

    static Vector2 RadialPoint(UIRect r, Vector2 center, float angle, bool round)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        if (round) return center + dir * new Vector2(hw, hh);
        float tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return center + dir * MathF.Min(tx, ty);
    }

    static bool CornerBetween(UIRect r, Vector2 center, float a0, float a1, out Vector2 corner)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(r.x, r.y); corners[1] = new Vector2(r.xMax, r.y);
        corners[2] = new Vector2(r.xMax, r.yMax); corners[3] = new Vector2(r.x, r.yMax);
        float lo = MathF.Min(a0, a1), hi = MathF.Max(a0, a1);
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            float a = MathF.Atan2(d.Y, d.X);
            // Bring the corner's angle into the window of the step.
            while (a < lo) a += MathF.Tau;
            while (a - MathF.Tau >= lo) a -= MathF.Tau;
            if (a > lo && a < hi) { corner = corners[i]; return true; }
        }
        corner = default;
        return false;
    }
}

/// <summary>A texture (by its handle) drawn into the rectangle through a texture rectangle that may scroll or repeat.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture handle; 0 draws the colour only.</summary>
    public int texture { get; set; }
    /// <summary>The part of the texture shown, in texture units (0..1 is the whole texture; beyond repeats).</summary>
    public UIRect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Draw(ref UIPainter p, UIRect r)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        var c = drawColor;
        if (texture == 0) { p.Rect(r, c); return; }
        var uv = uvRect;
        Span<Vector2> pos = stackalloc Vector2[6];
        Span<Vector2> tex = stackalloc Vector2[6];
        pos[0] = new Vector2(r.x, r.y); pos[1] = new Vector2(r.xMax, r.y); pos[2] = new Vector2(r.xMax, r.yMax);
        pos[3] = new Vector2(r.x, r.y); pos[4] = new Vector2(r.xMax, r.yMax); pos[5] = new Vector2(r.x, r.yMax);
        tex[0] = new Vector2(uv.x, uv.y); tex[1] = new Vector2(uv.xMax, uv.y); tex[2] = new Vector2(uv.xMax, uv.yMax);
        tex[3] = new Vector2(uv.x, uv.y); tex[4] = new Vector2(uv.xMax, uv.yMax); tex[5] = new Vector2(uv.x, uv.yMax);
        p.Mesh(pos, tex, c, texture);
    }
}
