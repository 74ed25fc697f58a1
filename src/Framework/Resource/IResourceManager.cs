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

    void SetDownloadManager(Download.IDownloadManager downloadManager);

    void SetSettingManager(IResourceSettings settingManager);

    void SetResourceMode(ResourceMode resourceMode);

    /// <summary>The built-in content folder, the persistent download folder and the application version used in remote addresses.</summary>
    void SetContentFolders(string builtInPath, string persistentPath, string applicationVersion);

    void SetNetworkReachability(Func<bool> isReachable);

    /// <summary>Retries of a failed bundle download before the failure is final.</summary>
    int BundleRetryCount { get; set; }

    /// <summary>Retries of a failed version list download before the start goes on without it.</summary>
    int VersionListRetryCount { get; set; }

    /// <summary>Seconds of real time before the first retry; each further wait is twice the one before.</summary>
    float RetryDelaySeconds { get; set; }

    T? LoadAssetSync<T>(string assetName) where T : class;

    /// <summary>
    /// An asset of a downloaded bundle file in the persistent folder, read whatever the current records say; null
    /// when the file is absent, cannot be opened (logged) or lacks the asset.
    /// </summary>
    T? LoadDownloadedAsset<T>(string bundleFileName, string assetName) where T : class;

    void DownloadBundleOnDemand(string bundleName);

    void DownloadInGameBundles();

    /// <summary>
    /// Queues once more, with fresh retries, the launch bundles whose downloads failed for good (their last
    /// <see cref="ResourceUpdateFailure"/> had a retry count equal to its total retry count).
    /// </summary>
    void RetryLaunchDownloads();

    /// <summary>Drops the launch bundles whose downloads failed for good, keeping their current records, and completes the launch without them.</summary>
    void SkipFailedLaunchDownloads();
}
