using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// Runs ./play in its own process, under a private Xvfb display when asked (see <see cref="PrivateDisplay"/>), and
/// collects what it printed.
/// </summary>
public static class GameProcess
{
    public static readonly string RepositoryRoot = FindRoot();

    /// <summary>
    /// How long a test waits for what the game reports before it calls the run hung: far beyond what the slowest
    /// loaded machine takes, so it never fails a run for being slow.
    /// </summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(5);

    /// <summary>
    /// Runs the executable headless on <paramref name="dataDir"/> until every one of <paramref name="lines"/> was
    /// logged (in any order), then stops it with SIGTERM, which ends its frame loop and saves, and waits for it to
    /// end. Fails the test naming what never came.
    /// </summary>
    public static string RunHeadlessUntil(string dataDir, IReadOnlyCollection<string> lines, IEnumerable<string> extra)
    {
        using var run = GameRun.Start(null, [.. new[] { "--headless", "--data-dir", dataDir, "--no-audio", "--frames", "5000000" }.Concat(extra)]);
        run.WaitFor(HangLimit, [.. lines]);
        Assert.True(run.TerminateCleanly(), run.Output);
        return run.Output;
    }

    public static bool XvfbAvailable => PrivateDisplay.Available;
    public static bool XdotoolAvailable => FindOnPath("xdotool") != null;

    private const string Screen = "1920x1440x24";

    /// <summary>Runs a bash script under Xvfb from the repository root (for input injection with xdotool).</summary>
    public static Result RunScriptUnderXvfb(string script)
    {
        var file = Path.Combine(Path.GetTempPath(), $"e2e-{Guid.NewGuid():N}.sh");
        File.WriteAllText(file, script);
        try
        {
            using var display = new PrivateDisplay(Screen);
            var start = NewStart();
            start.FileName = "bash";
            start.ArgumentList.Add(file);
            start.Environment["DISPLAY"] = display.Name;
            return Run(start, null, Array.Empty<string>());
        }
        finally
        {
            File.Delete(file);
        }
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>The built executable next to the tests, started directly.</summary>
    public static Result RunExecutable(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = NewStart();
        start.FileName = "dotnet";
        start.ArgumentList.Add(GameDll);
        return Run(start, environment, args);
    }

    /// <summary>
    /// The executable in its own build folder, of the tests' configuration: only there is the built-in content
    /// built beside it, as in the shipped game.
    /// </summary>
    public static string GameDll
    {
        get
        {
            var parts = AppContext.BaseDirectory.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            var bin = Array.LastIndexOf(parts, "bin");
            var configuration = bin >= 0 && bin + 1 < parts.Length ? parts[bin + 1] : "Debug";
            var folder = Path.Combine(RepositoryRoot, "src", "Game.Desktop", "bin", configuration);
            var built = Directory.Exists(folder)
                ? Directory.EnumerateFiles(folder, "Game.Desktop.dll", SearchOption.AllDirectories)
                    .FirstOrDefault(f => Directory.Exists(Path.Combine(Path.GetDirectoryName(f)!, "content")))
                : null;
            return built ?? Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");
        }
    }

    /// <summary>The showcase tool as built beside these tests (same configuration), with the game's content next to it.</summary>
    public static string ShowcaseAssembly => Path.Combine(RepositoryRoot, "tools", "Showcase",
        Path.GetRelativePath(Path.Combine(RepositoryRoot, "tests", "EndToEnd"), AppContext.BaseDirectory), "Showcase.dll");

    /// <summary>Runs the showcase tool (demos, showcases, previews), under Xvfb when asked.</summary>
    public static Result RunShowcase(bool underXvfb, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var display = underXvfb ? new PrivateDisplay(Screen) : null;
        var start = NewStart();
        start.FileName = "dotnet";
        start.ArgumentList.Add(ShowcaseAssembly);
        if (display != null) start.Environment["DISPLAY"] = display.Name;
        return Run(start, environment, args);
    }

    // ./play builds the game the first time (several minutes on a loaded machine): that wait is taken once,
    // with a limit of its own, so a run's four minutes are the game's and not the build's.
    private static readonly Lazy<Result> s_Built = new(() =>
    {
        var start = NewStart();
        start.FileName = Path.Combine(RepositoryRoot, "play");
        return Run(start, null, ["--help"], BuildLimit);
    });

    private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(20);
    // A whole run that ends by itself (a gallery of thirty pictures, say) takes minutes on a loaded machine: its
    // limit only catches one that never ends.
    private static readonly TimeSpan RunLimit = 2 * HangLimit;

    /// <summary>
    /// The game's Release build as ./play runs it (built by ./play first when it is not current), for a test that
    /// drives the shipped executable itself rather than the build beside the tests.
    /// </summary>
    public static string ReleaseGameDll
    {
        get
        {
            Assert.True(s_Built.Value.ExitCode == 0, s_Built.Value.Output);
            var folder = Path.Combine(RepositoryRoot, "src", "Game.Desktop", "bin", "Release", "net10.0");
            var built = Directory.EnumerateFiles(folder, "Game.Desktop.dll", SearchOption.AllDirectories)
                .FirstOrDefault(f => Directory.Exists(Path.Combine(Path.GetDirectoryName(f)!, "content")));
            Assert.True(built != null, $"./play left no Release build with its content under {folder}");
            return built!;
        }
    }

    public static Result Play(bool underXvfb, IReadOnlyDictionary<string, string?>? environment = null, params string[] args)
    {
        if (s_Built.Value.ExitCode != 0) return s_Built.Value;
        using var display = underXvfb ? new PrivateDisplay(Screen) : null;
        var start = NewStart();
        start.FileName = Path.Combine(RepositoryRoot, "play");
        if (display != null) start.Environment["DISPLAY"] = display.Name;
        return Run(start, environment, args);
    }

    private static ProcessStartInfo NewStart() => new()
    {
        WorkingDirectory = RepositoryRoot,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    private static Result Run(ProcessStartInfo start, IReadOnlyDictionary<string, string?>? environment, string[] args) =>
        Run(start, environment, args, RunLimit);

    private static Result Run(ProcessStartInfo start, IReadOnlyDictionary<string, string?>? environment, string[] args, TimeSpan limit)
    {
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish in {limit.TotalMinutes:0} minutes.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && File.Exists(Path.Combine(dir.FullName, "play"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (with Game.slnx and play) was not found above the test folder.");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A test that needs Xvfb; skipped with the reason where it is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(bool needsXdotool = false)
    {
        NeedsXdotool = needsXdotool;
        Init();
    }

    private bool NeedsXdotool { get; }

    private void Init()
    {
        if (!GameProcess.XvfbAvailable) Skip = "Xvfb is needed for the window tests (apt-get install xvfb libgl1-mesa-dri).";
        else if (NeedsXdotool && !GameProcess.XdotoolAvailable) Skip = "xdotool is needed to drive the window's input (apt-get install xdotool).";
    }
}
