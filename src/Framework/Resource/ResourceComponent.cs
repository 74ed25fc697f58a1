using Engine.Platform;
using Engine.Storage;

namespace FrameworkRuntime;

/// <summary>
/// The game's door to the resource module (GameCenter.Resource): wires it when the scene starts, re-fires its events
/// into the event pool and forwards the game's calls.
/// </summary>
public sealed class ResourceComponent : FrameworkComponent
{
    private IResourceManager? m_ResourceManager;
    private EventComponent? m_EventComponent;
    private float m_LastUnloadUnusedAssetsOperationElapseSeconds;
    private ResourceMode? m_ChosenMode;

    public ResourceMode ResourceMode { get; init; } = ResourceMode.Package;

    public float UnloadUnusedAssetsInterval { get; set; } = 300f;

    /// <summary>Retries of a failed bundle download before the failure is final.</summary>
    public int BundleRetryCount { get; init; } = ResourceManager.DefaultBundleRetryCount;

    /// <summary>Retries of a failed version list download before the start goes on without it.</summary>
    public int VersionListRetryCount { get; init; } = ResourceManager.DefaultVersionListRetryCount;

    /// <summary>Seconds of real time before the first retry; each further wait is twice the one before.</summary>
    public float RetryDelaySeconds { get; init; } = ResourceManager.DefaultRetryDelaySeconds;

    /// <summary>Where the records are stored; by default the settings module when its component is in the scene, else the preferences store.</summary>
    public IResourceSettings? SettingManager { get; init; }

    /// <summary>Answers whether the network can be reached; by default it is assumed to be.</summary>
    public Func<bool>? NetworkReachability { get; init; }

    public IResourceManager Manager => m_ResourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        // Every module reads its assets through this module unless a scene set another loader.
        var manager = FrameworkEntry.GetModule<IResourceManager>();
        if (!Runtime.Services.Has<IAssetLoader>() && manager != null) Runtime.Services.Set<IAssetLoader>(manager);
    }

    protected override void Start()
    {
        m_EventComponent = RequireFrameworkComponents();
        if (m_EventComponent == null) return;
        m_ResourceManager = RequireModule<IResourceManager>("Resource manager is invalid.");
        if (m_ResourceManager == null) return;
        var m = m_ResourceManager;
        m.ResourceVerifyStart += (_, e) => Fire(ResourceVerifyStartEventArgs.Create(e));
        m.ResourceVerifySuccess += (_, e) => Fire(ResourceVerifySuccessEventArgs.Create(e));
        m.ResourceVerifyFailure += (_, e) => Fire(ResourceVerifyFailureEventArgs.Create(e));
        m.ResourceApplyStart += (_, e) => Fire(ResourceApplyStartEventArgs.Create(e));
        m.ResourceApplySuccess += (_, e) => Fire(ResourceApplySuccessEventArgs.Create(e));
        m.ResourceApplyFailure += (_, e) => Fire(ResourceApplyFailureEventArgs.Create(e));
        m.ResourceUpdateStart += (_, e) => Fire(ResourceUpdateStartEventArgs.Create(e));
        m.ResourceUpdateChanged += (_, e) => Fire(ResourceUpdateChangedEventArgs.Create(e));
        m.ResourceUpdateSuccess += (_, e) => Fire(ResourceUpdateSuccessEventArgs.Create(e));
        m.ResourceUpdateFailure += (_, e) => Fire(ResourceUpdateFailureEventArgs.Create(e));
        m.ResourceUpdateAllComplete += (_, e) => Fire(ResourceUpdateAllCompleteEventArgs.Create(e));

        var platform = Runtime.Services.TryGet<IPlatform>();
        m.SetContentFolders(platform?.BuiltInDataPath ?? ContentRoots.DefaultBuiltInRoot,
            platform?.PersistentDataPath ?? Path.Combine(Path.GetTempPath(), "content-persistent"), platform?.ApplicationVersion ?? "");
        m.SetResourceMode(ResourceMode);
        // Every transfer goes through the download module, whose agents its component makes; without that
        // component an update could never fetch a file, so the scene is wrong, not the network.
        if (ResourceMode == ResourceMode.Updatable && GameEntry.GetComponent<DownloadComponent>() == null)
        {
            Log.Fatal("Download component is invalid.");
            return;
        }
        m.SetDownloadManager(FrameworkEntry.GetModule<Framework.Download.IDownloadManager>());
        m.BundleRetryCount = BundleRetryCount;
        m.VersionListRetryCount = VersionListRetryCount;
        m.RetryDelaySeconds = RetryDelaySeconds;
        m.SetSettingManager(SettingManager ?? DefaultSettings());
        if (NetworkReachability != null) m.SetNetworkReachability(NetworkReachability);

        var agents = new GameObject(Runtime, "Load Resource Agent Instances");
        agents.Transform.SetParent(Transform, worldPositionStays: false);
        agents.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private IResourceSettings DefaultSettings()
    {
        if (GameEntry.GetComponent<SettingComponent>() != null)
            return new SettingManagerResourceSettings(FrameworkEntry.GetModule<Framework.Setting.ISettingManager>());
        var store = Runtime.Services.TryGet<PreferencesStore>();
        if (store != null) return new PreferencesResourceSettings(store);
        Log.Warning("No preferences store: bundle records are kept for this run only.");
        return new MemoryResourceSettings();
    }

    private void Fire(Framework.Event.GameEventArgs e) => m_EventComponent!.Fire(this, e);

    protected override void Update()
    {
        m_LastUnloadUnusedAssetsOperationElapseSeconds += Time.UnscaledDeltaTime;
        if (m_LastUnloadUnusedAssetsOperationElapseSeconds < UnloadUnusedAssetsInterval) return;
        m_LastUnloadUnusedAssetsOperationElapseSeconds = 0f;
        // Content assets are managed objects: what nothing references any more goes with the garbage collector.
        // The cache holds them only weakly, so there is nothing to release here.
    }

    /// <summary>The resource mode in force: the scene's until <see cref="SetResourceMode"/> chooses another.</summary>
    public ResourceMode CurrentResourceMode => m_ChosenMode ?? ResourceMode;

    /// <summary>
    /// Chooses how content is kept for this run, before <see cref="Init"/>: the start picks updatable when the
    /// configuration names a content address. Without the download module an update could never fetch a file, so
    /// the run then stays on the built-in content.
    /// </summary>
    public void SetResourceMode(ResourceMode mode)
    {
        if (mode == ResourceMode.Updatable && GameEntry.GetComponent<DownloadComponent>() == null)
        {
            Log.Error("Download component is invalid; the built-in content is used.");
            mode = ResourceMode.Package;
        }
        Manager.SetResourceMode(mode);
        m_ChosenMode = mode;
    }

    public void Init(bool isForceCheck) => Manager.Init(isForceCheck);

    public void FetchRemoteVersionInfo(string remoteVersionListDownLoadPath) => Manager.FetchRemoteVersionInfo(remoteVersionListDownLoadPath);

    public bool CheckInGameDownloadAllComplete() => Manager.CheckInGameDownloadAllComplete();

    public void DownloadInGameBundles() => Manager.DownloadInGameBundles();

    /// <summary>Fetches again the launch bundles whose downloads failed for good; the launch completes once they arrive.</summary>
    public void RetryLaunchDownloads() => Manager.RetryLaunchDownloads();

    /// <summary>Goes on without the launch bundles whose downloads failed for good: they keep the content the game had.</summary>
    public void SkipFailedLaunchDownloads() => Manager.SkipFailedLaunchDownloads();

    public bool HasAsset(string assetName) => Manager.HasAsset(assetName);

    public T? LoadAssetSync<T>(string assetName) where T : class
    {
        if (string.IsNullOrEmpty(assetName))
        {
            Log.Error("Asset name is invalid.");
            return null;
        }
        if (!assetName.StartsWith("Assets/", StringComparison.Ordinal))
        {
            Log.Error("Asset name '{0}' is invalid.", assetName);
            return null;
        }
        return Manager.LoadAssetSync<T>(assetName);
    }

    /// <summary>An asset the content may lack (optional art, a level list of one test group): null, unlogged, when it has none.</summary>
    public T? LoadAssetIfPresent<T>(string assetName) where T : class => HasAsset(assetName) ? LoadAssetSync<T>(assetName) : null;

    /// <summary>An asset of the downloaded bundle file <paramref name="bundleFileName"/> ("name_hash"), or null.</summary>
    public T? LoadDownloadedAsset<T>(string bundleFileName, string assetName) where T : class => Manager.LoadDownloadedAsset<T>(bundleFileName, assetName);

    public void UnloadAsset(object asset) => Manager.UnloadAsset(asset);
}
