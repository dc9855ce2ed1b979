namespace Wendhold.Game;

/// <summary>Raises round("BulletCount") lines of bone spikes (<see cref="CombatDamager_BoneSpikes"/>) toward the enemies nearest the block.</summary>
public sealed class Block_Necromancer_BoneSpikes : Block_Shot
{
    public Block_Necromancer_BoneSpikes() => m_DamagerPrefab = NecromancerEffects.c_BoneSpikes;
}
