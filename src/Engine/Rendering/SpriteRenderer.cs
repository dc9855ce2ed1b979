using System.Numerics;

namespace Wendhold.Engine.Rendering;

/// <summary>
/// Draws a sprite centred on its object at <see cref="size"/> world units, tinted by <see cref="Renderer.color"/>,
/// optionally mirrored. A sprite name nobody registered draws the magenta placeholder.
/// </summary>
// Kept through loads as it is: parked, it left the draw list; its sprite is content.
public sealed class SpriteRenderer : Renderer, ICarriedThroughLoads
{
    Sprite? m_Sprite;
    string? m_SpriteName;
    Vector2? m_Size;

    /// <summary>The sprite drawn; setting it sets <see cref="spriteName"/>.</summary>
    public Sprite? sprite
    {
        get => m_Sprite;
        set { m_Sprite = value; m_SpriteName = value?.name; }
    }

    /// <summary>The registered sprite to draw, looked up when set.</summary>
    public string? spriteName
    {
        get => m_SpriteName;
        set { m_SpriteName = value; m_Sprite = value is null ? null : Sprites.GetOrPlaceholder(value); }
    }

    /// <summary>Drawn size in world units; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => m_Size ?? m_Sprite?.size ?? Vector2.One;
        set => m_Size = value;
    }

    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>
    /// When set, nothing of the sprite below this world height is drawn (a picture sinking into the ground);
    /// not a number (the default) draws it whole.
    /// </summary>
    public float groundY { get; set; } = float.NaN;

    protected internal override void Render(Camera camera, DrawList list)
    {
        if (m_Sprite is null) return;
        var s = size;
        if (!(MathF.Abs(s.X) > 0f) || !(MathF.Abs(s.Y) > 0f)) return;
        var local = Matrix3x2.CreateScale(flipX ? -s.X : s.X, flipY ? -s.Y : s.Y);
        bool clip = !float.IsNaN(groundY);
        if (clip)
        {
            // Reference y grows downwards: keep everything above the ground line's screen height.
            float y = camera.WorldToReference(new Vector3(0f, groundY, 0f)).Y;
            list.PushClip(-DrawList.ReferenceWidth, -DrawList.ReferenceHeight, DrawList.ReferenceWidth * 3f, y + DrawList.ReferenceHeight);
        }
        m_Sprite.Draw(ShapePainter.shared.Begin(list, local * LocalToReference(camera), color, flash));
        if (clip) list.PopClip();
    }
}

public enum ShapeKind : byte { Rectangle, Circle, Ellipse, Triangle, Sector, RoundedRectangle, Polygon, Ring }

/// <summary>
/// Draws one flat shape centred on its object: its size in world units, filled with <see cref="Renderer.color"/>,
/// with an optional outline.
/// </summary>
// Kept through loads as it is: parked, it left the draw list; its shape is its own.
public sealed class ShapeRenderer : Renderer, ICarriedThroughLoads
{
    Vector2[] m_Points = Array.Empty<Vector2>();
    int m_PointCount;
    Vector2[] m_Scratch = new Vector2[8];

    public ShapeKind shape { get; set; } = ShapeKind.Rectangle;
    public Vector2 size { get; set; } = Vector2.One;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    /// <summary>Angles of a sector, degrees counter-clockwise from +x.</summary>
    public float startAngle { get; set; }
    public float endAngle { get; set; } = 360f;
    /// <summary>Corner radius of a rounded rectangle, or ring width, in world units.</summary>
    public float radius { get; set; } = 0.1f;
    public Color outlineColor { get; set; } = Color.Clear;
    public float outlineWidth { get; set; }

    /// <summary>The convex polygon's points, in the local box -0.5..0.5 scaled by size; copied.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (m_Points.Length < points.Length) m_Points = new Vector2[points.Length];
        points.CopyTo(m_Points);
        m_PointCount = points.Length;
        shape = ShapeKind.Polygon;
    }

    protected internal override void Render(Camera camera, DrawList list)
    {
        var s = size;
        if (!(s.X > 0f) || !(s.Y > 0f)) return;
        var local = Matrix3x2.CreateScale(flipX ? -1f : 1f, flipY ? -1f : 1f);
        var p = ShapePainter.shared.Begin(list, local * LocalToReference(camera), Color.White);
        Paint(p, s, color);
        if (outlineWidth > 0f && outlineColor.a > 0f) Outline(p, s);
    }

    void Paint(ShapePainter p, Vector2 s, Color fill)
    {
        var half = s * 0.5f;
        switch (shape)
        {
            case ShapeKind.Rectangle: p.Rect(-half, half, fill); break;
            case ShapeKind.Circle: p.Circle(Vector2.Zero, MathF.Min(half.X, half.Y), fill); break;
            case ShapeKind.Ellipse: p.Ellipse(Vector2.Zero, half, fill); break;
            case ShapeKind.Triangle: p.Triangle(new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(0f, half.Y), fill); break;
            case ShapeKind.Sector: p.Sector(Vector2.Zero, MathF.Min(half.X, half.Y), startAngle, endAngle, fill); break;
            case ShapeKind.RoundedRectangle:
            {
                float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
                p.Rect(new Vector2(-half.X + r, -half.Y), new Vector2(half.X - r, half.Y), fill);
                p.Rect(new Vector2(-half.X, -half.Y + r), new Vector2(-half.X + r, half.Y - r), fill);
                p.Rect(new Vector2(half.X - r, -half.Y + r), new Vector2(half.X, half.Y - r), fill);
                if (r > 0f)
                {
                    p.Sector(new Vector2(half.X - r, half.Y - r), r, 0f, 90f, fill);
                    p.Sector(new Vector2(-half.X + r, half.Y - r), r, 90f, 180f, fill);
                    p.Sector(new Vector2(-half.X + r, -half.Y + r), r, 180f, 270f, fill);
                    p.Sector(new Vector2(half.X - r, -half.Y + r), r, 270f, 360f, fill);
                }
                break;
            }
            case ShapeKind.Polygon:
            {
                if (m_PointCount < 3) return;
                if (m_Scratch.Length < m_PointCount) m_Scratch = new Vector2[m_PointCount];
                for (int i = 0; i < m_PointCount; i++) m_Scratch[i] = m_Points[i] * s;
                p.Polygon(m_Scratch.AsSpan(0, m_PointCount), fill);
                break;
            }
            case ShapeKind.Ring:
            {
                float outer = MathF.Min(half.X, half.Y);
                float inner = Math.Clamp(outer - radius, 0f, outer);
                const int n = 32;
                for (int i = 0; i < n; i++)
                {
                    float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                    var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    p.Quad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, fill);
                }
                break;
            }
        }
    }

    void Outline(ShapePainter p, Vector2 s)
    {
        var half = s * 0.5f;
        float w = outlineWidth;
        switch (shape)
        {
            case ShapeKind.Circle or ShapeKind.Ellipse or ShapeKind.Ring or ShapeKind.Sector:
            {
                const int n = 32;
                var r = shape == ShapeKind.Ellipse ? half : new Vector2(MathF.Min(half.X, half.Y));
                for (int i = 0; i < n; i++)
                {
                    float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                    p.Line(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, w, outlineColor);
                }
                break;
            }
            case ShapeKind.Polygon:
                for (int i = 0; i < m_PointCount; i++)
                    p.Line(m_Points[i] * s, m_Points[(i + 1) % m_PointCount] * s, w, outlineColor);
                break;
            case ShapeKind.Triangle:
            {
                var a = new Vector2(-half.X, -half.Y); var b = new Vector2(half.X, -half.Y); var c = new Vector2(0f, half.Y);
                p.Line(a, b, w, outlineColor); p.Line(b, c, w, outlineColor); p.Line(c, a, w, outlineColor);
                break;
            }
            default:
                p.Rect(new Vector2(-half.X, half.Y - w), half, outlineColor);
                p.Rect(-half, new Vector2(half.X, -half.Y + w), outlineColor);
                p.Rect(new Vector2(-half.X, -half.Y + w), new Vector2(-half.X + w, half.Y - w), outlineColor);
                p.Rect(new Vector2(half.X - w, -half.Y + w), new Vector2(half.X, half.Y - w), outlineColor);
                break;
        }
    }
}
