namespace Wendhold.Game;

/// <summary>The Mage's freeze bolt: homing bolts that freeze their target for "FreezeDuration" and deal no damage.</summary>
public sealed class Block_Mage_FreezeBolt : Block_Shot
{
    [StatKey] public const string c_StatFreezeDuration = "FreezeDuration";

    public Block_Mage_FreezeBolt() => m_DamagerPrefab = CombatDamager_FreezeBolt.c_Template;
}
