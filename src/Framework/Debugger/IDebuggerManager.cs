/*
 * Contracts for a tree of debugger pages. A group is itself a page, so groups can nest inside
 * groups, and the manager exposes a single root group. Pages are addressed by string path, both on
 * a group and on the manager.
 */
namespace Framework.Debugger;

/// <summary>One page of the debugger window.</summary>
public interface IDebuggerWindow
{
    void Initialize(params object[] args);
    void Shutdown();
    void OnEnter();
    void OnLeave();
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
    void OnDraw();
}

/// <summary>A page that holds named pages, one of them selected.</summary>
public interface IDebuggerWindowGroup : IDebuggerWindow
{
    int DebuggerWindowCount { get; }
    int SelectedIndex { get; set; }
    /// <summary>
    /// Nullable, so callers must handle a group that has no selected page.
    /// </summary>
    IDebuggerWindow? SelectedWindow { get; }
    string[] GetDebuggerWindowNames();
    IDebuggerWindow? GetDebuggerWindow(string path);
    void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow);
}

public interface IDebuggerManager
{
    bool ActiveWindow { get; set; }
    IDebuggerWindowGroup DebuggerWindowRoot { get; }
    /// <summary>
    /// The extra arguments have the same shape as those of IDebuggerWindow.Initialize; a group's
    /// own registration takes none.
    /// </summary>
    void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args);
    bool UnregisterDebuggerWindow(string path);
    IDebuggerWindow? GetDebuggerWindow(string path);
    bool SelectDebuggerWindow(string path);
}
