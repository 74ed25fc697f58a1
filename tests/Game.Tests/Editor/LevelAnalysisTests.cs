/*
 * Checks the two level analyzers, which read a level list and level files through delegates and
 * export CSV. The list and the levels are built in memory, so only the exports touch the disk, in
 * a temporary folder. AnalyzeLevels has to run before an export, and its result tells whether the
 * list could be used.
 */
using System.Numerics;
using System.Text;
using Game.Editor.Analysis;
using Game.Editor.Desktop;
using Game.Editor.Files;
using Game.Editor.Templates;
using Game.Gameplay.Level;
using TestSupport;

namespace Game.Tests.Editor;

public sealed class LevelAnalysisTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder, which Dispose
    /// removes.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("editor-analysis-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// Builds a level's JSON from placed and target product ids. The terrain id is set to the
    /// number of placed products, which lets a test choose it: two products give terrain 2.
    /// </summary>
    private static string Level(int[] placed, int[] targets)
    {
        var model = new LevelModel { desktopModel = DesktopModels.Build(placed.Select((id, i) => new PlacedProduct(id, new Vector3(i, 0, 0), Vector3.Zero))) };
        model.levelConfigModel.targetProductModels.AddRange(targets.Select(id => new TargetProductModel { productId = id }));
        model.terrainModel.terrainId = placed.Length;
        return Encoding.UTF8.GetString(EditorJson.Write(model));
    }

    [Fact]
    public void The_product_export_lists_each_level_s_ids_and_those_no_earlier_level_used()
    {
        // Three header lines come first. The rows then cover padded cells, a blank line, a row
        // with an id only, a name already ending in .json, and ids out of order.
        const string list = "Id,Name,Difficulty\nint,string,int\n# comment\n1, level_1 ,1\n\n7\n2,Level_2.json,1\n3,Level_3,1\n0,Level_0,1\n";
        var files = new Dictionary<string, string>
        {
            ["level_1.json"] = Level(new[] { 5, 7, 5 }, new[] { 5 }),
            ["Level_3.json"] = Level(new[] { 7, 9 }, new[] { 11 }),
            ["Level_0.json"] = Level(new[] { 5 }, Array.Empty<int>()),
        };
        var analyzer = new LevelProductAnalyzer(_ => list, name => files.GetValueOrDefault(name));
        using var log = new LogCapture();

        // Level_2.json has no content, yet the run succeeds; the missing file is only logged as an
        // error.
        Assert.True(analyzer.AnalyzeLevels());
        analyzer.PrintAnalysis();
        var path = Path.Combine(m_Folder, LevelAnalysisRun.ProductCsv);
        analyzer.ExportToFile(path);

        var bytes = File.ReadAllBytes(path);
        Assert.NotEqual(0xEF, bytes[0]);
        var lines = File.ReadAllLines(path);
        // Rows are sorted by level id, and placed and target ids are merged without duplicates: 5,
        // 7, 5 with target 5 counts 2. Level 3 holds 7, 9 and 11, but level 1 already used 7,
        // leaving 9;11.
        Assert.Equal(new[]
        {
            "关卡,关卡文件,总物品ID数量,新增物品ID数量,新增物品ID列表",
            "0,Level_0.json,1,1,5",
            "1,level_1.json,2,2,5;7",
            "3,Level_3.json,3,2,9;11",
        }, lines);
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "找不到关卡文件: Level_2.json"));
        Assert.True(log.Contains("第 3 关 (文件: Level_3.json):"));
    }

    [Fact]
    public void The_terrain_export_names_the_first_level_of_each_id_and_a_bad_list_stops_the_run()
    {
        var files = new Dictionary<string, string> { ["a.json"] = Level(new[] { 1, 2 }, Array.Empty<int>()), ["b.json"] = Level(new[] { 3, 4 }, Array.Empty<int>()) };
        // Both files have terrain 2, listed under levels 9, 5 and 4. The export must name 4, the
        // lowest id, not the first row read.
        var terrain = new LevelTerrainAnalyzer(_ => "h\nh\nh\n9,b\n5,a\n4,b\n", name => files.GetValueOrDefault(name));
        Assert.True(terrain.AnalyzeLevels());
        var path = Path.Combine(m_Folder, "t.csv");
        terrain.ExportToFile(path);
        Assert.Equal(new[] { "ID类型,ID值,最早出现关卡", "TerrainId,2,4", "WaterId,1,4" }, File.ReadAllLines(path).Take(3));

        using var log = new LogCapture();
        // A level id that is no number fails the whole run, as does a list that cannot be read.
        Assert.False(new LevelProductAnalyzer(_ => "h\nh\nh\nx,b\n", _ => null).AnalyzeLevels());
        Assert.False(new LevelProductAnalyzer(_ => null, _ => null).AnalyzeLevels());
    }

    [Fact]
    public void Without_a_desktop_folder_the_export_goes_to_the_data_folder()
    {
        using var log = new LogCapture();
        Assert.Equal(m_Folder, LevelAnalysisRun.ExportFolder(m_Folder, Path.Combine(m_Folder, "no-desktop")));
        Assert.True(log.Contains(m_Folder));
        var desktop = Directory.CreateDirectory(Path.Combine(m_Folder, "Desktop")).FullName;
        Assert.Equal(desktop, LevelAnalysisRun.ExportFolder(m_Folder, desktop));
    }
}
