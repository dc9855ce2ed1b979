namespace Wendhold.Game;

/// <summary>
/// The Knight hero, the shield-bearer. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Knight" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Knight : Ally
{
    [StatKey] public const string c_StatShieldKnockbackDuration = "ShieldKnockbackDuration";
    [StatKey] public const string c_StatShieldKnockbackDistance = "ShieldKnockbackDistance";
    [StatKey] public const string c_StatShieldDamageFactor = "ShieldDamageFactor";
    [StatKey] public const string c_StatBurningShieldDamageFactor = "BurningShieldDamageFactor";
    [StatKey] public const string c_StatRegenLifeOnKillFactor = "RegenLifeOnKillFactor";

    [FeatureKey(3)] public const string c_FeaturePowerBelowLife = "PowerBelowLife";
}
