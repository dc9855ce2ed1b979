using System.Runtime.CompilerServices;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Animation;

/// <summary>An event placed on an animation's timeline: its data (name and default values), time and values.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, EventData data)
    {
        this.time = time;
        this.data = data;
        intValue = data.intValue;
        floatValue = data.floatValue;
        stringValue = data.stringValue;
    }

    public float time { get; }
    public EventData data { get; }
    public int intValue;
    public float floatValue;
    public string? stringValue;
    public override string ToString() => data.name + " @" + time.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// A named animation: keyed bone rotation, translation and scale, slot colour and attachment, and events at times.
/// The duration is authored or, when absent, the time of the last key or event.
/// </summary>
public sealed class Animation
{
    internal readonly List<Timeline> m_Timelines = new();
    internal AnimationEvent[] m_Events = Array.Empty<AnimationEvent>();
    internal int[] m_Properties = Array.Empty<int>();
    internal bool[] m_Keys = Array.Empty<bool>();

    public Animation(string name, float duration = -1f)
    {
        this.name = name;
        m_Duration = duration;
    }

    float m_Duration;
    public string name { get; }
    public float duration => m_Duration < 0f ? 0f : m_Duration;
    public IReadOnlyList<Timeline> timelines => m_Timelines;
    public IReadOnlyList<AnimationEvent> events => m_Events;

    public void AddTimeline(Timeline timeline) => m_Timelines.Add(timeline);

    public AnimationEvent AddEvent(float time, EventData data)
    {
        if (float.IsNaN(time) || time < 0f) throw new ArgumentException("event times must be numbers of at least 0");
        var e = new AnimationEvent(time, data);
        var list = new List<AnimationEvent>(m_Events) { e };
        // Stable: events at the same time keep the order they were added in.
        m_Events = list.OrderBy(x => x.time).ToArray();
        return e;
    }

    /// <summary>Whether this animation keys a property (bone or slot channel) of its skeleton.</summary>
    internal bool Keys(int property) => property < m_Keys.Length && m_Keys[property];

    internal void Bind(SkeletonData data)
    {
        float end = 0f;
        var props = new List<int>();
        m_Keys = new bool[data.propertyCount];
        foreach (var t in m_Timelines)
        {
            end = MathF.Max(end, t.lastTime);
            t.CollectProperties(data, props);
        }
        foreach (var e in m_Events) end = MathF.Max(end, e.time);
        foreach (var p in props) m_Keys[p] = true;
        m_Properties = props.Distinct().ToArray();
        if (m_Duration < 0f) m_Duration = end;
    }

    /// <summary>The empty animation: keys nothing, so a track mixing to it fades back to what lies below.</summary>
    public static readonly Animation Empty = CreateEmpty();

    static Animation CreateEmpty()
    {
        var a = new Animation("<empty>", 0f);
        return a;
    }
}

public enum BoneChannel { Rotation = 0, X = 1, Y = 2, ScaleX = 3, ScaleY = 4 }

/// <summary>
/// Keys over time of one property group. Keys are in time order; each key is linear or stepped to the next. A timeline
/// writes the pose as it stands: whatever the skeleton had pending is worked out before the tracks apply.
/// </summary>
public abstract class Timeline
{
    protected float[] m_Times = Array.Empty<float>();
    protected bool[] m_Stepped = Array.Empty<bool>();

    public int keyCount => m_Times.Length;
    internal float lastTime => m_Times.Length == 0 ? 0f : m_Times[^1];

    internal abstract void CollectProperties(SkeletonData data, List<int> properties);

    /// <summary>Applies the sampled value at a time, blended over the current pose by alpha.</summary>
    internal abstract void Apply(Skeleton skeleton, float time, float alpha, bool attachments);

    /// <summary>Index of the last key at or before the time, -1 before the first key.</summary>
    protected int Search(float time)
    {
        var t = m_Times;
        if (t.Length == 0 || time < t[0]) return -1;
        int lo = 0, hi = t.Length - 1;
        if (time >= t[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Key index and the fraction towards the next key at a time.</summary>
    protected (int key, float frac) Locate(float time)
    {
        int i = Search(time);
        if (i < 0) return (0, 0f);
        if (i >= m_Times.Length - 1 || m_Stepped[i]) return (i, 0f);
        float span = m_Times[i + 1] - m_Times[i];
        return (i, span <= 0f ? 1f : (time - m_Times[i]) / span);
    }

    protected static void CheckOrder(float[] times)
    {
        for (int i = 0; i < times.Length; i++)
        {
            if (float.IsNaN(times[i]) || times[i] < 0f) throw new ArgumentException("key times must be numbers of at least 0");
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("key times must be in increasing order");
        }
    }
}

/// <summary>Rotation keys (degrees) of a bone, added to its setup rotation.</summary>
public sealed class RotateTimeline : Timeline
{
    readonly float[] m_Angles;
    public RotateTimeline(int boneIndex, float[] times, float[] angles, bool[]? stepped = null)
    {
        if (times.Length == 0 || times.Length != angles.Length) throw new ArgumentException("rotate keys need a time and an angle each");
        CheckOrder(times);
        this.boneIndex = boneIndex; m_Times = times; m_Angles = angles; m_Stepped = stepped ?? new bool[times.Length];
    }
    public int boneIndex { get; }

    internal override void CollectProperties(SkeletonData data, List<int> p) => p.Add(boneIndex * 5);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Apply(Skeleton skeleton, float time, float alpha, bool attachments)
    {
        var (i, f) = Locate(time);
        float a = m_Angles[i];
        if (f > 0f) a += (m_Angles[i + 1] - a) * f;
        var bone = skeleton.m_Bones[boneIndex];
        float target = bone.data.rotation + a;
        if (alpha >= 1f) { bone.m_Rotation = target; return; }
        float diff = target - bone.m_Rotation;
        diff -= 360f * MathF.Floor((diff + 180f) / 360f);
        bone.m_Rotation += diff * alpha;
    }
}

/// <summary>Translation keys of a bone, added to its setup position; or scale keys, multiplying its setup scale.</summary>
public sealed class TranslateTimeline : Timeline
{
    readonly float[] m_X, m_Y;
    public TranslateTimeline(int boneIndex, float[] times, float[] x, float[] y, bool scale = false, bool[]? stepped = null)
    {
        if (times.Length == 0 || times.Length != x.Length || times.Length != y.Length) throw new ArgumentException("keys need a time, x and y each");
        CheckOrder(times);
        this.boneIndex = boneIndex; this.scale = scale; m_Times = times; m_X = x; m_Y = y; m_Stepped = stepped ?? new bool[times.Length];
    }
    public int boneIndex { get; }
    /// <summary>True for a scale timeline.</summary>
    public bool scale { get; }

    internal override void CollectProperties(SkeletonData data, List<int> p)
    {
        p.Add(boneIndex * 5 + (scale ? 3 : 1));
        p.Add(boneIndex * 5 + (scale ? 4 : 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Apply(Skeleton skeleton, float time, float alpha, bool attachments)
    {
        var (i, f) = Locate(time);
        float x = m_X[i], y = m_Y[i];
        if (f > 0f) { x += (m_X[i + 1] - x) * f; y += (m_Y[i + 1] - y) * f; }
        var bone = skeleton.m_Bones[boneIndex];
        if (scale)
        {
            float tx = bone.data.scaleX * x, ty = bone.data.scaleY * y;
            bone.m_ScaleX += (tx - bone.m_ScaleX) * alpha;
            bone.m_ScaleY += (ty - bone.m_ScaleY) * alpha;
        }
        else
        {
            float tx = bone.data.x + x, ty = bone.data.y + y;
            bone.m_X += (tx - bone.m_X) * alpha;
            bone.m_Y += (ty - bone.m_Y) * alpha;
        }
    }
}

/// <summary>Colour keys of a slot (tint multiplied with its attachments' colours).</summary>
public sealed class ColorTimeline : Timeline
{
    readonly Color[] m_Colors;
    public ColorTimeline(int slotIndex, float[] times, Color[] colors, bool[]? stepped = null)
    {
        if (times.Length == 0 || times.Length != colors.Length) throw new ArgumentException("colour keys need a time and a colour each");
        CheckOrder(times);
        this.slotIndex = slotIndex; m_Times = times; m_Colors = colors; m_Stepped = stepped ?? new bool[times.Length];
    }
    public int slotIndex { get; }

    internal override void CollectProperties(SkeletonData data, List<int> p) => p.Add(data.m_Bones.Count * 5 + slotIndex * 2);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Apply(Skeleton skeleton, float time, float alpha, bool attachments)
    {
        var (i, f) = Locate(time);
        var c = m_Colors[i];
        if (f > 0f) c = Lerp(c, m_Colors[i + 1], f);
        var slot = skeleton.m_Slots[slotIndex];
        slot.m_Color = alpha >= 1f ? c : Lerp(slot.m_Color, c, alpha);
    }

    static Color Lerp(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>Attachment keys of a slot: the attachment name shown from each key on (null hides the slot).</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly string?[] m_Names;
    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || times.Length != names.Length) throw new ArgumentException("attachment keys need a time and a name each");
        CheckOrder(times);
        this.slotIndex = slotIndex; m_Times = times; m_Names = names; m_Stepped = new bool[times.Length];
        Array.Fill(m_Stepped, true);
    }
    public int slotIndex { get; }

    internal override void CollectProperties(SkeletonData data, List<int> p) => p.Add(data.m_Bones.Count * 5 + slotIndex * 2 + 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Apply(Skeleton skeleton, float time, float alpha, bool attachments)
    {
        if (!attachments) return;
        int i = Search(time);
        var slot = skeleton.m_Slots[slotIndex];
        skeleton.SetSlotAttachment(slot, i < 0 ? slot.data.attachmentName : m_Names[i]);
    }
}
