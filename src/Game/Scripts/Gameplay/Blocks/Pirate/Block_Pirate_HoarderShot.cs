namespace Wendhold.Game;

/// <summary>The Pirate's hoard: round("BulletCount") exploding shots whose damage grows with the coins the player holds.</summary>
public sealed class Block_Pirate_HoarderShot : Block_Shot
{
    [StatKey] public const string c_StatShotMinILC = "ShotMinILC";
    [StatKey] public const string c_StatShotMaxILC = "ShotMaxILC";
    [StatKey] public const string c_StatShotMinDamageFactor = "ShotMinDamageFactor";
    [StatKey] public const string c_StatShotMaxDamageFactor = "ShotMaxDamageFactor";
    [StatKey] public const string c_StatAOERadius = "AOERadius";

    public Block_Pirate_HoarderShot() => m_DamagerPrefab = CombatDamager_HoarderShot.c_Template;
}
