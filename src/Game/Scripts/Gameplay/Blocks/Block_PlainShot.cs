using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The plain shot block: each firing is a volley of round("BulletCount") copies of <see cref="m_DamagerPrefab"/>, made
/// at the block and played at the enemies nearest it in turn (<see cref="Block.FireBullets"/>).
/// </summary>
public abstract class Block_PlainShot : Block
{
    /// <summary>Template of the ability object each shot makes.</summary>
    public string m_DamagerPrefab = "";

    OnSendBullet? m_Send;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        FireBullets(_Ally, (int)MathF.Round(GetStat(Constants.c_StatBulletCount)), m_Send ??= SendBullet);
    }

    /// <summary>One shot: the template at the block, played for the hero, the block and the target.</summary>
    public virtual void SendBullet(Ally _Ally, Enemy _Target)
    {
        if (string.IsNullOrEmpty(m_DamagerPrefab)) return;
        var go = Pools.Spawn(m_DamagerPrefab, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        go.GetComponent<CombatDamager_AllyBlock>()?.Play(_Ally, this, _Target);
    }
}
