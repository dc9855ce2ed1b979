namespace Wendhold.Game;

/// <summary>
/// The Dandy hero, who throws playing cards. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Dandy" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Dandy : Ally
{
    [StatKey] public const string c_StatCardCooldown = "CardCooldown";
    [StatKey] public const string c_StatDoubleCardProba = "DoubleCardProba";
    [StatKey] public const string c_StatCardHeartDamageFactor = "CardHeartDamageFactor";
    [StatKey] public const string c_StatCardHeartHealFactor = "CardHeartHealFactor";
    [StatKey] public const string c_StatCardCloverAOERadius = "CardCloverAOERadius";
    [StatKey] public const string c_StatCardCloverAOEDamageFactor = "CardCloverAOEDamageFactor";
    [StatKey] public const string c_StatCardSpadeDamageFactor = "CardSpadeDamageFactor";
    [StatKey] public const string c_StatCardSpadeTargetCount = "CardSpadeTargetCount";
    [StatKey] public const string c_StatCardDiamondDamageFactor = "CardDiamondDamageFactor";
    [StatKey] public const string c_StatCardDiamondCoinProba = "CardDiamondCoinProba";
    [StatKey] public const string c_StatCardDiamondCritProba = "CardDiamondCritProba";
    [StatKey] public const string c_StatSpellBonusCardCount = "SpellBonusCardCount";

    [FeatureKey(1)] public const string c_FeatureCardSpadeConfuse = "CardSpadeConfuse";
}
