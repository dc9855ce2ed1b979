namespace Wendhold.Game;

/// <summary>
/// The Knight's sword throw: boomerang swords that loop out to the nearest enemies and back to the block; with
/// "MagneticBoomerang" [radius, force, damage multiplier] they drag enemies along on the way out.
/// </summary>
public sealed class Block_Knight_SwordThrow : Block_Shot
{
    [FeatureKey(3)] public const string c_FeatureMagneticBoomerang = "MagneticBoomerang";

    public Block_Knight_SwordThrow() => m_DamagerPrefab = CombatDamager_SwordThrow.c_Template;
}
