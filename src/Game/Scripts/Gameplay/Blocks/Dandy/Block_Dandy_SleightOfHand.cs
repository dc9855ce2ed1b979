namespace Wendhold.Game;

/// <summary>Each firing fills the spell gauge by "SpellCooldownPercent" of the spell's load time.</summary>
public sealed class Block_Dandy_SleightOfHand : Block
{
    [StatKey] public const string c_StatSpellCooldownPercent = "SpellCooldownPercent";

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        AllyManager.Instance.AddSpellPercent(GetStat(c_StatSpellCooldownPercent));
    }
}
