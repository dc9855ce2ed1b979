/*
 * Pins down the engine's random sources and its keyframe curve with exact results and ranges. The
 * Rand checks draw from one shared sequence that InitState restarts, so the order of draws decides
 * their values, while SeededRandom is run step by step beside System.Random. The curve checks read
 * small curves at their keys, between them and outside their range.
 */
using Wendhold.Engine;

namespace Wendhold.Engine.Tests;

public class RandomAndCurveTests
{
    [Fact]
    public void Shared_random_ranges_exclude_the_int_top_include_float_ends_and_repeat_with_a_seed()
    {
        Rand.InitState(123);
        var first = Enumerable.Range(0, 2000).Select(_ => Rand.Range(0, 3)).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, first.Distinct().OrderBy(x => x));
        // Seeding again restarts the sequence; an extra draw between the seed and either run would
        // shift the values.
        Rand.InitState(123);
        Assert.Equal(first, Enumerable.Range(0, 2000).Select(_ => Rand.Range(0, 3)));

        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(2.5f, Rand.Range(2.5f, 2.5f));
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(Rand.value, 0f, 1f);
            Assert.True(Rand.insideUnitCircle.LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void The_seeded_generator_matches_the_platform_generator_with_the_same_seed()
    {
        foreach (int seed in new[] { 0, 1, 7, -5, int.MaxValue, int.MinValue })
        {
            var ours = new SeededRandom(seed);
            var reference = new System.Random(seed);
            for (int i = 0; i < 50; i++)
            {
                // Mixing three kinds of draw shows that each uses up as much of the sequence as
                // the platform's does.
                Assert.Equal(reference.Next(0, 12), ours.Next(0, 12));
                Assert.Equal(reference.Next(), ours.Next());
                Assert.Equal(reference.NextDouble(), ours.NextDouble());
            }
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_linear_curve_is_the_identity_on_zero_to_one_and_clamps_outside(float t, float expected)
        => Assert.Equal(expected, Curve.Linear().Evaluate(t), 5);

    [Fact]
    public void Ease_in_out_is_flat_at_the_ends_and_keys_may_come_unsorted()
    {
        var ease = Curve.EaseInOut();
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.05f) < 0.05f);
        Assert.True(ease.Evaluate(0.95f) > 0.95f);
        // The keys come as 1, 0, 0.5 and must be put in time order before the peak of 2 can be
        // found.
        var bump = new Curve(new Keyframe(1f, 0f), new Keyframe(0f, 0f), new Keyframe(0.5f, 2f));
        Assert.Equal(2f, bump.Evaluate(0.5f), 5);
        Assert.Equal(0f, bump.Evaluate(1f));
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        Assert.Equal(0f, ease.Evaluate(float.NaN));
    }
}
