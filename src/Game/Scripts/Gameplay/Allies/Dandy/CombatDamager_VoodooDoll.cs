namespace Wendhold.Game;

/// <summary>
/// The voodoo doll homes in from its block and possesses a living target: hurt by the hero while possessed, the enemy
/// passes the hurt on through voodoo chains, and it bursts when the possession ends.
/// </summary>
public sealed class CombatDamager_VoodooDoll : CombatDamager_Homing
{
    public float m_Duration;
    public int m_TargetCount;
    public float m_Damage;
    public float m_SubDamage;

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        m_Duration = _Block?.GetStat(Block_Dandy_VoodooDoll.c_StatPossessDuration) ?? 0f;
        m_TargetCount = (int)MathF.Round(_Block?.GetStat(Block_Dandy_VoodooDoll.c_StatPossessTargetCount) ?? 0f);
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (_Block?.GetStat(Block_Dandy_VoodooDoll.c_StatPossessDamageFactor) ?? 0f);
        m_SubDamage = m_Damage * (_Block?.GetStat(Block_Dandy_VoodooDoll.c_StatPossessSubDamageFactor) ?? 0f);
        if (_Block is not null && _Block.exists) transform.position = _Block.transform.position;
        base.Play(_Hero, _Block, _Target);
    }

    protected override void OnArrive(Enemy? _LivingTarget)
        => _LivingTarget?.Possess(gameObject.instanceId, m_Duration, m_TargetCount, m_Damage, m_SubDamage);
}
