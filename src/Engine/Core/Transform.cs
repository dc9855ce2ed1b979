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
    /// <summary>
    /// This transform's entry in <see cref="TransformMatrices"/> (its world matrix, and its scale times rotation, which most
    /// moves leave as it is), taken the first time the world matrix is asked for and given back when the object is destroyed.
    /// </summary>
    int m_Slot = TransformMatrices.None;
    /// <summary>The entry's index in the store (negative while it has none).</summary>
    internal int matrixSlot => m_Slot;
    bool m_Dirty = true;
    bool m_ScaleRotationStale = true;
    /// <summary>Goes up each time the world matrix goes stale; shapes cached from it (colliders) compare it.</summary>
    internal int m_WorldVersion;
    /// <summary>The navigation agents on this object, told when its world place goes stale.</summary>
    internal Navigation.NavAgent? m_Agents;
    /// <summary>
    /// A facing given by <see cref="FaceAlong"/> whose angle is not worked out yet. Its direction waits in the first row
    /// of the entry's scale-rotation matrix, stale until the angle is worked out (so a transform takes no room for it).
    /// </summary>
    bool m_FacingPending;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => m_Children.Count;

    /// <summary>Keeps room for <paramref name="_More"/> children beyond those it has (a pool's holder, before its copies come back).</summary>
    internal void KeepChildRoom(int _More)
    {
        if (_More <= 0) return;
        if (ReferenceEquals(m_Children, s_NoChildren)) m_Children = new List<Transform>(_More);
        else if (m_Children.Capacity < m_Children.Count + _More) m_Children.Capacity = m_Children.Count + _More;
    }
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
            // Only a transform with an entry is ever clean.
            if (!m_Dirty) return TransformMatrices.s_Entries[m_Slot].World;
            return m_Slot < 0 ? FirstWorld() : WorkOutWorld();
        }
    }

    Matrix4x4 WorkOutWorld()
    {
        if (m_FacingPending) ResolveFacing();
        ref var entry = ref TransformMatrices.s_Entries[m_Slot];
        if (m_ScaleRotationStale)
        {
            entry.ScaleRotation = ScaleRotation();
            m_ScaleRotationStale = false;
        }
        var local = entry.ScaleRotation * Matrix4x4.CreateTranslation(m_LocalPosition);
        // The parent's matrix may take the first entry and grow the store: the entry is looked up again.
        var world = parent is null ? local : local * parent.localToWorld;
        TransformMatrices.s_Entries[m_Slot].World = world;
        TransformMatrices.s_Places[m_Slot] = new Vector3(world.M41, world.M42, world.M43);
        m_Dirty = false;
        return world;
    }

    Matrix4x4 ScaleRotation() => Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateRotationZ(m_LocalRotation * MathF.PI / 180f);

    /// <summary>
    /// The world matrix of a transform without an entry: the first time, it takes one; a destroyed object's is worked out
    /// the same way each time, kept nowhere.
    /// </summary>
    Matrix4x4 FirstWorld()
    {
        if (m_Slot == TransformMatrices.Released)
        {
            var local = ScaleRotation() * Matrix4x4.CreateTranslation(m_LocalPosition);
            return parent is null ? local : local * parent.localToWorld;
        }
        m_Slot = TransformMatrices.Take();
        m_ScaleRotationStale = true;
        return WorkOutWorld();
    }

    /// <summary>The object is destroyed: its entry goes back to the store (its matrices are worked out when asked from now on).</summary>
    internal void ReleaseMatrices()
    {
        if (m_Slot == TransformMatrices.Released) return;
        // A facing waiting in the entry is worked out before the entry goes.
        if (m_FacingPending) ResolveFacing();
        MarkDirty();
        if (m_Slot >= 0) TransformMatrices.Give(m_Slot);
        m_Slot = TransformMatrices.Released;
        m_Dirty = true;
    }

    public Matrix4x4 worldToLocal => Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get
        {
            // A clean transform's place is read from the store's copy of the places, packed closer than the entries.
            if (!m_Dirty) return TransformMatrices.s_Places[m_Slot];
            return localToWorld.Translation;
        }
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees; mirrored parents mirror it.</summary>
    public float rotation
    {
        get
        {
            // Read through localRotation: a facing given at the root may still wait after a move under a parent.
            float local = localRotation;
            if (parent is null) return local;
            float rad = local * MathF.PI / 180f;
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
    /// to that angle gives. Once the object's world matrix has been asked for, the angle is worked out when it is first
    /// read (the rotation, the world matrix): an object turned every frame that nothing reads in between (a shot in
    /// flight, when no camera draws it) works out none. An object under a parent, or whose matrix was never asked for,
    /// turns at once.
    /// </summary>
    public void FaceAlong(Vector3 _Direction)
    {
        if (parent is not null || m_Slot < 0) { rotation = AngleOf(_Direction.X, _Direction.Y); return; }
        ref var row = ref TransformMatrices.s_Entries[m_Slot].ScaleRotation;
        // Faced again along the same direction while the angle waits, nothing changes.
        if (m_FacingPending && SameBits(_Direction.X, row.M11) && SameBits(_Direction.Y, row.M12)) return;
        row.M11 = _Direction.X;
        row.M12 = _Direction.Y;
        m_FacingPending = true;
        m_ScaleRotationStale = true;
        MarkDirty();
    }

    static float AngleOf(float _X, float _Y) => MathF.Atan2(_Y, _X) * (180f / MathF.PI);

    void ResolveFacing()
    {
        m_FacingPending = false;
        ref var row = ref TransformMatrices.s_Entries[m_Slot].ScaleRotation;
        m_LocalRotation = AngleOf(row.M11, row.M12);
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

        // Only a move that keeps the world pose reads it (an object built under its parent asks for no matrix).
        var worldPos = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : 0f;
        var worldScale = worldPositionStays ? lossyScale : default;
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

    // Most marks find the transform dirty already (a second write in a frame): that test is inlined where it is asked,
    // and the marking itself stays out of line so the inlined part is only the test.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void MarkDirty()
    {
        // A dirty transform's descendants are dirty too, so there is nothing more to mark; a destroyed one stays dirty
        // for good while a child it still holds may have worked its matrix out since, so it marks them each time.
        if (m_Dirty && m_Slot != TransformMatrices.Released) return;
        MarkDirtyNow();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void MarkDirtyNow()
    {
        m_Dirty = true;
        m_WorldVersion++;
        m_Agents?.OnTransformMoved();
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }
}
