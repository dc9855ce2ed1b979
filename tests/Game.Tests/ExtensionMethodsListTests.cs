/*
 * Pins down the list extensions Shift, Swap, Shuffle and SwapRange, which change a list in place
 * and answer bad input with an error in the log instead of an exception. Valid cases compare the
 * joined elements; refused cases check that the list is unchanged or the log has the message. The
 * Shuffle tests seed Rand and replay the same draws on a System.Random with the same seed, so they
 * fix the number and range of draws as well as the result.
 */
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests;

public class ExtensionMethodsListTests
{
    /// <summary>
    /// Builds a new list per call, since the methods under test modify the list they are given.
    /// </summary>
    static List<string> Letters() => new() { "a", "b", "c", "d", "e" };

    /// <summary>
    /// An offset of 2 moves the last two letters to the front, and -2 moves the first two to the
    /// end. With five elements -4 gives the same order as 1.
    /// </summary>
    [Theory]
    [InlineData(2, "d,e,a,b,c")]
    [InlineData(-2, "c,d,e,a,b")]
    [InlineData(1, "e,a,b,c,d")]
    [InlineData(-4, "e,a,b,c,d")]
    [InlineData(0, "a,b,c,d,e")]
    public void Shift_rotates_right_for_positive_and_left_for_negative_offsets(int offset, string expected)
    {
        var list = Letters();
        using var log = Log.StartCapture();
        list.Shift(offset);
        Assert.Equal(expected, string.Join(",", list));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Offsets are not wrapped round: 9 is refused, not treated as 4. int.MinValue is here because
    /// it has no positive counterpart, so Math.Abs throws on it and plain negation leaves it
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-5)]
    [InlineData(9)]
    [InlineData(int.MinValue)]
    public void Shift_by_the_count_or_more_logs_and_changes_nothing(int offset)
    {
        var list = Letters();
        using var log = Log.StartCapture();
        list.Shift(offset);
        Assert.Equal("a,b,c,d,e", string.Join(",", list));
        Assert.Equal(1, log.Count("Can't shift, the list does not have enough elements"));
    }

    /// <summary>
    /// The offset must be smaller than the count, and 0 is not smaller than 0, so even a shift by
    /// nothing is refused here.
    /// </summary>
    [Fact]
    public void Shift_of_an_empty_list_logs_even_for_offset_zero()
    {
        var list = new List<int>();
        using var log = Log.StartCapture();
        list.Shift(0);
        Assert.Equal(1, log.Count("Can't shift, the list does not have enough elements"));
    }

    /// <summary>
    /// The order of the two indexes makes no difference, and equal indexes leave the list as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "e,b,c,d,a")]
    [InlineData(2, 2, "a,b,c,d,e")]
    [InlineData(3, 1, "a,d,c,b,e")]
    public void Swap_exchanges_two_elements(int first, int second, string expected)
    {
        var list = Letters();
        list.Swap(first, second);
        Assert.Equal(expected, string.Join(",", list));
    }

    /// <summary>
    /// With three elements the last valid index is 2, so 3 is already out of range and the text
    /// reads 3 &gt; 3. When both are out, as 7 and 4, the larger is named.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "Can't swap indexes, the list is out of range : 3 > 3")]
    [InlineData(1, 3, "Can't swap indexes, the list is out of range : 3 > 3")]
    [InlineData(7, 4, "Can't swap indexes, the list is out of range : 7 > 3")]
    public void Swap_out_of_range_names_the_larger_index_and_the_count(int first, int second, string message)
    {
        var list = new List<string> { "x", "y", "z" };
        using var log = Log.StartCapture();
        list.Swap(first, second);
        Assert.Equal("x,y,z", string.Join(",", list));
        Assert.Equal(new[] { new Log.Line(LogLevel.Error, message) }, log.Lines);
    }

    [Fact]
    public void Null_lists_log_their_message_and_do_not_throw()
    {
        List<int>? none = null;
        using var log = Log.StartCapture();
        // An extension method is a static call, so a null list reaches its body and can be logged
        // there.
        none.Swap(0, 1);
        none.Shuffle();
        none.Shift(1);
        none.SwapRange(0, 0, 1, 1);
        Assert.Equal(new[]
        {
            "Can't swap indexes, the list is null",
            "Can't shuffle, the list is null",
            "Can't shift, the list is null",
            "Can't swap index range, the list is null",
        }, log.Lines.Select(l => l.Text));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void Shuffle_swaps_each_position_with_one_drawn_over_the_whole_list()
    {
        var list = Enumerable.Range(0, 10).ToList();
        Rand.InitState(42);
        list.Shuffle();

        // The same walk by hand with the same seed: one draw over [0, count) per position.
        var expected = Enumerable.Range(0, 10).ToList();
        var random = new System.Random(42);
        for (int i = 0; i < expected.Count; i++)
        {
            // The range is the whole list at each position, not the part still to be shuffled;
            // narrowing it would change the order a given seed yields.
            int j = random.Next(0, expected.Count);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }
        Assert.Equal(expected, list);
        Assert.Equal(Enumerable.Range(0, 10), list.OrderBy(x => x));
        // Exactly count draws were taken: the next draw matches the reference's next draw.
        Assert.Equal(random.Next(0, 1000), Rand.Range(0, 1000));
    }

    [Fact]
    public void Shuffle_of_one_element_takes_one_draw_and_of_none_takes_none()
    {
        Rand.InitState(9);
        var one = new List<int> { 5 };
        one.Shuffle();
        new List<int>().Shuffle();
        var reference = new System.Random(9);
        // A draw from [0, 1) can give nothing but 0, yet it moves the generator on. The next
        // numbers agree only if the one-element shuffle drew once and the empty one not at all.
        reference.Next(0, 1);
        Assert.Equal(new[] { 5 }, one);
        Assert.Equal(reference.Next(0, 1000), Rand.Range(0, 1000));
    }

    /// <summary>
    /// The ranges may differ in length: a against c,d,e gives c,d,e,b,a. Reversed bounds, and the
    /// later range given first, lead to the same result as the ordered call.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 3, 4, "d,e,c,a,b")]
    [InlineData(0, 0, 2, 4, "c,d,e,b,a")]
    [InlineData(4, 3, 1, 0, "d,e,c,a,b")]
    public void SwapRange_exchanges_two_inclusive_ranges_keeping_the_middle(int b0, int b1, int d0, int d1, string expected)
    {
        var list = Letters();
        list.SwapRange(b0, b1, d0, d1);
        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void SwapRange_out_of_range_names_the_largest_index_and_overlaps_are_refused()
    {
        var list = Letters();
        using var log = Log.StartCapture();
        // The largest of the four indexes, 6, is set against the count of 5. The second call stays
        // within range, but 0 to 2 and 2 to 3 share index 2.
        list.SwapRange(0, 1, 6, 2);
        list.SwapRange(0, 2, 2, 3);
        Assert.Equal("a,b,c,d,e", string.Join(",", list));
        Assert.Equal("Can't swap index range, the list is out of range : 6 > 5", log.Lines[0].Text);
        Assert.Equal(2, log.Lines.Count);
    }
}
