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

    [XvfbFact(needsXdotool: true)]
    public void Landscape_window_screenshot_shows_the_scene_between_letterbox_bars()
    {
        // Offline, and the picture is taken once level 1 is playing: past the sign-in and the loading curtain.
        string shot;
        using (var game = WindowGame.Start("--data-dir", Path.Combine(folder, "data"), "--offline", "--shots", Path.Combine(folder, "shots"), "--window", "960x540", "--no-audio"))
        {
            game.WaitFor("Level 1 interactive.");
            shot = game.Shot();
            Assert.Equal(0, game.Stop());
        }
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

    private const string Number = @"(-?\d+(?:\.\d+)?)";
    private static readonly Regex OnScreen = new($"Demo hole on the logical screen: centre {Number} {Number}, radius across {Number}, radius along {Number}");
    private static readonly Regex Dragged = new($"Demo hole dragged by {Number} {Number}");

    private WindowGame StartHoleDemo()
        => WindowGame.Start(GameProcess.ShowcaseAssembly, new Dictionary<string, string>(),
            "--demo", "hole", "--shots", Path.Combine(folder, "shots"), "--window", "540x960", "--no-audio");

    [XvfbFact(needsXdotool: true)]
    public void The_ground_is_open_inside_the_hole_and_drawn_around_it()
    {
        string shot, probe;
        using (var game = StartHoleDemo())
        {
            // The demo reports where its moving hole was in the frame the shot shows, just before the shot.
            var mark = game.Mark;
            shot = game.Shot();
            probe = game.Log.Split('\n').Skip(mark).Last(l => l.Contains("Probe at frame", StringComparison.Ordinal));
            Assert.Equal(0, game.Stop());
        }
        var m = OnScreen.Match(probe);
        Assert.True(m.Success, probe);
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
        // Each press, move and release is seen by a frame before the next (the demo answers the probe key).
        using var game = StartHoleDemo();
        game.Key("Escape");
        game.Drag((200, 600), (230, 600), (260, 600), (290, 600), (320, 600), (350, 600));
        game.Drag((350, 600), (350, 580), (350, 560), (350, 540), (350, 520), (350, 500));
        var m = Dragged.Match(game.ProbeLine());
        Assert.True(m.Success, game.Log); // a probe after Esc: Esc was a key for the demo, not a quit
        var (dx, dz) = (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        // 150 window pixels right, then 100 up, at half scale: 300 and 200 logical pixels, 0.02 units each.
        Assert.True(dx > 6f * 0.95f && dx < 6f * 1.05f, $"dragged {dx} across:\n{game.Log}");
        Assert.True(dz > 4f * 0.95f && dz < 4f * 1.05f, $"dragged {dz} along:\n{game.Log}");
        Assert.Equal(0, game.Stop());
        Assert.Matches(@"Ran \d+ frames", game.Log);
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
