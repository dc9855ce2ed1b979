/*
 * Pins the short text that IntToStr.Format gives for an int: K, M and B from a thousand up, one
 * decimal that is cut and not rounded, and separate cases for negatives and the largest int.
 */
namespace Wendhold.Game.Tests;

public class IntToStrTests
{
    /// <summary>
    /// 1999 gives 1.9K because the rest is dropped, and 1050 gives 1K because a zero tenth is left
    /// out.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1100, "1.1K")]
    [InlineData(1999, "1.9K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483646, "2.1B")]
    [InlineData(2147483647, "Max")]
    [InlineData(-1, "-1")]
    [InlineData(-5000, "-5000")]
    [InlineData(-2147483648, "-2147483648")]
    public void Format_gives_the_short_text(int value, string expected)
        => Assert.Equal(expected, IntToStr.Format(value));
}
