namespace Wendhold.Game;

/// <summary>
/// A hoarder's shot: its damage, fixed at launch, grows with the in-level coins the player holds, from
/// "ShotMinDamageFactor" at "ShotMinILC" coins to "ShotMaxDamageFactor" at "ShotMaxILC" (the nearer end outside them).
/// It flies home on its target and bursts where it arrives, hurting every living enemy within the block's "AOERadius".
/// </summary>
public sealed class CombatDamager_HoarderShot : CombatDamager_Homing
{
    public const string c_Template = "Pirate_HoarderShot";

    public float m_Damage;
    public float m_AOERadius;

    readonly List<Enemy> m_Around = new();

    public CombatDamager_HoarderShot()
    {
        m_Speed = 11f;
        m_Orientation = Orientation.NONE;
    }

    public override void Play(Ally _Hero, Block? _Block, Enemy? _Target)
    {
        int coins = CurrencyManager.Instance.GetCurrency(GameCurrencyType.InLevel);
        float min = _Block?.GetStat(Block_Pirate_HoarderShot.c_StatShotMinILC) ?? 0f;
        float max = _Block?.GetStat(Block_Pirate_HoarderShot.c_StatShotMaxILC) ?? 0f;
        float k = Share(coins, min, max);
        float low = _Block?.GetStat(Block_Pirate_HoarderShot.c_StatShotMinDamageFactor) ?? 1f;
        float high = _Block?.GetStat(Block_Pirate_HoarderShot.c_StatShotMaxDamageFactor) ?? 1f;
        m_Damage = _Hero.GetStat(Constants.c_StatDamage) * (low + k * (high - low));
        m_AOERadius = _Block?.GetStat(Block_Pirate_HoarderShot.c_StatAOERadius) ?? 0f;
        base.Play(_Hero, _Block, _Target);
    }

    /// <summary>
    /// How far the coins held are from the low holding to the high one, 0 to 1. When both holdings are the same the
    /// share is 1 from that holding on and 0 below it (never the 0 / 0 of the plain division).
    /// </summary>
    public static float Share(float _Coins, float _Min, float _Max)
    {
        if (!(_Max > _Min)) return _Coins >= _Max ? 1f : 0f;
        return Math.Clamp((Math.Clamp(_Coins, _Min, _Max) - _Min) / (_Max - _Min), 0f, 1f);
    }

    protected override void OnArrive(Enemy? _LivingTarget)
    {
        var manager = EnemyManager.Instance;
        if (manager is null || m_Hero is null || !m_Hero.exists) return;
        manager.FindEnemiesAround(m_Flight.m_To, m_AOERadius, m_Around);
        for (int i = 0; i < m_Around.Count; i++) m_Hero.MakeDamage(m_Around[i], m_Damage, false);
        m_Around.Clear();
    }
}
