using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>A sword of the Knight's sword shot: it flies home on its target, facing its flight, and hurts it on arrival.</summary>
public sealed class CombatDamager_SwordShot : CombatDamager_Homing, ICarriedThroughLoads
{
    void ICarriedThroughLoads.LeaveScene() => LeaveScene();

    public const string c_Template = "CombatDamager_SwordShot";

    public float m_Damage;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Constants.c_StatDamageFactor) ?? 1f);
        base.Play(_Hero, _Block, _Target);
    }

    protected override void OnArrive(Enemy? _LivingTarget)
    {
        if (_LivingTarget is not null) m_Hero?.MakeDamage(_LivingTarget, m_Damage, false);
    }
}
