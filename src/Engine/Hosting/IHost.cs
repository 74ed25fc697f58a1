using Engine.Scene;

namespace Engine.Hosting;

/// <summary>
/// What runs the frame loop: the Raylib window or the headless host. Both drive the same runtime; only the
/// headless one can run without a display.
/// </summary>
public interface IHost : IDisposable
{
    string Name { get; }
    EngineRuntime Runtime { get; }

    /// <summary>True once the window was closed (or the host cannot go on).</summary>
    bool ShouldClose { get; }

    /// <summary>Polls window events and writes this frame's input and focus into the runtime.</summary>
    void BeginFrame();

    /// <summary>Draws the frame (scene, then UI).</summary>
    void Render();

    /// <summary>Presents the frame and waits for the target frame rate where the host paces itself.</summary>
    void Present();

    /// <summary>Writes the last drawn frame as a PNG; false where the host draws nothing.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>Drives a host frame by frame until it closes, a quit is asked, or a frame limit is reached.</summary>
public static class GameLoop
{
    /// <returns>The number of frames run.</returns>
    public static int Run(IHost host, int maxFrames = 0, string? screenshotPath = null, Action<int>? afterFrame = null)
    {
        var runtime = host.Runtime;
        var frames = 0;
        while (!host.ShouldClose && !runtime.IsQuitRequested)
        {
            host.BeginFrame();
            // A held frame still draws and presents: the window stays painted and its events keep being polled.
            var held = runtime.IsHeldInBackground;
            if (!held) runtime.Tick();
            host.Render();
            var last = maxFrames > 0 && frames + 1 >= maxFrames;
            if (last && screenshotPath != null && !host.SaveScreenshot(screenshotPath))
                Diagnostics.EngineLog.Warning($"The {host.Name} host draws nothing; no screenshot was written to {screenshotPath}.");
            if (!held) runtime.EndFrame();
            host.Present();
            frames++;
            afterFrame?.Invoke(frames);
            if (last) break;
        }
        runtime.NotifyQuit();
        return frames;
    }
}
