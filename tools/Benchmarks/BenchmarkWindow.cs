using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Hosting.Raylib;
using Engine.Scene;

namespace Benchmarks;

/// <summary>The window the drawing benchmarks measure in, or null (logged) when there is no display to open it on.</summary>
public static class BenchmarkWindow
{
    public static RaylibHost? Open(string bench, int width = 540, int height = 960)
    {
        if (!HostEnvironment.HasDisplay())
        {
            EngineLog.Warning($"{bench} bench: no display, so rendering is not measured; run it under xvfb-run.");
            return null;
        }
        var host = new RaylibHost(new EngineRuntime(), new RaylibHostOptions { WindowWidth = width, WindowHeight = height, Audio = false });
        // Frames as fast as they go: the figures are the frame's cost, not the display's pace.
        host.Runtime.Time.TargetFrameRate = 0;
        return host;
    }
}
