/*
 * Sells hard currency in six fixed packs. The tables here feed one CurrencyPackFamily, and each
 * method forwards to it, so lookup by product id, granting, texts and prices are worked out there.
 */
namespace Wendhold.Game;

/// <summary>The six hard-currency packs, from "Smallest" to "Gigantic".</summary>
public static class IAPHardCurrency
{
    public static readonly int[] c_Rewards = { 80, 440, 960, 2080, 5600, 12000 };
    public static readonly string[] c_Titles = { "Smallest", "Small", "Medium", "Inter", "Big", "Gigantic" };
    public static readonly float[] c_Promos = { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
    public static readonly double[] c_DefaultPrices = { 0.99, 4.99, 9.99, 19.99, 49.99, 99.99 };

    /// <summary>
    /// Static fields initialise from top to bottom, so the four tables must stay above this one or
    /// the family receives nulls. Index i means the same pack in each table: index 0 is 80 for
    /// 0.99. The icon delegate looks for the shop when called and yields null without one.
    /// </summary>
    public static readonly CurrencyPackFamily s_Family = new(GameCurrencyType.Hard, IAPCatalogue.c_Prefix + "hc",
        c_Rewards, c_Titles, c_Promos, c_DefaultPrices, static () => ShopManager.InstanceIfAny?.m_IAPHCIcons);

    public static string[] c_ProductIds => s_Family.m_ProductIds;

    public static int IndexOf(string _ProductId) => s_Family.IndexOf(_ProductId);
    public static void GiveRewards(string _ProductId) => s_Family.GiveRewards(_ProductId);
    public static string GetRewardText(string _ProductId, string _Key) => s_Family.GetRewardText(_ProductId, _Key);
    public static string? GetRewardIcon(string _ProductId) => s_Family.GetRewardIcon(_ProductId);
    public static float GetPromo(string _ProductId) => s_Family.GetPromo(_ProductId);
    public static string GetUSOldPriceText(string _ProductId) => s_Family.GetUSOldPriceText(_ProductId);
    public static double GetDefaultPrice(string _ProductId) => s_Family.GetDefaultPrice(_ProductId);
}
