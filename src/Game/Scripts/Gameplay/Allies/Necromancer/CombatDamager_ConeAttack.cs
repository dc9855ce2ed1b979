using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Necromancer's cone: a wave of dark energy that leaves the hero toward where its target stood, travelling
/// "ConeAttackRange" along a curve while it widens to the cone's width there. Every living enemy it touches takes
/// "Damage" x "ConeAttackDamageFactor" directly (no critical hit, no hero damage factor).
/// </summary>
public sealed class CombatDamager_ConeAttack : CombatDamager, ITriggerHandler
{
    public const float c_StartScale = 0.2f;

    public float m_Speed = 9f;
    /// <summary>Progress over the normalised flight time.</summary>
    public Curve m_MoveCurve = Curve.EaseInOut();
    public Ally? m_Ally;
    public float m_Damage;
    /// <summary>The wedge drawn; its opening follows "ConeAttackAngle".</summary>
    public ShapeRenderer? m_Wedge;

    Vector3 m_From, m_End;
    float m_T, m_FlightTime, m_EndScale;
    bool m_Flying;

    public void Play(Ally _Hero, Vector3 _TargetPos)
    {
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * _Hero.GetStat(Ally_Necromancer.c_StatConeAttackDamageFactor);
        m_From = _Hero.transform.position;
        var d = _TargetPos - m_From;
        float length = d.Length();
        var dir = length > 1e-5f ? d / length : Vector3.Zero;
        transform.rotation = HomingFlight.FacingAngleOf(dir);
        float angle = _Hero.GetStat(Ally_Necromancer.c_StatConeAttackAngle);
        float range = _Hero.GetStat(Ally_Necromancer.c_StatConeAttackRange);
        m_EndScale = range * 2f * MathF.Tan(angle * (MathF.PI / 180f) / 2f);
        m_End = m_From + dir * range;
        float distance = Vector3.Distance(m_From, m_End);
        m_FlightTime = m_Speed > 0f ? distance / m_Speed : 0f;
        m_T = 0f;
        if (m_Wedge is not null)
        {
            float half = Math.Clamp(angle * 0.5f, 5f, 85f);
            m_Wedge.startAngle = -half;
            m_Wedge.endAngle = half;
        }
        transform.position = m_From;
        transform.localScale = new Vector3(c_StartScale, c_StartScale, 1f);
        m_Flying = true;
    }

    public bool IsFlying() => m_Flying;

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_T >= 1f)
        {
            m_Flying = false;
            transform.position = m_End;
            m_Ally = null;
            DestroySelf();
            return;
        }
        m_T = m_FlightTime > 0f ? m_T + Time.deltaTime / m_FlightTime : 1f;
        float p = Math.Clamp(m_MoveCurve.Evaluate(m_T), 0f, 1f);
        transform.position = m_From + (m_End - m_From) * p;
        float s = c_StartScale + p * (m_EndScale - c_StartScale);
        transform.localScale = new Vector3(s, s, 1f);
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || !InPlay || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive()) return;
        enemy.TakeDamage(DamageSourceType.ALLY, m_Damage, false);
        CreateHitFX(enemy.transform.position);
    }
}
