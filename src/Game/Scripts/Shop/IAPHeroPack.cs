namespace Wendhold.Game;

/// <summary>
/// The hero packs: shards and hero tokens for one hero, in four tiers by that hero's level. The hero and the tier
/// are remembered from the last time the pack was set up (the hero-pack popup does it for the playing hero) until
/// the program ends.
/// </summary>
public static class IAPHeroPack
{
    public static readonly string[] c_ProductIds =
    {
        IAPCatalogue.c_Prefix + "heropack1", IAPCatalogue.c_Prefix + "heropack2", IAPCatalogue.c_Prefix + "heropack3", IAPCatalogue.c_Prefix + "heropack4",
    };
    /// <summary>The last hero level of tiers 0 to 2; higher levels are tier 3.</summary>
    public static readonly int[] c_TierLevelThresholds = { 3, 8, 14 };
    public static readonly int[] c_HeroCardRewards = { 40, 260, 1300, 3000 };
    public static readonly int[] c_HeroTokenRewards = { 60, 850, 7000, 21000 };
    public static readonly double[] c_DefaultPrices = { 0.99, 7.99, 29.99, 49.99 };

    public const string c_HeroCardsKey = "HeroCards";
    public const string c_HeroTokensKey = "HeroTokens";

    public static AllyData? s_AllyData;
    public static int s_TierIndex;

    /// <summary>Remembers the hero and picks the tier of its level.</summary>
    public static void Init(AllyData? _Ally)
    {
        s_AllyData = _Ally;
        s_TierIndex = TierOf(_Ally?.GetLevel() ?? 0);
    }

    public static int TierOf(int _Level)
    {
        for (int i = 0; i < c_TierLevelThresholds.Length; i++)
            if (c_TierLevelThresholds[i] >= _Level) return i;
        return c_TierLevelThresholds.Length;
    }

    public static string GetProductId() => c_ProductIds[s_TierIndex];

    public static (string name, string skeleton) GetAllyUI()
        => s_AllyData is null ? ("", "") : (s_AllyData.m_DisplayName, s_AllyData.m_SkeletonData);

    /// <summary>
    /// The tier's shards to the remembered hero and its hero tokens, then the reward screen. A pack bought is paid
    /// for by its product: the tier is that product's, and a pack granted when no hero is remembered any more (a
    /// purchase answered after the program was restarted) goes to the playing hero rather than to nobody.
    /// </summary>
    public static void GiveRewards(string? _ProductId = null)
    {
        IAPCatalogue.ClearRewards();
        int tier = _ProductId is null ? s_TierIndex : Array.IndexOf(c_ProductIds, _ProductId);
        if (tier < 0) tier = s_TierIndex;
        var hero = s_AllyData ?? AllyManager.Instance.GetSelectedAlly();
        if (hero is not null)
        {
            int shards = c_HeroCardRewards[tier];
            hero.SetShardCount(hero.GetShardCount() + shards);
            RewardManager.Instance.RegisterHeroShardReward(hero, shards);
            IAPCatalogue.EarnWithCard(GameCurrencyType.HeroToken, c_HeroTokenRewards[tier]);
            AllyManager.Instance.RefreshUpgradeUI();
        }
        IAPCatalogue.PlayRewards();
    }

    public static string GetRewardText(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.Digits(c_HeroCardRewards[s_TierIndex]),
        c_HeroTokensKey => IAPCatalogue.Digits(c_HeroTokenRewards[s_TierIndex]),
        _ => "",
    };

    public static string? GetRewardIcon(string _Key) => _Key switch
    {
        c_HeroCardsKey => IAPCatalogue.HeroCardIcon(),
        c_HeroTokensKey => IAPCatalogue.CurrencyIcon(GameCurrencyType.HeroToken),
        _ => null,
    };

    public static double GetDefaultPrice() => c_DefaultPrices[s_TierIndex];

    /// <summary>A fresh run of the program (tests).</summary>
    public static void Reset()
    {
        s_AllyData = null;
        s_TierIndex = 0;
    }
}
