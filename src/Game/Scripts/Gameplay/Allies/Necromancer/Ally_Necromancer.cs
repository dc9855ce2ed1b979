namespace Wendhold.Game;

/// <summary>
/// The Necromancer hero, with his dark cone and spectres. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Necromancer" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Necromancer : Ally
{
    [StatKey] public const string c_StatConeAttackCooldown = "ConeAttackCooldown";
    [StatKey] public const string c_StatConeAttackAngle = "ConeAttackAngle";
    [StatKey] public const string c_StatConeAttackRange = "ConeAttackRange";
    [StatKey] public const string c_StatConeAttackDamageFactor = "ConeAttackDamageFactor";
    [StatKey] public const string c_StatSpectreDamageFactor = "SpectreDamageFactor";
    [StatKey] public const string c_StatSpectreFearDuration = "SpectreFearDuration";
    [StatKey] public const string c_StatSpectreOnEnemyDeathProba = "SpectreOnEnemyDeathProba";
    [StatKey] public const string c_StatBoneStackProba = "BoneStackProba";
    [StatKey] public const string c_StatDoubleDropBoneStackProba = "DoubleDropBoneStackProba";
    [StatKey] public const string c_StatBoneStackCount = "BoneStackCount";
    [StatKey] public const string c_StatSpectreStrongerDamageFactor = "SpectreStrongerDamageFactor";
}
