namespace Wendhold.Game;

/// <summary>
/// The Pirate hero, with his exploding barrels. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Pirate" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Pirate : Ally
{
    [StatKey] public const string c_StatBarrelXSize = "BarrelXSize";
    [StatKey] public const string c_StatBarrelYSize = "BarrelYSize";
    [StatKey] public const string c_StatBarrelYPos = "BarrelYPos";
    [StatKey] public const string c_StatBarrelCooldown = "BarrelCooldown";
    [StatKey] public const string c_StatBarrelAOERadius = "BarrelAOERadius";
    [StatKey] public const string c_StatBarrelAOEDamageFactor = "BarrelAOEDamageFactor";
    [StatKey] public const string c_StatBarrelCritChance = "BarrelCritChance";
    [StatKey] public const string c_StatBarrelCritFactor = "BarrelCritFactor";
    [StatKey] public const string c_StatILCLapCount = "ILCLapCount";
    [StatKey] public const string c_StatLapILCAmount = "LapILCAmount";

    [FeatureKey(2)] public const string c_FeaturePiercingSaber = "PiercingSaber";
    [FeatureKey(1)] public const string c_FeatureEarnCoinsOnMerge = "EarnCoinsOnMerge";
    [FeatureKey(2)] public const string c_FeatureBarrelWithBurn = "BarrelWithBurn";
    [FeatureKey(2)] public const string c_FeatureBarrelWithKnockback = "BarrelWithKnockback";
}
