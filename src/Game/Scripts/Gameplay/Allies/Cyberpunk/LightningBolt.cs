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
