using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>A split of the piercing shot: it flies home on its enemy from where the shot split and hurts it on arrival.</summary>
public sealed class CombatDamager_SubPiercingShot : CombatDamager
{
    public const string c_Template = "CombatDamager_SubPiercingShot";

    public float m_Speed = 14f;
    public float m_Damage;

    Ally? m_Hero;
    HomingFlight m_Flight;
    bool m_Flying;

    /// <summary>The enemy it flies to.</summary>
    public Enemy? Target => m_Flight.Target;

    public void Play(Ally _Hero, Vector3 _From, Enemy _Target, float _Damage)
    {
        m_Hero = _Hero;
        m_Damage = _Damage;
        transform.position = _From;
        m_Flight.Launch(_From, _Target, m_Speed);
        transform.rotation = m_Flight.FacingAngle;
        m_Flying = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Flight.Arrived)
        {
            m_Flying = false;
            if (m_Flight.TargetAlive && m_Hero is not null && m_Hero.exists) m_Hero.MakeDamage(m_Flight.Target!, m_Damage, false);
            CreateHitFX(m_Flight.m_To);
            m_Flight.Drop();
            m_Hero = null;
            DestroySelf();
            return;
        }
        transform.position = m_Flight.Step(Time.deltaTime);
        // Worked out when first read, as the homing shots' facing.
        transform.FaceAlong(m_Flight.m_To - m_Flight.m_From);
    }
}
