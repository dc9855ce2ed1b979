using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Damage over time by poison; while it runs the enemy may deal less damage (a card's feature).</summary>
public sealed class Effect_Poison : Effect_DamageOverTime
{
    public sealed class RuntimeParams_Poison : RuntimeParams_Tick { }

    public string m_PoisonFX = EnemyEffects.c_PoisonFX;
    public GameObject? m_PoisonFXInstance;

    protected override string Look => m_PoisonFX;
    protected override GameObject? LookInstance { get => m_PoisonFXInstance; set => m_PoisonFXInstance = value; }
    protected override RuntimeParams_Tick Ticks(EffectInstance _Instance) => Runtime<RuntimeParams_Poison>(_Instance);
}
