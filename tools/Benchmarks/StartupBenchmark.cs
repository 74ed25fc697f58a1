using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// `startup`: the built executable started as a new player (into level 1) and as a returning one (into home),
/// several times each; the time from process start to the first interactive frame, as the game logs it.
/// </summary>
public static class StartupBenchmark
{
    private const int DefaultRuns = 7;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = args.Contains("--quick") ? 3 : DefaultRuns;
        var game = FindGame();
        if (game == null)
        {
            EngineLog.Error("startup bench: no built game; run `dotnet build -c Release src/Game.Desktop` (or ./play once) first.");
            return 2;
        }
        var window = HostEnvironment.HasDisplay();
        var mode = window ? new[] { "--no-audio", "--window", "540x960" } : new[] { "--headless", "--no-audio" };
        if (!window) EngineLog.Warning("startup bench: no display, so the headless host is timed; run it under xvfb-run for the window.");
        var root = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            // A returning player: a first run leaves level 2 as the player's.
            var returning = Path.Combine(root, "returning");
            if (Time(game, mode, returning, "Level 2 interactive.", "--level", "2") == null) return 1;

            var level = new List<double>();
            var home = new List<double>();
            var minimal = new List<double>();
            var benchmarks = Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll");
            for (var i = 0; i < runs; i++)
            {
                // The yardstick, interleaved with the game's runs so both see the same machine.
                if (window && Time(benchmarks, Array.Empty<string>(), null, MinimalWindow.FirstFrameLine, "minimal-window") is { } m) minimal.Add(m);
                var fresh = Path.Combine(root, "new-" + i.ToString(CultureInfo.InvariantCulture));
                if (Time(game, mode, fresh, "Level 1 interactive.") is not { } l) return 1;
                level.Add(l);
                if (Time(game, mode, returning, "Home interactive.") is not { } h) return 1;
                home.Add(h);
            }
            var yardstick = minimal.Count > 0 ? Median(minimal) : (double?)null;
            if (yardstick != null)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"startup bench (window): process start to the first frame of a minimal Raylib window: median {yardstick:F0} ms (min {minimal.Min():F0}, max {minimal.Max():F0}, {minimal.Count} runs)"));
            Report("level 1 (new player)", level, window, yardstick);
            Report("home (returning player)", home, window, yardstick);
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private const double AimRatio = 2.5;

    private static void Report(string what, List<double> ms, bool window, double? yardstick)
    {
        ms.Sort();
        var median = Median(ms);
        var ratio = yardstick is { } y ? string.Create(CultureInfo.InvariantCulture, $" = {median / y:F2}x the minimal window (aim: at most {AimRatio:F1}x)") : "";
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"startup bench ({(window ? "window" : "headless")}): process start to first interactive frame of {what}: median {median:F0} ms (min {ms[0]:F0}, max {ms[^1]:F0}, {ms.Count} runs){ratio}"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Milliseconds from starting the process to the logged line; the process is then stopped.</summary>
    private static double? Time(string game, string[] mode, string? dataDir, string line, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var data = dataDir == null ? Array.Empty<string>() : new[] { "--data-dir", dataDir };
        foreach (var a in new[] { game }.Concat(data).Concat(mode).Concat(extra)) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        using var seen = new ManualResetEventSlim();
        double elapsed = 0;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null || seen.IsSet || !e.Data.Contains(line, StringComparison.Ordinal)) return;
            elapsed = watch.Elapsed.TotalMilliseconds;
            seen.Set();
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var ok = seen.Wait(RunTimeout);
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself.
        }
        process.WaitForExit(RunTimeout);
        if (!ok) EngineLog.Error($"startup bench: '{line}' was not logged within {RunTimeout.TotalSeconds} s.");
        return ok ? elapsed : null;
    }

    internal static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "Game.Desktop", "bin", "Release");
            if (!Directory.Exists(bin)) continue;
            return Directory.EnumerateFiles(bin, "Game.Desktop.dll", SearchOption.AllDirectories)
                .FirstOrDefault(f => Directory.Exists(Path.Combine(Path.GetDirectoryName(f)!, "content")));
        }
        return null;
    }
}
