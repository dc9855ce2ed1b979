namespace Wendhold.Game;

/// <summary>The Mad Scientist's dart launcher: round("BulletCount") darts at the nearest enemies, each confusing its target.</summary>
public sealed class Block_MadScientist_ConfusingDart : Block_Shot
{
    [StatKey] public const string c_StatConfuseDuration = "ConfuseDuration";

    public Block_MadScientist_ConfusingDart() => m_DamagerPrefab = CombatDamager_ConfusingDart.c_Template;
}
