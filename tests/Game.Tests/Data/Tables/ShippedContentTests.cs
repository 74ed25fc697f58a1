using ContentBuilder;
using Data;
using Engine.Content.Bundles;
using Framework.Resource;

namespace Game.Tests.Data.Tables;

/// <summary>Builds the repository's content into a built-in folder and reads it the way the game does.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("shipped").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    private static string RepositoryContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("The repository root (Game.slnx) was not found above the test output.");
        }
    }

    // What each manager requests; a manager takes part when its tables ship.
    private static readonly (Func<DataBase> Create, string[] Tables)[] s_Managers =
    {
        (() => new DataHole(), ["Hole"]), (() => new DataProduct(), ["Product"]), (() => new DataProductFilter(), ["ProductFilter"]),
        (() => new DataEntity(), ["Entity"]), (() => new DataSound(), ["Sound", "SoundGroup", "SoundPlayParam"]),
        (() => new DataUI(), ["UIForm", "UIGroup"]), (() => new DataTool(), ["Tool"]), (() => new DataGuide(), ["GuideItem"]),
        (() => new DataPopup(), ["Popup"]), (() => new DataIsland(), ["Island"]), (() => new DataStarChest(), ["StarChest"]),
        (() => new DataRaffle(), ["RaffleConfig"]), (() => new DataDailySign(), ["DailySignConfig"]),
        (() => new DataDailyTask(), ["DailyTaskTasks"]), (() => new DataDailyTaskConfig(), ["DailyTaskConfig"]),
    };

    [Fact]
    public void Every_shipped_group_zero_table_loads_through_the_data_managers()
    {
        var build = new ContentPipeline().Build(RepositoryContent);
        Assert.True(build.Succeeded, build.Report.ToString());
        var builtIn = Path.Combine(m_Root, "builtin");
        OutputWriter.WriteBuiltIn(build, builtIn);
        var shipped = build.Tables.Where(t => t.Group == 0).Select(t => t.Table).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(shipped);

        var library = new ContentLibrary(new ContentRoots(builtIn, Path.Combine(m_Root, "persistent")));
        using var scene = new DataScene(new ContentLibraryAssetSource(library)) { UserGroup = 2 };
        var managers = s_Managers.Where(m => m.Tables.All(shipped.Contains)).Select(m => m.Create()).ToArray();
        Assert.Equal(shipped.Order(StringComparer.Ordinal),
            s_Managers.Where(m => m.Tables.All(shipped.Contains)).SelectMany(m => m.Tables).Order(StringComparer.Ordinal));

        scene.Start(managers);
        foreach (var m in managers) Assert.True(m.IsPreloadReady, m.Name + ": " + m.PreloadError);
        scene.Data.LoadAllData();
        Assert.Empty(scene.Errors);
        foreach (var table in shipped)
        {
            Assert.True(DataTableExtension.Rows.TryGetRowType(table, out var type));
            Assert.True(scene.Tables.GetDataTable(type)!.Count > 0, table);
        }
    }

    [Fact]
    public void Every_shipped_language_has_every_key_the_tables_name()
    {
        var folder = Path.Combine(RepositoryContent, "localization");
        var languages = Directory.GetDirectories(folder).Select(Path.GetFileName).ToArray();
        Assert.Contains("English", languages);
        Assert.True(languages.Length >= 3);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(RepositoryContent, "tables", "Group0", "Tool.txt")).Where(l => !l.StartsWith('#')))
            keys.UnionWith(line.Split(',')[2..4]);
        foreach (var line in File.ReadAllLines(Path.Combine(RepositoryContent, "tables", "Group0", "Island.txt")).Where(l => !l.StartsWith('#')))
            keys.Add(line.Split(',')[1]);
        HashSet<string>? english = null;
        foreach (var language in languages)
        {
            Assert.True(Enum.TryParse<Framework.Localization.Language>(language, out _), language);
            var pairs = File.ReadAllLines(Path.Combine(folder, language!, "Localization.csv"))
                .Select(l => Game.Data.Csv.CSVDataHelper.GetCSVDecodeRow(l, ',', 2)).ToArray();
            Assert.All(pairs, p => Assert.True(p.Length == 2 && p[0].Length > 0 && p[1].Length > 0, language + ": " + string.Join(",", p)));
            var found = pairs.Select(p => p[0]).ToHashSet(StringComparer.Ordinal);
            Assert.Equal(pairs.Length, found.Count);
            Assert.Subset(found, keys);
            english ??= found;
            Assert.Equal(english.Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
        }
    }
}
