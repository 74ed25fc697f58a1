using System.Numerics;

namespace EndToEnd;

/// <summary>
/// Level 1 in the real window through the game's own flow: the heads-up display while the hole is dragged, and
/// a scripted mouse drag that clears the level and brings up the level complete screen.
/// </summary>
public sealed class LevelFlowWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-flow-" + Guid.NewGuid().ToString("N"));

    public LevelFlowWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels of the press and of a full push of the floating stick (the window is half the logical size).
    private const int PressX = 270, PressY = 560, FullPush = 60;

    [XvfbFact(needsXdotool: true)]
    public void A_scripted_drag_clears_level_1_with_the_display_shown()
    {
        // The drag: pressed in the middle of the table, the finger pushes the floating stick toward the product the
        // level bot would go for next, as far as the game reports the hole from it, and rests while the hole waits
        // over it, until the level is won. Each push follows a probe of the game, so slow frames only slow it down.
        string hud;
        using (var game = WindowGame.Start("--data-dir", Path.Combine(folder, "data"), "--level", "1", "--shots", Path.Combine(folder, "shots"), "--window", "540x960", "--no-audio"))
        {
            game.WaitFor("Level 1 interactive.");
            game.MoveTo(PressX, PressY);
            game.Press();
            game.MoveTo(PressX - 30, PressY + 10);
            // The display in play, after a first short push.
            hud = game.Shot();
            var steered = Steer(game);
            game.Release();
            Assert.True(steered, $"level 1 was not won (in at most {SteerLimit}):\n{game.Log}");
            game.WaitFor("Level 1 won");
            game.WaitFor("The level complete screen is shown.");
            game.Stop();
        }
        // The display's top panel is light over the table, in the top eighth of the window.
        var image = PngImage.Load(hud);
        var light = 0;
        for (var y = 20; y < 120; y += 4)
        for (var x = 40; x < 500; x += 4)
            if (image[x, y] is { R: > 200, G: > 190, B: > 170 }) light++;
        Assert.True(light > 25 * 115 / 2, $"only {light} light samples in the display's top panel");
        var keep = Environment.GetEnvironmentVariable("E2E_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(hud, Path.Combine(keep, "flow-hud.png"), overwrite: true);
        }
    }

    private static readonly TimeSpan SteerLimit = GameProcess.HangLimit;

    /// <summary>Steers until the level is won; false when it was not won within <see cref="SteerLimit"/>.</summary>
    private static bool Steer(WindowGame game)
    {
        var deadline = DateTime.UtcNow + SteerLimit;
        while (DateTime.UtcNow < deadline)
        {
            var probe = game.Probe();
            if (probe.Status is "Completing" or "Completed") return true;
            if (probe.Status is "Failing" or "Failed") return false;
            var (x, y) = (PressX, PressY);
            if (probe.TargetX is { } tx && probe.TargetZ is { } tz)
            {
                // Right on the screen is +x of the table, down is -z; near the product the push eases off.
                var to = new Vector2(tx - probe.HoleX, tz - probe.HoleZ);
                var distance = to.Length();
                if (distance > 0.15f)
                {
                    var push = to / distance * FullPush * Math.Clamp(distance / 2f, 0.25f, 1f);
                    (x, y) = (PressX + (int)MathF.Round(push.X), PressY - (int)MathF.Round(push.Y));
                }
            }
            game.MoveWithoutWaiting(x, y);
        }
        return false;
    }
}
