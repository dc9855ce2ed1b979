using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's detonator: each firing hurts every poisoned enemy on the field once, with the hero's "Damage"
/// x the block's "DamageFactor"; enemies without poison are left alone.
/// </summary>
public sealed class Block_MadScientist_PoisonBurst : Block
{
    public string m_HitFX = MadScientistEffects.c_PoisonBurstFX;

    readonly List<Enemy> m_Enemies = new();

    /// <summary>Back as a new one: it holds no enemy.</summary>
    public override void StartOver()
    {
        base.StartOver();
        m_Enemies.Clear();
    }

    /// <summary>Bursts made ahead: one on each poisoned enemy of a busy field.</summary>
    const int c_BurstsAhead = 4;

    public override void PrepareFiring()
    {
        base.PrepareFiring();
        Pools.PrepareUpTo(m_HitFX, c_BurstsAhead);
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        float damage = _Ally.GetStat(Constants.c_StatDamage) * GetStat(Constants.c_StatDamageFactor);
        m_Enemies.Clear();
        m_Enemies.AddRange(manager.Enemies);
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            var enemy = m_Enemies[i];
            if (enemy is null || !enemy.exists || !enemy.HasPoison()) continue;
            _Ally.MakeDamage(enemy, damage, false);
            if (string.IsNullOrEmpty(m_HitFX) || !enemy.exists) continue;
            // The burst stays on the enemy (it follows it) for its short life.
            var fx = Pools.Spawn(m_HitFX, enemy.transform.position);
            fx?.GetComponent<EffectFollow>()?.Follow(enemy.transform, Vector3.Zero);
        }
        m_Enemies.Clear();
    }
}
