#pragma warning disable RS0030 // the start-up benchmark's yardstick is Raylib alone, without the engine
using Engine.Diagnostics;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// `minimal-window`: the least a window program does before its first frame (the runtime, Raylib, a GL context,
/// one cleared frame). The start-up benchmark times it beside the game in the same run.
/// </summary>
internal static class MinimalWindow
{
    public const string FirstFrameLine = "Minimal window drew its first frame.";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Minimal window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();
        EngineLog.Info(FirstFrameLine);
        Raylib.CloseWindow();
        return 0;
    }
}
