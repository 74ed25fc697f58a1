using Game.Desktop;
using Xunit;

namespace Game.Desktop.Tests;

public sealed class LevelSwitchTests
{
    [Fact]
    public void The_level_switch_takes_a_level_number() => Assert.Equal(12, CommandLineOptions.Parse(new[] { "--level", "12" }).Level);

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("two")]
    public void A_level_switch_without_a_level_number_is_refused(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLineOptions.Parse(new[] { "--level", value }));
        Assert.Contains("--level", e.Message);
    }

    [Fact]
    public void Without_the_switch_no_level_is_named() => Assert.Null(CommandLineOptions.Parse(Array.Empty<string>()).Level);
}
