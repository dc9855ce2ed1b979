using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

public enum CutoutShape { Rectangle, Circle }

/// <summary>
/// A dark overlay over its rectangle with a hole, a rectangle or a circle, that follows a target element (or
/// sits at a fixed canvas point). The overlay is drawn as geometry around the hole, so nothing shows through
/// but the hole. Presses on the overlay are taken; presses in the hole pass to what lies beneath.
/// </summary>
public sealed class CutoutMask : Graphic
{
    const int CircleSteps = 48;

    public CutoutMask() => color = new Color(0f, 0f, 0f, 0.75f);

    public CutoutShape shape { get; set; }
    /// <summary>The element the hole follows; when null, the hole is at <see cref="holeCenter"/>.</summary>
    public RectTransform? target { get; set; }
    /// <summary>The hole's centre in canvas pixels when there is no target.</summary>
    public Vector2 holeCenter { get; set; }
    /// <summary>The hole's size; zero on an axis takes the target's size on that axis. A circle uses the larger side as its diameter.</summary>
    public Vector2 holeSize { get; set; }
    /// <summary>Added around the hole on every side.</summary>
    public float padding { get; set; }

    /// <summary>The hole in canvas pixels: centre and size (for a circle, both sides are the diameter).</summary>
    public UIRect GetHoleRect()
    {
        Vector2 center = holeCenter, size = holeSize;
        if (target is not null && target.exists && target.gameObject.activeInHierarchy)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            target.GetWorldCorners(c);
            var b = new UIRect(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
            center = b.center;
            if (size.X <= 0f) size.X = b.width;
            if (size.Y <= 0f) size.Y = b.height;
        }
        size = new Vector2(MathF.Max(0f, size.X + 2f * padding), MathF.Max(0f, size.Y + 2f * padding));
        if (!float.IsFinite(size.X)) size.X = 0f;
        if (!float.IsFinite(size.Y)) size.Y = 0f;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)) center = Vector2.Zero;
        if (shape == CutoutShape.Circle) { float d = MathF.Max(size.X, size.Y); size = new Vector2(d, d); }
        return new UIRect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The hole in this mask's layout space.</summary>
    UIRect LocalHole(in UIPainter p)
    {
        var h = GetHoleRect();
        if (p.matrix.IsIdentity || !Matrix3x2.Invert(p.matrix, out var inv)) return h;
        var a = Vector2.Transform(h.position, inv);
        var b = Vector2.Transform(new Vector2(h.xMax, h.yMax), inv);
        return new UIRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    protected internal override void Draw(ref UIPainter p, UIRect r)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        var c = drawColor;
        if (c.a <= 0f) return;
        var hole = LocalHole(p);
        var inside = UIRect.Intersect(hole, r);
        if (!(inside.width > 0f) || !(inside.height > 0f)) { p.Rect(r, c); return; }
        if (shape == CutoutShape.Rectangle)
        {
            p.Rect(new UIRect(r.x, r.y, r.width, inside.y - r.y), c);
            p.Rect(new UIRect(r.x, inside.yMax, r.width, r.yMax - inside.yMax), c);
            p.Rect(new UIRect(r.x, inside.y, inside.x - r.x, inside.height), c);
            p.Rect(new UIRect(inside.xMax, inside.y, r.xMax - inside.xMax, inside.height), c);
            return;
        }
        DrawAroundCircle(ref p, r, hole.center, hole.width * 0.5f, c);
    }

    /// <summary>The overlay outside a circle: for each slice of angle, the band from the circle out to the rectangle's edge.</summary>
    static void DrawAroundCircle(ref UIPainter p, UIRect r, Vector2 center, float radius, Color c)
    {
        if (!(radius > 0f)) { p.Rect(r, c); return; }
        // Rays from the centre reach the edge of the rectangle; a circle that pokes out of it gets a larger box
        // around both, and the parts beyond the rectangle are clipped away.
        bool inside = center.X - radius >= r.x && center.X + radius <= r.xMax && center.Y - radius >= r.y && center.Y + radius <= r.yMax;
        var box = r;
        if (!inside)
        {
            float x0 = MathF.Min(r.x, center.X - radius) - 1f, y0 = MathF.Min(r.y, center.Y - radius) - 1f;
            float x1 = MathF.Max(r.xMax, center.X + radius) + 1f, y1 = MathF.Max(r.yMax, center.Y + radius) + 1f;
            box = new UIRect(x0, y0, x1 - x0, y1 - y0);
            p.PushClip(r);
        }
        var prevIn = center + new Vector2(radius, 0f);
        var prevOut = EdgePoint(box, center, 0f);
        for (int i = 1; i <= CircleSteps; i++)
        {
            float a = MathF.Tau * i / CircleSteps;
            var inPt = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            var outPt = EdgePoint(box, center, a);
            float a0 = MathF.Tau * (i - 1) / CircleSteps;
            if (BoxCornerBetween(box, center, a0, a, out var corner))
            {
                p.Triangle(prevIn, prevOut, corner, c);
                prevOut = corner;
            }
            p.Triangle(prevIn, prevOut, outPt, c);
            p.Triangle(prevIn, outPt, inPt, c);
            prevIn = inPt;
            prevOut = outPt;
        }
        if (!inside) p.PopClip();
    }

    static Vector2 EdgePoint(UIRect box, Vector2 center, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = d.X > 1e-6f ? (box.xMax - center.X) / d.X : d.X < -1e-6f ? (box.x - center.X) / d.X : float.MaxValue;
        float ty = d.Y > 1e-6f ? (box.yMax - center.Y) / d.Y : d.Y < -1e-6f ? (box.y - center.Y) / d.Y : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    static bool BoxCornerBetween(UIRect box, Vector2 center, float a0, float a1, out Vector2 corner)
    {
        Span<Vector2> cs = stackalloc Vector2[4];
        cs[0] = new Vector2(box.x, box.y); cs[1] = new Vector2(box.xMax, box.y);
        cs[2] = new Vector2(box.xMax, box.yMax); cs[3] = new Vector2(box.x, box.yMax);
        for (int i = 0; i < 4; i++)
        {
            var d = cs[i] - center;
            float a = MathF.Atan2(d.Y, d.X);
            if (a < 0f) a += MathF.Tau;
            if (a > a0 && a < a1) { corner = cs[i]; return true; }
        }
        corner = default;
        return false;
    }

    protected internal override bool HitTest(UIRect rect, Vector2 point)
    {
        if (!rect.Contains(point)) return false;
        var hole = GetHoleRect();
        if (shape == CutoutShape.Rectangle) return !hole.Contains(point);
        float radius = hole.width * 0.5f;
        return Vector2.DistanceSquared(point, hole.center) > radius * radius;
    }
}
