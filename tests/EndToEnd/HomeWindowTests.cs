using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>A returning player's home screen in a real window under Xvfb, driven by the mouse with xdotool.</summary>
public sealed class HomeWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-home-" + Guid.NewGuid().ToString("N"));

    public HomeWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The selected tab is drawn orange on the dark tab bar.
    private static bool IsOrange((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 80 and < 170 && p.B < 110;

    private static int Colours(PngImage png)
    {
        var set = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 4)
        for (var x = 0; x < png.Width; x += 4)
            set.Add(png[x, y]);
        return set.Count;
    }

    [XvfbFact(needsXdotool: true)]
    public void A_returning_player_lands_home_pages_by_drag_and_tab_switches_the_language_and_plays()
    {
        var data = Path.Combine(folder, "data");
        var shots = Path.Combine(folder, "shots");
        // The first run makes the player a returning one at level 6, where no unlock guide holds the Play button back;
        // it signs in offline, so 40 frames are enough.
        var first = GameProcess.Play(false, null, "--headless", "--data-dir", data, "--level", "6", "--frames", "40", "--no-audio", "--offline");
        Assert.True(first.ExitCode == 0, first.Output);

        // Window pixels are half the logical screen (540x960 for 1080x1920); each step waits for what the game reports.
        string log;
        using (var game = WindowGame.Start("--data-dir", data, "--shots", shots, "--window", "540x960", "--no-audio"))
        {
            // The first launch of a day opens the daily sign-in over home: closed by its X.
            game.WaitFor("Home popup DailySign shown");
            game.Settle();
            game.Click(485, 147);
            game.Shot();
            game.Drag((460, 520), (420, 520), (370, 520), (320, 520), (270, 520), (220, 520), (170, 520), (140, 520));
            game.WaitFor("Home page 2 chosen");
            game.Shot();
            game.Click(80, 910);
            game.WaitFor("Home page 0 chosen");
            game.Shot();
            game.Click(270, 910);
            game.Click(485, 82);
            game.Shot();
            game.Click(270, 470);
            game.Shot();
            game.Click(270, 337);
            game.Click(270, 760);
            game.WaitFor("Language switched to French.");
            game.Shot();
            game.Click(475, 185);
            game.Shot();
            game.Click(75, 600);
            game.WaitFor("Islands shown");
            game.Shot();
            game.Click(495, 55);
            game.Click(270, 760);
            // The start popup opens with the guide's finger on its Play; then the popup's own Play starts the level.
            game.Click(270, 740);
            game.Click(170, 740);
            game.WaitFor("Level 6 started from 'home'");
            game.WaitFor("Level 6 interactive.");
            game.Shot();
            game.Stop();
            log = game.Log;
        }
        Assert.Contains("Home opened from 'launch': current level 6", log);
        Assert.Contains("Home page 2 chosen (was 1).", log);
        Assert.Contains("Home page 0 chosen (was 2).", log);
        Assert.Contains("Language switched to French.", log);
        Assert.Contains("Islands shown: 6 islands, 6 with a model, current 1.", log);
        // With the Scope in reach, Play opens the start popup, whose own Play starts the level.
        Assert.Contains("Level 6 started from 'home'", log);
        Assert.DoesNotMatch(new Regex(@"\[(Error|Fatal)\](?! guide class name)"), log);

        var files = Enumerable.Range(1, 9).Select(i => Path.Combine(shots, $"shot-{i}.png")).ToArray();
        Assert.All(files, f => Assert.True(File.Exists(f), $"{f} was not written:\n{log}"));
        var images = files.Select(PngImage.Load).ToArray();
        foreach (var (png, i) in images.Select((p, i) => (p, i + 1)))
        {
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(Colours(png) > 40, $"screenshot {i} is nearly blank");
        }
        // Home, then the third page by the drag, then the shop by its tab: the wide orange tab follows.
        // Sampled beside each tab's icon, inside the tab's wide (selected) width.
        Assert.True(IsOrange(images[0][195, 875]), $"home tab {images[0][195, 875]}");
        Assert.False(IsOrange(images[0][30, 875]), $"shop tab {images[0][30, 875]}");
        Assert.True(IsOrange(images[1][345, 875]), $"third tab {images[1][345, 875]}");
        Assert.True(IsOrange(images[2][30, 875]), $"shop tab {images[2][30, 875]}");
        Assert.False(IsOrange(images[2][345, 875]), $"third tab {images[2][345, 875]}");
        // The islands list draws its models: the first island's sand, lit, stands left in the lowest item.
        Assert.True(Enumerable.Range(0, 40).Any(k => images[7][60 + k * 3, 860] is { R: > 200, G: > 170, B: < 170 }), "no island sand on the islands screen");
        // The level is on screen at the end: the home page's sky blue has gone from the top of the window.
        var sky = images[0][270, 20];
        Assert.NotEqual(sky, images[8][270, 20]);
    }
}
