/*
 * Bridges the scene and the download module in both directions. Awake subscribes to the module's
 * four events and pushes the settings held here; Start then finds the event component and creates
 * the agents that carry out transfers. Requests and queries go straight to the module, while its
 * events come back through the private handlers, which wrap each one and fire it on the event
 * component. The fields hold the configured values, and ApplySettings copies four of them to the
 * module whenever one changes.
 */
using Framework.Download;

namespace FrameworkRuntime;

/// <summary>
/// Sets the download module up from the scene (agents, flush size, silence time-out, minimum progress) and
/// re-fires its events through the event component. Only the resource module talks to it.
/// </summary>
public sealed class DownloadComponent : ModuleComponent<IDownloadManager>
{
    private const int DefaultPriority = 0;
    /// <summary>
    /// 1024 * 1024 = 1,048,576 bytes, the starting flush size.
    /// </summary>
    private const int OneMegaBytes = 1024 * 1024;

    public DownloadComponent() : base("Download manager is invalid.") { }

    private EventComponent? m_EventComponent;
    private Transform? m_InstanceRoot;
    /// <summary>
    /// Stored as a full type name because MakeHelper receives the type as text, next to the
    /// optional custom helper.
    /// </summary>
    private string m_DownloadAgentHelperTypeName = typeof(HttpDownloadAgentHelper).FullName!;
    private DownloadAgentHelperBase? m_CustomDownloadAgentHelper;
    private int m_DownloadAgentHelperCount = 3;
    private float m_Timeout = 30f;
    private int m_FlushSize = OneMegaBytes;
    /// <summary>
    /// Awake overwrites the module's values with these fields, so both progress fields start from
    /// the module's own constants.
    /// </summary>
    private int m_MinimumProgressBytes = Framework.Download.DownloadManager.DefaultMinimumProgressBytes;
    private float m_MinimumProgressSeconds = Framework.Download.DownloadManager.DefaultMinimumProgressSeconds;

    // Scene settings: set before the component is attached (they are read when it wakes and starts).
    public string DownloadAgentHelperTypeName { get => m_DownloadAgentHelperTypeName; init => m_DownloadAgentHelperTypeName = value ?? string.Empty; }
    public DownloadAgentHelperBase? CustomDownloadAgentHelper { get => m_CustomDownloadAgentHelper; init => m_CustomDownloadAgentHelper = value; }
    /// <summary>
    /// Read once, in Start. Zero or a negative count makes the loop there run no times, so this
    /// component adds no agents.
    /// </summary>
    public int DownloadAgentHelperCount { get => m_DownloadAgentHelperCount; init => m_DownloadAgentHelperCount = value; }
    public Transform? InstanceRoot { get => m_InstanceRoot; init => m_InstanceRoot = value; }

    /// <summary>
    /// The module holds this state; there is no field for it here, so ApplySettings never touches
    /// it.
    /// </summary>
    public bool Paused
    {
        get => Manager.Paused;
        set => Manager.Paused = value;
    }

    public int TotalAgentCount => Manager.TotalAgentCount;
    public int FreeAgentCount => Manager.FreeAgentCount;
    public int WorkingAgentCount => Manager.WorkingAgentCount;
    public int WaitingTaskCount => Manager.WaitingTaskCount;

    // Scene settings that may also change later: each is kept here and handed on to the module at once.
    /// <summary>Seconds of silence after which a transfer fails with "Timeout".</summary>
    public float Timeout { get => m_Timeout; set { m_Timeout = value; ApplySettings(); } }

    /// <summary>Bytes written before the temporary file is flushed.</summary>
    public int FlushSize { get => m_FlushSize; set { m_FlushSize = value; ApplySettings(); } }

    /// <summary>Bytes every transfer must receive within each <see cref="MinimumProgressSeconds"/> (0: no such rule).</summary>
    public int MinimumProgressBytes { get => m_MinimumProgressBytes; set { m_MinimumProgressBytes = value; ApplySettings(); } }

    public float MinimumProgressSeconds { get => m_MinimumProgressSeconds; set { m_MinimumProgressSeconds = value; ApplySettings(); } }

    public float CurrentSpeed => Manager.CurrentSpeed;

    /// <summary>
    /// Subscribes before Start adds agents, so the handlers are in place by the time this
    /// component's agents can take work.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        module.DownloadStart += OnDownloadStart;
        module.DownloadUpdate += OnDownloadUpdate;
        module.DownloadSuccess += OnDownloadSuccess;
        module.DownloadFailure += OnDownloadFailure;
        ApplySettings();
    }

    /// <summary>
    /// Pushes all four values on every call, so changing one setting also rewrites the other three;
    /// a value set directly on the module lasts only until the next call.
    /// </summary>
    private void ApplySettings()
    {
        // With no module the new value simply stays in its field, and Awake hands it over if a
        // module is there by then.
        if (ManagerOrNull is not { } module) return;
        module.FlushSize = m_FlushSize;
        module.Timeout = m_Timeout;
        module.MinimumProgressBytes = m_MinimumProgressBytes;
        module.MinimumProgressSeconds = m_MinimumProgressSeconds;
    }

    protected override void Start()
    {
        m_EventComponent = GameEntry.GetComponent<EventComponent>();
        if (m_EventComponent == null)
        {
            // Returning here leaves the module without agents from this component, and
            // m_EventComponent stays null.
            Log.Fatal("Event component is invalid.");
            return;
        }

        // The root is passed by ref, so the call can fill in the field when the scene supplied
        // none.
        var root = EnsureInstanceRoot(ref m_InstanceRoot, "Download Agent Instances");
        // With the default count of 3 the indexes are 0, 1 and 2, giving names from "Download
        // Agent Helper - 0" to "Download Agent Helper - 2".
        for (var i = 0; i < m_DownloadAgentHelperCount; i++) AddDownloadAgentHelper(root, i);
    }

    /// <summary>
    /// Mirrors the subscriptions in Awake; a handler added there must be removed here, or the
    /// module would keep this component referenced and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        module.DownloadStart -= OnDownloadStart;
        module.DownloadUpdate -= OnDownloadUpdate;
        module.DownloadSuccess -= OnDownloadSuccess;
        module.DownloadFailure -= OnDownloadFailure;
    }

    public TaskInfo GetDownloadInfo(int serialId) => Manager.GetDownloadInfo(serialId);
    public TaskInfo[] GetDownloadInfos(string tag) => Manager.GetDownloadInfos(tag);
    public void GetDownloadInfos(string tag, List<TaskInfo> results) => Manager.GetDownloadInfos(tag, results);
    public TaskInfo[] GetAllDownloadInfos() => Manager.GetAllDownloadInfos();
    public void GetAllDownloadInfos(List<TaskInfo> results) => Manager.GetAllDownloadInfos(results);

    /// <summary>
    /// The shorter overloads fill the gaps with a null tag, priority 0 and null user data.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri) => Manager.AddDownload(downloadPath, downloadUri, null, DefaultPriority, null);
    public int AddDownload(string downloadPath, string downloadUri, string? tag) => Manager.AddDownload(downloadPath, downloadUri, tag, DefaultPriority, null);
    public int AddDownload(string downloadPath, string downloadUri, int priority) => Manager.AddDownload(downloadPath, downloadUri, null, priority, null);
    /// <summary>
    /// Overload choice depends on the argument's static type: a string third argument is taken as
    /// the tag and an int as the priority, so user data of those types must be cast to object or
    /// passed through a longer overload.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, object? userData) => Manager.AddDownload(downloadPath, downloadUri, null, DefaultPriority, userData);
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority) => Manager.AddDownload(downloadPath, downloadUri, tag, priority, null);
    public int AddDownload(string downloadPath, string downloadUri, string? tag, object? userData) => Manager.AddDownload(downloadPath, downloadUri, tag, DefaultPriority, userData);
    public int AddDownload(string downloadPath, string downloadUri, int priority, object? userData) => Manager.AddDownload(downloadPath, downloadUri, null, priority, userData);
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData) => Manager.AddDownload(downloadPath, downloadUri, tag, priority, userData);
    /// <summary>
    /// The one overload that passes a DownloadExpectation on to the module.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData, DownloadExpectation? expectation)
        => Manager.AddDownload(downloadPath, downloadUri, tag, priority, userData, expectation);

    public bool RemoveDownload(int serialId) => Manager.RemoveDownload(serialId);
    public int RemoveDownloads(string tag) => Manager.RemoveDownloads(tag);
    public int RemoveAllDownloads() => Manager.RemoveAllDownloads();

    private void AddDownloadAgentHelper(Transform root, int index)
    {
        var helper = MakeHelper(root, m_DownloadAgentHelperTypeName, m_CustomDownloadAgentHelper,
            Utility.Text.Format("Download Agent Helper - {0}", index), "Can not create download agent helper.", index);
        // A helper that could not be made is skipped and the loop in Start goes on, so the module
        // can end up with fewer agents than configured.
        if (helper == null) return;
        Manager.AddDownloadAgentHelper(helper);
    }

    /// <summary>
    /// The unqualified DownloadStartEventArgs is this namespace's type, which wins over the
    /// imported one; the module's type needs its full name. The other three handlers follow the
    /// same pattern. Until Start has found the event component, the null-conditional call drops the
    /// event and creates no wrapper.
    /// </summary>
    private void OnDownloadStart(object? sender, Framework.Download.DownloadStartEventArgs e)
        => m_EventComponent?.Fire(this, DownloadStartEventArgs.Create(e));

    private void OnDownloadUpdate(object? sender, Framework.Download.DownloadUpdateEventArgs e)
        => m_EventComponent?.Fire(this, DownloadUpdateEventArgs.Create(e));

    private void OnDownloadSuccess(object? sender, Framework.Download.DownloadSuccessEventArgs e)
        => m_EventComponent?.Fire(this, DownloadSuccessEventArgs.Create(e));

    private void OnDownloadFailure(object? sender, Framework.Download.DownloadFailureEventArgs e)
        => m_EventComponent?.Fire(this, DownloadFailureEventArgs.Create(e));
}
