using System.Text.Json;
using Engine.Diagnostics;
using Framework.Download;

namespace Framework.Resource;

/// <summary>
/// Compares the built-in, current and remote version lists, downloads what changed, switches records over at the
/// fixed moments (launch bundles before play, in-game bundles at a level start) and loads assets synchronously by
/// full path from the bundle the current records name.
/// </summary>
public sealed partial class ResourceManager : FrameworkModule, IResourceManager
{
    public const string RemoteVersionListFileName = "AssetBundleBuildInfo.json";
    public const string TempRemoteVersionListFileName = "AssetBundleBuildInfo_temp.json";
    public const string BundlePreName = "Assets/AssetBundles/BundleAssets/";
    public const string SettingKey = "AssetBundleBuildInfo";

    public const int DefaultBundleRetryCount = 2;
    public const int DefaultVersionListRetryCount = 3;
    public const float DefaultRetryDelaySeconds = 1f;

    private static readonly object s_VersionListDownload = new();

    private static readonly JsonSerializerOptions s_RecordOptions = new() { IncludeFields = true };

    /// <summary>A remote record waiting for its file, with the state of its download.</summary>
    private sealed class BundleSlot
    {
        public BundleSlot(AssetBundleBuildRecord record, RetryBackoff retry)
        {
            Record = record;
            Retry = retry;
        }

        public AssetBundleBuildRecord Record { get; }
        public RetryBackoff Retry { get; }
        public bool Ready;
        public bool Downloading;
    }

    private string? _remoteVersionListDownLoadUrl;
    private string? _remoteBundleDownLoadUrl;
    private ResourceMode _resourceMode = ResourceMode.Package;
    private IDownloadManager? m_DownloadManager;
    private IResourceSettings? m_SettingManager;
    private AssetBundleBuildInfo? _localBundleVersionInfo;
    private bool _isForceCheck;
    private readonly Dictionary<string, AssetBundleBuildRecord> _localBundleRecords = new(StringComparer.Ordinal);
    private Dictionary<string, AssetBundleBuildRecord> _curBundleRecords = new(StringComparer.Ordinal);
    private readonly List<AssetBundleBuildRecord> _needDownloadBundleRecords = new();
    private readonly List<BundleSlot> _onLaunchDownloadBundleRecords = new();
    private readonly List<BundleSlot> _inGameDownloadBundleRecords = new();
    private readonly List<BundleSlot> _onDemandDownloadBundleRecords = new();

    private string m_BuiltInPath = ContentRoots.DefaultBuiltInRoot;
    private string m_PersistentPath = Path.Combine(Path.GetTempPath(), "content-persistent");
    private string m_ApplicationVersion = "";
    private Func<bool> m_IsNetworkReachable = () => true;
    private AssetBundleManager? m_BundleManager;
    private bool m_LaunchCompleted;
    private readonly HashSet<int> m_PendingDownloads = new();
    private RetryBackoff m_VersionListRetry = new(0, 0f);

    public event EventHandler<ResourceVerifyStartEventArgs>? ResourceVerifyStart;
    public event EventHandler<ResourceVerifySuccessEventArgs>? ResourceVerifySuccess;
    public event EventHandler<ResourceVerifyFailureEventArgs>? ResourceVerifyFailure;
    // Declared for callers of the interface; there are no resource packs to apply.
    public event EventHandler<ResourceApplyStartEventArgs>? ResourceApplyStart { add { } remove { } }
    // Declared for callers of the interface; there are no resource packs to apply.
    public event EventHandler<ResourceApplySuccessEventArgs>? ResourceApplySuccess { add { } remove { } }
    // Declared for callers of the interface; there are no resource packs to apply.
    public event EventHandler<ResourceApplyFailureEventArgs>? ResourceApplyFailure { add { } remove { } }
    public event EventHandler<ResourceUpdateStartEventArgs>? ResourceUpdateStart;
    public event EventHandler<ResourceUpdateChangedEventArgs>? ResourceUpdateChanged;
    public event EventHandler<ResourceUpdateSuccessEventArgs>? ResourceUpdateSuccess;
    public event EventHandler<ResourceUpdateFailureEventArgs>? ResourceUpdateFailure;
    public event EventHandler<ResourceUpdateAllCompleteEventArgs>? ResourceUpdateAllComplete;

    /// <summary>The persistent (writable) folder downloads go to.</summary>
    public string RemoteRWBundlePath => m_PersistentPath;

    public ResourceMode ResourceMode => _resourceMode;

    /// <summary>The bundle service under this module; level files read downloaded bundles through it.</summary>
    public AssetBundleManager BundleManager => m_BundleManager ??= new AssetBundleManager(m_BuiltInPath, m_PersistentPath);

    /// <summary>The content assets the bundle service has handed out and that are still alive; none before it is first used.</summary>
    public IEnumerable<ContentAsset> LiveContentAssets() => m_BundleManager?.LiveAssets() ?? Enumerable.Empty<ContentAsset>();

    /// <summary>The records of the bundles in use (a copy).</summary>
    public IReadOnlyDictionary<string, AssetBundleBuildRecord> CurrentRecords => new Dictionary<string, AssetBundleBuildRecord>(_curBundleRecords, StringComparer.Ordinal);

    /// <summary>Retries of a bundle download that failed, before the failure is final.</summary>
    public int BundleRetryCount { get; set; } = DefaultBundleRetryCount;

    /// <summary>Retries of the version list download that failed, before the start goes on without it.</summary>
    public int VersionListRetryCount { get; set; } = DefaultVersionListRetryCount;

    /// <summary>Wait before the first retry (seconds of real time); each further wait is twice the one before.</summary>
    public float RetryDelaySeconds { get; set; } = DefaultRetryDelaySeconds;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (m_VersionListRetry.Tick(realElapseSeconds)) RequestVersionList();
        TickRetries(_onLaunchDownloadBundleRecords, realElapseSeconds);
        TickRetries(_inGameDownloadBundleRecords, realElapseSeconds);
        TickRetries(_onDemandDownloadBundleRecords, realElapseSeconds);
    }

    // Queuing a download changes no list, so the slots are walked in place.
    private void TickRetries(List<BundleSlot> slots, float realElapseSeconds)
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].Retry.Tick(realElapseSeconds)) DownloadBundle(slots[i]);
    }

    internal override void Shutdown()
    {
        if (m_DownloadManager != null) Unsubscribe(m_DownloadManager);
        m_DownloadManager = null;
    }

    /// <summary>The download module every transfer of this module goes through.</summary>
    public void SetDownloadManager(IDownloadManager downloadManager)
    {
        if (downloadManager == null) throw new FrameworkException("Download manager is invalid.");
        if (m_DownloadManager != null) Unsubscribe(m_DownloadManager);
        m_DownloadManager = downloadManager;
        downloadManager.DownloadUpdate += OnDownloadUpdate;
        downloadManager.DownloadSuccess += OnDownloadSuccess;
        downloadManager.DownloadFailure += OnDownloadFailure;
    }

    public void SetSettingManager(IResourceSettings settingManager) => m_SettingManager = settingManager ?? throw new ArgumentNullException(nameof(settingManager));

    public void SetResourceMode(ResourceMode resourceMode) => _resourceMode = resourceMode;

    public void SetContentFolders(string builtInPath, string persistentPath, string applicationVersion)
    {
        m_BuiltInPath = Path.GetFullPath(builtInPath);
        m_PersistentPath = Path.GetFullPath(persistentPath);
        m_ApplicationVersion = applicationVersion ?? "";
        m_BundleManager = null;
    }

    public void SetNetworkReachability(Func<bool> isReachable) => m_IsNetworkReachable = isReachable ?? throw new ArgumentNullException(nameof(isReachable));

    private void Unsubscribe(IDownloadManager downloader)
    {
        downloader.DownloadUpdate -= OnDownloadUpdate;
        downloader.DownloadSuccess -= OnDownloadSuccess;
        downloader.DownloadFailure -= OnDownloadFailure;
    }

    private string PersistentFile(string fileName) =>
        VersionListRules.UnderRoot(m_PersistentPath, fileName) ?? throw new FrameworkException($"File name '{fileName}' leaves the persistent folder.");

    private static string FileNameOf(AssetBundleBuildRecord record) => record.AssetBundleName + "_" + record.Hash;

    private static string JoinUri(string left, string right) => left.TrimEnd('/') + "/" + Uri.EscapeDataString(right.TrimStart('/'));
}
