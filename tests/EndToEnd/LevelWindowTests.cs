using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>A shipped level in the real window, steered by a real mouse drag.</summary>
public sealed class LevelWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-level-" + Guid.NewGuid().ToString("N"));

    public LevelWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly Regex Played = new(@"Level (\d+) played: hole moved (-?[\d.]+) (-?[\d.]+), (\d+) products eaten");

    [XvfbFact(needsXdotool: true)]
    public void A_drag_moves_the_hole_and_products_fall_in()
    {
        var before = Path.Combine(folder, "before.png");
        var idle = GameProcess.Play(true, null, "--data-dir", Path.Combine(folder, "data"), "--level", "3", "--frames", "60", "--screenshot", before, "--window", "540x960", "--no-audio", "--offline");
        Assert.True(idle.ExitCode == 0, idle.Output);
        var still = Played.Match(idle.Output);
        Assert.True(still.Success, idle.Output);
        Assert.Equal("0", still.Groups[4].Value);

        // ./play, as the idle run: the built-in content is built next to its executable.
        // A short drag down and to the right, held: the stick steers the hole slowly over the nearest product
        // (a red onion 2.35 right and 4.75 towards the camera of the start) and on.
        var after = Path.Combine(folder, "after.png");
        var run = GameProcess.RunScriptUnderXvfb($$"""
            log=$(mktemp)
            ./play --data-dir '{{folder}}/data' --level 3 --frames 420 --screenshot '{{after}}' --window 540x960 --no-audio > "$log" 2>&1 &
            game=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            [ -n "$wid" ] || { echo "no window"; cat "$log"; kill $game; exit 1; }
            # The press must come once the level takes input: a loaded machine can take seconds to get there.
            for i in $(seq 1 150); do grep -q 'Level 3 interactive.' "$log" && break; sleep 0.2; done
            sleep 0.3
            xdotool mousemove --window $wid 270 480; sleep 0.2; xdotool mousedown 1; sleep 0.2
            for s in 2 4 6; do xdotool mousemove --window $wid $((270 + s)) $((480 + 2 * s)); sleep 0.1; done
            sleep 8
            xdotool mouseup 1
            wait $game
            status=$?
            cat "$log"
            exit $status
            """);
        Assert.True(run.ExitCode == 0, run.Output);
        var m = Played.Match(run.Output);
        Assert.True(m.Success, run.Output);
        var dx = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var dz = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var eaten = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        // Right on the screen is +x, down the screen is -z.
        Assert.True(dx > 1f && dz < -1f, run.Output);
        Assert.True(eaten >= 1, run.Output);

        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        var changed = 0;
        for (var y = 0; y < 960; y += 6)
        for (var x = 0; x < 540; x += 6)
            if (a[x, y] != b[x, y]) changed++;
        Assert.True(changed > 500, $"only {changed} sampled pixels differ between the screenshots");
        var keep = Environment.GetEnvironmentVariable("E2E_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(before, Path.Combine(keep, "level-before.png"), overwrite: true);
            File.Copy(after, Path.Combine(keep, "level-after.png"), overwrite: true);
        }
    }
}
