namespace Wendhold.Game;

/// <summary>
/// The Mage's piercing shot: straight shots that pass through every enemy in their way, splitting into homing
/// sub-shots with the hero's "SplitPiercingShot".
/// </summary>
public sealed class Block_Mage_PiercingShot : Block_Shot
{
    public Block_Mage_PiercingShot() => m_DamagerPrefab = CombatDamager_PiercingShot.c_Template;
}
