using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The curse the Dandy's main base fires at the end of a lap: a bullet homing from the world origin on an enemy that,
/// on arrival, draws one of nine outcomes with equal chance (burn, poison, confusion, fear, freeze, possession,
/// nothing, a coin, slow). Effects need a living target and are keyed by the bullet; the coin pays whatever became
/// of the target. It shows no hit effect of its own: the outcome is what shows.
/// </summary>
public sealed class CombatDamager_CurseBullet : CombatDamager
{
    public const int c_OutcomeCount = 9;
    public const int c_Burn = 0, c_Poison = 1, c_Confuse = 2, c_Fear = 3, c_Freeze = 4, c_Possess = 5, c_Nothing = 6, c_Coin = 7, c_Slow = 8;

    public float m_Speed = 12f;
    public float m_BurnDuration = 3f, m_BurnDamageFactor = 0.4f;
    public float m_PoisonDuration = 4f, m_PoisonDamageFactor = 0.3f;
    public float m_ConfuseDuration = 2f;
    public float m_FearDuration = 2f;
    public float m_FreezeDuration = 1.5f;
    public float m_PossessDuration = 4f;
    public float m_PossessDamageFactor = 2f;
    /// <summary>Passed as it is as the possession's sub-damage (the damage of each chain link).</summary>
    public float m_PossessSubDamageFactor = 3f;
    public int m_PossessTargetCount = 3;
    public float m_SlowDuration = 3f, m_SlowFactor = 0.5f;

    /// <summary>The outcome of the last arrival, -1 before any.</summary>
    public int m_Outcome = -1;

    Ally? m_Hero;
    HomingFlight m_Flight;
    bool m_Flying;

    /// <summary>The flight starts at the world origin, where the main base stands, whatever the creation point.</summary>
    public void Play(Ally _Hero, Enemy _Target)
    {
        m_Hero = _Hero;
        transform.position = Vector3.Zero;
        m_Flight.Launch(Vector3.Zero, _Target, m_Speed);
        m_Flying = true;
    }

    public bool IsFlying() => m_Flying;

    protected override void OnUpdate()
    {
        if (!m_Flying) return;
        if (m_Flight.Arrived)
        {
            m_Flying = false;
            var target = m_Flight.Target;
            m_Flight.Drop();
            Apply(Rand.Range(0, c_OutcomeCount), target);
            m_Hero = null;
            DestroySelf();
            return;
        }
        transform.position = m_Flight.Step(Time.deltaTime);
    }

    /// <summary>One outcome on the target, with the hero's "Damage" of this moment.</summary>
    public void Apply(int _Outcome, Enemy? _Target)
    {
        m_Outcome = _Outcome;
        if (_Outcome == c_Coin)
        {
            CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, 1, true, true, transform.position);
            return;
        }
        if (_Target is null || !_Target.exists || !_Target.IsAlive()) return;
        int id = gameObject.instanceId;
        float damage = m_Hero is not null ? m_Hero.GetStat(Constants.c_StatDamage) : 0f;
        switch (_Outcome)
        {
            case c_Burn: _Target.Burn(id, m_BurnDuration, damage * m_BurnDamageFactor); break;
            case c_Poison: _Target.Poison(id, m_PoisonDuration, damage * m_PoisonDamageFactor); break;
            case c_Confuse: _Target.Confuse(id, m_ConfuseDuration); break;
            case c_Fear: _Target.Fear(id, m_FearDuration); break;
            case c_Freeze: _Target.Freeze(id, m_FreezeDuration); break;
            case c_Possess: _Target.Possess(id, m_PossessDuration, m_PossessTargetCount, damage * m_PossessDamageFactor, m_PossessSubDamageFactor); break;
            case c_Slow: _Target.Slow(id, m_SlowDuration, m_SlowFactor); break;
        }
    }
}
