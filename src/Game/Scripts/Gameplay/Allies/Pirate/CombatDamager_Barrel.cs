using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// The Pirate's powder keg: thrown from the hero to a point, tumbling and swelling as it flies (more for a long throw),
/// it lands armed; the first living enemy that touches it, or one already standing there, sets it off, or it goes off
/// by itself after <see cref="m_Timeout"/>. The blast hurts every living enemy in "BarrelAOERadius" with "Damage" x
/// "BarrelAOEDamageFactor", with its own critical roll, burning and knocking back with the hero's features. The end of
/// a wave sets it off wherever it is; the end of the level takes it away unexploded.
/// </summary>
public sealed class CombatDamager_Barrel : CombatDamager, ITriggerHandler
{
    public const string c_Template = "Pirate_Barrel";

    public float m_Speed = 8f;
    /// <summary>Degrees per second it tumbles while flying.</summary>
    public float m_RotSpeed = 540f;
    public Curve m_MoveCurve = new(new Keyframe(0f, 0f, 0f, 1.3f), new Keyframe(1f, 1f, 0.8f, 0f));
    /// <summary>Its largest size on a long throw (6 units or more), at the top of the arc.</summary>
    public float m_ScaleFactor = 1.6f;
    public Curve m_ScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public CircleCollider2D? m_Collider;
    /// <summary>Seconds on the ground before it goes off by itself.</summary>
    public float m_Timeout = 4f;
    public Ally? m_Ally;
    public float m_AOEDamage;
    public float m_AOERadius;
    public bool m_HasBurn;
    public float m_BurnDuration;
    public float m_BurnDamage;
    public bool m_HasKnockback;
    public float m_KnockbackDuration;
    public float m_KnockbackDistance;
    public float m_CritChance;
    public float m_CritFactor;

    enum Phase { Idle, Flying, Landed }

    Phase m_Phase;
    Vector3 m_From, m_To;
    float m_T, m_FlightTime, m_PeakScale, m_Landed;
    readonly List<Enemy> m_Around = new();

    public bool IsFlying() => m_Phase == Phase.Flying;
    /// <summary>Where it was thrown to.</summary>
    public Vector3 Target => m_To;
    public bool HasLanded() => m_Phase == Phase.Landed;

    /// <summary>Thrown by the hero at a point: the blast's values from the hero, then the flight from the hero's position.</summary>
    public void Play(Ally _Hero, Vector3 _Target)
    {
        m_Ally = _Hero;
        float damage = _Hero.GetStat(Constants.c_StatDamage);
        m_AOEDamage = damage * _Hero.GetStat(Ally_Pirate.c_StatBarrelAOEDamageFactor);
        m_AOERadius = _Hero.GetStat(Ally_Pirate.c_StatBarrelAOERadius);
        m_HasBurn = _Hero.HasFeature(Ally_Pirate.c_FeatureBarrelWithBurn) && _Hero.GetFeature(Ally_Pirate.c_FeatureBarrelWithBurn) is { Length: >= 2 };
        if (m_HasBurn)
        {
            var burn = _Hero.GetFeature(Ally_Pirate.c_FeatureBarrelWithBurn)!;
            m_BurnDuration = burn[0];
            // Its second value is a share of the hero's "Damage".
            m_BurnDamage = damage * burn[1];
        }
        m_HasKnockback = _Hero.HasFeature(Ally_Pirate.c_FeatureBarrelWithKnockback) && _Hero.GetFeature(Ally_Pirate.c_FeatureBarrelWithKnockback) is { Length: >= 2 };
        if (m_HasKnockback)
        {
            var knock = _Hero.GetFeature(Ally_Pirate.c_FeatureBarrelWithKnockback)!;
            m_KnockbackDuration = knock[0];
            m_KnockbackDistance = knock[1];
        }
        m_CritChance = _Hero.GetStat(Ally_Pirate.c_StatBarrelCritChance);
        m_CritFactor = _Hero.GetStat(Ally_Pirate.c_StatBarrelCritFactor);

        m_From = _Hero.transform.position;
        m_To = new Vector3(_Target.X, _Target.Y, m_From.Z);
        transform.position = m_From;
        float d = Vector3.Distance(m_To, m_From);
        m_PeakScale = 1f + (m_ScaleFactor - 1f) * MathF.Min(d / 6f, 1f);
        m_FlightTime = m_Speed > 0f ? d / m_Speed : 0f;
        m_T = 0f;
        if (m_Collider is not null) m_Collider.enabled = false;
        m_Phase = Phase.Flying;
    }

    protected override void OnUpdate()
    {
        switch (m_Phase)
        {
            case Phase.Flying:
                if (m_T >= 1f)
                {
                    Land();
                    return;
                }
                float dt = Time.deltaTime;
                m_T = m_FlightTime > 0f ? m_T + dt / m_FlightTime : 1f;
                transform.position = m_From + (m_To - m_From) * Math.Clamp(m_MoveCurve.Evaluate(m_T), 0f, 1f);
                transform.rotation += m_RotSpeed * dt;
                float s = 1f + (m_PeakScale - 1f) * Math.Clamp(m_ScaleCurve.Evaluate(m_T), 0f, 1f);
                transform.localScale = new Vector3(s, s, 1f);
                break;
            case Phase.Landed:
                m_Landed += Time.deltaTime;
                if (m_Landed >= m_Timeout) Explode();
                break;
        }
    }

    void Land()
    {
        transform.position = m_To;
        transform.rotation = 0f;
        transform.localScale = Vector3.One;
        m_Phase = Phase.Landed;
        m_Landed = 0f;
        // Armed: an enemy already standing there sets it off at once, through the trigger.
        if (m_Collider is not null) m_Collider.enabled = true;
    }

    /// <summary>A living enemy touches the armed barrel: it goes off.</summary>
    public void OnTriggerEnter(Collider2D _Other)
    {
        if (m_Phase != Phase.Landed || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>() ?? _Other.GetComponentInParent<Enemy>();
        if (enemy is null || !enemy.exists || !enemy.IsAlive()) return;
        Explode();
    }

    /// <summary>
    /// The blast: every living enemy closer than the radius is burnt and knocked back (as the hero's features say), then
    /// hurt, a critical blast dealing the barrel's own critical factor (the hero's roll is skipped).
    /// </summary>
    public void Explode()
    {
        if (m_Phase == Phase.Idle) return;
        m_Phase = Phase.Idle;
        var manager = EnemyManager.Instance;
        if (manager is not null)
        {
            manager.FindEnemiesAround(transform.position, m_AOERadius, m_Around);
            int id = gameObject.instanceId;
            for (int i = 0; i < m_Around.Count; i++)
            {
                var enemy = m_Around[i];
                if (m_HasBurn) enemy.Burn(id, m_BurnDuration, m_BurnDamage);
                if (m_HasKnockback) enemy.Knockback(id, m_KnockbackDuration, m_KnockbackDistance);
                if (m_Ally is null || !m_Ally.exists) continue;
                if (Rand.Range(0f, 1f) < m_CritChance) m_Ally.MakeDamage(enemy, m_CritFactor * m_AOEDamage, true);
                else m_Ally.MakeDamage(enemy, m_AOEDamage, false);
            }
            m_Around.Clear();
        }
        CreateHitFX(transform.position);
        if (m_Collider is not null) m_Collider.enabled = false;
        m_Ally = null;
        DestroySelf();
    }

    /// <summary>The wave's end sets the barrel off wherever it is.</summary>
    public override void OnWaveFinished()
    {
        if (InPlay) Explode();
    }
}
