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

        // Window pixels are half the logical screen (540x960 for 1080x1920); each step waits for its frames.
        var exe = GameProcess.GameDll;
        var run = GameProcess.RunScriptUnderXvfb($$"""
            dotnet '{{exe}}' --data-dir '{{data}}' --shots '{{shots}}' --frames 3600 --window 540x960 --no-audio &
            game=$!
            for i in $(seq 1 150); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
            shot() { sleep 1.2; xdotool keydown --window $wid F12; sleep 0.2; xdotool keyup --window $wid F12; sleep 0.5; }
            click() { xdotool mousemove --window $wid $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.25; xdotool mouseup 1; sleep 0.4; }
            sleep 4
            # The first launch of a day opens the daily sign-in over home: closed by its X.
            click 485 147
            sleep 1.5
            shot
            xdotool mousemove --window $wid 460 520; sleep 0.3; xdotool mousedown 1; sleep 0.3
            for x in 420 370 320 270 220 170 140; do xdotool mousemove --window $wid $x 520; sleep 0.1; done
            sleep 0.2; xdotool mouseup 1
            shot
            click 80 910
            shot
            click 270 910
            sleep 1
            click 485 82
            shot
            click 270 470
            shot
            click 270 337
            click 270 760
            shot
            click 475 185
            shot
            click 75 600
            shot
            click 495 55
            sleep 1
            click 270 760
            sleep 3
            click 270 740
            sleep 1
            # The start popup's own Play, left of the video start: well inside it, as a press shrinks the button.
            click 170 740
            sleep 2
            shot
            kill $game
            wait $game
            exit 0
            """);
        var log = run.Output;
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
