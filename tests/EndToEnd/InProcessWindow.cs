using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Hosting.Raylib;
using Engine.Hosting;
using Engine.UI;
using Engine.Scene;
using Engine.Timing;

namespace EndToEnd;

/// <summary>
/// A private Xvfb display. Xvfb chooses a free display number itself and reports it when it accepts clients
/// (-displayfd), so two runs side by side never race for a number. <see cref="MakeCurrent"/> makes it this
/// process's own (the native environment Raylib reads and .NET's copy); child processes are given
/// <see cref="Name"/>. The server stops on dispose. It never resets: by default it would when its last client
/// goes, and a client connecting during that (a window right after the display probe's own connection) is refused.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private readonly Process server;
    private readonly System.Text.StringBuilder log = new();

    public PrivateDisplay(string screen = "1280x1024x24")
    {
        server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"-displayfd 1 -screen 0 {screen} -nolisten tcp -noreset")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        // Its log is drained so that a chatty server never blocks on a full pipe.
        server.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result, out var number))
        {
            Dispose();
            lock (log) throw new InvalidOperationException($"Xvfb did not report a display in {StartLimit}: {log}");
        }
        Number = number;
    }

    public static bool Available => File.Exists("/usr/bin/Xvfb");

    /// <summary>Whether the server still runs, and what it printed: for a client that could not connect.</summary>
    public string State
    {
        get { lock (log) return $"Xvfb {Name} {(server.HasExited ? $"exited with {server.ExitCode}" : "running")}: {log}"; }
    }

    public int Number { get; }

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name => $":{Number}";

    /// <summary>Makes this display the one the window of this process opens on.</summary>
    public PrivateDisplay MakeCurrent()
    {
        SetEnv("DISPLAY", Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        return this;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// Runs xdotool on this display and returns what it printed; fails the test when it does not return in 30 s, or
    /// fails (a window not on this display), except for a search, which ends with 1 when it finds nothing.
    /// </summary>
    public string Xdotool(string[] args, Func<string>? context = null)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} did not return in 30 s.");
        }
        if (process.ExitCode != 0 && args[0] != "search")
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} failed on {Name}: {error.GetAwaiter().GetResult()}\n{context?.Invoke()}");
        return output.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Stops the server with SIGTERM, on which it removes its lock file and socket. A server killed outright leaves
    /// a stale lock behind, and two servers starting at once may both clear that stale lock and both take its
    /// number: a client then reaches the other run's server (a window test whose keys went to another display).
    /// </summary>
    public void Dispose()
    {
        if (!server.HasExited)
        {
            SendSignal(server.Id, 15);
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
        }
        server.WaitForExit(5000);
        server.Dispose();
    }
}

/// <summary>
/// A window of this process, opened at half the logical size on a private display, whose frames each step a fake
/// clock by 1/60 s: what plays on time (a toast, a list's inertia) moves by the frames drawn, however slowly a
/// loaded machine draws them. Every wait runs frames until a condition the runtime reports holds, bounded by a
/// time-out; the real pointer is moved and pressed with xdotool, each step waiting for a frame to have seen it.
/// </summary>
internal sealed class SteppedWindow : IDisposable
{
    private static readonly TimeSpan Limit = GameProcess.HangLimit;
    private readonly FakeClock m_Clock = new();
    private readonly PrivateDisplay m_Display;
    private readonly string m_Title;
    private string? m_Window;

    public SteppedWindow(PrivateDisplay display, string title)
    {
        m_Display = display;
        m_Title = title;
        Runtime = new EngineRuntime(m_Clock);
        Host = new RaylibHost(Runtime, new RaylibHostOptions { Title = title, Audio = false, WindowWidth = 1080 / 2, WindowHeight = 1920 / 2 });
    }

    public EngineRuntime Runtime { get; }
    public RaylibHost Host { get; }

    public void Frame()
    {
        m_Clock.Advance(1 / 60.0);
        GameLoop.RunFrame(Host);
    }

    /// <summary>Draws frames until the condition holds after one; fails naming it after the time-out.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Limit;
        do
        {
            Frame();
            if (condition()) return;
        }
        while (DateTime.UtcNow < deadline);
        throw new Xunit.Sdk.XunitException($"{what} did not happen in {Limit} (frame {Runtime.Time.FrameCount}).");
    }

    /// <summary>Draws frames until one drew every character it met (a new one shows from the frame after).</summary>
    public void UntilTextDrawn()
        => Until(() => Runtime.Services.TryGet<IUiRenderer>() is not Engine.UI.Raylib.RaylibUiRenderer { MetNewCharacters: true }, "every character drawn");

    /// <summary>Moves the pointer to window pixels and waits for a frame to see it there.</summary>
    public void MoveTo(int x, int y)
    {
        Xdotool("mousemove", "--window", Window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var logical = Host.Letterbox.WindowToLogical(new System.Numerics.Vector2(x, y));
        Until(() => System.Numerics.Vector2.Distance(Runtime.Input.PointerPosition, logical) < 3, $"the pointer at {x},{y}");
    }

    public void Press()
    {
        Xdotool("mousedown", "1");
        Until(() => Runtime.Input.PointerHeld, "the press");
    }

    public void Release()
    {
        Xdotool("mouseup", "1");
        Until(() => !Runtime.Input.PointerHeld, "the release");
    }

    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    // The window's id, found once a frame has run (it is placed in the middle of the display by then).
    private string Window => m_Window ??= Xdotool("search", "--name", $"^{m_Title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
        ?? throw new Xunit.Sdk.XunitException($"no window named {m_Title} on {m_Display.Name}");

    private string Xdotool(params string[] args) => m_Display.Xdotool(args);

    public void Dispose() => Host.Dispose();
}

/// <summary>Pictures of a window opened at half the logical size, read back in logical pixels.</summary>
internal static class LogicalPicture
{

    /// <summary>Saves the window picture and returns it scaled back to the logical screen (each pixel doubled).</summary>
    public static (byte[] Pixels, int Width) Shot(RaylibHost host, string path)
    {
        Assert.True(host.SaveScreenshot(path));
        var png = PngImage.Load(path);
        var px = new byte[1080 * 1920 * 3];
        for (var y = 0; y < 1920; y++)
        for (var x = 0; x < 1080; x++)
        {
            var p = png[Math.Min(png.Width - 1, x / 2), Math.Min(png.Height - 1, y / 2)];
            var i = (y * 1080 + x) * 3;
            (px[i], px[i + 1], px[i + 2]) = (p.R, p.G, p.B);
        }
        return (px, 1080);
    }

    /// <summary>UI world rectangle (y up) to screen pixels (y down), clipped to the screen.</summary>
    public static (int X0, int Y0, int X1, int Y1) ToScreen(Rect r)
        => (Math.Max(0, (int)r.X), Math.Max(0, (int)(1920 - r.YMax)), Math.Min(1080, (int)r.XMax), Math.Min(1920, (int)(1920 - r.Y)));

    public static (byte, byte, byte) Pixel(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 3;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>Pixels inside the rectangle brighter than the threshold in all three channels.</summary>
    public static int LightPixels(byte[] px, int w, Rect r, int threshold)
        => Count(px, w, r, (rr, gg, bb) => rr > threshold && gg > threshold && bb > threshold);

    public static int CountColour(byte[] px, int w, Rect r, (int R, int G, int B) c, int tolerance)
        => Count(px, w, r, (rr, gg, bb) => Math.Abs(rr - c.R) <= tolerance && Math.Abs(gg - c.G) <= tolerance && Math.Abs(bb - c.B) <= tolerance);

    private static int Count(byte[] px, int w, Rect r, Func<int, int, int, bool> match)
    {
        var (x0, y0, x1, y1) = ToScreen(r);
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (rr, gg, bb) = Pixel(px, w, x, y);
            if (match(rr, gg, bb)) n++;
        }
        return n;
    }
}
