using System.Runtime.CompilerServices;
using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>
/// A live bone: its local pose (relative to the parent bone) and its world transform in skeleton space,
/// a 2x2 matrix [a b; c d] and a position, recomputed by <see cref="Skeleton.UpdateWorldTransform"/>.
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

    public float x, y, rotation, scaleX, scaleY;
    public float a { get; private set; }
    public float b { get; private set; }
    public float c { get; private set; }
    public float d { get; private set; }
    public float worldX { get; private set; }
    public float worldY { get; private set; }

    /// <summary>Direction of the bone's x axis in skeleton space, degrees.</summary>
    public float worldRotationX => MathF.Atan2(c, a) * (180f / MathF.PI);
    /// <summary>Direction of the bone's y axis in skeleton space, degrees.</summary>
    public float worldRotationY => MathF.Atan2(d, b) * (180f / MathF.PI);
    public float worldScaleX => MathF.Sqrt(a * a + c * c);
    public float worldScaleY => MathF.Sqrt(b * b + d * d);

    public void SetToSetupPose()
    {
        x = data.x; y = data.y; rotation = data.rotation; scaleX = data.scaleX; scaleY = data.scaleY;
    }

    // The cosine and sine of the rotation they were worked out for: a bone its animation does not turn keeps them.
    int m_TurnedBits;
    bool m_Turned;
    float m_Cos, m_Sin;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void UpdateWorld()
    {
        int bits = BitConverter.SingleToInt32Bits(rotation);
        if (!m_Turned || bits != m_TurnedBits)
        {
            float rad = rotation * (MathF.PI / 180f);
            m_Cos = MathF.Cos(rad);
            m_Sin = MathF.Sin(rad);
            m_TurnedBits = bits;
            m_Turned = true;
        }
        float cos = m_Cos, sin = m_Sin;
        float la = cos * scaleX, lb = -sin * scaleY, lc = sin * scaleX, ld = cos * scaleY;
        float pa, pb, pc, pd, px, py;
        if (parent is null)
        {
            pa = skeleton.scaleX; pb = 0f; pc = 0f; pd = skeleton.scaleY; px = skeleton.x; py = skeleton.y;
        }
        else
        {
            pa = parent.a; pb = parent.b; pc = parent.c; pd = parent.d; px = parent.worldX; py = parent.worldY;
        }
        worldX = pa * x + pb * y + px;
        worldY = pc * x + pd * y + py;
        a = pa * la + pb * lc;
        b = pa * lb + pb * ld;
        c = pc * la + pd * lc;
        d = pc * lb + pd * ld;
    }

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
        color = data.color;
    }

    public SlotData data { get; }
    public Bone bone { get; }
    public string name => data.name;
    public Color color;
    public Attachment? attachment { get; internal set; }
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
        aimMix = new float[data.m_Aims.Count];
        for (int i = 0; i < aimMix.Length; i++) aimMix[i] = data.m_Aims[i].mix;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones => m_Bones;
    public IReadOnlyList<Slot> slots => m_Slots;
    public Bone? rootBone => m_Bones.Length > 0 ? m_Bones[0] : null;
    public Skin? skin { get; private set; }
    /// <summary>Placement of the root in skeleton space; a negative scale mirrors the whole figure.</summary>
    public float x, y, scaleX = 1f, scaleY = 1f;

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

    /// <summary>Mix of each aiming constraint, by the constraint's index in the data; starts at the authored mix.</summary>
    public float[] aimMix { get; private set; } = Array.Empty<float>();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateWorldTransform()
    {
        // Bones are listed parents first, so one pass suffices.
        for (int i = 0; i < m_Bones.Length; i++) m_Bones[i].UpdateWorld();
        var aims = data.m_Aims;
        for (int c = 0; c < aims.Count; c++) ApplyAim(aims[c], aimMix[c]);
    }

    void ApplyAim(AimConstraintData aim, float mix)
    {
        if (!(mix > 0f)) return;
        var bone = m_Bones[aim.bone.index];
        var target = m_Bones[aim.target.index];
        float dx = target.worldX - bone.worldX, dy = target.worldY - bone.worldY;
        if (dx * dx + dy * dy < 1e-10f) return;
        // The wanted direction in the parent's space, then the local rotation that points the bone's axis along it.
        var dir = new Vector2(dx, dy);
        float pa, pb, pc, pd;
        if (bone.parent is null) { pa = scaleX; pb = 0f; pc = 0f; pd = scaleY; }
        else { pa = bone.parent.a; pb = bone.parent.b; pc = bone.parent.c; pd = bone.parent.d; }
        float det = pa * pd - pb * pc;
        if (det == 0f) return;
        var local = new Vector2((pd * dir.X - pb * dir.Y) / det, (pa * dir.Y - pc * dir.X) / det);
        float wanted = MathF.Atan2(local.Y, local.X) * (180f / MathF.PI) - aim.axis;
        float posed = bone.rotation;
        float diff = wanted - posed;
        diff -= 360f * MathF.Floor((diff + 180f) / 360f);
        bone.rotation = posed + diff * Math.Clamp(mix, 0f, 1f);
        // The turn holds for this pose only: the bone and everything below it are recomputed, then the pose is kept.
        for (int i = bone.data.index; i < m_Bones.Length; i++)
            if (IsUnder(m_Bones[i], bone)) m_Bones[i].UpdateWorld();
        bone.rotation = posed;
    }

    static bool IsUnder(Bone b, Bone ancestor)
    {
        for (var p = b; p is not null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Back to how it was built: the default skin, at the origin unscaled, the authored aim mixes, the setup pose.</summary>
    public void Restart()
    {
        skin = data.defaultSkin;
        x = y = 0f;
        scaleX = scaleY = 1f;
        for (int i = 0; i < aimMix.Length; i++) aimMix[i] = data.m_Aims[i].mix;
        SetBonesToSetupPose();
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var s = m_Slots[i];
            s.color = s.data.color;
            SetSlotAttachment(s, s.data.attachmentName, true);
        }
        UpdateWorldTransform();
    }

    public void SetBonesToSetupPose()
    {
        for (int i = 0; i < m_Bones.Length; i++) m_Bones[i].SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < m_Slots.Length; i++)
        {
            var s = m_Slots[i];
            s.color = s.data.color;
            SetSlotAttachment(s, s.data.attachmentName);
        }
    }

    /// <summary>Uses the named skin (attachments missing from it come from the default skin); false when there is none such.</summary>
    public bool SetSkin(string? skinName)
    {
        var s = data.FindSkin(skinName);
        if (s is null) return false;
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
        if (s is not null) SetSlotAttachment(s, attachmentName);
    }

    internal void SetSlotAttachment(Slot slot, string? attachmentName, bool force = false)
    {
        if (!force && string.Equals(slot.m_AttachmentName, attachmentName, StringComparison.Ordinal)
            && (attachmentName is null || slot.attachment is not null)) return;
        slot.m_AttachmentName = attachmentName;
        slot.attachment = GetAttachment(slot.data.index, attachmentName);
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

    // Pose snapshots, used to reset animated properties to the setup pose before the tracks apply.
    internal void ResetProperty(int property)
    {
        int boneProps = m_Bones.Length * 5;
        if (property < boneProps)
        {
            var bone = m_Bones[property / 5];
            var bd = bone.data;
            switch (property % 5)
            {
                case 0: bone.rotation = bd.rotation; break;
                case 1: bone.x = bd.x; break;
                case 2: bone.y = bd.y; break;
                case 3: bone.scaleX = bd.scaleX; break;
                default: bone.scaleY = bd.scaleY; break;
            }
            return;
        }
        int rest = property - boneProps;
        var slot = m_Slots[rest / 2];
        if (rest % 2 == 0) slot.color = slot.data.color;
        else SetSlotAttachment(slot, slot.data.attachmentName);
    }
}
