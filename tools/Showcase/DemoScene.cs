/*
 * Builds the scene picked by a demo name, either here from primitives or by handing over to a
 * showcase class. The hole demo is the largest: BuildHole lays tiles, the hole with its
 * attachments, a follow camera and scattered products, then gives the cutout, rig, particle burst
 * and product list to DemoHoleDriver. From then on the driver moves the hole each frame, takes
 * products out of that shared list as the opening reaches them, and sinks them. It also reports
 * where the hole appears on screen, on quitting or when probed.
 */
using System.Globalization;
using System.Numerics;
using Engine.Content.Models;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scene;
using Showcase.Ui;
using Engine;

namespace Showcase;

/// <summary>`--demo`: a small lit scene, a level-sized ground with a moving hole, the UI test screen or a showcase.</summary>
public static class DemoScene
{
    /// <summary>
    /// The cutout, ring, light range and label offset in BuildHole are all derived from this, so
    /// changing it keeps them in proportion.
    /// </summary>
    public const float HoleRadius = 1.6f;

    /// <returns>The screen layer the scene draws on, to dispose of after the run (the icon showcase), or null.</returns>
    public static IDisposable? Build(EngineRuntime runtime, string demo = "hole")
    {
        // An unrecognised name is not an error: it falls through to the hole scene. Where a layer
        // is returned, the caller owns it and must dispose of it.
        switch (demo)
        {
            case "ui": UiShowcase.Build(runtime); return null;
            case "basic": BuildBasic(runtime); return null;
            case "models": ShowcaseScenes.BuildModels(runtime); return null;
            case "icons": return ShowcaseScenes.BuildIcons(runtime);
            case "rewards": Rewards.RewardsShowcase.Build(runtime); return null;
            case "shop" or "shop-page" or "noads" or "advert" or "store" or "bundle": return ShopShowcase.Build(runtime, demo);
            case "guide" or "guide-tool" or "guide-booster": return GuideShowcase.Build(runtime, demo);
            default: BuildHole(runtime); return null;
        }
    }

    private static void AddLights(EngineRuntime runtime)
    {
        var sun = new GameObject(runtime, "Sun");
        sun.Transform.Rotation = FollowCameraRig.LookRotation(new Vector3(-0.35f, -1f, 0.45f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.8f });
        new GameObject(runtime, "Ambient").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.55f, 0.6f, 0.7f), Intensity = 0.6f });
    }

    /// <summary>
    /// The renderer is returned so that callers can go on to parent or rotate the object through
    /// its transform. Without a scale the mesh keeps its own size.
    /// </summary>
    private static MeshRenderer AddMesh(EngineRuntime runtime, string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null)
    {
        var go = new GameObject(runtime, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A ground, a few lit primitives and a label.</summary>
    private static void BuildBasic(EngineRuntime runtime)
    {
        AddLights(runtime);
        var cam = new GameObject(runtime, "Main Camera");
        cam.Transform.Position = new Vector3(0, 10, -15);
        // The negated position is the vector from the camera to the origin, so the position has to
        // be set before this line.
        cam.Transform.Rotation = FollowCameraRig.LookRotation(-cam.Transform.Position, Vector3.UnitY);
        cam.AddComponent(new Camera { FieldOfView = 50 });
        AddMesh(runtime, "Ground", PrimitiveMeshes.Plane(40, 40), new Material("Ground") { Color = new Color(0.45f, 0.7f, 0.4f) }, Vector3.Zero);
        var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Cone, PrimitiveKind.Torus, PrimitiveKind.Capsule };
        for (var i = 0; i < kinds.Length; i++)
        {
            var material = new Material(kinds[i].ToString()) { Color = Color.FromHsv(i * 60, 0.7f, 0.95f) };
            // Centres the row on x = 0: six shapes run from -2.5 * 1.25 = -3.125 to 3.125.
            // Dividing by 2f matters, because integer division would turn 2.5 into 2 and shift the
            // row.
            var x = (i - (kinds.Length - 1) / 2f) * 1.25f;
            AddMesh(runtime, kinds[i].ToString(), PrimitiveMeshes.Unit(kinds[i]), material, new Vector3(x, 0.5f, 0));
        }
        new GameObject(runtime, "Title").AddComponent(new ScreenLabel { Text = "Hole Feast", Position = new Vector2(540, 160), FontSize = 96 });
    }

    /// <summary>A level-sized ground opened by a hole that wanders over several hundred primitives and swallows them.</summary>
    private static void BuildHole(EngineRuntime runtime)
    {
        AddLights(runtime);
        var ground = new Material("Ground", ShaderKind.Ground)
        {
            Texture = Texture.Checker("GroundTiles", 256, 8, new Color(0.78f, 0.86f, 0.62f), new Color(0.66f, 0.78f, 0.52f)),
        };
        // Tiles like a level's terrain: one mesh and material, drawn instanced, every one cut by the hole.
        var tile = PrimitiveMeshes.Plane(10, 10, 1.25f);
        var terrain = new GameObject(runtime, "Terrain");
        // 20 by 20 tiles spaced 10 apart, with centres from -95 to 95 on both axes. The driver
        // clamps the hole to the same range, so these limits should change together.
        for (var x = -10; x < 10; x++)
        for (var z = -10; z < 10; z++)
            AddMesh(runtime, $"Tile{x},{z}", tile, ground, new Vector3(x * 10 + 5, 0, z * 10 + 5)).Transform.SetParent(terrain.Transform);

        var hole = new GameObject(runtime, "Hole");
        var cutout = hole.AddComponent(new HoleCutout { Radius = HoleRadius });
        // This must be the same material instance the tiles use, as the cutout works on the
        // materials in this list.
        cutout.CutMaterials.Add(ground);
        var ringMaterial = new Material("HoleRing", ShaderKind.ProgressRing) { Color = new Color(1, 1, 1, 0.35f), Transparent = true };
        ringMaterial.Properties.SetFloat("_Progress", 0.35f);
        ringMaterial.Properties.SetColor("_InnerColor", Color.FromHex("#fed12c"));
        ringMaterial.Properties.SetColor("_OuterColor", Color.FromHex("#f59f20"));
        ringMaterial.Properties.SetColor("_InnerEndColor", Color.FromHex("#fff9d0"));
        ringMaterial.Properties.SetColor("_OuterEndColor", Color.FromHex("#ffffff"));
        // The ring starts just outside the opening (1.632 against 1.6) and lies slightly above the
        // ground so that the two surfaces do not coincide. Parenting without keeping the world
        // position makes the 0.02 a height relative to the hole.
        var ring = AddMesh(runtime, "ProgressRing", PrimitiveMeshes.Ring(HoleRadius * 1.02f, HoleRadius * 1.14f), ringMaterial, new Vector3(0, 0.02f, 0));
        ring.Transform.SetParent(hole.Transform, worldPositionStays: false);
        hole.AddComponent(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.9f, 0.7f), Range = HoleRadius * 2.4f * 2, Intensity = 0.6f });
        hole.AddComponent(new WorldLabel { Text = "Size 1", Offset = new Vector3(0, 0.3f, -HoleRadius - 0.9f), FontSize = 56 });
        // The last two hex digits of the end colour are a zero alpha, so particles fade out as
        // they shrink. The driver starts the burst when something is swallowed.
        var burst = hole.AddComponent(new ParticleEmitter
        {
            BurstCount = 12, Lifetime = 0.6f, Speed = 4f, Spread = 0.5f,
            ColorOverLife = new ColorGradient((0, Color.FromHex("#fed12c")), (1, Color.FromHex("#f59f2000"))),
            SizeOverLife = new FloatCurve((0, 0.6f), (1, 0.1f)),
        });

        var camera = new GameObject(runtime, "Main Camera");
        camera.AddComponent(new Camera { FieldOfView = 60, FarClip = 400 });
        var rig = camera.AddComponent(new FollowCameraRig { Target = hole.Transform, FollowOffset = new Vector3(0, 12.5f, -10.51f), AimOffset = new Vector3(0, 0, 1.5f) });

        // The driver keeps this very list and removes entries from it, so it should not be shared
        // with other code that expects it to stay whole.
        var products = ScatterProducts(runtime, 480, 46f);
        hole.AddComponent(new DemoHoleDriver(cutout, rig, burst, products));
        new GameObject(runtime, "Title").AddComponent(new ScreenLabel { Text = "Hole Feast", Position = new Vector2(540, 140), FontSize = 96, Color = new Color(0.15f, 0.2f, 0.3f) });
    }

    private static List<Transform> ScatterProducts(EngineRuntime runtime, int count, float halfExtent)
    {
        // The fixed seed gives the same layout on each run. The draws are taken in sequence, so
        // adding, removing or reordering one changes the products that follow.
        var random = new Random(20261227);
        var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Cone, PrimitiveKind.Capsule, PrimitiveKind.Torus };
        // Hues run from 10 to 334 in steps of 36, so the ten materials differ; products share them
        // instead of creating one each.
        var materials = Enumerable.Range(0, 10)
            .Select(i => new Material($"Product{i}") { Color = Color.FromHsv(i * 36 + 10, 0.65f, 0.95f) }).ToArray();
        var list = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            var kind = kinds[random.Next(kinds.Length)];
            var size = 0.45f + (float)random.NextDouble() * 0.7f;
            // Y stays 0 until the height is known, so Length below is the distance on the ground.
            // A point closer than 4 is moved to between 4 and 7 in about the same direction; the
            // 0.1 nudge keeps a point at the origin from being normalised as a zero vector.
            var p = new Vector3(((float)random.NextDouble() * 2 - 1) * halfExtent, 0, ((float)random.NextDouble() * 2 - 1) * halfExtent);
            // Keep the hole's start clear so the opening shows from the first frame.
            if (p.Length() < 4f) p = Vector3.Normalize(p + new Vector3(0.1f, 0, 0.1f)) * (4f + (float)random.NextDouble() * 3f);
            // Half the height becomes the centre's Y, so that the product rests on the ground: at
            // size 1 a torus sits at 0.15 and a box at 0.5. The torus is treated as flatter than
            // the other shapes.
            var height = kind == PrimitiveKind.Torus ? size * 0.3f : size;
            p.Y = height / 2;
            var r = AddMesh(runtime, $"Product{i}", PrimitiveMeshes.Unit(kind), materials[random.Next(materials.Length)], p, new Vector3(size));
            r.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 360f, 0);
            list.Add(r.Transform);
        }
        return list;
    }
}

/// <summary>
/// Moves the demo hole along a loop until it is dragged (right is +x, up is +z), and lets what it passes over sink
/// in; real physics replaces the sinking later. Logs where the opening was on screen when the run ends, and
/// answers a scripted run's probe with the same.
/// </summary>
internal sealed class DemoHoleDriver : Behaviour, Game.Desktop.IScriptedRunProbe
{
    private readonly HoleCutout hole;
    private readonly FollowCameraRig rig;
    private readonly ParticleEmitter burst;
    /// <summary>
    /// Products not yet reached. An entry moves from here to the sinking list once and never
    /// returns, so each product is swallowed a single time.
    /// </summary>
    private readonly List<Transform> products;
    private readonly List<Transform> sinking = new();
    private float pathTime;
    /// <summary>
    /// Sum of the drag steps before clamping, so at the edge of the ground it can exceed the
    /// distance the hole really moved.
    /// </summary>
    private Vector3 dragged;
    /// <summary>
    /// Set by the first drag and never cleared, so the automatic path does not resume after the
    /// pointer is released.
    /// </summary>
    private bool steered;

    public DemoHoleDriver(HoleCutout hole, FollowCameraRig rig, ParticleEmitter burst, List<Transform> products)
    {
        this.hole = hole;
        this.rig = rig;
        this.burst = burst;
        this.products = products;
    }

    protected override void Start()
    {
        rig.Snap();
        // Reporting on quit means the logged position is the one the run ended with, after the
        // last movement.
        Runtime.Quitting += ReportScreenPosition;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var input = Runtime.Input;
        var position = Transform.Position;
        // The frame of the press itself is left out, so a pointer jump to the pressed point does
        // not move the hole. Until the first drag, that frame still follows the path.
        if (input.PointerHeld && !input.PointerDown)
        {
            // Logical y grows downwards: dragging up the screen moves towards +z.
            var drag = input.PointerDelta;
            // 100 logical units of drag move the hole 2 world units: a delta of (50, -100) becomes
            // a step of (1, 0, 2).
            var step = new Vector3(drag.X, 0, -drag.Y) * 0.02f;
            position += step;
            dragged += step;
            steered = true;
        }
        else if (!steered)
        {
            // Fixed steps of the path per frame keep a run of N frames repeatable.
            pathTime += 1f / 60f;
            // The sine of t against the sine of 2t traces a figure of eight through the origin,
            // within 18 units across and 9 along. One round takes 2π / 0.25, about 25.1 path
            // seconds or 1508 frames.
            var t = pathTime * 0.25f;
            position = new Vector3(MathF.Sin(t) * 18f, 0.01f, MathF.Sin(t * 2) * 9f);
        }
        Transform.Position = new Vector3(Math.Clamp(position.X, -95, 95), 0.01f, Math.Clamp(position.Z, -95, 95));

        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would skip
        // the one after each removal. The test uses the product's position, not its extent, so a
        // product can overlap the rim before it falls.
        for (var i = products.Count - 1; i >= 0; i--)
        {
            var p = products[i];
            if (!hole.Contains(p.Position)) continue;
            products.RemoveAt(i);
            sinking.Add(p);
            // Products swallowed while a burst is still playing share it and do not restart it.
            if (!burst.IsPlaying) burst.Play();
        }
        for (var i = sinking.Count - 1; i >= 0; i--)
        {
            var p = sinking[i];
            // Sink and drift to the middle so nothing pokes through the ground beside the opening.
            var centre = new Vector3(Transform.Position.X, p.Position.Y, Transform.Position.Z);
            // The target has the product's own height, so the Lerp only pulls sideways and the
            // subtraction does the falling. At 1/60 s a product covers a tenth of the way to the
            // middle and drops about 0.083. The cap at 1 stops a frame longer than 1/6 s from
            // overshooting the middle.
            p.Position = Vector3.Lerp(p.Position, centre, Math.Min(1, dt * 6)) - new Vector3(0, dt * 5f, 0);
            // Only below the pit's depth is the product hidden and dropped from the list. It is
            // deactivated, not destroyed.
            if (p.Position.Y > -hole.PitDepth) continue;
            p.GameObject.SetActive(false);
            sinking.RemoveAt(i);
        }
    }

    private void ReportScreenPosition()
    {
        if (steered) EngineLog.Info(Dragged());
        if (OnScreen() is { } line) EngineLog.Info(line);
    }

    /// <summary>
    /// Either part may be missing: without a screen position and without a drag the result is an
    /// empty string. The position comes first here, while the log at quit writes the drag first.
    /// </summary>
    public string Describe() => string.Join(", ", new[] { OnScreen(), steered ? Dragged() : null }.Where(part => part != null));

    private string Dragged() => string.Create(CultureInfo.InvariantCulture, $"Demo hole dragged by {dragged.X:F2} {dragged.Z:F2}");

    private string? OnScreen()
    {
        var camera = Camera.FindMain(Runtime);
        if (camera == null) return null;
        // The cast comes before the division, since two integers would lose the fraction of the
        // aspect ratio.
        var view = camera.View((float)EngineRuntime.LogicalWidth / EngineRuntime.LogicalHeight);
        // The opening lies in the ground plane, so its centre is measured at height 0 and not at
        // the hole object's 0.01.
        var c = Transform.Position with { Y = 0 };
        var centre = view.WorldToScreen(c, EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        // Perspective shortens the circle differently along each axis, so one rim point on +X and
        // one on +Z are projected and their screen distances to the centre are reported
        // separately.
        var right = view.WorldToScreen(c + new Vector3(hole.Radius, 0, 0), EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        var far = view.WorldToScreen(c + new Vector3(0, 0, hole.Radius), EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        // If one of the three points has no screen position, the whole line is left out, as a
        // partial measurement would mislead.
        if (centre == null || right == null || far == null) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"Demo hole on the logical screen: centre {centre.Value.X:F1} {centre.Value.Y:F1}, radius across {Vector2.Distance(centre.Value, right.Value):F1}, radius along {Vector2.Distance(centre.Value, far.Value):F1}");
    }
}
