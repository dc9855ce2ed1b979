using System.Runtime.CompilerServices;
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The homing flight most projectiles share: from a launch point towards a target enemy at a speed, over a
/// duration fixed at launch, so a target that moves is still reached at the same time; a dead target's last
/// position stays the aim.
/// </summary>
public struct HomingFlight
{
    public Vector3 m_From;
    public Vector3 m_To;
    public float m_T;
    public float m_Duration;
    // The target in the life it was aimed at: one that went back to the pool and came out as another is not followed.
    EnemyHandle m_Target;
    // The target's transform, kept from the launch: a flight follows it every frame, and the way to it through the
    // enemy's object is one more place in memory to reach. Read only while the handle still holds the same life.
    Transform? m_TargetTransform;

    /// <summary>The target while it is the one aimed at (dead or alive); none once it has gone.</summary>
    public readonly Enemy? Target => m_Target.Get();

    /// <summary>Forgets the target (the flight is over).</summary>
    public void Drop()
    {
        m_Target = EnemyHandle.None;
        m_TargetTransform = null;
    }

    /// <summary>Starts a flight; a zero distance or speed lands on the next step.</summary>
    public void Launch(Vector3 _From, Enemy? _Target, float _Speed)
    {
        m_From = _From;
        m_Target = new EnemyHandle(_Target);
        m_TargetTransform = _Target is not null && _Target.exists ? _Target.transform : null;
        m_To = m_TargetTransform is not null ? m_TargetTransform.position : _From;
        m_T = 0f;
        float distance = Vector3.Distance(m_From, m_To);
        m_Duration = _Speed > 0f ? distance / _Speed : 0f;
    }

    /// <summary>Whether the flight has arrived (checked at the start of a frame, before stepping).</summary>
    public readonly bool Arrived => m_T >= 1f;

    public readonly bool TargetAlive => m_Target.Living() is not null;

    /// <summary>One frame of flight: follows a living target, advances by the frame time and returns the new position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Step(float _DeltaTime)
    {
        if (m_Target.Living() is { } target) m_To = (m_TargetTransform ?? target.transform).position;
        m_T = m_Duration > 0f ? m_T + _DeltaTime / m_Duration : 1f;
        return Position;
    }

    public readonly Vector3 Position => m_From + (m_To - m_From) * Math.Clamp(m_T, 0f, 1f);

    /// <summary>The facing angle of the flight, degrees from +x about +z.</summary>
    public readonly float FacingAngle => FacingAngleOf(m_To - m_From);

    /// <summary>The facing angle of a vector: degrees from +x about +z, -180 to 180.</summary>
    public static float FacingAngleOf(Vector3 _D) => MathF.Atan2(_D.Y, _D.X) * (180f / MathF.PI);
}
