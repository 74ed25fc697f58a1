using ToolPackage.Threading;

namespace Game.Services.Ads;

/// <summary>
/// Brings an outside service's answer onto the main thread of the runtime that asked: at once when it already
/// arrives there, else through the main-thread dispatcher at its next drain, so game state is never touched elsewhere.
/// </summary>
public static class MainThreadEvents
{
    /// <summary>Readies the dispatcher; on the main thread, before any answer can come from another.</summary>
    public static void Prepare() => _ = MainThreadDispatcher.Instance;

    public static void Run(EngineRuntime? owner, Action action)
    {
        if (owner == null || EngineRuntime.Current == owner) action();
        else MainThreadDispatcher.Enqueue(action);
    }
}
