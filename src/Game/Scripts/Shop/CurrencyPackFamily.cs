using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// A family of packs that each credit an amount of one currency (the hard-currency and the card-joker packs): per
/// pack its product, amount, title, discount, default price and reference old price. "Title" gives the pack's
/// title, "Desc" its amount; a product outside the family gives "", no icon, 0 and no price.
/// </summary>
public sealed class CurrencyPackFamily
{
    public const string c_TitleKey = "Title";
    public const string c_DescKey = "Desc";

    public readonly GameCurrencyType m_Currency;
    public readonly string[] m_ProductIds;
    public readonly int[] m_Rewards;
    public readonly string[] m_Titles;
    public readonly float[] m_Promos;
    public readonly double[] m_DefaultPrices;
    readonly Func<List<string>?> m_Icons;

    public CurrencyPackFamily(GameCurrencyType _Currency, string _ProductPrefix, int[] _Rewards, string[] _Titles, float[] _Promos, double[] _DefaultPrices, Func<List<string>?> _Icons)
    {
        m_Currency = _Currency;
        m_Rewards = _Rewards;
        m_Titles = _Titles;
        m_Promos = _Promos;
        m_DefaultPrices = _DefaultPrices;
        m_Icons = _Icons;
        m_ProductIds = new string[_Rewards.Length];
        for (int i = 0; i < m_ProductIds.Length; i++) m_ProductIds[i] = _ProductPrefix + (i + 1).ToString(CultureInfo.InvariantCulture);
    }

    public int IndexOf(string _ProductId) => Array.IndexOf(m_ProductIds, _ProductId);

    public void GiveRewards(string _ProductId)
    {
        int i = IndexOf(_ProductId);
        if (i < 0) return;
        IAPCatalogue.ClearRewards();
        IAPCatalogue.EarnWithCard(m_Currency, m_Rewards[i]);
        IAPCatalogue.PlayRewards();
    }

    public int GetReward(string _ProductId) => IndexOf(_ProductId) is var i and >= 0 ? m_Rewards[i] : 0;

    public string GetRewardText(string _ProductId, string _Key)
    {
        int i = IndexOf(_ProductId);
        if (i < 0) return "";
        return _Key switch
        {
            c_TitleKey => m_Titles[i],
            c_DescKey => IAPCatalogue.Digits(m_Rewards[i]),
            _ => "",
        };
    }

    public string? GetRewardIcon(string _ProductId)
    {
        int i = IndexOf(_ProductId);
        var icons = m_Icons();
        return i >= 0 && icons is not null && i < icons.Count ? icons[i] : null;
    }

    public float GetPromo(string _ProductId) => IndexOf(_ProductId) is var i and >= 0 ? m_Promos[i] : 0f;

    public double GetDefaultPrice(string _ProductId) => IndexOf(_ProductId) is var i and >= 0 ? m_DefaultPrices[i] : 0.0;

    /// <summary>
    /// The crossed-out price of a discounted pack in US dollars: what the pack would cost without its discount,
    /// at the store's next .99 step ("5.99" for 4.99 at -10 %); "" for a pack without discount or outside the family.
    /// </summary>
    public string GetUSOldPriceText(string _ProductId)
    {
        int i = IndexOf(_ProductId);
        if (i < 0 || m_Promos[i] <= 0f) return "";
        return OldPriceOf(m_DefaultPrices[i], m_Promos[i]);
    }

    public static string OldPriceOf(double _Price, float _Promo)
    {
        double full = Math.Ceiling(Math.Round(_Price / (1.0 - _Promo), 4)) - 0.01;
        return full.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
