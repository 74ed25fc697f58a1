/*
 * Times PhysicsWorld.Step alone, in headless worlds that are built afresh and settled for each
 * measurement. Run goes through field sizes and threading modes and prints one row for each pair.
 * A row mixes two methods: MeasurePaired alternates a closed and an open hole inside one world,
 * while Measure gives each remaining set-up a world of its own. Both get their scene from Build,
 * which fills it through BuildField with a fixed random seed, so equal counts start from equal
 * fields.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using Game.Gameplay;

namespace Benchmarks;

/// <summary>
/// Milliseconds per physics step for a field of products on the hole's floor: all awake, with sleeping allowed,
/// and with the opening moving through the field versus closed, single- and multi-threaded.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Dt = 1f / 60f;
    private const float HoleRadius = 2.5f;

    public static void Run(string[] args)
    {
        var quick = args.Contains("--quick");
        var steps = quick ? 60 : 240;
        var runs = quick ? 1 : 5;
        Print($"physics step, ms (median of {runs} interleaved runs of {steps} steps; floor 400 x 400, hole radius {HoleRadius}, moving 3 u/s)");
        Print($"{"products",8} {"threads",7} {"awake",8} {"+filter",8} {"cost",7} {"+moving",8} {"cost",7} {"sleeping",9} {"moving off",10} {"moving on",10}");
        foreach (var count in new[] { 300, 1000, 3000 })
        {
            foreach (var multi in new[] { false, true })
            {
                // Runs of the set-ups interleave, so drift in the machine's load spreads over all of them. The filter's
                // own cost is paired inside one world: blocks of steps with the opening closed and open beside the
                // field alternate, so both halves see the same bodies, contacts and load.
                var configs = new (bool Sleep, bool Hole, bool Moving)[]
                {
                    (false, false, false), (false, true, true), (true, false, false), (true, false, true), (true, true, true),
                };
                // One list more than there are set-ups: lists 0 and 1 hold the paired closed and
                // open halves, and configs[k] goes to list k + 1. The printed columns rely on this
                // order, so m[2] is awake with the hole moving and m[5] is sleeping allowed with
                // the open hole moving.
                var samples = Enumerable.Range(0, configs.Length + 1).Select(_ => new List<double>()).ToArray();
                for (var run = 0; run < runs; run++)
                {
                    var (closed, open) = MeasurePaired(count, multi, steps);
                    samples[0].Add(closed);
                    samples[1].Add(open);
                    // Starts at 1 because configs[0], awake with the hole closed, is already
                    // measured as the closed half of the pair.
                    for (var k = 1; k < configs.Length; k++)
                        samples[k + 1].Add(Measure(count, multi, configs[k].Sleep, configs[k].Hole, configs[k].Moving, steps));
                }
                var m = samples.Select(Median).ToArray();
                // Relative to the closed half: 2.0 ms closed and 2.1 ms open print as 5.0%.
                var filterCost = (m[1] - m[0]) / m[0] * 100;
                var movingCost = (m[2] - m[0]) / m[0] * 100;
                Print($"{count,8} {(multi ? "multi" : "single"),7} {m[0],8:F3} {m[1],8:F3} {filterCost,6:F1}% {m[2],8:F3} {movingCost,6:F1}% {m[3],9:F3} {m[4],10:F3} {m[5],10:F3}");
            }
        }
        Print("awake: sleeping off, opening closed. +filter: the same world with the opening open beside the field, so every");
        Print("ground pair passes the hole filter and the pre-step pass runs (paired blocks of 10 steps). +moving: a separate");
        Print("world with the opening moving through the field (filter, pruning, waking, and the bodies it swallows, which then");
        Print("leave the floor). sleeping: settled field, opening closed. moving off/on: settled field while the hole's path");
        Print("runs through it with the opening closed / open.");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // With an even count this is the upper of the two middle values; the list must not be
        // empty.
        return sorted[sorted.Length / 2];
    }

    /// <summary>All awake; per step ms with the opening closed and with it open beside the field, alternating.</summary>
    private static (double Closed, double Open) MeasurePaired(int count, bool multi, int steps)
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var (physics, holeObject, floor, side) = Build(host, count, multi, sleep: false);
        // Puts the hole's near edge 2 units beyond half the grid's side. For 300 products the side
        // is 28.8, so the centre is at x = 18.9 and the edge at 16.4, clear of the last column at
        // 12.8.
        holeObject.Transform.Position = new Vector3(side / 2 + HoleRadius + 2f, 0.01f, 0);
        var closed = new Stopwatch();
        var open = new Stopwatch();
        // Twice the steps, so each half gets the full number and can be divided by it. This needs
        // steps to be a multiple of 10: 60 gives 12 blocks, six closed and six open.
        for (var i = 0; i < steps * 2; i++)
        {
            var isOpen = (i / 10) % 2 == 1;
            // A radius of 0 is the closed state. It is set before the watch starts, so only what
            // the step does with it is timed.
            floor.HoleRadius = isOpen ? HoleRadius : 0f;
            var watch = isOpen ? open : closed;
            watch.Start();
            physics.Step(Dt);
            watch.Stop();
        }
        return (closed.Elapsed.TotalMilliseconds / steps, open.Elapsed.TotalMilliseconds / steps);
    }

    private static (PhysicsWorld Physics, GameObject Hole, HoleGround Floor, float Side) Build(HeadlessHost host, int count, bool multi, bool sleep)
    {
        var runtime = host.Runtime;
        var physics = PhysicsWorld.Of(runtime);
        physics.MultiThreaded = multi;
        physics.AllowSleep = sleep;
        var holeObject = new GameObject(runtime, "hole");
        var ground = new GameObject(runtime, "ground") { Layer = GameLayers.Of(runtime).NameToLayer(GameLayers.EditorTile) };
        // The ground hangs under the hole object, so moving that object carries the ground's
        // transform along.
        ground.Transform.SetParent(holeObject.Transform);
        // The hole stays closed while the field settles; callers open it afterwards.
        var floor = ground.AddComponent(new HoleGround { HoleRadius = 0f });
        var side = BuildField(runtime, count);
        // Settle: everything starts at rest height, so a second and a half lets the field fall asleep.
        for (var i = 0; i < 90; i++) physics.Step(Dt);
        return (physics, holeObject, floor, side);
    }

    private static double Measure(int count, bool multi, bool sleep, bool hole, bool moving, int steps)
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var (physics, holeObject, floor, side) = Build(host, count, multi, sleep);
        floor.HoleRadius = hole ? HoleRadius : 0f;

        var half = side / 2;
        var x = -half;
        var z = -half * 0.3f;
        var watch = new Stopwatch();
        for (var i = 0; i < steps; i++)
        {
            if (moving)
            {
                // 3 units per second is 0.05 per step, so 240 steps cover 12 units. Crossing even
                // the 300-product field takes 576 steps, so the jump to the next lane below
                // matters only for longer runs.
                x += 3f * Dt;
                if (x > half) { x = -half; z += 3f; }
                holeObject.Transform.Position = new Vector3(x, 0.01f, z);
            }
            // Start resumes the same watch, which adds up the steps and leaves out the moves
            // between them.
            watch.Start();
            physics.Step(Dt);
            watch.Stop();
        }
        return watch.Elapsed.TotalMilliseconds / steps;
    }

    /// <summary>Boxes and cylinders of 0.4 to 1 units with random turns on a square grid; returns the grid's side.</summary>
    private static float BuildField(EngineRuntime runtime, int count)
    {
        // The fixed seed repeats the same sizes and turns on each call. Adding or reordering draws
        // changes the field, and timings then no longer compare with earlier ones.
        var random = new Random(1234);
        var productLayer = GameLayers.Of(runtime).NameToLayer(GameLayers.Product);
        var desktop = new GameObject(runtime, "desktop");
        // Wider than the diagonal of the largest box (about 1.41 for a 1 x 1 base), so neighbours
        // do not overlap whatever their turn.
        const float spacing = 1.6f;
        // Rounded up so the square grid holds them all: 300 products give 18 per row, with the
        // last row partly filled.
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        var side = perRow * spacing;
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject(runtime, $"p{i}") { Layer = productLayer };
            go.Transform.SetParent(desktop.Transform);
            var size = 0.4f + 0.6f * (float)random.NextDouble();
            var height = 0.4f + 0.6f * (float)random.NextDouble();
            // Half the height puts the base at y = 0, so products start resting instead of
            // dropping.
            go.Transform.Position = new Vector3((i % perRow) * spacing - side / 2, height / 2, (i / perRow) * spacing - side / 2);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            go.AddComponent<Rigidbody>();
            // Shapes alternate by index, half and half for an even count.
            if (i % 2 == 0) go.AddComponent(new BoxCollider { Size = new Vector3(size, height, size) });
            else go.AddComponent(new CylinderCollider { Radius = size / 2, Height = height });
        }
        return side;
    }

    private static void Print(string line) => EngineLog.Info(line);
}
