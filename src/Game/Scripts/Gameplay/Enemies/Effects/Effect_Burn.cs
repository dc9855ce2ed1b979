using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Damage over time by fire: every 0.2 s of game time each source deals its damage per second x 0.2.</summary>
public sealed class Effect_Burn : Effect
{
    public sealed class RuntimeParams_Burn : RuntimeParams
    {
        /// <summary>Game time of the last damage tick.</summary>
        public float m_LastTickTime;
    }

    public string m_BurnFX = EnemyEffects.c_BurnFX;
    public GameObject? m_BurnFXInstance;

    protected override void ReserveLooks()
    {
        Pools.Reserve(m_BurnFX, 1);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        m_BurnFXInstance = Attach(m_BurnFX, m_BurnFXInstance, System.Numerics.Vector3.Zero);
        var r = Runtime<RuntimeParams_Burn>(_Instance);
        r.m_TriggerTime = Time.time;
        r.m_LastTickTime = Time.time;
    }

    /// <summary>A refresh restarts the duration and keeps the tick phase.</summary>
    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams_Burn>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance)
    {
        var r = Runtime<RuntimeParams_Burn>(_Instance);
        Tick(m_Enemy, ref r.m_LastTickTime, _Instance.m_Params[1]);
    }

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (IsLast(_Instance)) m_BurnFXInstance = Detach(m_BurnFXInstance);
    }

    /// <summary>One damage tick when more than 0.2 s passed since the last.</summary>
    internal static void Tick(Enemy? _Enemy, ref float _LastTickTime, float _DamagePerSecond)
    {
        float now = Time.time;
        if (now - _LastTickTime <= Constants.c_TickDuration) return;
        _LastTickTime = now;
        _Enemy?.TakeDamage(DamageSourceType.EFFECT, _DamagePerSecond * Constants.c_TickDuration, false);
    }
}
