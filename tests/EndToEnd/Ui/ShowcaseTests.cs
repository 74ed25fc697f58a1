using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Engine.Hosting.Raylib;

namespace EndToEnd.Ui;

public sealed class ShowcaseHeadlessTests
{
    [Fact]
    public void The_test_screen_builds_from_its_template_and_the_system_fonts_cover_every_character()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var screen = Showcase.Build(host.Runtime);
        Assert.Empty(screen.Errors);
        host.RunFrames(2);
        var font = UiScreen.Of(host.Runtime).Fonts.Default;
        if (font.IsFallback) return; // no font packages on this machine: the window test skips too
        foreach (var (label, text) in Showcase.Texts(screen.Root))
            foreach (var rune in text.EnumerateRunes())
                if (!char.IsWhiteSpace((char)Math.Min(rune.Value, 0xFFFF)))
                    Assert.True(font.Covers(rune.Value), $"'{char.ConvertFromUtf32(rune.Value)}' of {label.Name} has no glyph");
        Assert.Equal(20, screen.Object("List/Content").Transform.ChildCount);
        Assert.True(screen.Get<RectTransform>("List/Content").Size.Y > 620);
    }
}

/// <summary>
/// Opens a real window under a private Xvfb display in this test process, shows the test screen, reads the
/// picture back and drags the list with xdotool. Skips (passes with a note) where Xvfb or xdotool are missing.
/// </summary>
[Collection("Raylib window")]
public sealed class ShowcaseWindowTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    private static string Artifacts => Path.Combine(Path.GetTempPath(), "ui-showcase");

    [Fact]
    public void The_test_screen_draws_every_script_and_widget_and_an_xdotool_drag_scrolls_the_list()
    {
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool")) return;
        var display = FreeDisplay();
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{display} -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{display}";
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.True(File.Exists(socket), "Xvfb did not start");
            // Raylib reads the native environment, .NET its own copy: set both.
            SetEnv("DISPLAY", $":{display}", 1);
            Environment.SetEnvironmentVariable("DISPLAY", $":{display}");
            Run(display);
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
    }

    private static void Run(int display)
    {
        var runtime = new EngineRuntime();
        using var window = new RaylibHost(runtime, new RaylibHostOptions { Title = "ui-showcase", Audio = false, WindowWidth = 1080 / 2, WindowHeight = 1920 / 2 });
        var screen = Showcase.Build(runtime);
        Assert.Empty(screen.Errors);
        // Fonts meet their characters in the first frame and are rebuilt for the next.
        for (var i = 0; i < 10; i++) Frame(window);
        Directory.CreateDirectory(Artifacts);
        var (pixels, w) = Shot(window, "showcase.png");

        // Every language line has ink of its own: light pixels on the dark background.
        foreach (var name in new[] { "Latin", "Cyrillic", "Chinese", "Japanese", "Korean" })
            Assert.True(LightPixels(pixels, w, screen.Get<RectTransform>($"Languages/{name}").WorldRect) > 400, $"{name} line shows no text");
        // The play button is green, the inline star yellow somewhere on the rich line.
        var play = Centre(screen.Get<RectTransform>("Buttons/Play").WorldRect);
        var (r, g, b) = Pixel(pixels, w, (int)play.X + 110, (int)play.Y + 45);
        Assert.True(g > r && g > b, $"play button pixel {r},{g},{b}");
        Assert.True(CountColour(pixels, w, screen.Get<RectTransform>("Rich").WorldRect, (255, 209, 51), 30) > 100, "no star sprite in the rich line");

        // Drag the list up with the real pointer: press, move in steps, release.
        var content = screen.Get<RectTransform>("List/Content");
        var before = content.AnchoredPosition.Y;
        var list = Centre(screen.Get<RectTransform>("List").WorldRect);
        var wx = (int)(list.X / 2);
        var wy = (int)(list.Y / 2);
        var script = $"""
            WID=$(xdotool search --name '^ui-showcase$' | head -1)
            xdotool mousemove --window $WID {wx} {wy + 100}; sleep 0.2; xdotool mousedown 1; sleep 0.15
            for y in $(seq {wy + 90} -10 {wy - 100}); do xdotool mousemove --window $WID {wx} $y; sleep 0.03; done
            sleep 0.2; xdotool mouseup 1
            """;
        Assert.Equal(0, RunScript(window, script, display));
        for (var i = 0; i < 90; i++) Frame(window);
        Shot(window, "showcase-scrolled.png");
        Assert.True(content.AnchoredPosition.Y - before > 150, $"the list moved from {before} to {content.AnchoredPosition.Y}");

        // Open the dropdown with a real click, look at it, then pick the third option.
        var dropdown = screen.Get<Dropdown>("Language");
        var box = screen.Get<RectTransform>("Language").WorldRect;
        var dx = (int)(box.Center.X / 2);
        var dy = (int)((1920 - box.Center.Y) / 2);
        Assert.Equal(0, RunScript(window, Click(dx, dy), display));
        for (var i = 0; i < 10; i++) Frame(window);
        Shot(window, "showcase-dropdown.png");
        Assert.True(dropdown.IsExpanded, "the dropdown did not open");
        var itemY = (int)((1920 - box.Y + 80 * 2 + 40) / 2);
        Assert.Equal(0, RunScript(window, Click(dx, itemY), display));
        for (var i = 0; i < 10; i++) Frame(window);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("中文", screen.Get<Label>("Language/Caption").Text);
    }

    private static string Click(int x, int y) => $"""
        WID=$(xdotool search --name '^ui-showcase$' | head -1)
        xdotool mousemove --window $WID {x} {y}; sleep 0.15; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.1
        """;

    /// <summary>Runs an xdotool script while the window keeps drawing frames; returns its exit code.</summary>
    private static void Frame(RaylibHost host)
    {
        host.BeginFrame();
        host.Runtime.Tick();
        host.Render();
        host.Runtime.EndFrame();
        host.Present();
    }

    /// <summary>Saves the window picture and returns it scaled back to the logical screen (each pixel doubled).</summary>
    private static (byte[] Pixels, int Width) Shot(RaylibHost host, string name)
    {
        var path = Path.Combine(Artifacts, name);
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

    private static int RunScript(RaylibHost window, string script, int display)
    {
        var psi = new ProcessStartInfo("/bin/bash", new[] { "-c", script }) { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = $":{display}";
        using var p = Process.Start(psi)!;
        var frames = 0;
        while (!p.HasExited && frames < 900)
        {
            Frame(window);
            frames++;
        }
        if (!p.HasExited) p.Kill();
        p.WaitForExit(2000);
        return p.ExitCode;
    }

    private static int FreeDisplay()
    {
        for (var n = 140 + Environment.ProcessId % 50; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("No free X display number.");
    }

    /// <summary>UI world rectangle (y up) to screen pixels (y down).</summary>
    private static (int X0, int Y0, int X1, int Y1) ToScreen(Rect r)
        => ((int)r.X, (int)(1920 - r.YMax), (int)r.XMax, (int)(1920 - r.Y));

    private static Vector2 Centre(Rect r) => new(r.Center.X, 1920 - r.Center.Y);

    private static (byte, byte, byte) Pixel(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 3;
        return (px[i], px[i + 1], px[i + 2]);
    }

    private static int LightPixels(byte[] px, int w, Rect r)
    {
        var (x0, y0, x1, y1) = ToScreen(r);
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (rr, gg, bb) = Pixel(px, w, x, y);
            if (rr > 180 && gg > 180 && bb > 180) n++;
        }
        return n;
    }

    private static int CountColour(byte[] px, int w, Rect r, (int R, int G, int B) c, int tolerance)
    {
        var (x0, y0, x1, y1) = ToScreen(r);
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (rr, gg, bb) = Pixel(px, w, x, y);
            if (Math.Abs(rr - c.R) <= tolerance && Math.Abs(gg - c.G) <= tolerance && Math.Abs(bb - c.B) <= tolerance) n++;
        }
        return n;
    }
}

/// <summary>The test screen in the game's own window (./play --demo ui), in its own process.</summary>
public sealed class ShowcasePlayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-ui-" + Guid.NewGuid().ToString("N"));

    public ShowcasePlayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XvfbFact]
    public void The_game_window_draws_the_test_screen_over_the_scene()
    {
        var shot = Path.Combine(folder, "ui.png");
        var run = GameProcess.Play(true, null, "--demo", "ui", "--frames", "20", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Half size: the green play button spans x 20..170 at y 400..465; the language lines (y 70..280) are light text on dark.
        var (r, g, b) = png[60, 440];
        Assert.True(g > 120 && g > r + 40 && g > b + 40, $"play button pixel {r},{g},{b}");
        var light = 0;
        for (var y = 70; y < 280; y++)
        for (var x = 15; x < 400; x++)
        {
            var p = png[x, y];
            if (p.R > 180 && p.G > 180 && p.B > 180) light++;
        }
        Assert.True(light > 1500, $"only {light} light text pixels in the language lines");
    }
}
