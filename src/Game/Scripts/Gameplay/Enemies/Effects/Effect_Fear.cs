/*
 * Turns an enemy's speed negative for as long as a fear instance runs, by way of a temporary
 * multiplier on its speed stat. PlayInstance adds one record per instance and StopInstance takes
 * the same one away, while the life bar icon and the worn look are shared by the instances and go
 * with the last. Nothing is done per update, since the record itself carries the effect.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Makes the enemy flee: each source holds a speed record of -0.5 under its own identifier, so two fears give
/// 0.25 x speed. A refresh does not restart the timer.
/// </summary>
public sealed class Effect_Fear : Effect, IStatusEffect
{
    public const string c_Key = "Fear";
    /// <summary>Template of the sweat drops and the dark wisps it wears while afraid.</summary>
    public const string c_Look = "FX_Fear";
    /// <summary>
    /// The sign reverses the movement: a speed of 2 becomes -1 under one fear, but +0.5 under two,
    /// so an even number of sources cancels the reversal and only slows.
    /// </summary>
    public const float c_SpeedFactor = -0.5f;

    public static int order => 7;
    public static ReadOnlySpan<float> example => new[] { 0.4f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var drop = EnemyEffects.Shape(go, ShapeKind.Ellipse, new Vector2(0.2f, 0.3f), new Color(0.7f, 0.5f, 1f, 0.9f), 10);
            drop.transform.localPosition = new Vector3(0.45f, 1.45f, 0f);
            var drop2 = EnemyEffects.Shape(go, ShapeKind.Ellipse, new Vector2(0.14f, 0.22f), new Color(0.7f, 0.5f, 1f, 0.8f), 10);
            drop2.transform.localPosition = new Vector3(-0.4f, 1.55f, 0f);
            var e = EnemyEffects.Emitter(go, new Color(0.55f, 0.3f, 0.85f), 0.18f, 0.8f, 0.6f);
            e.rateOverTime = 6f;
            e.shapeRadius = 0.3f;
            e.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        });
        LifeBarTemplates.RegisterEffectIcon(c_Key, new Color(0.65f, 0.4f, 0.95f), "!");
    }

    public string m_FearEffectUI = LifeBarTemplates.c_EffectPrefix + c_Key;
    public string m_FearFX = c_Look;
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
        // The record is keyed by the instance's identifier, which StopInstance must pass again to
        // remove exactly this one.
        m_Enemy?.ApplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier, c_SpeedFactor, ModifierType.MULTIPLIER, false, 0f);
    }

    /// <summary>
    /// The trigger time and the speed record from PlayInstance both stay as they are, so a refresh
    /// neither lengthens the fear nor multiplies the speed again.
    /// </summary>
    protected override void ReplayInstance(EffectInstance _Instance) { }

    protected override void UpdateInstance(EffectInstance _Instance) { }

    /// <summary>An instance only waits for its end.</summary>
    protected override double QuietUntil(EffectInstance _Instance) => EndSafelyBefore(_Instance);

    protected override void StopInstance(EffectInstance _Instance)
    {
        // Comes before the check for the last instance because each instance owns a record;
        // returning first would leave the speed multiplied by a fear that has ended.
        m_Enemy?.UnapplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier);
        if (!IsLast(_Instance)) return;
        UnregisterIcon(c_Key);
        m_FearFXInstance = Detach(m_FearFXInstance);
    }
}
