using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The real executable started as a player would: a new player goes through the start-up chain into level 1,
/// the bot wins it, and a later start finds the progress kept, also when the first process was killed at once.
/// </summary>
public sealed class StartupChainTests : IDisposable
{
    private static readonly Regex Won = new(@"Level 1 won: current level (\d+), coins (\d+)");
    private static readonly Regex Home = new(@"Home opened from 'launch': current level (\d+), coins (\d+)");

    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "e2e-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_DataDir)) Directory.Delete(m_DataDir, recursive: true);
    }

    [Fact]
    public void A_new_player_reaches_level_1_wins_it_and_a_restart_finds_level_2_and_the_coins()
    {
        var first = GameProcess.RunHeadlessUntil(m_DataDir, ["Level 1 won", "The level complete screen is shown."], ["--autoplay"]);
        Assert.Contains("Signed in to the user service", first);
        Assert.Contains("the content check completes from the built-in content", first);
        Assert.Contains("Level 1 started from 'auto'", first);
        var won = Won.Match(first);
        Assert.True(won.Success, first);
        Assert.Equal("2", won.Groups[1].Value);

        var second = GameProcess.RunHeadlessUntil(m_DataDir, ["Home opened from 'launch'"], []);
        Assert.DoesNotContain("Level 1 started", second);
        var home = Home.Match(second);
        Assert.True(home.Success, second);
        Assert.Equal(("2", won.Groups[2].Value), (home.Groups[1].Value, home.Groups[2].Value));
    }

    [Fact]
    public void A_kill_right_after_the_win_keeps_the_level_and_the_coins()
    {
        var (killedOutput, coins) = RunUntilWonThenKill();
        Assert.True(coins > 0, killedOutput);

        var next = GameProcess.RunHeadlessUntil(m_DataDir, ["Home opened from 'launch'"], []);
        var home = Home.Match(next);
        Assert.True(home.Success, killedOutput + "\n---\n" + next);
        Assert.Equal(("2", coins.ToString(CultureInfo.InvariantCulture)), (home.Groups[1].Value, home.Groups[2].Value));
    }

    /// <summary>Starts the game with the bot and sends SIGKILL the moment the win is logged.</summary>
    private (string Output, int Coins) RunUntilWonThenKill()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = GameProcess.RepositoryRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--data-dir", m_DataDir, "--no-audio", "--autoplay", "--frames", "5000000" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        var coins = -1;
        using var won = new ManualResetEventSlim();
        // The log goes to standard error.
        void OnLine(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            var m = Won.Match(line);
            if (!m.Success || won.IsSet) return;
            coins = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            try
            {
                process.Kill(entireProcessTree: false); // SIGKILL: no quit handlers, no last save
            }
            catch (InvalidOperationException)
            {
                // Already gone: the run ended by itself before the kill.
            }
            won.Set();
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var seen = won.Wait(GameProcess.HangLimit);
        if (!process.WaitForExit(TimeSpan.FromMinutes(1))) process.Kill(entireProcessTree: true);
        string text;
        lock (output) text = output.ToString();
        Assert.True(seen, "the win was never logged:\n" + text);
        return (text, coins);
    }
}

/// <summary>The splash and level 1 as the window shows them after the start-up chain, looked at in the screenshots.</summary>
public sealed class StartupWindowTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "e2e-start-window-" + Guid.NewGuid().ToString("N"));

    public StartupWindowTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private static int Count(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = 0; y < png.Height; y += 4)
        for (var x = 0; x < png.Width; x += 4)
            if (match(png[x, y])) n++;
        return n;
    }

    private static bool TitlePlate((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 80 and < 190 && p.B < 90;

    private static bool Horizon((byte R, byte G, byte B) p) => p.R > 230 && p.G is > 190 and < 230 && p.B is > 130 and < 190;

    private static int Samples(PngImage png) => ((png.Height + 3) / 4) * ((png.Width + 3) / 4);

    [XvfbFact(needsXdotool: true)]
    public void The_splash_shows_first_and_level_1_follows_through_the_chain()
    {
        var splash = Path.Combine(m_Folder, "splash.png");
        var first = GameProcess.Play(true, null, "--data-dir", Path.Combine(m_Folder, "a"), "--frames", "2", "--screenshot", splash, "--window", "540x960", "--no-audio");
        Assert.True(first.ExitCode == 0, first.Output);
        var s = PngImage.Load(splash);
        // The orange title plate and the warm horizon of its sky, with the dark hole of the tabletop below.
        Assert.True(Count(s, TitlePlate) > Samples(s) / 40, "the splash's title is not shown");
        Assert.True(Count(s, Horizon) > Samples(s) / 20, "the splash's sky is not shown");
        Assert.True(Count(s, p => p.R < 50 && p.G < 40 && p.B < 70) > Samples(s) / 40, "the splash's hole is not shown");

        // A new player signs up before level 1: the shot waits for the level to take input, however long the
        // sign-up takes on a loaded machine.
        string level;
        using (var game = WindowGame.Start("--data-dir", Path.Combine(m_Folder, "b"), "--shots", Path.Combine(m_Folder, "shots"), "--window", "540x960", "--no-audio"))
        {
            game.WaitFor("Level 1 interactive.");
            Assert.Contains("Level 1 started from 'auto'", game.Log);
            game.Settle();
            level = game.Shot();
        }
        var l = PngImage.Load(level);
        Assert.True(Count(l, p => TitlePlate(p) || Horizon(p)) < Samples(l) / 50, "the splash still covers the level");
        Assert.True(Count(l, p => p.G > p.R + 40 && p.G > p.B + 40) > Samples(l) / 4, "the level's ground is not shown");
        var keep = Environment.GetEnvironmentVariable("E2E_SCREENSHOT_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(splash, Path.Combine(keep, "start-splash.png"), overwrite: true);
            File.Copy(level, Path.Combine(keep, "start-level1.png"), overwrite: true);
        }
    }
}
