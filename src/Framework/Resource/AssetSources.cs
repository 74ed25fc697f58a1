namespace Framework.Resource;

/// <summary>
/// Loaders over plain content (the built-in bundles) for tools and scenes without the resource module.
/// Shared load step: answers inside the call, times the load and maps a missing or unreadable asset to a failure.
/// </summary>
public abstract class AssetSourceBase : IAssetLoader
{
    public abstract bool HasAsset(string assetName);

    protected abstract ContentAsset? Load(string assetName, out string errorMessage);

    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks callbacks, object? userData)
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
            callbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotExist, error, userData);
            return;
        }
        callbacks.LoadAssetSuccessCallback(assetName, asset, (float)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, userData);
    }

    // Content assets hold no engine resources.
    public virtual void UnloadAsset(object asset) { }
}

/// <summary>Assets of the built-in bundles.</summary>
public sealed class ContentLibraryAssetSource : AssetSourceBase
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
