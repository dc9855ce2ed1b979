using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Damage over time by fire.</summary>
public sealed class Effect_Burn : Effect_DamageOverTime
{
    public sealed class RuntimeParams_Burn : RuntimeParams_Tick { }

    public string m_BurnFX = EnemyEffects.c_BurnFX;
    public GameObject? m_BurnFXInstance;

    protected override string Look => m_BurnFX;
    protected override GameObject? LookInstance { get => m_BurnFXInstance; set => m_BurnFXInstance = value; }
    protected override RuntimeParams_Tick Ticks(EffectInstance _Instance) => Runtime<RuntimeParams_Burn>(_Instance);
}
