namespace Wendhold.Game;

/// <summary>
/// A volley of round("BulletCount") of the Dandy's cards at the enemies nearest the block, all of the suit the hero
/// throws next (the block does not move the suit on). Another hero has no cards: the block then only flashes.
/// </summary>
public sealed class Block_Dandy_JokerCard : Block
{
    OnSendBullet? m_Send;

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        FireBullets(_Ally, (int)MathF.Round(GetStat(Constants.c_StatBulletCount)), m_Send ??= SendBullet);
    }

    void SendBullet(Ally _Ally, Enemy _Target)
    {
        if (_Ally is Ally_Dandy dandy && dandy.exists) dandy.CreateCard(dandy.GetCardIndex(), transform.position, _Target);
    }
}
