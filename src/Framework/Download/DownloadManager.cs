/*
 * Accepts download requests, hands them to agents through a task pool and turns the agents'
 * callbacks into public events. AddDownload checks its arguments and queues a task that carries
 * the current limits; Update then runs the pool, whose agents poll their helpers, and after it the
 * speed counter. At least one helper must be added before the first download. The callbacks read
 * the agent's current task, so they rely on being called while the agent still holds it.
 */
using Engine.Diagnostics;

namespace Framework.Download;

/// <summary>
/// Fetches files over HTTP with a fixed set of agents and a priority queue. Transfer problems never throw: they
/// become a failure event, and the partial file stays for a later task with the same path to resume.
/// </summary>
internal sealed partial class DownloadManager : FrameworkModule, IDownloadManager
{
    private const int OneMegaBytes = 1024 * 1024;

    /// <summary>About half a kilobyte a second: far below any usable link, far above a peer that only keeps the socket alive.</summary>
    public const int DefaultMinimumProgressBytes = 16 * 1024;
    public const float DefaultMinimumProgressSeconds = 30f;

    private readonly TaskPool<DownloadTask> m_TaskPool = new();
    /// <summary>
    /// Groups bytes by the second and averages them over the last ten seconds.
    /// </summary>
    private readonly DownloadCounter m_DownloadCounter = new(1f, 10f);
    /// <summary>
    /// Raised before use, so the first task gets 1; numbers are not given back when a task ends.
    /// </summary>
    private int m_LastSerialId;

    internal override int Priority => ModulePriorities.Download;

    public bool Paused
    {
        get => m_TaskPool.Paused;
        set => m_TaskPool.Paused = value;
    }

    public int TotalAgentCount => m_TaskPool.TotalAgentCount;
    public int FreeAgentCount => m_TaskPool.FreeAgentCount;
    public int WorkingAgentCount => m_TaskPool.WorkingAgentCount;
    public int WaitingTaskCount => m_TaskPool.WaitingTaskCount;

    /// <summary>
    /// Bytes an agent writes before it flushes the partial file. Like the limits below, it is
    /// copied into a task when that is added, so a change affects later downloads only.
    /// </summary>
    public int FlushSize { get; set; } = OneMegaBytes;

    /// <summary>
    /// Seconds of silence, in real time, before a transfer fails.
    /// </summary>
    public float Timeout { get; set; } = 30f;

    /// <summary>
    /// Bytes that each span of MinimumProgressSeconds must bring; zero or less in either property
    /// switches the check off for downloads added afterwards.
    /// </summary>
    public int MinimumProgressBytes { get; set; } = DefaultMinimumProgressBytes;

    public float MinimumProgressSeconds { get; set; } = DefaultMinimumProgressSeconds;

    public float CurrentSpeed => m_DownloadCounter.CurrentSpeed;

    public event EventHandler<DownloadStartEventArgs>? DownloadStart;

    public event EventHandler<DownloadUpdateEventArgs>? DownloadUpdate;

    public event EventHandler<DownloadSuccessEventArgs>? DownloadSuccess;

    public event EventHandler<DownloadFailureEventArgs>? DownloadFailure;

    /// <summary>
    /// The pool runs first, because its agents record this frame's bytes; the counter then ages
    /// those bytes and may include them in the speed of the same frame.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_TaskPool.Update(elapseSeconds, realElapseSeconds);
        m_DownloadCounter.Update(elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        m_TaskPool.Shutdown();
        m_DownloadCounter.Shutdown();
    }

    /// <summary>
    /// Each helper gets an agent of its own, so the number of helpers added is the number of
    /// transfers that can run at once. The handlers are attached before the agent joins the pool,
    /// so no callback is missed.
    /// </summary>
    public void AddDownloadAgentHelper(IDownloadAgentHelper downloadAgentHelper)
    {
        if (downloadAgentHelper == null) throw new FrameworkException("Download agent helper is invalid.");
        var agent = new DownloadAgent(downloadAgentHelper);
        agent.DownloadAgentStart += OnDownloadAgentStart;
        agent.DownloadAgentUpdate += OnDownloadAgentUpdate;
        agent.DownloadAgentSuccess += OnDownloadAgentSuccess;
        agent.DownloadAgentFailure += OnDownloadAgentFailure;
        m_TaskPool.AddAgent(agent);
    }

    public TaskInfo GetDownloadInfo(int serialId) => m_TaskPool.GetTaskInfo(serialId);

    public TaskInfo[] GetDownloadInfos(string tag) => m_TaskPool.GetTaskInfos(tag);

    public void GetDownloadInfos(string tag, List<TaskInfo> results) => m_TaskPool.GetTaskInfos(tag, results);

    public TaskInfo[] GetAllDownloadInfos() => m_TaskPool.GetAllTaskInfos();

    /// <summary>
    /// Replaces the content of the caller's list instead of adding to it.
    /// </summary>
    public void GetAllDownloadInfos(List<TaskInfo> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_TaskPool.GetAllTaskInfos());
    }

    /// <summary>
    /// The shorter overloads fill in no tag, the default priority and no user data. A string as
    /// third argument is taken as the tag and an int as the priority; to pass either as user data,
    /// use an overload that names both.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri) => AddDownload(downloadPath, downloadUri, null, TaskBase.DefaultPriority, null);
    public int AddDownload(string downloadPath, string downloadUri, string? tag) => AddDownload(downloadPath, downloadUri, tag, TaskBase.DefaultPriority, null);
    public int AddDownload(string downloadPath, string downloadUri, int priority) => AddDownload(downloadPath, downloadUri, null, priority, null);
    public int AddDownload(string downloadPath, string downloadUri, object? userData) => AddDownload(downloadPath, downloadUri, null, TaskBase.DefaultPriority, userData);
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority) => AddDownload(downloadPath, downloadUri, tag, priority, null);
    public int AddDownload(string downloadPath, string downloadUri, string? tag, object? userData) => AddDownload(downloadPath, downloadUri, tag, TaskBase.DefaultPriority, userData);
    public int AddDownload(string downloadPath, string downloadUri, int priority, object? userData) => AddDownload(downloadPath, downloadUri, null, priority, userData);

    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData)
        => AddDownload(downloadPath, downloadUri, tag, priority, userData, null);

    /// <summary>
    /// The overloads all end here. Bad arguments throw at once, while transfer problems come later
    /// as events. The returned number is the one that the events carry and that RemoveDownload and
    /// GetDownloadInfo take.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, string? tag, int priority, object? userData, DownloadExpectation? expectation)
    {
        // The temporary file and the final file are made next to this path: it must not depend on the working folder.
        if (string.IsNullOrEmpty(downloadPath) || !Path.IsPathFullyQualified(downloadPath))
            throw new FrameworkException("Download path is invalid.");
        if (string.IsNullOrEmpty(downloadUri)) throw new FrameworkException("Download uri is invalid.");
        // Without an agent the task would wait with nothing to run it.
        if (TotalAgentCount <= 0) throw new FrameworkException("You must add download agent first.");

        var task = DownloadTask.Create(++m_LastSerialId, downloadPath, downloadUri, tag, priority, FlushSize, Timeout,
            MinimumProgressBytes, MinimumProgressSeconds, userData, expectation);
        m_TaskPool.AddTask(task);
        return task.SerialId;
    }

    public bool RemoveDownload(int serialId) => m_TaskPool.RemoveTask(serialId);

    public int RemoveDownloads(string tag) => m_TaskPool.RemoveTasks(tag);

    public int RemoveAllDownloads() => m_TaskPool.RemoveAllTasks();

    /// <summary>
    /// CurrentLength is the resumed length at this point: 600 for a partial file of 600 bytes, zero
    /// for a new one.
    /// </summary>
    private void OnDownloadAgentStart(DownloadAgent agent)
    {
        var task = agent.Task!;
        Event.ModuleEvents.Raise(this, DownloadStart, DownloadStartEventArgs.Create(task.SerialId, task.DownloadPath, task.DownloadUri, agent.CurrentLength, task.UserData));
    }

    private void OnDownloadAgentUpdate(DownloadAgent agent, int deltaLength)
    {
        // Counts just the bytes that came over the network, so a resumed part does not raise the
        // speed.
        m_DownloadCounter.RecordDeltaLength(deltaLength);
        var task = agent.Task!;
        Event.ModuleEvents.Raise(this, DownloadUpdate, DownloadUpdateEventArgs.Create(task.SerialId, task.DownloadPath, task.DownloadUri, agent.CurrentLength, task.UserData));
    }

    /// <summary>
    /// The length argument covers this transfer alone; the event reports CurrentLength, which
    /// includes the resumed part. After resuming at 600 and receiving 400, the argument is 400 and
    /// the event says 1000.
    /// </summary>
    private void OnDownloadAgentSuccess(DownloadAgent agent, long length)
    {
        var task = agent.Task!;
        Event.ModuleEvents.Raise(this, DownloadSuccess, DownloadSuccessEventArgs.Create(task.SerialId, task.DownloadPath, task.DownloadUri, agent.CurrentLength, task.UserData));
    }

    /// <summary>
    /// Carries the message but no length, and does not tell whether the partial file was kept.
    /// </summary>
    private void OnDownloadAgentFailure(DownloadAgent agent, string errorMessage)
    {
        var task = agent.Task!;
        Event.ModuleEvents.Raise(this, DownloadFailure, DownloadFailureEventArgs.Create(task.SerialId, task.DownloadPath, task.DownloadUri, errorMessage, task.UserData));
    }
}
