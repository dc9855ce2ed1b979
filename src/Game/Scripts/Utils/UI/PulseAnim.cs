using System.Collections;
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A scale pulse on a transform: 1 + (factor − 1) × curve(progress). Runs as a timed sequence, or in the
/// per-frame pass with its phase taken from the global clock.
/// </summary>
public sealed class PulseAnim : Behaviour
{
    public bool m_PlayOnEnable;
    public bool m_Loop;
    /// <summary>Driven by the per-frame pass instead of a sequence.</summary>
    public bool m_ExeOnUpdate;
    public bool m_UseUnscaledTime;
    /// <summary>The transform scaled; the own one when not set.</summary>
    public Transform? m_TargetTr;
    /// <summary>Peak scale.</summary>
    public float m_ScaleFactor = 1.2f;
    public float m_Duration = 0.3f;
    /// <summary>The pulse shape over 0..1.</summary>
    public Curve m_Curve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public bool m_IsPlaying;
    public float m_Time;

    Transform target => m_TargetTr ?? transform;
    float deltaTime => m_UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;

    protected override void OnEnabled()
    {
        if (m_PlayOnEnable) Play();
    }

    public void Play()
    {
        if (m_ExeOnUpdate)
        {
            m_Time = 0f;
            m_IsPlaying = true;
            return;
        }
        StopAllSequences();
        if (!gameObject.activeInHierarchy) return;
        var run = m_Run ??= new Run(this);
        StartSequence(ref run.m_Sequence, run.Begin());
    }

    // The pulse's routine, made at the first play and kept with its sequence for the next (a button that pulses each
    // time it is ready again makes nothing more).
    Run? m_Run;

    public void Stop()
    {
        if (m_ExeOnUpdate) m_IsPlaying = false;
        else StopAllSequences();
        SetScale(1f);
    }

    /// <summary>
    /// One pulse, frame by frame: its progress grows by the frame time over the duration and the scale follows the
    /// curve; at the end a looping pulse starts over, another takes its rest scale and ends.
    /// </summary>
    sealed class Run : IEnumerator
    {
        readonly PulseAnim m_Anim;
        public Sequence? m_Sequence;
        float m_T;
        bool m_Over;

        public Run(PulseAnim _Anim) => m_Anim = _Anim;

        public Run Begin()
        {
            m_T = 0f;
            m_Over = false;
            return this;
        }

        public object? Current => null;
        public void Reset() => Begin();

        public bool MoveNext()
        {
            if (m_Over) return false;
            var anim = m_Anim;
            if (m_T >= 1f)
            {
                if (!anim.m_Loop)
                {
                    anim.SetScale(1f);
                    m_Over = true;
                    return false;
                }
                m_T = 0f;
            }
            m_T += anim.m_Duration > 0f ? anim.deltaTime / anim.m_Duration : 1f;
            anim.SetScale(1f + (anim.m_ScaleFactor - 1f) * anim.Shape(m_T));
            return true;
        }
    }

    protected override void OnUpdate()
    {
        if (!m_ExeOnUpdate || !m_IsPlaying) return;
        float clock = m_UseUnscaledTime ? Time.unscaledTime : Time.time;
        float p = m_Duration > 0f ? clock % m_Duration / m_Duration : 1f;
        SetScale(1f + (m_ScaleFactor - 1f) * Shape(p));
        if (!m_Loop)
        {
            m_Time += deltaTime;
            if (m_Time >= m_Duration) m_IsPlaying = false;
        }
    }

    float Shape(float t) => m_Curve.Evaluate(Math.Clamp(t, 0f, 1f));

    void SetScale(float s)
    {
        var tr = target;
        if (tr.gameObject.exists) tr.localScale = new Vector3(s, s, s);
    }
}
