/*
 * Turns a posed skeleton into draw-list calls, one attachment per slot, working from the first
 * slot (behind) to the last. Draw mixes the colours and builds each bone's matrix, then hands over
 * to a method for the attachment's type. Flat outlines end in Emit, which evens out the winding,
 * while glyphs go out as text and textured images as a mesh. Bone world values are read as they
 * stand, so the pose must be computed before the call. The skeleton is only read, and the sole
 * shared state is a unit circle built once.
 */
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>
/// Draws a posed skeleton's slots, in slot order, into a draw list. The matrix maps skeleton space (y up) to
/// drawing units (reference pixels, y down); mirrored matrices are fine.
/// </summary>
public static class SkeletonDrawer
{
    /// <summary>
    /// Also sets how round a capsule is: each of its ends takes half of these segments. At 20, one
    /// segment spans 18 degrees.
    /// </summary>
    const int EllipseSegments = 20;
    static readonly Vector2[] s_UnitCircle = BuildCircle();

    static Vector2[] BuildCircle()
    {
        var pts = new Vector2[EllipseSegments];
        for (int i = 0; i < EllipseSegments; i++)
        {
            float a = i * (MathF.PI * 2f / EllipseSegments);
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return pts;
    }

    public static void Draw(DrawList list, Skeleton skeleton, in Matrix3x2 skeletonToTarget, Color tint) => Draw(list, skeleton, skeletonToTarget, tint, 0f);

    /// <summary>The same, every colour lifted towards white by <paramref name="flash"/> (0..1, a hit flash).</summary>
    public static void Draw(DrawList list, Skeleton skeleton, in Matrix3x2 skeletonToTarget, Color tint, float flash)
    {
        // Array order is draw order, so sorting or grouping the slots here would change what
        // covers what.
        var slots = skeleton.m_Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var att = slot.attachment;
            if (att is null) continue;
            // The three colours multiply, so a zero alpha in any one of them hides the slot. The
            // test comes before the flash, so a hidden slot stays hidden during a hit.
            var color = att.color * slot.color * tint;
            if (color.a <= 0f) continue;
            if (flash > 0f) color = Renderer.Lift(color, flash);
            // Matrix3x2 multiplies row vectors, so the bone's a and c fill the first row: x' = a*x
            // + b*y + worldX and y' = c*x + d*y + worldY. Swapping b and c would turn bones the
            // wrong way.
            var bone = slot.bone;
            // Bone space -> skeleton space -> target.
            var boneM = new Matrix3x2(bone.a, bone.c, bone.b, bone.d, bone.worldX, bone.worldY) * skeletonToTarget;
            switch (att)
            {
                case ShapeAttachment s: DrawShape(list, s, boneM, color); break;
                case GlyphAttachment g: DrawGlyph(list, g, boneM, color); break;
                case ImageAttachment img: DrawImage(list, img, boneM, color); break;
            }
        }
    }

    static void DrawShape(DrawList list, ShapeAttachment s, in Matrix3x2 m, Color color)
    {
        switch (s.kind)
        {
            case ShapeType.Rect:
            {
                Span<Vector2> p = stackalloc Vector2[4];
                Box(s.x, s.y, s.width, s.height, s.rotation, p);
                for (int i = 0; i < 4; i++) p[i] = Vector2.Transform(p[i], m);
                Emit(list, p, color);
                break;
            }
            case ShapeType.Ellipse:
            {
                Span<Vector2> p = stackalloc Vector2[EllipseSegments];
                float rad = s.rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
                float rx = s.width * 0.5f, ry = s.height * 0.5f;
                for (int i = 0; i < EllipseSegments; i++)
                {
                    // The unit point is scaled by the radii first and rotated after; the other way
                    // round would skew a turned ellipse.
                    var u = s_UnitCircle[i];
                    float lx = u.X * rx, ly = u.Y * ry;
                    p[i] = Vector2.Transform(new Vector2(s.x + lx * cos - ly * sin, s.y + lx * sin + ly * cos), m);
                }
                Emit(list, p, color);
                break;
            }
            case ShapeType.Polygon:
            {
                var pts = s.points;
                // Points are transformed into a separate buffer, so Emit may reverse it without
                // touching the attachment's own points. Above 64 points the buffer moves to the
                // heap to keep stack use bounded.
                Span<Vector2> p = pts.Length <= 64 ? stackalloc Vector2[pts.Length] : new Vector2[pts.Length];
                for (int i = 0; i < pts.Length; i++) p[i] = Vector2.Transform(pts[i], m);
                Emit(list, p, color);
                break;
            }
            case ShapeType.Capsule:
            {
                var a = new Vector2(s.x, s.y);
                var b = new Vector2(s.x2, s.y2);
                var d = b - a;
                float len = d.Length();
                float r = s.width * 0.5f;
                Span<Vector2> p = stackalloc Vector2[EllipseSegments + 2];
                // Half circle round each end joined into one convex outline.
                float baseAngle = len > 0f ? MathF.Atan2(d.Y, d.X) : 0f;
                // Each end gets half + 1 points, 11 with 20 segments, which fills the 22-point
                // buffer. The arc round b runs from -90 to +90 degrees off the axis and the one
                // round a from +90 to +270, so the outline closes without crossing itself. When
                // both ends coincide the arcs make a full circle.
                int half = EllipseSegments / 2;
                int k = 0;
                for (int i = 0; i <= half; i++)
                {
                    float ang = baseAngle - MathF.PI * 0.5f + i * (MathF.PI / half);
                    p[k++] = Vector2.Transform(b + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r, m);
                }
                for (int i = 0; i <= half; i++)
                {
                    float ang = baseAngle + MathF.PI * 0.5f + i * (MathF.PI / half);
                    p[k++] = Vector2.Transform(a + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r, m);
                }
                Emit(list, p[..k], color);
                break;
            }
        }
    }

    static void DrawGlyph(DrawList list, GlyphAttachment g, in Matrix3x2 m, Color color)
    {
        var centre = Vector2.Transform(new Vector2(g.x, g.y), m);
        // Text size follows the length of the transformed y axis. Only centre and size are passed
        // on, so a glyph does not turn with its bone.
        float scale = new Vector2(m.M21, m.M22).Length();
        float size = g.size * scale;
        // Written as a negated test so that a NaN size is skipped along with sizes of 1 or less.
        if (!(size > 1f)) return;
        list.TextCentered(g.text, centre, size, color);
    }

    static void DrawImage(DrawList list, ImageAttachment img, in Matrix3x2 m, Color color)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Box(img.x, img.y, img.width, img.height, img.rotation, c);
        for (int i = 0; i < 4; i++) c[i] = Vector2.Transform(c[i], m);
        if (img.textureId == 0) { Emit(list, c, color); return; }
        // Corners go bottom-left, bottom-right, top-right, top-left in bone space: texture v runs down.
        Span<Vector2> pos = stackalloc Vector2[6] { c[0], c[1], c[2], c[0], c[2], c[3] };
        Span<Vector2> uv = stackalloc Vector2[6] { new(0, 1), new(1, 1), new(1, 0), new(0, 1), new(1, 0), new(0, 0) };
        Span<Color> col = stackalloc Color[6] { color, color, color, color, color, color };
        list.Mesh(pos, uv, col, img.textureId);
    }

    /// <summary>
    /// Fills p with the corners counter-clockwise in y-up space, from bottom-left. A 2 by 1 box at
    /// the origin without rotation gives (-1, -0.5), (1, -0.5), (1, 0.5), (-1, 0.5). DrawImage's
    /// texture coordinates rely on this order.
    /// </summary>
    static void Box(float x, float y, float w, float h, float rotation, Span<Vector2> p)
    {
        float rad = rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hw = w * 0.5f, hh = h * 0.5f;
        p[0] = new Vector2(x + (-hw) * cos - (-hh) * sin, y + (-hw) * sin + (-hh) * cos);
        p[1] = new Vector2(x + hw * cos - (-hh) * sin, y + hw * sin + (-hh) * cos);
        p[2] = new Vector2(x + hw * cos - hh * sin, y + hw * sin + hh * cos);
        p[3] = new Vector2(x + (-hw) * cos - hh * sin, y + (-hw) * sin + hh * cos);
    }

    /// <summary>Adds a convex polygon in one winding (clockwise on screen), whatever mirroring the matrix did.</summary>
    static void Emit(DrawList list, Span<Vector2> p, Color color)
    {
        // Shoelace sum, twice the signed area. With y down a positive sum is clockwise: (0,0),
        // (1,0), (1,1) gives 1. Zero, as from a bone scaled flat, or NaN leaves nothing to fill.
        float area = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) area += p[j].X * p[i].Y - p[i].X * p[j].Y;
        if (area == 0f || float.IsNaN(area)) return;
        if (area < 0f) p.Reverse();
        list.Polygon(p, color);
    }
}
