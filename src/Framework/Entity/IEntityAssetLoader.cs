namespace Framework.Entity;

/// <summary>
/// Where entity assets come from (the resource module). A load reports through <paramref name="callbacks"/>; in this
/// system it answers before <see cref="LoadAsset"/> returns.
/// </summary>
public interface IEntityAssetLoader
{
    void LoadAsset(string assetName, int priority, EntityAssetLoadCallbacks callbacks, object? userData);
    void UnloadAsset(object asset);
}

public delegate void EntityAssetLoadSuccessCallback(string assetName, object asset, float duration, object? userData);

/// <summary><paramref name="status"/> names why the load failed (for example "NotExist").</summary>
public delegate void EntityAssetLoadFailureCallback(string assetName, string status, string errorMessage, object? userData);

public delegate void EntityAssetLoadUpdateCallback(string assetName, float progress, object? userData);

public delegate void EntityAssetLoadDependencyCallback(string assetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData);

/// <summary>The four answers of one asset load; only success is required.</summary>
public sealed class EntityAssetLoadCallbacks
{
    public EntityAssetLoadCallbacks(
        EntityAssetLoadSuccessCallback loadAssetSuccessCallback,
        EntityAssetLoadFailureCallback? loadAssetFailureCallback = null,
        EntityAssetLoadUpdateCallback? loadAssetUpdateCallback = null,
        EntityAssetLoadDependencyCallback? loadAssetDependencyAssetCallback = null)
    {
        LoadAssetSuccessCallback = loadAssetSuccessCallback ?? throw new FrameworkException("Load asset success callback is invalid.");
        LoadAssetFailureCallback = loadAssetFailureCallback;
        LoadAssetUpdateCallback = loadAssetUpdateCallback;
        LoadAssetDependencyAssetCallback = loadAssetDependencyAssetCallback;
    }

    public EntityAssetLoadSuccessCallback LoadAssetSuccessCallback { get; }
    public EntityAssetLoadFailureCallback? LoadAssetFailureCallback { get; }
    public EntityAssetLoadUpdateCallback? LoadAssetUpdateCallback { get; }
    public EntityAssetLoadDependencyCallback? LoadAssetDependencyAssetCallback { get; }
}
