/*
 * Tests the batch that draws saved templates into finished level files. Each test writes template
 * files into its own temporary folder, runs a LevelGenerator with settings and a scale lookup, and
 * inspects the result object and the files. The templates are chosen so that their size class and
 * shared products are known in advance, and the expected splits, targets and refusals follow from
 * them. Refused batches must leave no output folder behind.
 */
using System.Numerics;
using System.Text.Json;
using Game.Editor.Files;
using Game.Editor.Generator;
using Game.Gameplay.Level;

namespace Game.Tests.Editor;

public sealed class LevelGeneratorTests : IDisposable
{
    // Product 1 makes Small templates, 2 and 4 Medium (4 exactly at the 0.6 edge), 3 Large; 9 has no table row.
    private static readonly Dictionary<int, float> Scales = new() { [1] = 0.2f, [2] = 0.3f, [3] = 0.61f, [4] = 0.6f };
    /// <summary>
    /// Fresh for each test instance, so generated files from one test cannot be seen by another.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("level-generator-").FullName;

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    /// <summary>
    /// Stands in for the product table: null means the product has no row, which is how product 9
    /// triggers a refusal.
    /// </summary>
    private static float? ScaleOf(int id) => Scales.TryGetValue(id, out var s) ? s : null;

    /// <summary>
    /// Different names give separate folder trees under one root, so several batches can run in a
    /// single test without sharing files.
    /// </summary>
    private EditorFolders Folders(string name = "a") => new(Path.Combine(m_Root, name));

    /// <summary>
    /// Saves a template through the real file class. A position and a rotation are added together
    /// so both lists stay the same length, and every rotation is 90 about y, so a test can see
    /// whether generation changed it.
    /// </summary>
    private static void WriteTemplate(EditorFolders folders, string name, params (int Id, Vector3 At)[] products)
    {
        var model = new TemplateModel();
        foreach (var (id, at) in products)
        {
            var entry = Game.Editor.Templates.TemplateCapture.Entry(model.templateSingleModels, id);
            entry.positions.Add(at);
            entry.rotations.Add(new Vector3(0, 90, 0));
        }
        Assert.True(new TemplateFiles(folders.Template).Save(name, model));
    }

    // Three templates of each class; products 1, 2 and 3 each in three or more, so two repeat groups always form.
    private static void WriteTemplateSet(EditorFolders folders)
    {
        // The largest scale decides the class: 0.2 for small, 0.6 for medium through product 4,
        // and 0.61 for large. Names end in exactly one digit, which a test below cuts off to get
        // the class back.
        for (var i = 0; i < 3; i++)
        {
            WriteTemplate(folders, $"small{i}", (1, new Vector3(i, 0, 0)), (1, new Vector3(i + 1, 0, 1)));
            WriteTemplate(folders, $"medium{i}", (2, new Vector3(0, 0, i)), (4, new Vector3(1, 1, 0)), (1, new Vector3(-1, 0, 0)));
            WriteTemplate(folders, $"large{i}", (3, new Vector3(3 + i, 0, 2)), (2, new Vector3(2, 0, 0)));
        }
    }

    private static LevelModel ReadLevel(string path) => JsonSerializer.Deserialize<LevelModel>(File.ReadAllText(path), LevelJson.Options)!;

    [Fact]
    public void The_same_templates_settings_and_seed_give_the_same_files_byte_for_byte()
    {
        // Equal templates in three folders leave the seed as the only difference between the
        // batches.
        var (a, b, c) = (Folders("a"), Folders("b"), Folders("c"));
        foreach (var f in new[] { a, b, c }) WriteTemplateSet(f);
        var settings = new LevelGenerateModel { seed = 7 };
        var first = new LevelGenerator(settings, a, ScaleOf).GenerateLevels();
        var second = new LevelGenerator(settings, b, ScaleOf).GenerateLevels();
        var other = new LevelGenerator(new LevelGenerateModel { seed = 8 }, c, ScaleOf).GenerateLevels();
        Assert.True(first.Succeeded, first.Message);
        // Ten files are expected, numbered 20001 to 20010 and reported in that order.
        Assert.Equal(Enumerable.Range(20001, 10).Select(n => Path.Combine(a.AutoLevel, $"level_{n}.json")), first.Files);
        // Bytes are compared, not parsed models, so a change in formatting or property order
        // between runs would also fail.
        Assert.Equal(first.Files.Select(File.ReadAllBytes), second.Files.Select(File.ReadAllBytes));
        Assert.NotEqual(first.Files.Select(File.ReadAllText), other.Files.Select(File.ReadAllText));
    }

    [Fact]
    public void Default_levels_hold_a_drawn_template_count_split_over_the_classes_with_two_targets_counting_every_placement()
    {
        var folders = Folders();
        WriteTemplateSet(folders);
        var result = new LevelGenerator(new LevelGenerateModel { seed = 3 }, folders, ScaleOf).GenerateLevels();
        Assert.True(result.Succeeded, result.Message);
        // For each possible template count, the number of small, medium and large ones; each row
        // adds up to its key, as 4 + 7 + 4 = 15.
        var splits = new Dictionary<int, int[]> { [10] = new[] { 3, 4, 3 }, [12] = new[] { 3, 6, 3 }, [15] = new[] { 4, 7, 4 }, [18] = new[] { 5, 8, 5 } };
        foreach (var path in result.Files)
        {
            var level = ReadLevel(path);
            var config = level.levelConfigModel;
            var n = config.templateModels.Count;
            Assert.Contains(n, splits.Keys);
            // Dropping the last character turns "small0" into "small", so templates are counted by
            // class.
            var byClass = config.templateModels.GroupBy(t => t.templateName[..^1]).ToDictionary(g => g.Key, g => g.Count());
            // A class missing from the level counts as 0 here and fails the comparison instead of
            // throwing.
            Assert.Equal(splits[n], new[] { byClass.GetValueOrDefault("small"), byClass.GetValueOrDefault("medium"), byClass.GetValueOrDefault("large") });
            Assert.Equal(2, config.targetProductModels.Count);
            // A target must ask for every copy placed in the level. Single also requires that each
            // target product has just one entry, with the positions from all templates merged into
            // it.
            foreach (var target in config.targetProductModels)
                Assert.Equal(level.desktopModel.desktopSingleModels.Single(s => s.productId == target.productId).positions.Count, target.count);
            // The limit grows with the template count: for 10 templates the range is 84 to 120.
            // The 1 taken off the lower end leaves room for rounding down.
            Assert.InRange(config.timeLimit, (int)(0.85 * 10 * n) - 1, 12 * n);
            Assert.Equal((0, Vector3.Zero), (level.level, config.startPos));
            Assert.Empty(level.terrainModel.tiles);
            // The rotations written by the helper must come through unchanged, so placing a
            // template moves its products without turning them.
            Assert.All(level.desktopModel.desktopSingleModels, s => Assert.All(s.rotations, r => Assert.Equal(new Vector3(0, 90, 0), r)));
        }
    }

    [Fact]
    public void Templates_are_classed_by_their_largest_product_scale_and_re_centred_before_their_radius()
    {
        // Both edges belong to Medium: 0.3 and 0.6 are inside, 0.29 and 0.61 just outside.
        Assert.Equal(TemplateScaleType.Small, LevelGenerator.ScaleTypeOf(0.29f));
        Assert.Equal(TemplateScaleType.Medium, LevelGenerator.ScaleTypeOf(0.3f));
        Assert.Equal(TemplateScaleType.Medium, LevelGenerator.ScaleTypeOf(0.6f));
        Assert.Equal(TemplateScaleType.Large, LevelGenerator.ScaleTypeOf(0.61f));

        var shifted = new TemplateModel
        {
            templateSingleModels = { new DesktopSingleModel { productId = 1, positions = { new Vector3(3, 0, -2), new Vector3(5, 0, -2) } } },
        };
        // The call changes the model itself. The centre lies at x 4, z -2, so the products move to
        // x -1 and 1, and the radius is measured from there.
        LevelGenerator.CalculateTemplateRadius(shifted);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) }, shifted.templateSingleModels[0].positions);
        Assert.Equal(3f, shifted.radius);
        // A lone product is moved to the centre, and its radius is 2 at height 0 but 3 at height
        // 1. Height therefore still counts after centring, which only takes out the offset along x
        // and z.
        foreach (var (height, radius) in new[] { (0f, 2f), (1f, 3f) })
        {
            var single = new TemplateModel { templateSingleModels = { new DesktopSingleModel { productId = 1, positions = { new Vector3(7, height, 7) } } } };
            LevelGenerator.CalculateTemplateRadius(single);
            Assert.Equal(radius, single.radius);
        }
    }

    /// <summary>
    /// Each case holds a name, a change to the default settings, a step that fills the folder, and
    /// a fragment of the expected message. The cases rely on the template set: only products 1 to 4
    /// are shared there, so 5 repeat groups are too many. In the case without Small templates,
    /// product 2 lifts all three to Medium.
    /// </summary>
    public static TheoryData<string, Action<LevelGenerateModel>, Action<EditorFolders>, string> Refusals => new()
    {
        { "empty template folder", _ => { }, f => Directory.CreateDirectory(f.Template), "holds no template file" },
        { "no template folder", _ => { }, _ => { }, "holds no template file" },
        { "weights sum to 0", m => m.rangeWeights = new() { 0, 0, 0, 0 }, WriteTemplateSet, "sum to 0" },
        { "a weight per count", m => m.rangeWeights = new() { 1, 1 }, WriteTemplateSet, "one weight per count" },
        { "too few shared products", m => (m.repeatProductCount, m.countRanges, m.rangeWeights) = (5, new() { 18 }, new() { 1 }), WriteTemplateSet, "fewer than the 5 repeat groups" },
        { "size shares of 2", m => m.rangeScale = new() { 0.5f, 0.5f }, WriteTemplateSet, "need 3 numbers" },
        { "repeat sizes reversed", m => (m.repeatMinCount, m.repeatMaxCount) = (5, 3), WriteTemplateSet, "min (5) <= max (3)" },
        { "groups larger than a level", m => (m.countRanges, m.rangeWeights) = (new() { 4 }, new() { 1 }), WriteTemplateSet, "do not fit a level of 4" },
        { "a class without templates", _ => { }, f => { for (var i = 0; i < 3; i++) WriteTemplate(f, $"t{i}", (1, Vector3.Zero), (2, Vector3.One)); }, "no template file is Small" },
        { "an unknown product", _ => { }, f => { WriteTemplateSet(f); WriteTemplate(f, "zz", (9, Vector3.Zero)); }, "product 9" },
        { "an unreadable template", _ => { }, f => { WriteTemplateSet(f); File.WriteAllText(Path.Combine(f.Template, "broken.json"), "{not json"); }, "broken.json cannot be read" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Settings_the_batch_cannot_meet_are_refused_before_anything_is_written(string _, Action<LevelGenerateModel> change, Action<EditorFolders> prepare, string reason)
    {
        // The folder is prepared and the settings changed before the generator is created, so it
        // sees the faulty state from the start.
        var folders = Folders();
        prepare(folders);
        var settings = new LevelGenerateModel();
        change(settings);
        using var log = new TestSupport.LogCapture();
        var result = new LevelGenerator(settings, folders, ScaleOf).GenerateLevels();
        Assert.False(result.Succeeded);
        Assert.Contains(reason, result.Message);
        Assert.Empty(result.Files);
        // The output folder must not even exist, which shows that the checks run before any level
        // is written.
        Assert.False(Directory.Exists(folders.AutoLevel));
        // The reason has to reach the log as an error as well as the returned message.
        Assert.Contains(log.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_repeat_search_that_cannot_fit_the_quotas_gives_up_and_writes_nothing()
    {
        var folders = Folders();
        // Only Large templates share a product, but the quotas leave a single Large place.
        for (var i = 0; i < 3; i++) WriteTemplate(folders, $"large{i}", (3, Vector3.Zero));
        WriteTemplate(folders, "small", (1, Vector3.Zero));
        WriteTemplate(folders, "medium", (2, Vector3.Zero));
        // Equal shares over three places give one place to each class.
        var settings = new LevelGenerateModel { repeatProductCount = 1, countRanges = new() { 3 }, rangeWeights = new() { 1 }, rangeScale = new() { 1, 1, 1 } };
        var result = new LevelGenerator(settings, folders, ScaleOf).GenerateLevels();
        Assert.False(result.Succeeded);
        // Each class has a template and product 3 is shared by three, so the earlier checks pass;
        // it is the search itself that reports failure, with its own message.
        Assert.Contains("cannot form 1 repeat groups", result.Message);
        Assert.False(Directory.Exists(folders.AutoLevel));
    }
}
