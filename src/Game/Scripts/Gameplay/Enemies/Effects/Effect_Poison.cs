using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Damage over time by poison; while it runs the enemy may deal less damage (a card's feature).</summary>
public sealed class Effect_Poison : Effect_DamageOverTime, IStatusEffect
{
    /// <summary>Template of the toxic bubbles it wears while it is poisoned.</summary>
    public const string c_Look = "FX_Poison";

    public static int order => 3;
    public static ReadOnlySpan<float> example => new[] { 1.5f, 2f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var e = EnemyEffects.Emitter(go, new Color(0.45f, 0.9f, 0.25f), 0.2f, 0.9f, 0.7f);
            e.rateOverTime = 8f;
            e.shapeRadius = 0.4f;
            e.spreadAngle = 40f;
            e.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        });
    }

    public sealed class RuntimeParams_Poison : RuntimeParams_Tick { }

    public string m_PoisonFX = c_Look;
    public GameObject? m_PoisonFXInstance;

    protected override string Look => m_PoisonFX;
    protected override GameObject? LookInstance { get => m_PoisonFXInstance; set => m_PoisonFXInstance = value; }
    protected override RuntimeParams_Tick Ticks(EffectInstance _Instance) => Runtime<RuntimeParams_Poison>(_Instance);
}
