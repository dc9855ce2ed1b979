using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// A possessed enemy passes the hurt it takes from the hero and from bursts to every other enemy through voodoo
/// chains, and bursts when the possession ends.
/// </summary>
public sealed class Effect_Possession : Effect, IStatusEffect
{
    public const string c_Key = "Possession";
    /// <summary>Template of the green ring and wisps it wears while possessed.</summary>
    public const string c_Look = "FX_Possession";

    public static int order => 8;
    public static ReadOnlySpan<float> example => new[] { 1.5f, 2f, 10f, 3f };

    public static void RegisterLooks()
    {
        Templates.Register(c_Look, go =>
        {
            EnemyEffects.Follower(go);
            var ring = EnemyEffects.Shape(go, ShapeKind.Ring, new Vector2(1.4f, 1.4f), new Color(0.35f, 0.95f, 0.45f, 0.8f), -10);
            ring.radius = 0.12f;
            ring.transform.localScale = new Vector3(1f, 0.5f, 1f);
            var e = EnemyEffects.Emitter(go, new Color(0.35f, 0.95f, 0.45f), 0.16f, 1.2f, 0.6f);
            e.rateOverTime = 10f;
            e.shapeRadius = 0.5f;
            e.spreadAngle = 20f;
        });
        LifeBarTemplates.RegisterEffectIcon(c_Key, new Color(0.4f, 0.9f, 0.45f), "@");
    }

    /// <summary>Template of the chain started towards each other enemy.</summary>
    public string m_ChainPrefab = VoodooDoll_Chain.c_Template;
    public string m_PossessionEffectUI = LifeBarTemplates.c_EffectPrefix + c_Key;
    public string m_PossessionFX = c_Look;
    /// <summary>Links each chain may make.</summary>
    public int m_TargetCount;
    /// <summary>Damage of each link.</summary>
    public float m_SubDamage;
    public GameObject? m_PossessionFXInstance;

    Enemy.OnDamageTaken? m_OnDamageTaken;
    readonly List<Enemy> m_Others = new();

    public Effect_Possession() => m_OnDamageTaken = OnDamageTaken;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_OnDamageTaken ??= OnDamageTaken;
        if (m_Enemy is not null) m_Enemy.onDamageTaken += m_OnDamageTaken;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Enemy is not null && m_Enemy.exists) m_Enemy.onDamageTaken -= m_OnDamageTaken;
    }

    protected override void ReserveLooks()
    {
        PrepareIcon(c_Key, m_PossessionEffectUI);
        ReserveLook(m_PossessionFX);
    }

    protected override void PlayInstance(EffectInstance _Instance)
    {
        RegisterIcon(c_Key, m_PossessionEffectUI);
        m_PossessionFXInstance = Attach(m_PossessionFX, m_PossessionFXInstance, System.Numerics.Vector3.Zero);
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        m_TargetCount = (int)MathF.Round(_Instance.m_Params[1]);
        m_SubDamage = _Instance.m_Params[3];
    }

    /// <summary>A refresh restarts the duration and keeps the larger link count and link damage.</summary>
    protected override void ReplayInstance(EffectInstance _Instance)
    {
        Runtime<RuntimeParams>(_Instance).m_TriggerTime = Time.time;
        m_TargetCount = Math.Max(m_TargetCount, (int)MathF.Round(_Instance.m_Params[1]));
        m_SubDamage = MathF.Max(m_SubDamage, _Instance.m_Params[3]);
    }

    protected override void UpdateInstance(EffectInstance _Instance) { }

    /// <summary>An instance only waits for its end.</summary>
    protected override double QuietUntil(EffectInstance _Instance) => EndSafelyBefore(_Instance);

    /// <summary>Only the last instance bursts, with its own damage.</summary>
    protected override void StopInstance(EffectInstance _Instance)
    {
        if (!IsLast(_Instance)) return;
        m_Enemy?.TakeDamage(DamageSourceType.MISC, _Instance.m_Params[2], false);
        UnregisterIcon(c_Key);
        m_PossessionFXInstance = Detach(m_PossessionFXInstance);
    }

    /// <summary>Hurt by the hero or a burst while possessed and alive: a chain starts towards each other enemy, nearest first.</summary>
    void OnDamageTaken(Enemy _Enemy, DamageSourceType _Source, float _Damage)
    {
        if (!IsActive() || m_Enemy is null || !m_Enemy.IsAlive()) return;
        if (_Source != DamageSourceType.ALLY && _Source != DamageSourceType.MISC) return;
        var manager = EnemyManager.Instance;
        if (manager is null || string.IsNullOrEmpty(m_ChainPrefab)) return;
        manager.GetDistanceOrderedEnemies(m_Enemy.transform.position, m_Others);
        float damage = Math.Clamp(m_SubDamage, 1f, float.MaxValue);
        for (int i = 0; i < m_Others.Count; i++)
        {
            var other = m_Others[i];
            if (ReferenceEquals(other, m_Enemy)) continue;
            var go = Pools.Spawn(m_ChainPrefab, System.Numerics.Vector3.Zero);
            go?.GetComponent<VoodooDoll_Chain>()?.Play(m_Enemy, other, damage, m_TargetCount);
        }
        m_Others.Clear();
    }
}
