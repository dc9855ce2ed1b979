using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A block that shoots: each firing sends round("BulletCount") copies of <see cref="m_DamagerPrefab"/> from the
/// block, 0.075 s apart, at the nearest enemies in turn (<see cref="Block.FireBullets"/>), each played with the hero,
/// the block and its target. The hero blocks that shoot derive from it; one with its own send step overrides
/// <see cref="SendBullet"/>.
/// </summary>
public abstract class Block_Shot : Block
{
    public string m_DamagerPrefab = "";

    // Made with the block (a block made ahead has it), so its first volley makes nothing.
    readonly OnSendBullet m_Send;

    protected Block_Shot() => m_Send = SendBullet;

    /// <summary>Its shots and their hits are made ahead too, a few volleys' worth.</summary>
    public override void PrepareFiring()
    {
        base.PrepareFiring();
        CombatDamager.PrepareUpTo(m_DamagerPrefab, c_ShotsAhead);
    }

    /// <summary>Shots of a kind made ahead: a volley or two in flight at once.</summary>
    const int c_ShotsAhead = 8;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        FireBullets(_Ally, (int)MathF.Round(GetStat(Constants.c_StatBulletCount)), m_Send);
    }

    /// <summary>One shot: the template at the block, no rotation, played at the target.</summary>
    public virtual void SendBullet(Ally _Ally, Enemy _Target) => Send(m_DamagerPrefab, _Ally, _Target);

    /// <summary>One shot of a template at the block, no rotation, played at the target (a block with a second shot sends it so).</summary>
    protected void Send(string _Template, Ally _Ally, Enemy _Target)
    {
        var go = Pools.Spawn(_Template, transform.position);
        if (go is null) return;
        go.transform.rotation = 0f;
        var shot = go.GetComponent<CombatDamager_AllyBlock>();
        if (shot is null)
        {
            Log.Error("Block '" + GetBlockKey() + "': its shot '" + _Template + "' is no block ability object");
            Pools.Despawn(go);
            return;
        }
        shot.Play(_Ally, this, _Target);
    }
}
