/*
 * Checks the seeded random generator: the bounds of its integer and float ranges, and that a seed
 * fixes the sequence. The range tests draw thousands of values from fixed seeds, so a failure can
 * be repeated.
 */
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Engine.Tests.Mathematics;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void An_integer_range_yields_from_the_lower_bound_up_to_one_below_the_upper(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The difference is taken as long because int.MaxValue - int.MinValue wraps to -1 in int
        // and would wrongly pass this test. Only small ranges can be expected to show all their
        // values in 4000 draws.
        if ((long)max - min <= 8)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    /// <summary>
    /// When the upper bound is equal or lower there is nothing to draw, so Range(4, 1) gives 4 and
    /// does not swap the bounds.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void An_empty_integer_range_yields_its_lower_bound(int min, int max) =>
        Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(5f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.6f, 0.6f)]
    public void A_float_range_stays_between_its_bounds_in_either_order(float a, float b)
    {
        var random = new GameRandom(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = random.Range(a, b);
            Assert.InRange(v, lo, hi);
            least = MathF.Min(least, v);
            most = MathF.Max(most, v);
        }
        // The draws must come within 1% of each end, which is 0.03 for 2 to 5. The extra 1e-6 lets
        // the range from 0.6 to 0.6 pass, where the strict comparison would otherwise be 0 < 0.
        Assert.True(least - lo < (hi - lo) * 0.01f + 1e-6f);
        Assert.True(hi - most < (hi - lo) * 0.01f + 1e-6f);
    }

    [Fact]
    public void The_same_seed_replays_the_same_numbers_and_reseeding_starts_over()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var first = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            float x = a.Range(0f, 100f);
            first.Add(x);
            Assert.Equal(x, b.Range(0f, 100f));
            // Mixing float and integer draws shows that both kinds move the two generators on
            // alike.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
        Assert.NotEqual(first[0], c.Range(0f, 100f));

        a.Reseed(42);
        // After 100 draws, the old seed must bring back the very first number.
        Assert.Equal(first[0], a.Range(0f, 100f));
        Assert.Equal(42, a.Seed);
    }
}
