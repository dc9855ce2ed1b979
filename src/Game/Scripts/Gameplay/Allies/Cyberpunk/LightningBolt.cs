using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// What a bolt and a sub-bolt share: the progress of their growth or hold, the ribbon between their two ends and
/// its flicker, a new random texture offset every tiling interval.
/// </summary>
public struct LightningBolt
{
    /// <summary>Progress of the growth, then of the hold.</summary>
    public float m_T;
    /// <summary>Struck: holding at full length.</summary>
    public bool m_Holding;
    float m_Flicker;

    /// <summary>What a frame of a bolt does.</summary>
    public enum Step
    {
        /// <summary>Still growing towards its end.</summary>
        GROW,
        /// <summary>Grown: it strikes now, and this frame already holds.</summary>
        STRIKE,
        /// <summary>Holding at full length.</summary>
        HOLD,
        /// <summary>The hold is over: the bolt goes.</summary>
        END,
    }

    /// <summary>
    /// One frame: growth over <paramref name="_Transition"/>, then (at the start of the first frame that finds it grown)
    /// the strike and the hold over <paramref name="_EndDelay"/>, then (at the start of the first frame that finds the
    /// hold over) the end. A time of 0 or less passes in one frame; a paused frame changes nothing.
    /// </summary>
    public Step Advance(float _DeltaTime, float _Transition, float _EndDelay)
    {
        if (!m_Holding)
        {
            if (m_T < 1f)
            {
                m_T += _Transition > 0f ? _DeltaTime / _Transition : 1f;
                return Step.GROW;
            }
            m_Holding = true;
            m_T = _EndDelay > 0f ? _DeltaTime / _EndDelay : 1f;
            return Step.STRIKE;
        }
        if (m_T >= 1f) return Step.END;
        m_T += _EndDelay > 0f ? _DeltaTime / _EndDelay : 1f;
        return Step.HOLD;
    }

    public void Start()
    {
        m_T = 0f;
        m_Holding = false;
        m_Flicker = 0f;
    }

    /// <summary>Every <paramref name="_Interval"/> of game time the ribbon's texture jumps to a new offset along it.</summary>
    public void Flicker(LineRendererPlus? _Line, float _DeltaTime, float _Interval)
    {
        m_Flicker += _DeltaTime;
        if (_Interval <= 0f || m_Flicker < _Interval) return;
        m_Flicker -= _Interval * MathF.Floor(m_Flicker / _Interval);
        _Line?.SetTilingOffset(0f, Rand.Range(-50f, 50f));
    }

    /// <summary>
    /// The ribbon from <paramref name="_From"/> to the point at <paramref name="_T"/> (clamped to 0..1) of the way to
    /// <paramref name="_To"/>, both in the bolt object's own space.
    /// </summary>
    public readonly void Refresh(LineRendererPlus? _Line, Transform _Object, float _T, Vector3 _From, Vector3 _To)
    {
        if (_Line is null) return;
        var points = _Line.m_Positions;
        points.Clear();
        points.Add(_Object.InverseTransformPoint(_From));
        points.Add(_Object.InverseTransformPoint(_From + (_To - _From) * Math.Clamp(_T, 0f, 1f)));
        _Line.Generate();
    }
}
