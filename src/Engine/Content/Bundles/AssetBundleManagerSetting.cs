using System.Text.Json.Serialization;

namespace Engine.Content.Bundles;

/// <summary>
/// Where bundles are built and loaded from. Shipped as the built-in resource "AssetBundleManagerSetting"; at run time only
/// the extension, <see cref="LocalBuildBundlePath"/> (whose file name is the manifest bundle) and <see cref="LoadBundlePath"/> count.
/// </summary>
public sealed class AssetBundleManagerSetting
{
    public const string ResourceName = "AssetBundleManagerSetting";

    public string BundleExtension = "";
    public string AssetPath = "";
    public string LocalBuildBundlePath = "";
    public string RemoteBuildBundlePath = "";
    public string LoadBundlePath = "";
    public bool UseActiveBuildTarget = true;
    public int BuildTarget = 13;
    public int BuildAssetBundleOptions;
    public bool IsLocalBuildMode;
    public bool ClearStreamingAssetsBundlePath = true;
    public bool CopyToStreamingAssetsBundlePath = true;
    public bool ClearLoadAssetBundlePath = true;
    public bool CopyToLoadAssetBundlePath = true;

    /// <summary>"." plus the lower-cased extension without surrounding dots, or empty when none is set.</summary>
    public string GetBundleExtension()
    {
        var trimmed = (BundleExtension ?? "").Trim('.');
        return string.IsNullOrWhiteSpace(trimmed) ? "" : "." + trimmed.ToLowerInvariant();
    }

    [JsonIgnore]
    public string ManifestBundleName => Path.GetFileNameWithoutExtension(LocalBuildBundlePath ?? "");
    [JsonIgnore]
    public string RemoteManifestBundleName => Path.GetFileNameWithoutExtension(RemoteBuildBundlePath ?? "");
    [JsonIgnore]
    public bool IsValid => !string.IsNullOrWhiteSpace(AssetPath) && !string.IsNullOrWhiteSpace(LocalBuildBundlePath);

    private static readonly JsonSerializerOptions Options = ContentJson.WithCompiledShapes(new() { IncludeFields = true, WriteIndented = true }, fields: true);

    public string ToJson() => JsonSerializer.Serialize(this, Options).ReplaceLineEndings("\n");

    public static AssetBundleManagerSetting Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<AssetBundleManagerSetting>(json, Options) ?? new AssetBundleManagerSetting();
        }
        catch (JsonException e)
        {
            throw new FormatException($"The bundle setting is not valid JSON: {e.Message}", e);
        }
    }
}
