using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The Cyberpunk, the lightning hero. While a wave runs it strikes once per "Cooldown": bolts grow from it to the
/// "TargetCount" nearest enemies, and each bolt, on impact, forks to "SubTargetCount" enemies around its target
/// with weaker sub-bolts. It has no spell of its own (a cast is only recorded), no blocks of its own and no base
/// effect: it plays with the generic blocks and the plain base.
/// Its class is its template "Ally_Cyberpunk" (see <see cref="AllyTemplates"/>).
/// </summary>
public class Ally_Cyberpunk : Ally
{
    [StatKey] public const string c_StatTargetCount = "TargetCount";
    [StatKey] public const string c_StatSubTargetCount = "SubTargetCount";
    [StatKey] public const string c_StatSubRange = "SubRange";
    [StatKey] public const string c_StatSubDamageFactor = "SubDamageFactor";
    /// <summary>Seconds between strikes (the shared "Cooldown" key).</summary>
    public const string c_StatCooldown = Constants.c_StatCooldown;

    public string m_DamagerPrefab = CombatDamager_Lightning.c_Template;
    /// <summary>Scaled clock at the last strike.</summary>
    public float m_LastLightningTime;

    readonly List<Enemy> m_Targets = new();

    /// <summary>The first strike of a wave comes one cooldown after its start.</summary>
    public override void OnWaveStarted()
    {
        base.OnWaveStarted();
        m_LastLightningTime = Time.time;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsPlaying) return;
        if (GetStat(c_StatCooldown) < Time.time - m_LastLightningTime) Strike();
    }

    /// <summary>
    /// One strike: the cooldown restarts (with or without enemies), then the i-th nearest enemy gets the i-th bolt,
    /// for round("TargetCount") bolts at most.
    /// </summary>
    public void Strike()
    {
        m_LastLightningTime = Time.time;
        var manager = EnemyManager.Instance;
        if (manager is null) return;
        manager.GetDistanceOrderedEnemies(transform.position, m_Targets);
        int n = Math.Min((int)MathF.Round(GetStat(c_StatTargetCount)), m_Targets.Count);
        for (int i = 0; i < n; i++)
        {
            var go = Pools.Spawn(m_DamagerPrefab, transform.position);
            if (go is null) break;
            go.transform.rotation = 0f;
            go.GetComponent<CombatDamager_Lightning>()?.Play(this, m_Targets[i]);
        }
        m_Targets.Clear();
    }
}
