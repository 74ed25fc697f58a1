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

        // A short drag down and to the right, held: the stick steers the hole slowly over the nearest product
        // (a red onion 2.35 right and 4.75 towards the camera of the start) and on, until the game reports it eaten
        // and the hole well past it.
        string after, log;
        using (var game = WindowGame.Start("--data-dir", Path.Combine(folder, "data"), "--level", "3", "--shots", Path.Combine(folder, "shots"), "--window", "540x960", "--no-audio"))
        {
            // The press must come once the level takes input: a loaded machine can take seconds to get there.
            game.WaitFor("Level 3 interactive.");
            var start = game.Probe();
            game.MoveTo(270, 480);
            game.Press();
            foreach (var s in new[] { 2, 4, 6 }) game.MoveTo(270 + s, 480 + 2 * s);
            var deadline = DateTime.UtcNow + GameProcess.HangLimit;
            for (var p = game.Probe(); !(p.Eaten >= 1 && p.HoleX - start.HoleX > 1.5f && p.HoleZ - start.HoleZ < -1.5f); p = game.Probe())
                Assert.True(DateTime.UtcNow < deadline && p.Status is "ReadyToStart" or "Ongoing", $"the drag did not get there: {p}\n{game.Log}");
            game.Release();
            after = game.Shot();
            Assert.Equal(0, game.Stop());
            log = game.Log;
        }
        var m = Played.Match(log);
        Assert.True(m.Success, log);
        var dx = float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var dz = float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var eaten = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        // Right on the screen is +x, down the screen is -z.
        Assert.True(dx > 1f && dz < -1f, log);
        Assert.True(eaten >= 1, log);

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
