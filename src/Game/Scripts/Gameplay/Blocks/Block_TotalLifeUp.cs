namespace Wendhold.Game;

/// <summary>Each firing raises the main base's total life by "TotalLifeUpFactor" of its base life; its life rises alongside.</summary>
public sealed class Block_TotalLifeUp : Block
{
    [StatKey] public const string c_StatTotalLifeUpFactor = "TotalLifeUpFactor";

    /// <summary>Template of the rising hearts shown at the base.</summary>
    public string m_BaseFX = GenericBlockTemplates.c_LifeUpFX;

    /// <summary>Its hearts at the base are made ahead with its own looks.</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        Wendhold.Engine.Pools.PrepareUpTo(m_BaseFX, c_FireLooksAhead);
    }

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        var mainBase = RunMainBase();
        if (mainBase is null) return;
        mainBase.ApplyStatModifier(Constants.c_StatTotalLife, mainBase.GetStat(Constants.c_StatBaseLife) * GetStat(c_StatTotalLifeUpFactor), ModifierType.OFFSET);
        if (!string.IsNullOrEmpty(m_BaseFX)) Wendhold.Engine.Pools.Spawn(m_BaseFX, mainBase.transform.position);
    }
}
