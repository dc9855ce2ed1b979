namespace Wendhold.Game;

/// <summary>The mega saber of every n-th saber firing: a saber whose damage is also multiplied by the block's "MegaShotDamageFactor".</summary>
public sealed class CombatDamager_MegaSaberShot : CombatDamager_SaberShot
{
    public new const string c_Template = "Pirate_MegaSaberShot";

    public CombatDamager_MegaSaberShot()
    {
        m_Speed = 11f;
        m_RotSpeed = 720f;
    }

    protected override float DamageMultiplier(Block? _Block) => _Block?.GetStat(Block_Pirate_SaberShot.c_StatMegaShotDamageFactor) ?? 1f;
}
