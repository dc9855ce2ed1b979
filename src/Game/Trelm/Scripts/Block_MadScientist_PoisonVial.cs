namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist's vial rack: each firing has the hero throw round("BulletCount") extra vials at the nearest
/// enemies in turn, each breaking into one of his poison pools.
/// </summary>
public sealed class Block_MadScientist_PoisonVial : Block_Shot
{
    public Block_MadScientist_PoisonVial() => m_DamagerPrefab = CombatDamager_BlockPoisonVial.c_Template;
}
