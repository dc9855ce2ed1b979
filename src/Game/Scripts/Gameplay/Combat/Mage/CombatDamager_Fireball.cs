using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Mage's fireball: it flies home on its target and bursts where it arrives, hurting every living enemy within
/// the block's "AOERadius" of that point; its trail, flames and burst are those of the block's merge level.
/// </summary>
public sealed class CombatDamager_Fireball : CombatDamager_Homing
{
    public const string c_Template = "CombatDamager_Fireball";

    public ParticleEmitter? m_FXRenderer;
    /// <summary>The flames' colour by merge level.</summary>
    public List<Color> m_FXMats = new();
    /// <summary>The burst by merge level.</summary>
    public List<string> m_FireballHitFXs = new();
    public TrailRenderer? m_TrailRenderer;
    /// <summary>The trail's start colour by merge level (it fades to clear).</summary>
    public List<Color> m_TrailGradients = new();
    public float m_Damage;
    public float m_AOERadius;
    public string m_FireballHitFX = "";
    public DamageOnFreeze m_DamageOnFreeze;

    readonly List<Enemy> m_Around = new();

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        int level = _Block?.GetMergeLevel() ?? 0;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        m_AOERadius = _Block?.GetStat(Block_Mage_Fireball.c_StatAOERadius) ?? 0f;
        m_DamageOnFreeze.Copy(_Hero);
        MageBlockTemplates.TrailByLevel(m_TrailRenderer, m_TrailGradients, level);
        if (m_FXRenderer is not null && m_FXMats.Count > 0) m_FXRenderer.startColor = m_FXMats[Math.Clamp(level, 0, m_FXMats.Count - 1)];
        m_FireballHitFX = m_FireballHitFXs.Count > 0 ? m_FireballHitFXs[Math.Clamp(level, 0, m_FireballHitFXs.Count - 1)] : "";
        base.Play(_Hero, _Block, _Target);
    }

    /// <summary>The burst hurts whatever lives round the point of arrival, the target alive or not.</summary>
    protected override void OnArrive(Enemy? _LivingTarget)
    {
        var at = m_Flight.m_To;
        var manager = EnemyManager.Instance;
        if (manager is not null && m_Hero is not null && m_Hero.exists)
        {
            manager.FindEnemiesAround(at, m_AOERadius, m_Around);
            for (int i = 0; i < m_Around.Count; i++) m_Hero.MakeDamage(m_Around[i], m_DamageOnFreeze.Apply(m_Damage, m_Around[i]), false);
            m_Around.Clear();
        }
        if (!string.IsNullOrEmpty(m_FireballHitFX)) Pools.Spawn(m_FireballHitFX, at);
    }
}
