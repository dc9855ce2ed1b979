using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// The store's price tiers: a product is priced in US dollars and listed in the storefront's own currency at the
/// tier's local price, written as that storefront writes prices ("$4.99", "5,49 €", "¥800").
/// </summary>
public static class StorePrices
{
    /// <summary>US dollars, euros, yen.</summary>
    static readonly (decimal usd, decimal eur, decimal jpy)[] s_Tiers =
    {
        (0.99m, 0.99m, 160m),
        (1.99m, 1.99m, 300m),
        (4.99m, 5.49m, 800m),
        (6.99m, 7.49m, 1100m),
        (7.99m, 8.99m, 1200m),
        (9.99m, 10.99m, 1500m),
        (14.99m, 16.99m, 2300m),
        (19.99m, 21.99m, 3000m),
        (29.99m, 32.99m, 4500m),
        (49.99m, 54.99m, 7500m),
        (99.99m, 109.99m, 15000m),
    };

    public static string CurrencyOf(string _Storefront) => _Storefront switch
    {
        "DE" => "EUR",
        "JP" => "JPY",
        _ => "USD",
    };

    /// <summary>The local price of a tier; a price outside the table converts at the table's first rate.</summary>
    public static decimal LocalPrice(decimal _UsdPrice, string _Storefront)
    {
        foreach (var tier in s_Tiers)
            if (tier.usd == _UsdPrice)
                return _Storefront switch { "DE" => tier.eur, "JP" => tier.jpy, _ => tier.usd };
        return _Storefront switch
        {
            "DE" => decimal.Round(_UsdPrice, 2),
            "JP" => decimal.Round(_UsdPrice * 150m / 100m, 0) * 100m,
            _ => _UsdPrice,
        };
    }

    /// <summary>A euro amount as a German storefront writes it: "1.234,56" (the game runs without culture data, so the separators swap by hand).</summary>
    static string EuroDigits(decimal _Price)
    {
        var digits = _Price.ToString("#,##0.00", CultureInfo.InvariantCulture).ToCharArray();
        for (int i = 0; i < digits.Length; i++) digits[i] = digits[i] switch { ',' => '.', '.' => ',', var c => c };
        return new string(digits);
    }

    public static string Format(decimal _Price, string _Currency) => _Currency switch
    {
        "EUR" => EuroDigits(_Price) + " €",
        "JPY" => "¥" + _Price.ToString("#,##0", CultureInfo.InvariantCulture),
        _ => "$" + _Price.ToString("#,##0.00", CultureInfo.InvariantCulture),
    };
}
