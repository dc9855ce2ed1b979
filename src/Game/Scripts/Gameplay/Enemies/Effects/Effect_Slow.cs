using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Slows the enemy. All its slows share one speed record under the component's identifier whose factor is the
/// smallest of the running instances (the strongest slow), so slows never multiply each other.
/// </summary>
public sealed class Effect_Slow : Effect, IStatusEffect
{
    public const string c_Key = "Slow";
    /// <summary>Template of the ring it wears under its feet while slowed.</summary>
    public const string c_Look = "FX_Slow";

    public static int order => 4;
    public static ReadOnlySpan<float> example => new[] { 1.5f, 0.6f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var ring = EnemyEffects.Shape(go, ShapeKind.Ring, new Vector2(1.3f, 1.3f), new Color(0.45f, 0.78f, 1f, 0.85f), -10);
            ring.radius = 0.1f;
            ring.transform.localScale = new Vector3(1f, 0.45f, 1f);
        });
        LifeBarTemplates.RegisterEffectIcon(c_Key, new Color(0.35f, 0.7f, 1f), "*");
    }

    public string m_SlowEffectUI = LifeBarTemplates.c_EffectPrefix + c_Key;
    public string m_SlowFX = c_Look;
    public GameObject? m_SlowFXInstance;

    protected override void ReserveLooks()
    {
        PrepareIcon(c_Key, m_SlowEffectUI);
        ReserveLook(m_SlowFX);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        RegisterIcon(c_Key, m_SlowEffectUI);
        m_SlowFXInstance = Attach(m_SlowFX, m_SlowFXInstance, System.Numerics.Vector3.Zero);
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        SetSpeedRecord(null);
    }

    protected override void ReplayInstance(EffectInstance _Instance)
    {
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        SetSpeedRecord(null);
    }

    protected override void UpdateInstance(EffectInstance _Instance) { }

    /// <summary>An instance only waits for its end.</summary>
    protected override double QuietUntil(EffectInstance _Instance) => EndSafelyBefore(_Instance);

    protected override void StopInstance(EffectInstance _Instance)
    {
        if (!IsLast(_Instance))
        {
            SetSpeedRecord(_Instance);
            return;
        }
        m_Enemy?.UnapplyTempStatModifier(Constants.c_StatSpeed, OwnIdentifier);
        UnregisterIcon(c_Key);
        m_SlowFXInstance = Detach(m_SlowFXInstance);
    }

    /// <summary>The one speed record takes the smallest factor of the running instances, leaving out the one stopping.</summary>
    void SetSpeedRecord(EffectInstance? _Stopping)
    {
        var list = m_EffectInstances;
        if (list is null || m_Enemy is null) return;
        float factor = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], _Stopping)) continue;
            factor = MathF.Min(factor, list[i].m_Params[1]);
        }
        if (float.IsPositiveInfinity(factor)) return;
        m_Enemy.ApplyTempStatModifier(Constants.c_StatSpeed, OwnIdentifier, factor, ModifierType.MULTIPLIER, false, 0f);
    }
}
