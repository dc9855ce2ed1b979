using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// Decimal texts of small whole numbers, made once and reused, so the damage numbers of a fight make no garbage.
/// Numbers outside the kept range are written afresh.
/// </summary>
public static class NumberTexts
{
    public const int c_Max = 9999;
    static readonly string?[] s_Texts = new string?[c_Max + 1];

    public static string Get(int _Value)
    {
        if (_Value < 0 || _Value > c_Max) return _Value.ToString(CultureInfo.InvariantCulture);
        return s_Texts[_Value] ??= _Value.ToString(CultureInfo.InvariantCulture);
    }
}
