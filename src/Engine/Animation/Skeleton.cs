using System.Runtime.CompilerServices;
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>
/// A live bone: its local pose (relative to the parent bone) and its world transform in skeleton space,
/// a 2x2 matrix [a b; c d] and a position, recomputed by <see cref="Skeleton.UpdateWorldTransform"/>. The world
/// transform is worked out when it is first read after that call (a figure nobody draws or asks about costs its
/// frame nothing), from the pose the call saw: a change of pose before the read works out the one pending first.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent, Skeleton skeleton)
    {
        this.data = data;
        this.parent = parent;
        this.skeleton = skeleton;
        SetToSetupPose();
    }

    public BoneData data { get; }
    public Bone? parent { get; }
    public Skeleton skeleton { get; }
    public string name => data.name;

    // The pose as the animations write it (they work out whatever is pending before they start).
    internal float m_X, m_Y, m_Rotation, m_ScaleX, m_ScaleY;
    float m_A, m_B, m_C, m_D, m_WorldX, m_WorldY;

    public float x { get { skeleton.EnsurePose(); return m_X; } set { skeleton.EnsureWorld(); m_X = value; } }
    public float y { get { skeleton.EnsurePose(); return m_Y; } set { skeleton.EnsureWorld(); m_Y = value; } }
    public float rotation { get { skeleton.EnsurePose(); return m_Rotation; } set { skeleton.EnsureWorld(); m_Rotation = value; } }
    public float scaleX { get { skeleton.EnsurePose(); return m_ScaleX; } set { skeleton.EnsureWorld(); m_ScaleX = value; } }
    public float scaleY { get { skeleton.EnsurePose(); return m_ScaleY; } set { skeleton.EnsureWorld(); m_ScaleY = value; } }

    public float a { get { skeleton.EnsureWorld(); return m_A; } }
    public float b { get { skeleton.EnsureWorld(); return m_B; } }
    public float c { get { skeleton.EnsureWorld(); return m_C; } }
    public float d { get { skeleton.EnsureWorld(); return m_D; } }
    public float worldX { get { skeleton.EnsureWorld(); return m_WorldX; } }
    public float worldY { get { skeleton.EnsureWorld(); return m_WorldY; } }

    /// <summary>Direction of the bone's x axis in skeleton space, degrees.</summary>
    public float worldRotationX => MathF.Atan2(c, a) * (180f / MathF.PI);
    /// <summary>Direction of the bone's y axis in skeleton space, degrees.</summary>
    public float worldRotationY => MathF.Atan2(d, b) * (180f / MathF.PI);
    public float worldScaleX => MathF.Sqrt(a * a + c * c);
    public float worldScaleY => MathF.Sqrt(b * b + d * d);

    public void SetToSetupPose()
    {
        skeleton.EnsureWorld();
        m_X = data.x; m_Y = data.y; m_Rotation = data.rotation; m_ScaleX = data.scaleX; m_ScaleY = data.scaleY;
    }

    // The cosine and sine of the rotation they were worked out for: a bone its animation does not turn keeps them.
    int m_TurnedBits;
    bool m_Turned;
    float m_Cos, m_Sin;

    /// <summary>Works out the world transform from the pose and the parent's (already worked out) world transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void UpdateWorld()
    {
        int bits = BitConverter.SingleToInt32Bits(m_Rotation);
        if (!m_Turned || bits != m_TurnedBits)
        {
            float rad = m_Rotation * (MathF.PI / 180f);
            m_Cos = MathF.Cos(rad);
            m_Sin = MathF.Sin(rad);
            m_TurnedBits = bits;
            m_Turned = true;
        }
        float cos = m_Cos, sin = m_Sin;
        float la = cos * m_ScaleX, lb = -sin * m_ScaleY, lc = sin * m_ScaleX, ld = cos * m_ScaleY;
        float pa, pb, pc, pd, px, py;
        var parent = this.parent;
        if (parent is null)
        {
            pa = skeleton.scaleX; pb = 0f; pc = 0f; pd = skeleton.scaleY; px = skeleton.x; py = skeleton.y;
        }
        else
        {
            pa = parent.m_A; pb = parent.m_B; pc = parent.m_C; pd = parent.m_D; px = parent.m_WorldX; py = parent.m_WorldY;
        }
        m_WorldX = pa * m_X + pb * m_Y + px;
        m_WorldY = pc * m_X + pd * m_Y + py;
        m_A = pa * la + pb * lc;
        m_B = pa * lb + pb * ld;
        m_C = pc * la + pd * lc;
        m_D = pc * lb + pd * ld;
    }

    /// <summary>The rotation written by the world transform's own aiming, which works out nothing first.</summary>
    internal float posedRotation { get => m_Rotation; set => m_Rotation = value; }

    /// <summary>The world transform as it stands, without working out one pending (for the aiming inside that work).</summary>
    internal float rawWorldX => m_WorldX;
    internal float rawWorldY => m_WorldY;
    internal float rawA => m_A;
    internal float rawB => m_B;
    internal float rawC => m_C;
    internal float rawD => m_D;

    /// <summary>A point in skeleton space expressed in this bone's space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = a * d - b * c;
        if (det == 0f) return Vector2.Zero;
        float dx = world.X - worldX, dy = world.Y - worldY;
        return new Vector2((d * dx - b * dy) / det, (a * dy - c * dx) / det);
    }

    /// <summary>A point in this bone's space expressed in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) => new(a * local.X + b * local.Y + worldX, c * local.X + d * local.Y + worldY);

    /// <summary>A rotation given in the parent bone's space (like <see cref="rotation"/>) in skeleton-space degrees.</summary>
    public float LocalToWorldRotation(float localRotation)
    {
        float rad = localRotation * (MathF.PI / 180f);
        float cx = MathF.Cos(rad), cy = MathF.Sin(rad);
        float pa, pb, pc, pd;
        if (parent is null) { pa = skeleton.scaleX; pb = 0f; pc = 0f; pd = skeleton.scaleY; }
        else { pa = parent.a; pb = parent.b; pc = parent.c; pd = parent.d; }
        return MathF.Atan2(pc * cx + pd * cy, pa * cx + pb * cy) * (180f / MathF.PI);
    }

    /// <summary>The parent-space position of a point in skeleton space (what to write into x and y to put the bone there).</summary>
    public Vector2 WorldToParent(Vector2 world)
    {
        if (parent is not null) return parent.WorldToLocal(world);
        float sx = skeleton.scaleX == 0f ? 1f : skeleton.scaleX, sy = skeleton.scaleY == 0f ? 1f : skeleton.scaleY;
        return new Vector2((world.X - skeleton.x) / sx, (world.Y - skeleton.y) / sy);
    }

    public override string ToString() => name;
}

/// <summary>A live slot: its colour and the attachment it shows.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        this.data = data;
        this.bone = bone;
        m_Color = data.color;
    }

    public SlotData data { get; }
    public Bone bone { get; }
    public string name => data.name;
    // As the animations write them.
    internal Color m_Color;
    internal Attachment? m_Attachment;
    public Color color
    {
        get { bone.skeleton.EnsurePose(); return m_Color; }
        set { bone.skeleton.EnsurePose(); m_Color = value; }
    }
    public Attachment? attachment { get { bone.skeleton.EnsurePose(); return m_Attachment; } }
    internal string? m_AttachmentName;
    public override string ToString() => name;
}

/// <summary>A live skeleton built from <see cref="SkeletonData"/>: bones, slots and the current skin.</summary>
public sealed class Skeleton
{
    internal readonly Bone[] m_Bones;
    internal readonly Slot[] m_Slots;

    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        m_Bones = new Bone[data.m_Bones.Count];
        for (int i = 0; i < m_Bones.Length; i++)
        {
            var bd = data.m_Bones[i];
            m_Bones[i] = new Bone(bd, bd.parent is null ? null : m_Bones[bd.parent.index], this);
        }
        m_Slots = new Slot[data.m_Slots.Count];
        for (int i = 0; i < m_Slots.Length; i++)
            m_Slots[i] = new Slot(data.m_Slots[i], m_Bones[data.m_Slots[i].bone.index]);
        skin = data.defaultSkin;
        m_AimMix = new float[data.m_Aims.Count];
        for (int i = 0; i < m_AimMix.Length; i++) m_AimMix[i] = data.m_Aims[i].mix;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones => m_Bones;
    public IReadOnlyList<Slot> slots => m_Slots;
    public Bone? rootBone => m_Bones.Length > 0 ? m_Bones[0] : null;
    public Skin? skin { get; private set; }
    float m_X, m_Y, m_ScaleX = 1f, m_ScaleY = 1f;

    /// <summary>Placement of the root in skeleton space; a negative scale mirrors the whole figure.</summary>
    public float x { get => m_X; set { EnsureWorld(); m_X = value; } }
    public float y { get => m_Y; set { EnsureWorld(); m_Y = value; } }
    public float scaleX { get => m_ScaleX; set { EnsureWorld(); m_ScaleX = value; } }
    public float scaleY { get => m_ScaleY; set { EnsureWorld(); m_ScaleY = value; } }

    public Bone? FindBone(string? boneName)
    {
        if (boneName is null) return null;
        for (int i = 0; i < m_Bones.Length; i++) if (m_Bones[i].data.name == boneName) return m_Bones[i];
        return null;
    }

    public Slot? FindSlot(string? slotName)
    {
        if (slotName is null) return null;
        for (int i = 0; i < m_Slots.Length; i++) if (m_Slots[i].data.name == slotName) return m_Slots[i];
        return null;
    }

    float[] m_AimMix = Array.Empty<float>();

    /// <summary>Mix of each aiming constraint, by the constraint's index in the data; starts at the authored mix.</summary>
    public IReadOnlyList<float> aimMix => m_AimMix;

    /// <summary>Sets the mix of an aiming constraint (by its index in the data); it counts from the next <see cref="UpdateWorldTransform"/>.</summary>
    public void SetAimMix(int index, float mix)
    {
        EnsureWorld();
        m_AimMix[index] = mix;
    }

    /// <summary>
    /// The world transform of every bone from the pose as it is now. It is worked out when a bone's world transform is
    /// first read after this call, or before the pose, the placement or a mix changes: what is read is always what an
    /// update at the moment of the call would have given, to the bit.
    /// </summary>
    public void UpdateWorldTransform() => m_WorldPending = true;

    /// <summary>A world transform asked for and not yet worked out.</summary>
    bool m_WorldPending;

    /// <summary>Works out the pose and then the world transform pending, if they are.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnsureWorld()
    {
        if (m_PosePending) ApplyPendingPose();
        if (m_WorldPending) ComputeWorld();
    }

    // ---- a pose left to work out: the tracks' animations at their times, none mixing (see AnimationState.Apply) ----

    // Up to two tracks, kept in the skeleton itself (a figure playing on more applies its pose at once).
    bool m_PosePending;
    Animation? m_PoseAnimation0, m_PoseAnimation1;
    float m_PoseTime0, m_PoseTime1;
    int m_PoseTracks;

    internal const int c_DeferredTracks = 2;

    /// <summary>Works out the pose pending, if one is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnsurePose()
    {
        if (m_PosePending) ApplyPendingPose();
    }

    internal bool posePending => m_PosePending;
    internal int pendingPoseTracks => m_PoseTracks;
    internal Animation? PendingPoseAnimation(int _Track) => _Track == 0 ? m_PoseAnimation0 : m_PoseAnimation1;

    /// <summary>Leaves the pose of these tracks' animations at these times (at most <see cref="c_DeferredTracks"/>) to be worked out when first read.</summary>
    internal void DeferPose(List<TrackEntry?> _Tracks)
    {
        int n = _Tracks.Count;
        if (n > c_DeferredTracks) throw new InvalidOperationException("a pose of more tracks is applied at once");
        var e0 = n > 0 ? _Tracks[0] : null;
        var e1 = n > 1 ? _Tracks[1] : null;
        m_PoseAnimation0 = e0?.animation;
        m_PoseTime0 = e0 is null ? 0f : e0.animationTime;
        m_PoseAnimation1 = e1?.animation;
        m_PoseTime1 = e1 is null ? 0f : e1.animationTime;
        m_PoseTracks = n;
        m_PosePending = true;
    }

    /// <summary>Forgets the pose pending: the next pose sets back or writes everything it would have written.</summary>
    internal void DropPendingPose()
    {
        m_PosePending = false;
        m_PoseAnimation0 = m_PoseAnimation1 = null;
    }

    void ApplyPendingPose()
    {
        m_PosePending = false;
        AnimationState.ApplyPose(this, m_PoseTracks > 0 ? m_PoseAnimation0 : null, m_PoseTime0, m_PoseTracks > 1 ? m_PoseAnimation1 : null, m_PoseTime1);
        m_PoseAnimation0 = m_PoseAnimation1 = null;
    }

    /// <summary>
    /// Forgets the world transform pending, for a caller about to pose every bone again and ask for a new one, with
    /// nothing read in between (the figure's frame update): the one pending could no longer be read.
    /// </summary>
    internal void DropPendingWorld() => m_WorldPending = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ComputeWorld()
    {
        m_WorldPending = false;
        // Bones are listed parents first, so one pass suffices.
        for (int i = 0; i < m_Bones.Length; i++) m_Bones[i].UpdateWorld();
        var aims = data.m_Aims;
        for (int c = 0; c < aims.Count; c++) ApplyAim(aims[c], m_AimMix[c]);
    }

    void ApplyAim(AimConstraintData aim, float mix)
    {
        if (!(mix > 0f)) return;
        var bone = m_Bones[aim.bone.index];
        var target = m_Bones[aim.target.index];
        float dx = target.rawWorldX - bone.rawWorldX, dy = target.rawWorldY - bone.rawWorldY;
        if (dx * dx + dy * dy < 1e-10f) return;
        // The wanted direction in the parent's space, then the local rotation that points the bone's axis along it.
        var dir = new Vector2(dx, dy);
        float pa, pb, pc, pd;
        if (bone.parent is null) { pa = scaleX; pb = 0f; pc = 0f; pd = scaleY; }
        else { pa = bone.parent.rawA; pb = bone.parent.rawB; pc = bone.parent.rawC; pd = bone.parent.rawD; }
        float det = pa * pd - pb * pc;
        if (det == 0f) return;
        var local = new Vector2((pd * dir.X - pb * dir.Y) / det, (pa * dir.Y - pc * dir.X) / det);
        float wanted = MathF.Atan2(local.Y, local.X) * (180f / MathF.PI) - aim.axis;
        float posed = bone.posedRotation;
        float diff = wanted - posed;
        diff -= 360f * MathF.Floor((diff + 180f) / 360f);
        bone.posedRotation = posed + diff * Math.Clamp(mix, 0f, 1f);
        // The turn holds for this pose only: the bone and everything below it are recomputed, then the pose is kept.
        for (int i = bone.data.index; i < m_Bones.Length; i++)
            if (IsUnder(m_Bones[i], bone)) m_Bones[i].UpdateWorld();
        bone.posedRotation = posed;
    }

    static bool IsUnder(Bone b, Bone ancestor)
    {
        for (var p = b; p is not null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    public void SetToSetupPose()
    {
        EnsureWorld();
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Back to how it was built: the default skin, at the origin unscaled, the authored aim mixes, the setup pose.</summary>
    public void Restart()
    {
        EnsureWorld();
        skin = data.defaultSkin;
        m_X = m_Y = 0f;
        m_ScaleX = m_ScaleY = 1f;
        for (int i = 0; i < m_AimMix.Length; i++) m_AimMix[i] = data.m_Aims[i].mix;
        SetBonesToSetupPose();
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var s = m_Slots[i];
            s.m_Color = s.data.color;
            SetSlotAttachment(s, s.data.attachmentName, true);
        }
        UpdateWorldTransform();
    }

    public void SetBonesToSetupPose()
    {
        EnsureWorld();
        for (int i = 0; i < m_Bones.Length; i++) m_Bones[i].SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        EnsureWorld();
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var s = m_Slots[i];
            s.m_Color = s.data.color;
            SetSlotAttachment(s, s.data.attachmentName);
        }
    }

    /// <summary>Uses the named skin (attachments missing from it come from the default skin); false when there is none such.</summary>
    public bool SetSkin(string? skinName)
    {
        var s = data.FindSkin(skinName);
        if (s is null) return false;
        EnsureWorld();
        skin = s;
        // Slots keep their attachment names; they now resolve through the new skin.
        for (int i = 0; i < m_Slots.Length; i++) SetSlotAttachment(m_Slots[i], m_Slots[i].m_AttachmentName, true);
        return true;
    }

    public Attachment? GetAttachment(int slotIndex, string? attachmentName)
    {
        if (attachmentName is null) return null;
        return skin?.GetAttachment(slotIndex, attachmentName)
               ?? (skin != data.defaultSkin ? data.defaultSkin?.GetAttachment(slotIndex, attachmentName) : null);
    }

    /// <summary>Shows the named attachment on a slot (null hides it).</summary>
    public void SetAttachment(string slotName, string? attachmentName)
    {
        var s = FindSlot(slotName);
        EnsureWorld();
        if (s is not null) SetSlotAttachment(s, attachmentName);
    }

    internal void SetSlotAttachment(Slot slot, string? attachmentName, bool force = false)
    {
        if (!force && string.Equals(slot.m_AttachmentName, attachmentName, StringComparison.Ordinal)
            && (attachmentName is null || slot.m_Attachment is not null)) return;
        slot.m_AttachmentName = attachmentName;
        slot.m_Attachment = GetAttachment(slot.data.index, attachmentName);
    }

    /// <summary>Axis-aligned bounds of the bones' positions in skeleton space.</summary>
    public (Vector2 min, Vector2 max) GetBoneBounds()
    {
        if (m_Bones.Length == 0) return (Vector2.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in m_Bones)
        {
            var p = new Vector2(b.worldX, b.worldY);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    // Pose snapshots, used to reset animated properties to the setup pose before the tracks apply (with nothing pending).
    internal void ResetProperty(int property)
    {
        int boneProps = m_Bones.Length * 5;
        if (property < boneProps)
        {
            var bone = m_Bones[property / 5];
            var bd = bone.data;
            switch (property % 5)
            {
                case 0: bone.m_Rotation = bd.rotation; break;
                case 1: bone.m_X = bd.x; break;
                case 2: bone.m_Y = bd.y; break;
                case 3: bone.m_ScaleX = bd.scaleX; break;
                default: bone.m_ScaleY = bd.scaleY; break;
            }
            return;
        }
        int rest = property - boneProps;
        var slot = m_Slots[rest / 2];
        if (rest % 2 == 0) slot.m_Color = slot.data.color;
        else SetSlotAttachment(slot, slot.data.attachmentName);
    }
}
