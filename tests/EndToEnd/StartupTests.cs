namespace EndToEnd;

/// <summary>How the executable starts, or refuses to, before any game runs: one process per case.</summary>
public sealed class StartupTests
{
    public static TheoryData<string?, string?, string> UnusableDisplays => new()
    {
        { ":987", null, "The X display ':987' cannot be opened" },      // no X server there
        { null, "wayland-0", "No X display: DISPLAY is not set" },      // the window library speaks X11 only
    };

    [Theory]
    [MemberData(nameof(UnusableDisplays))]
    public void A_display_that_cannot_be_opened_is_reported_before_the_window_library_starts(string? display, string? wayland, string message)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var run = GameProcess.RunExecutable(env, "--frames", "5", "--no-audio");
        Assert.NotEqual(0, run.ExitCode);
        Assert.NotEqual(139, run.ExitCode); // what the window library's crash would give
        Assert.Contains(message, run.Output);
        Assert.DoesNotContain("GLFW", run.Output);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_starts_nothing(string help)
    {
        var run = GameProcess.RunExecutable(new Dictionary<string, string?>(), "--level", "2", help);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("usage: play", run.Output);
        Assert.Contains("--no-audio", run.Output);
        Assert.DoesNotContain("[Warning]", run.Output);
        Assert.DoesNotContain("Ran ", run.Output);
    }

    [XvfbFact]
    public void Without_a_sound_card_one_line_says_the_game_runs_silent()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");
        var data = Directory.CreateTempSubdirectory("e2e-audio").FullName;
        try
        {
            // Only the sound lines count here: the window opens the device before anything of the game starts.
            var run = GameProcess.RunScriptUnderXvfb($"exec dotnet '{dll}' --frames 3 --data-dir '{data}'");
            Assert.NotEqual(139, run.ExitCode);
            if (run.Output.Contains("Sound device opened", StringComparison.Ordinal)) return; // this machine has a sound device
            Assert.Single(run.Output.Split('\n'), l => l.Contains("runs silent", StringComparison.Ordinal));
            Assert.DoesNotContain("ALSA lib", run.Output);
            Assert.DoesNotContain("raylib: AUDIO", run.Output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
