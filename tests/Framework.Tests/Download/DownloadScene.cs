using Engine.Hosting;
using Engine.Scene;
using FrameworkRuntime;

namespace Framework.Tests.Download;

/// <summary>
/// A headless runtime on the real clock (transfers take real time) with the base, event and download components,
/// and the re-fired download events it saw, in order.
/// </summary>
internal sealed class DownloadScene : IDisposable
{
    public DownloadScene(int agents = 3, float timeout = 30f, int flushSize = 1024 * 1024)
    {
        Host = new HeadlessHost(new EngineRuntime());
        Root = new GameObject(Host.Runtime, "Framework");
        Root.AddComponent<BaseComponent>();
        Event = Root.AddComponent<EventComponent>();
        Download = Root.AddComponent(new DownloadComponent { DownloadAgentHelperCount = agents });
        Download.Timeout = timeout;
        Download.FlushSize = flushSize;
        Event.Subscribe(DownloadStartEventArgs.EventId, (_, e) => { var d = (DownloadStartEventArgs)e; Seen.Add(new("start", d.SerialId, d.CurrentLength, null)); });
        Event.Subscribe(DownloadUpdateEventArgs.EventId, (_, e) => { var d = (DownloadUpdateEventArgs)e; Seen.Add(new("update", d.SerialId, d.CurrentLength, null)); });
        Event.Subscribe(DownloadSuccessEventArgs.EventId, (_, e) => { var d = (DownloadSuccessEventArgs)e; Seen.Add(new("success", d.SerialId, d.CurrentLength, null)); });
        Event.Subscribe(DownloadFailureEventArgs.EventId, (_, e) => { var d = (DownloadFailureEventArgs)e; Seen.Add(new("failure", d.SerialId, 0, d.ErrorMessage)); });
        // Starts the components, which makes the agents.
        Host.RunFrames(1);
        Folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "download-" + Guid.NewGuid().ToString("N"))).FullName;
    }

    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public EventComponent Event { get; }
    public DownloadComponent Download { get; }
    public string Folder { get; }

    /// <summary>Event objects go back to the pool after dispatch; what is kept is a snapshot of each.</summary>
    public List<Snapshot> Seen { get; } = new();

    public IEnumerable<Snapshot> SeenOf(int serialId, string kind) => Seen.Where(s => s.SerialId == serialId && s.Kind == kind);

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Runs frames until the condition holds; false after <paramref name="seconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 30)
        => Host.RunUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, (int)(seconds * 1000));

    /// <summary>Runs until the task with <paramref name="serialId"/> succeeded or failed.</summary>
    public Snapshot RunUntilFinished(int serialId, double seconds = 30)
    {
        Snapshot? end = null;
        Assert.True(RunUntil(() => (end = Finished(serialId)) != null, seconds), "The download did not finish in time.");
        return end!;
    }

    private Snapshot? Finished(int serialId) => Seen.FirstOrDefault(s => s.SerialId == serialId && s.Kind is "success" or "failure");

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed record Snapshot(string Kind, int SerialId, long CurrentLength, string? ErrorMessage);
