using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Stops the enemy: each source holds a speed record of 0 under its own identifier.</summary>
public sealed class Effect_Freeze : Effect
{
    public string m_FreezeFX = EnemyEffects.c_FreezeFX;
    public GameObject? m_FreezeFXInstance;

    protected override void ReserveLooks()
    {
        ReserveLook(m_FreezeFX);
        GameSystem.ReserveTempStatModifiers(c_ReservedRecords);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        m_FreezeFXInstance = Attach(m_FreezeFX, m_FreezeFXInstance, System.Numerics.Vector3.Zero);
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        m_Enemy?.ApplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier, 0f, ModifierType.MULTIPLIER, false, 0f);
    }

    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance) { }

    protected override void StopInstance(EffectInstance _Instance)
    {
        m_Enemy?.UnapplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier);
        if (IsLast(_Instance)) m_FreezeFXInstance = Detach(m_FreezeFXInstance);
    }
}
