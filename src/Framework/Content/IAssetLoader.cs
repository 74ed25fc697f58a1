namespace Framework.Content;

public delegate void AssetLoadSuccessCallback(string assetName, object asset, float duration, object? userData);
public delegate void AssetLoadFailureCallback(string assetName, string status, string errorMessage, object? userData);
public delegate void AssetLoadUpdateCallback(string assetName, float progress, object? userData);
public delegate void AssetLoadDependencyCallback(string assetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);

/// <summary>The callbacks of one asset load; exactly one of success and failure runs, inside the call or later.</summary>
public sealed class AssetLoadCallbacks
{
    public AssetLoadCallbacks(AssetLoadSuccessCallback success, AssetLoadFailureCallback failure,
        AssetLoadUpdateCallback? update = null, AssetLoadDependencyCallback? dependency = null)
    {
        Success = success ?? throw new FrameworkException("Load asset success callback is invalid.");
        Failure = failure ?? throw new FrameworkException("Load asset failure callback is invalid.");
        Update = update;
        Dependency = dependency;
    }

    public AssetLoadSuccessCallback Success { get; }
    public AssetLoadFailureCallback Failure { get; }
    public AssetLoadUpdateCallback? Update { get; }
    public AssetLoadDependencyCallback? Dependency { get; }
}

/// <summary>
/// Loads screen and animation templates by full asset path. The resource module answers inside the call; a
/// loader may also answer later (on the main thread), which the UI and animation modules handle.
/// </summary>
public interface IAssetLoader
{
    void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData);

    void UnloadAsset(object asset);
}
