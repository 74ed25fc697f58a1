/*
 * Feeds faulty content to the pipeline and checks that the lint reports each fault at the right
 * place. Most tests go through Lint, which copies the minimal content, applies one change and
 * builds it in a temporary folder. The others check what follows from the report: nothing is
 * packed after an error, built-in resources are written out, and a missing product picture is
 * caught in a copy of the shipped content.
 */
using TestSupport;
namespace ContentBuilder.Tests;

public class LintTests
{
    /// <summary>
    /// The change may add, replace or remove files. It works on a copy, so one case cannot affect
    /// the next. The report outlives the folder, which is deleted on return.
    /// </summary>
    private static LintReport Lint(Action<Dictionary<string, string>> change)
    {
        var files = new Dictionary<string, string>(ContentFixture.Minimal);
        change(files);
        using var content = ContentFixture.Create(files);
        return new ContentPipeline().Build(content.Root).Report;
    }

    /// <summary>
    /// The content is built a second time only to supply the text shown when the check fails.
    /// </summary>
    [Fact]
    public void The_minimal_content_is_clean() => Assert.False(Lint(_ => { }).HasErrors, Lint(_ => { }).ToString());

    public static TheoryData<string, string, string, int, int, string> Faults => new()
    {
        // file, its new text, reported file, line, column, words of the message
        { "tables/Group0/Sound.txt", "10003,ButtonClick,2,1\n# comment\n10003,EatNormal,2,1\n", "tables/Group0/Sound.txt", 3, 1, "duplicate id 10003 (first on line 1)" },
        { "tables/Group0/Sound.txt", "10003,NoSuchClip,2,1\n", "tables/Group0/Sound.txt", 1, 7, "no sound asset 'NoSuchClip'" },
        { "tables/Group0/Sound.txt", "10003,ButtonClick,7,1\n", "tables/Group0/Sound.txt", 1, 19, "sound group 7 does not exist" },
        { "tables/Group0/Sound.txt", "10003,ButtonClick,2,1x\n", "tables/Group0/Sound.txt", 1, 21, "'1x' is not a valid int" },
        { "tables/Group0/Sound.txt", "10003,ButtonClick,2,1\n\n10009,EatNormal,2,1\n", "tables/Group0/Sound.txt", 2, 1, "empty line" },
        { "tables/Group0/Entity.txt", "101,Bomb,SpecialProduct,5\n102,Coin,SpecialProduct,5\n", "tables/Group0/Entity.txt", 2, 5, "neither template" },
        { "tables/Group0/SoundPlayParam.txt", "1,0,maybe,false,0,1,0,1,0,0,100,0\n", "tables/Group0/SoundPlayParam.txt", 1, 5, "'maybe' is not a valid bool" },
        { "tables/Group0/SoundGroup.txt", "2,Sound,8,false,false,1\n", "tables/Group0/SoundGroup.txt", 0, 0, "'Music' is missing" },
        { "tables/Group0/Nowhere.txt", "1,Nowhere_1,1\n", "tables/Group0/Nowhere.txt", 0, 0, "no row kind is registered for table 'Nowhere'" },
        { "tables/Group3/Sound.txt", "10003,ButtonClick,9,1\n", "tables/Group3/Sound.txt", 1, 19, "sound group 9 does not exist" },
        { "tables/Sound.txt", "10003,ButtonClick,2,1\n", "tables/Sound.txt", 0, 0, "tables/Group{n}/{Table}.txt" },
        { "models/SpecialProduct/Bomb.json", "{ \"Name\": \"Bomb\",\n  \"Parts\": [ { \"Kind\": \"Spear\" } ] }", "models/SpecialProduct/Bomb.json", 2, 0, "" },
        { "build.json", "{ \"Dependencies\": { \"models\": [ \"res\", \"nothing\" ] } }", "build.json", 0, 0, "depends on 'nothing'" },
        { "templates/UI/Main/MainView.template", "{ \"name\": \"MainView\", \"root\": { \"name\": \"MainView\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"UI/No_Such\" } ] } }",
          "templates/UI/Main/MainView.template", 0, 0, "sprite 'UI/No_Such' is in no atlas" },
        { "templates/UI/Main/MainView.template", "{ \"name\": ", "templates/UI/Main/MainView.template", 0, 0, "does not parse" },
        { "templates/UI/Popup/GameSettingsView.template", "{ \"name\": \"GameSettingsView\", \"root\": { \"name\": \"GameSettingsView\", \"children\": [ { \"name\": \"Close\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"UI/Button_Red\" }, { \"type\": \"Button\" } ], \"children\": [ { \"name\": \"X\", \"components\": [ { \"type\": \"Label\", \"text\": \"X\" } ] } ] } ] } }",
          "templates/UI/Popup/GameSettingsView.template", 0, 0, "'UI/Button_Red' with a drawn X; every screen closes with the round icon 'Home/Icon_Close'" },
        { "templates/UI/Popup/GameSettingsView.template", "{ \"name\": \"GameSettingsView\", \"root\": { \"name\": \"GameSettingsView\", \"children\": [ { \"name\": \"Close\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"UI/Button_Red\" } ] } ] } }",
          "templates/UI/Popup/GameSettingsView.template", 0, 0, "close button is 'UI/Button_Red'" },
        { "localization/French/Localization.csv", "Home_Play,Jouer\n", "localization/French/Localization.csv", 0, 0, "key 'Home_Level' of the English dictionary has no text" },
        { "localization/English/Localization.csv", "Home_Play,Play\nHome_Level,Level {0}\n,orphan\n", "localization/English/Localization.csv", 3, 1, "needs a key and a text" },
        { "localization/English/Localization.csv", "Home_Play,Play\nHome_Level,Level {0}\nHome_Play,Again\n", "localization/English/Localization.csv", 3, 1, "key 'Home_Play' is already in the dictionary" },
        { "localization/Klingon/Localization.csv", "Home_Play,Qapla\n", "localization/Klingon", 0, 0, "names no language" },
        { "templates/UI/Main/MainView.template", "{ \"name\": \"MainView\", \"root\": { \"name\": \"MainView\", \"children\": [ { \"name\": \"Title\", \"components\": [ { \"type\": \"Label\" }, { \"type\": \"LocalizedText\", \"key\": \"Home_Title\" } ] } ] } }",
          "localization/French/Localization.csv", 0, 0, "key 'Home_Title' used by templates/UI/Main/MainView.template has no text" },
        { "tables/Group0/Island.txt", "1,Island_Name_1,1\n", "localization/English/Localization.csv", 0, 0, "key 'Island_Name_1' used by tables/Group0/Island.txt line 1 has no text" },

        { "resources/RemoteData/local_vl_config_android.json", "{\"game_config\":{\"preview_limit\":\"eight\"}}", "resources/RemoteData/local_vl_config_android.json", 0, 0, "the remote configuration cannot be read" },
        { "resources/GameConfig.json", "[1, 2]", "resources/GameConfig.json", 0, 0, "not a JSON object" },
        { "resources/a/b/c/deep.json", "{}", "resources/a/b/c/deep.json", 0, 0, "at most two folders deep" },
    };

    /// <summary>
    /// To cover a new lint rule, add a row to Faults. Each row is one change to content that is
    /// otherwise free of errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_its_file_line_and_column(string file, string text, string reported, int line, int column, string words)
    {
        var report = Lint(files => files[file] = text);
        // Exactly one error may name this file. Errors in other files are ignored, because one
        // fault can show up in several places.
        var error = Assert.Single(report.Errors, e => e.File == reported);
        Assert.Equal(line, error.Line);
        // A column of 0 in the data means that the column is not checked. The line is compared
        // even when it is 0.
        if (column > 0) Assert.Equal(column, error.Column);
        // Empty words match any message, so the case with the unknown part kind checks only the
        // file and the line.
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void Built_in_resources_are_written_beside_the_bundles_under_their_name()
    {
        // The initializer adds to a copy of the minimal files and leaves the shared dictionary as
        // it was.
        var files = new Dictionary<string, string>(ContentFixture.Minimal) { ["resources/RemoteData/local_vl_config_android.json"] = "{\"game_config\":{}}" };
        using var content = ContentFixture.Create(files);
        var build = new ContentPipeline().Build(content.Root);
        Assert.False(build.Report.HasErrors, build.Report.ToString());
        var output = Directory.CreateTempSubdirectory("built-in").FullName;
        try
        {
            OutputWriter.WriteBuiltIn(build, output);
            // One folder serves as both roots here, since the test only reads the resource that
            // was just written.
            var roots = new Engine.Content.Bundles.ContentRoots(output, output);
            // The text must come back unchanged, not parsed and written anew.
            Assert.Equal("{\"game_config\":{}}", roots.ReadBuiltInResource(Game.Config.RemoteConfigCache.BuiltInConfigResource));
            // A name that climbs out of its folder with two dots is answered with null.
            Assert.Null(roots.ReadBuiltInResource("../RemoteData/local_vl_config_android"));
        }
        finally
        {
            // This folder is not made by TempContent, so the test has to delete it itself, even
            // after a failed check.
            Directory.Delete(output, true);
        }
    }

    [Fact]
    public void A_test_group_folder_falls_back_to_group_zero_for_the_tables_it_lacks()
    {
        // Group 3 has its own sounds but no groups or parameters: group 0's serve.
        var report = Lint(files => files["tables/Group3/Sound.txt"] = "10003,ButtonClick,2,1\n");
        Assert.False(report.HasErrors, report.ToString());
    }

    [Fact]
    public void Nothing_is_packed_when_the_lint_fails()
    {
        // The letter x is no valid id, and the row lacks its other fields, so the lint must fail.
        var files = new Dictionary<string, string>(ContentFixture.Minimal) { ["tables/Group0/Sound.txt"] = "x\n" };
        using var content = ContentFixture.Create(files);
        var build = new ContentPipeline().Build(content.Root);
        Assert.False(build.Succeeded);
        Assert.Empty(build.Bundles);
        // The command line must report the failure through exit code 1, as a build script sees
        // nothing else of the result.
        Assert.Equal(1, Program.Main(new[] { "--content", content.Root, "--out", content.Out("out") }));
        // Not even an empty output folder may appear, or a later step could take it for a finished
        // build.
        Assert.False(Directory.Exists(content.Out("out")));
    }

    [Fact]
    public void A_shipped_product_without_its_preview_fails_the_build_at_its_row()
    {
        var root = Directory.CreateTempSubdirectory("nopreview").FullName;
        try
        {
            // The shipped content is copied because the test deletes one of its files. File.Copy
            // does not create folders, so each target folder is made first.
            foreach (var file in Directory.EnumerateFiles(Repository.Content, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(root, Path.GetRelativePath(Repository.Content, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // The untouched copy must build first. Only then can the single error found later be
            // put down to the deleted picture.
            var clean = new ContentPipeline().Build(root);
            Assert.True(clean.Succeeded, clean.Report.ToString());

            File.Delete(Path.Combine(root, "pics", "Product", "Product_1.png"));
            var lines = File.ReadAllLines(Path.Combine(root, "tables", "Group0", "Product.txt"));
            var error = Assert.Single(new ContentPipeline().Build(root).Report.Errors);
            // FindIndex counts from 0 and the report from 1, hence the added 1. The comma in the
            // prefix keeps ids such as 10 or 11 from matching. The error is expected at the
            // product's row, since the missing picture has no file to point to.
            Assert.Equal(("tables/Group0/Product.txt", Array.FindIndex(lines, l => l.StartsWith("1,", StringComparison.Ordinal)) + 1), (error.File, error.Line));
            Assert.Contains("no preview picture", error.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
