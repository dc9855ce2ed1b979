using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// A cannon ball: it flies straight to the right for <see cref="m_Timeout"/> seconds and hurts every living enemy it
/// passes through, going on after each. Its damage is the hero's "Damage" x <see cref="m_DamageFactor"/>, raised by the
/// hero's spell damage and spell duration factors.
/// </summary>
public sealed class CanonBall : Behaviour, ITriggerHandler
{
    public const string c_Template = "Pirate_CanonBall";

    public float m_Speed = 16f;
    public float m_Timeout = 1.6f;
    public float m_DamageFactor = 2.5f;
    public string m_HitFX = "";
    public Ally? m_Ally;
    public float m_Damage;
    public float m_Time;
    bool m_Flying;

    public bool IsFlying() => m_Flying;

    public void Play(Ally _Hero)
    {
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * m_DamageFactor;
        if (_Hero.HasStat(Constants.c_StatSpellDamageFactor)) m_Damage *= 1f + _Hero.GetStat(Constants.c_StatSpellDamageFactor);
        if (_Hero.HasStat(Constants.c_StatSpellDurationFactor)) m_Damage *= 1f + _Hero.GetStat(Constants.c_StatSpellDurationFactor);
        m_Time = 0f;
        m_Flying = true;
    }

    protected override void OnLateUpdate()
    {
        if (!m_Flying) return;
        float dt = Time.deltaTime;
        transform.position += new Vector3(1f, 0f, 0f) * m_Speed * dt;
        m_Time += dt;
        if (m_Time > m_Timeout)
        {
            m_Flying = false;
            m_Ally = null;
            Pools.Despawn(gameObject);
        }
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.exists || !enemy.IsAlive()) return;
        if (!string.IsNullOrEmpty(m_HitFX)) Pools.Spawn(m_HitFX, enemy.transform.position);
        if (m_Ally is not null && m_Ally.exists) m_Ally.MakeDamage(enemy, m_Damage, false);
    }
}
