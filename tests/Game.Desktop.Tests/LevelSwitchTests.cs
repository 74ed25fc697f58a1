/*
 * Checks how the desktop program reads its command line: which values it accepts, which it refuses
 * with an ArgumentException, and how it answers a request for help. Most tests call
 * CommandLineOptions.Parse alone, so nothing is started. The last one runs Program.Main and swaps
 * the process-wide output and log target while it does.
 */
using Game.Desktop;
using Xunit;

namespace Game.Desktop.Tests;

public sealed class LevelSwitchTests
{
    [Fact]
    public void The_level_switch_takes_a_level_number() => Assert.Equal(12, CommandLineOptions.Parse(new[] { "--level", "12" }).Level);

    /// <summary>
    /// Zero, a negative number and a word are all refused, so levels count from 1.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("two")]
    public void A_level_switch_without_a_level_number_is_refused(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLineOptions.Parse(new[] { "--level", value }));
        // The message has to name the switch, so that the user can see which argument was wrong.
        Assert.Contains("--level", e.Message);
    }

    /// <summary>
    /// The name is kept just as typed; the extension is neither added nor taken away here.
    /// </summary>
    [Theory]
    [InlineData("Level_3")]
    [InlineData("Level_3.json")]
    public void The_play_level_switch_takes_a_saved_level_name(string name)
        => Assert.Equal(name, CommandLineOptions.Parse(new[] { "--play-level", name }).LevelFile);

    // A name that could reach outside the editor's level folder is refused before anything starts.
    [Theory]
    [InlineData("--play-level", "../Level_3")]
    [InlineData("--play-level", "/tmp/Level_3.json")]
    [InlineData("--play-level", "sub\\Level_3")]
    [InlineData("--play-level", "..")]
    [InlineData("--play-level", "")]
    [InlineData("--play-level", "Level_3", "--level", "3")]
    [InlineData("--editor", "--play-level", "Level_3")]
    public void A_play_level_switch_with_a_path_or_beside_another_start_is_refused(params string[] args)
    {
        // Refusal covers two kinds of input: names with a path, dots alone or nothing in them, and
        // a valid name next to another way to start. The switch is named in the message even when
        // it stands beside --level or --editor.
        var e = Assert.Throws<ArgumentException>(() => CommandLineOptions.Parse(args));
        Assert.Contains("--play-level", e.Message);
    }

    /// <summary>
    /// Level is null when the switch is missing, so it cannot be mistaken for a number.
    /// </summary>
    [Fact]
    public void Without_the_switch_no_level_is_named() => Assert.Null(CommandLineOptions.Parse(Array.Empty<string>()).Level);
}

public sealed class HelpSwitchTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level", "two", "--help")] // help wins over a switch that would be refused
    public void Help_is_asked_by_either_spelling_anywhere_on_the_line(params string[] args) =>
        Assert.True(CommandLineOptions.Parse(args).Help);

    [Fact]
    public void Help_is_the_programs_answer_on_standard_output_and_not_a_log_line()
    {
        var log = new Engine.Diagnostics.MemoryLogTarget();
        // The log target and the console output belong to the whole process, so both are
        // remembered here and put back in the finally block even if Main throws.
        var before = Engine.Diagnostics.EngineLog.Target;
        Engine.Diagnostics.EngineLog.Target = log;
#pragma warning disable RS0030 // the test reads what the program writes to standard output
        var stdout = Console.Out;
        var answer = new StringWriter();
        Console.SetOut(answer);
        try
        {
            // Help is a successful run, hence exit code 0.
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally
        {
            Console.SetOut(stdout);
            Engine.Diagnostics.EngineLog.Target = before;
        }
#pragma warning restore RS0030
        Assert.StartsWith("usage: play", answer.ToString());
        Assert.Contains("--help", answer.ToString());
        // The usage text must not appear in the log as well, nor may anything else be logged on
        // the way.
        Assert.Empty(log.Lines);
    }
}
