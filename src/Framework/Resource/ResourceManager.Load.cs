namespace Framework.Resource;

public sealed partial class ResourceManager
{
    /// <summary>The bundle an asset lives in: the lower-cased first folder under the bundle root.</summary>
    public static string GetBundleName(string assetName)
    {
        if (assetName == null || !assetName.Contains('/')) throw new FrameworkException("assetName is invalid, please use full path.");
        var rest = assetName.Replace(BundlePreName, "", StringComparison.Ordinal);
        var cut = rest.IndexOf('/');
        return (cut < 0 ? rest : rest[..cut]).ToLowerInvariant();
    }

    /// <summary>Where an asset loads from, or null when no current record names its bundle.</summary>
    private (string LoadName, bool IsLocal)? Resolve(string assetName)
    {
        var bundleName = GetBundleName(assetName);
        if (!_curBundleRecords.TryGetValue(bundleName, out var record)) return null;
        var isLocal = _resourceMode == ResourceMode.Package || record.type == AssetBundleBuildType.Local;
        return (isLocal ? bundleName : FileNameOf(record), isLocal);
    }

    public T? LoadAssetSync<T>(string assetName) where T : class
    {
        var at = Resolve(assetName);
        if (at == null)
        {
            FrameworkLog.Error(assetName + " not exist!");
            return null;
        }
        return BundleManager.GetAsset<T>(at.Value.LoadName, assetName, at.Value.IsLocal);
    }

    // Entity templates that were never authored are served by the model of the same group and name.
    public void LoadAsset(string assetName, int priority, LoadAssetCallbacks? loadAssetCallbacks, object? userData)
    {
        var asset = LoadQuietly(assetName) ?? (ContentLibrary.EntityModelPath(assetName) is { } model ? LoadQuietly(model) : null);
        if (loadAssetCallbacks == null) return;
        if (asset != null) loadAssetCallbacks.LoadAssetSuccessCallback(assetName, asset, 0f, userData);
        else loadAssetCallbacks.LoadAssetFailureCallback?.Invoke(assetName, LoadResourceStatus.NotExist, "资源不存在", userData);
    }

    public T? LoadDownloadedAsset<T>(string bundleFileName, string assetName) where T : class
    {
        // Only a plain file name of the persistent folder: a name from a downloaded list must not reach elsewhere.
        if (string.IsNullOrEmpty(bundleFileName) || bundleFileName != Path.GetFileName(bundleFileName) || bundleFileName is "." or "..") return null;
        if (!File.Exists(Path.Combine(m_PersistentPath, bundleFileName))) return null;
        return BundleManager.HasAsset(bundleFileName, assetName, isLocal: false) ? BundleManager.GetAsset<T>(bundleFileName, assetName, isLocal: false) : null;
    }

    public bool HasAsset(string assetName)
    {
        var at = Resolve(assetName);
        return at != null && BundleManager.HasAsset(at.Value.LoadName, assetName, at.Value.IsLocal);
    }

    public void UnloadAsset(object asset)
    {
        if (asset is ContentBundle bundle && BundleManager.IsLoaded(bundle.Name)) BundleManager.UnloadAssetBundle(bundle.Name, false);
    }

    private ContentAsset? LoadQuietly(string assetName)
    {
        var at = Resolve(assetName);
        return at != null && BundleManager.HasAsset(at.Value.LoadName, assetName, at.Value.IsLocal)
            ? BundleManager.GetAsset<ContentAsset>(at.Value.LoadName, assetName, at.Value.IsLocal)
            : null;
    }
}
