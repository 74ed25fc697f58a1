/*
 * Checks that the content pipeline rejects broken level files and level lists. Each test lays its
 * files over the minimal content, builds it and looks at the report for the file at fault and a
 * few words of the message.
 */
namespace ContentBuilder.Tests;

public class LevelLintTests
{
    /// <summary>
    /// Three heading lines come before the only row, which refers to level/Level_1.json by name.
    /// </summary>
    private const string List = "Id,Name,Difficulty\nint,string,int\n# levels\n1,Level_1,1\n";

    private static string Level(int productId) => $$"""
        { "desktopModel": { "desktopSingleModels": [ { "productId": {{productId}}, "positions": [ { "x": 1, "y": 0, "z": 1 } ], "rotations": [] } ] },
          "levelConfigModel": { "targetProductModels": [], "timeLimit": 60, "startPos": { "x": 0, "y": 0, "z": 0 } } }
        """;

    /// <summary>
    /// A file given here replaces the minimal one of the same path or is added to it. The report
    /// stays usable after the temporary folder is deleted on return.
    /// </summary>
    private static LintReport Lint(params (string File, string Text)[] extra)
    {
        var files = new Dictionary<string, string>(ContentFixture.Minimal);
        foreach (var (file, text) in extra) files[file] = text;
        using var content = ContentFixture.Create(files);
        return new ContentPipeline().Build(content.Root).Report;
    }

    [Fact]
    public void A_level_placing_a_product_without_a_row_is_rejected()
    {
        // The minimal content has no product table, so id 999 cannot have a row. The list names a
        // level that exists and adds no error of its own.
        var report = Lint(("level/Level_1.json", Level(999)), ("levelconfig/Level_Group_0.csv", List));
        var error = Assert.Single(report.Errors);
        Assert.Equal("level/Level_1.json", error.File);
        Assert.Contains("product 999", error.Message);
    }

    [Theory]
    [InlineData("{ not json", "does not parse")]
    [InlineData("""{ "levelConfigModel": { "timeLimit": 0 } }""", "time limit")]
    public void A_level_that_cannot_be_played_is_rejected(string text, string words)
    {
        var report = Lint(("level/Level_1.json", text));
        // Other errors are allowed beside the expected one, since only a match is looked for.
        Assert.Contains(report.Errors, e => e.File == "level/Level_1.json" && e.Message.Contains(words));
    }

    [Fact]
    public void A_level_list_row_naming_no_level_file_is_rejected()
    {
        // The list is added without its level file. The error belongs to the list, because that is
        // where the wrong name stands.
        var report = Lint(("levelconfig/Level_Group_0.csv", List));
        var error = Assert.Single(report.Errors);
        Assert.Equal("levelconfig/Level_Group_0.csv", error.File);
        Assert.Contains("no level file level/Level_1.json", error.Message);
    }

    /// <summary>
    /// Covers an empty value, a number that is no level type and a word. All three must be
    /// reported, not replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("7")]
    [InlineData("hard")]
    public void A_level_list_row_without_a_level_type_is_rejected(string difficulty)
    {
        var list = $"Id,Name,Difficulty\nint,string,int\n# levels\n1,Level_1,{difficulty}\n";
        // The level file is present and has a time limit, which leaves the difficulty as the only
        // error.
        var report = Lint(("level/Level_1.json", """{ "levelConfigModel": { "timeLimit": 60 } }"""), ("levelconfig/Level_Group_0.csv", list));
        var error = Assert.Single(report.Errors);
        Assert.Equal("levelconfig/Level_Group_0.csv", error.File);
        Assert.Contains("Difficulty", error.Message);
    }
}
