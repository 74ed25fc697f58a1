/*
 * Builds a headless runtime with a fake clock and adds the framework components to one object, in
 * a fixed order, while a log capture records what is written on the creating thread.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using FrameworkRuntime;

namespace TestSupport;

/// <summary>A headless runtime with the framework's components on one object, and the log lines it wrote.</summary>
public sealed class FrameworkScene : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so lines logged while the components
    /// are added are captured too.
    /// </summary>
    private readonly LogCapture m_Log = new();

    public FrameworkScene(bool withProcedure = false, string[]? procedures = null, string entrance = "")
    {
        Host = HeadlessHost.CreateWithFakeClock();
        Root = new GameObject(Runtime, "Framework");
        Base = Root.AddComponent<BaseComponent>();
        Event = Root.AddComponent<EventComponent>();
        Fsm = Root.AddComponent<FsmComponent>();
        // Without this flag Procedure stays null, and the other two arguments have no effect.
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

    public bool Logged(LogLevel level, string fragment) => m_Log.Has(level, fragment);

    public void Dispose()
    {
        // The capture ends first, so lines logged during the host's shutdown are not collected.
        m_Log.Dispose();
        Host.Dispose();
    }
}
