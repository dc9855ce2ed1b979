namespace Wendhold.Game;

/// <summary>The Knight's sword shot: homing swords at the nearest enemies.</summary>
public sealed class Block_Knight_SwordShot : Block_Shot
{
    public Block_Knight_SwordShot() => m_DamagerPrefab = CombatDamager_SwordShot.c_Template;
}
