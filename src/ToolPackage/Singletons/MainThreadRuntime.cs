namespace ToolPackage.Singletons;

internal static class MainThreadRuntime
{
    /// <summary>The runtime whose frame loop runs on this thread; scene work on any other thread is refused.</summary>
    public static EngineRuntime Get(string what)
        => EngineRuntime.Current
           ?? throw new InvalidOperationException($"{what} needs the engine's main thread; this thread runs no engine runtime.");
}
