using System.Runtime.CompilerServices;

namespace Wendhold.Engine.Animation;

/// <summary>Mix durations between pairs of animations, with a default for the rest.</summary>
public sealed class AnimationStateData
{
    readonly Dictionary<(string from, string to), float> m_Mixes = new();

    public AnimationStateData(SkeletonData skeletonData) => this.skeletonData = skeletonData;

    public SkeletonData skeletonData { get; }
    /// <summary>Mix used when a queued animation follows another and no pair mix is set.</summary>
    public float defaultMix;

    public void SetMix(string from, string to, float duration) => m_Mixes[(from, to)] = MathF.Max(0f, duration);

    public float GetMix(Animation? from, Animation to)
    {
        if (from is null) return 0f;
        return m_Mixes.TryGetValue((from.name, to.name), out var d) ? d : defaultMix;
    }
}

/// <summary>
/// One animation playing (or queued) on a track. Times are in the entry's own seconds, which run at
/// <see cref="timeScale"/> times the state's. The notifications report the entry's life and its animation's events.
/// Entries are reused: once an entry has ended (its <see cref="onEnd"/> was sent, or it was dropped from a queue)
/// the state may hand it out again for another animation, so keep one only until its end.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry() => animation = Animation.Empty;

    /// <summary>Makes a fresh or reused entry ready for a new play: every field back at its start value, no handlers.</summary>
    internal void Begin(int trackIndex, Animation animation, bool loop)
    {
        this.trackIndex = trackIndex;
        this.animation = animation;
        this.loop = loop;
        timeScale = 1f;
        delay = 0f;
        mixDuration = 0f;
        mixTime = 0f;
        trackTime = 0f;
        trackEnd = float.PositiveInfinity;
        next = previous = mixingFrom = mixingTo = null;
        m_TrackLast = -1f;
        m_Ended = m_Started = false;
        onStart = onInterrupt = onEnd = onComplete = null;
        onEvent = null;
    }

    public int trackIndex { get; private set; }
    public Animation animation { get; private set; }
    public bool loop;
    public float timeScale = 1f;
    /// <summary>
    /// While queued: the previous entry's track time at which this one starts. While current: seconds still to wait.
    /// </summary>
    public float delay;
    /// <summary>Seconds over which this entry fades in over the one it replaces.</summary>
    public float mixDuration;
    public float mixTime { get; internal set; }
    /// <summary>Seconds this entry has played (scaled by its time scale), past the end for held and looped entries.</summary>
    public float trackTime { get; internal set; }
    /// <summary>Track time at which the entry leaves its track when nothing follows it (empty animations).</summary>
    public float trackEnd = float.PositiveInfinity;
    public TrackEntry? next { get; internal set; }
    public TrackEntry? previous { get; internal set; }
    public TrackEntry? mixingFrom { get; internal set; }
    public TrackEntry? mixingTo { get; internal set; }
    internal float m_TrackLast = -1f;
    internal bool m_Ended, m_Started;

    public bool isEmpty => ReferenceEquals(animation, Animation.Empty);
    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool isComplete => trackTime >= animation.duration;
    /// <summary>False once the entry has left its track (cleared, replaced after its mix, or discarded from the queue).</summary>
    public bool isActive => !m_Ended;

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float animationTime
    {
        get
        {
            float d = animation.duration;
            if (d <= 0f) return 0f;
            if (loop) { float t = trackTime % d; return t < 0f ? t + d : t; }
            return MathF.Min(trackTime, d);
        }
    }

    /// <summary>The entry became the current entry of its track.</summary>
    public event Action<TrackEntry>? onStart;
    /// <summary>Another entry replaced this one; it may still be mixing out.</summary>
    public event Action<TrackEntry>? onInterrupt;
    /// <summary>The entry is no longer applied.</summary>
    public event Action<TrackEntry>? onEnd;
    /// <summary>The animation reached its end (every loop for looping entries).</summary>
    public event Action<TrackEntry>? onComplete;
    /// <summary>An event of the animation was reached.</summary>
    public event Action<TrackEntry, AnimationEvent>? onEvent;

    internal void RaiseStart() => onStart?.Invoke(this);
    internal void RaiseInterrupt() => onInterrupt?.Invoke(this);
    internal void RaiseEnd() => onEnd?.Invoke(this);
    internal void RaiseComplete() => onComplete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => onEvent?.Invoke(this, e);

    public override string ToString() => $"{animation.name} (track {trackIndex})";
}

/// <summary>
/// Plays animations on numbered tracks (0 is the base; higher tracks are applied over lower ones) with queues,
/// delays, mixes and empty animations. <see cref="Update"/> advances time and sends notifications;
/// <see cref="Apply"/> poses a skeleton.
/// </summary>
public sealed class AnimationState
{
    enum NoteKind : byte { Start, Interrupt, End, Complete, Event }
    struct Note { public NoteKind kind; public TrackEntry entry; public AnimationEvent? ev; }

    readonly List<TrackEntry?> m_Tracks = new(2);
    readonly List<Note> m_Notes = new(16);
    // Animations that stopped applying (mixed out or cleared): their properties go back to the setup pose once.
    readonly List<Animation> m_PendingReset = new(4);
    // Entries that ended are reused once the notifications about them are sent, so plays allocate nothing.
    readonly Stack<TrackEntry> m_FreeEntries = new(8);
    readonly List<TrackEntry> m_Ended = new(8);
    bool m_Draining;

    TrackEntry NewEntry(int track, Animation animation, bool loop)
    {
        var entry = m_FreeEntries.Count > 0 ? m_FreeEntries.Pop() : new TrackEntry();
        entry.Begin(track, animation, loop);
        return entry;
    }

    public AnimationState(AnimationStateData data) => this.data = data ?? throw new ArgumentNullException(nameof(data));

    /// <summary>
    /// Makes entries ahead of their first use, up to the given number kept free, for figures whose many plays
    /// must make nothing once they have begun (the enemies of a wave, whose state changes mix several at once).
    /// </summary>
    public void ReserveEntries(int count)
    {
        while (m_FreeEntries.Count < count) m_FreeEntries.Push(new TrackEntry());
    }

    /// <summary>
    /// Back to a new state's start: no track, nothing queued, waiting to be sent or to be reset, speed 1. Nothing is
    /// sent about what was playing; its entries are kept for the next plays (a pooled figure that starts over).
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            var cur = m_Tracks[i];
            if (cur is null) continue;
            for (var n = cur.next; n is not null;)
            {
                var after = n.next;
                m_FreeEntries.Push(n);
                n = after;
            }
            for (var e = cur; e is not null;)
            {
                var from = e.mixingFrom;
                m_FreeEntries.Push(e);
                e = from;
            }
        }
        for (int i = 0; i < m_Ended.Count; i++) m_FreeEntries.Push(m_Ended[i]);
        m_Ended.Clear();
        m_Tracks.Clear();
        m_Notes.Clear();
        m_PendingReset.Clear();
        timeScale = 1f;
    }

    public AnimationStateData data { get; }
    public float timeScale = 1f;
    public int trackCount => m_Tracks.Count;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < m_Tracks.Count ? m_Tracks[track] : null;

    /// <summary>Plays an animation now, replacing the track's current entry (mixing from it) and its queue. Null when not found.</summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var a = data.skeletonData.FindAnimation(animationName);
        return a is null ? null : SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        CheckTrack(track);
        EnsureTrack(track);
        var cur = m_Tracks[track];
        if (cur is not null) DiscardQueue(cur);
        var entry = NewEntry(track, animation, loop);
        entry.mixDuration = data.GetMix(cur?.animation, animation);
        SetCurrent(track, entry, true);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the track's last entry. A delay above 0 is the previous entry's track time at which it
    /// starts; 0 or less starts it when the previous one ends (less the mix), shifted by the delay. Null when not found.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay)
    {
        var a = data.skeletonData.FindAnimation(animationName);
        return a is null ? null : AddAnimation(track, a, loop, delay);
    }

    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay)
    {
        CheckTrack(track);
        EnsureTrack(track);
        var last = LastOf(track);
        var entry = NewEntry(track, animation, loop);
        entry.mixDuration = data.GetMix(last?.animation, animation);
        Enqueue(track, last, entry, delay);
        Drain();
        return entry;
    }

    /// <summary>Fades the track out to what lies below it (the setup pose on track 0) over the mix.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var e = SetAnimation(track, Animation.Empty, false);
        e.mixDuration = MathF.Max(0f, mixDuration);
        e.trackEnd = e.mixDuration;
        return e;
    }

    /// <summary>Queues a fade-out of the track over the mix, with the same delay rule as <see cref="AddAnimation(int, Animation, bool, float)"/>.</summary>
    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay)
    {
        CheckTrack(track);
        EnsureTrack(track);
        var last = LastOf(track);
        float mix = MathF.Max(0f, mixDuration);
        var entry = NewEntry(track, Animation.Empty, false);
        entry.mixDuration = mix;
        entry.trackEnd = mix;
        Enqueue(track, last, entry, delay);
        Drain();
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= m_Tracks.Count) return;
        var cur = m_Tracks[track];
        if (cur is null) return;
        m_Tracks[track] = null;
        DiscardQueue(cur);
        for (var e = cur; e is not null; e = e.mixingFrom) { End(e); m_PendingReset.Add(e.animation); }
        Drain();
    }

    public void ClearTracks()
    {
        bool outer = !m_Draining;
        m_Draining = true;
        for (int i = 0; i < m_Tracks.Count; i++) ClearTrack(i);
        if (outer) { m_Draining = false; Drain(); }
    }

    /// <summary>Advances every track by seconds of state time, starting queued entries, finishing mixes and sending notifications.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Update(float delta)
    {
        if (!(delta > 0f) && delta != 0f) return;
        delta *= timeScale;
        bool outer = !m_Draining;
        m_Draining = true;
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            if (m_Tracks[i] is not null) UpdateTrack(i, delta, 0);
        }
        if (!outer) return;
        m_Draining = false;
        // Most frames of a figure pass nothing to send and no entry that ended: there is nothing to drain.
        if (m_Notes.Count > 0 || m_Ended.Count > 0) Drain();
    }

    void UpdateTrack(int track, float delta, int depth)
    {
        var cur = m_Tracks[track];
        if (cur is null) return;
        if (cur.delay > 0f)
        {
            // A current entry's delay is in the state's seconds, whatever its own speed.
            cur.delay -= delta;
            if (cur.delay > 0f) return;
            delta = -cur.delay;
            cur.delay = 0f;
        }
        float d = delta * cur.timeScale;

        var next = cur.next;
        if (next is not null && cur.trackTime + d >= next.delay && depth < 64)
        {
            // Play the current entry up to the point where the next takes over, then hand the rest to the next.
            float step = MathF.Max(0f, next.delay - cur.trackTime);
            float stepState = cur.timeScale != 0f ? step / cur.timeScale : delta;
            if (stepState > delta) stepState = delta;
            UpdateMixingFrom(cur, stepState);
            Advance(cur, step);
            cur.next = null;
            next.previous = null;
            next.delay = 0f;
            SetCurrent(track, next, true);
            UpdateTrack(track, delta - stepState, depth + 1);
            return;
        }

        UpdateMixingFrom(cur, delta);
        Advance(cur, d);

        if (cur.next is null && cur.mixingFrom is null && cur.trackTime >= cur.trackEnd)
        {
            m_Tracks[track] = null;
            End(cur);
        }
    }

    void UpdateMixingFrom(TrackEntry to, float delta)
    {
        var from = to.mixingFrom;
        if (from is null) return;
        UpdateMixingFrom(from, delta);
        Advance(from, delta * from.timeScale);
        to.mixTime += delta;
        if (to.mixTime >= to.mixDuration)
        {
            to.mixingFrom = null;
            from.mixingTo = null;
            for (var e = from; e is not null; e = e.mixingFrom) { End(e); m_PendingReset.Add(e.animation); }
        }
    }

    /// <summary>Moves an entry's time forward and notes the events and completions it passed, in time order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Advance(TrackEntry e, float d)
    {
        if (d < 0f || float.IsNaN(d)) d = 0f;
        float a = e.trackTime, b = a + d;
        bool first = e.m_TrackLast < 0f;
        e.m_TrackLast = a;
        e.trackTime = b;
        if (!first && d == 0f) return;

        var anim = e.animation;
        float dur = anim.duration;
        var evs = anim.m_Events;
        if (dur <= 0f)
        {
            if (first && !e.isEmpty)
            {
                for (int i = 0; i < evs.Length; i++) Add(NoteKind.Event, e, evs[i]);
                Add(NoteKind.Complete, e, null);
            }
            return;
        }

        if (!e.loop)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                float t = evs[i].time;
                if (t > dur) break;
                if ((t > a || (first && t >= a)) && t <= b) Add(NoteKind.Event, e, evs[i]);
            }
            if (a < dur && b >= dur) Add(NoteKind.Complete, e, null);
            return;
        }

        // Looping: loop k covers track time k*dur .. (k+1)*dur; its events happen at k*dur + t.
        int k = (int)MathF.Floor(a / dur);
        if (k < 0) k = 0;
        for (int guard = 0; guard < 10000; guard++, k++)
        {
            float start = k * dur;
            if (start > b) break;
            for (int i = 0; i < evs.Length; i++)
            {
                float g = start + evs[i].time;
                if (g > b) break;
                if (g > a || (first && g >= a)) Add(NoteKind.Event, e, evs[i]);
            }
            float end = start + dur;
            if (end > a && end <= b) Add(NoteKind.Complete, e, null);
        }
    }

    void SetCurrent(int track, TrackEntry entry, bool interrupt)
    {
        var cur = m_Tracks[track];
        m_Tracks[track] = entry;
        if (cur is not null)
        {
            if (interrupt) Add(NoteKind.Interrupt, cur, null);
            entry.mixingFrom = cur;
            cur.mixingTo = entry;
            entry.mixTime = 0f;
        }
        entry.m_Started = true;
        Add(NoteKind.Start, entry, null);
    }

    void Enqueue(int track, TrackEntry? last, TrackEntry entry, float delay)
    {
        if (last is null)
        {
            entry.delay = MathF.Max(0f, delay);
            entry.mixDuration = entry.isEmpty ? entry.mixDuration : 0f;
            SetCurrent(track, entry, true);
            return;
        }
        if (delay <= 0f)
        {
            float dur = last.animation.duration;
            if (dur > 0f)
            {
                if (last.loop) delay += dur * (1 + MathF.Floor(last.trackTime / dur));
                else delay += MathF.Max(dur, last.trackTime);
                delay -= entry.mixDuration;
            }
            else if (last.isEmpty) delay += last.mixDuration;
            else delay = last.trackTime;
        }
        entry.delay = MathF.Max(0f, delay);
        entry.previous = last;
        last.next = entry;
    }

    TrackEntry? LastOf(int track)
    {
        var last = m_Tracks[track];
        if (last is null) return null;
        while (last.next is not null) last = last.next;
        return last;
    }

    void DiscardQueue(TrackEntry cur)
    {
        var n = cur.next;
        cur.next = null;
        while (n is not null)
        {
            var after = n.next;
            n.next = null;
            n.previous = null;
            n.m_Ended = true;
            m_Ended.Add(n);
            n = after;
        }
    }

    void End(TrackEntry e)
    {
        if (e.m_Ended) return;
        e.m_Ended = true;
        Add(NoteKind.End, e, null);
        m_Ended.Add(e);
    }

    void Add(NoteKind kind, TrackEntry entry, AnimationEvent? ev) => m_Notes.Add(new Note { kind = kind, entry = entry, ev = ev });

    void Drain()
    {
        if (m_Draining) return;
        m_Draining = true;
        try
        {
            // Handlers may play or clear animations; what they cause is sent after what is already waiting.
            for (int i = 0; i < m_Notes.Count; i++)
            {
                var n = m_Notes[i];
                try
                {
                    switch (n.kind)
                    {
                        case NoteKind.Start: n.entry.RaiseStart(); break;
                        case NoteKind.Interrupt: n.entry.RaiseInterrupt(); break;
                        case NoteKind.End: n.entry.RaiseEnd(); break;
                        case NoteKind.Complete: n.entry.RaiseComplete(); break;
                        case NoteKind.Event: n.entry.RaiseEvent(n.ev!); break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"Animation handler of '{n.entry.animation.name}' failed: {ex.Message}");
                }
            }
            m_Notes.Clear();
            // Every note about the ended entries is sent: they can be handed out again.
            for (int i = 0; i < m_Ended.Count; i++) m_FreeEntries.Push(m_Ended[i]);
            m_Ended.Clear();
        }
        finally { m_Draining = false; }
    }

    /// <summary>
    /// Poses the skeleton: every property that a playing animation keys starts from the setup pose, then tracks apply
    /// in order, each mixing from the entries it replaced. Properties of animations that stopped (mixed out or cleared)
    /// go back to the setup pose once; properties no animation keys are left as they are (code may pose those bones).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Skeleton skeleton)
    {
        skeleton.EnsureWorld();
        for (int i = 0; i < m_PendingReset.Count; i++)
        {
            var props = m_PendingReset[i].m_Properties;
            for (int p = 0; p < props.Length; p++) skeleton.ResetProperty(props[p]);
        }
        m_PendingReset.Clear();
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            for (var e = m_Tracks[i]; e is not null; e = e.mixingFrom)
            {
                var props = e.animation.m_Properties;
                for (int p = 0; p < props.Length; p++) skeleton.ResetProperty(props[p]);
            }
        }
        for (int i = 0; i < m_Tracks.Count; i++)
        {
            var cur = m_Tracks[i];
            if (cur is null) continue;
            float alpha = 1f;
            if (cur.mixingFrom is not null)
            {
                ApplyMixingFrom(cur, skeleton);
                alpha = MixAlpha(cur);
            }
            ApplyEntry(cur, skeleton, alpha, null, 0f, true);
        }
    }

    /// <summary>Leaves the pose <see cref="Apply"/> would give now to the skeleton, when <see cref="PoseIsOwnTimes"/>.</summary>
    internal void DeferPose(Skeleton skeleton) => skeleton.DeferPose(m_Tracks);

    /// <summary>
    /// Whether <see cref="Apply"/> now would give a pose that depends on nothing but the tracks' animations and their
    /// times: nothing to set back from animations that stopped, and no track mixing (every key then writes its
    /// property whole over the setup pose). Such a pose can be left to the skeleton to work out when first read.
    /// </summary>

    internal bool PoseIsOwnTimes()
    {
        if (m_PendingReset.Count > 0 || m_Tracks.Count > Skeleton.c_DeferredTracks) return false;
        for (int i = 0; i < m_Tracks.Count; i++)
            if (m_Tracks[i] is { mixingFrom: not null }) return false;
        return true;
    }

    /// <summary>
    /// Whether an apply now sets back to the setup pose everything the skeleton's pending pose would write (its
    /// animations are among those that stopped or that the tracks play): then the pending pose could never be read.
    /// </summary>
    internal bool ResetsPendingPose(Skeleton skeleton)
    {
        for (int t = 0; t < skeleton.pendingPoseTracks; t++)
        {
            var a = skeleton.PendingPoseAnimation(t);
            if (a is null || a.m_Properties.Length == 0 || Resets(a)) continue;
            return false;
        }
        return true;
    }

    bool Resets(Animation a)
    {
        for (int i = 0; i < m_PendingReset.Count; i++) if (ReferenceEquals(m_PendingReset[i], a)) return true;
        for (int i = 0; i < m_Tracks.Count; i++)
            for (var e = m_Tracks[i]; e is not null; e = e.mixingFrom)
                if (ReferenceEquals(e.animation, a)) return true;
        return false;
    }

    /// <summary>
    /// The pose of tracks whose entries each play an animation at a time with nothing mixing, as <see cref="Apply"/>
    /// gives it: every property the animations key set back to the setup pose, then each track's keys over it in order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ApplyPose(Skeleton skeleton, Animation? first, float firstTime, Animation? second, float secondTime)
    {
        Reset(skeleton, first);
        Reset(skeleton, second);
        ApplyKeys(skeleton, first, firstTime);
        ApplyKeys(skeleton, second, secondTime);
    }

    static void Reset(Skeleton skeleton, Animation? animation)
    {
        if (animation is null) return;
        var props = animation.m_Properties;
        for (int p = 0; p < props.Length; p++) skeleton.ResetProperty(props[p]);
    }

    static void ApplyKeys(Skeleton skeleton, Animation? animation, float time)
    {
        if (animation is null) return;
        var tl = animation.m_Timelines;
        for (int k = 0; k < tl.Count; k++) tl[k].Apply(skeleton, time, 1f, true);
    }

    static float MixAlpha(TrackEntry to)
        => to.mixDuration <= 0f ? 1f : Math.Clamp(to.mixTime / to.mixDuration, 0f, 1f);

    static void ApplyMixingFrom(TrackEntry to, Skeleton skeleton)
    {
        var from = to.mixingFrom!;
        float ownAlpha = 1f;
        if (from.mixingFrom is not null)
        {
            ApplyMixingFrom(from, skeleton);
            ownAlpha = MixAlpha(from);
        }
        ApplyEntry(from, skeleton, ownAlpha, to.animation, MixAlpha(to), false);
    }

    /// <summary>
    /// Applies one entry's timelines. When it is mixing out towards another animation, properties that the other also keys
    /// apply fully (the other blends over them) and the rest fade with 1 - the other's mix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyEntry(TrackEntry e, Skeleton skeleton, float alpha, Animation? mixingTo, float toAlpha, bool current)
    {
        var tl = e.animation.m_Timelines;
        if (tl.Count == 0) return;
        float time = e.animationTime;
        int boneProps = skeleton.m_Bones.Length * 5;
        for (int i = 0; i < tl.Count; i++)
        {
            var t = tl[i];
            float a = alpha;
            if (mixingTo is not null && !mixingTo.Keys(FirstProperty(t, boneProps))) a *= 1f - toAlpha;
            if (a <= 0f && t is not AttachmentTimeline) continue;
            t.Apply(skeleton, time, a, current || a >= 0.5f);
        }
    }

    static int FirstProperty(Timeline t, int boneProps) => t switch
    {
        RotateTimeline r => r.boneIndex * 5,
        TranslateTimeline tr => tr.boneIndex * 5 + (tr.scale ? 3 : 1),
        ColorTimeline c => boneProps + c.slotIndex * 2,
        AttachmentTimeline at => boneProps + at.slotIndex * 2 + 1,
        _ => -1,
    };

    void EnsureTrack(int track)
    {
        while (m_Tracks.Count <= track) m_Tracks.Add(null);
    }

    static void CheckTrack(int track)
    {
        if (track < 0 || track > 15) throw new ArgumentOutOfRangeException(nameof(track), "tracks are numbered 0 to 15");
    }
}
