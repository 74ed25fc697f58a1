using System.Diagnostics;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Benchmarks;

/// <summary>
/// The Play press on the busiest level in the built game the player runs, a new process each time: a returning
/// player at that level starts into home, waits there, and presses Play (the scripted run's F9, sent with xdotool);
/// the game logs how long its first level entry kept the main thread (build and first frame).
/// </summary>
internal static partial class GamePlayCold
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);
    // Long enough for what home does once it is interactive; a player rarely presses Play sooner.
    private static readonly TimeSpan OnHome = TimeSpan.FromSeconds(3);

    [GeneratedRegex(@"Level (\d+) entered in (\d+) ms \(built in (\d+) ms")]
    private static partial Regex EnteredLine();

    /// <summary>Entry and build milliseconds of each run, or null when the game is not built or a run failed.</summary>
    public static List<(double Entry, double Build)>? Measure(string? game, int level, int runs, out string build)
    {
        build = "";
        if (game == null || !File.Exists(game)) return null;
        build = Describe(game);
        var data = Directory.CreateTempSubdirectory("play-cold-").FullName;
        try
        {
            var first = Run(game, data, new[] { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", "40", "--offline" }, null);
            if (first == null) return null;
            var results = new List<(double, double)>();
            for (var i = 0; i < runs; i++)
            {
                var shots = Path.Combine(data, "shots");
                var line = Run(game, data, new[] { "--window", "540x960", "--offline", "--shots", shots }, level);
                if (line == null) return null;
                var m = EnteredLine().Match(line);
                results.Add((double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
            }
            return results;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A build published ahead of time carries native code beside its IL.
    private static string Describe(string game)
    {
        using var stream = File.OpenRead(game);
        using var pe = new PEReader(stream);
        var native = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        return native ? $"the published game, compiled ahead of time ({game})" : $"the built game, compiled at run time ({game})";
    }

    /// <summary>
    /// Runs the game; with a level, presses Play once home is up and returns the entry line; without, waits for
    /// its end and returns "" on success.
    /// </summary>
    private static string? Run(string game, string data, string[] args, int? level)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--data-dir", data, "--no-audio" }.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var lines = new System.Collections.Concurrent.BlockingCollection<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            if (level == null)
            {
                if (process.WaitForExit(Limit) && process.ExitCode == 0) return "";
                EngineLog.Error("play cold bench: the run that makes the player a returning one failed.");
                return null;
            }
            var clock = Stopwatch.StartNew();
            if (WaitForLine(lines, "Home interactive.", clock, Limit) == null) return Fail("home did not show");
            // Home's own lines go by while it stays up.
            WaitForLine(lines, "\0", clock, clock.Elapsed + OnHome);
            var window = Xdotool("search", "--name", "^Hole Feast$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window == null) return Fail("the game's window was not found");
            // The key is sent until the level starts: one that reaches the window while home still builds is lost.
            string? entered = null;
            while (entered == null && clock.Elapsed < Limit)
            {
                Xdotool("key", "--window", window, "F9");
                entered = WaitForLine(lines, $"Level {level} entered in ", clock, clock.Elapsed + TimeSpan.FromSeconds(5));
            }
            return entered ?? Fail($"level {level} was not entered");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(30000);
        }
    }

    private static string? Fail(string what)
    {
        EngineLog.Error($"play cold bench: {what} within {Limit.TotalSeconds} s.");
        return null;
    }

    /// <summary>The first line holding <paramref name="text"/> before <paramref name="clock"/> reads <paramref name="until"/>; null after.</summary>
    private static string? WaitForLine(System.Collections.Concurrent.BlockingCollection<string> lines, string text, Stopwatch clock, TimeSpan until)
    {
        while (true)
        {
            var left = until - clock.Elapsed;
            if (left <= TimeSpan.Zero || !lines.TryTake(out var line, left)) return null;
            if (line.Contains(text, StringComparison.Ordinal)) return line;
        }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10000);
        return output;
    }
}
