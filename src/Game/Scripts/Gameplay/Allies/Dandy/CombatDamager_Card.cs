using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Physics;

namespace Wendhold.Game;

/// <summary>
/// A thrown playing card (heart, clover or diamond). Aimed at an enemy it homes in from the hero, touching nothing on
/// its way, and hits on arrival; thrown by the card fury it flies straight, spinning, and hits the first living enemy
/// it touches, or runs out after <see cref="m_Timeout"/>. Either way it hits once and goes.
/// </summary>
public abstract class CombatDamager_Card : CombatDamager, ITriggerHandler
{
    /// <summary>The card's contact: off on the homing flight, on for the straight one.</summary>
    public Collider2D? m_Collider;
    public float m_Speed = 15f;
    /// <summary>Degrees a second the card spins.</summary>
    public float m_RotSpeed = 720f;
    /// <summary>Seconds a straight card flies before it is gone.</summary>
    public float m_Timeout = 2f;
    public Ally? m_Ally;

    enum Flight { NONE, HOMING, STRAIGHT }
    Flight m_Flight;
    HomingFlight m_Homing;
    StraightFlight m_Straight;

    /// <summary>Stores the hero; each suit reads what it needs (with the spell factor for a spell card).</summary>
    public virtual void Init(Ally _Hero, bool _IsSpell) => m_Ally = _Hero;

    /// <summary>The homing flight from the hero's current position to the target.</summary>
    public virtual void Play(Enemy _Target)
    {
        if (m_Collider is not null) m_Collider.enabled = false;
        var from = m_Ally is not null && m_Ally.exists ? m_Ally.transform.position : transform.position;
        transform.position = from;
        m_Homing.Launch(from, _Target, m_Speed);
        m_Flight = Flight.HOMING;
    }

    /// <summary>The straight flight from where the card is, facing the direction.</summary>
    public virtual void Play(Vector3 _Direction)
    {
        if (m_Collider is not null) m_Collider.enabled = true;
        m_Straight.Launch(transform, _Direction);
        m_Flight = Flight.STRAIGHT;
    }

    /// <summary>What the suit does where it lands; the target may be dead or gone.</summary>
    public abstract void Hit(Vector3 _Position, Enemy? _Target);

    protected override void OnUpdate()
    {
        switch (m_Flight)
        {
            case Flight.HOMING:
                if (m_Homing.Arrived)
                {
                    var target = m_Homing.Target;
                    End();
                    Hit(m_Homing.m_To, target);
                    CreateHitFX(transform.position);
                    DestroySelf();
                    return;
                }
                transform.position = m_Homing.Step(Time.deltaTime);
                transform.rotation += m_RotSpeed * Time.deltaTime;
                break;
            case Flight.STRAIGHT:
                if (m_Straight.Step(transform, Time.deltaTime, m_Speed, m_RotSpeed, m_Timeout)) break;
                End();
                DestroySelf();
                return;
        }
    }

    void End()
    {
        m_Flight = Flight.NONE;
        m_Homing.Drop();
    }

    /// <summary>A straight card hits the first living enemy it touches, and only that one.</summary>
    public void OnTriggerEnter(Collider2D _Other)
    {
        if (m_Flight != Flight.STRAIGHT || !InPlay || _Other is null || !_Other.exists) return;
        var enemy = _Other.GetComponent<Enemy>();
        if (enemy is null || !enemy.IsAlive()) return;
        End();
        Hit(transform.position, enemy);
        CreateHitFX(enemy.transform.position);
        DestroySelf();
    }

    /// <summary>Whether the card is flying, and how.</summary>
    public bool IsHoming() => m_Flight == Flight.HOMING;
    public bool IsFlyingStraight() => m_Flight == Flight.STRAIGHT;

    protected static bool Living(Enemy? _Enemy) => _Enemy is not null && _Enemy.exists && _Enemy.IsAlive();

    protected float HeroStat(string _Key) => m_Ally is not null ? m_Ally.GetStat(_Key) : 0f;

    protected float SpellFactor(bool _IsSpell) => _IsSpell ? HeroStat(Constants.c_StatSpellDamageFactor) : 1f;
}

/// <summary>The heart hurts its target and heals the main base by a share of its total life, also when it misses.</summary>
public sealed class CombatDamager_CardHeart : CombatDamager_Card
{
    public float m_Damage;
    public float m_HealFactor;

    public override void Init(Ally _Hero, bool _IsSpell)
    {
        base.Init(_Hero, _IsSpell);
        m_Damage = HeroStat(Constants.c_StatDamage) * HeroStat(Ally_Dandy.c_StatCardHeartDamageFactor) * SpellFactor(_IsSpell);
        m_HealFactor = HeroStat(Ally_Dandy.c_StatCardHeartHealFactor);
    }

    public override void Hit(Vector3 _Position, Enemy? _Target)
    {
        if (Living(_Target) && m_Ally is not null) m_Ally.MakeDamage(_Target!, m_Damage, false);
        var mode = GameManager.Instance.GetGameMode();
        if (mode is not null && mode.HasMainBase() && mode.GetMainBase() is { } mainBase)
            mainBase.ApplyStatModifier(Constants.c_StatLife, mainBase.GetStat(Constants.c_StatTotalLife) * m_HealFactor, ModifierType.OFFSET);
    }
}

/// <summary>The clover bursts where it lands: every living enemy inside its radius is hurt once, the target among them.</summary>
public sealed class CombatDamager_CardClover : CombatDamager_Card
{
    public float m_AOERadius;
    public float m_AOEDamage;

    readonly List<Enemy> m_Around = new();

    public override void Init(Ally _Hero, bool _IsSpell)
    {
        base.Init(_Hero, _IsSpell);
        m_AOERadius = HeroStat(Ally_Dandy.c_StatCardCloverAOERadius);
        m_AOEDamage = HeroStat(Constants.c_StatDamage) * HeroStat(Ally_Dandy.c_StatCardCloverAOEDamageFactor) * SpellFactor(_IsSpell);
    }

    public override void Hit(Vector3 _Position, Enemy? _Target)
    {
        var manager = EnemyManager.Instance;
        if (manager is null || m_Ally is null) return;
        manager.FindEnemiesAround(_Position, m_AOERadius, m_Around);
        for (int i = 0; i < m_Around.Count; i++) m_Ally.MakeDamage(m_Around[i], m_AOEDamage, false);
        m_Around.Clear();
    }

    /// <summary>The burst is drawn as large as the blast.</summary>
    public override void CreateHitFX(Vector3 _Position)
    {
        base.CreateHitFX(_Position);
        m_HitFXInstance?.GetComponent<Effect_AOE>()?.SetRadius(m_AOERadius);
    }
}

/// <summary>The diamond may strike a critical hit of its own, and may pay one in-level coin, also when it misses.</summary>
public sealed class CombatDamager_CardDiamond : CombatDamager_Card
{
    public float m_Damage;
    public float m_CoinProba;
    public float m_CritProba;

    public override void Init(Ally _Hero, bool _IsSpell)
    {
        base.Init(_Hero, _IsSpell);
        m_Damage = HeroStat(Constants.c_StatDamage) * HeroStat(Ally_Dandy.c_StatCardDiamondDamageFactor) * SpellFactor(_IsSpell);
        m_CoinProba = HeroStat(Ally_Dandy.c_StatCardDiamondCoinProba);
        m_CritProba = HeroStat(Ally_Dandy.c_StatCardDiamondCritProba);
    }

    public override void Hit(Vector3 _Position, Enemy? _Target)
    {
        if (Living(_Target) && m_Ally is not null) m_Ally.MakeDamage(_Target!, m_Damage, Rand.value < m_CritProba);
        if (Rand.value < m_CoinProba)
            CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, 1, true, true, _Position);
    }
}
