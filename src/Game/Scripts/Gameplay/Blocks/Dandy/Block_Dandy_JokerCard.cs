namespace Wendhold.Game;

/// <summary>
/// A volley of round("BulletCount") of the Dandy's cards at the enemies nearest the block, all of the suit the hero
/// throws next (the block does not move the suit on). It has no shot of its own: another hero has no cards, and the
/// block then only flashes.
/// </summary>
public sealed class Block_Dandy_JokerCard : Block_Shot
{
    public override void SendBullet(Ally _Ally, Enemy _Target)
    {
        if (_Ally is Ally_Dandy dandy && dandy.exists) dandy.CreateCard(dandy.GetCardIndex(), transform.position, _Target);
    }
}
