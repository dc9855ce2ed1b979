using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Damage over time (burn, poison): every 0.2 s of game time each source deals its damage per second x 0.2, sources
/// ticking on their own; a refresh restarts the duration and keeps the tick phase; the look shows while any runs.
/// </summary>
public abstract class Effect_DamageOverTime : Effect
{
    /// <summary>The runtime values of a ticking instance: the game time of its last damage tick.</summary>
    public class RuntimeParams_Tick : RuntimeParams
    {
        public float m_LastTickTime;
    }

    /// <summary>The kind's look and the copy of it on the enemy.</summary>
    protected abstract string Look { get; }
    protected abstract GameObject? LookInstance { get; set; }
    protected abstract RuntimeParams_Tick Ticks(EffectInstance _Instance);

    protected override void Ready(EffectInstance _Instance) => Ticks(_Instance);

    protected override void ReserveLooks() => ReserveLook(Look);

    protected override void PlayInstance(EffectInstance _Instance)
    {
        LookInstance = Attach(Look, LookInstance, System.Numerics.Vector3.Zero);
        var r = Ticks(_Instance);
        r.m_TriggerTime = Time.time;
        r.m_LastTickTime = Time.time;
    }

    protected override void ReplayInstance(EffectInstance _Instance) => Ticks(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance)
    {
        var r = Ticks(_Instance);
        float now = Time.time;
        if (now - r.m_LastTickTime <= Constants.c_TickDuration) return;
        r.m_LastTickTime = now;
        m_Enemy?.TakeDamage(DamageSourceType.EFFECT, _Instance.m_Params[1] * Constants.c_TickDuration, false);
    }

    /// <summary>An instance waits for its next tick or its end, whichever comes first.</summary>
    protected override double QuietUntil(EffectInstance _Instance)
        => Math.Min(EndSafelyBefore(_Instance), SafelyBefore(Ticks(_Instance).m_LastTickTime, Constants.c_TickDuration));

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (IsLast(_Instance)) LookInstance = Detach(LookInstance);
    }
}
