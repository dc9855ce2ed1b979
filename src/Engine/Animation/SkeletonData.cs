using System.Numerics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>One bone of a skeleton in its setup pose, relative to its parent (y up, degrees counter-clockwise).</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        this.index = index;
        this.name = name;
        this.parent = parent;
    }

    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x, y, rotation, scaleX = 1f, scaleY = 1f, length;
}

/// <summary>A draw slot on a bone: the setup colour and attachment. Slots draw in list order (first is behind).</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        this.index = index;
        this.name = name;
        this.bone = bone;
    }

    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    public Color color = Color.White;
    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? attachmentName;
}

public enum ShapeType { Rect, Ellipse, Polygon, Capsule }

/// <summary>Something drawn on a slot's bone, in the bone's space.</summary>
public abstract class Attachment
{
    protected Attachment(string name) => this.name = name;
    public string name { get; }
    public Color color = Color.White;
}

/// <summary>
/// A flat shape: a rectangle or an ellipse centred at (x, y) with a size and a rotation, a convex polygon
/// through its points, or a capsule from (x, y) to (x2, y2) of a width.
/// </summary>
public sealed class ShapeAttachment : Attachment
{
    public ShapeAttachment(string name, ShapeType kind) : base(name) => this.kind = kind;
    public ShapeType kind { get; }
    public float x, y, width, height, rotation, x2, y2;
    public Vector2[] points = Array.Empty<Vector2>();
}

/// <summary>A short text (a letter or a symbol) centred at (x, y), of a height in skeleton units.</summary>
public sealed class GlyphAttachment : Attachment
{
    public GlyphAttachment(string name, string text) : base(name) => this.text = text;
    public string text { get; }
    public float x, y, size = 0.5f;
}

/// <summary>A textured quad centred at (x, y); the texture is named and resolved by the drawing backend.</summary>
public sealed class ImageAttachment : Attachment
{
    public ImageAttachment(string name, string texture) : base(name) => this.texture = texture;
    public string texture { get; }
    public int textureId;
    public float x, y, width = 1f, height = 1f, rotation;
}

/// <summary>A named set of attachments, keyed by slot and attachment name.</summary>
public sealed class Skin
{
    readonly Dictionary<(int slot, string name), Attachment> m_Attachments = new();

    public Skin(string name) => this.name = name;
    public string name { get; }
    public int count => m_Attachments.Count;

    public void SetAttachment(int slotIndex, Attachment attachment) => m_Attachments[(slotIndex, attachment.name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name)
        => m_Attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public IEnumerable<(int slot, Attachment attachment)> entries
    {
        get { foreach (var kv in m_Attachments) yield return (kv.Key.slot, kv.Value); }
    }
}

/// <summary>
/// An aiming constraint: after the pose, the bone turns so that its pointing axis (degrees from its x axis) looks at
/// the target bone, blended by the mix (0 leaves the pose, 1 aims fully). Code moves the target to aim.
/// </summary>
public sealed class AimConstraintData
{
    public AimConstraintData(string name, BoneData bone, BoneData target)
    {
        this.name = name;
        this.bone = bone;
        this.target = target;
    }

    public string name { get; }
    public BoneData bone { get; }
    public BoneData target { get; }
    public float mix = 1f;
    public float axis;
}

/// <summary>A named event that animations fire at given times, with default values.</summary>
public sealed class EventData
{
    public EventData(string name) => this.name = name;
    public string name { get; }
    public int intValue;
    public float floatValue;
    public string? stringValue;
    public override string ToString() => name;
}

/// <summary>A figure's skeleton as loaded from content: bones, slots, skins, events and animations.</summary>
public sealed class SkeletonData
{
    internal readonly List<BoneData> m_Bones = new();
    internal readonly List<SlotData> m_Slots = new();
    internal readonly Dictionary<string, Skin> m_Skins = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, EventData> m_Events = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Animation> m_Animations = new(StringComparer.Ordinal);
    internal readonly List<Animation> m_AnimationList = new();
    internal readonly List<AimConstraintData> m_Aims = new();

    public SkeletonData(string name) => this.name = name;

    readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);

    public string name { get; }
    public IReadOnlyList<BoneData> bones => m_Bones;

    /// <summary>Logs that the figure lacks something a caller asked for, once per kind and name for the figure's life.</summary>
    public void ReportMissing(string kind, string? missingName)
    {
        string key = kind + "\n" + missingName;
        lock (m_Reported)
        {
            if (!m_Reported.Add(key)) return;
        }
        Log.Warning($"Figure '{name}' has no {kind} '{missingName}'");
    }
    public IReadOnlyList<SlotData> slots => m_Slots;
    public IEnumerable<Skin> skins => m_Skins.Values;
    public IReadOnlyList<Animation> animations => m_AnimationList;
    public IEnumerable<EventData> events => m_Events.Values;
    public IReadOnlyList<AimConstraintData> aimConstraints => m_Aims;

    public AimConstraintData AddAimConstraint(string constraintName, BoneData bone, BoneData target)
    {
        if (bone == target) throw new ArgumentException($"aim '{constraintName}' aims a bone at itself");
        for (var p = target.parent; p is not null; p = p.parent)
            if (p == bone) throw new ArgumentException($"aim '{constraintName}': the target '{target.name}' hangs below the bone '{bone.name}'");
        var c = new AimConstraintData(constraintName, bone, target);
        m_Aims.Add(c);
        return c;
    }
    /// <summary>The skin whose attachments every other skin falls back to.</summary>
    public Skin? defaultSkin { get; internal set; }
    /// <summary>Reference height of the figure in skeleton units (for framing and UI sizing).</summary>
    public float height { get; internal set; } = 2f;

    /// <summary>Number of animatable properties: five per bone (rotation, x, y, scale x, scale y), two per slot.</summary>
    internal int propertyCount => m_Bones.Count * 5 + m_Slots.Count * 2;

    public BoneData? FindBone(string? boneName)
    {
        if (boneName is null) return null;
        foreach (var b in m_Bones) if (b.name == boneName) return b;
        return null;
    }

    public SlotData? FindSlot(string? slotName)
    {
        if (slotName is null) return null;
        foreach (var s in m_Slots) if (s.name == slotName) return s;
        return null;
    }

    public Skin? FindSkin(string? skinName) => skinName is not null && m_Skins.TryGetValue(skinName, out var s) ? s : null;
    public Animation? FindAnimation(string? animName) => animName is not null && m_Animations.TryGetValue(animName, out var a) ? a : null;
    public EventData? FindEvent(string? eventName) => eventName is not null && m_Events.TryGetValue(eventName, out var e) ? e : null;

    public BoneData AddBone(string boneName, BoneData? parent)
    {
        if (FindBone(boneName) is not null) throw new ArgumentException($"bone '{boneName}' is defined twice");
        var b = new BoneData(m_Bones.Count, boneName, parent);
        m_Bones.Add(b);
        return b;
    }

    public SlotData AddSlot(string slotName, BoneData bone)
    {
        if (FindSlot(slotName) is not null) throw new ArgumentException($"slot '{slotName}' is defined twice");
        var s = new SlotData(m_Slots.Count, slotName, bone);
        m_Slots.Add(s);
        return s;
    }

    public Skin AddSkin(string skinName)
    {
        var s = new Skin(skinName);
        m_Skins[skinName] = s;
        if (skinName == "default") defaultSkin = s;
        return s;
    }

    public EventData AddEvent(string eventName)
    {
        var e = new EventData(eventName);
        m_Events[eventName] = e;
        return e;
    }

    public void AddAnimation(Animation animation)
    {
        if (m_Animations.ContainsKey(animation.name)) throw new ArgumentException($"animation '{animation.name}' is defined twice");
        animation.Bind(this);
        m_Animations[animation.name] = animation;
        m_AnimationList.Add(animation);
    }
}
