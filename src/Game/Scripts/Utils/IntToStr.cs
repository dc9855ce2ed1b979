using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// The short number text of every counter, price and reward: plain digits below 1000, then thousands with a
/// suffix and at most one truncated decimal ("1.9K", "999.9K", "2.1B"), and "Max" for the largest integer.
/// </summary>
public static class IntToStr
{
    static readonly string[] s_Letters = { "", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N" };

    // The counts a level shows over and over (coins, prices, levels) written once each.
    const int c_Kept = 10000;
    static readonly string?[] s_Plain = new string?[c_Kept];

    /// <summary>A number in plain decimal digits ("1234"), the same text each time for the small ones.</summary>
    public static string Plain(int value)
    {
        if (value < 0 || value >= c_Kept) return value.ToString(CultureInfo.InvariantCulture);
        return s_Plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    public static string Format(int value)
    {
        if (value == int.MaxValue) return "Max";
        if (value < 1000) return Plain(value);

        int n = 0;
        int v = value;
        while (true)
        {
            n++;
            if (v > 999999) v /= 1000;
            else break;
        }
        int whole = v / 1000;
        int rest = v % 1000;
        if (n >= s_Letters.Length) n = s_Letters.Length - 1;

        string text = whole.ToString(CultureInfo.InvariantCulture);
        if (rest >= 100) text += "." + (rest / 100).ToString(CultureInfo.InvariantCulture);
        return text + s_Letters[n];
    }
}
