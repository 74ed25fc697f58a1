/*
 * Bridges the asset-loader interface to the resource component, which both methods look up afresh
 * on each call, so the adapter itself holds no state.
 */
using Framework.Content;
using Framework.Resource;
using FrameworkRuntime;

namespace Game.Startup;

/// <summary>Screens and animations load their templates through the resource component, as every other asset does.</summary>
public sealed class ResourceAssetLoader : IAssetLoader
{
    public void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        var resource = GameEntry.GetComponent<ResourceComponent>();
        if (resource == null)
        {
            // Reported before this method returns, with the status as its enum name, the same form
            // the forwarded failures below use.
            callbacks.Failure(assetName, nameof(LoadResourceStatus.NotReady), "The resource component is not in the scene.", userData);
            return;
        }
        resource.Manager.LoadAsset(assetName, priority, new LoadAssetCallbacks(
            (name, asset, duration, data) => callbacks.Success(name, asset, duration, data),
            (name, status, message, data) => callbacks.Failure(name, status.ToString(), message, data)), userData);
    }

    /// <summary>
    /// With no resource component registered this does nothing and, unlike loading, reports
    /// nothing.
    /// </summary>
    public void UnloadAsset(object asset) => GameEntry.GetComponent<ResourceComponent>()?.UnloadAsset(asset);
}
