using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A bolt of the Cyberpunk: it grows from the hero to its target over <see cref="m_TransitionDuration"/>, following
/// both; on impact it forks to enemies around the target with sub-bolts, hurts the target (when it still lives)
/// and flashes; then it stays, full length, for <see cref="m_EndDelay"/>, flickering, and goes. The hero's stats
/// are read once, at launch.
/// </summary>
public sealed class CombatDamager_Lightning : CombatDamager
{
    public const string c_Template = "CombatDamager_Lightning";

    public LineRendererPlus? m_LineRenderer;
    public float m_TransitionDuration = 0.12f;
    public float m_EndDelay = 0.22f;
    public float m_TilingInterval = 0.05f;
    public string m_SubDamagerPrefab = CombatDamager_SubLightning.c_Template;
    public float m_Damage;
    public int m_SubTargetCount;
    public float m_SubDamageFactor;
    public float m_SubRange;

    Ally? m_Hero;
    EnemyHandle m_Target;
    Vector3 m_Aim;
    LightningBolt m_Bolt;
    readonly List<Enemy> m_Around = new();

    /// <summary>Whether the bolt has struck and is holding.</summary>
    public bool HasStruck() => m_Bolt.m_Holding;

    public void Play(Ally _From, Enemy _Target)
    {
        m_Hero = _From;
        m_Target = new EnemyHandle(_Target);
        m_Damage = _From.GetStat(Constants.c_StatDamage);
        m_SubTargetCount = (int)MathF.Round(_From.GetStat(Ally_Cyberpunk.c_StatSubTargetCount));
        m_SubDamageFactor = _From.GetStat(Ally_Cyberpunk.c_StatSubDamageFactor);
        m_SubRange = _From.GetStat(Ally_Cyberpunk.c_StatSubRange);
        m_Aim = _Target.transform.position;
        m_HitFXInstance = null;
        transform.position = (_From.transform.position + m_Aim) * 0.5f;
        m_Bolt.Start();
        m_Bolt.Refresh(m_LineRenderer, transform, 0f, _From.transform.position, m_Aim);
    }

    protected override void OnUpdate()
    {
        if (m_Hero is null) return;
        float dt = Time.deltaTime;
        m_Bolt.Flicker(m_LineRenderer, dt, m_TilingInterval);
        var step = m_Bolt.Advance(dt, m_TransitionDuration, m_EndDelay);
        if (step == LightningBolt.Step.END)
        {
            m_Hero = null;
            m_Target = EnemyHandle.None;
            DestroySelf();
            return;
        }
        if (step == LightningBolt.Step.STRIKE) Impact();
        var from = m_Hero.exists ? m_Hero.transform.position : transform.position;
        Follow();
        if (step == LightningBolt.Step.GROW)
        {
            m_Bolt.Refresh(m_LineRenderer, transform, m_Bolt.m_T, from, m_Aim);
            return;
        }
        if (m_HitFXInstance is not null && m_HitFXInstance.exists && m_HitFXInstance.activeInHierarchy) m_HitFXInstance.transform.position = m_Aim;
        m_Bolt.Refresh(m_LineRenderer, transform, 1f, from, m_Aim);
    }

    void Follow()
    {
        if (m_Target.Living() is { } target) m_Aim = target.transform.position;
    }

    /// <summary>The sub-bolts go first, from the impact point to enemies near it other than the target; then the hit.</summary>
    void Impact()
    {
        var manager = EnemyManager.Instance;
        if (manager is not null && m_SubTargetCount > 0)
        {
            manager.FindEnemiesAround(m_Aim, m_SubRange, m_Around);
            if (m_Target.Get() is { } target) m_Around.Remove(target);
            int n = Math.Min(m_SubTargetCount, m_Around.Count);
            for (int i = 0; i < n; i++)
            {
                var go = Pools.Spawn(m_SubDamagerPrefab, m_Aim);
                if (go is null) break;
                go.transform.rotation = 0f;
                go.GetComponent<CombatDamager_SubLightning>()?.Play(m_Hero!, m_Target.Get(), m_Aim, m_Around[i], m_SubDamageFactor * m_Damage);
            }
            m_Around.Clear();
        }
        if (m_Target.Living() is { } living) m_Hero!.MakeDamage(living, m_Damage, false);
        CreateHitFX(m_Aim);
    }
}
