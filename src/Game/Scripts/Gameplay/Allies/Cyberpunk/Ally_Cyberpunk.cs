namespace Wendhold.Game;

/// <summary>
/// The Cyberpunk hero, who strikes with forking lightning. So far it runs the track with the hero behaviour it shares with every
/// hero (<see cref="Ally"/>).
/// Its class is its template "Ally_Cyberpunk" (see <see cref="AllyTemplates"/>); the stat and feature keys it reads are
/// declared here, beside the code that reads them.
/// </summary>
public class Ally_Cyberpunk : Ally
{
    [StatKey] public const string c_StatTargetCount = "TargetCount";
    [StatKey] public const string c_StatSubTargetCount = "SubTargetCount";
    [StatKey] public const string c_StatSubRange = "SubRange";
    [StatKey] public const string c_StatSubDamageFactor = "SubDamageFactor";
}
