/*
 * Names the possession stats and the doll template; preparing, volleys and sending all run in
 * Block_Shot.
 */
namespace Wendhold.Game;

/// <summary>Fires volleys of voodoo dolls (<see cref="CombatDamager_VoodooDoll"/>) that possess their targets.</summary>
public sealed class Block_Dandy_VoodooDoll : Block_Shot
{
    [StatKey] public const string c_StatPossessDuration = "PossessDuration";
    [StatKey] public const string c_StatPossessTargetCount = "PossessTargetCount";
    [StatKey] public const string c_StatPossessDamageFactor = "PossessDamageFactor";
    [StatKey] public const string c_StatPossessSubDamageFactor = "PossessSubDamageFactor";

    /// <summary>
    /// Set here because Block_Shot reads the template only when it prepares or fires.
    /// </summary>
    public Block_Dandy_VoodooDoll() => m_DamagerPrefab = DandyEffects.c_VoodooDoll;
}
