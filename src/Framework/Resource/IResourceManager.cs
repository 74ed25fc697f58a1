namespace Framework.Resource;

/// <summary>Keeps the content bundles current and loads assets from them by full asset path.</summary>
public interface IResourceManager : IAssetLoader
{
    event EventHandler<ResourceVerifyStartEventArgs>? ResourceVerifyStart;
    event EventHandler<ResourceVerifySuccessEventArgs>? ResourceVerifySuccess;
    event EventHandler<ResourceVerifyFailureEventArgs>? ResourceVerifyFailure;
    event EventHandler<ResourceApplyStartEventArgs>? ResourceApplyStart;
    event EventHandler<ResourceApplySuccessEventArgs>? ResourceApplySuccess;
    event EventHandler<ResourceApplyFailureEventArgs>? ResourceApplyFailure;
    event EventHandler<ResourceUpdateStartEventArgs>? ResourceUpdateStart;
    event EventHandler<ResourceUpdateChangedEventArgs>? ResourceUpdateChanged;
    event EventHandler<ResourceUpdateSuccessEventArgs>? ResourceUpdateSuccess;
    event EventHandler<ResourceUpdateFailureEventArgs>? ResourceUpdateFailure;
    event EventHandler<ResourceUpdateAllCompleteEventArgs>? ResourceUpdateAllComplete;

    void Init(bool isForceCheck);

    void FetchRemoteVersionInfo(string remoteVersionListDownLoadPath);

    bool CheckInGameDownloadAllComplete();

    void SetDownloadManager(IResourceDownloader downloadManager);

    void SetSettingManager(IResourceSettings settingManager);

    void SetResourceMode(ResourceMode resourceMode);

    /// <summary>The built-in content folder, the persistent download folder and the application version used in remote addresses.</summary>
    void SetContentFolders(string builtInPath, string persistentPath, string applicationVersion);

    void SetNetworkReachability(Func<bool> isReachable);

    T? LoadAssetSync<T>(string assetName) where T : class;

    void DownloadBundleOnDemand(string bundleName);

    void DownloadInGameBundles();

    /// <summary>Queues the launch bundles whose downloads failed for good once more.</summary>
    void RetryLaunchDownloads();
}
