using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Hosting.Raylib;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Engine.Scene;
using Game.Gameplay.Input;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;

namespace Benchmarks;

/// <summary>
/// `level`: the busiest shipped level. In one run: the time from the Play press (the level's build) to its first
/// interactive frame, then the busiest level's frame against the same table with no products, at the window's
/// full size and at a quarter of its pixels, with the simulation and the drawing apart and what the drawing sends
/// (draw calls, vertices, objects drawn and culled).
/// </summary>
public static class LevelBenchmark
{
    private const int WarmUpFrames = 30;
    private const int StartRuns = 5;
    private static readonly (int Width, int Height)[] Sizes = { (540, 960), (270, 480) };

    private sealed record Figures(double Simulation, double Rendering, double Whole, double DrawCalls, double Vertices, double Objects, double Culled, double ListBuild,
        FrameAllocations Allocations, double CollectionsPer600);

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 240 : 900;
        var results = new Dictionary<(int, string), Figures>();
        var size = 0;
        // The two tables' frames alone, for trying a change to the drawing quickly.
        var frameOnly = args.Contains("--frame-only");
        if (args.Contains("--home-only"))
        {
            var alone = MeasureHome(Sizes[0].Width, Sizes[0].Height, frames);
            if (alone != null)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"level bench: {Sizes[0].Width}x{Sizes[0].Height}: home of a returning player, left alone: whole frame median {alone.Whole:F2} ms; {alone.Allocations}, {alone.CollectionsPer600:F1} collections per 600 frames"));
            return alone == null ? 1 : 0;
        }
        if (args.Contains("--play-cold-only"))
        {
            using (var probe = HeadlessHost.CreateWithFakeClock())
            using (LevelFramework.Start(probe.Runtime, n => probe.RunFrames(n)))
                BusiestLevelNumber = Busiest(probe.Runtime).Level;
            // --game names another build to time (an older one, side by side with this one).
            var at = Array.IndexOf(args, "--game");
            return ReportPlayCold(BusiestLevelNumber, args.Contains("--quick") ? 3 : StartRuns, at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null) ? 0 : 1;
        }
        if (args.Contains("--in-game-only"))
        {
            // The busiest level found without a window, then only the game's own start of it.
            using (var probe = HeadlessHost.CreateWithFakeClock())
            using (LevelFramework.Start(probe.Runtime, n => probe.RunFrames(n)))
                BusiestLevelNumber = Busiest(probe.Runtime).Level;
            var only = MeasureInGame(Sizes[0].Width, Sizes[0].Height, BusiestLevelNumber, frames);
            if (only != null)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"level bench: the game's own start of level {BusiestLevelNumber}: whole frame median {only.Whole:F2} ms; {only.Allocations}, {only.CollectionsPer600:F1} collections per 600 frames"));
            return only == null ? 1 : 0;
        }
        foreach (var (width, height) in Sizes)
        {
            using IHost host = (IHost?)BenchmarkWindow.Open("level", width, height) ?? HeadlessHost.CreateWithFakeClock();
            using var platform = LevelFramework.Start(host.Runtime, n =>
            {
                for (var i = 0; i < n; i++) Frame(host);
            });
            // The framework's base component paces frames to its own rate; the figures are the frame's cost.
            host.Runtime.Time.TargetFrameRate = 0;
            var (level, count) = Busiest(host.Runtime);
            if (level == 0) return 2;
            BusiestLevelNumber = level;
            if (size++ == 0 && !frameOnly && !TimeStart(host, level, count)) return 1;
            WarmUpPhysics(host);
            var model = Load(host.Runtime, level);
            var again = Load(host.Runtime, level);
            var empty = Load(host.Runtime, level);
            if (model == null || again == null || empty == null) return 1;
            empty.desktopModel.desktopSingleModels.Clear();
            empty.levelConfigModel.targetProductModels.Clear();
            // At full size the busiest level is played a second time in the same runtime: what a later level of a
            // run allocates once the first has grown the physics library's storage (it keeps what it grew).
            var tables = width == Sizes[0].Width
                ? new[] { ("busiest", model), ("busiest, played again in the same runtime", again), ("empty table", empty) }
                : new[] { ("busiest", model), ("empty table", empty) };
            foreach (var (name, m) in tables)
            {
                var figures = Measure(host, m, level, frames);
                if (figures == null) return 1;
                results[(width, name)] = figures;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"level bench: {width}x{height} {name} (level {level}, {(m.desktopModel.desktopSingleModels.Count > 0 ? count : 0)} products, {host.Name} host): whole frame median {figures.Whole:F2} ms (simulation {figures.Simulation:F2}, rendering {figures.Rendering:F2}); {figures.DrawCalls:F0} draw calls, {figures.Vertices:F0} vertices, {figures.Objects:F0} objects drawn, {figures.Culled:F0} culled per frame, {figures.ListBuild:F2} ms of the rendering to walk, cull and batch the scene; {figures.Allocations}, {figures.CollectionsPer600:F1} collections per 600 frames"));
            }
        }
        if (!frameOnly && BusiestLevelNumber > 0) ReportPlayCold(BusiestLevelNumber, args.Contains("--quick") ? 3 : StartRuns);
        var withHud = frameOnly ? null : MeasureInGame(Sizes[0].Width, Sizes[0].Height, results.Count > 0 ? BusiestLevelNumber : 0, frames);
        if (!frameOnly && MeasureHome(Sizes[0].Width, Sizes[0].Height, frames) is { } home)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"level bench: {Sizes[0].Width}x{Sizes[0].Height}: home of a returning player, left alone: whole frame median {home.Whole:F2} ms; {home.Allocations}, {home.CollectionsPer600:F1} collections per 600 frames"));
        foreach (var (width, height) in Sizes)
        {
            if (!results.TryGetValue((width, "busiest"), out var busy) || !results.TryGetValue((width, "empty table"), out var bare)) continue;
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"level bench: {width}x{height}: busiest level's whole frame {busy.Whole:F2} ms against the empty table's {bare.Whole:F2} ms = {busy.Whole / bare.Whole:F2}x (rendering {busy.Rendering / bare.Rendering:F2}x; aim: at most {AimFrameRatio:F1}x)"));
            if (width == Sizes[0].Width && withHud is { } hud)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"level bench: {width}x{height}: the game's own start of level {BusiestLevelNumber} with its heads-up display and the bot steering: whole frame median {hud.Whole:F2} ms = {hud.Whole / bare.Whole:F2}x the empty table; {hud.Allocations}, {hud.CollectionsPer600:F1} collections per 600 frames"));
        }
        if (frameOnly) return 0;
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"level bench: peak memory of this benchmark's process (several worlds and windows in turn) {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024):F0} MiB"));
        if (BusiestLevelNumber > 0 && GamePeakMemory.OfLevel(BusiestLevelNumber, frames, HostEnvironment.HasDisplay()) is { } peak)
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"level bench: peak memory of the game playing level {BusiestLevelNumber} for {frames} frames, the bot steering: {peak / (1024.0 * 1024):F0} MiB (aim: at most 200 MiB)"));
        else EngineLog.Warning("level bench: the game's own peak memory was not measured (build it with ./play first).");
        return 0;
    }

    /// <summary>Play press to the first interactive frame: the level's build and its first frame, cold and then warm.</summary>
    private const double AimFrameRatio = 1.5;
    private const double AimPlayCold = 150;
    private static int BusiestLevelNumber;

    /// <summary>
    /// The busiest level as the game starts it (the whole framework, its heads-up display, the level flow), the
    /// bot steering, in a window of its own; null without a display or when the level does not start.
    /// </summary>
    /// <summary>
    /// Home as a returning player sees it (a first run into level 2 leaves the save), in a window of its own,
    /// measured once it is interactive; null without a display or when home does not show.
    /// </summary>
    private static Figures? MeasureHome(int width, int height, int frames)
    {
        using var platform = new Engine.Platform.FakePlatform { BuiltInDataPath = LevelFramework.BuiltInContent };
        using (var first = BenchmarkWindow.Open("level", width, height))
        {
            if (first == null) return null;
            first.Runtime.Services.Set<Engine.Platform.IPlatform>(platform);
            Game.Startup.GameScene.Build(first.Runtime, new Game.Startup.GameStartOptions { Level = 2 });
            first.Runtime.Time.TargetFrameRate = 0;
            for (var i = 0; i < 3000 && Game.Gameplay.GameController.Instance?.Session == null && !first.ShouldClose; i++) Frame(first);
        }
        using var host = BenchmarkWindow.Open("level", width, height);
        if (host == null) return null;
        host.Runtime.Services.Set<Engine.Platform.IPlatform>(platform);
        var shown = false;
        void Seen(LogLevel level, string message, string stack)
        {
            if (message.Contains("Home interactive.", StringComparison.Ordinal)) shown = true;
        }
        EngineLog.MessageLogged += Seen;
        try
        {
            Game.Startup.GameScene.Build(host.Runtime, new Game.Startup.GameStartOptions());
            host.Runtime.Time.TargetFrameRate = 0;
            for (var i = 0; i < 3000 && !shown && !host.ShouldClose; i++) Frame(host);
        }
        finally
        {
            EngineLog.MessageLogged -= Seen;
        }
        if (!shown)
        {
            EngineLog.Error("level bench: a returning player's start did not reach home.");
            return null;
        }
        // The popups a day's first launch opens over home go first: the figure is home's own steady frame.
        for (var i = 0; i < 300 && !host.ShouldClose; i++) Frame(host);
        return MeasureSteady(host, frames, "home", () => true);
    }

    /// <summary>Frame times and allocations of the main thread over <paramref name="frames"/> frames after a warm-up.</summary>
    private static Figures MeasureSteady(IHost host, int frames, string what, Func<bool> stillThere)
    {
        var whole = new List<double>(frames);
        var allocated = new FrameAllocations();
        var watch = new Stopwatch();
        var collections = 0;
        using var sampler = AllocationSampler.StartIfAsked();
        for (var i = 0; i < WarmUpFrames + frames && !host.ShouldClose && stillThere(); i++)
        {
            if (i == WarmUpFrames)
            {
                collections = GC.CollectionCount(0);
                sampler?.Begin();
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            Frame(host);
            if (i < WarmUpFrames) continue;
            whole.Add(watch.Elapsed.TotalMilliseconds);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        sampler?.End();
        sampler?.Report(what);
        var n = Math.Max(1, whole.Count);
        return new Figures(0, 0, Median(whole), 0, 0, 0, 0, 0, allocated, (GC.CollectionCount(0) - collections) * 600.0 / n);
    }

    private static Figures? MeasureInGame(int width, int height, int level, int frames)
    {
        if (level == 0) return null;
        using var host = BenchmarkWindow.Open("level", width, height);
        if (host == null) return null;
        using var platform = new Engine.Platform.FakePlatform { BuiltInDataPath = LevelFramework.BuiltInContent };
        host.Runtime.Services.Set<Engine.Platform.IPlatform>(platform);
        Game.Startup.GameScene.Build(host.Runtime, new Game.Startup.GameStartOptions { Level = level, Autoplay = true });
        host.Runtime.Time.TargetFrameRate = 0;
        for (var i = 0; i < 3000 && Game.Gameplay.GameController.Instance?.Session == null && !host.ShouldClose; i++) Frame(host);
        if (Game.Gameplay.GameController.Instance?.Session == null)
        {
            EngineLog.Error($"level bench: the game's start of level {level} did not reach the level.");
            return null;
        }
        return MeasureSteady(host, frames, "in game", () => Game.Gameplay.GameController.Instance?.Session != null);
    }

    /// <summary>The Play press in the built game itself, each run a new process: the figure the cold aim is about.</summary>
    private static bool ReportPlayCold(int level, int runs, string? game = null)
    {
        if (!HostEnvironment.HasDisplay())
        {
            EngineLog.Warning("level bench: the game's own Play press needs a display (run under xvfb-run); not measured.");
            return false;
        }
        var entries = GamePlayCold.Measure(game ?? StartupBenchmark.FindGame(), level, runs, out var build);
        if (entries == null || entries.Count == 0)
        {
            EngineLog.Warning("level bench: the game's own Play press was not measured (build it with ./play first).");
            return false;
        }
        var total = entries.Select(e => e.Entry).OrderBy(t => t).ToList();
        var built = entries.Select(e => e.Build).OrderBy(t => t).ToList();
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"level bench: Play press on home to level {level}'s first frame, the first level entry of a new process, in {build}: median {total[total.Count / 2]:F0} ms (min {total[0]:F0}, max {total[^1]:F0}, {total.Count} runs; build median {built[built.Count / 2]:F0} ms; aim: at most {AimPlayCold:F0} ms)"));
        return true;
    }

    /// <summary>
    /// What the game does on home a second after it takes input, before any Play press: the physics' warm-up pile,
    /// stepped with the frames until it is gone.
    /// </summary>
    private static void WarmUpPhysics(IHost host)
    {
        var physics = Engine.Physics.PhysicsWorld.Of(host.Runtime);
        var watch = Stopwatch.StartNew();
        physics.WarmUp();
        var made = watch.Elapsed.TotalMilliseconds;
        var frames = 0;
        var longest = 0.0;
        for (; frames < 60 && physics.IsWarmingUp; frames++)
        {
            var frame = watch.Elapsed.TotalMilliseconds;
            Frame(host);
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds - frame);
        }
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"level bench: the physics warm-up on home: pile made in {made:F1} ms, gone after {frames} frames ({watch.Elapsed.TotalMilliseconds:F0} ms in all, the longest frame {longest:F1} ms)"));
    }

    private static bool TimeStart(IHost host, int level, int count)
    {
        var times = new List<double>();
        var builds = new List<double>();
        // What the game does once home takes input, before the first Play press.
        var watch = Stopwatch.StartNew();
        LevelWarmUp.Build(host.Runtime);
        Frame(host);
        LevelScene.Leave(host.Runtime);
        Frame(host);
        var warmUp = watch.Elapsed.TotalMilliseconds;
        for (var run = 0; run < StartRuns; run++)
        {
            watch.Restart();
            var session = LevelScene.Build(host.Runtime, level, new ScriptedStick(), withView: true);
            if (session == null) return false;
            builds.Add(watch.Elapsed.TotalMilliseconds);
            Frame(host);
            times.Add(watch.Elapsed.TotalMilliseconds);
            LevelScene.Leave(host.Runtime);
            Frame(host);
        }
        var warm = times.Skip(1).OrderBy(t => t).ToList();
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"level bench: in this benchmark's own process (compiled at run time), Play press to the first interactive frame of level {level} ({count} products): first {times[0]:F0} ms (build {builds[0]:F0}, first frame {times[0] - builds[0]:F0}; aim: at most {AimPlayCold:F0} ms), then median {warm[warm.Count / 2]:F0} ms, after the level warm-up of {warmUp:F0} ms"));
        return true;
    }

    // The hole drives a slow circle round its start, so both tables are seen from the same path.
    private static Figures? Measure(IHost host, Game.Gameplay.Level.LevelModel model, int level, int frames)
    {
        var stick = new ScriptedStick();
        var session = LevelScene.Build(host.Runtime, model, level, stick, withView: true);
        if (session == null) return null;
        var simulation = new List<double>(frames);
        var rendering = new List<double>(frames);
        double drawCalls = 0, vertices = 0, objects = 0, culled = 0;
        var listBuild = new List<double>(frames);
        var probe = new RenderList();
        var watch = new Stopwatch();
        var allocated = new FrameAllocations();
        var collectionsBefore = 0;
        var measured = 0;
        using var sampler = AllocationSampler.StartIfAsked();
        // Made once: a lambda made in the loop would be the benchmark's own bytes in every frame it measures.
        var sim = 0.0;
        Action afterUpdate = () => sim = watch.Elapsed.TotalMilliseconds;
        for (var i = 0; i < WarmUpFrames + frames && !host.ShouldClose; i++)
        {
            if (i == WarmUpFrames)
            {
                collectionsBefore = GC.CollectionCount(0);
                sampler?.Begin();
            }
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var angle = i / 240f * MathF.Tau;
            stick.Direction = stick.RawInput = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.5f;
            watch.Restart();
            sim = 0.0;
            GameLoop.RunFrame(host, afterUpdate: afterUpdate);
            var total = watch.Elapsed.TotalMilliseconds;
            if (i < WarmUpFrames) continue;
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
            measured++;
            sampler?.End();
            simulation.Add(sim);
            rendering.Add(total - sim);
            if (host is RaylibHost { Renderer: RaylibRenderer renderer })
            {
                var list = renderer.LastFrame;
                drawCalls += renderer.DrawCalls;
                vertices += Vertices(list);
                objects += list.ObjectCount;
                culled += list.CulledCount;
            }
            // What the drawing spends before it sends anything: the walk over the scene, culling and batching.
            watch.Restart();
            probe.Build(host.Runtime, (float)EngineRuntime.LogicalWidth / EngineRuntime.LogicalHeight, instancing: true);
            listBuild.Add(watch.Elapsed.TotalMilliseconds);
            sampler?.Begin();
        }
        sampler?.End();
        sampler?.Report(model.desktopModel.desktopSingleModels.Count > 0 ? "busiest" : "empty table");
        if (Environment.GetEnvironmentVariable("BENCH_BATCHES") == "1" && host is RaylibHost { Renderer: RaylibRenderer last }) ReportBatches(last.LastFrame);
        LevelScene.Leave(host.Runtime);
        Frame(host);
        var n = Math.Max(1, simulation.Count);
        return new Figures(Median(simulation), Median(rendering), Median(simulation.Zip(rendering, (a, b) => a + b).ToList()),
            drawCalls / n, vertices / n, objects / n, culled / n, Median(listBuild),
            allocated, (GC.CollectionCount(0) - collectionsBefore) * 600.0 / Math.Max(1, measured));
    }

    /// <summary>The last frame's batches, largest share of vertices first: where the drawing's vertices come from.</summary>
    private static void ReportBatches(RenderList list)
    {
        foreach (var b in list.Opaque.OrderByDescending(b => b.Mesh.VertexCount * b.Worlds.Count))
            EngineLog.Info($"  batch {b.Mesh.Name} ({b.Material.Name}): {b.Worlds.Count} x {b.Mesh.VertexCount} vertices");
        foreach (var t in list.Transparent)
            EngineLog.Info($"  transparent {t.Mesh.Name} ({t.Material.Name}): {t.Mesh.VertexCount} vertices");
    }

    private static double Vertices(RenderList list)
    {
        double sum = 0;
        foreach (var b in list.Opaque) sum += (double)b.Mesh.VertexCount * b.Worlds.Count;
        foreach (var t in list.Transparent) sum += t.Mesh.VertexCount;
        return sum;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Frame(IHost host) => GameLoop.RunFrame(host);

    private static LevelModelLoader Loader(EngineRuntime runtime)
        => new(LevelResources.ReadLists(runtime), new LevelFileReader(), LevelResources.ReadLevelFile);

    private static Game.Gameplay.Level.LevelModel? Load(EngineRuntime runtime, int level) => Loader(runtime).Load(level).Model;

    private static (int Level, int Products) Busiest(EngineRuntime runtime)
    {
        var lists = LevelResources.ReadLists(runtime);
        var loader = Loader(runtime);
        var best = (Level: 0, Products: -1);
        for (var level = 1; level <= lists.MainList.Count; level++)
        {
            var model = loader.Load(level).Model;
            var n = model?.desktopModel.desktopSingleModels.Sum(s => s.positions.Count) ?? -1;
            if (n > best.Products) best = (level, n);
        }
        return best;
    }
}
