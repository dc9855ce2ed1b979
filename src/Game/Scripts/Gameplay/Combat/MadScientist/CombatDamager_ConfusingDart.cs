namespace Wendhold.Game;

/// <summary>
/// A confusing dart: it flies from its block to its target, facing its flight, and confuses the target for the
/// block's "ConfuseDuration" when it arrives and the target still lives. It never hurts.
/// </summary>
public sealed class CombatDamager_ConfusingDart : CombatDamager_Homing
{
    public const string c_Template = "MadScientist_ConfusingDart";

    public float m_ConfuseDuration;

    public CombatDamager_ConfusingDart()
    {
        m_Speed = 15f;
        m_Orientation = Orientation.FACING;
    }

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        m_ConfuseDuration = _Block?.GetStat(Block_MadScientist_ConfusingDart.c_StatConfuseDuration) ?? 0f;
        base.Play(_Hero, _Block, _Target);
    }

    protected override void OnArrive(Enemy? _LivingTarget) => _LivingTarget?.Confuse(gameObject.instanceId, m_ConfuseDuration);
}
