using Game.Desktop;
using Xunit;

namespace Game.Desktop.Tests;

public sealed class StartCodeProfileTests : IDisposable
{
    private readonly DirectoryInfo m_Root = Directory.CreateTempSubdirectory("start-code-");

    public void Dispose() => m_Root.Delete(recursive: true);

    [Theory]
    // the build ships a list, the data folder has one of its own, what the data folder holds afterwards
    [InlineData(true, false, "build")]
    [InlineData(true, true, "own")]
    [InlineData(false, false, null)]
    public void A_first_start_takes_the_list_the_build_ships_and_a_later_one_keeps_its_own(bool shipped, bool own, string? expected)
    {
        var build = m_Root.CreateSubdirectory("build").FullName;
        var data = m_Root.CreateSubdirectory("data").FullName;
        if (shipped) File.WriteAllText(Path.Combine(build, StartCodeProfile.FileName), "build");
        if (own) File.WriteAllText(Path.Combine(data, StartCodeProfile.FileName), "own");

        Assert.Equal(shipped && !own, StartCodeProfile.SeedFromBuild(data, build));

        var kept = Path.Combine(data, StartCodeProfile.FileName);
        Assert.Equal(expected, File.Exists(kept) ? File.ReadAllText(kept) : null);
    }
}
