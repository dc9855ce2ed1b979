using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Damage over time by poison, ticking like a burn; while it runs the enemy may deal less damage (a card's feature).</summary>
public sealed class Effect_Poison : Effect
{
    public sealed class RuntimeParams_Poison : RuntimeParams
    {
        /// <summary>Game time of the last damage tick.</summary>
        public float m_LastTickTime;
    }

    public string m_PoisonFX = EnemyEffects.c_PoisonFX;
    public GameObject? m_PoisonFXInstance;

    protected override void ReserveLooks()
    {
        Pools.Reserve(m_PoisonFX, 1);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        m_PoisonFXInstance = Attach(m_PoisonFX, m_PoisonFXInstance, System.Numerics.Vector3.Zero);
        var r = Runtime<RuntimeParams_Poison>(_Instance);
        r.m_TriggerTime = Time.time;
        r.m_LastTickTime = Time.time;
    }

    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams_Poison>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance)
    {
        var r = Runtime<RuntimeParams_Poison>(_Instance);
        Effect_Burn.Tick(m_Enemy, ref r.m_LastTickTime, _Instance.m_Params[1]);
    }

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (IsLast(_Instance)) m_PoisonFXInstance = Detach(m_PoisonFXInstance);
    }
}
