namespace ContentBuilder;

/// <summary>Asset paths under the bundle root and the bundle each one belongs to.</summary>
public static class ContentPaths
{
    public const string BundleRoot = "Assets/AssetBundles/BundleAssets";
    public const string ManifestBundleName = "manifest";

    public static string Asset(string relative) => BundleRoot + "/" + relative;

    public static string DataTable(int group, string table) => Asset($"DataTables/Bytes/Group{group}/{table}.bytes");
    public static string Sound(string name) => Asset($"Sounds/{name}.ogg");
    public static string Model(string folder, string name) => Asset($"Models/{folder}/{name}.model");
    public static string EntityTemplate(string group, string name) => Asset($"Templates/Entity/{group}/{name}.template");
    /// <summary>The preview picture the screens show for a product.</summary>
    public static string ProductPicture(int id) => Asset($"Pics/Product/Product_{id}.png");
    public static string Atlas(string name) => Asset($"Res/Atlas/{name}.spriteatlas");
    public static string AtlasTexture(string name) => Asset($"Res/Atlas/{name}.png");

    /// <summary>The bundle of an asset: the first folder under the bundle root, lower case.</summary>
    public static string BundleOf(string assetPath) =>
        Engine.Content.Bundles.ContentLibrary.BundleNameOf(assetPath) ?? throw new ArgumentException($"Asset '{assetPath}' is not inside a bundle folder.");

    /// <summary>Content folders copied into bundles as they are, with the asset folder each maps to.</summary>
    public static readonly (string Source, string AssetFolder)[] PassThroughFolders =
    {
        ("templates", "Templates"),
        ("localization", "Localization"),
        ("levelconfig", "LevelConfig"),
        ("level", "Level"),
        ("configs", "Configs"),
        ("fonts", "Fonts"),
        ("pics", "Pics"),
    };

    public static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>Files under a folder in ordinal order of their relative paths, so every build sees them alike.</summary>
    public static IEnumerable<string> FilesUnder(string folder, string pattern = "*") =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).OrderBy(p => Relative(folder, p), StringComparer.Ordinal)
            : Enumerable.Empty<string>();
}
