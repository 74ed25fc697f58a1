/*
 * Checks how game-space points reach the screen, how a scene becomes sorted and batched draw
 * lists, and how a hole feeds the materials it cuts. The first class calls the maths directly; the
 * other two own a headless host on a fake clock, which xUnit builds anew for each test case and
 * Dispose releases. The render list tests get a camera from the constructor, place objects through
 * Add, run a frame through Frame and then read its batches, counts and lights. Whatever a test
 * wants listed must therefore be in place before it calls Frame.
 */
using System.Numerics;
using Engine.Content.Models;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Rendering;

public sealed class CoordinateTests
{
    // The game's default follow camera: behind the hole (-z), above it, looking at it.
    private static CameraView BehindTheHole(Vector3 hole)
    {
        // The next line takes the direction from this position back to the hole, so the hole lies
        // on the view axis and projects to the middle of the screen.
        var position = hole + new Vector3(0, 12.5f, -10.51f);
        var rotation = FollowCameraRig.LookRotation(hole - position, Vector3.UnitY);
        // Turning +z and +y by the rotation gives the forward and up directions. The ratio
        // 1080/1920 has to match the pixel size later passed to WorldToScreen.
        return new CameraView(position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation), 60, 1080f / 1920f, 0.3f, 1000);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(25f, -40f)]
    public void Dragging_right_moves_right_on_screen_and_dragging_up_moves_up(float x, float z)
    {
        var hole = new Vector3(x, 0, z);
        var view = BehindTheHole(hole);
        var centre = view.WorldToScreen(hole, 1080, 1920)!.Value;
        // Drag right steers +x, drag up the screen steers +z.
        var right = view.WorldToScreen(hole + Vector3.UnitX, 1080, 1920)!.Value;
        var up = view.WorldToScreen(hole + Vector3.UnitZ, 1080, 1920)!.Value;
        // Half of 1080 is 540, compared after rounding to one decimal. The checks for right and up
        // demand more than 10 pixels, so rounding noise can't satisfy them.
        Assert.Equal(540f, centre.X, 1);
        Assert.True(right.X > centre.X + 10, $"+x lands at {right.X}, the hole at {centre.X}");
        // A step along x leaves the depth along the view axis unchanged, so the point moves
        // sideways without rising or sinking.
        Assert.Equal(centre.Y, right.Y, 1);
        Assert.True(up.Y < centre.Y - 10, $"+z lands at y {up.Y}, the hole at {centre.Y} (y grows downwards)");
        Assert.Equal(centre.X, up.X, 1);
    }

    [Fact]
    public void Points_behind_the_camera_have_no_screen_position()
    {
        var view = BehindTheHole(Vector3.Zero);
        // The camera stands at z = -10.51 and faces +z and down. This point is at the same height
        // but 19.49 further back, so its depth along the view axis is negative, about -12.5.
        Assert.Null(view.WorldToScreen(new Vector3(0, 12.5f, -30f), 1080, 1920));
    }

    [Fact]
    public void Object_matrices_and_points_convert_alike()
    {
        // Row vectors make this product scale first, then turn, then move. Using all three with
        // unequal scales exposes a conversion that gets just one part right.
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4, 5, 6);
        var p = new Vector3(0.3f, -0.2f, 0.9f);
        // The point goes in unconverted: the converted matrix must carry object space straight to
        // render space, giving the same result as moving the point in game space and converting
        // afterwards.
        var viaMatrix = Vector3.Transform(p, CoordinateSystem.ToRender(world));
        var viaPoint = CoordinateSystem.ToRender(Vector3.Transform(p, world));
        Assert.True(Vector3.Distance(viaMatrix, viaPoint) < 1e-5f);
        Assert.Equal(p, CoordinateSystem.ToGame(CoordinateSystem.ToRender(p)));
    }
}

public sealed class RenderListTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    /// <summary>
    /// Add falls back on this mesh and the red material, so objects added without either share both
    /// and fall into one batch.
    /// </summary>
    private readonly Mesh box = PrimitiveMeshes.Unit(PrimitiveKind.Box);
    private readonly Material red = new("Red") { Color = new Color(1, 0, 0) };

    public RenderListTests()
    {
        host.Renderer.CollectDrawLists = true;
        var cam = new GameObject(host.Runtime, "Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        // The negated position is the direction from the camera to the origin, where Add puts
        // objects by default.
        cam.Transform.Rotation = FollowCameraRig.LookRotation(-cam.Transform.Position, Vector3.UnitY);
        cam.AddComponent(new Camera());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A null mesh or material is replaced by the shared one, so a test that wants a renderer
    /// without a mesh has to clear it afterwards.
    /// </summary>
    private MeshRenderer Add(string name, Material? material = null, Mesh? mesh = null, Vector3 position = default)
    {
        var go = new GameObject(host.Runtime, name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? box;
        r.Material = material ?? red;
        return r;
    }

    /// <summary>
    /// Runs one frame, which advances the host, and returns the list the renderer built in it.
    /// Settings changed on that list, such as CullOutsideView, are expected to hold for the next
    /// call.
    /// </summary>
    private RenderList Frame()
    {
        host.RunFrames(1);
        return host.Renderer.LastFrame;
    }

    [Fact]
    public void A_steady_scene_builds_its_list_without_allocating_and_keeps_batches_apart_from_frame_to_frame()
    {
        var blue = new Material("Blue") { Color = new Color(0, 0, 1) };
        // Even numbers are red and odd ones blue, 20 of each, on a grid from x = -2 to 1.5 and z =
        // 0 to 2, which is all in view.
        for (var i = 0; i < 40; i++) Add("box" + i, i % 2 == 0 ? red : blue, position: new Vector3((i % 8) * 0.5f - 2, 0, (i / 8) * 0.5f));
        var list = new RenderList();
        // These builds let the list grow its buffers first. Measured from a fresh list, that
        // growth would count as allocation.
        for (var i = 0; i < 3; i++) list.Build(host.Runtime, 1080f / 1920f, instancing: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) list.Build(host.Runtime, 1080f / 1920f, instancing: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, list.Opaque.Count);
        Assert.Equal(40, list.Opaque.Sum(b => b.Worlds.Count));

        // A batch that goes unused is left out at once; its objects come back into a batch of their own.
        foreach (var r in host.Runtime.FindObjectsOfType<MeshRenderer>().Where(r => r.Material == blue)) r.Enabled = false;
        list.Build(host.Runtime, 1080f / 1920f, instancing: true);
        Assert.Equal(red, Assert.Single(list.Opaque).Material);
        foreach (var r in host.Runtime.FindObjectsOfType<MeshRenderer>()) r.Enabled = true;
        list.Build(host.Runtime, 1080f / 1920f, instancing: true);
        // Two batches of 20 show that the blue objects neither joined the red batch nor were added
        // on top of worlds left from an earlier build.
        Assert.Equal(new[] { 20, 20 }, list.Opaque.Select(b => b.Worlds.Count));
    }

    [Fact]
    public void Opaque_objects_are_drawn_near_to_far_within_a_batch_and_batches_of_one_shader_by_their_nearest()
    {
        // The camera looks along +z from z = -10: larger z is farther.
        foreach (var z in new[] { 4f, -2f, 8f, 0f }) Add($"red {z}", position: new Vector3(0, 0, z));
        var blue = new Material("Blue") { Color = new Color(0, 0, 1) };
        Add("blue near", blue, position: new Vector3(1, 0, -4));
        Add("blue far", blue, position: new Vector3(-1, 0, 6));
        var ground = new Material("Ground", ShaderKind.Ground);
        Add("ground nearest", ground, position: new Vector3(0, 0, -6));
        var frame = Frame();
        // Blue precedes red because its nearest object is at z = -4 and red's at -2. Ground comes
        // last despite z = -6: distance orders batches within one shader, not across shaders.
        Assert.Equal(new[] { blue, red, ground }, frame.Opaque.Select(b => b.Material));
        Assert.Equal(new[] { -2f, 0f, 4f, 8f }, frame.Opaque[1].Worlds.Select(w => w.Translation.Z));
        Assert.Equal(new[] { -4f, 6f }, frame.Opaque[0].Worlds.Select(w => w.Translation.Z));
    }

    /// <summary>
    /// These strings must match the case labels in the test. A misspelt one would hide nothing, and
    /// the count would be 2 instead of 1.
    /// </summary>
    public static TheoryData<string> HiddenCases() => new() { "inactive object", "inactive parent", "disabled renderer", "layer not drawn", "no mesh", "destroyed" };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void Hidden_renderers_are_left_out(string hiddenBy)
    {
        Add("visible");
        var r = Add("hidden");
        switch (hiddenBy)
        {
            case "inactive object": r.GameObject.SetActive(false); break;
            case "inactive parent":
                var parent = new GameObject(host.Runtime, "parent");
                r.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "disabled renderer": r.Enabled = false; break;
            case "layer not drawn": r.GameObject.Layer = LayerRegistry.UI; break;
            // Cleared here because Add would turn a null mesh into the box.
            case "no mesh": r.Mesh = null; break;
            // Destroy takes effect at the end of a frame, so one frame has to pass before the one
            // that is inspected.
            case "destroyed": EngineObject.Destroy(r.GameObject); host.RunFrames(1); break;
        }
        var frame = Frame();
        Assert.Equal(1, frame.ObjectCount);
        Assert.Single(Assert.Single(frame.Opaque).Worlds);
    }

    // The camera sits at (0, 10, -10) looking at the origin.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]      // straight ahead
    [InlineData(0f, 10f, -30f, 1f, false)]  // behind the camera
    [InlineData(-60f, 0f, 0f, 1f, false)]   // far off to the left
    [InlineData(60f, 0f, 0f, 1f, false)]    // far off to the right
    [InlineData(0f, 0f, 2000f, 1f, false)]  // beyond the far plane
    [InlineData(-14f, 0f, 0f, 1f, false)]   // off to the left, a box too small to reach in
    [InlineData(-14f, 0f, 0f, 12f, true)]   // same place, big enough to reach into view
    public void Opaque_objects_wholly_outside_the_view_are_culled(float x, float y, float z, float scale, bool drawn)
    {
        var r = Add("probe", position: new Vector3(x, y, z));
        // At x = -14 the larger scale is what brings the box into view, so culling must go by its
        // extent and not by its centre.
        r.Transform.LocalScale = new Vector3(scale);
        var frame = Frame();
        Assert.Equal(drawn ? 1 : 0, frame.ObjectCount);
        Assert.Equal(drawn ? 0 : 1, frame.CulledCount);

        // With culling off the same probe must be listed wherever it is, which shows that nothing
        // but the view test had removed it.
        frame.CullOutsideView = false;
        Assert.Equal(1, Frame().ObjectCount);
    }

    [Fact]
    public void Objects_sharing_mesh_and_material_are_batched_for_instancing_and_fall_back_when_it_is_off()
    {
        for (var i = 0; i < 3; i++) Add($"red{i}");
        Add("alone", new Material("Blue"));
        // Two objects share this material as well, yet the ring shader must stay uninstanced,
        // while two tiles with the ground shader are instanced. A lone object such as the blue one
        // isn't instanced either.
        var ring = new Material("Ring", ShaderKind.ProgressRing);
        Add("ring1", ring);
        Add("ring2", ring);
        var tiles = new Material("Tiles", ShaderKind.Ground);
        Add("tile1", tiles);
        Add("tile2", tiles);
        var frame = Frame();
        var reds = frame.Opaque.Single(b => b.Material == red);
        Assert.Equal(3, reds.Worlds.Count);
        Assert.True(reds.Instanced);
        Assert.False(frame.Opaque.Single(b => b.Material.Name == "Blue").Instanced);
        Assert.True(frame.Opaque.Single(b => b.Material == tiles).Instanced);
        Assert.False(frame.Opaque.Single(b => b.Material == ring).Instanced);

        host.Renderer.InstancingEnabled = false;
        Assert.All(Frame().Opaque, b => Assert.False(b.Instanced));
    }

    [Fact]
    public void Transparent_objects_come_after_the_opaque_ones_farthest_first()
    {
        var glass = new Material("Glass") { Color = new Color(1, 1, 1, 0.5f), Transparent = true };
        Add("near", glass, position: new Vector3(0, 0, -5));
        Add("far", glass, position: new Vector3(0, 0, 20));
        Add("middle", glass, position: new Vector3(0, 0, 5));
        Add("solid");
        var frame = Frame();
        Assert.Single(frame.Opaque);
        // M43 is the z part of the translation. The objects were added as -5, 20, 5, so the order
        // comes from sorting; blending needs the farther surface drawn first.
        Assert.Equal(new[] { 20f, 5f, -5f }, frame.Transparent.Select(t => t.World.M43));
    }

    [Fact]
    public void The_active_camera_with_the_highest_depth_draws_and_without_one_nothing_3d_is_listed()
    {
        Add("box");
        // The empty culling mask makes the choice visible twice: this camera is reported, and the
        // box disappears from the list because this camera's mask applies.
        var second = new GameObject(host.Runtime, "Second").AddComponent(new Camera { Depth = 5, CullingMask = 0 });
        Assert.Same(second, Frame().Camera);
        Assert.Equal(0, host.Renderer.LastFrame.ObjectCount);

        foreach (var c in host.Runtime.FindObjectsOfType<Camera>()) c.Enabled = false;
        var frame = Frame();
        Assert.Null(frame.Camera);
        Assert.Empty(frame.Opaque);
    }

    [Fact]
    public void Lights_fold_into_ambient_one_directional_and_at_most_four_point_lights()
    {
        new GameObject(host.Runtime, "a1").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.2f, 0.2f, 0.2f) });
        // Ambient lights add up as colour times intensity: red is 0.2 + 0.1 * 2 = 0.4, green 0.2 +
        // 0.2 * 2 = 0.6 and blue 0.2 + 0.3 * 2 = 0.8.
        new GameObject(host.Runtime, "a2").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.1f, 0.2f, 0.3f), Intensity = 2 });
        var sun = new GameObject(host.Runtime, "sun");
        // The light points straight down, so +y can't serve as the up vector: it is parallel to
        // the direction and would leave the sideways axis undefined. Hence +z.
        sun.Transform.Rotation = FollowCameraRig.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 0.5f });
        // The first of the six is disabled, which leaves five enabled, one more than the limit of
        // four.
        for (var i = 0; i < 6; i++)
            new GameObject(host.Runtime, $"p{i}").AddComponent(new Light { Kind = LightKind.Point, Range = 3, Enabled = i != 0 });
        var lights = Frame().Lights;
        // Float sums miss the round values slightly, so the channels are rounded to four decimals
        // before the exact comparison.
        Assert.Equal(new Color(0.4f, 0.6f, 0.8f), lights.Ambient with { R = MathF.Round(lights.Ambient.R, 4), G = MathF.Round(lights.Ambient.G, 4), B = MathF.Round(lights.Ambient.B, 4) });
        Assert.Equal(0.5f, lights.DirectionalColor.R, 4);
        Assert.True(Vector3.Distance(-Vector3.UnitY, lights.Direction) < 1e-4f);
        Assert.Equal(Light.MaxPointLights, lights.Points.Count);
    }
}

public sealed class HoleTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_cut_materials_follow_the_hole_every_frame_and_close_when_it_is_disabled()
    {
        var ground = new Material("Ground", ShaderKind.Ground);
        var go = new GameObject(host.Runtime, "Hole");
        var hole = go.AddComponent(new HoleCutout { Radius = 1.5f });
        hole.CutMaterials.Add(ground);
        go.Transform.Position = new Vector3(3, 0.01f, -4);
        host.RunFrames(1);
        // The centre holds the world x and z in its first two parts; the height of 0.01 is
        // dropped.
        Assert.Equal(new Vector4(3, -4, 0, 0), ground.Properties.GetVector(HoleCutout.CenterProperty));
        Assert.Equal(1.5f, ground.Properties.GetFloat(HoleCutout.RadiusProperty));

        go.Transform.Position = new Vector3(-1, 0, 2);
        hole.Radius = 2;
        host.RunFrames(1);
        Assert.Equal(new Vector4(-1, 2, 0, 0), ground.Properties.GetVector(HoleCutout.CenterProperty));
        Assert.Equal(2f, ground.Properties.GetFloat(HoleCutout.RadiusProperty));

        // No frame runs between this and the check, so disabling must write the zero radius
        // itself. Otherwise the material would keep the last hole.
        hole.Enabled = false;
        Assert.Equal(0f, ground.Properties.GetFloat(HoleCutout.RadiusProperty));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.4f, 0f, true)]
    [InlineData(0f, -1.6f, false)]
    [InlineData(1.1f, 1.1f, false)]
    public void Ground_points_inside_the_circle_are_open(float x, float z, bool open)
    {
        // For (1.1, 1.1) both coordinates are below 1.5, but the distance is about 1.56, so a
        // square test would wrongly report it open.
        var hole = new GameObject(host.Runtime, "Hole").AddComponent(new HoleCutout { Radius = 1.5f });
        Assert.Equal(open, hole.Contains(new Vector3(x, 0, z)));
    }

    [Fact]
    public void Shader_properties_count_changes_only_and_refuse_non_numbers()
    {
        var p = new ShaderProperties();
        p.SetFloat("_Progress", 0.5f);
        // The version must stay put when an equal value is written and move when a new property is
        // set, so it can serve to detect changes.
        var v = p.Version;
        p.SetFloat("_Progress", 0.5f);
        Assert.Equal(v, p.Version);
        p.SetColor("_InnerColor", Color.FromHex("#fed12c"));
        Assert.NotEqual(v, p.Version);
        Assert.Equal(Color.FromHex("#fed12c"), p.GetColor("_InnerColor"));
        // The refusal has to come before the value is stored, since 0.5 must still be readable
        // afterwards.
        Assert.Throws<ArgumentException>(() => p.SetFloat("_Progress", float.NaN));
        Assert.Equal(0.5f, p.GetFloat("_Progress"));
    }
}
