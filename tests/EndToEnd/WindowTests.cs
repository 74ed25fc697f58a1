using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>The real executable in a real window under Xvfb, one process per run.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static bool IsBlack((byte R, byte G, byte B) p) => p.R < 8 && p.G < 8 && p.B < 8;
    private static bool IsDark((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) < 60;
    private static double Luma((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    [XvfbFact]
    public void Landscape_window_screenshot_shows_the_scene_between_letterbox_bars()
    {
        var shot = Path.Combine(folder, "out.png");
        // Offline and with room to spare: the level must be on screen, past the sign-in and the loading curtain, on a loaded machine.
        var run = GameProcess.Play(true, null, "--data-dir", Path.Combine(folder, "data"), "--offline", "--frames", "300", "--screenshot", shot, "--window", "960x540", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var png = PngImage.Load(shot);
        Assert.Equal((960, 540), (png.Width, png.Height));

        // 1080x1920 fitted into 960x540: 304 pixels wide, centred, so bars of 328 pixels on either side.
        for (var y = 0; y < 540; y += 9)
        {
            foreach (var x in new[] { 0, 100, 320, 640, 800, 959 })
                Assert.True(IsBlack(png[x, y]), $"bar pixel ({x},{y}) is {png[x, y]}");
        }
        var colours = new HashSet<(byte, byte, byte)>();
        var lit = 0;
        var total = 0;
        for (var y = 0; y < 540; y += 3)
        for (var x = 332; x < 628; x += 3)
        {
            total++;
            colours.Add(png[x, y]);
            if (!IsBlack(png[x, y])) lit++;
        }
        Assert.True(lit > total * 0.8, $"only {lit} of {total} scene pixels are drawn");
        Assert.True(colours.Count > 100, $"the scene has only {colours.Count} colours");
    }

    [XvfbFact]
    public void The_ground_is_open_inside_the_hole_and_drawn_around_it()
    {
        var shot = Path.Combine(folder, "hole.png");
        var run = GameProcess.RunShowcase(true, null, "--demo", "hole", "--frames", "90", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var m = Regex.Match(run.Output, @"Demo hole on the logical screen: centre ([\d.]+) ([\d.]+), radius across ([\d.]+), radius along ([\d.]+)");
        Assert.True(m.Success, run.Output);
        float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) * 0.5f; // 540x960 shows the logical screen at half size
        var (cx, cy, across, along) = (F(1), F(2), F(3), F(4));
        var png = PngImage.Load(shot);

        int dark = 0, inside = 0, groundLit = 0, around = 0;
        for (var a = 0; a < 360; a += 15)
        {
            var (s, c) = Math.SinCos(a * Math.PI / 180);
            foreach (var k in new[] { 0.2, 0.45, 0.7 })
            {
                inside++;
                if (IsDark(png[(int)(cx + c * across * k), (int)(cy + s * along * k)])) dark++;
            }
            around++;
            var p = png[(int)(cx + c * across * 1.7), (int)(cy + s * along * 1.7)];
            if (Luma(p) > 90) groundLit++;
        }
        // Products may sink through the opening or stand beside it; most samples must still tell.
        Assert.True(dark >= inside * 0.8, $"{dark} of {inside} pixels inside the hole are dark");
        Assert.True(groundLit >= around * 0.75, $"{groundLit} of {around} ground pixels around the hole are lit");
    }

    [XvfbFact(needsXdotool: true)]
    public void The_mouse_drives_the_game_in_logical_coordinates_and_escape_does_not_quit()
    {
        // Presses and releases are polled once a frame, so each step waits; moves are relative to the window.
        var exe = GameProcess.ShowcaseAssembly;
        var run = GameProcess.RunScriptUnderXvfb($$"""
            dotnet '{{exe}}' --demo hole --frames 900 --window 540x960 --no-audio &
            game=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
            sleep 1
            xdotool key --window $wid Escape
            xdotool mousemove --window $wid 200 600; sleep 0.6; xdotool mousedown 1; sleep 0.6
            for x in 230 260 290 320 350; do xdotool mousemove --window $wid $x 600; sleep 0.2; done
            sleep 0.8; xdotool mouseup 1; sleep 0.6
            xdotool mousemove --window $wid 350 600; sleep 0.6; xdotool mousedown 1; sleep 0.6
            for y in 580 560 540 520 500; do xdotool mousemove --window $wid 350 $y; sleep 0.2; done
            sleep 0.8; xdotool mouseup 1
            wait $game
            """);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Ran 900 frames", run.Output); // Esc was a key for the game, not a quit
        var m = Regex.Match(run.Output, @"Demo hole dragged by (-?[\d.]+) (-?[\d.]+)");
        Assert.True(m.Success, run.Output);
        var (dx, dz) = (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        // 150 window pixels right, then 100 up, at half scale: 300 and 200 logical pixels, 0.02 units each.
        Assert.InRange(dx, 6f * 0.8f, 6f * 1.2f);
        Assert.InRange(dz, 4f * 0.8f, 4f * 1.2f);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_started_and_the_run_fails_clearly()
    {
        // The executable itself, not ./play (which would fall back to xvfb-run).
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var run = GameProcess.RunExecutable(env, "--frames", "5", "--no-audio");
        Assert.NotEqual(0, run.ExitCode);
        Assert.NotEqual(139, run.ExitCode); // what the window library's crash would give
        Assert.Contains("No display", run.Output);

        var headless = GameProcess.RunShowcase(false, env, "--headless", "--demo", "basic", "--frames", "5");
        Assert.True(headless.ExitCode == 0, headless.Output);
        Assert.Contains("Ran 5 frames on the headless host", headless.Output);
    }
}
