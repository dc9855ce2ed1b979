using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.UI;

/// <summary>
/// What a UI graphic draws with: shapes in the graphic's layout space (reference pixels), turned into canvas
/// space by the object's scale and rotation, with the alpha of its groups applied.
/// </summary>
public readonly ref struct UIPainter
{
    readonly DrawList m_List;
    readonly Matrix3x2 m_Matrix;
    readonly bool m_Identity;
    readonly float m_Scale;

    internal UIPainter(DrawList list, Matrix3x2 matrix, float alpha)
    {
        m_List = list;
        m_Matrix = matrix;
        m_Identity = matrix.IsIdentity;
        float det = matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21;
        m_Scale = m_Identity ? 1f : MathF.Sqrt(MathF.Abs(det));
        this.alpha = alpha;
    }

    /// <summary>The alpha of the groups above the graphic, multiplied into every colour drawn.</summary>
    public float alpha { get; }
    public DrawList list => m_List;
    public Matrix3x2 matrix => m_Matrix;

    public Vector2 ToCanvas(Vector2 p) => m_Identity ? p : Vector2.Transform(p, m_Matrix);

    Color Apply(Color c) => alpha >= 1f ? c : new Color(c.r, c.g, c.b, c.a * alpha);

    public void Rect(UIRect r, Color color)
    {
        if (!(r.width > 0f) || !(r.height > 0f)) return;
        color = Apply(color);
        if (m_Identity) { m_List.Rect(r.x, r.y, r.width, r.height, color); return; }
        m_List.Quad(ToCanvas(new Vector2(r.x, r.y)), ToCanvas(new Vector2(r.xMax, r.y)),
            ToCanvas(new Vector2(r.xMax, r.yMax)), ToCanvas(new Vector2(r.x, r.yMax)), color);
    }

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        => m_List.Quad(ToCanvas(a), ToCanvas(b), ToCanvas(c), ToCanvas(d), Apply(color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
        => m_List.Triangle(ToCanvas(a), ToCanvas(b), ToCanvas(c), Apply(color));

    /// <summary>A convex polygon of at most 64 points.</summary>
    public void Polygon(scoped ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        if (m_Identity) { m_List.Polygon(points, Apply(color)); return; }
        Span<Vector2> tmp = stackalloc Vector2[Math.Min(points.Length, 64)];
        for (int i = 0; i < tmp.Length; i++) tmp[i] = ToCanvas(points[i]);
        m_List.Polygon(tmp, Apply(color));
    }

    public void Circle(Vector2 center, float radius, Color color)
        => m_List.Circle(ToCanvas(center), radius * m_Scale, Apply(color));

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
        => m_List.Line(ToCanvas(from), ToCanvas(to), thickness * m_Scale, Apply(color));

    /// <summary>One run of text, top-left at a layout point; the size follows the object's scale (rotation is not applied to text).</summary>
    public void Text(string text, Vector2 topLeft, float size, Color color)
        => m_List.Text(text, ToCanvas(topLeft), size * m_Scale, Apply(color));

    /// <summary>Textured triangles in layout space.</summary>
    public void Mesh(scoped ReadOnlySpan<Vector2> positions, scoped ReadOnlySpan<Vector2> uvs, Color color, int texture)
    {
        int n = Math.Min(positions.Length, 96);
        Span<Vector2> p = stackalloc Vector2[n];
        Span<Color> c = stackalloc Color[n];
        var tint = Apply(color);
        for (int i = 0; i < n; i++) { p[i] = ToCanvas(positions[i]); c[i] = tint; }
        m_List.Mesh(p, uvs, c, texture);
    }

    /// <summary>The canvas-space bounding box of a layout rectangle.</summary>
    public UIRect Bounds(UIRect r) => UICanvasMath.Bounds(r, m_Matrix);

    public void PushClip(UIRect r)
    {
        var b = Bounds(r);
        m_List.PushClip(b.x, b.y, b.width, b.height);
    }

    public void PopClip() => m_List.PopClip();
}

internal static class UICanvasMath
{
    public static UIRect Bounds(UIRect r, Matrix3x2 m)
    {
        if (m.IsIdentity) return r;
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }
}
