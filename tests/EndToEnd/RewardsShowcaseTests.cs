namespace EndToEnd;

/// <summary>The rewards showcase in the real window: coins in the air, a tool reward in the air, then the toast.</summary>
public sealed class RewardsShowcaseTests
{
    private static string Artifacts => Path.Combine(Path.GetTempPath(), "rewards-showcase");

    private static int Count(PngImage png, int y0, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = 0; x < png.Width; x++)
            if (match(png[x, y])) n++;
        return n;
    }

    private static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G is > 140 and < 215 && p.B < 90;
    private static bool Red((byte R, byte G, byte B) p) => p.R > 170 && p.G < 90 && p.B < 100;
    private static bool Toast((byte R, byte G, byte B) p) => Math.Abs(p.R - 0x2B) < 14 && Math.Abs(p.G - 0x23) < 14 && Math.Abs(p.B - 0x40) < 14;

    [XvfbFact]
    public void Coins_fly_into_the_bar_a_tool_flies_to_play_and_a_toast_shows()
    {
        Directory.CreateDirectory(Artifacts);
        var shot = Path.Combine(Artifacts, "rewards.png");
        foreach (var old in Directory.GetFiles(Artifacts, "rewards*.png")) File.Delete(old);
        var run = GameProcess.RunShowcase(true, null, "--demo", "rewards", "--frames", "2000", "--screenshot", shot, "--window", "540x960", "--no-audio");
        Assert.True(run.ExitCode == 0, run.Output);
        var coins = PngImage.Load(Path.Combine(Artifacts, "rewards-coins.png"));
        var tool = PngImage.Load(Path.Combine(Artifacts, "rewards-tool.png"));
        var tip = PngImage.Load(Path.Combine(Artifacts, "rewards-tip.png"));
        var bar = coins.Height / 8; // the floating bar across the top
        // Coins in the air between the burst and the bar, none left there once they landed.
        var flying = Count(coins, bar, coins.Height * 3 / 4, Gold);
        Assert.True(flying > 1500, $"only {flying} coin pixels in the air");
        Assert.True(Count(tip, bar, tip.Height * 3 / 4, Gold) < flying / 10, "coins are still in the air at the end");
        // The magnet is on its way below the bar (the bar's heart is red too, so the bar is left out).
        var magnet = Count(tool, bar, tool.Height, Red);
        Assert.True(magnet > 800, $"only {magnet} magnet pixels in flight");
        var toast = Count(tip, tip.Height / 4, tip.Height / 2, Toast);
        Assert.True(toast > 20_000, $"only {toast} toast pixels");
    }
}
