using System.Collections;
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The life bar of a unit: life, armour and a scale pulse on game time.</summary>
public abstract class LifeBar : Behaviour
{
    public float m_PulseDuration = 0.2f;
    public float m_PulseScaleFactor = 1.3f;
    // The pulse's progress (below 0: no pulse) and the frame it was started in. It is stepped by the bar's own update
    // rather than a timed sequence, so a bar hit every frame of a fight allocates nothing.
    float m_PulseT = -1f;
    int m_PulseFrame = -1;

    public abstract void SetLife(float life, float total);
    public abstract void EnableArmor(bool enabled);
    public abstract void SetArmor(float armor);

    /// <summary>Restarts the pulse: the bar's scale goes from the pulse factor back to 1 over the pulse duration.</summary>
    public void Pulse()
    {
        m_PulseT = 0f;
        m_PulseFrame = Time.frameCount;
        ResumeUpdates();
        // The first step is taken at once; the next ones once a frame, on game time.
        PulseStep();
    }

    protected override void OnUpdate()
    {
        // Without a pulse the frames pass the bar by until the next one.
        if (m_PulseT < 0f)
        {
            PauseUpdates();
            return;
        }
        if (Time.frameCount != m_PulseFrame) PulseStep();
    }

    protected override void OnDisabled()
    {
        if (m_PulseT < 0f) return;
        m_PulseT = -1f;
        transform.localScale = Vector3.One;
    }

    void PulseStep()
    {
        if (m_PulseT >= 1f)
        {
            transform.localScale = Vector3.One;
            m_PulseT = -1f;
            return;
        }
        m_PulseT = m_PulseDuration > 0f ? m_PulseT + Time.deltaTime / m_PulseDuration : 1f;
        float s = m_PulseScaleFactor + (1f - m_PulseScaleFactor) * Math.Clamp(m_PulseT, 0f, 1f);
        transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>Life over total in 0..1; a total of 0 (or anything not a number) is an empty bar.</summary>
    protected static float Ratio(float life, float total)
    {
        if (!(total > 0f) || float.IsNaN(life)) return 0f;
        return Math.Clamp(life / total, 0f, 1f);
    }

    /// <summary>A count as shown on a bar: rounded half to even, 0 for anything not a number.</summary>
    protected static string Count(float value)
    {
        if (float.IsNaN(value)) return "0";
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        r = Math.Clamp(r, int.MinValue, int.MaxValue);
        // A bar hit all fight long shows the same few hundred numbers: their texts are made once.
        return NumberTexts.Get((int)r);
    }
}
