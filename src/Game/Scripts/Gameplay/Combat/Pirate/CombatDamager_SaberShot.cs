using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// A whirling saber: it spins home on its target and hurts it on arrival. With the hero's "PiercingSaber" it flies
/// straight instead, towards where the target was at the throw, through the enemies on its way: it hurts each one it
/// enters and vanishes after its count of hits, or after <see cref="m_Timeout"/> seconds.
/// </summary>
public class CombatDamager_SaberShot : CombatDamager_AllyBlock, ITriggerHandler
{
    public const string c_Template = "Pirate_SaberShot";

    public float m_Speed = 13f;
    /// <summary>Degrees per second of spin.</summary>
    public float m_RotSpeed = 900f;
    /// <summary>Seconds of a piercing flight.</summary>
    public float m_Timeout = 1.2f;
    public Ally? m_Ally;
    public float m_Damage;
    public bool m_IsPiercing;
    public int m_PiercingTargetCount;
    public int m_PiercingHitCount;

    HomingFlight m_Flight;
    Vector3 m_Direction;
    float m_Elapsed;
    bool m_Flying;

    public bool IsFlying() => m_Flying;

    /// <summary>The extra multiplier of this kind's damage (the mega saber's).</summary>
    protected virtual float DamageMultiplier(Block? _Block) => 1f;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        base.Play(_Hero, _Block, _Target);
        m_Ally = _Hero;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f) * DamageMultiplier(_Block);
        m_IsPiercing = _Hero.HasFeature(Ally_Pirate.c_FeaturePiercingSaber) && _Hero.GetFeature(Ally_Pirate.c_FeaturePiercingSaber) is { Length: > 0 };
        m_PiercingTargetCount = m_IsPiercing ? (int)MathF.Round(_Hero.GetFeature(Ally_Pirate.c_FeaturePiercingSaber)![0]) : 0;
        m_PiercingHitCount = 0;
        m_Elapsed = 0f;
        var from = transform.position;
        if (m_IsPiercing)
        {
            var d = _Target is not null && _Target.exists ? _Target.transform.position - from : Vector3.Zero;
            d.Z = 0f;
            m_Direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        }
        else m_Flight.Launch(from, _Target, m_Speed);
        m_Flying = true;
    }

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        float dt = Time.deltaTime;
        if (m_IsPiercing)
        {
            if (m_Elapsed >= m_Timeout)
            {
                End();
                return;
            }
            transform.position += m_Direction * m_Speed * dt;
            transform.rotation += m_RotSpeed * dt;
            m_Elapsed += dt;
            return;
        }
        if (m_Flight.Arrived)
        {
            if (m_Flight.TargetAlive && m_Ally is not null && m_Ally.exists) m_Ally.MakeDamage(m_Flight.Target!, m_Damage, false);
            CreateHitFX(transform.position);
            End();
            return;
        }
        transform.position = m_Flight.Step(dt);
        transform.rotation += m_RotSpeed * dt;
    }

    public void OnTriggerEnter(Collider2D _Other)
    {
        if (!m_Flying || !m_IsPiercing || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.exists || !enemy.IsAlive()) return;
        CreateHitFX(enemy.transform.position);
        if (m_Ally is not null && m_Ally.exists) m_Ally.MakeDamage(enemy, m_Damage, false);
        m_PiercingHitCount++;
        if (m_PiercingHitCount >= m_PiercingTargetCount) End();
    }

    void End()
    {
        m_Flying = false;
        m_Flight.Drop();
        m_Ally = null;
        DestroySelf();
    }
}
