namespace Wendhold.Game;

/// <summary>The Pirate's pistols: round("BulletCount") bullets that ricochet to further enemies on their side of the field.</summary>
public sealed class Block_Pirate_PistolShot : Block_Shot
{
    [StatKey] public const string c_StatRicochetCount = "RicochetCount";

    public Block_Pirate_PistolShot() => m_DamagerPrefab = CombatDamager_PistolShot.c_Template;
}
