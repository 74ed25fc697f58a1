using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The game in a real window on a private Xvfb display, driven with xdotool. Every step waits on what the game
/// reports in its log (a form shown, a page chosen, the screen settled, a probe of the level), never on the wall
/// clock, so that a loaded machine only makes the run slower. Each wait has a time-out that fails the test with
/// the game's log. Runs with --shots, whose keys report the screen's state.
/// </summary>
internal sealed partial class WindowGame : IDisposable
{
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private const int Sigterm = 15;
    private static readonly TimeSpan DefaultLimit = GameProcess.HangLimit;

    private readonly PrivateDisplay m_Display;
    private readonly Process m_Game;
    private readonly List<string> m_Lines = new();
    private readonly string m_Window;

    private WindowGame(PrivateDisplay display, Process game)
    {
        m_Display = display;
        m_Game = game;
        m_Game.OutputDataReceived += (_, e) => Add(e.Data);
        m_Game.ErrorDataReceived += (_, e) => Add(e.Data);
        m_Game.BeginOutputReadLine();
        m_Game.BeginErrorReadLine();
        m_Window = Until(() => Xdotool("search", "--name", "^Hole Feast$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), "the window");
        // The window shows at the corner of the display and is moved to its middle before the first frame: a
        // pointer placed before then would land where the window no longer is. A probe answered means a frame ran.
        // Its frame loop has begun once it logs its update phases; a key that reached the window while it was still
        // being set up can be lost, so the first probe is asked again until one answers.
        WaitFor("Update phases:");
        var deadline = DateTime.UtcNow + DefaultLimit;
        while (true)
        {
            var mark = Mark;
            Key("F10");
            try
            {
                WaitFor("Probe at frame", mark, TimeSpan.FromSeconds(10));
                break;
            }
            catch (Xunit.Sdk.XunitException) when (DateTime.UtcNow < deadline && !m_Game.HasExited)
            {
            }
        }
    }

    /// <summary>Starts the built game with the arguments (add --shots DIR) on a display of its own.</summary>
    public static WindowGame Start(params string[] args) => Start(GameProcess.GameDll, new Dictionary<string, string>(), args);

    /// <summary>Starts the given build of the game with extra environment (a HOME of its own, say).</summary>
    public static WindowGame Start(string gameDll, IReadOnlyDictionary<string, string> environment, params string[] args)
        => Start(gameDll, environment, args, retryOnLostDisplay: true);

    private static WindowGame Start(string gameDll, IReadOnlyDictionary<string, string> environment, string[] args, bool retryOnLostDisplay)
    {
        var display = new PrivateDisplay("1920x1440x24");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = GameProcess.RepositoryRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(gameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.Environment["DISPLAY"] = display.Name;
        try
        {
            return new WindowGame(display, Process.Start(start)!);
        }
        catch (Xunit.Sdk.XunitException e) when (e.Message.Contains("cannot be opened", StringComparison.Ordinal) && retryOnLostDisplay)
        {
            // A display that took the game's connection badly (seen once on a machine running many of them) is no
            // fault of the game: one fresh display, and the state of the first in the log.
            Console.Error.WriteLine($"The game could not open {display.State}; trying a fresh display.");
            display.Dispose();
            return Start(gameDll, environment, args, retryOnLostDisplay: false);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Everything the game printed so far.</summary>
    public string Log
    {
        get { lock (m_Lines) return string.Join('\n', m_Lines); }
    }

    /// <summary>The count of lines printed so far: a wait from here sees only what comes after.</summary>
    public int Mark
    {
        get { lock (m_Lines) return m_Lines.Count; }
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (m_Lines)
        {
            m_Lines.Add(line);
            Monitor.PulseAll(m_Lines);
        }
    }

    /// <summary>Waits for a line containing the text, printed after line <paramref name="from"/>; returns it.</summary>
    public string WaitFor(string text, int from = 0, TimeSpan? limit = null)
        => WaitFor(line => line.Contains(text, StringComparison.Ordinal), $"'{text}'", from, limit);

    public string WaitFor(Func<string, bool> match, string what, int from = 0, TimeSpan? limit = null)
    {
        var deadline = DateTime.UtcNow + (limit ?? DefaultLimit);
        var seen = from;
        var ended = false;
        while (true)
        {
            lock (m_Lines)
            {
                for (; seen < m_Lines.Count; seen++)
                    if (match(m_Lines[seen])) return m_Lines[seen];
                if (ended) throw new Xunit.Sdk.XunitException($"The game ended before {what} was printed:\n{string.Join('\n', m_Lines)}");
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new Xunit.Sdk.XunitException($"{what} was not printed in {limit ?? DefaultLimit}:\n{string.Join('\n', m_Lines)}");
                if (!m_Game.HasExited)
                {
                    Monitor.Wait(m_Lines, left < TimeSpan.FromMilliseconds(500) ? left : TimeSpan.FromMilliseconds(500));
                    continue;
                }
            }
            // The last lines are read once the streams close.
            m_Game.WaitForExit();
            ended = true;
        }
    }

    /// <summary>Presses and releases a key in the window.</summary>
    public void Key(string key) => Xdotool("key", "--window", m_Window, key);

    /// <summary>Holds a key down (a modifier for the next clicks) until <see cref="KeyUp"/>.</summary>
    public void KeyDown(string key)
    {
        Xdotool("keydown", "--window", m_Window, key);
        Probe();
    }

    public void KeyUp(string key)
    {
        Xdotool("keyup", "--window", m_Window, key);
        Probe();
    }

    /// <summary>Types text into the focused field, then waits for a frame to have seen it.</summary>
    public void Type(string text)
    {
        Xdotool("type", "--window", m_Window, "--delay", "60", text);
        Probe();
    }

    /// <summary>Waits until the screen has settled: no form loading, no tween of a fixed length playing.</summary>
    public void Settle()
    {
        var mark = Mark;
        Key("F11");
        WaitFor("Screen settled at frame", mark);
    }

    /// <summary>Writes the settled screen as the next shot-N.png of the shots folder; returns its path.</summary>
    public string Shot()
    {
        var mark = Mark;
        Key("F12");
        var line = WaitFor("Screenshot written to ", mark);
        return line[(line.IndexOf("Screenshot written to ", StringComparison.Ordinal) + 22)..].TrimEnd('.');
    }

    /// <summary>The game's state this frame; returning it also means a frame ran since the call.</summary>
    public LevelProbe Probe() => LevelProbe.Parse(ProbeLine());

    /// <summary>The probe line of this frame as printed (a tool's demo scene answers in its own words).</summary>
    public string ProbeLine()
    {
        var mark = Mark;
        Key("F10");
        return WaitFor("Probe at frame", mark);
    }

    /// <summary>Moves the pointer to window pixels and waits for a frame to have seen it.</summary>
    public void MoveTo(int x, int y)
    {
        MoveWithoutWaiting(x, y);
        ProbeLine();
    }

    /// <summary>Moves the pointer, for a caller whose next step waits on the game anyway.</summary>
    public void MoveWithoutWaiting(int x, int y)
        => Xdotool("mousemove", "--window", m_Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Press()
    {
        Xdotool("mousedown", "1");
        ProbeLine();
    }

    public void Release()
    {
        Xdotool("mouseup", "1");
        ProbeLine();
    }

    /// <summary>A click at window pixels, each edge in a frame of its own; returns once the screen has settled.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Press();
        Release();
        Settle();
    }

    /// <summary>A press, moves through the points, and a release, each in a frame of its own; then the screen settles.</summary>
    public void Drag(params (int X, int Y)[] points)
    {
        MoveTo(points[0].X, points[0].Y);
        Press();
        foreach (var (x, y) in points.Skip(1)) MoveTo(x, y);
        Release();
        Settle();
    }

    /// <summary>Asks the game to stop (SIGTERM) and waits for it; the code it ended with.</summary>
    public int Stop()
    {
        if (!m_Game.HasExited) SendSignal(m_Game.Id, Sigterm);
        if (!m_Game.WaitForExit(TimeSpan.FromSeconds(60))) m_Game.Kill(entireProcessTree: true);
        m_Game.WaitForExit();
        return m_Game.ExitCode;
    }

    public void Dispose()
    {
        if (!m_Game.HasExited)
        {
            m_Game.Kill(entireProcessTree: true);
            m_Game.WaitForExit(10000);
        }
        m_Game.Dispose();
        m_Display.Dispose();
    }

    private T Until<T>(Func<T?> probe, string what) where T : class
    {
        var deadline = DateTime.UtcNow + DefaultLimit;
        while (true)
        {
            if (probe() is { } found) return found;
            if (m_Game.HasExited) throw new Xunit.Sdk.XunitException($"The game ended before {what} was there:\n{Log}");
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"{what} was not there in {DefaultLimit}:\n{Log}");
            Thread.Sleep(100);
        }
    }

    private string Xdotool(params string[] args) => m_Display.Xdotool(args, () => Log);
}

/// <summary>One probe line of the game: the frame, the level's state, the hole and the product the bot would go for.</summary>
internal sealed partial record LevelProbe(int Frame, int Level, string Status, float HoleX, float HoleZ, float? TargetX, float? TargetZ, int Eaten)
{
    [GeneratedRegex(@"Probe at frame (\d+): (?:no level|level (\d+) (\w+), hole (\S+) (\S+), target (none|\S+ \S+), eaten (\d+))")]
    private static partial Regex Line();

    public bool InLevel => Level > 0;

    public static LevelProbe Parse(string line)
    {
        var m = Line().Match(line);
        Assert.True(m.Success, $"not a probe line: {line}");
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        var frame = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (!m.Groups[2].Success) return new LevelProbe(frame, 0, "None", 0, 0, null, null, 0);
        var target = m.Groups[6].Value == "none" ? null : m.Groups[6].Value.Split(' ');
        return new LevelProbe(frame, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value,
            F(m.Groups[4].Value), F(m.Groups[5].Value), target == null ? null : F(target[0]), target == null ? null : F(target[1]),
            int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture));
    }
}
