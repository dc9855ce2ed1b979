using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// Draws shapes in a local space (y up, angles counter-clockwise from +x) through a 2D transform into
/// reference pixels. Sprites drawn in code, shape renderers and UI images all paint through it.
/// Colours are multiplied by the painter's tint.
/// </summary>
public sealed class ShapePainter
{
    /// <summary>One painter for code that draws on the main thread, reset by each <see cref="Begin"/>.</summary>
    public static readonly ShapePainter shared = new();

    DrawList? m_List;
    Matrix3x2 m_Matrix = Matrix3x2.Identity;
    Color m_Tint = Color.White;
    float m_Lift;
    Vector2[] m_Scratch = new Vector2[128];
    readonly Vector2[] m_QuadPos = new Vector2[6];
    readonly Vector2[] m_QuadUv = new Vector2[6];
    readonly Color[] m_QuadCol = new Color[6];

    public DrawList? list => m_List;
    public Matrix3x2 matrix => m_Matrix;
    public Color tint => m_Tint;

    /// <summary>Starts painting into a list with a local-to-reference transform and a tint.</summary>
    public ShapePainter Begin(DrawList list, in Matrix3x2 localToReference, Color tint) => Begin(list, localToReference, tint, 0f);

    /// <summary>The same, with every tinted colour lifted towards white by <paramref name="lift"/> (a hit flash).</summary>
    public ShapePainter Begin(DrawList list, in Matrix3x2 localToReference, Color tint, float lift)
    {
        m_List = list;
        m_Matrix = localToReference;
        m_Tint = tint;
        m_Lift = lift;
        return this;
    }

    /// <summary>A local point in reference pixels.</summary>
    public Vector2 Map(Vector2 local) => Vector2.Transform(local, m_Matrix);

    /// <summary>How many reference pixels one local unit is (the mean of both axes).</summary>
    public float scale => 0.5f * (new Vector2(m_Matrix.M11, m_Matrix.M12).Length() + new Vector2(m_Matrix.M21, m_Matrix.M22).Length());

    Color Tinted(Color c) => m_Lift > 0f ? Renderer.Lift(c * m_Tint, m_Lift) : c * m_Tint;

    public void Rect(Vector2 min, Vector2 max, Color color)
    {
        if (m_List is null || !(max.X > min.X) || !(max.Y > min.Y)) return;
        m_List.Quad(Map(min), Map(new Vector2(max.X, min.Y)), Map(max), Map(new Vector2(min.X, max.Y)), Tinted(color));
    }

    /// <summary>A rectangle with its centre and size.</summary>
    public void Box(Vector2 center, Vector2 size, Color color) => Rect(center - size * 0.5f, center + size * 0.5f, color);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => m_List?.Triangle(Map(a), Map(b), Map(c), Tinted(color));

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => m_List?.Quad(Map(a), Map(b), Map(c), Map(d), Tinted(color));

    /// <summary>A convex polygon.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (m_List is null || points.Length < 3) return;
        if (m_Scratch.Length < points.Length) m_Scratch = new Vector2[Math.Max(points.Length, m_Scratch.Length * 2)];
        for (int i = 0; i < points.Length; i++) m_Scratch[i] = Map(points[i]);
        m_List.Polygon(m_Scratch.AsSpan(0, points.Length), Tinted(color));
    }

    public void Circle(Vector2 center, float radius, Color color) => Sector(center, radius, 0f, 360f, color);

    /// <summary>An ellipse with radii along the local axes.</summary>
    public void Ellipse(Vector2 center, Vector2 radii, Color color)
    {
        if (m_List is null || !(radii.X > 0f) || !(radii.Y > 0f)) return;
        int n = Segments(MathF.Max(radii.X, radii.Y), 360f);
        if (m_Scratch.Length < n) m_Scratch = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            m_Scratch[i] = Map(center + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y));
        }
        m_List.Polygon(m_Scratch.AsSpan(0, n), Tinted(color));
    }

    /// <summary>A pie slice from one angle to another (degrees, counter-clockwise).</summary>
    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color color)
    {
        if (m_List is null || !(radius > 0f) || !(endDeg > startDeg)) return;
        float span = MathF.Min(endDeg - startDeg, 360f);
        var ax = new Vector2(m_Matrix.M11, m_Matrix.M12);
        var ay = new Vector2(m_Matrix.M21, m_Matrix.M22);
        float lx = ax.Length(), ly = ay.Length();
        bool similar = lx > 0f && MathF.Abs(lx - ly) <= 0.001f * lx && MathF.Abs(Vector2.Dot(ax, ay)) <= 0.001f * lx * ly;
        if (similar)
        {
            // Reference space is y down, so a map that keeps the picture upright has a negative determinant.
            float det = ax.X * ay.Y - ax.Y * ay.X;
            float from = det < 0f ? startDeg : endDeg;
            float rad = from * MathF.PI / 180f;
            var dir = ax * MathF.Cos(rad) + ay * MathF.Sin(rad);
            float start = MathF.Atan2(-dir.Y, dir.X) * 180f / MathF.PI;
            m_List.Sector(Map(center), radius * lx, start, start + span, Tinted(color));
            return;
        }
        // Sheared or squashed: a fan of points, split so each piece stays convex.
        int n = Segments(radius, span);
        if (m_Scratch.Length < n + 2) m_Scratch = new Vector2[(n + 2) * 2];
        int count = 0;
        if (span < 360f) m_Scratch[count++] = Map(center);
        float step = span / n;
        for (int i = 0; i <= n; i++)
        {
            if (span >= 360f && i == n) break;
            float a = (startDeg + i * step) * MathF.PI / 180f;
            m_Scratch[count++] = Map(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        if (span > 180f && span < 360f)
        {
            // Larger than half a circle is not convex: draw it as two halves.
            int half = n / 2 + 1;
            m_List.Polygon(m_Scratch.AsSpan(0, half + 1), Tinted(color));
            m_Scratch[half - 1] = m_Scratch[0];
            m_List.Polygon(m_Scratch.AsSpan(half - 1, count - half + 1), Tinted(color));
            return;
        }
        m_List.Polygon(m_Scratch.AsSpan(0, count), Tinted(color));
    }

    int Segments(float radius, float span)
    {
        float px = radius * scale;
        int full = Math.Clamp((int)(px * 0.5f), 12, 96);
        return Math.Max(4, (int)MathF.Ceiling(full * span / 360f));
    }

    /// <summary>A line of a thickness in local units.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (m_List is null || !(thickness > 0f)) return;
        m_List.Line(Map(from), Map(to), thickness * scale, Tinted(color));
    }

    /// <summary>One line of text centred on a point, its size in local units (it is not rotated).</summary>
    public void Text(string text, Vector2 center, float size, Color color)
    {
        if (m_List is null || string.IsNullOrEmpty(text)) return;
        float px = size * scale;
        if (!(px > 0f)) return;
        m_List.TextCentered(text, Map(center), px, Tinted(color));
    }

    /// <summary>A texture over a local rectangle; uv is (x, y, width, height) with v from the top of the texture.</summary>
    public void Image(int texture, Vector2 min, Vector2 max, Vector4 uv, Color color)
    {
        if (m_List is null || !(max.X > min.X) || !(max.Y > min.Y)) return;
        var c = Tinted(color);
        var p0 = Map(new Vector2(min.X, max.Y)); var p1 = Map(max);
        var p2 = Map(new Vector2(max.X, min.Y)); var p3 = Map(min);
        var t0 = new Vector2(uv.X, uv.Y); var t1 = new Vector2(uv.X + uv.Z, uv.Y);
        var t2 = new Vector2(uv.X + uv.Z, uv.Y + uv.W); var t3 = new Vector2(uv.X, uv.Y + uv.W);
        m_QuadPos[0] = p0; m_QuadPos[1] = p1; m_QuadPos[2] = p2; m_QuadPos[3] = p0; m_QuadPos[4] = p2; m_QuadPos[5] = p3;
        m_QuadUv[0] = t0; m_QuadUv[1] = t1; m_QuadUv[2] = t2; m_QuadUv[3] = t0; m_QuadUv[4] = t2; m_QuadUv[5] = t3;
        for (int i = 0; i < 6; i++) m_QuadCol[i] = c;
        m_List.Mesh(m_QuadPos, m_QuadUv, m_QuadCol, texture);
    }

    /// <summary>The transform that maps the local box (-0.5..0.5, y up) onto a reference-pixel rectangle (y down).</summary>
    public static Matrix3x2 BoxToRect(float x, float y, float width, float height)
        => new(width, 0f, 0f, -height, x + width * 0.5f, y + height * 0.5f);
}
