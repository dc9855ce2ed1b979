using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// The spade flies straight, spinning, and passes through enemies: each living enemy it touches is hurt (and
/// confused, with the hero's "CardSpadeConfuse"), until round("CardSpadeTargetCount") of them were hit; it always hits
/// at least one, and runs out after <see cref="m_Timeout"/>.
/// </summary>
public sealed class CombatDamager_CardSpade : CombatDamager, ITriggerHandler
{
    public Collider2D? m_Collider;
    public float m_Speed = 15f;
    public float m_RotSpeed = 720f;
    public float m_Timeout = 2f;
    public Ally? m_Ally;
    public float m_Damage;
    /// <summary>Enemies it may still pass through.</summary>
    public int m_TargetCount;
    public bool m_HasConfuse;
    public float m_ConfuseDuration;

    StraightFlight m_Straight;
    bool m_Flying;

    public void Init(Ally _Hero, bool _IsSpell)
    {
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * _Hero.GetStat(Ally_Dandy.c_StatCardSpadeDamageFactor);
        m_TargetCount = (int)MathF.Round(_Hero.GetStat(Ally_Dandy.c_StatCardSpadeTargetCount));
        if (_IsSpell) m_Damage *= _Hero.GetStat(Constants.c_StatSpellDamageFactor);
        m_HasConfuse = _Hero.HasFeature(Ally_Dandy.c_FeatureCardSpadeConfuse);
        m_ConfuseDuration = m_HasConfuse && _Hero.GetFeature(Ally_Dandy.c_FeatureCardSpadeConfuse) is { Length: > 0 } p ? p[0] : 0f;
    }

    /// <summary>Straight from where the spade is, along the line from the hero to the target.</summary>
    public void Play(Enemy _Target)
    {
        var from = m_Ally is not null && m_Ally.exists ? m_Ally.transform.position : transform.position;
        var to = _Target is not null && _Target.exists ? _Target.transform.position : from;
        var d = to - from;
        float length = d.Length();
        Play(length < 0.00001f ? Vector3.Zero : d / length);
    }

    public void Play(Vector3 _Direction)
    {
        if (m_Collider is not null) m_Collider.enabled = true;
        m_Straight.Launch(transform, _Direction);
        m_Flying = true;
    }

    public bool IsFlying() => m_Flying;

    protected override void OnUpdate()
    {
        if (!m_Flying || m_Straight.Step(transform, Time.deltaTime, m_Speed, m_RotSpeed, m_Timeout)) return;
        m_Flying = false;
        DestroySelf();
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || !InPlay || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive()) return;
        if (m_HasConfuse) enemy.Confuse(gameObject.instanceId, m_ConfuseDuration);
        m_Ally?.MakeDamage(enemy, m_Damage, false);
        CreateHitFX(enemy.transform.position);
        m_TargetCount--;
        if (m_TargetCount > 0) return;
        m_Flying = false;
        DestroySelf();
    }
}
