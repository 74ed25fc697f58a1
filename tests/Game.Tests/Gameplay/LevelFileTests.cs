/*
 * Checks the level file format in both directions: LevelJson writes a model and LevelFileReader
 * reads text back into one. The reader either succeeds, perhaps with warnings for small faults it
 * mended, or gives an error and no model. Most tests start from SampleLevel, a valid level, and
 * spoil parts of it before writing; others use short JSON texts to cover absent, null or broken
 * content. The remaining tests cover the defaults, copying and sorting of the model records
 * themselves.
 */
using System.Numerics;
using System.Text.Json;
using Game.Gameplay;
using Game.Gameplay.Level;

namespace Game.Tests.Gameplay;

public sealed class LevelFileTests
{
    /// <summary>
    /// Stands in for the product table and knows just the ids it was given, so each test decides
    /// which products exist.
    /// </summary>
    private sealed class Products(params int[] ids) : IProductLookup
    {
        public bool HasProduct(int productId) => ids.Contains(productId);
    }

    /// <summary>
    /// A level that reads without warnings: product 5 is placed twice with a rotation for each, its
    /// target of 2 can be met, and the time limit is positive. Keep it valid, as the tests that
    /// spoil it count on there being no other fault.
    /// </summary>
    private static LevelModel SampleLevel()
    {
        var model = new LevelModel
        {
            level = 7,
            bombModel = new GenerateModel(GenerateType.Bomb),
            coinModel = new GenerateModel(GenerateType.Coin),
            progressBarModel = new GenerateModel(GenerateType.ProgressBarCollection),
        };
        model.terrainModel.terrainId = 2;
        // x and y are the cell and z carries the tile type. A y of 99 is the last row allowed,
        // since 100 is refused as an index.
        model.terrainModel.tiles.Add(new Vector3Int(0, 99, (int)TileType.LeftUpU));
        model.terrainModel.tiles.Add(new Vector3Int(50, 50, (int)TileType.Middle));
        model.terrainModel.decorations.Add(new DecorationModel { pos = new Vector2(3.5f, -2.25f), decoId = 4 });
        model.terrainModel.rags.Add(new RagModel { ragId = 2, typeId = 5, index = new Vector2Int(10, 11) });
        model.desktopModel.desktopSingleModels.Add(new DesktopSingleModel
        {
            productId = 5,
            positions = { new Vector3(1f, 0.5f, 2f), new Vector3(-1.25f, 0f, 3f) },
            rotations = { new Vector3(0f, 90f, 0f), new Vector3(0f, 45.5f, 0f) },
        });
        model.levelConfigModel.targetProductModels.Add(new TargetProductModel { productId = 5, count = 2 });
        model.levelConfigModel.templateModels.Add(new LevelTemplateModel { templateName = "fruit", center = new Vector3(1f, 0f, 1f) });
        model.levelConfigModel.timeLimit = 120;
        model.levelConfigModel.startPos = new Vector3(0f, 0f, -10f);
        return model;
    }

    [Fact]
    public void Round_trip_keeps_every_member_under_its_exact_name()
    {
        var text = LevelJson.Write(SampleLevel());
        var result = new LevelFileReader(new Products(5)).Read(text, "Level_7.json");

        Assert.True(result.Succeeded, result.Error);
        Assert.Empty(result.Warnings);
        // Writing the model that was read must give the same text, which covers every written
        // member without naming each one.
        Assert.Equal(text, LevelJson.Write(result.Model!));

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        // Both names and order are fixed here. Names in the file are the C# member names and are
        // case-sensitive, so renaming a member changes the format and old files would lose that
        // value.
        Assert.Equal(new[] { "level", "terrainModel", "desktopModel", "bombModel", "coinModel", "progressBarModel", "levelConfigModel" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "x", "y", "z" }, root.GetProperty("terrainModel").GetProperty("tiles")[0].EnumerateObject().Select(p => p.Name));
        // LeftUpU is stored as its number, 17, so renumbering TileType would change the meaning of
        // existing files.
        Assert.Equal(17, root.GetProperty("terrainModel").GetProperty("tiles")[0].GetProperty("z").GetInt32());
        Assert.Equal(new[] { "x", "y" }, root.GetProperty("terrainModel").GetProperty("rags")[0].GetProperty("index").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "targetProductModels", "templateModels", "timeLimit", "startPos" },
            root.GetProperty("levelConfigModel").EnumerateObject().Select(p => p.Name));
        // The sample never sets this ratio, so 0.7 comes from the defaults of the bomb kind.
        Assert.Equal(0.7, root.GetProperty("bombModel").GetProperty("nearItemRatio").GetDouble(), 6);
    }

    [Fact]
    public void Absent_members_read_as_the_constructor_defaults()
    {
        // The position gives x alone and the rotation nothing, so the missing parts read as 0.
        // There is still one rotation for the one position, so the two lists match.
        const string text = """{"desktopModel":{"desktopSingleModels":[{"productId":3,"positions":[{"x":1}],"rotations":[{}]}]},"levelConfigModel":{"timeLimit":60}}""";
        // Built without a product lookup, so product 3 is accepted with no table to check it
        // against.
        var result = new LevelFileReader().Read(text, "small.json");

        Assert.True(result.Succeeded, result.Error);
        var model = result.Model!;
        Assert.Equal(1, model.terrainModel.terrainId);
        Assert.Equal(1, model.terrainModel.waterId);
        Assert.Empty(model.terrainModel.tiles);
        // An absent bombModel means no bombs: it does not get the 5 that a GenerateModel made for
        // the bomb kind starts with.
        Assert.Equal(0, model.bombModel.totalBombCount);
        Assert.Empty(model.coinModel.radiationRanges);
        Assert.Equal(new Vector3(1f, 0f, 0f), model.desktopModel.desktopSingleModels[0].positions[0]);
        Assert.Equal(Vector3.Zero, model.levelConfigModel.startPos);
    }

    [Fact]
    public void Null_records_and_lists_read_as_empty_ones()
    {
        // Three kinds of null are covered: a null record becomes a default one, a null list
        // becomes empty, and a null entry inside a list is dropped.
        const string text = """{"terrainModel":null,"bombModel":null,"desktopModel":{"desktopSingleModels":[null]},"levelConfigModel":{"timeLimit":30,"targetProductModels":null}}""";
        var result = new LevelFileReader().Read(text, "nulls.json");

        Assert.True(result.Succeeded, result.Error);
        Assert.NotNull(result.Model!.terrainModel);
        Assert.Equal(0, result.Model.bombModel.totalBombCount);
        Assert.Empty(result.Model.desktopModel.desktopSingleModels);
        Assert.Empty(result.Model.levelConfigModel.targetProductModels);
    }

    /// <summary>
    /// Each row is a file's text and a part of the error it must give. Wrong types count as parse
    /// failures: 1.5 does not fit a whole-number tile index, and 1e39 is beyond the largest float,
    /// about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "is empty" },
        { "{\"level\": 1,", "does not parse" },
        { "[1, 2]", "does not parse" },
        { "null", "holds no level object" },
        { """{"level":"seven","levelConfigModel":{"timeLimit":60}}""", "does not parse" },
        { """{"terrainModel":{"tiles":[{"x":1.5,"y":0,"z":0}]},"levelConfigModel":{"timeLimit":60}}""", "does not parse" },
        { """{"desktopModel":{"desktopSingleModels":[{"productId":5,"positions":[{"x":1e39,"y":0,"z":0}]}]},"levelConfigModel":{"timeLimit":60}}""", "does not parse" },
        // A level without a time limit would fail at its first move.
        { """{"levelConfigModel":{}}""", "time limit of 0" },
        { """{"levelConfigModel":{"timeLimit":-5}}""", "time limit of -5" },
        // Names are case-sensitive: "TimeLimit" is not the time limit.
        { """{"levelConfigModel":{"TimeLimit":60}}""", "time limit of 0" },
        // A target nobody can swallow.
        { """{"levelConfigModel":{"timeLimit":60,"targetProductModels":[{"productId":9,"count":2}]}}""", "target product 9 with no placed instance" },
        { """{"desktopModel":{"desktopSingleModels":[{"productId":9,"positions":[]}]},"levelConfigModel":{"timeLimit":60,"targetProductModels":[{"productId":9,"count":1}]}}""", "target product 9 with no placed instance" },
        // Products the table does not have.
        { """{"desktopModel":{"desktopSingleModels":[{"productId":77,"positions":[{"x":0,"y":0,"z":0}],"rotations":[{"x":0,"y":0,"z":0}]}]},"levelConfigModel":{"timeLimit":60}}""", "places product 77" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_file_gives_an_error_and_no_model(string text, string reason)
    {
        // Products 5 and 9 exist, so the rows about product 9 fail because nothing places it and
        // not because the table lacks it, while 77 fails on the table.
        var result = new LevelFileReader(new Products(5, 9)).Read(text, "broken.json");

        Assert.False(result.Succeeded);
        Assert.Null(result.Model);
        // The file name must be in the error, so that a bad level can be found among many.
        Assert.Contains("broken.json", result.Error);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void Target_missing_from_the_product_table_is_an_error()
    {
        var model = SampleLevel();
        // Product 42 is neither placed nor in the table; the error has to name the missing table
        // row.
        model.levelConfigModel.targetProductModels.Add(new TargetProductModel { productId = 42, count = 1 });
        var result = new LevelFileReader(new Products(5)).Read(LevelJson.Write(model), "t.json");
        Assert.Contains("target product 42, which the product table does not have", result.Error);
    }

    [Fact]
    public void Small_faults_are_mended_with_warnings()
    {
        var model = SampleLevel();
        // These four tiles are refused: x of 100 and -1 lie outside the grid of 0 to 99, and z of
        // 5 and -1 are not accepted as tile types.
        model.terrainModel.tiles.Add(new Vector3Int(100, 3, 0));
        model.terrainModel.tiles.Add(new Vector3Int(-1, 3, 0));
        model.terrainModel.tiles.Add(new Vector3Int(4, 4, 5));
        model.terrainModel.tiles.Add(new Vector3Int(4, 5, -1));
        model.terrainModel.rags.Add(new RagModel { index = new Vector2Int(3, 120) });
        // Leaves two positions with one rotation.
        model.desktopModel.desktopSingleModels[0].rotations.RemoveAt(1);
        // Leaves four weights for five sizes.
        model.coinModel.sizeWeights.RemoveAt(0);
        model.bombModel.totalBombCount = -3;

        var result = new LevelFileReader(new Products(5)).Read(LevelJson.Write(model), "mend.json");

        Assert.True(result.Succeeded, result.Error);
        var read = result.Model!;
        // The sample's own two tiles remain; bad entries are dropped without failing the level.
        Assert.Equal(2, read.terrainModel.tiles.Count);
        Assert.Single(read.terrainModel.rags);
        var single = read.desktopModel.desktopSingleModels[0];
        Assert.Equal(single.positions.Count, single.rotations.Count);
        // The missing rotation is filled in with zero at the end, so the first product keeps its
        // own.
        Assert.Equal(Vector3.Zero, single.rotations[1]);
        // Sizes and weights belong together by index, so the longer list is cut to the length of
        // the shorter, here 4.
        Assert.Equal(4, read.coinModel.bombSizes.Count);
        Assert.Equal(4, read.coinModel.sizeWeights.Count);
        Assert.Equal(0, read.bombModel.totalBombCount);
        // Eight entries were spoilt but five warnings come back, which matches one for each kind
        // of fault: tiles, rags, rotations, weights and the negative count.
        Assert.Equal(5, result.Warnings.Count);
    }

    [Fact]
    public void Generate_defaults_by_kind()
    {
        var coin = new GenerateModel(GenerateType.Coin);
        Assert.Equal(10, coin.totalBombCount);
        Assert.Equal(5, coin.bombSizes.Count);
        Assert.Equal((1, 3), (coin.nearTargetMinDistance, coin.nearTargetMaxDistance));

        var collection = new GenerateModel(GenerateType.ProgressBarCollection);
        Assert.Equal(new float[] { 10, 45, 100 }, collection.radiationRanges);
        // Each range needs its own weight, so a change to one default list has to be made in the
        // other too.
        Assert.Equal(collection.radiationRanges.Count, collection.distributionWeights.Count);

        var bomb = new GenerateModel(GenerateType.Bomb);
        Assert.Equal((5, 2, 0), (bomb.totalBombCount, bomb.bombsNearTargetCount, bomb.bombsOnTargetCount));

        // A kind outside the enum gives an empty model that generates nothing, and does not throw.
        var unknown = new GenerateModel((GenerateType)9);
        Assert.Equal(0, unknown.totalBombCount);
        Assert.Empty(unknown.radiationRanges);
    }

    [Fact]
    public void Template_records_copy_name_and_centre()
    {
        var template = new TemplateModel { templateName = "kitchen", center = new Vector3(4f, 0f, 2f) };
        var copied = new LevelTemplateModel(template);
        // This constructor takes only the name from the template and uses the given centre in
        // place of the template's.
        var placed = new LevelTemplateModel(template, new Vector3(-8f, 0f, 1f));
        Assert.Equal(("kitchen", new Vector3(4f, 0f, 2f)), (copied.templateName, copied.center));
        Assert.Equal(("kitchen", new Vector3(-8f, 0f, 1f)), (placed.templateName, placed.center));

        using var doc = JsonDocument.Parse(LevelJson.Write(template));
        Assert.Equal(new[] { "templateName", "templateSingleModels", "radius", "center", "scale" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Targets_compare_by_product_id()
    {
        var targets = new List<TargetProductModel> { new() { productId = 9 }, new() { productId = 2 }, new() { productId = 5 } };
        // Sort without a comparer relies on the record's own ordering; without one, sorting three
        // items would throw.
        targets.Sort();
        Assert.Equal(new[] { 2, 5, 9 }, targets.Select(t => t.productId));
    }
}
