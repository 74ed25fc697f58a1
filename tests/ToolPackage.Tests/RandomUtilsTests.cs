/*
 * Checks weighted draws, probability tests, rejection sampling and picking a random list element.
 * Edge cases use ScriptedRandom, whose unit values place a draw exactly at an end, a tie or a
 * chosen point of the range, and whose Draws count shows how much randomness was used. A seeded
 * Random serves the one statistical test. Predicates that count their calls show how many samples
 * were tried.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.UI;
using TestSupport;
using ToolPackage.Extensions;
using ToolPackage.Utility;

namespace ToolPackage.Tests;

public sealed class RandomUtilsTests
{
    [Fact]
    public void Weighted_draws_follow_the_weights_and_never_pick_zero_or_negative_ones()
    {
        var weights = new[] { 1f, 0f, 3f, -2f };
        var random = new Random(42);
        var counts = new int[weights.Length];
        const int draws = 40_000;
        for (var i = 0; i < draws; i++) counts[RandomUtils.RandomWeight(weights, random)]++;

        Assert.Equal(0, counts[1]);
        Assert.Equal(0, counts[3]);
        // Only the positive weights count, so the total is 4 and index 0 should get a quarter.
        // Over 40,000 draws the standard deviation is about 0.002, so this range is wide.
        Assert.InRange(counts[0] / (double)draws, 0.23, 0.27);
    }

    /// <summary>
    /// In the last row the total is 2, so unit 0.75 lands on 1.5. The running sums are 1, 1, 2, and
    /// index 2 is the first to reach it.
    /// </summary>
    [Theory]
    [InlineData(0.0, new[] { 0f, 0f, 2f, 1f }, 2)] // the bottom end belongs to the first positive weight
    [InlineData(1.0, new[] { 1f, 2f, 0f }, 1)]     // the top end to the last positive one, not a trailing zero
    [InlineData(0.5, new[] { 1f, 1f }, 0)]         // a draw on a running sum belongs to the item it closes
    [InlineData(0.75, new[] { 1f, 0f, 1f, 0f }, 2)]
    public void Weighted_draw_ends_and_ties(double unit, float[] weights, int expected)
        => Assert.Equal(expected, RandomUtils.RandomWeight(weights, new ScriptedRandom(unit)));

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    [InlineData(new[] { -1f, -3f })]
    public void Nothing_to_draw_gives_no_index(float[] weights)
    {
        using var log = new LogCapture();
        Assert.Equal(RandomUtils.NoIndex, RandomUtils.RandomWeight(weights, new ScriptedRandom(0.5)));
        // The warning is required only for arrays that have entries but no positive weight.
        if (weights.Length > 0) Assert.True(log.Has(LogLevel.Warning, "no usable total weight"));
    }

    [Fact]
    public void Triples_weigh_by_their_third_component()
    {
        var prizes = new[] { (1, 100, 0), (2, 5, 5), (3, 1, 0) };
        // Steps of 0.125 are exact in binary, so the loop really reaches 1.0 and makes nine draws.
        // The result is the position in the array, 1, and not the triple's first value, 2.
        for (var u = 0.0; u <= 1.0; u += 0.125) Assert.Equal(1, RandomUtils.RandomWeight(prizes, new ScriptedRandom(u)));
    }

    /// <summary>
    /// The comparison is strict: a draw of 0.5 fails against 0.5, and a probability of 0 fails even
    /// for a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0, false)]
    [InlineData(0.5f, 0.25, true)]
    [InlineData(0.5f, 0.5, false)]
    [InlineData(1.01f, 1.0, true)]
    public void Probability_is_a_draw_below_it(float probability, double unit, bool expected)
        => Assert.Equal(expected, RandomUtils.RandProbability(probability, new ScriptedRandom(unit)));

    [Fact]
    public void Rejection_sampling_draws_x_then_y_inside_the_rectangle()
    {
        var rect = new Rect(10, 20, 4, 8);
        // The first pair gives (10 + 0.25 * 4, 20 + 0.75 * 8) = (11, 26), which the predicate
        // rejects; the second gives (14, 20).
        var random = new ScriptedRandom(0.25, 0.75, 1.0, 0.0);
        var point = RandomUtils.RejectSampling(p => p.X > 12, 5, rect, new Vector2(-1, -1), random);
        Assert.Equal(new Vector2(14, 20), point); // the first point (11, 26) was rejected
        // Two draws per attempt: sampling stops at the first accepted point and leaves the other
        // three attempts unused.
        Assert.Equal(4, random.Draws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_count_of_zero_or_less_returns_the_default_without_drawing(int count)
    {
        var calls = 0;
        var random = new ScriptedRandom();
        var point = RandomUtils.RejectSampling(_ => { calls++; return true; }, count, new Rect(0, 0, 1, 1), new Vector2(7, 8), random);
        // The predicate would accept any point, and (7, 8) lies outside the rectangle, so this can
        // only be the caller's default.
        Assert.Equal(new Vector2(7, 8), point);
        Assert.Equal(0, calls);
        Assert.Equal(0, random.Draws);
    }

    [Fact]
    public void Rejection_sampling_gives_up_at_its_bound()
    {
        var calls = 0;
        Assert.Equal(new Vector2(3, 3), RandomUtils.RejectSampling(_ => { calls++; return false; }, 25, new Rect(0, 0, 1, 1), new Vector2(3, 3)));
        Assert.Equal(25, calls);

        calls = 0;
        // The overload without a count and a default uses DefaultMaxRandomTime as its bound and
        // falls back to the zero vector.
        Assert.Equal(Vector2.Zero, RandomUtils.RejectSampling(_ => { calls++; return false; }, new Rect(-1, -1, 2, 2)));
        Assert.Equal(RandomUtils.DefaultMaxRandomTime, calls);
    }

    [Fact]
    public void Random_element_of_a_list()
    {
        // A null or empty list gives the element type's default instead of throwing.
        Assert.Null(((IReadOnlyList<string>?)null).Random());
        Assert.Equal(0, Array.Empty<int>().Random());
        Assert.Equal("only", new[] { "only" }.Random(new ScriptedRandom(1.0)));
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal("a", list.Random(new ScriptedRandom(0.0)));
        // The top of the range must give the last element, not an index one past it.
        Assert.Equal("c", list.Random(new ScriptedRandom(1.0)));
    }
}
