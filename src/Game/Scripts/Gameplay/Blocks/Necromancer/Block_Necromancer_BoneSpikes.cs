using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>Raises round("BulletCount") lines of bone spikes (<see cref="CombatDamager_BoneSpikes"/>) toward the enemies nearest the block.</summary>
public sealed class Block_Necromancer_BoneSpikes : Block_Shot
{
    public Block_Necromancer_BoneSpikes() => m_DamagerPrefab = NecromancerEffects.c_BoneSpikes;

    /// <summary>Lines whose spikes stand at once: one sinking while the next rises.</summary>
    const int c_LinesAtOnce = 2;

    /// <summary>The lines, and the spikes of two whole lines (a spike is a template of its own, which the line spawns as it goes).</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        var line = Pools.PeekUnborn<CombatDamager_BoneSpikes>(m_DamagerPrefab) ?? Pools.PeekParked<CombatDamager_BoneSpikes>(m_DamagerPrefab);
        if (line is null || line.m_BoneSpikeDistance <= 0f) return;
        int spikes = (int)MathF.Ceiling(CombatDamager_BoneSpikes.c_Range / line.m_BoneSpikeDistance);
        Pools.PrepareUpTo(line.m_BoneSpikePrefab, spikes * c_LinesAtOnce);
    }
}
