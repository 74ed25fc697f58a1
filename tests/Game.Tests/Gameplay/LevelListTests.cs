/*
 * Checks how a level number becomes a row, a row a file name, and a file name a loaded level
 * model. Rows and Lists build numbered lists in memory, so a row's name tells which list answered
 * and at which index. GetLevelConfig takes the main list first and goes on to the cycle list past
 * its end; a downloaded list that has rows takes the place of the built-in one. LevelModelLoader
 * works on top of the lists and gets its text through delegates, which dictionaries answer here.
 */
using Game.Gameplay;
using Game.Gameplay.Level;

namespace Game.Tests.Gameplay;

public sealed class LevelListTests
{
    /// <summary>
    /// Ids count from 1 while names count from 0, so level n of a list is the row whose name ends
    /// in n - 1: Rows("L", 3) gives L_0 to L_2 with ids 1 to 3.
    /// </summary>
    private static List<LevelBaseConfigModel> Rows(string prefix, int count)
        => Enumerable.Range(0, count).Select(i => new LevelBaseConfigModel { Id = i + 1, Name = $"{prefix}_{i}", Difficulty = 1 }).ToList();

    private static LevelLists Lists(int main, int cycle)
    {
        var lists = new LevelLists();
        lists.SetBuiltInList(Rows("L", main));
        lists.SetCycleList(Rows("C", cycle));
        return lists;
    }

    /// <summary>
    /// With 100 rows and a cycle of 20, the picks past the end follow (level - 100) mod 20: 101
    /// gives 1, 119 gives 19, and 120 gives 20 mod 20 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, "L_0")]
    [InlineData(100, "L_99")]
    // Past the end the cycle starts at its row 1; row 0 first comes n levels later.
    [InlineData(101, "C_1")]
    [InlineData(119, "C_19")]
    [InlineData(120, "C_0")]
    [InlineData(121, "C_1")]
    [InlineData(140, "C_0")]
    // Below 1 plays level 1.
    [InlineData(0, "L_0")]
    [InlineData(-4, "L_0")]
    public void Row_of_a_level_inside_and_past_the_list(int level, string expected)
        => Assert.Equal(expected, Lists(100, 20).GetLevelConfig(level)!.Name);

    [Fact]
    public void Without_a_cycle_list_the_last_level_repeats_and_without_rows_there_is_none()
    {
        Assert.Equal("L_2", Lists(3, 0).GetLevelConfig(9)!.Name);
        // With no main rows the count past the end starts at zero, so level 2 takes cycle row 2
        // mod 5 = 2, not row 1.
        Assert.Equal("C_2", Lists(0, 5).GetLevelConfig(2)!.Name);
        Assert.Null(Lists(0, 0).GetLevelConfig(1));
    }

    [Fact]
    public void Downloaded_list_replaces_the_group_list_unless_it_is_empty()
    {
        var lists = Lists(10, 5);
        lists.SetRemoteList(Array.Empty<LevelBaseConfigModel>());
        Assert.Equal("L_3", lists.GetLevelConfig(4)!.Name);

        lists.SetRemoteList(Rows("R", 4));
        Assert.Equal("R_3", lists.GetLevelConfig(4)!.Name);
        // The downloaded list's own length now sets where the cycle starts: 5 - 4 = 1 gives C_1,
        // although the list it replaced had ten rows.
        Assert.Equal("C_1", lists.GetLevelConfig(5)!.Name);
    }

    [Fact]
    public void Group_without_a_list_falls_back_to_group_one()
    {
        var content = new Dictionary<string, IReadOnlyList<LevelBaseConfigModel>>
        {
            ["Level_Group_1.csv"] = Rows("G1", 3),
            ["Level_Group_2.csv"] = Rows("G2", 3),
            ["Level_Group_Cycle.csv"] = Rows("C", 2),
        };
        IReadOnlyList<LevelBaseConfigModel>? Load(string name) => content.GetValueOrDefault(name);

        var lists = new LevelLists();
        lists.ReadBuiltIn(2, Load);
        Assert.Equal("G2_0", lists.GetLevelConfig(1)!.Name);
        lists.ReadBuiltIn(3, Load);
        Assert.Equal("G1_0", lists.GetLevelConfig(1)!.Name);
        // Group 1 has three rows, so level 5 is two past the end, and 2 mod 2 = 0 gives C_0.
        Assert.Equal("C_0", lists.GetLevelConfig(5)!.Name);
    }

    [Fact]
    public void List_file_reads_quoted_cells_and_mends_rows_it_cannot_take()
    {
        // The comment line and the blank one give no row. The word bonus is no number and 9 no
        // known difficulty, yet both rows stay, as Normal; the row with id x is dropped, and the
        // quoted comma stays inside its name.
        const string text = "Id,Name,Difficulty\nint,string,int\n# skipped\n"
                            + "1,\"Level_1\",2\n\n2,Level_2,bonus\nx,Level_3,1\n4,Level_4,9\n5,\"Level,5\",0\n";
        var problems = new List<string>();
        var rows = LevelListCsv.Parse(text, "test.csv", problems)!;

        Assert.Equal(new[] { "Level_1", "Level_2", "Level_4", "Level,5" }, rows.Select(r => r.Name));
        Assert.Equal(new[] { LevelType.Hard, LevelType.Normal, LevelType.Normal, LevelType.Bonus }, rows.Select(r => r.LevelType));
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("'bonus'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("not a row", StringComparison.Ordinal));
        // A header without a Name column makes the whole file unusable, so the result is null and
        // not an empty list.
        Assert.Null(LevelListCsv.Parse("Id,Level\nint,string\n#\n1,A\n", "no-name.csv"));
    }

    [Theory]
    [InlineData("Level_12", "Level_12.json")]
    [InlineData("bonus-3", "bonus-3.json")]
    [InlineData("../save", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("a\\b", null)]
    [InlineData("", null)]
    public void Level_file_name_must_be_a_plain_name(string name, string? expected)
    {
        var lists = new LevelLists();
        lists.SetBuiltInList(new[] { new LevelBaseConfigModel { Name = name } });
        Assert.Equal(expected, lists.GetLevelFileName(1));
    }

    [Theory]
    [InlineData(0, LevelType.Bonus)]
    [InlineData(2, LevelType.Hard)]
    [InlineData(3, LevelType.SuperHard)]
    [InlineData(8, LevelType.Normal)]
    public void Difficulty_number_gives_the_level_type(int difficulty, LevelType expected)
        => Assert.Equal(expected, new LevelBaseConfigModel { Difficulty = difficulty }.LevelType);

    [Fact]
    public void Loader_prefers_the_downloaded_file_and_reports_missing_or_broken_ones()
    {
        var lists = new LevelLists();
        lists.SetBuiltInList(new[]
        {
            new LevelBaseConfigModel { Name = "A" }, new LevelBaseConfigModel { Name = "B" }, new LevelBaseConfigModel { Name = "C" },
        });
        const string good = """{"levelConfigModel":{"timeLimit":45}}""";
        var builtIn = new Dictionary<string, string> { ["A.json"] = good, ["B.json"] = "{ broken" };
        var downloaded = new Dictionary<string, string> { ["B.json"] = """{"levelConfigModel":{"timeLimit":90}}""" };

        var onlyBuiltIn = new LevelModelLoader(lists, new LevelFileReader(), n => builtIn.GetValueOrDefault(n));
        Assert.Equal(45, onlyBuiltIn.Load(1).Model!.levelConfigModel.timeLimit);
        var broken = onlyBuiltIn.Load(2);
        Assert.False(broken.Succeeded);
        Assert.Contains("does not parse", broken.Error);
        Assert.Contains("not in the content", onlyBuiltIn.Load(3).Error);

        var withDownloads = new LevelModelLoader(lists, new LevelFileReader(), n => builtIn.GetValueOrDefault(n), n => downloaded.GetValueOrDefault(n));
        // The built-in text of B is broken, so 90 can only have come from the download; A has no
        // download and falls back to its built-in 45.
        Assert.Equal(90, withDownloads.Load(2).Model!.levelConfigModel.timeLimit);
        Assert.Equal(45, withDownloads.Load(1).Model!.levelConfigModel.timeLimit);
        // Two loads of one level have to give two model objects; a loader that kept and shared one
        // would fail here.
        Assert.NotSame(withDownloads.Load(1).Model, withDownloads.Load(1).Model);
    }
}
