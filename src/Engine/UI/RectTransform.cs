using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>An axis-aligned rectangle in reference pixels (origin top-left, y down).</summary>
public readonly record struct UIRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X <= x + width && p.Y <= y + height;

    public static UIRect Intersect(UIRect a, UIRect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new UIRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public static readonly UIRect Screen = new(0f, 0f, 1080f, 1920f);
}

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in reference pixels with the origin at the
/// top-left and y pointing down. Anchors and pivot are fractions of the parent's and the own rectangle
/// ((0, 0) is the top-left corner, (1, 1) the bottom-right). The object's transform scale and rotation turn
/// the drawn rectangle about the pivot; its transform position is not used by the UI.
/// A UI object without a parent rectangle lays out against the whole 1080 x 1920 reference.
/// </summary>
// Kept through loads as it is: its rectangle is its own.
public sealed class RectTransform : Behaviour, ICarriedThroughLoads
{
    Vector2 m_AnchorMin = new(0.5f, 0.5f);
    Vector2 m_AnchorMax = new(0.5f, 0.5f);
    Vector2 m_Pivot = new(0.5f, 0.5f);
    Vector2 m_AnchoredPosition;
    Vector2 m_SizeDelta = new(100f, 100f);

    public Vector2 anchorMin { get => m_AnchorMin; set => Set(ref m_AnchorMin, value); }
    public Vector2 anchorMax { get => m_AnchorMax; set => Set(ref m_AnchorMax, value); }
    public Vector2 pivot { get => m_Pivot; set => Set(ref m_Pivot, value); }
    /// <summary>The pivot's offset from the anchor point (the pivot's place between the anchors), in reference pixels.</summary>
    public Vector2 anchoredPosition { get => m_AnchoredPosition; set => Set(ref m_AnchoredPosition, value); }
    /// <summary>The size beyond the distance between the anchors; with both anchors together it is the size.</summary>
    public Vector2 sizeDelta { get => m_SizeDelta; set => Set(ref m_SizeDelta, value); }

    /// <summary>Sets one of the rectangle's values; a change tells the canvas its layout may have to run again.</summary>
    void Set(ref Vector2 _Field, Vector2 _Value)
    {
        var finite = Finite(_Value);
        if (Same(finite, _Field)) return;
        _Field = finite;
        World.LayoutChanged(m_GameObject?.transform);
    }

    static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);

    /// <summary>The nearest ancestor's rectangle, or null when this is a top UI object.</summary>
    public RectTransform? parentRect
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The laid-out rectangle (before scale and rotation), in reference pixels.</summary>
    public UIRect rect
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas) return canvas.rootRect;
            return ComputeRect(parentRect is { } p ? p.rect : UIRect.Screen);
        }
    }

    /// <summary>
    /// The laid-out rectangle, for a child of an object whose rectangle is known: what <see cref="rect"/> gives when
    /// that rectangle is its parent's.
    /// </summary>
    internal UIRect RectIn(UIRect _ParentRect) => GetComponent<Canvas>() is { } canvas ? canvas.rootRect : ComputeRect(_ParentRect);

    /// <summary>The rectangle this object takes inside a given parent rectangle.</summary>
    public UIRect ComputeRect(UIRect parent)
    {
        float ax0 = parent.x + parent.width * m_AnchorMin.X, ax1 = parent.x + parent.width * m_AnchorMax.X;
        float ay0 = parent.y + parent.height * m_AnchorMin.Y, ay1 = parent.y + parent.height * m_AnchorMax.Y;
        float w = MathF.Max(0f, ax1 - ax0 + m_SizeDelta.X);
        float h = MathF.Max(0f, ay1 - ay0 + m_SizeDelta.Y);
        float px = ax0 + (ax1 - ax0) * m_Pivot.X + m_AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * m_Pivot.Y + m_AnchoredPosition.Y;
        return new UIRect(px - w * m_Pivot.X, py - h * m_Pivot.Y, w, h);
    }

    /// <summary>The matrix that turns this object's layout space into canvas space (scale and rotation about pivots).</summary>
    public Matrix3x2 localToCanvas
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas) return canvas.rootMatrix;
            var parent = parentRect;
            var parentMatrix = parent is null ? Matrix3x2.Identity : parent.localToCanvas;
            return LocalMatrix(rect) * parentMatrix;
        }
    }

    /// <summary>Scale and rotation of the own transform about the pivot of a laid-out rectangle.</summary>
    internal Matrix3x2 LocalMatrix(UIRect r) => VisualMatrix(transform, new Vector2(r.x + r.width * m_Pivot.X, r.y + r.height * m_Pivot.Y));

    internal static Matrix3x2 VisualMatrix(Transform t, Vector2 pivotPoint)
    {
        var s = t.localScale;
        float rot = t.localRotation;
        if (s.X == 1f && s.Y == 1f && rot == 0f) return Matrix3x2.Identity;
        float sx = float.IsFinite(s.X) ? s.X : 1f, sy = float.IsFinite(s.Y) ? s.Y : 1f;
        // Screen y points down: a positive angle turns counter-clockwise on screen as it does in the world.
        var m = Matrix3x2.CreateTranslation(-pivotPoint) * Matrix3x2.CreateScale(sx, sy);
        if (rot != 0f && float.IsFinite(rot)) m *= Matrix3x2.CreateRotation(-rot * MathF.PI / 180f);
        return m * Matrix3x2.CreateTranslation(pivotPoint);
    }

    /// <summary>The pivot's position on the canvas, in reference pixels.</summary>
    public Vector2 position
    {
        get
        {
            var r = rect;
            var p = new Vector2(r.x + r.width * m_Pivot.X, r.y + r.height * m_Pivot.Y);
            var parent = parentRect;
            return parent is null ? p : Vector2.Transform(p, parent.localToCanvas);
        }
        set
        {
            var parent = parentRect;
            var target = value;
            if (parent is not null && Matrix3x2.Invert(parent.localToCanvas, out var inv)) target = Vector2.Transform(value, inv);
            var r = rect;
            var now = new Vector2(r.x + r.width * m_Pivot.X, r.y + r.height * m_Pivot.Y);
            anchoredPosition = m_AnchoredPosition + (target - now);
        }
    }

    /// <summary>The centre of the drawn rectangle on the canvas.</summary>
    public Vector2 worldCenter
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return (c[0] + c[2]) * 0.5f;
        }
    }

    /// <summary>Corners of the drawn rectangle on the canvas: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = localToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.x, r.y), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.x, r.yMax), m);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>True when a canvas point is inside the drawn rectangle.</summary>
    public bool ContainsPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(localToCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    // ---- helpers for building UI in code -------------------------------------------------------

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size rectangle whose top-left corner is at (x, y) from the parent's top-left.</summary>
    public RectTransform Place(float x, float y, float width, float height)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = Vector2.Zero;
        anchoredPosition = new Vector2(x, y);
        sizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>A fixed-size rectangle anchored at a fraction of the parent, its pivot at that point plus an offset.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 pivotFraction, Vector2 offset, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotFraction;
        anchoredPosition = offset;
        sizeDelta = size;
        return this;
    }

    /// <summary>Sets the width or height (axis 0 or 1) without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        if (!float.IsFinite(size)) size = 0f;
        var parentSize = parentRect is { } p ? p.rect.size : UIRect.Screen.size;
        var before = m_SizeDelta;
        if (axis == 0) m_SizeDelta.X = size - parentSize.X * (m_AnchorMax.X - m_AnchorMin.X);
        else m_SizeDelta.Y = size - parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        if (!Same(before, m_SizeDelta))
        {
            s_LayoutChanges++;
            World.LayoutChanged(m_GameObject?.transform);
        }
    }

    /// <summary>Grows whenever a layout pass moves or resizes a rectangle (see <see cref="UILayout"/>).</summary>
    internal static long s_LayoutChanges;

    static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Places the rectangle so that its top-left corner is at (x, y) inside the parent with the given size,
    /// keeping its pivot; anchors move to the parent's top-left.</summary>
    public void SetLayoutRect(float x, float y, float width, float height)
    {
        var (min, max, size, position) = (m_AnchorMin, m_AnchorMax, m_SizeDelta, m_AnchoredPosition);
        m_AnchorMin = m_AnchorMax = Vector2.Zero;
        m_SizeDelta = new Vector2(MathF.Max(0f, width), MathF.Max(0f, height));
        m_AnchoredPosition = new Vector2(x + m_SizeDelta.X * m_Pivot.X, y + m_SizeDelta.Y * m_Pivot.Y);
        if (!float.IsFinite(m_AnchoredPosition.X) || !float.IsFinite(m_AnchoredPosition.Y)) m_AnchoredPosition = Vector2.Zero;
        if (!Same(min, m_AnchorMin) || !Same(max, m_AnchorMax) || !Same(size, m_SizeDelta) || !Same(position, m_AnchoredPosition))
        {
            s_LayoutChanges++;
            World.LayoutChanged(m_GameObject?.transform);
        }
    }
}
