using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Engine.Animation;

/// <summary>What a track of a clip drives.</summary>
public enum AnimProperty
{
    /// <summary>The anchored position of a UI object, else the local position.</summary>
    PositionX, PositionY,
    ScaleX, ScaleY,
    /// <summary>Both scale axes together.</summary>
    Scale,
    /// <summary>Local rotation in degrees.</summary>
    Rotation,
    /// <summary>The alpha of the object's alpha group, else of its graphic, else of its renderer's colour.</summary>
    Alpha,
}

/// <summary>One keyed value of a clip on the object at a path below the animator ("" is the animator's own object).</summary>
public sealed class AnimTrack
{
    public AnimTrack(string path, AnimProperty property, Curve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    public string path { get; }
    public AnimProperty property { get; }
    public Curve curve { get; }
    public float length => curve.keys.Count == 0 ? 0f : curve.keys[^1].time;
}

/// <summary>A scripted clip: tracks over time, looping or not, optionally followed by another clip.</summary>
public sealed class AnimClip
{
    readonly List<AnimTrack> m_Tracks = new();

    public AnimClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
        this.loop = loop;
    }

    public string name { get; }
    public bool loop { get; set; }
    /// <summary>The clip that plays when this one ends (not looping); null holds the last pose.</summary>
    public string? next { get; set; }
    public IReadOnlyList<AnimTrack> tracks => m_Tracks;
    /// <summary>The time of the last key over all tracks.</summary>
    public float duration { get; private set; }

    public AnimClip Add(string path, AnimProperty property, Curve curve)
    {
        var t = new AnimTrack(path, property, curve);
        m_Tracks.Add(t);
        duration = MathF.Max(duration, t.length);
        return this;
    }

    /// <summary>A track through (time, value) pairs joined by straight lines.</summary>
    public AnimClip AddLinear(string path, AnimProperty property, params (float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float inT = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            float outT = i + 1 < keys.Length ? Slope(keys[i], keys[i + 1]) : 0f;
            if (i == 0) inT = outT;
            if (i == keys.Length - 1) outT = inT;
            k[i] = new Keyframe(keys[i].time, keys[i].value, inT, outT);
        }
        return Add(path, property, new Curve(k));
    }

    static float Slope((float time, float value) a, (float time, float value) b)
        => b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);
}

/// <summary>
/// Plays scripted clips on an object and its children, moved by named triggers. A trigger plays the clip it is
/// bound to (or the clip of the same name) from the start; a trigger that nothing answers stays set until
/// something answers it or it is reset. The default clip plays when the component is enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, AnimClip> m_Clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> m_Transitions = new(StringComparer.Ordinal);
    readonly List<string> m_Triggers = new();
    readonly List<Binding> m_Bindings = new();
    AnimClip? m_Current;
    float m_Time;

    struct Binding
    {
        public AnimTrack track;
        public Transform? target;
        public RectTransform? rect;
        public IAlphaTarget? alpha;
        public Rendering.Renderer? renderer;
    }

    public string? defaultClip { get; set; }
    public bool useUnscaledTime { get; set; }
    public float speed { get; set; } = 1f;

    public AnimClip? currentClip => m_Current;
    public string? currentClipName => m_Current?.name;
    /// <summary>Seconds into the current clip.</summary>
    public float time => m_Time;
    /// <summary>0..1 through a non-looping clip; wraps for a looping one.</summary>
    public float normalizedTime => m_Current is null || m_Current.duration <= 0f ? 1f : m_Time / m_Current.duration;
    public bool isPlaying => m_Current is not null && (m_Current.loop || m_Time < m_Current.duration);

    public Animator AddClip(AnimClip clip)
    {
        m_Clips[clip.name] = clip;
        return this;
    }

    public bool HasClip(string name) => m_Clips.ContainsKey(name);

    /// <summary>Binds a trigger to a clip.</summary>
    public Animator AddTransition(string trigger, string clip)
    {
        m_Transitions[trigger] = clip;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        if (!m_Triggers.Contains(trigger)) m_Triggers.Add(trigger);
        if (isActiveAndEnabled) ConsumeTriggers();
    }

    public void ResetTrigger(string trigger) => m_Triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => m_Triggers.Contains(trigger);

    /// <summary>Plays a clip from the start; an unknown name logs and changes nothing.</summary>
    public void Play(string clip)
    {
        if (!m_Clips.TryGetValue(clip, out var c))
        {
            Log.Warning($"Animator on '{name}' has no clip '{clip}'");
            return;
        }
        Start(c);
    }

    void Start(AnimClip c)
    {
        m_Current = c;
        m_Time = 0f;
        Bind(c);
        Apply();
    }

    void Bind(AnimClip c)
    {
        m_Bindings.Clear();
        for (int i = 0; i < c.tracks.Count; i++)
        {
            var track = c.tracks[i];
            var target = Resolve(track.path);
            if (target is null) Log.Warning($"Animator on '{name}': nothing at '{track.path}' for clip '{c.name}'");
            var go = target?.gameObject;
            IAlphaTarget? alpha = go?.GetComponent<CanvasGroup>();
            alpha ??= go?.GetComponent<IAlphaTarget>();
            var renderer = alpha is null ? go?.GetComponent<Rendering.Renderer>() : null;
            m_Bindings.Add(new Binding { track = track, target = target, rect = go?.GetComponent<RectTransform>(), alpha = alpha, renderer = renderer });
        }
    }

    /// <summary>The object at a path of child names below this one ("" is this one); read in place, so a play allocates nothing.</summary>
    Transform? Resolve(string path)
    {
        var t = transform;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (part.SequenceEqual(child.gameObject.name)) { next = child; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    void ConsumeTriggers()
    {
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            var trig = m_Triggers[i];
            string? clipName = m_Transitions.TryGetValue(trig, out var mapped) ? mapped : m_Clips.ContainsKey(trig) ? trig : null;
            if (clipName is null || !m_Clips.TryGetValue(clipName, out var clip)) continue;
            m_Triggers.RemoveAt(i);
            Start(clip);
            return;
        }
    }

    protected override void OnEnabled()
    {
        if (defaultClip is not null && m_Clips.TryGetValue(defaultClip, out var c)) Start(c);
        ConsumeTriggers();
    }

    protected override void OnUpdate()
    {
        if (m_Current is null) return;
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        m_Time += dt;
        var c = m_Current;
        if (m_Time >= c.duration)
        {
            if (c.loop) m_Time = c.duration > 0f ? m_Time % c.duration : 0f;
            else if (c.next is not null && m_Clips.TryGetValue(c.next, out var n) && n != c)
            {
                m_Time = c.duration;
                Apply();
                Start(n);
                return;
            }
            else m_Time = c.duration;
        }
        Apply();
    }

    /// <summary>Sets every track's value at the current time.</summary>
    void Apply()
    {
        for (int i = 0; i < m_Bindings.Count; i++)
        {
            var b = m_Bindings[i];
            if (b.target is null || !b.target.gameObject.exists) continue;
            float v = b.track.curve.Evaluate(m_Time);
            if (!float.IsFinite(v)) continue;
            var t = b.target;
            switch (b.track.property)
            {
                case AnimProperty.PositionX:
                    if (b.rect is not null) b.rect.anchoredPosition = new Vector2(v, b.rect.anchoredPosition.Y);
                    else t.localPosition = new Vector3(v, t.localPosition.Y, t.localPosition.Z);
                    break;
                case AnimProperty.PositionY:
                    if (b.rect is not null) b.rect.anchoredPosition = new Vector2(b.rect.anchoredPosition.X, v);
                    else t.localPosition = new Vector3(t.localPosition.X, v, t.localPosition.Z);
                    break;
                case AnimProperty.ScaleX: t.localScale = new Vector3(v, t.localScale.Y, t.localScale.Z); break;
                case AnimProperty.ScaleY: t.localScale = new Vector3(t.localScale.X, v, t.localScale.Z); break;
                case AnimProperty.Scale: t.localScale = new Vector3(v, v, t.localScale.Z); break;
                case AnimProperty.Rotation: t.localRotation = v; break;
                case AnimProperty.Alpha:
                    if (b.alpha is not null) b.alpha.alpha = v;
                    else if (b.renderer is not null && b.renderer.exists) b.renderer.color = b.renderer.color.WithAlpha(Math.Clamp(v, 0f, 1f));
                    break;
            }
        }
    }
}
