using System.Runtime.CompilerServices;
using System.Numerics;

namespace Wendhold.Engine.Physics;

/// <summary>
/// Told when another collider starts, keeps on, or stops overlapping a collider on the same object, where at
/// least one of the two is a trigger. Implemented by behaviours; only active and enabled ones are told.
/// Stay and exit are optional.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider2D other);
    void OnTriggerStay(Collider2D other) { }
    void OnTriggerExit(Collider2D other) { }
}

/// <summary>
/// A 2D shape in the world's x-y plane on its object's layer. It takes part in triggers and queries while it
/// is enabled and its object is active. The shape follows the object's transform: position, rotation about z
/// and scale (a negative x scale mirrors it, which changes nothing for these symmetric shapes).
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal bool m_IsTrigger;
    Vector2 m_Offset;
    int m_SeenVersion = -1;
    Transform? m_SeenTransform;
    bool m_ShapeDirty = true;

    // The shape in the world, refreshed when the transform or a setting changed.
    internal Vector2 m_Center;
    internal Vector2 m_AxisX = Vector2.UnitX, m_AxisY = Vector2.UnitY;
    internal Vector2 m_Half;     // box half extents along the axes
    internal float m_Radius;     // circle radius
    internal Vector2 m_Min, m_Max;
    /// <summary>How far the bounds reach from the centre, as the shape was last built.</summary>
    internal Vector2 m_Extent;
    // The x-y part of the world matrix the shape was last built from.
    float m_SeenM11, m_SeenM12, m_SeenM21, m_SeenM22;
    internal bool m_Registered;
    /// <summary>Switched off since the last physics step: its next contacts are new ones.</summary>
    internal bool m_Rejoined;
    internal int m_Slot = -1;

    /// <summary>A trigger reports overlaps to handlers; two plain colliders do not tell each other.</summary>
    public bool isTrigger { get => m_IsTrigger; set => m_IsTrigger = value; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 offset { get => m_Offset; set { m_Offset = value; m_ShapeDirty = true; } }

    public int layer => gameObject.layer;

    /// <summary>True while the collider takes part in triggers and queries.</summary>
    public bool isActive => m_Registered && exists;

    /// <summary>The world centre of the shape.</summary>
    public Vector2 worldCenter { get { Refresh(); return m_Center; } }

    /// <summary>The world box that holds the shape.</summary>
    public (Vector2 min, Vector2 max) bounds { get { Refresh(); return (m_Min, m_Max); } }

    protected void MarkShapeDirty() => m_ShapeDirty = true;

    protected sealed override void OnEnabled() => Physics2D.Add(this);
    protected sealed override void OnDisabled() => Physics2D.Remove(this);

    /// <summary>True when the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Refresh();
        return ContainsPoint(point);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Refresh()
    {
        // A collider stays on the object it was added to: the transform seen once is the one for good, read without
        // going through the object each step.
        var t = m_SeenTransform ?? m_GameObject?.transform;
        if (t is null) return;
        if (!m_ShapeDirty && m_SeenTransform is not null && t.m_WorldVersion == m_SeenVersion) return;
        var m = t.localToWorld;
        // Moved without turning or scaling (the matrix's x-y part the same to the bit, the settings as they were): the
        // shape is the one built last time, moved with its centre.
        bool moved = !m_ShapeDirty && m_SeenTransform is not null && SameBits(m.M11, m_SeenM11) && SameBits(m.M12, m_SeenM12)
            && SameBits(m.M21, m_SeenM21) && SameBits(m.M22, m_SeenM22);
        m_SeenTransform = t;
        m_SeenVersion = t.m_WorldVersion;
        m_ShapeDirty = false;
        var center = Vector3.Transform(new Vector3(m_Offset, 0f), m);
        m_Center = new Vector2(center.X, center.Y);
        if (!moved)
        {
            m_SeenM11 = m.M11;
            m_SeenM12 = m.M12;
            m_SeenM21 = m.M21;
            m_SeenM22 = m.M22;
            var ax = new Vector2(m.M11, m.M12);
            var ay = new Vector2(m.M21, m.M22);
            float sx = ax.Length(), sy = ay.Length();
            m_AxisX = sx > 0f ? ax / sx : Vector2.UnitX;
            m_AxisY = new Vector2(-m_AxisX.Y, m_AxisX.X);
            BuildShape(sx, sy);
        }
        m_Min = m_Center - m_Extent;
        m_Max = m_Center + m_Extent;
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Fills the world shape and its half size along the world axes (<see cref="m_Extent"/>) from the axis scales.</summary>
    internal abstract void BuildShape(float scaleX, float scaleY);
    internal abstract bool ContainsPoint(Vector2 point);
    internal abstract bool RayHit(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);
}

/// <summary>A circle collider; its radius grows with the larger of the object's x and y scales.</summary>
// Kept through loads as it is: parked, it left the physics (its contacts went with it).
public sealed class CircleCollider2D : Collider2D, ICarriedThroughLoads
{
    float m_LocalRadius = 0.5f;

    public float radius
    {
        get => m_LocalRadius;
        set { m_LocalRadius = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    /// <summary>The radius in the world.</summary>
    public float worldRadius { get { Refresh(); return m_Radius; } }

    internal override void BuildShape(float scaleX, float scaleY)
    {
        m_Radius = m_LocalRadius * MathF.Max(scaleX, scaleY);
        var r = new Vector2(m_Radius, m_Radius);
        m_Half = r;
        m_Extent = r;
    }

    internal override bool ContainsPoint(Vector2 point) => Vector2.DistanceSquared(point, m_Center) <= m_Radius * m_Radius;

    internal override bool RayHit(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = Vector2.Zero;
        var toOrigin = origin - m_Center;
        float c = toOrigin.LengthSquared() - m_Radius * m_Radius;
        if (c <= 0f) { normal = -direction; return true; } // starts inside
        float b = Vector2.Dot(toOrigin, direction);
        if (b > 0f) return false; // pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        float d = -b - MathF.Sqrt(disc);
        if (d > maxDistance) return false;
        distance = MathF.Max(0f, d);
        var point = origin + direction * distance;
        var n = point - m_Center;
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -direction;
        return true;
    }
}

/// <summary>A box collider, turned with the object's rotation about z and sized by its scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 m_Size = Vector2.One;

    /// <summary>Width and height in the object's local space.</summary>
    public Vector2 size
    {
        get => m_Size;
        set { m_Size = Vector2.Max(Vector2.Zero, value); MarkShapeDirty(); }
    }

    /// <summary>Half of the world width and height, along the box's own axes.</summary>
    public Vector2 worldHalfExtents { get { Refresh(); return m_Half; } }

    internal override void BuildShape(float scaleX, float scaleY)
    {
        m_Half = new Vector2(m_Size.X * 0.5f * scaleX, m_Size.Y * 0.5f * scaleY);
        float ex = MathF.Abs(m_AxisX.X) * m_Half.X + MathF.Abs(m_AxisY.X) * m_Half.Y;
        float ey = MathF.Abs(m_AxisX.Y) * m_Half.X + MathF.Abs(m_AxisY.Y) * m_Half.Y;
        m_Extent = new Vector2(ex, ey);
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        var d = point - m_Center;
        return MathF.Abs(Vector2.Dot(d, m_AxisX)) <= m_Half.X && MathF.Abs(Vector2.Dot(d, m_AxisY)) <= m_Half.Y;
    }

    internal override bool RayHit(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
        => Shapes.RayBox(origin, direction, maxDistance, m_Center, m_AxisX, m_AxisY, m_Half, out distance, out normal);
}
