/*
 * Places boxes, cylinders and a two-legged body on a HoleGround floor and tells from their height
 * after a run of steps whether they fell through the opening or stayed up. The floor surface is y
 * = 0, so a resting body has its centre at half its height, while a fallen one is below y = -1.
 * Some tests move or open the hole after bodies have gone to sleep, which checks that a changed
 * floor wakes them. The last test checks the same opening with rays.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>The floor with an opening: what falls in, what rests on the rim, and a hole that moves or opens late.</summary>
public sealed class HoleGroundTests : IDisposable
{
    /// <summary>
    /// Opening radius shared by the tests. The sizes and positions of the cases are chosen around
    /// 2.5, so a new value means working them out again.
    /// </summary>
    private const float R = 2.5f;
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A 3 x 3 box fits because its half diagonal is about 2.12, below R, while a 6 x 6 box reaches
    /// at least 3 from its centre and lands on the rim. The off-centre wide box has one corner over
    /// the opening, at (-1.5, -1.5), but its other three corners are on the floor. Yaw is in
    /// degrees and reaches boxes only; the cylinder branch does not use it.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, float, bool> Cases => new()
    {
        // name, shape, centre xz (y unused), size (box) or (radius, height, -), yaw, falls
        { "small box off centre", "box", new(0.6f, 0, 0.3f), new(1, 1, 1), 0, true },
        { "box that fits, centred", "box", new(0, 0, 0), new(3, 1, 3), 0, true },
        { "small cylinder", "cylinder", new(0.5f, 0, -0.5f), new(0.5f, 1, 0), 0, true },
        { "box centre 0.15 inside the rim", "box", new(R - 0.15f, 0, 0), new(1, 1, 1), 0, true },
        { "box half over the edge tips in", "box", new(R - 0.3f, 0, 0), new(1, 1, 1), 0, true },
        { "box beside the hole", "box", new(R + 1.5f, 0, 0), new(1, 1, 1), 0, false },
        { "box centre 0.2 outside the rim", "box", new(R + 0.2f, 0, 0), new(1, 1, 1), 0, false },
        { "wide box centred rests on the rim", "box", new(0, 0, 0), new(6, 1, 6), 0, false },
        { "wide box turned 30 degrees", "box", new(0, 0, 0), new(6, 1, 6), 30, false },
        { "wide box off centre", "box", new(1.5f, 0, 1.5f), new(6, 1, 6), 0, false },
        { "plank bridging the hole", "box", new(0, 0, 0), new(6, 0.5f, 1), 0, false },
        { "disc wider than the hole", "cylinder", new(0, 0, 0), new(3, 0.5f, 0), 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bodies_fall_through_the_opening_only_when_the_rim_cannot_hold_them(string name, string shape, Vector3 at, Vector3 size, float yaw, bool falls)
    {
        scene.Ground(R);
        var height = shape == "box" ? size.Y : size.Y;
        // The underside starts exactly at y = 0, so no drop or impact influences whether the body
        // tips in.
        var start = new Vector3(at.X, height / 2, at.Z);
        var body = shape == "box"
            ? scene.Box(name, start, size, yawDegrees: yaw)
            : scene.Cylinder(name, start, size.X, size.Y);

        scene.Steps(240);

        var y = body.Transform.Position.Y;
        if (falls)
        {
            Assert.True(y < -1f, $"{name}: expected to fall in, centre at y {y}");
        }
        else
        {
            // Height alone could catch a body that is just beginning to tip, so the vertical speed
            // must be close to zero as well.
            Assert.InRange(y, height / 2 - 0.02f, height / 2 + 0.01f);
            Assert.True(MathF.Abs(body.Velocity.Y) < 0.01f, $"{name}: still moving at {body.Velocity.Y}");
        }
    }

    [Fact]
    public void A_body_comes_to_rest_on_the_ground_and_sleeps()
    {
        scene.Ground(R);
        // Starts with its underside 1.5 above the floor and about 14 units from the hole's centre,
        // so it has to land and settle.
        var box = scene.Box("box", new Vector3(10, 2, 10), Vector3.One);
        scene.Steps(240);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.505f);
        Assert.True(box.IsSleeping);
    }

    [Fact]
    public void A_sleeping_body_falls_when_the_hole_opens_under_it_at_a_centre_set_by_code()
    {
        // Radius 0 gives a closed floor, on which both boxes can fall asleep before the opening
        // exists.
        var ground = scene.Ground(0f);
        ground.FollowTransform = false;
        var box = scene.Box("box", new Vector3(6.4f, 0.5f, -3), Vector3.One);
        var neighbour = scene.Box("neighbour", new Vector3(-6, 0.5f, 3), Vector3.One);
        scene.Steps(150);
        // Without this check the test could pass with a box that was still awake, and would not
        // show that opening the hole wakes it.
        Assert.True(box.IsSleeping);

        // HoleCentre holds x and z. The box is 0.4 from the new centre and its corners lie within
        // about 1.11 of it, well inside R; the neighbour is over 13 units away.
        ground.HoleCentre = new Vector2(6, -3);
        ground.HoleRadius = R;
        scene.Steps(120);
        Assert.True(box.Transform.Position.Y < -1f, $"y {box.Transform.Position.Y}");
        Assert.InRange(neighbour.Transform.Position.Y, 0.48f, 0.505f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_hole_swallows_a_sleeping_product_and_leaves_a_wide_one_resting(bool multiThreaded)
    {
        scene.World.MultiThreaded = multiThreaded;
        var ground = scene.Ground(R);
        var small = scene.Box("small", new Vector3(8, 0.5f, 0), Vector3.One);
        var wide = scene.Box("wide", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6));
        var far = scene.Box("far", new Vector3(8, 0.5f, 6), Vector3.One);
        scene.Steps(120);
        Assert.True(small.IsSleeping && far.IsSleeping);

        // 3 units per second from under the wide box to past the small one.
        for (var x = 0f; x <= 10f; x += 3f / 60f)
        {
            ground.Transform.Position = new Vector3(x, 0.01f, 0);
            scene.Steps(1);
        }
        scene.Steps(120);

        Assert.True(small.Transform.Position.Y < -1f, $"small y {small.Transform.Position.Y}");
        Assert.InRange(wide.Transform.Position.Y, 0.47f, 0.51f);
        // An unchanged x shows that the moving ground object does not drag along the bodies
        // resting on it.
        Assert.Equal(new Vector3(8, 0.5f, 6).X, far.Transform.Position.X, 3);
        Assert.InRange(far.Transform.Position.Y, 0.48f, 0.505f);
    }

    [Fact]
    public void A_compound_body_standing_on_both_sides_of_the_hole_stays_up()
    {
        scene.Ground(R);
        // The parent has a Rigidbody but no collider of its own; the two child boxes carry it.
        // They cover 3 to 4 units on either side, outside the radius of 2.5, while the middle
        // hangs over the opening.
        var go = scene.Object("table", new Vector3(0, 0.5f, 0), "Product");
        var rb = go.AddComponent<Rigidbody>();
        foreach (var x in new[] { -3.5f, 3.5f })
        {
            var leg = scene.Object("leg", new Vector3(x, 0.5f, 0), "Product");
            leg.Transform.SetParent(go.Transform);
            leg.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        }
        scene.Steps(180);
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.51f);
    }

    [Fact]
    public void A_ray_through_the_opening_misses_the_floor_but_hits_it_beside()
    {
        scene.Ground(R);
        scene.Steps(1);
        Assert.False(scene.World.Raycast(new Vector3(0.5f, 5, 0), -Vector3.UnitY, out _));
        Assert.True(scene.World.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out var hit));
        // The ray starts at y = 5, so a distance of 5 to three decimals puts the surface at y = 0,
        // not at the ground object's own height of 0.01.
        Assert.Equal(5f, hit.Distance, 3);
        Assert.IsType<HoleGround>(hit.Collider);
    }
}
