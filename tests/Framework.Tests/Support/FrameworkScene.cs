/*
 * Builds a runtime on a fake clock, so tests advance time by running frames, and records the log
 * lines written meanwhile. The constructor creates the host, starts listening to the log and then
 * adds the components to Root; Logged searches the recorded lines, and Dispose undoes the
 * listening before it closes the host.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using FrameworkRuntime;

namespace Framework.Tests.Support;

/// <summary>A headless runtime with the framework's components on one object, and the log lines it wrote.</summary>
internal sealed class FrameworkScene : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();
    private readonly Action<LogLevel, string, string> m_Listener;
    /// <summary>
    /// Taken on the thread that constructs the scene, so the code under test has to log from that
    /// thread to be seen by Logged.
    /// </summary>
    private readonly int m_ThreadId = Environment.CurrentManagedThreadId;

    public FrameworkScene(bool withProcedure = false, string[]? procedures = null, string entrance = "")
    {
        Host = HeadlessHost.CreateWithFakeClock();
        m_Listener = (level, message, _) =>
        {
            // The log sink is process-wide; keep only lines written by this test's thread.
            if (Environment.CurrentManagedThreadId != m_ThreadId) return;
            lock (m_Lines) m_Lines.Add((level, message));
        };
        // Listening starts before the components are added, so lines they log while being added
        // are kept too.
        EngineLog.MessageLogged += m_Listener;
        Root = new GameObject(Runtime, "Framework");
        Base = Root.AddComponent<BaseComponent>();
        Event = Root.AddComponent<EventComponent>();
        Fsm = Root.AddComponent<FsmComponent>();
        if (withProcedure)
            Procedure = Root.AddComponent(new ProcedureComponent { AvailableProcedureTypeNames = procedures ?? [], EntranceProcedureTypeName = entrance });
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public GameObject Root { get; }
    public BaseComponent Base { get; }
    public EventComponent Event { get; }
    public FsmComponent Fsm { get; }
    public ProcedureComponent? Procedure { get; }

    public bool Logged(LogLevel level, string fragment)
    {
        lock (m_Lines) return m_Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The log event outlives the scene; a listener left on it would keep this object reachable
        // and go on collecting lines from later tests on the same thread.
        EngineLog.MessageLogged -= m_Listener;
        Host.Dispose();
    }
}

