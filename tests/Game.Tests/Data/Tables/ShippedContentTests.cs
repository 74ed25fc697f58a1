/*
 * Compares what the content build says it shipped with what the game's data managers end up
 * holding, and checks the localization sources for missing, empty or doubled keys. The first test
 * goes through the stages in order: build result, content library, manager registration, preload,
 * load. The second needs no build and reads the repository's text files directly.
 */
using ContentBuilder;
using Data;
using Engine.Content.Bundles;
using Framework.Resource;
using TestSupport;

namespace Game.Tests.Data.Tables;

/// <summary>Builds the repository's content into a built-in folder and reads it the way the game does.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// Parent of the persistent content path, so nothing is written beside the built content;
    /// Dispose removes it with all it holds.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("shipped").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);


    [Fact]
    public void Every_shipped_group_zero_table_loads_through_the_data_managers()
    {
        var build = ShippedContent.Result;
        // The build report is the failure message, so a broken build explains itself here.
        Assert.True(build.Succeeded, build.Report.ToString());
        var builtIn = ShippedContent.BuiltInFolder;
        var shipped = build.Tables.Where(t => t.Group == 0).Select(t => t.Table).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(shipped);

        var library = new ContentLibrary(new ContentRoots(builtIn, Path.Combine(m_Root, "persistent")));
        GameDataManagers.Register();
        using var scene = new DataScene(new ContentLibraryAssetSource(library), GameDataManagers.SceneList) { UserGroup = 2 };
        var managers = scene.Data.GetAllData().Cast<DataBase>().ToArray();
        Assert.Equal(GameDataManagers.SceneList.Count, managers.Length);

        scene.Data.PreLoadAllData();
        // Preloading finishes over later frames, so the host runs until all managers are ready or
        // one has failed. Stopping on the first error lets the next assertion show it instead of a
        // timeout. Loading follows only after both checks.
        scene.Host.RunUntil(() => managers.All(m => m.IsPreloadReady) || DataBase.FirstPreloadError(managers) != null, 10);
        Assert.Null(DataBase.FirstPreloadError(managers));
        Assert.All(managers, m => Assert.True(m.IsPreloadReady, m.Name));
        scene.Data.LoadAllData();
        Assert.Empty(scene.Errors);
        // Row types are named DR plus the table name, so [2..] turns DRStarChest into StarChest.
        // Tables with no rows are left out and would show up as missing.
        var loaded = scene.Tables.GetAllDataTables().Where(t => t.Count > 0).Select(t => t.Type.Name[2..]).Order(StringComparer.Ordinal);
        // Fails in both directions: for a shipped table that no manager loads, and for a loaded
        // one that was not shipped.
        Assert.Equal(shipped.Order(StringComparer.Ordinal), loaded);
        Assert.NotNull(scene.Data.GetData<DataUI>().GetUIData(1001));
        // This count and the next are tied to the shipped rows and have to change along with them.
        Assert.Equal(6, scene.Data.GetData<DataRaffle>().GetRaffleReward().Count);
        Assert.Equal(7, scene.Data.GetData<DataDailySign>().GetDailySignReward().Count);
    }

    [Fact]
    public void Every_shipped_language_has_every_key_the_tables_name()
    {
        var folder = Path.Combine(Repository.Content, "localization");
        var languages = Directory.GetDirectories(folder).Select(Path.GetFileName).ToArray();
        Assert.Contains("English", languages);
        Assert.True(languages.Length >= 3);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Columns 2 and 3 of a tool row are its name and description keys, such as Tool_Name_Scope
        // and Tool_Des_Scope. Lines starting with # are skipped.
        foreach (var line in File.ReadAllLines(Path.Combine(Repository.Content, "tables", "Group0", "Tool.txt")).Where(l => !l.StartsWith('#')))
            keys.UnionWith(line.Split(',')[2..4]);
        foreach (var line in File.ReadAllLines(Path.Combine(Repository.Content, "tables", "Group0", "Island.txt")).Where(l => !l.StartsWith('#')))
            keys.Add(line.Split(',')[1]);
        HashSet<string>? english = null;
        foreach (var language in languages)
        {
            // A folder name that matches no Language value fails here.
            Assert.Contains(language, Enum.GetValues<Framework.Localization.Language>().Select(global::Data.AssetUtility.LanguageFolder));
            var pairs = File.ReadAllLines(Path.Combine(folder, language!, "Localization.csv"))
                .Select(l => Game.Data.Csv.CSVDataHelper.GetCSVDecodeRow(l, ',', 2)).ToArray();
            Assert.All(pairs, p => Assert.True(p.Length == 2 && p[0].Length > 0 && p[1].Length > 0, language + ": " + string.Join(",", p)));
            var found = pairs.Select(p => p[0]).ToHashSet(StringComparer.Ordinal);
            // The set drops repeats, so a smaller count means a key was given twice.
            Assert.Equal(pairs.Length, found.Count);
            // The first argument is the superset: the file may hold more keys than the tables
            // name, but none fewer.
            Assert.Subset(found, keys);
            // The reference is whichever folder is listed first, not necessarily English. That is
            // enough, because all the files must have equal key sets.
            english ??= found;
            Assert.Equal(english.Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
        }
    }
}
