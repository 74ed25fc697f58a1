using System.Globalization;
using System.Numerics;
using System.Text;

namespace EndToEnd;

/// <summary>
/// Level 1 in the real window through the game's own flow: the loading curtain, the heads-up display while the
/// hole is dragged, and a scripted mouse drag that clears the level and brings up the level complete screen.
/// </summary>
public sealed class LevelFlowWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "e2e-flow-" + Guid.NewGuid().ToString("N"));

    public LevelFlowWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Window pixels of the press and of a full push of the floating stick (the window is half the logical size).
    private const int PressX = 270, PressY = 560, FullPush = 60;

    [XvfbFact(needsXdotool: true)]
    public void A_scripted_drag_clears_level_1_with_the_curtain_and_the_display_shown()
    {
        var curtain = Path.Combine(folder, "curtain.png");
        var shot = GameProcess.Play(true, null, "--data-dir", Path.Combine(folder, "curtain"), "--level", "1", "--frames", "20", "--screenshot", curtain, "--window", "540x960", "--no-audio");
        Assert.True(shot.ExitCode == 0, shot.Output);

        var hud = Path.Combine(folder, "hud.png");
        var log = Path.Combine(folder, "game.log");
        var run = UnderXvfb($$"""
            ./play --data-dir '{{folder}}/data' --level 1 --frames 100000 --window 540x960 --no-audio > '{{log}}' 2>&1 &
            game=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
            sleep 3
            xdotool mousemove --window $wid {{PressX}} {{PressY}}; sleep 0.2; xdotool mousedown 1; sleep 0.1
            {{Route(log)}}
            xdotool mouseup 1
            for i in $(seq 1 100); do grep -q 'Level 1 won' '{{log}}' && break; sleep 0.5; done
            sleep 4
            kill $game; for i in $(seq 1 20); do kill -0 $game 2>/dev/null || break; sleep 0.5; done; kill -9 $game 2>/dev/null; wait $game
            cat '{{log}}'
            """);
        Assert.True(run.Output.Contains("Level 1 won", StringComparison.Ordinal), run.Output);
        Assert.Contains("The level complete screen is shown.", run.Output);

        // The display in play: a short drag on level 1, the last frame written.
        var play = UnderXvfb($$"""
            ./play --data-dir '{{folder}}/hud' --level 1 --frames 240 --screenshot '{{hud}}' --window 540x960 --no-audio &
            game=$!
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Hole Feast$' 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.2; done
            sleep 2
            xdotool mousemove --window $wid {{PressX}} {{PressY}}; sleep 0.2; xdotool mousedown 1; sleep 0.1
            xdotool mousemove --window $wid {{PressX - 30}} {{PressY + 10}}
            wait $game
            """);
        Assert.True(play.ExitCode == 0, play.Output);
        var image = PngImage.Load(hud);
        var curtainImage = PngImage.Load(curtain);
        // The curtain covers the screen in one colour family; the display's top panel is light over the table.
        Assert.NotEqual(image[270, 60], curtainImage[270, 60]);
        var keep = Environment.GetEnvironmentVariable("E2E_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(curtain, Path.Combine(keep, "flow-curtain.png"), overwrite: true);
            File.Copy(hud, Path.Combine(keep, "flow-hud.png"), overwrite: true);
        }
    }

    private static GameProcess.Result UnderXvfb(string script) => GameProcess.RunScriptUnderXvfb(script);

    // The drag: the hole is driven into a corner to know where it is, then to each plum of level 1 in turn, with a
    // small circle over each so that it falls in; round after round until the level is won, as a plum may ride
    // the rim, and a loaded machine's slow frames make the hole travel less than the script thinks.
    private static string Route(string log)
    {
        var script = new StringBuilder();
        var corners = new Dictionary<string, Vector2> { ["BL"] = new(-9.9f, -9.9f), ["TL"] = new(-9.9f, 7.9f), ["BR"] = new(7.9f, -9.9f) };
        (string Corner, Vector2[] Plums)[] legs =
        {
            ("BL", new[] { new Vector2(-6.9f, -9.2f), new Vector2(-7.6f, -7.7f), new Vector2(-5.9f, -7.8f), new Vector2(-3.5f, -9.4f) }),
            ("BL", new[] { new Vector2(-7.4f, -2.0f) }),
            ("TL", new[] { new Vector2(-9.5f, 5.7f) }),
            ("BR", new[] { new Vector2(5.4f, -5.3f) }),
        };
        for (var round = 0; round < 3; round++)
        {
            script.Append(CultureInfo.InvariantCulture, $"if ! grep -q 'Level 1 won' '{log}'; then\n");
            foreach (var (corner, plums) in legs)
            {
                var at = corners[corner];
                Push(script, new Vector2(MathF.Sign(at.X), MathF.Sign(at.Y)), 1f, 5f);
                foreach (var plum in plums)
                {
                    var to = plum - at;
                    Push(script, to, 0.5f, to.Length() / 3f);
                    for (var k = 0; k < 4; k++) Push(script, new Vector2(MathF.Cos(k * MathF.PI / 2), MathF.Sin(k * MathF.PI / 2)), 0.3f, 0.4f);
                    Hold(script, 1.2f);
                    at = plum;
                }
            }
            script.Append("fi\n");
        }
        return script.ToString();
    }

    // Right on the screen is +x of the table, down is -z; a push is a share of the stick's full range.
    private static void Push(StringBuilder script, Vector2 direction, float share, float seconds)
    {
        if (direction.Length() < 1e-3f || seconds <= 0) return;
        var d = Vector2.Normalize(direction) * FullPush * share;
        script.Append(CultureInfo.InvariantCulture, $"xdotool mousemove --window $wid {PressX + (int)MathF.Round(d.X)} {PressY - (int)MathF.Round(d.Y)}; sleep {seconds:F2}\n");
    }

    private static void Hold(StringBuilder script, float seconds)
        => script.Append(CultureInfo.InvariantCulture, $"xdotool mousemove --window $wid {PressX} {PressY}; sleep {seconds:F2}\n");
}
