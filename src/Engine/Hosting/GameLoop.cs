namespace Engine.Hosting;

/// <summary>
/// The one place a frame runs; the game, the benchmarks, the showcase and the tests' hosts all come through here.
/// A frame, in order:
/// <list type="number">
/// <item>The host polls its window and writes this frame's input and focus into the runtime.</item>
/// <item>The runtime updates (<see cref="EngineRuntime.Tick"/>): starts pending behaviours, runs the fixed steps
/// with physics, then every behaviour's update by <see cref="UpdatePhase"/> (input, framework, gameplay, timers),
/// the frame's routines, and the late updates (late, camera). The framework's base component runs in the framework
/// phase and drives its modules there, highest priority first, by the framework's module priority table.</item>
/// <item>The host draws the scene, then the screen layers (UI).</item>
/// <item>End of frame: end-of-frame routines, then the deferred destroys.</item>
/// <item>The host presents and, where it paces itself, waits for the target frame rate.</item>
/// </list>
/// A frame held in the background (focus lost, background running off) still draws and presents, so the window
/// stays painted and its events keep being polled, but nothing updates.
/// </summary>
public static class GameLoop
{
    /// <summary>Runs one frame; <paramref name="afterUpdate"/> runs between the update and the drawing,
    /// <paramref name="afterDraw"/> between the drawing and the end of the frame.</summary>
    public static void RunFrame(IHost host, Action? afterUpdate = null, Action? afterDraw = null)
    {
        var runtime = host.Runtime;
        host.BeginFrame();
        var held = runtime.IsHeldInBackground;
        if (!held) runtime.Tick();
        afterUpdate?.Invoke();
        host.Render();
        afterDraw?.Invoke();
        if (!held) runtime.EndFrame();
        host.Present();
    }

    /// <summary>Runs frames until the host closes, a quit is asked, or <paramref name="maxFrames"/> (when above 0)
    /// have run; then tells the runtime it quits.</summary>
    /// <returns>The number of frames run.</returns>
    public static int Run(IHost host, int maxFrames = 0, string? screenshotPath = null, Action<int>? afterFrame = null)
    {
        var runtime = host.Runtime;
        var frames = 0;
        while (!host.ShouldClose && !runtime.IsQuitRequested)
        {
            var last = maxFrames > 0 && frames + 1 >= maxFrames;
            RunFrame(host, afterDraw: last && screenshotPath != null ? () => Screenshot(host, screenshotPath) : null);
            frames++;
            afterFrame?.Invoke(frames);
            if (last) break;
        }
        runtime.NotifyQuit();
        return frames;
    }

    private static void Screenshot(IHost host, string path)
    {
        if (!host.SaveScreenshot(path))
            EngineLog.Warning($"The {host.Name} host draws nothing; no screenshot was written to {path}.");
    }
}
