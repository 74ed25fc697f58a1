using System.Globalization;

namespace Benchmarks;

/// <summary>The summary every benchmark prints for a list of per-frame times in milliseconds.</summary>
public static class FrameTimes
{
    public static double Percentile(IReadOnlyList<double> times, double p)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public static string Summary(IReadOnlyList<double> times) => string.Create(CultureInfo.InvariantCulture,
        $"avg {times.Average():F2} ms, median {Percentile(times, 0.5):F2} ms, p95 {Percentile(times, 0.95):F2} ms, max {times.Max():F2} ms");
}
