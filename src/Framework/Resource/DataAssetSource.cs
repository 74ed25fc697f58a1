using Engine.Content.Bundles;

namespace Framework.Resource;

/// <summary>Why an asset load failed.</summary>
public enum DataAssetStatus : byte
{
    NotExist = 1,
    NotReady = 2,
    DependencyError = 3,
    TypeError = 4,
    AssetError = 5,
}

/// <summary>The callbacks of one asset load. Loads finish inside the call, so exactly one of the two runs before it returns.</summary>
public sealed class DataAssetCallbacks
{
    public DataAssetCallbacks(Action<string, ContentAsset, float, object?> success, Action<string, DataAssetStatus, string, object?> failure)
    {
        Success = success ?? throw new FrameworkException("Load asset success callback is invalid.");
        Failure = failure ?? throw new FrameworkException("Load asset failure callback is invalid.");
    }

    /// <summary>Asset name, asset, duration in seconds, user data.</summary>
    public Action<string, ContentAsset, float, object?> Success { get; }

    /// <summary>Asset name, status, error message, user data.</summary>
    public Action<string, DataAssetStatus, string, object?> Failure { get; }
}

/// <summary>
/// Where data tables, configs and dictionaries read their assets from, by full asset path. The resource module
/// implements it; tests and tools use the bundle library or a plain folder.
/// </summary>
public interface IDataAssetSource
{
    bool HasAsset(string assetName);

    void LoadAsset(string assetName, int priority, DataAssetCallbacks callbacks, object? userData);

    void UnloadAsset(ContentAsset asset);
}

/// <summary>Shared load step: times the load and maps a missing asset to a failure.</summary>
public abstract class DataAssetSourceBase : IDataAssetSource
{
    public abstract bool HasAsset(string assetName);

    protected abstract ContentAsset? Load(string assetName, out string errorMessage);

    public void LoadAsset(string assetName, int priority, DataAssetCallbacks callbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        ContentAsset? asset;
        string error;
        try
        {
            asset = Load(assetName, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentBundleException)
        {
            asset = null;
            error = e.Message;
        }
        if (asset == null)
        {
            callbacks.Failure(assetName, DataAssetStatus.NotExist, error, userData);
            return;
        }
        callbacks.Success(assetName, asset, (float)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, userData);
    }

    // Text assets hold no engine resources.
    public virtual void UnloadAsset(ContentAsset asset) { }
}

/// <summary>Assets of the built-in bundles.</summary>
public sealed class ContentLibraryAssetSource : DataAssetSourceBase
{
    private readonly ContentLibrary m_Library;

    public ContentLibraryAssetSource(ContentLibrary library) => m_Library = library ?? throw new ArgumentNullException(nameof(library));

    public override bool HasAsset(string assetName) => !string.IsNullOrEmpty(assetName) && m_Library.HasAsset(assetName);

    protected override ContentAsset? Load(string assetName, out string errorMessage)
    {
        errorMessage = Utility.Text.Format("Asset '{0}' is not in the content.", assetName);
        return m_Library.LoadAsset(assetName);
    }
}

/// <summary>Assets as files under a folder: the full asset path is the file's path below the root, which it may not leave.</summary>
public sealed class FolderAssetSource : DataAssetSourceBase
{
    private readonly string m_Root;

    public FolderAssetSource(string root) => m_Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    private string? PathOf(string assetName)
    {
        if (string.IsNullOrEmpty(assetName) || Path.IsPathRooted(assetName)) return null;
        var full = Path.GetFullPath(Path.Combine(m_Root, assetName));
        return full.StartsWith(m_Root, StringComparison.Ordinal) ? full : null;
    }

    public override bool HasAsset(string assetName) => PathOf(assetName) is { } path && File.Exists(path);

    protected override ContentAsset? Load(string assetName, out string errorMessage)
    {
        var path = PathOf(assetName);
        errorMessage = Utility.Text.Format("Asset '{0}' is not in the folder.", assetName);
        if (path == null || !File.Exists(path)) return null;
        var kind = assetName.EndsWith(".bytes", StringComparison.Ordinal) ? ContentAssetKind.Bytes : ContentAssetKind.Text;
        return new ContentAsset(assetName, kind, File.ReadAllBytes(path));
    }
}
