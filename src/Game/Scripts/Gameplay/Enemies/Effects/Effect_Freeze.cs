/*
 * Holds an enemy still by multiplying its speed stat by zero while a freeze instance runs. Each
 * instance adds its own record in PlayInstance and removes it in StopInstance, and they share one
 * block of ice that is detached with the last.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>Stops the enemy: each source holds a speed record of 0 under its own identifier.</summary>
public sealed class Effect_Freeze : Effect, IStatusEffect
{
    /// <summary>Template of the block of ice it wears while frozen.</summary>
    public const string c_Look = "FX_Freeze";

    public static int order => 5;
    public static ReadOnlySpan<float> example => new[] { 0.4f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            // The fill is partly transparent, so the enemy stays visible through the ice.
            var ice = EnemyEffects.Shape(go, ShapeKind.RoundedRectangle, new Vector2(1.25f, 1.7f), new Color(0.65f, 0.9f, 1f, 0.55f), 10);
            ice.radius = 0.2f;
            ice.outlineColor = new Color(0.85f, 0.97f, 1f, 0.9f);
            ice.outlineWidth = 0.06f;
            ice.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        });
    }

    public string m_FreezeFX = c_Look;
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
        // A zero factor makes the whole product zero whatever other multipliers apply, and since
        // the stat is only modified through a record, no earlier speed has to be remembered for
        // the thaw.
        m_Enemy?.ApplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier, 0f, ModifierType.MULTIPLIER, false, 0f);
    }

    /// <summary>
    /// Only the start time moves, which restarts the duration; the speed record is still held from
    /// PlayInstance and needs no second call.
    /// </summary>
    protected override void ReplayInstance(EffectInstance _Instance) => Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;

    protected override void UpdateInstance(EffectInstance _Instance) { }

    /// <summary>An instance only waits for its end.</summary>
    protected override double QuietUntil(EffectInstance _Instance) => EndSafelyBefore(_Instance);

    protected override void StopInstance(EffectInstance _Instance)
    {
        // With two freezes running, the first to end removes only its own record: the other still
        // keeps the speed at zero, and the ice stays until that one stops too.
        m_Enemy?.UnapplyTempStatModifier(Constants.c_StatSpeed, _Instance.m_Identifier);
        if (IsLast(_Instance)) m_FreezeFXInstance = Detach(m_FreezeFXInstance);
    }
}
