using System.Numerics;

namespace Wendhold.Engine;

/// <summary>
/// Position, rotation about the z axis (degrees) and scale of an object, relative to its parent.
/// A negative x scale flips the object horizontally.
/// </summary>
public sealed class Transform
{
    // Most objects are leaves: they share one empty list until their first child comes (only SetParent adds one).
    internal List<Transform> m_Children = s_NoChildren;
    static readonly List<Transform> s_NoChildren = new(0);
    /// <summary>Grows whenever this object's subtree changes shape (see <see cref="World.ShapeChanged"/>).</summary>
    internal int m_ShapeVersion;
    /// <summary>Grows whenever something a layout of this subtree reads changes (see <see cref="World.LayoutChanged"/>).</summary>
    internal int m_LayoutVersion;
    Vector3 m_LocalPosition;
    float m_LocalRotation;
    Vector3 m_LocalScale = Vector3.One;
    Matrix4x4 m_World = Matrix4x4.Identity;
    bool m_Dirty = true;
    /// <summary>The local scale times the local rotation, kept while neither changes (most moves change only the position).</summary>
    Matrix4x4 m_ScaleRotation;
    bool m_ScaleRotationStale = true;
    /// <summary>Goes up each time the world matrix goes stale; shapes cached from it (colliders) compare it.</summary>
    internal int m_WorldVersion;
    /// <summary>The navigation agents on this object, told when its world place goes stale.</summary>
    internal Navigation.NavAgent? m_Agents;
    /// <summary>
    /// A facing given by <see cref="FaceAlong"/> whose angle is not worked out yet. Its direction waits in the first row
    /// of <see cref="m_ScaleRotation"/>, stale until the angle is worked out (so a transform takes no room for it).
    /// </summary>
    bool m_FacingPending;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> children => m_Children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => m_LocalPosition;
        set
        {
            // The same value to the bit leaves the world matrix as it is: nothing under it goes stale.
            if (SameBits(value, m_LocalPosition)) return;
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get
        {
            if (m_FacingPending) ResolveFacing();
            return m_LocalRotation;
        }
        set
        {
            if (m_FacingPending) ResolveFacing();
            if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(m_LocalRotation)) return;
            m_ScaleRotationStale = true;
            m_LocalRotation = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => m_LocalScale;
        set
        {
            if (SameBits(value, m_LocalScale)) return;
            m_ScaleRotationStale = true;
            m_LocalScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 localToWorld
    {
        get
        {
            if (m_Dirty)
            {
                if (m_FacingPending) ResolveFacing();
                if (m_ScaleRotationStale)
                {
                    m_ScaleRotation = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateRotationZ(m_LocalRotation * MathF.PI / 180f);
                    m_ScaleRotationStale = false;
                }
                var local = m_ScaleRotation * Matrix4x4.CreateTranslation(m_LocalPosition);
                m_World = parent is null ? local : local * parent.localToWorld;
                m_Dirty = false;
            }
            return m_World;
        }
    }

    public Matrix4x4 worldToLocal => Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorld.Translation;
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees; mirrored parents mirror it.</summary>
    public float rotation
    {
        get
        {
            if (parent is null) return localRotation;
            float rad = m_LocalRotation * MathF.PI / 180f;
            var dir = parent.TransformDirection(new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f));
            return MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        }
        set
        {
            if (parent is null) { localRotation = value; return; }
            float rad = value * MathF.PI / 180f;
            var dir = parent.InverseTransformDirection(new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f));
            localRotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// Turns an object at the scene's root to face along a direction of the x-y plane: its rotation becomes the
    /// direction's angle from +x in degrees (the arc tangent of y over x), to the bit what setting <see cref="rotation"/>
    /// to that angle gives. The angle is worked out when it is first read (the rotation, the world matrix): an object
    /// turned every frame that nothing reads in between (a shot in flight, when no camera draws it) works out none.
    /// An object under a parent turns at once.
    /// </summary>
    public void FaceAlong(Vector3 _Direction)
    {
        if (parent is not null) { rotation = AngleOf(_Direction.X, _Direction.Y); return; }
        // Faced again along the same direction while the angle waits, nothing changes.
        if (m_FacingPending && SameBits(_Direction.X, m_ScaleRotation.M11) && SameBits(_Direction.Y, m_ScaleRotation.M12)) return;
        m_ScaleRotation.M11 = _Direction.X;
        m_ScaleRotation.M12 = _Direction.Y;
        m_FacingPending = true;
        m_ScaleRotationStale = true;
        MarkDirty();
    }

    static float AngleOf(float _X, float _Y) => MathF.Atan2(_Y, _X) * (180f / MathF.PI);

    void ResolveFacing()
    {
        m_FacingPending = false;
        m_LocalRotation = AngleOf(m_ScaleRotation.M11, m_ScaleRotation.M12);
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public Vector3 lossyScale
    {
        get
        {
            var s = m_LocalScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.m_LocalScale;
            return s;
        }
    }

    /// <summary>The object's x axis in world space, unit length.</summary>
    public Vector3 right => Normalized(TransformDirection(Vector3.UnitX));
    /// <summary>The object's y axis in world space, unit length.</summary>
    public Vector3 up => Normalized(TransformDirection(Vector3.UnitY));

    static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.TransformNormal(local, localToWorld);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.TransformNormal(world, worldToLocal);

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Moves this object under another parent (null: to the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) { Log.Error($"Can't parent '{gameObject.name}' under its own child"); return; }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parent is null) World.RemoveRoot(gameObject);
        else
        {
            RemoveChild(parent.m_Children, this);
            World.ShapeChanged(parent);
        }

        parent = newParent;
        if (parent is null) World.AddRoot(gameObject);
        else
        {
            if (ReferenceEquals(parent.m_Children, s_NoChildren)) parent.m_Children = new List<Transform>();
            parent.m_Children.Add(this);
        }
        World.ShapeChanged(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (parent is not null)
            {
                var ps = parent.lossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
            else localScale = worldScale;
        }
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) World.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Takes a child out of a list, looking from the end: the child last put in is the one taken out soonest.</summary>
    internal static void RemoveChild(List<Transform> _Children, Transform _Child)
    {
        for (int i = _Children.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_Children[i], _Child)) continue;
            _Children.RemoveAt(i);
            return;
        }
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.m_Children.IndexOf(this);
        return World.RootIndex(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent is not null ? parent.m_Children : null;
        World.ShapeChanged(parent ?? this);
        if (list is null) { World.SetRootIndex(gameObject, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string childName)
    {
        foreach (var c in m_Children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        // A dirty transform's descendants are dirty too, so there is nothing more to mark.
        if (m_Dirty) return;
        m_Dirty = true;
        m_WorldVersion++;
        m_Agents?.OnTransformMoved();
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }
}
