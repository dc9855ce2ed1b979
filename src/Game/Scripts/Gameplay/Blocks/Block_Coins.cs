namespace Wendhold.Game;

/// <summary>Each firing earns round("CoinCount") in-level coins, flying from the block to the coin counter.</summary>
public sealed class Block_Coins : Block
{
    [StatKey] public const string c_StatCoinCount = "CoinCount";

    public override void Fire(Ally _Ally)
    {
        PlayFireFX();
        int amount = (int)MathF.Round(GetStat(c_StatCoinCount));
        if (amount <= 0) return;
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.InLevel, amount, true, true, transform.position);
    }
}
