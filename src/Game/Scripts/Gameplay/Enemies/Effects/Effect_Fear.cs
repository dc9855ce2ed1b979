using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Makes the enemy flee: each source holds a speed record of -0.5 under its own identifier, so two fears give
/// 0.25 x speed. A refresh does not restart the timer.
/// </summary>
public sealed class Effect_Fear : Effect
{
    public const string c_Key = "Fear";
    public const float c_SpeedFactor = -0.5f;

    public string m_FearEffectUI = LifeBarTemplates.c_EffectPrefix + c_Key;
    public string m_FearFX = EnemyEffects.c_FearFX;
    public GameObject? m_FearFXInstance;

    protected override void ReserveLooks()
    {
        PrepareIcon(c_Key, m_FearEffectUI);
        ReserveLook(m_FearFX);
        GameSystem.ReserveTempStatModifiers(c_ReservedRecords);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        RegisterIcon(c_Key, m_FearEffectUI);
        m_FearFXInstance = Attach(m_FearFX, m_FearFXInstance, System.Numerics.Vector3.Zero);
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        m_Enemy?.ApplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier, c_SpeedFactor, ModifierType.MULTIPLIER, false, 0f);
    }

    protected override void ReplayInstance(EffectInstance _Instance) { }

    protected override void UpdateInstance(EffectInstance _Instance) { }

    protected override void StopInstance(EffectInstance _Instance)
    {
        m_Enemy?.UnapplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier);
        if (!IsLast(_Instance)) return;
        UnregisterIcon(c_Key);
        m_FearFXInstance = Detach(m_FearFXInstance);
    }
}
