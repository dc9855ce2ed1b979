/*
 * Gives fire its own particle look and runtime record, and leaves the ticking, refreshing and
 * stopping to Effect_DamageOverTime, which reaches both through the three overrides at the end.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Damage over time by fire.</summary>
public sealed class Effect_Burn : Effect_DamageOverTime, IStatusEffect
{
    /// <summary>Template of the flames it wears while it burns.</summary>
    public const string c_Look = "FX_Burn";

    public static int order => 2;
    /// <summary>
    /// The base reads the second parameter as damage per second, so 3 deals 3 x 0.2 = 0.6 at each
    /// tick.
    /// </summary>
    public static ReadOnlySpan<float> example => new[] { 1.2f, 3f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var e = EnemyEffects.Emitter(go, new Color(1f, 0.5f, 0.12f), 0.26f, 1.4f, 0.45f);
            e.rateOverTime = 14f;
            e.shapeRadius = 0.35f;
            e.spreadAngle = 25f;
            e.endSizeFactor = 0.2f;
            e.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        });
    }

    public sealed class RuntimeParams_Burn : RuntimeParams_Tick { }

    public string m_BurnFX = c_Look;
    public GameObject? m_BurnFXInstance;

    protected override string Look => m_BurnFX;
    /// <summary>
    /// The base stores what Attach and Detach return through this setter, so the field follows the
    /// look on the enemy.
    /// </summary>
    protected override GameObject? LookInstance { get => m_BurnFXInstance; set => m_BurnFXInstance = value; }
    protected override RuntimeParams_Tick Ticks(EffectInstance _Instance) => Runtime<RuntimeParams_Burn>(_Instance);
}
