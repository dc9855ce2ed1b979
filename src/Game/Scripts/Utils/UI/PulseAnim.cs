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
        if (gameObject.activeInHierarchy) StartSequence(Pulse());
    }

    public void Stop()
    {
        if (m_ExeOnUpdate) m_IsPlaying = false;
        else StopAllSequences();
        SetScale(1f);
    }

    IEnumerator Pulse()
    {
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                if (!m_Loop)
                {
                    SetScale(1f);
                    yield break;
                }
                t = 0f;
            }
            t += m_Duration > 0f ? deltaTime / m_Duration : 1f;
            SetScale(1f + (m_ScaleFactor - 1f) * Shape(t));
            yield return null;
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
