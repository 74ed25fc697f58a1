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
