namespace Wendhold.Game;

/// <summary>
/// The Mad Scientist hero, with his poison vials and clones. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_MadScientist" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_MadScientist : Ally
{
    [StatKey] public const string c_StatPoisonDamageFactor = "PoisonDamageFactor";
    [StatKey] public const string c_StatPoisonVialCooldown = "PoisonVialCooldown";
    [StatKey] public const string c_StatPoisonVialRadius = "PoisonVialRadius";
    [StatKey] public const string c_StatPoisonVialDuration = "PoisonVialDuration";
    [StatKey] public const string c_StatPoisonDuration = "PoisonDuration";
    [StatKey] public const string c_StatMadCloneRadius = "MadCloneRadius";
    [StatKey] public const string c_StatMadCloneDuration = "MadCloneDuration";
    [StatKey] public const string c_StatMadClonePoisonDuration = "MadClonePoisonDuration";

    [FeatureKey(2)] public const string c_FeatureMadCloneBoost = "MadCloneBoost";
    [FeatureKey(1)] public const string c_FeaturePoisonSplatWithSlow = "PoisonSplatWithSlow";
    [FeatureKey(2)] public const string c_FeatureAttackSpeedBoostOnDash = "AttackSpeedBoostOnDash";
    [FeatureKey(2)] public const string c_FeaturePoisonPoolSizeUpProba = "PoisonPoolSizeUpProba";
    [FeatureKey(1)] public const string c_FeaturePoisonVialDoubleProba = "PoisonVialDoubleProba";
}
