using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Game.Gameplay.Level;
using Game.Gameplay.Input;
using Game.Tests.Gameplay.Support;

namespace Benchmarks;

/// <summary>
/// `level`: the busiest shipped level played by the bot; per-frame cost of the simulation (input, components,
/// physics steps) and of the rendering (draw and present) measured apart, in the window when there is a display.
/// </summary>
public static class LevelBenchmark
{
    private const int WarmUpFrames = 30;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 300 : 1800;
        using IHost host = (IHost?)BenchmarkWindow.Open("level") ?? HeadlessHost.CreateWithFakeClock();
        using var platform = LevelFramework.Start(host.Runtime, n =>
        {
            for (var i = 0; i < n; i++) Frame(host);
        });
        // The framework's base component paces frames to its own rate; the figures are the frame's cost.
        host.Runtime.Time.TargetFrameRate = 0;
        var (level, count) = Busiest(host.Runtime);
        if (level == 0) return 2;
        var stick = new ScriptedStick();
        var session = LevelScene.Build(host.Runtime, level, stick, withView: true);
        if (session == null) return 1;
        var bot = new LevelBot(session, stick);

        var simulation = new List<double>(frames);
        var rendering = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < WarmUpFrames + frames && !host.ShouldClose; i++)
        {
            bot.Steer(1f / 60f);
            watch.Restart();
            host.BeginFrame();
            host.Runtime.Tick();
            var sim = watch.Elapsed.TotalMilliseconds;
            host.Render();
            host.Runtime.EndFrame();
            host.Present();
            var total = watch.Elapsed.TotalMilliseconds;
            if (i < WarmUpFrames) continue;
            simulation.Add(sim);
            rendering.Add(total - sim);
        }
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"level bench: level {level} ({count} products) on the {host.Name} host, {simulation.Count} frames, {session.EatenCount} eaten, hole size {session.Hole?.Level}"));
        Report("simulation", simulation);
        Report("rendering", rendering);
        Report("whole frame", simulation.Zip(rendering, (a, b) => a + b).ToList());
        return 0;
    }

    private static void Frame(IHost host)
    {
        host.BeginFrame();
        host.Runtime.Tick();
        host.Render();
        host.Runtime.EndFrame();
        host.Present();
    }

    private static (int Level, int Products) Busiest(EngineRuntime runtime)
    {
        var lists = LevelResources.ReadLists(runtime);
        var loader = new LevelModelLoader(lists, new LevelFileReader(), LevelResources.ReadLevelFile);
        var best = (Level: 0, Products: -1);
        for (var level = 1; level <= lists.MainList.Count; level++)
        {
            var model = loader.Load(level).Model;
            var n = model?.desktopModel.desktopSingleModels.Sum(s => s.positions.Count) ?? -1;
            if (n > best.Products) best = (level, n);
        }
        return best;
    }

    private static void Report(string what, List<double> times)
    {
        if (times.Count > 0) EngineLog.Info($"level bench: {what}: {FrameTimes.Summary(times)}");
    }
}
