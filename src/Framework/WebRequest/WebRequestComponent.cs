/*
 * Connects the web-request module to the scene and supplies the helper that does the HTTP work.
 * Awake passes the time-out on and subscribes to the module's events, Start adds one agent per
 * helper, and each event is then fired again through the event component.
 * HttpWebRequestAgentHelper starts a request, gathers its chunks on each Poll and ends in Finish,
 * which raises one of its two callbacks. Requests can be added only once Start has put in an
 * agent, since the manager refuses them without one.
 */
using Engine.Net;
using Framework.WebRequest;

namespace FrameworkRuntime;

/// <summary>Sets the web-request module up from the scene (agents, time-out) and re-fires its events through the event component.</summary>
public sealed class WebRequestComponent : ModuleComponent<IWebRequestManager>
{
    public WebRequestComponent() : base("Web request manager is invalid.") { }

    private EventComponent? m_EventComponent;
    private Transform? m_InstanceRoot;
    private float m_Timeout = 30f;

    public string WebRequestAgentHelperTypeName { get; init; } = typeof(HttpWebRequestAgentHelper).FullName!;
    public WebRequestAgentHelperBase? CustomWebRequestAgentHelper { get; init; }
    public int WebRequestAgentHelperCount { get; init; } = 1;

    /// <summary>
    /// Kept here as well as in the manager, because it may be set before the manager is there;
    /// Awake then hands it over. A request already added keeps the time-out it was added with.
    /// </summary>
    public float Timeout
    {
        get => m_Timeout;
        set
        {
            m_Timeout = value;
            if (ManagerOrNull != null) ManagerOrNull.Timeout = value;
        }
    }

    public int TotalAgentCount => Manager.TotalAgentCount;
    public int FreeAgentCount => Manager.FreeAgentCount;
    public int WorkingAgentCount => Manager.WorkingAgentCount;
    public int WaitingTaskCount => Manager.WaitingTaskCount;

    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        module.Timeout = m_Timeout;
        module.WebRequestStart += OnStart;
        module.WebRequestSuccess += OnSuccess;
        module.WebRequestFailure += OnFailure;
    }

    protected override void Start()
    {
        // Until this is set, the event handlers below drop their events instead of firing them.
        m_EventComponent = RequireFrameworkComponents();
        if (m_EventComponent == null) return;
        var root = EnsureInstanceRoot(ref m_InstanceRoot, "Web Request Agent Instances");
        for (var i = 0; i < WebRequestAgentHelperCount; i++)
        {
            var helper = MakeHelper(root, WebRequestAgentHelperTypeName, CustomWebRequestAgentHelper, Framework.Utility.Text.Format("Web Request Agent Helper - {0}", i), "Can not create web request agent helper.", i);
            // Stops at the first failure and keeps the agents already added: with a count of 4 and
            // a failure at i = 2, two agents serve.
            if (helper == null) return;
            Manager.AddWebRequestAgentHelper(helper);
        }
    }

    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        module.WebRequestStart -= OnStart;
        module.WebRequestSuccess -= OnSuccess;
        module.WebRequestFailure -= OnFailure;
    }

    public TaskInfo GetWebRequestInfo(int serialId) => Manager.GetWebRequestInfo(serialId);
    public TaskInfo[] GetAllWebRequestInfos() => Manager.GetAllWebRequestInfos();

    public int AddWebRequest(string webRequestUri, byte[]? postData = null, string? tag = null, int priority = TaskBase.DefaultPriority, object? userData = null)
        => Manager.AddWebRequest(webRequestUri, postData, tag, priority, userData);

    public bool RemoveWebRequest(int serialId) => Manager.RemoveWebRequest(serialId);
    public int RemoveWebRequests(string tag) => Manager.RemoveWebRequests(tag);
    public int RemoveAllWebRequests() => Manager.RemoveAllWebRequests();

    /// <summary>
    /// The unqualified type is the one declared in this namespace, which wins over the using
    /// directive; the module's own arguments need the full name.
    /// </summary>
    private void OnStart(object? sender, Framework.WebRequest.WebRequestStartEventArgs e) => m_EventComponent?.Fire(this, WebRequestStartEventArgs.Create(e));
    private void OnSuccess(object? sender, Framework.WebRequest.WebRequestSuccessEventArgs e) => m_EventComponent?.Fire(this, WebRequestSuccessEventArgs.Create(e));
    private void OnFailure(object? sender, Framework.WebRequest.WebRequestFailureEventArgs e) => m_EventComponent?.Fire(this, WebRequestFailureEventArgs.Create(e));
}

/// <summary>A web request started (re-fired through the event component).</summary>
public sealed partial class WebRequestStartEventArgs : GameEventArgs
{
    public static partial WebRequestStartEventArgs Create(Framework.WebRequest.WebRequestStartEventArgs e);
}

/// <summary>A web request was answered.</summary>
public sealed partial class WebRequestSuccessEventArgs : GameEventArgs
{
    public static partial WebRequestSuccessEventArgs Create(Framework.WebRequest.WebRequestSuccessEventArgs e);
}

/// <summary>A web request failed.</summary>
public sealed partial class WebRequestFailureEventArgs : GameEventArgs
{
    public static partial WebRequestFailureEventArgs Create(Framework.WebRequest.WebRequestFailureEventArgs e);
}

/// <summary>Base of the scene helpers that carry out web requests.</summary>
public abstract class WebRequestAgentHelperBase : Behaviour, IWebRequestAgentHelper
{
    public abstract event Action<byte[]>? WebRequestAgentHelperComplete;
    public abstract event Action<string>? WebRequestAgentHelperError;
    public abstract void Request(string webRequestUri, byte[]? postData, object? userData);
    public abstract void Poll();
    public abstract void Reset();
}

/// <summary>
/// Carries out a request over the engine's one HTTP service (the one the downloads use): GET, or POST with the
/// post data; the body is gathered as it streams in and handed over whole when the answer is complete.
/// </summary>
public sealed class HttpWebRequestAgentHelper : WebRequestAgentHelperBase
{
    /// <summary>No answer is taken in beyond this; a larger one fails instead of filling memory.</summary>
    public const int MaxResponseBytes = 64 * 1024 * 1024;

    /// <summary>
    /// Null while idle, which makes Poll return at once; Reset clears it together with m_Body.
    /// </summary>
    private HttpStreamRequest? m_Request;
    private MemoryStream? m_Body;

    public override event Action<byte[]>? WebRequestAgentHelperComplete;
    public override event Action<string>? WebRequestAgentHelperError;

    public override void Request(string webRequestUri, byte[]? postData, object? userData)
    {
        // Without both subscribers an outcome could be lost, so nothing is sent. WebRequestAgent
        // subscribes to both in Initialize.
        if (WebRequestAgentHelperComplete == null || WebRequestAgentHelperError == null)
        {
            Log.Fatal("Web request agent helper handler is invalid.");
            return;
        }
        Reset();
        var service = IsAttached ? Runtime.Services.TryGet<HttpService>() : null;
        // Throws UriFormatException on an address that is not absolute, such as "a/b";
        // WebRequestAgent.Start catches it and reports a failure.
        var uri = new Uri(webRequestUri, UriKind.Absolute);
        m_Body = new MemoryStream();
        // An empty array still makes a POST; only null makes a GET.
        m_Request = postData == null ? (service ?? HttpService.Default).Get(uri) : (service ?? HttpService.Default).Post(uri, postData);
    }

    public override void Poll()
    {
        var request = m_Request;
        if (request == null) return;
        // Takes in the chunks that are ready now. Each buffer is given back once its bytes are
        // copied, and must not be touched afterwards.
        while (request.TryTakeChunk(out var buffer, out var length))
        {
            m_Body!.Write(buffer, 0, length);
            HttpStreamRequest.ReturnChunk(buffer);
            // Checked after the write, so the body may pass the limit by up to one chunk before it
            // is dropped; exactly 67108864 bytes are still accepted.
            if (m_Body.Length > MaxResponseBytes)
            {
                Finish(null, Framework.Utility.Text.Format("The answer is larger than {0} bytes.", MaxResponseBytes));
                return;
            }
        }
        if (!request.IsDone) return;
        var head = request.Head;
        // An error of the request itself comes before a bad status, whose status line becomes the
        // message. ToArray copies the body before Finish disposes it.
        if (request.Error != null) Finish(null, request.Error);
        else if (head is { IsSuccess: false }) Finish(null, head.StatusLine);
        else Finish(m_Body!.ToArray(), null);
    }

    private void Finish(byte[]? bytes, string? error)
    {
        // Cleans up first, so that a callback which starts the next request on this helper does
        // not have it wiped out here.
        Reset();
        if (bytes != null) WebRequestAgentHelperComplete?.Invoke(bytes);
        else WebRequestAgentHelperError?.Invoke(error ?? "Unknown error");
    }

    /// <summary>
    /// Raises no callback and changes nothing when idle, so it can be called repeatedly.
    /// </summary>
    public override void Reset()
    {
        m_Request?.Dispose();
        m_Request = null;
        m_Body?.Dispose();
        m_Body = null;
    }

    protected override void OnDestroy() => Reset();
}
