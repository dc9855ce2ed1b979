using System.Numerics;

namespace Wendhold.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport that clips it. Drag (with a little glide after release) or
/// the wheel scroll it; code reads and sets the normalised position (vertical: 1 at the top, 0 at the bottom;
/// horizontal: 0 at the left, 1 at the right) or snaps an item into view. Content no larger than the
/// viewport does not move, and its normalised position reads as the start (1 vertical, 0 horizontal).
/// Presses reach it through the graphics inside it: give the viewport an image (a transparent one will do)
/// so that its empty parts drag too.
/// </summary>
public sealed class ScrollView : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? m_Viewport;
    Vector2 m_Velocity;
    bool m_Dragging;
    Vector2 m_LastValue = new(float.NaN, float.NaN);
    // Snap animation.
    bool m_Snapping;
    Vector2 m_SnapFrom, m_SnapTo;
    float m_SnapTime, m_SnapDuration;

    public RectTransform? content { get; set; }
    /// <summary>The clipping area; the object's own rectangle unless set. It gets a <see cref="RectMask"/>.</summary>
    public RectTransform? viewport
    {
        get => m_Viewport is not null && m_Viewport.exists ? m_Viewport : GetComponent<RectTransform>();
        set
        {
            m_Viewport = value;
            EnsureMask();
        }
    }

    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public bool inertia { get; set; } = true;
    /// <summary>The part of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Reference pixels per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    /// <summary>Raised with the normalised position whenever the content moves.</summary>
    public event Action<Vector2>? onValueChanged;

    public bool isDragging => m_Dragging;
    public Vector2 velocity => m_Velocity;

    protected override void OnCreated() => EnsureMask();

    void EnsureMask()
    {
        var vp = viewport;
        if (vp is not null && vp.exists && vp.GetComponent<RectMask>() is null) vp.gameObject.AddComponent<RectMask>();
    }

    // ---- geometry: offsets are how far the content has moved from its start, in reference pixels ------

    /// <summary>How far the content can move on each axis (0 when it fits).</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content is null || viewport is null) return Vector2.Zero;
            var c = content.rect;
            var v = ViewportInContentSpace();
            return new Vector2(MathF.Max(0f, c.width - v.width), MathF.Max(0f, c.height - v.height));
        }
    }

    /// <summary>The viewport's rectangle. Layout rectangles share one space (the canvas before scale and
    /// rotation), so the content and its viewport compare directly.</summary>
    UIRect ViewportInContentSpace() => viewport!.rect;

    /// <summary>The content's offset from its start: x to the left, y upwards (both positive when scrolled).</summary>
    public Vector2 contentOffset
    {
        get
        {
            if (content is null || viewport is null) return Vector2.Zero;
            var c = content.rect;
            var v = ViewportInContentSpace();
            return new Vector2(v.x - c.x, v.y - c.y);
        }
    }

    /// <summary>Moves the content to an offset, clamped to its range, and reports the change.</summary>
    public void SetContentOffset(Vector2 offset)
    {
        if (content is null || viewport is null) return;
        var range = scrollRange;
        var now = contentOffset;
        var target = new Vector2(Clamp(offset.X, range.X), Clamp(offset.Y, range.Y));
        var delta = target - now;
        if (delta != Vector2.Zero) content.anchoredPosition -= delta;
        RaiseIfChanged();
    }

    static float Clamp(float v, float range) => float.IsFinite(v) ? Math.Clamp(v, 0f, range) : 0f;

    public Vector2 normalizedPosition
    {
        get
        {
            var range = scrollRange;
            var off = contentOffset;
            float x = range.X > 0f ? Math.Clamp(off.X / range.X, 0f, 1f) : 0f;
            float y = range.Y > 0f ? 1f - Math.Clamp(off.Y / range.Y, 0f, 1f) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            m_Snapping = false;
            m_Velocity = Vector2.Zero;
            SetContentOffset(OffsetFor(value));
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    Vector2 OffsetFor(Vector2 normalized)
    {
        var range = scrollRange;
        float x = float.IsFinite(normalized.X) ? Math.Clamp(normalized.X, 0f, 1f) : 0f;
        float y = float.IsFinite(normalized.Y) ? Math.Clamp(normalized.Y, 0f, 1f) : 1f;
        return new Vector2(x * range.X, (1f - y) * range.Y);
    }

    /// <summary>The normalised position that centres an item of the content in the viewport (clamped to the ends).</summary>
    public Vector2 NormalizedPositionFor(RectTransform item, Vector2 viewportAlignment)
    {
        if (content is null || viewport is null) return normalizedPosition;
        var range = scrollRange;
        var c = content.rect;
        var v = ViewportInContentSpace();
        // The item's rectangle relative to the content's top-left, in the content's layout space.
        var ir = ItemRectInContent(item);
        float offX = ir.x + ir.width * viewportAlignment.X - v.width * viewportAlignment.X;
        float offY = ir.y + ir.height * viewportAlignment.Y - v.height * viewportAlignment.Y;
        offX = Clamp(offX, range.X); offY = Clamp(offY, range.Y);
        _ = c;
        return new Vector2(range.X > 0f ? offX / range.X : 0f, range.Y > 0f ? 1f - offY / range.Y : 1f);
    }

    UIRect ItemRectInContent(RectTransform item)
    {
        var c = content!.rect;
        var ir = item.rect;
        // Layout spaces of content and item agree unless something between them is scaled.
        return new UIRect(ir.x - c.x, ir.y - c.y, ir.width, ir.height);
    }

    /// <summary>Scrolls so that an item sits at the viewport's centre (or at another alignment), at once or over unscaled seconds.</summary>
    public void SnapTo(RectTransform item, float duration = 0f) => SnapTo(item, new Vector2(0.5f, 0.5f), duration);

    public void SnapTo(RectTransform item, Vector2 viewportAlignment, float duration)
        => ScrollTo(NormalizedPositionFor(item, viewportAlignment), duration);

    /// <summary>Moves to a normalised position, at once or over unscaled seconds.</summary>
    public void ScrollTo(Vector2 normalized, float duration)
    {
        m_Velocity = Vector2.Zero;
        if (!(duration > 0f)) { normalizedPosition = normalized; return; }
        m_Snapping = true;
        m_SnapFrom = contentOffset;
        m_SnapTo = OffsetFor(normalized);
        m_SnapTime = 0f;
        m_SnapDuration = duration;
    }

    public void StopMovement()
    {
        m_Velocity = Vector2.Zero;
        m_Snapping = false;
    }

    // ---- input -------------------------------------------------------------------------------

    public void OnPointerDown(PointerEventData data) => StopMovement();

    public void OnBeginDrag(PointerEventData data)
    {
        m_Dragging = true;
        StopMovement();
    }

    public void OnDrag(PointerEventData data)
    {
        var d = data.delta;
        Move(new Vector2(horizontal ? -d.X : 0f, vertical ? -d.Y : 0f));
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f)
        {
            var v = new Vector2(horizontal ? -d.X : 0f, vertical ? -d.Y : 0f) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, v, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        m_Dragging = false;
        if (!inertia) m_Velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData data)
    {
        StopMovement();
        float step = data.scrollDelta * scrollSensitivity;
        if (vertical) Move(new Vector2(0f, -step));
        else if (horizontal) Move(new Vector2(-step, 0f));
    }

    void Move(Vector2 byOffset)
    {
        if (byOffset == Vector2.Zero) return;
        SetContentOffset(contentOffset + byOffset);
    }

    protected override void OnUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (m_Snapping)
        {
            m_SnapTime += dt;
            float t = m_SnapDuration > 0f ? Math.Clamp(m_SnapTime / m_SnapDuration, 0f, 1f) : 1f;
            float e = t * t * (3f - 2f * t);
            SetContentOffset(Vector2.Lerp(m_SnapFrom, m_SnapTo, e));
            if (t >= 1f) m_Snapping = false;
            return;
        }
        if (!m_Dragging && m_Velocity != Vector2.Zero && dt > 0f)
        {
            var before = contentOffset;
            Move(m_Velocity * dt);
            m_Velocity *= MathF.Pow(decelerationRate, dt);
            if (m_Velocity.LengthSquared() < 1f || contentOffset == before) m_Velocity = Vector2.Zero;
        }
    }

    protected override void OnLateUpdate()
    {
        // Content that shrank (or a viewport that grew) is brought back inside its range.
        if (content is null || viewport is null || m_Dragging) return;
        var off = contentOffset;
        var range = scrollRange;
        if (off.X < 0f || off.Y < 0f || off.X > range.X + 0.01f || off.Y > range.Y + 0.01f)
        {
            var clamped = new Vector2(Clamp(off.X, range.X), Clamp(off.Y, range.Y));
            content.anchoredPosition -= clamped - off;
        }
        RaiseIfChanged();
    }

    protected override void OnDisabled()
    {
        m_Dragging = false;
        StopMovement();
    }

    void RaiseIfChanged()
    {
        var v = normalizedPosition;
        if (v == m_LastValue) return;
        bool first = float.IsNaN(m_LastValue.X);
        m_LastValue = v;
        if (!first) onValueChanged?.Invoke(v);
    }
}
