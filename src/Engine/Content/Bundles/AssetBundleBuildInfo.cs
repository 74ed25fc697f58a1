using System.Text.Json.Serialization;

namespace Engine.Content.Bundles;

/// <summary>When a bundle of the remote list is fetched.</summary>
public enum AssetBundleDownloadTiming
{
    OnLaunch = 0,
    InGame = 1,
    OnDemand = 2,
}

/// <summary>Which copy of a bundle is used.</summary>
public enum AssetBundleBuildType
{
    Local = 0,
    Updateable = 1,
    Remote = 2,
}

/// <summary>One bundle of a version list. Member names are the JSON keys.</summary>
public sealed class AssetBundleBuildRecord
{
    public string AssetBundleName = "";
    /// <summary>MD5 of the bundle file, 32 lower-case hexadecimal digits.</summary>
    public string Hash = "";
    public long FileLength;
    public AssetBundleDownloadTiming downloadTiming;
    public AssetBundleBuildType type;
}

/// <summary>The content version list: the built-in one, the remote "AssetBundleBuildInfo.json", and the stored current records.</summary>
public sealed class AssetBundleBuildInfo
{
    public const string BuiltInAssetName = "AssetBundleBuildInfo";
    public const string FileName = "AssetBundleBuildInfo.json";

    public int Version;
    public List<AssetBundleBuildRecord> Records = new();

    private static readonly JsonSerializerOptions Options = ContentJson.WithCompiledShapes(new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.Strict,
    }, fields: true);

    public string ToJson() => JsonSerializer.Serialize(this, Options).ReplaceLineEndings("\n");

    /// <summary>Parses a list; unknown keys are ignored and missing keys keep their defaults. Malformed JSON throws <see cref="FormatException"/>.</summary>
    public static AssetBundleBuildInfo Parse(string json)
    {
        try
        {
            var info = JsonSerializer.Deserialize<AssetBundleBuildInfo>(json, Options) ?? new AssetBundleBuildInfo();
            info.Records ??= new List<AssetBundleBuildRecord>();
            info.Records.RemoveAll(r => r == null);
            return info;
        }
        catch (JsonException e)
        {
            throw new FormatException($"The version list is not valid JSON: {e.Message}", e);
        }
    }
}
