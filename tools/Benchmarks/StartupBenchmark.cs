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
        // --game names another build to time (an older one, side by side with this one).
        var at = Array.IndexOf(args, "--game");
        var game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : FindGame();
        if (game == null)
        {
            EngineLog.Error("startup bench: no built game; run `dotnet build -c Release src/Game.Desktop` (or ./play once) first.");
            return 2;
        }
        EngineLog.Info($"startup bench: timing {game}");
        var window = HostEnvironment.HasDisplay();
        var mode = window ? new[] { "--no-audio", "--window", "540x960" } : new[] { "--headless", "--no-audio" };
        if (!window) EngineLog.Warning("startup bench: no display, so the headless host is timed; run it under xvfb-run for the window.");
        var root = Directory.CreateTempSubdirectory("startup-bench-").FullName;
        try
        {
            // A returning player: a first run leaves level 2 as the player's.
            var returning = Path.Combine(root, "returning");
            if (Time(game, mode, returning, "Level 2 interactive.", "--level", "2") == null) return 1;
            // Then a session on home that ends by itself, as a player's does: what a run leaves for the next start
            // (its list of the code it compiled) is then there, as it is for a player coming back.
            if (!RunToEnd(game, mode, returning, "--frames", "150")) return 1;

            var level = new List<Timing>();
            var home = new List<Timing>();
            var minimal = new List<Timing>();
            var benchmarks = Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll");
            for (var i = 0; i < runs; i++)
            {
                // The yardstick, interleaved with the game's runs so both see the same machine.
                if (window && Time(benchmarks, Array.Empty<string>(), null, MinimalWindow.FirstFrameLine, "minimal-window") is { } m) minimal.Add(m);
                var fresh = Path.Combine(root, "new-" + i.ToString(CultureInfo.InvariantCulture));
                // A failed run is reported and left out: on a loaded machine one in many may not open its window.
                if (Time(game, mode, fresh, "Level 1 interactive.") is { } l) level.Add(l);
                if (Time(game, mode, returning, "Home interactive.") is { } h) home.Add(h);
            }
            var yardstick = minimal.Count > 0 ? Median(minimal.Select(t => t.Wall).ToList()) : (double?)null;
            var cpuYardstick = minimal.Count > 0 ? Median(minimal.Select(t => t.MainCpu).ToList()) : (double?)null;
            if (yardstick != null)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"startup bench (window): process start to the first frame of a minimal Raylib window: median {yardstick:F0} ms (min {minimal.Min(t => t.Wall):F0}, max {minimal.Max(t => t.Wall):F0}, {minimal.Count} runs); main thread CPU median {cpuYardstick:F0} ms"));
            if (level.Count == 0 || home.Count == 0) return 1;
            Report("level 1 (new player)", level, window, yardstick, cpuYardstick);
            Report("home (returning player)", home, window, yardstick, cpuYardstick);
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private const double AimRatio = 2.5;

    private static void Report(string what, List<Timing> timings, bool window, double? yardstick, double? cpuYardstick)
    {
        var ms = timings.Select(t => t.Wall).OrderBy(t => t).ToList();
        var median = Median(ms);
        var ratio = yardstick is { } y ? string.Create(CultureInfo.InvariantCulture, $" = {median / y:F2}x the minimal window (aim: at most {AimRatio:F1}x)") : "";
        // On a loaded machine the wall clock counts waits for a core; the main thread's CPU time counts its work.
        var cpu = Median(timings.Select(t => t.MainCpu).ToList());
        var cpuRatio = cpuYardstick is { } c && c > 0 ? string.Create(CultureInfo.InvariantCulture, $" = {cpu / c:F2}x the minimal window's") : "";
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"startup bench ({(window ? "window" : "headless")}): process start to first interactive frame of {what}: median {median:F0} ms (min {ms[0]:F0}, max {ms[^1]:F0}, {ms.Count} runs){ratio}; main thread CPU median {cpu:F0} ms{cpuRatio}"));
    }

    /// <summary>Wall milliseconds to the line, and the CPU milliseconds the game's main thread had used by then.</summary>
    private readonly record struct Timing(double Wall, double MainCpu);

    // The main thread's user and system time from /proc, in the kernel's clock ticks (a hundredth of a second).
    private static double MainThreadCpuMs(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/task/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 14 and 15 of the line; the two before the split (pid and name) are cut off.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            return double.NaN;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Milliseconds from starting the process to the logged line; the process is then stopped.</summary>
    private static Timing? Time(string game, string[] mode, string? dataDir, string line, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var data = dataDir == null ? Array.Empty<string>() : new[] { "--data-dir", dataDir };
        foreach (var a in new[] { game }.Concat(data).Concat(mode).Concat(extra)) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        using var seen = new ManualResetEventSlim();
        double elapsed = 0, cpu = 0;
        var last = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (last)
                {
                    last.Enqueue(e.Data);
                    if (last.Count > 5) last.Dequeue();
                }
            if (e.Data == null || seen.IsSet || !e.Data.Contains(line, StringComparison.Ordinal)) return;
            elapsed = watch.Elapsed.TotalMilliseconds;
            cpu = MainThreadCpuMs(process.Id);
            seen.Set();
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        // A game that ends before the line (a display that would not open) is reported at once, with its last words.
        var ok = false;
        while (!ok && watch.Elapsed < RunTimeout && !process.HasExited) ok = seen.Wait(TimeSpan.FromMilliseconds(200));
        if (!ok && process.HasExited) ok = seen.Wait(TimeSpan.FromSeconds(1));
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself.
        }
        process.WaitForExit(RunTimeout);
        if (!ok)
            lock (last)
                EngineLog.Error($"startup bench: '{line}' was not logged within {RunTimeout.TotalSeconds} s; the run's last lines:\n  {string.Join("\n  ", last)}");
        return ok ? new Timing(elapsed, cpu) : null;
    }

    /// <summary>Runs the game until it ends by itself; false, with its last lines logged, when it fails or hangs.</summary>
    private static bool RunToEnd(string game, string[] mode, string dataDir, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--data-dir", dataDir }.Concat(mode).Concat(extra)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var last = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (last)
            {
                last.Enqueue(e.Data);
                if (last.Count > 5) last.Dequeue();
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(RunTimeout);
        }
        if (process.HasExited && process.ExitCode == 0) return true;
        lock (last)
            EngineLog.Error($"startup bench: the run on home did not end by itself within {RunTimeout.TotalSeconds} s; its last lines:\n  {string.Join("\n  ", last)}");
        return false;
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
