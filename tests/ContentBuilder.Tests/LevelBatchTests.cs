/*
 * Runs the level batch on a temporary copy of two shipped levels and checks the files it leaves.
 * Content prepares the folder, and Run compiles its tables, runs the batch and returns the
 * resulting files as bytes by relative path. The test compares three such results and then reads
 * the generated levels one by one.
 */
using System.Text.Json;
using Data;
using Game.Gameplay.Level;
using TestSupport;

namespace ContentBuilder.Tests;

public class LevelBatchTests
{
    /// <summary>
    /// The first level is 3 and the tier asks for three levels, so the batch writes levels 3, 4 and
    /// 5. The seed is fixed, which the comparison of runs relies on.
    /// </summary>
    private const string Batch = """
        { "sourceLevels": [12, 13], "captureBox": 12, "minProducts": 8, "maxFootprint": 2.4, "firstLevel": 3, "firstShare": 0.3, "lastShare": 0.8,
          "tiers": [ { "terrainId": 2, "settings": { "levelCount": 3, "countRanges": [4, 5], "rangeWeights": [1, 1], "repeatProductCount": 1,
                       "repeatMinCount": 2, "repeatMaxCount": 3, "rangeScale": [0, 0, 1], "perTemplateSeconds": 30, "seed": 9 } } ] }
        """;

    private static TempContent Content()
    {
        var repo = Repository.Content;
        // Level_3 is already listed here, while 4 and 5 are not. This covers both a row that
        // exists and rows that have to be added.
        var list = "Id,Name,Difficulty\nint,string,int\n# levels\n1,Level_12,1\n2,Level_13,1\n3,Level_3,1\n";
        return ContentFixture.Create(new Dictionary<string, string>
        {
            ["tables/Group0/Product.txt"] = File.ReadAllText(Path.Combine(repo, "tables/Group0/Product.txt")),
            ["level/Level_12.json"] = File.ReadAllText(Path.Combine(repo, "level/Level_12.json")),
            ["level/Level_13.json"] = File.ReadAllText(Path.Combine(repo, "level/Level_13.json")),
            ["levelconfig/Level_Group_0.csv"] = list,
            ["levelconfig/Level_Group_1.csv"] = list,
            ["editor/level-batch.json"] = Batch,
            ["editor/bot-seconds.csv"] = "level,seconds\n4,40\n",
        });
    }

    private static Dictionary<string, byte[]> Run(TempContent content)
    {
        var tables = new TableCompiler(DataRowRegistry.CreateDefault()).CompileAll(content.Root, new LintReport());
        Assert.True(new LevelBatch(content.Root, tables).Run());
        // Paths containing AutoLevel are left out, so those files take no part in the comparison
        // between runs.
        return Directory.GetFiles(content.Root, "*", SearchOption.AllDirectories).Where(p => !p.Contains("AutoLevel"))
            .ToDictionary(p => Path.GetRelativePath(content.Root, p), File.ReadAllBytes);
    }

    [Fact]
    public void The_batch_captures_templates_generates_numbers_grounds_and_lists_its_levels_the_same_way_each_run()
    {
        using var a = Content();
        using var b = Content();
        var first = Run(a);
        Assert.Equal(first, Run(b));
        // The run on b starts from equal input in another folder. This one starts from the batch's
        // own output, so running it again must neither change files nor add list rows twice.
        Assert.Equal(first, Run(a));
        Assert.Contains(first.Keys, k => k.StartsWith("editor/Template/L12-", StringComparison.Ordinal));

        foreach (var number in new[] { 3, 4, 5 })
        {
            var level = JsonSerializer.Deserialize<LevelModel>(first[$"level/Level_{number}.json"], LevelJson.Options)!;
            Assert.Equal(number, level.level);
            Assert.Equal(2, level.terrainModel.terrainId);
            var cells = level.terrainModel.tiles.Select(t => (t.X, t.Y)).ToHashSet();
            // Each product must lie over a cell that has a tile, or it would have no ground below
            // it.
            foreach (var p in level.desktopModel.desktopSingleModels.SelectMany(s => s.positions))
                Assert.Contains((Game.Gameplay.Ground.TileHelper.GetTileIndex(p).X, Game.Gameplay.Ground.TileHelper.GetTileIndex(p).Y), cells);
            Assert.Single(level.levelConfigModel.targetProductModels);
            Assert.Equal(6, level.terrainModel.decorations.Count);
        }
        // The bot's 40 s at the middle level of three is 55 % of its limit.
        var middle = JsonSerializer.Deserialize<LevelModel>(first["level/Level_4.json"], LevelJson.Options)!;
        // The share goes from 0.3 to 0.8 over three levels, so the middle one gets 0.55. 40 / 0.55
        // is 72.7, which becomes 73.
        Assert.Equal(73, middle.levelConfigModel.timeLimit);
        // Both lists must end the same way: Level_3 appears once with its old row, and the new
        // levels follow.
        foreach (var list in new[] { "levelconfig/Level_Group_0.csv", "levelconfig/Level_Group_1.csv" })
            Assert.EndsWith("2,Level_13,1\n3,Level_3,1\n4,Level_4,1\n5,Level_5,2\n", System.Text.Encoding.UTF8.GetString(first[list]));
    }
}
