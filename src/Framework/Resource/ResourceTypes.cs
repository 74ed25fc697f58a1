namespace Framework.Resource;

/// <summary>Package uses only the built-in bundles; Updatable also compares with the content server and downloads.</summary>
public enum ResourceMode : byte
{
    Package = 0,
    Updatable = 1,
}

/// <summary>Why an asset load failed (Success is never reported as a failure).</summary>
public enum LoadResourceStatus : byte
{
    Success = 0,
    NotExist = 1,
    NotReady = 2,
    DependencyError = 3,
    TypeError = 4,
    AssetError = 5,
}

public delegate void LoadAssetSuccessCallback(string assetName, object asset, float duration, object? userData);
public delegate void LoadAssetFailureCallback(string assetName, LoadResourceStatus status, string errorMessage, object? userData);
public delegate void LoadAssetUpdateCallback(string assetName, float progress, object? userData);
public delegate void LoadAssetDependencyAssetCallback(string assetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);

/// <summary>The callbacks of one asset load: exactly one of success and failure runs; only success is required.</summary>
public sealed class LoadAssetCallbacks
{
    public LoadAssetCallbacks(LoadAssetSuccessCallback loadAssetSuccessCallback, LoadAssetFailureCallback? loadAssetFailureCallback = null,
        LoadAssetUpdateCallback? loadAssetUpdateCallback = null, LoadAssetDependencyAssetCallback? loadAssetDependencyAssetCallback = null)
    {
        LoadAssetSuccessCallback = loadAssetSuccessCallback ?? throw new FrameworkException("Load asset success callback is invalid.");
        LoadAssetFailureCallback = loadAssetFailureCallback;
        LoadAssetUpdateCallback = loadAssetUpdateCallback;
        LoadAssetDependencyAssetCallback = loadAssetDependencyAssetCallback;
    }

    public LoadAssetSuccessCallback LoadAssetSuccessCallback { get; }
    public LoadAssetFailureCallback? LoadAssetFailureCallback { get; }
    public LoadAssetUpdateCallback? LoadAssetUpdateCallback { get; }
    public LoadAssetDependencyAssetCallback? LoadAssetDependencyAssetCallback { get; }
}
