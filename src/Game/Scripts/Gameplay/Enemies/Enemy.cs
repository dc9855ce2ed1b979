using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Who dealt a hit.</summary>
public enum DamageSourceType
{
    ALLY = 0,
    ENEMY = 1,
    EFFECT = 2,
    MISC = 3,
}

/// <summary>
/// Base of every enemy: its stat tables with the life rules, the damage path and its death. The kinds of
/// enemies add their movement, attacks, effects and presentation.
/// </summary>
public abstract class Enemy : Behaviour, IStatModifier
{
    public delegate void OnDie(Enemy _Enemy);
    public delegate void OnDamageTaken(Enemy _Enemy, DamageSourceType _Source, float _Damage);

    public event OnDie? onDie;
    public event OnDamageTaken? onDamageTaken;

    public bool m_IsPlaying;
    public bool m_IsAlive = true;

    public Dictionary<string, float>? m_Stats;
    public Dictionary<string, List<TempStatModifier>>? m_TempStats;

    public bool IsAlive() => m_IsAlive;

    protected override void OnUpdate()
    {
        if (m_IsPlaying && m_IsAlive) GameSystem.RefreshTempStatModifiers(ref m_TempStats);
    }

    /// <summary>
    /// A hit: ignored unless the enemy is playing and alive; a positive damage takes life and kills at 0 or
    /// below. Listeners hear of every hit that is not ignored, of 0 too and of the killing one.
    /// </summary>
    public virtual void TakeDamage(DamageSourceType _Source, float _Damage, bool _IsCritical)
    {
        if (!m_IsPlaying || !m_IsAlive) return;
        if (_Damage > 0f)
        {
            ApplyStatModifier(Constants.c_StatLife, -_Damage, ModifierType.OFFSET);
            if (GetStat(Constants.c_StatLife) <= 0f) Die();
        }
        onDamageTaken?.Invoke(this, _Source, _Damage);
    }

    public virtual void Die()
    {
        m_IsAlive = false;
        onDie?.Invoke(this);
    }

    public bool HasStat(string _Key) => GameSystem.HasStat(m_Stats, _Key);
    public virtual float GetStat(string _Key) => GameSystem.GetStat(m_Stats, m_TempStats, _Key);

    /// <summary>Permanent change with the life rules: "TotalLife" moves "Life" along; "Life" never passes "TotalLife".</summary>
    public virtual void ApplyStatModifier(string _Key, float _Value, ModifierType _Modifier)
        => GameSystem.ApplyLifeStatModifier(ref m_Stats, _Key, _Value, _Modifier);

    public virtual void ApplyTempStatModifier(string _Key, int _Identifier, float _Value, ModifierType _Modifier, bool _IsTimed, float _RemTime)
        => GameSystem.ApplyTempStatModifier(ref m_TempStats, _Key, _Identifier, _Value, _Modifier, _IsTimed, _RemTime);

    public virtual void UnapplyTempStatModifier(string _Key, int _Identifier)
        => GameSystem.UnapplyTempStatModifier(ref m_TempStats, _Key, _Identifier);

    public bool HasFeature(string _Key) => false;
    public float[]? GetFeature(string _Key) => null;
    public virtual void EnableFeature(string _Key, float[] _Params) { }
    public virtual void DisableFeature(string _Key) { }
}
