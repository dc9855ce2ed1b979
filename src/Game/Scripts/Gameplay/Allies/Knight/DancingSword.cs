using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A sword of the Knight's dance: it turns around the hero, cutting every enemy it touches with a share of the
/// hero's damage, and when the dance ends it flies straight off the way it points and is gone after a while. It is
/// not an ability object: the wave's end does not remove it, it throws it. Swords come from the pool and go back to it.
/// </summary>
public sealed class DancingSword : Behaviour, ITriggerHandler
{
    public float m_ThrowTimeout = 1.2f;
    public float m_ThrowSpeed = 14f;
    /// <summary>Degrees per second while dancing.</summary>
    public float m_RotSpeed = 260f;
    public float m_DamageFactor = 0.8f;
    public string m_HitFX = EnemyEffects.c_BlockHitFX;
    public bool m_IsThrowing;
    public float m_ThrowTime;
    public Vector3 m_ThrowDirection;
    public Ally? m_Ally;
    public float m_Damage;

    public void Play(Ally _Ally)
    {
        m_Ally = _Ally;
        m_IsThrowing = false;
        m_Damage = _Ally.GetStat(Constants.c_StatDamage) * m_DamageFactor;
        if (_Ally.HasStat(Constants.c_StatSpellDamageFactor)) m_Damage *= 1f + _Ally.GetStat(Constants.c_StatSpellDamageFactor);
    }

    public void Throw()
    {
        m_IsThrowing = true;
        m_ThrowTime = Time.time;
        float a = transform.rotation * MathF.PI / 180f;
        var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        m_ThrowDirection = dir.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(dir);
    }

    protected override void OnLateUpdate()
    {
        if (!m_IsThrowing)
        {
            if (m_Ally is not null && m_Ally.exists) transform.position = m_Ally.transform.position;
            transform.rotation += m_RotSpeed * Time.deltaTime;
            return;
        }
        transform.position += m_ThrowDirection * (m_ThrowSpeed * Time.deltaTime);
        if (Time.time - m_ThrowTime > m_ThrowTimeout)
        {
            m_IsThrowing = false;
            m_Ally = null;
            Pools.Despawn(gameObject);
        }
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (Enemy.LivingOf(_Other) is not { } enemy) return;
        if (!string.IsNullOrEmpty(m_HitFX) && Templates.Has(m_HitFX)) Pools.Spawn(m_HitFX, enemy.transform.position);
        enemy.TakeDamage(DamageSourceType.ALLY, m_Damage, false);
    }
}
