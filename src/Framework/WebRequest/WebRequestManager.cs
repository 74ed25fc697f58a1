using Engine.Diagnostics;

namespace Framework.WebRequest;

/// <summary>What an agent's helper does for one request: send it, and report the answer or the failure through its callbacks.</summary>
public interface IWebRequestAgentHelper
{
    /// <summary>Raised with the response bytes.</summary>
    event Action<byte[]>? WebRequestAgentHelperComplete;

    /// <summary>Raised with the reason of a failure.</summary>
    event Action<string>? WebRequestAgentHelperError;

    /// <summary>A GET of the address, or a POST of <paramref name="postData"/> when it is given.</summary>
    void Request(string webRequestUri, byte[]? postData, object? userData);

    /// <summary>Looks at the request once a frame (main thread); raises the callbacks.</summary>
    void Poll();

    /// <summary>Stops the request in flight.</summary>
    void Reset();
}

public interface IWebRequestManager
{
    int TotalAgentCount { get; }
    int FreeAgentCount { get; }
    int WorkingAgentCount { get; }
    int WaitingTaskCount { get; }
    float Timeout { get; set; }
    event EventHandler<WebRequestStartEventArgs>? WebRequestStart;
    event EventHandler<WebRequestSuccessEventArgs>? WebRequestSuccess;
    event EventHandler<WebRequestFailureEventArgs>? WebRequestFailure;
    void AddWebRequestAgentHelper(IWebRequestAgentHelper webRequestAgentHelper);
    TaskInfo GetWebRequestInfo(int serialId);
    TaskInfo[] GetAllWebRequestInfos();
    int AddWebRequest(string webRequestUri, byte[]? postData = null, string? tag = null, int priority = TaskBase.DefaultPriority, object? userData = null);
    bool RemoveWebRequest(int serialId);
    int RemoveWebRequests(string tag);
    int RemoveAllWebRequests();
}

public sealed partial class WebRequestStartEventArgs : Event.FrameworkEventArgs
{
    public static partial WebRequestStartEventArgs Create(int serialId, string webRequestUri, object? userData);
}

public sealed partial class WebRequestSuccessEventArgs : Event.FrameworkEventArgs
{
    public static partial WebRequestSuccessEventArgs Create(int serialId, string webRequestUri, byte[] webResponseBytes, object? userData);
}

public sealed partial class WebRequestFailureEventArgs : Event.FrameworkEventArgs
{
    public static partial WebRequestFailureEventArgs Create(int serialId, string webRequestUri, string errorMessage, object? userData);
}

/// <summary>
/// Queued HTTP requests with a fixed set of agents, in priority order: each agent hands its request to its helper
/// and waits for the answer, at most the task's time-out ("Timeout"). Failures never throw: they are events.
/// </summary>
internal sealed class WebRequestManager : FrameworkModule, IWebRequestManager
{
    public enum WebRequestTaskStatus : byte { Todo = 0, Doing = 1, Done = 2, Error = 3 }

    private readonly TaskPool<WebRequestTask> m_TaskPool = new();
    /// <summary>
    /// The last id given out; it is raised before use, so the first request gets 1.
    /// </summary>
    private int m_LastSerialId;

    /// <summary>
    /// In seconds. Copied into each task when it is added, so a change reaches only later requests.
    /// </summary>
    public float Timeout { get; set; } = 30f;
    public int TotalAgentCount => m_TaskPool.TotalAgentCount;
    public int FreeAgentCount => m_TaskPool.FreeAgentCount;
    public int WorkingAgentCount => m_TaskPool.WorkingAgentCount;
    public int WaitingTaskCount => m_TaskPool.WaitingTaskCount;

    public event EventHandler<WebRequestStartEventArgs>? WebRequestStart;
    public event EventHandler<WebRequestSuccessEventArgs>? WebRequestSuccess;
    public event EventHandler<WebRequestFailureEventArgs>? WebRequestFailure;

    internal override void Update(float elapseSeconds, float realElapseSeconds) => m_TaskPool.Update(elapseSeconds, realElapseSeconds);

    internal override void Shutdown() => m_TaskPool.Shutdown();

    public void AddWebRequestAgentHelper(IWebRequestAgentHelper webRequestAgentHelper)
    {
        var agent = new WebRequestAgent(webRequestAgentHelper);
        // These handlers read the agent's current task, so the agent must raise its events before
        // Reset clears it.
        agent.Started += a => Event.ModuleEvents.Raise(this, WebRequestStart, WebRequestStartEventArgs.Create(a.Task!.SerialId, a.Task.WebRequestUri, a.Task.UserData));
        agent.Succeeded += (a, bytes) => Event.ModuleEvents.Raise(this, WebRequestSuccess, WebRequestSuccessEventArgs.Create(a.Task!.SerialId, a.Task.WebRequestUri, bytes, a.Task.UserData));
        agent.Failed += (a, message) => Event.ModuleEvents.Raise(this, WebRequestFailure, WebRequestFailureEventArgs.Create(a.Task!.SerialId, a.Task.WebRequestUri, message, a.Task.UserData));
        m_TaskPool.AddAgent(agent);
    }

    public TaskInfo GetWebRequestInfo(int serialId) => m_TaskPool.GetTaskInfo(serialId);

    public TaskInfo[] GetAllWebRequestInfos() => m_TaskPool.GetAllTaskInfos();

    public int AddWebRequest(string webRequestUri, byte[]? postData = null, string? tag = null, int priority = TaskBase.DefaultPriority, object? userData = null)
    {
        if (string.IsNullOrEmpty(webRequestUri)) throw new FrameworkException("Web request uri is invalid.");
        // Without an agent the task would only sit in the queue, so the call fails at once.
        if (TotalAgentCount <= 0) throw new FrameworkException("You must add web request agent first.");
        var task = WebRequestTask.Create(++m_LastSerialId, webRequestUri, postData, tag, priority, Timeout, userData);
        m_TaskPool.AddTask(task);
        return task.SerialId;
    }

    public bool RemoveWebRequest(int serialId) => m_TaskPool.RemoveTask(serialId);

    public int RemoveWebRequests(string tag) => m_TaskPool.RemoveTasks(tag);

    public int RemoveAllWebRequests() => m_TaskPool.RemoveAllTasks();

    internal sealed class WebRequestTask : TaskBase
    {
        public WebRequestTaskStatus Status { get; set; }
        public string WebRequestUri { get; private set; } = string.Empty;
        public byte[]? PostData { get; private set; }
        public float Timeout { get; private set; }
        public override string? Description => WebRequestUri;

        /// <summary>
        /// Tasks come from a reference pool and may have been used before, so each field is either
        /// set here or, like Status, relied on to have been reset by Clear.
        /// </summary>
        public static WebRequestTask Create(int serialId, string uri, byte[]? postData, string? tag, int priority, float timeout, object? userData)
        {
            var task = ReferencePool.Acquire<WebRequestTask>();
            task.Initialize(serialId, tag, priority, userData);
            task.WebRequestUri = uri;
            task.PostData = postData;
            task.Timeout = timeout;
            return task;
        }

        /// <summary>
        /// Keeps a pooled task from holding on to old post data or bringing an ended Status into
        /// its next request.
        /// </summary>
        public override void Clear()
        {
            base.Clear();
            Status = WebRequestTaskStatus.Todo;
            WebRequestUri = string.Empty;
            PostData = null;
            Timeout = 0f;
        }
    }

    /// <summary>Runs one request at a time through its helper and fails it when no answer came within its time-out.</summary>
    internal sealed class WebRequestAgent : ITaskAgent<WebRequestTask>
    {
        private readonly IWebRequestAgentHelper m_Helper;
        private WebRequestTask? m_Task;
        /// <summary>
        /// Counted from Start in real seconds; time spent waiting in the queue is not part of it.
        /// </summary>
        private float m_WaitTime;

        public WebRequestAgent(IWebRequestAgentHelper helper) => m_Helper = helper ?? throw new FrameworkException("Web request agent helper is invalid.");

        public event Action<WebRequestAgent>? Started;
        public event Action<WebRequestAgent, byte[]>? Succeeded;
        public event Action<WebRequestAgent, string>? Failed;

        public WebRequestTask? Task => m_Task;
        public float WaitTime => m_WaitTime;

        /// <summary>
        /// Must run before Start: HttpWebRequestAgentHelper refuses a request while either callback
        /// has no subscriber.
        /// </summary>
        public void Initialize()
        {
            m_Helper.WebRequestAgentHelperComplete += OnComplete;
            m_Helper.WebRequestAgentHelperError += OnError;
        }

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            if (m_Task is not { Status: WebRequestTaskStatus.Doing }) return;
            m_Helper.Poll();
            // Poll may have ended the task through a callback, so the state is checked again. An
            // answer found in this frame thus wins over a time-out due in the same frame.
            if (m_Task is not { Status: WebRequestTaskStatus.Doing }) return;
            m_WaitTime += realElapseSeconds;
            // With a time-out of 30 and frames of 0.5 seconds, the 60th update without an answer
            // fails the request; a time-out of 0 fails it at the first.
            if (m_WaitTime >= m_Task.Timeout) OnError("Timeout");
        }

        public void Shutdown()
        {
            Reset();
            m_Helper.WebRequestAgentHelperComplete -= OnComplete;
            m_Helper.WebRequestAgentHelperError -= OnError;
        }

        public StartTaskStatus Start(WebRequestTask task)
        {
            m_Task = task ?? throw new FrameworkException("Task is invalid.");
            // Must be Doing before the helper runs, or OnError would ignore a failure that comes
            // from inside Request.
            m_Task.Status = WebRequestTaskStatus.Doing;
            m_WaitTime = 0f;
            // Raised before the request is sent, so that even a bad address gives a start event
            // ahead of its failure event.
            Started?.Invoke(this);
            try
            {
                m_Helper.Request(task.WebRequestUri, task.PostData, task.UserData);
            }
            catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
            {
                // Turns a bad address or argument into a failure event; exceptions of other types
                // go on to the caller.
                OnError(e.Message);
            }
            // Returned after a failure too; by then OnError has set the task's Done.
            return StartTaskStatus.CanResume;
        }

        /// <summary>
        /// Drops the task without raising Succeeded or Failed, so a request stopped this way gets
        /// no closing event from the agent.
        /// </summary>
        public void Reset()
        {
            m_Helper.Reset();
            m_Task = null;
            m_WaitTime = 0f;
        }

        private void OnComplete(byte[] bytes)
        {
            if (m_Task is not { Status: WebRequestTaskStatus.Doing }) return;
            // Set ahead of the event, so that a second callback during it is ignored. Done comes
            // last, once the Succeeded handlers have returned.
            m_Task.Status = WebRequestTaskStatus.Done;
            Succeeded?.Invoke(this, bytes);
            m_Task.Done = true;
        }

        private void OnError(string message)
        {
            if (m_Task is not { Status: WebRequestTaskStatus.Doing }) return;
            // Stops a request that is still in flight after a time-out. When
            // HttpWebRequestAgentHelper reported the error itself, it has already reset, and this
            // changes nothing.
            m_Helper.Reset();
            m_Task.Status = WebRequestTaskStatus.Error;
            Failed?.Invoke(this, message);
            m_Task.Done = true;
        }
    }
}
