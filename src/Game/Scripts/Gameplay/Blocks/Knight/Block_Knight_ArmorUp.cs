namespace Wendhold.Game;

/// <summary>The Knight's armour block: each firing gives the main base armour worth "ArmorUpFactor" of its base life.</summary>
public sealed class Block_Knight_ArmorUp : Block
{
    [StatKey] public const string c_StatArmorUpFactor = "ArmorUpFactor";

    public override void Fire(Ally _Ally)
    {
        var mainBase = RunMainBase();
        if (mainBase is null) return;
        PlayFireFX();
        mainBase.ApplyStatModifier(Constants.c_StatArmor, mainBase.GetStat(Constants.c_StatBaseLife) * GetStat(c_StatArmorUpFactor), ModifierType.OFFSET);
    }
}
