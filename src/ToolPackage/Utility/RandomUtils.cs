namespace ToolPackage.Utility;

/// <summary>
/// Weighted draws, probabilities and rejection sampling. Every draw takes an optional generator so a caller (or a
/// test) can make it repeatable; without one the shared generator is used.
/// </summary>
public static class RandomUtils
{
    /// <summary>The answer when nothing can be drawn: an empty list, or no positive weight.</summary>
    public const int NoIndex = -1;

    /// <summary>Draws the short form of <see cref="RejectSampling(Func{Vector2, bool}, Rect)"/> makes before giving up.</summary>
    public const int DefaultMaxRandomTime = 10_000;

    // Steps of the inclusive unit draw: 2^24 + 1 values from 0 to 1, both ends reachable.
    private const long UnitSteps = 1L << 24;

    /// <summary>A uniform draw in [0, 1], both ends included.</summary>
    public static double UnitInclusive(Random? random = null) => (random ?? Random.Shared).NextInt64(0, UnitSteps + 1) / (double)UnitSteps;

    /// <summary>A uniform draw in [min, max], both ends included.</summary>
    public static float RangeInclusive(float min, float max, Random? random = null) => (float)(min + (max - min) * UnitInclusive(random));

    /// <summary>
    /// An index drawn with probability proportional to its weight: r is drawn in [0, total] and the first index
    /// whose running sum reaches r wins. Weights below zero count as zero, and a zero weight is never drawn.
    /// Returns <see cref="NoIndex"/> for an empty list or when no weight is positive.
    /// </summary>
    public static int RandomWeight(IReadOnlyList<float> weights, Random? random = null)
        => RandomWeight(weights, static w => w, random);

    /// <summary>The same draw with the third component of each triple as its weight (the lucky wheel's prizes).</summary>
    public static int RandomWeight(IReadOnlyList<(int X, int Y, int Z)> triples, Random? random = null)
        => RandomWeight(triples, static t => t.Z, random);

    public static int RandomWeight<T>(IReadOnlyList<T> items, Func<T, float> weightOf, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(weightOf);
        if (items.Count == 0) return NoIndex;
        var sums = new double[items.Count];
        double total = 0;
        var negative = false;
        for (var i = 0; i < items.Count; i++)
        {
            var w = weightOf(items[i]);
            if (!(w > 0))
            {
                negative |= w < 0;
                w = 0; // NaN too
            }
            total += w;
            sums[i] = total;
        }
        if (negative) Log.Warning("Weighted draw got negative weights; they count as zero.");
        if (!(total > 0) || double.IsInfinity(total))
        {
            Log.Warning($"Weighted draw over {items.Count} item(s) has no usable total weight ({total}); nothing drawn.");
            return NoIndex;
        }
        var r = UnitInclusive(random) * total;
        // First index whose running sum is not below r (sums never decrease once weights are clamped).
        int lo = 0, hi = items.Count - 1;
        while (lo < hi)
        {
            var mid = lo + (hi - lo) / 2;
            if (sums[mid] < r) lo = mid + 1;
            else hi = mid;
        }
        // r = 0 lands on leading zero weights; the first positive weight owns that end.
        while (lo < items.Count - 1 && sums[lo] <= 0) lo++;
        return lo;
    }

    /// <summary>True when a uniform draw in [0, 1] is below the probability (so 0 never, above 1 always).</summary>
    public static bool RandProbability(float probability, Random? random = null) => UnitInclusive(random) < probability;

    /// <summary>
    /// Draws points in the rectangle (x in [xMin, xMin + width], then y in [yMin, yMin + height]) until the predicate
    /// accepts one. After <paramref name="maxRandomTime"/> rejected draws, or with a count of 0 or less (no draw at
    /// all), returns <paramref name="defaultValue"/>.
    /// </summary>
    public static Vector2 RejectSampling(Func<Vector2, bool> predicate, int maxRandomTime, Rect rect, Vector2 defaultValue, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        for (var i = 0; i < maxRandomTime; i++)
        {
            var x = RangeInclusive(rect.XMin, rect.XMin + rect.Width, random);
            var y = RangeInclusive(rect.YMin, rect.YMin + rect.Height, random);
            var point = new Vector2(x, y);
            if (predicate(point)) return point;
        }
        return defaultValue;
    }

    /// <summary>At most <see cref="DefaultMaxRandomTime"/> draws; the zero vector when none is accepted.</summary>
    public static Vector2 RejectSampling(Func<Vector2, bool> predicate, Rect rect, Random? random = null)
        => RejectSampling(predicate, DefaultMaxRandomTime, rect, Vector2.Zero, random);
}
