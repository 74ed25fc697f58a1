using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The peak resident memory of the built game itself playing one level (the bot steering) for a fixed number of
/// frames: the benchmark's own process holds several worlds and windows in turn, so its peak says little of the game's.
/// </summary>
internal static class GamePeakMemory
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Peak resident bytes, or null without a built game or when it does not end in time.</summary>
    public static long? OfLevel(int level, int frames, bool window)
    {
        var game = StartupBenchmark.FindGame();
        if (game == null) return null;
        var data = Directory.CreateTempSubdirectory("peak-memory-").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var mode = window ? new[] { "--window", "540x960" } : new[] { "--headless" };
        foreach (var a in new[] { game, "--data-dir", data, "--no-audio", "--offline", "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture) }.Concat(mode))
            start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            long peak = 0;
            var watch = Stopwatch.StartNew();
            // The high-water mark only grows, so the last reading before the exit is the run's peak.
            while (!process.WaitForExit(100))
            {
                try
                {
                    process.Refresh();
                    peak = Math.Max(peak, process.PeakWorkingSet64);
                }
                catch (InvalidOperationException)
                {
                    break;
                }
                if (watch.Elapsed > RunTimeout)
                {
                    process.Kill(entireProcessTree: true);
                    EngineLog.Error($"level bench: the game did not end {frames} frames of level {level} within {RunTimeout.TotalSeconds} s.");
                    return null;
                }
            }
            return peak;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
