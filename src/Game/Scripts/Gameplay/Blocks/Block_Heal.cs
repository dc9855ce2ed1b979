namespace Wendhold.Game;

/// <summary>Each firing heals the main base by "HealFactor" of its base life (never past its total life).</summary>
public sealed class Block_Heal : Block
{
    [StatKey] public const string c_StatHealFactor = "HealFactor";

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var mainBase = RunMainBase();
        if (mainBase is null) return;
        mainBase.ApplyStatModifier(Constants.c_StatLife, mainBase.GetStat(Constants.c_StatBaseLife) * GetStat(c_StatHealFactor), ModifierType.OFFSET);
    }
}
