using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Game.Gameplay.Level;
using Game.Gameplay.Input;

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
        var root = FolderLevelContent.FindContentRoot(Environment.CurrentDirectory) ?? FolderLevelContent.FindContentRoot(AppContext.BaseDirectory);
        if (root == null)
        {
            EngineLog.Error("level bench: no content folder found; run from the repository.");
            return 2;
        }
        var content = new FolderLevelContent(root);
        var (level, count) = Busiest(content);
        if (level == 0) return 2;

        using IHost host = (IHost?)BenchmarkWindow.Open("level") ?? HeadlessHost.CreateWithFakeClock();
        host.Runtime.Time.TargetFrameRate = 0;
        var stick = new ScriptedStick();
        var session = LevelScene.Build(host.Runtime, content, level, stick, withView: true);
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

    private static (int Level, int Products) Busiest(LevelContent content)
    {
        var tables = LevelTables.Load(content);
        if (tables == null) return (0, 0);
        var lists = new LevelLists();
        lists.ReadBuiltIn(LevelContent.TableGroup, content.ReadLevelRows);
        var loader = new LevelModelLoader(lists, new LevelFileReader(tables), content.ReadLevelFile);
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
