namespace Wendhold.Game;

/// <summary>
/// The Mage hero, with her circling orbs. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Mage" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Mage : Ally
{
    [StatKey] public const string c_StatOrbDamageFactor = "OrbDamageFactor";
    [StatKey] public const string c_StatBigOrbDamageFactor = "BigOrbDamageFactor";
    [StatKey] public const string c_StatOrbCount = "OrbCount";
    [StatKey] public const string c_StatOrbSpeed = "OrbSpeed";
    [StatKey] public const string c_StatOrbSize = "OrbSize";
    [StatKey] public const string c_StatDamagePerLapFactor = "DamagePerLapFactor";
    [StatKey] public const string c_StatCritDamagePerLapFactor = "CritDamagePerLapFactor";
    [StatKey] public const string c_StatWaveRadiusMult = "WaveRadiusMult";

    [FeatureKey(2)] public const string c_FeatureHealOrbs = "HealOrbs";
    [FeatureKey(1)] public const string c_FeatureFrostOrbs = "FrostOrbs";
    [FeatureKey(1)] public const string c_FeatureDamageOnFreeze = "DamageOnFreeze";
    [FeatureKey(2)] public const string c_FeatureSplitPiercingShot = "SplitPiercingShot";
    [FeatureKey(2)] public const string c_FeatureWaveRadiusUpInWave = "WaveRadiusUpInWave";
}
