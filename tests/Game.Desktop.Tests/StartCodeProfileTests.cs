/*
 * Checks which list ends up in the data folder, using real files under a temporary directory. The
 * first test seeds from the build while varying whether the build ships a list and how old the
 * data folder's own one is; the second goes through Prepare with and without local services. xUnit
 * makes a new instance per case, so no case sees another's files.
 */
using Game.Desktop;
using Xunit;

namespace Game.Desktop.Tests;

public sealed class StartCodeProfileTests : IDisposable
{
    private readonly DirectoryInfo m_Root = Directory.CreateTempSubdirectory("start-code-");

    public void Dispose() => m_Root.Delete(recursive: true);

    [Theory]
    // the build ships a list, the data folder's own list (none, older or newer than the build's), what it holds afterwards
    [InlineData(true, null, "build")]
    [InlineData(true, -1, "build")]
    [InlineData(true, +1, "own")]
    [InlineData(false, null, null)]
    [InlineData(false, -1, "own")]
    public void A_first_start_and_one_after_an_update_take_the_list_the_build_ships_and_others_keep_their_own(bool shipped, int? ownAge, string? expected)
    {
        var build = m_Root.CreateSubdirectory("build").FullName;
        var data = m_Root.CreateSubdirectory("data").FullName;
        // A fixed date keeps the ages exact: an ownAge of -1 dates the own list one day before the
        // build's, +1 one day after.
        var built = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        if (shipped)
        {
            File.WriteAllText(Path.Combine(build, StartCodeProfile.FileName), "build");
            File.SetLastWriteTimeUtc(Path.Combine(build, StartCodeProfile.FileName), built);
        }
        var kept = Path.Combine(data, StartCodeProfile.FileName);
        if (ownAge is { } days)
        {
            File.WriteAllText(kept, "own");
            File.SetLastWriteTimeUtc(kept, built.AddDays(days));
        }

        // The return value must agree with the file: true only where the build's text is expected.
        // With nothing shipped and nothing owned it is false and no file appears.
        Assert.Equal(expected == "build", StartCodeProfile.SeedFromBuild(data, build));
        Assert.Equal(expected, File.Exists(kept) ? File.ReadAllText(kept) : null);
    }

    [Fact]
    public void A_start_hosting_no_local_services_keeps_a_list_of_its_own_and_takes_none_from_the_build()
    {
        var build = m_Root.CreateSubdirectory("build").FullName;
        var data = m_Root.CreateSubdirectory("data").FullName;
        File.WriteAllText(Path.Combine(build, StartCodeProfile.FileName), "build");

        var without = StartCodeProfile.Prepare(data, build, hostsLocalServices: false);
        // This half has to come first, because the second call copies the build's list into the
        // same folder.
        Assert.NotEqual(StartCodeProfile.FileName, without);
        Assert.Empty(Directory.GetFiles(data));

        Assert.Equal(StartCodeProfile.FileName, StartCodeProfile.Prepare(data, build, hostsLocalServices: true));
        Assert.Equal("build", File.ReadAllText(Path.Combine(data, StartCodeProfile.FileName)));
    }
}
