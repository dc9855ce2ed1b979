namespace Wendhold.Game;

/// <summary>The Mage's fireball: homing balls that burst on arrival, hurting every enemy around the point.</summary>
public sealed class Block_Mage_Fireball : Block_Shot
{
    [StatKey] public const string c_StatAOERadius = "AOERadius";

    public Block_Mage_Fireball() => m_DamagerPrefab = CombatDamager_Fireball.c_Template;
}
