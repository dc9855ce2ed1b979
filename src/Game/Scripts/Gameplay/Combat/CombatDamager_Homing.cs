using System.Runtime.CompilerServices;
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// An ability object on the homing flight: from where it was made to its target at <see cref="m_Speed"/>, over a
/// duration fixed at launch, turned as its kind says; at the start of the first frame that finds it arrived it
/// does its arrival (most kinds act only on a target still alive), shows its hit effect and goes.
/// </summary>
public abstract class CombatDamager_Homing : CombatDamager_AllyBlock
{
    public enum Orientation
    {
        /// <summary>Keeps its rotation.</summary>
        NONE = 0,
        /// <summary>Faces its flight.</summary>
        FACING = 1,
        /// <summary>Spins by <see cref="m_RotSpeed"/> degrees a second.</summary>
        TURNING = 2,
    }

    /// <summary>Units per second.</summary>
    public float m_Speed = 14f;
    public Orientation m_Orientation = Orientation.FACING;
    public float m_RotSpeed = 720f;

    protected Ally? m_Hero;
    protected Block? m_Block;
    protected HomingFlight m_Flight;
    bool m_Flying;

    /// <summary>The hero, the block and the target it flew for were of the old scene.</summary>
    protected override void LeaveScene()
    {
        base.LeaveScene();
        m_Hero = null;
        m_Block = null;
        m_Flight.Drop();
        m_Flying = false;
    }

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Hero = _Hero;
        m_Block = _Block;
        m_Flight.Launch(transform.position, _Target, m_Speed);
        m_Flying = true;
        Orient();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Flight.Arrived)
        {
            m_Flying = false;
            OnArrive(m_Flight.TargetAlive ? m_Flight.Target : null);
            CreateHitFX(transform.position);
            m_Flight.Drop();
            m_Hero = null;
            m_Block = null;
            DestroySelf();
            return;
        }
        transform.position = m_Flight.Step(Time.deltaTime);
        Orient();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Orient()
    {
        switch (m_Orientation)
        {
            // Worked out when first read: a shot nobody draws in flight turns for nothing (and a target standing still
            // leaves the facing as it was).
            case Orientation.FACING: transform.FaceAlong(m_Flight.m_To - m_Flight.m_From); break;
            case Orientation.TURNING: transform.rotation += m_RotSpeed * Time.deltaTime; break;
        }
    }

    /// <summary>Whether the object is on its way.</summary>
    public bool IsFlying() => m_Flying;

    /// <summary>The arrival: the target when it still exists and lives, none otherwise.</summary>
    protected abstract void OnArrive(Enemy? _LivingTarget);
}
