using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The straight flight thrown cards share: from where the object is along a direction at a speed, spinning, turned
/// once at launch to face the direction, until its flight time reaches its timeout.
/// </summary>
public struct StraightFlight
{
    public Vector3 m_Direction;
    /// <summary>Seconds flown so far.</summary>
    public float m_Time;

    /// <summary>Starts the flight: the object faces the direction.</summary>
    public void Launch(Transform _Transform, Vector3 _Direction)
    {
        m_Direction = _Direction;
        m_Time = 0f;
        _Transform.rotation = HomingFlight.FacingAngleOf(_Direction);
    }

    /// <summary>One frame of flight; false, moving nothing, once the flight time has reached the timeout.</summary>
    public bool Step(Transform _Transform, float _DeltaTime, float _Speed, float _RotSpeed, float _Timeout)
    {
        if (m_Time >= _Timeout) return false;
        _Transform.position += m_Direction * (_Speed * _DeltaTime);
        _Transform.rotation += _RotSpeed * _DeltaTime;
        m_Time += _DeltaTime;
        return true;
    }
}
