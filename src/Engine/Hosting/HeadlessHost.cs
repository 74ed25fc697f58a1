using Engine.Rendering;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window, no GL and no audio. On a fake clock every frame advances time by one
/// target frame, so tests and benchmarks are repeatable.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly FakeClock? fakeClock;

    public HeadlessHost(EngineRuntime runtime, FakeClock? fakeClock = null)
    {
        Runtime = runtime;
        this.fakeClock = fakeClock;
        runtime.Services.Set<IRenderer>(Renderer);
    }

    /// <summary>A runtime on a fresh fake clock.</summary>
    public static HeadlessHost CreateWithFakeClock(DateTime? utcStart = null)
    {
        var clock = new FakeClock(utcStart);
        return new HeadlessHost(new EngineRuntime(clock, clock), clock);
    }

    public string Name => "headless";
    public EngineRuntime Runtime { get; }
    public FakeClock? Clock => fakeClock;
    public bool ShouldClose { get; set; }

    /// <summary>Draws nothing, but builds each frame's draw list so visibility and ordering are testable.</summary>
    public NullRenderer Renderer { get; } = new();

    /// <summary>Seconds the fake clock moves per frame (default: one frame at the target rate).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void BeginFrame()
    {
        fakeClock?.Advance(FrameSeconds);
        Runtime.Input.BeginFrame();
    }

    public void Render() => Renderer.Render(Runtime, EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);

    public void Present() { }

    public bool SaveScreenshot(string path) => false;

    /// <summary>Runs whole frames; a test's main tool.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) GameLoop.RunFrame(this);
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
