/*
 * Builds all content bundles in memory from a content folder. ContentPipeline.Build gathers
 * tables, models, generated media and copied files into one set of assets keyed by path, runs the
 * lints over that set, groups it by bundle and packs it. One LintReport is handed through the
 * steps, so problems add up and a single run shows them together; a missing content folder ends
 * the build at once. Packing comes last and happens only when the report has no errors, so callers
 * should check Succeeded before they use Bundles.
 */
using ContentBuilder.Art;
using Data;
using Engine.Content.Bundles;
using ContentBuilder.Procedural;

namespace ContentBuilder;

/// <summary>An asset ready to go into its bundle.</summary>
public sealed record BuiltAsset(string Path, ContentAssetKind Kind, byte[] Bytes, ContentCompression Compression);

/// <summary>The outcome of a build: the lint report, and when it is clean, every bundle's file bytes.</summary>
public sealed class BuildResult
{
    public required LintReport Report { get; init; }
    /// <summary>
    /// Stays empty whenever the report has errors, while Tables, Resources and Manifest may already
    /// be filled in a failed build.
    /// </summary>
    public SortedDictionary<string, byte[]> Bundles { get; } = new(StringComparer.Ordinal);
    public BundleManifest Manifest { get; } = new();
    public List<CompiledTable> Tables { get; } = new();

    /// <summary>Built-in resources by name (the file "{name}.json" of the built-in folder).</summary>
    public SortedDictionary<string, byte[]> Resources { get; } = new(StringComparer.Ordinal);
    public BuildConfig Config { get; set; } = new();
    /// <summary>
    /// Computed from the report at each read, so an error added after the build turns it false as
    /// well.
    /// </summary>
    public bool Succeeded => !Report.HasErrors;
}

/// <summary>Reads content/, generates the art and sound, lints everything, and packs the assets into bundles.</summary>
public sealed class ContentPipeline
{
    private readonly DataRowRegistry m_Registry;

    public ContentPipeline(DataRowRegistry? registry = null) => m_Registry = registry ?? DataRowRegistry.CreateDefault();

    public BuildResult Build(string contentRoot)
    {
        var report = new LintReport();
        var result = new BuildResult { Report = report };
        if (!Directory.Exists(contentRoot))
        {
            report.Add(contentRoot, "the content folder does not exist");
            return result;
        }
        result.Config = BuildConfig.Load(contentRoot, report);

        // Ordinal path order decides the order of assets inside each bundle, because the grouping
        // below keeps it. The order of the steps that add assets therefore has no effect on the
        // packed bytes.
        var assets = new SortedDictionary<string, BuiltAsset>(StringComparer.Ordinal);
        void Add(BuiltAsset a, string source)
        {
            // The first asset at a path stays; a later one is dropped and reported against its own
            // source. Paths are compared by case, so two that differ only in case count as two
            // assets.
            if (!assets.TryAdd(a.Path, a)) report.Add(source, $"asset '{a.Path}' is produced twice");
        }

        var tables = new TableCompiler(m_Registry).CompileAll(contentRoot, report);
        result.Tables.AddRange(tables);
        foreach (var t in tables) Add(new BuiltAsset(t.AssetPath, ContentAssetKind.Bytes, t.Bytes, ContentCompression.Deflate), t.SourceFile);

        var models = ModelCatalog.Load(contentRoot, report);
        foreach (var m in models)
            Add(new BuiltAsset(m.AssetPath, ContentAssetKind.Model, System.Text.Encoding.UTF8.GetBytes(m.Json), ContentCompression.Deflate), m.SourceFile);

        foreach (var (asset, source) in GeneratedMedia.Value) Add(asset, source);

        foreach (var (source, folder) in ContentPaths.PassThroughFolders)
        {
            var root = Path.Combine(contentRoot, source);
            // A missing folder simply gives no files. As an example, pics/Product/Product_7.png
            // becomes Assets/AssetBundles/BundleAssets/Pics/Product/Product_7.png and so lands in
            // the bundle "pics".
            foreach (var path in ContentPaths.FilesUnder(root))
            {
                var rel = ContentPaths.Relative(root, path);
                Add(new BuiltAsset(ContentPaths.Asset(folder + "/" + rel), KindOf(path), File.ReadAllBytes(path), CompressionOf(path)), ContentPaths.Relative(contentRoot, path));
            }
        }

        // These go straight to the result and not into the asset set, so they end up in no bundle.
        foreach (var (name, bytes) in BuiltInResources.Load(contentRoot, report)) result.Resources[name] = bytes;

        // The lints must follow every Add: the path set given to ContentLint is a copy taken here,
        // and an asset added later would be unknown to it.
        new ContentLint(tables, new HashSet<string>(assets.Keys, StringComparer.Ordinal), report, models.ToDictionary(m => m.AssetPath, m => m.Model)).Run();
        new LevelLint(contentRoot, tables, report).Run();
        new ScreenLint(contentRoot, assets, report).Run();
        new LocalizationLint(contentRoot, tables, report).Run();

        // BundleOf throws for a path outside a bundle folder, so such an asset stops the build
        // with an exception instead of a lint error.
        var byBundle = assets.Values.GroupBy(a => ContentPaths.BundleOf(a.Path)).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
        var bundleNames = byBundle.Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var g in byBundle)
        {
            var deps = result.Config.Dependencies.GetValueOrDefault(g.Key) ?? Array.Empty<string>();
            foreach (var d in deps.Where(d => !bundleNames.Contains(d)))
                report.Add(BuildConfig.FileName, $"bundle '{g.Key}' depends on '{d}', which the content does not produce");
            // Names without a bundle were reported just above and are left out here, so the cycle
            // check below sees only bundles that exist. A bundle with no configured dependencies
            // is still entered, with an empty list.
            result.Manifest.Add(g.Key, deps.Where(bundleNames.Contains));
        }
        // The loop above visits produced bundles only, so a configured name that matches none of
        // them has to be looked for separately.
        foreach (var name in result.Config.Dependencies.Keys.Where(k => !bundleNames.Contains(k)))
            report.Add(BuildConfig.FileName, $"dependencies are given for '{name}', which the content does not produce");
        foreach (var cyclic in result.Manifest.FindCycles())
            report.Add(BuildConfig.FileName, $"bundle '{cyclic}' depends on itself through its dependencies");
        if (bundleNames.Contains(ContentPaths.ManifestBundleName))
            report.Add(BuildConfig.FileName, $"no content folder may be named '{ContentPaths.ManifestBundleName}': that bundle holds the manifest");
        if (report.HasErrors) return result;

        foreach (var g in byBundle)
        {
            var writer = new ContentBundleWriter();
            foreach (var a in g) writer.Add(a.Path, a.Kind, a.Bytes, a.Compression);
            result.Bundles[g.Key] = writer.ToArray();
        }
        return result;
    }

    // Generated art and sound depend on no input, so one process makes them once however many builds it runs.
    private static readonly Lazy<List<(BuiltAsset Asset, string Source)>> GeneratedMedia = new(CreateGeneratedMedia);

    /// <summary>
    /// Runs at the first read of GeneratedMedia.Value. Later builds in the process share the same
    /// list and byte arrays, so nothing may modify them; an exception thrown here is kept by the
    /// Lazy and thrown again at each later read.
    /// </summary>
    private static List<(BuiltAsset, string)> CreateGeneratedMedia()
    {
        var list = new List<(BuiltAsset, string)>();
        foreach (var name in SoundLibrary.Names)
            list.Add((new BuiltAsset(ContentPaths.Sound(name), ContentAssetKind.Sound, SoundLibrary.Create(name)!, ContentCompression.Deflate), "sounds"));
        // One atlas per sprite folder the screens ask for.
        AddAtlas("UI", UiSprites.Create(), list);
        AddAtlas("Common", IconSprites.Create(), list);
        AddAtlas("MainView", UiSprites.CreateMainView(), list);
        AddAtlas("Splash", TableSceneSprites.CreateSplash(), list);
        // Both sprite sets go into one call because a second AddAtlas with the same name would
        // yield the same two asset paths, which Build reports as produced twice.
        AddAtlas("Popup", UiSprites.CreatePopup().Concat(PopupSprites.Create()).ToList(), list);
        AddAtlas("Settings", UiSprites.CreateAvatars(), list);
        AddAtlas("GameView", LevelSprites.CreateGameView(), list);
        AddAtlas("Top", LevelSprites.CreateTop(), list);
        AddAtlas("Island", HomeSprites.CreateIslands(), list);
        AddAtlas("Home", HomeSprites.CreateHome().Concat(TableSceneSprites.CreateHome()).ToList(), list);
        AddAtlas("Shop", ShopSprites.CreateShop(), list);
        AddAtlas("Bundle", ShopSprites.CreateBundle(), list);
        AddAtlas("Guide", GuideSprites.Create(), list);
        AddAtlas("Activity", ActivitySprites.Create(), list);
        AddAtlas("DailyQuest", ActivitySprites.CreateDailyQuest(), list);
        AddAtlas("ProgressBar", EventSprites.Create(), list);
        AddAtlas("Editor", EditorSprites.Create(), list);
        return list;
    }

    /// <summary>
    /// Turns one set of sprites into two assets, the packed picture and its JSON description. Both
    /// paths lie under Res/Atlas, so the two always share a bundle.
    /// </summary>
    private static void AddAtlas(string name, IReadOnlyList<GeneratedSprite> sprites, List<(BuiltAsset, string)> list)
    {
        var texture = ContentPaths.AtlasTexture(name);
        var (png, description) = SpriteAtlasPacker.Pack(name, texture, sprites);
        list.Add((new BuiltAsset(texture, ContentAssetKind.Texture, png, ContentCompression.Stored), "sprites"));
        list.Add((new BuiltAsset(ContentPaths.Atlas(name), ContentAssetKind.SpriteAtlas, System.Text.Encoding.UTF8.GetBytes(description.ToJson()), ContentCompression.Deflate), "sprites"));
    }

    /// <summary>
    /// The extension alone decides, whatever its case: "A.PNG" is a Texture, fonts are plain Bytes,
    /// and anything not listed, such as .json, .csv or a file with no extension, becomes Text.
    /// </summary>
    private static ContentAssetKind KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".template" => ContentAssetKind.Template,
        ".png" => ContentAssetKind.Texture,
        ".wav" or ".ogg" => ContentAssetKind.Sound,
        ".bytes" or ".ttf" or ".otf" => ContentAssetKind.Bytes,
        ".model" => ContentAssetKind.Model,
        _ => ContentAssetKind.Text,
    };

    /// <summary>
    /// PNG and Ogg data is already compressed, so deflating it again would cost time for little
    /// gain. This choice applies to copied files; generated media states its compression where it
    /// is created.
    /// </summary>
    private static ContentCompression CompressionOf(string path) =>
        Path.GetExtension(path).ToLowerInvariant() is ".png" or ".ogg" ? ContentCompression.Stored : ContentCompression.Deflate;
}
