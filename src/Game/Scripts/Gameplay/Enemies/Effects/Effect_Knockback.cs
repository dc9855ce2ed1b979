using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Navigation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// Pushes the enemy away from the base along a curve over the effect's duration, up to its distance, never past
/// <see cref="m_MaxDistance"/> from the origin. Several knockbacks add their pushes; a refresh takes the new
/// parameters without restarting the timer.
/// </summary>
public sealed class Effect_Knockback : Effect, IStatusEffect
{
    /// <summary>Template of the ring it bursts into at the enemy when a push starts (spawned, not worn).</summary>
    public const string c_Look = "FX_Knockback";

    public static int order => 1;
    public static ReadOnlySpan<float> example => new[] { 0.3f, 0.6f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go => EnemyEffects.Ring(go, new Color(1f, 1f, 1f, 0.85f), 0.6f, 1.8f, 0.25f));
    }

    public sealed class RuntimeParams_Knockback : RuntimeParams
    {
        /// <summary>Distance already pushed.</summary>
        public float m_LastPosition;
    }

    public NavAgent? m_Entity;
    /// <summary>Share of the distance pushed, over the effect's progress 0..1.</summary>
    public Curve m_KnockbackCurve = Curve.EaseInOut();
    public string m_KnockbackFX = c_Look;
    /// <summary>Farthest distance from the origin a push can take the enemy.</summary>
    public float m_MaxDistance = 16f;

    /// <summary>It pushes the enemy its agent carries.</summary>
    protected internal override void FitTo(Enemy _Enemy) => m_Entity = _Enemy.GetComponent<NavAgent>();

    protected override void ReserveLooks()
    {
        ReserveLook(m_KnockbackFX);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        if (!string.IsNullOrEmpty(m_KnockbackFX)) Pools.Spawn(m_KnockbackFX, transform.position);
        var r = Runtime<RuntimeParams_Knockback>(_Instance);
        r.m_TriggerTime = Time.time;
        r.m_LastPosition = 0f;
    }

    protected override void Ready(EffectInstance _Instance) => Runtime<RuntimeParams_Knockback>(_Instance);

    protected override void ReplayInstance(EffectInstance _Instance) { }

    protected override void UpdateInstance(EffectInstance _Instance)
    {
        // A dead enemy's agent is off: nothing pushes it any more.
        if (m_Entity is null || !m_Entity.isActiveAndEnabled) return;
        var r = Runtime<RuntimeParams_Knockback>(_Instance);
        float duration = _Instance.m_Params[0];
        // A zero duration pushes the whole distance at once.
        float t = duration > 0f ? Math.Clamp((Time.time - r.m_TriggerTime) / duration, 0f, 1f) : 1f;
        float d = _Instance.m_Params[1] * Math.Clamp(m_KnockbackCurve.Evaluate(t), 0f, 1f);
        float step = d - r.m_LastPosition;
        r.m_LastPosition = d;
        var tr = m_Enemy is not null ? m_Enemy.transform : transform;
        var pos = tr.position;
        var planar = new Vector3(pos.X, pos.Y, 0f);
        float length = planar.Length();
        var dir = length > 1e-6f ? planar / length : Vector3.Zero;
        var next = pos + dir * step;
        if (new Vector3(next.X, next.Y, 0f).Length() > m_MaxDistance) next = new Vector3(dir.X * m_MaxDistance, dir.Y * m_MaxDistance, pos.Z);
        tr.position = next;
    }

    protected override void StopInstance(EffectInstance _Instance) { }
}
