using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Content.Models;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine;

namespace Benchmarks;

/// <summary>
/// `render`: frame time for 2000 products sharing one mesh and material, drawn instanced and then one by one, in
/// the real window.
/// </summary>
public static class RenderBenchmark
{
    public const int Products = 2000;
    private const int WarmUpFrames = 20;

    public static int Run(string[] args)
    {
        var frames = args.Contains("--quick") ? 50 : 200;
        // Full-size products show the whole frame; tiny ones leave little to rasterise, so the cost of the calls shows.
        // The empty ground is the frame's fixed cost (the full-size logical target), the rest is the objects'.
        foreach (var (scene, scale, count) in new[] { ("ground only", 1f, 0), ("products", 1f, Products), ("tiny products", 0.12f, Products) })
        {
            using var host = BenchmarkWindow.Open("render");
            if (host == null) return 3;
            var renderer = host.Runtime.Services.Get<IRenderer>();
            Build(host.Runtime, scale, count);
            // Alternate the two modes so a change in machine load hits both alike.
            foreach (var instanced in count == 0 ? new[] { true } : new[] { true, false, true, false })
            {
                renderer.InstancingEnabled = instanced;
                var times = Measure(host, frames);
                if (times == null) return 1;
                Report($"{scene}, {(instanced ? "instanced" : "single draws")}", count, times, $"{renderer.DrawCalls} draw calls");
            }
        }

        // The same scene with nothing drawn: what the frame loop and the draw list cost on their own.
        using var headless = HeadlessHost.CreateWithFakeClock();
        headless.Renderer.CollectDrawLists = true;
        Build(headless.Runtime, 1f, Products);
        Report("no GPU (frame loop and draw list)", Products, Measure(headless, frames)!, "");
        return 0;
    }

    private static void Report(string what, int count, List<double> times, string extra)
        => EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"render bench: {what}: {count} objects, {times.Count} frames: {FrameTimes.Summary(times)} {extra}"));

    private static List<double>? Measure(IHost host, int frames)
    {
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (var i = 0; i < WarmUpFrames + frames; i++)
        {
            if (host.ShouldClose) return null;
            watch.Restart();
            GameLoop.RunFrame(host);
            if (i >= WarmUpFrames) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }
    private static void Build(EngineRuntime runtime, float scale, int count)
    {
        new GameObject(runtime, "Sun").AddComponent(new Light { Kind = LightKind.Directional });
        var cam = new GameObject(runtime, "Camera");
        cam.Transform.Position = new Vector3(0, 45, -40);
        cam.Transform.Rotation = FollowCameraRig.LookRotation(-cam.Transform.Position, Vector3.UnitY);
        cam.AddComponent(new Camera { FieldOfView = 60 });
        var ground = new GameObject(runtime, "Ground").AddComponent<MeshRenderer>();
        ground.Mesh = PrimitiveMeshes.Plane(120, 120);
        ground.Material = new Material("Ground") { Color = new Color(0.6f, 0.75f, 0.5f) };

        // Low-poly products, so the figures show the cost of the calls rather than of software rasterising.
        var mesh = PrimitiveMeshes.Unit(PrimitiveKind.Box);
        var material = new Material("Product") { Color = new Color(0.25f, 0.65f, 0.85f) };
        var random = new Random(2000);
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject(runtime, $"Product{i}");
            go.Transform.Position = new Vector3(((float)random.NextDouble() * 2 - 1) * 40, 0.5f * scale, ((float)random.NextDouble() * 2 - 1) * 40);
            go.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 360, 0);
            go.Transform.LocalScale = new Vector3(scale);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
        }
    }
}
