using System.Text.Json;
using Engine.Content.Bundles;

namespace ContentBuilder;

/// <summary>How one bundle is shipped and updated.</summary>
public sealed class AssetBundleBuildSet
{
    public string Name { get; set; } = "";
    public AssetBundleBuildType Type { get; set; } = AssetBundleBuildType.Local;
    public AssetBundleDownloadTiming DownloadTiming { get; set; } = AssetBundleDownloadTiming.OnLaunch;
}

/// <summary>The build's own settings, read from content/build.json (all keys optional).</summary>
public sealed class BuildConfig
{
    public const string FileName = "build.json";

    /// <summary>The version number written into the version lists.</summary>
    public int Version { get; set; } = 1;

    /// <summary>Per-bundle shipping; a bundle not listed is Local and fetched on launch.</summary>
    public List<AssetBundleBuildSet> Bundles { get; set; } = new();

    /// <summary>Direct dependencies between bundles, by bundle name.</summary>
    public Dictionary<string, string[]> Dependencies { get; set; } = new();

    public AssetBundleBuildSet SetOf(string bundle) =>
        Bundles.FirstOrDefault(b => b.Name == bundle) ?? new AssetBundleBuildSet { Name = bundle };

    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static BuildConfig Load(string contentRoot, LintReport report)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return new BuildConfig();
        try
        {
            return JsonSerializer.Deserialize<BuildConfig>(File.ReadAllText(path), Options) ?? new BuildConfig();
        }
        catch (JsonException e)
        {
            report.Add(FileName, (int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message);
            return new BuildConfig();
        }
    }
}
