/*
 * Tests how rigid bodies and colliders behave when a small scene is stepped. Each test puts
 * objects into its own PhysicsScene, runs a fixed number of steps, with 60 to the second, and then
 * compares positions or velocities with values worked out by hand. Most resting heights are
 * measured on a floor box one unit thick and centred at y = -0.5, so its top is at 0 and an object
 * rests at the distance from its origin to its lowest point. Changes made between steps, such as a
 * new material or a destroyed component, are judged after the next steps have run.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// With a push of 2 for one second, Force gives 2 / 4 = 0.5 and Acceleration ignores the mass
    /// and gives 2. The impulse modes make the same split in a single push.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Forces => new()
    {
        // mode, mass, velocity after 1 s of pushing with 2 along x each step (impulse modes: once)
        { ForceMode.Force, 4f, 0.5f },
        { ForceMode.Acceleration, 4f, 2f },
        { ForceMode.Impulse, 4f, 0.5f },
        { ForceMode.VelocityChange, 4f, 2f },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Forces_follow_their_mode_and_the_mass(ForceMode mode, float mass, float expected)
    {
        var body = scene.Box("b", new Vector3(0, 5, 0), Vector3.One);
        body.Mass = mass;
        // Gravity and drag are off, so the push is the one thing that changes the velocity, and it
        // stays put during the two steps after the pusher is disabled.
        body.UseGravity = false;
        body.Drag = 0;
        var pusher = body.GameObject.AddComponent(new Pusher { Mode = mode, Push = new Vector3(2, 0, 0) });
        scene.Steps(60);
        pusher.Enabled = false;
        scene.Steps(2);
        Assert.Equal(expected, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    private sealed class Pusher : Behaviour
    {
        public ForceMode Mode;
        public Vector3 Push;
        private bool pushedOnce;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (Mode is ForceMode.Force or ForceMode.Acceleration) rb.AddForce(Push, Mode);
            else if (!pushedOnce) rb.AddForce(Push, Mode);
            // Set in each mode but read only for the impulse ones; pushing those again on each of
            // the 60 steps would give 60 times the speed.
            pushedOnce = true;
        }
    }

    [Fact]
    public void Code_moving_a_sleeping_body_teleports_and_wakes_it_and_a_parent_frame_is_respected()
    {
        var parent = scene.Object("desktop", new Vector3(10, 0, 0));
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var box = scene.Box("box", new Vector3(12, 0.5f, 0), Vector3.One);
        box.Transform.SetParent(parent.Transform);
        scene.Steps(150);
        Assert.True(box.IsSleeping);
        // The parent stands at x = 10, so the box at world x = 12 has local x = 2. Physics works
        // in world space and has to write the pose back through the parent.
        Assert.Equal(new Vector3(2, 0.5f, 0), box.Transform.LocalPosition, new Vec3Tolerance(0.02f));

        // Local -2 under the parent is world 8. The move is made through the transform, not the
        // body, so the next step has to notice it, carry the body there and wake it; otherwise the
        // box would hang at y = 3.
        box.Transform.LocalPosition = new Vector3(-2, 3, 0);
        scene.Steps(1);
        Assert.False(box.IsSleeping);
        Assert.Equal(8f, box.Position.X, 3);
        scene.Steps(120);
        Assert.Equal(new Vector3(8, 0.5f, 0), box.Transform.Position, new Vec3Tolerance(0.02f));
    }

    [Fact]
    public void Swapping_a_material_while_sliding_changes_the_grip_at_once()
    {
        var ice = new PhysicsMaterial("ice", friction: 0f);
        var rubber = new PhysicsMaterial("rubber", friction: 1f);
        var floor = scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 20));
        floor.Material = ice;
        var box = scene.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var collider = box.GetComponent<Collider>()!;
        collider.Material = ice;
        box.Drag = 0;
        // Lets the box settle on the floor first, so that the push begins from a steady contact.
        scene.Steps(10);
        box.Velocity = new Vector3(5, 0, 0);
        scene.Steps(30);
        Assert.InRange(box.Velocity.X, 4.8f, 5.01f);

        // The floor stays ice, so the grip of the pair cannot simply be the lower friction, which
        // would be 0 and let the box slide on. The contact already exists when the material
        // changes, so the new value has to reach it.
        collider.Material = rubber;
        scene.Steps(60);
        Assert.InRange(box.Velocity.X, -0.01f, 0.05f);
    }

    [Fact]
    public void A_bouncy_ball_rebounds_and_a_dead_one_does_not()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Drops a ball from y = 3 and returns its highest point after the fall. Both balls share
        // the scene, so each gets its own x to keep them apart.
        float Peak(float bounciness, float x)
        {
            var go = scene.Object($"ball{bounciness}", new Vector3(x, 3, 0), "Product");
            go.AddComponent<Rigidbody>();
            go.AddComponent(new SphereCollider { Radius = 0.5f, Material = new PhysicsMaterial("m", 0.5f, bounciness) });
            var peak = 0f;
            var fell = false;
            for (var i = 0; i < 120; i++)
            {
                scene.Steps(1);
                var y = go.Transform.Position.Y;
                if (y < 0.8f) fell = true;
                // Heights count once the ball has come below 0.8, near its resting height of 0.5;
                // otherwise the starting height of 3 would be taken as the peak.
                if (fell) peak = MathF.Max(peak, y);
            }
            return peak;
        }
        Assert.True(Peak(0.9f, -3) > 1.5f);
        Assert.True(Peak(0f, 3) < 0.8f);
    }

    [Fact]
    public void A_convex_hull_rests_on_its_faces_and_a_flat_one_still_collides()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var corners = new List<Vector3>();
        foreach (var x in new[] { -0.5f, 0.5f })
        foreach (var y in new[] { -0.5f, 0.5f })
        foreach (var z in new[] { -0.5f, 0.5f })
            corners.Add(new Vector3(x, y, z));
        var cube = scene.Object("cube", new Vector3(-3, 1, 0), "Product");
        cube.AddComponent<Rigidbody>();
        cube.AddComponent(new ConvexHullCollider { Points = corners });
        // Points with no volume (a flat mesh) fall back to their bounding box, padded to a thin slab.
        var flat = scene.Object("flat", new Vector3(3, 1, 0), "Product");
        flat.AddComponent<Rigidbody>();
        flat.AddComponent(new ConvexHullCollider { Points = corners.Select(c => c with { Y = 0 }).ToList() });

        scene.Steps(120);

        // The cube's faces are 0.5 from its centre, so it rests there. The flat hull has all its
        // points at y = 0, so its origin ends up almost on the floor.
        Assert.InRange(cube.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(flat.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Hulls_that_share_a_dense_point_set_each_rest_at_their_own_scale()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // A dense sphere of points: sampled once per scale, and every body still gets a shape of its own.
        var shared = SpherePoints();
        var a = Ball("a", -3, 1, shared);
        var b = Ball("b", 0, 1, shared);
        var c = Ball("c", 3, 2, shared);

        scene.Steps(180);

        // The hull's corners lie on the sphere and its faces cut inside it, so the centre may come
        // to rest a little below the radius. That is why the range reaches further down than up;
        // the same holds at scale 2, where the radius is 1.
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(c.Transform.Position.Y, 0.92f, 1.02f);
    }

    [Fact]
    public void A_hull_worked_out_ahead_on_a_worker_serves_its_scale_and_leaves_others_to_be_made()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var shared = SpherePoints();
        // Worked out on a pool thread and handed to the world on the test's own thread, before a
        // body needs it. The scale is part of the request: this hull is for 2, so the ball at
        // scale 1 still needs one of its own.
        var prepared = Task.Run(() => PreparedHull.Of(shared, new Vector3(2))).GetAwaiter().GetResult();
        Assert.NotNull(prepared);
        PhysicsWorld.Of(scene.Runtime).AdoptHull(prepared!);
        var big = Ball("big", -2, 2, shared);
        var small = Ball("small", 2, 1, shared);

        scene.Steps(180);

        Assert.InRange(big.Transform.Position.Y, 0.92f, 1.02f);
        Assert.InRange(small.Transform.Position.Y, 0.45f, 0.52f);
        // Points that span no volume are not prepared: the collider falls back to its box and says so.
        Assert.Null(PreparedHull.Of(shared.Select(p => p with { Y = 0 }).ToArray(), Vector3.One));
    }

    /// <summary>A sphere of radius 0.5 as 84 points: dense enough that its hull is sampled.</summary>
    private static Vector3[] SpherePoints()
    {
        var points = new List<Vector3>();
        for (var i = 0; i < 12; i++)
        for (var j = 0; j <= 6; j++)
        {
            var theta = i * MathF.Tau / 12;
            var phi = j * MathF.PI / 6;
            // Steps of 30 degrees both ways. At each pole the twelve points fall together, or
            // nearly so, so the hull also has to cope with duplicates.
            points.Add(0.5f * new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
        }
        return points.ToArray();
    }

    /// <summary>A falling body whose hull is made from <paramref name="shared"/> at its scale.</summary>
    private GameObject Ball(string name, float x, float scale, Vector3[] shared)
    {
        var ball = scene.Object(name, new Vector3(x, 2, 0), "Product");
        ball.Transform.LocalScale = new Vector3(scale);
        ball.AddComponent<Rigidbody>();
        var hull = new ConvexHullCollider();
        // Points and scale are both set before the collider joins the object, so it is complete
        // from the start.
        hull.SetSharedPoints(shared);
        ball.AddComponent(hull);
        return ball;
    }

    [Fact]
    public void Scaled_objects_collide_at_their_scaled_size_and_kinematic_ones_stay_put()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var big = scene.Box("big", new Vector3(0, 2, 0), Vector3.One);
        big.Transform.LocalScale = new Vector3(2, 2, 2);
        var frozen = scene.Box("frozen", new Vector3(5, 3, 0), Vector3.One, type: BodyType.Kinematic);
        scene.Steps(120);
        // A unit box scaled by 2 has a half height of 1, so it rests at y = 1 and not at 0.5.
        Assert.InRange(big.Transform.Position.Y, 0.97f, 1.01f);
        // Compared without a tolerance: a kinematic body is not moved by gravity at all, even
        // slightly.
        Assert.Equal(3f, frozen.Transform.Position.Y);

        frozen.Type = BodyType.Dynamic;
        scene.Steps(120);
        Assert.InRange(frozen.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void Removing_a_rigid_body_leaves_its_collider_as_a_static_one_and_destroying_the_object_removes_both()
    {
        var box = scene.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Steps(1);
        // Counted after a step, so the box is already in the world. The count must then stay the
        // same, because the collider lives on as a static body.
        var before = scene.World.BodyCount;
        EngineObject.Destroy(box);
        scene.Steps(30);
        Assert.Equal(before, scene.World.BodyCount);
        Assert.True(scene.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Null(hit.Rigidbody);
        var yAfter = box.GameObject.Transform.Position.Y;
        // There is no floor in this scene, so a body that was still dynamic would have fallen well
        // over a metre in these 30 steps.
        Assert.Equal(0.5f, yAfter, 2);

        // Now the collider goes as well, which leaves one body fewer and nothing for the ray to
        // hit.
        EngineObject.Destroy(box.GameObject);
        scene.Steps(1);
        Assert.Equal(before - 1, scene.World.BodyCount);
        Assert.False(scene.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_reaches_the_target_and_pushes_a_dynamic_one()
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 20));
        var pusher = scene.Box("pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 4), type: BodyType.Kinematic);
        var crate = scene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Steps(10);
        var target = pusher.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 4 / 60 carry the pusher from x = -3 to 1. It meets the crate when its
            // centre is at -1, as both are one unit wide, and pushes it from there.
            target += new Vector3(4f / 60, 0, 0);
            pusher.MovePosition(target);
            scene.Steps(1);
            Assert.Equal(target.X, pusher.Transform.Position.X, 3);
        }
        // A step without a new target: the speed came from the moves alone, so it must drop to
        // zero at once and not carry on.
        scene.Steps(1);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate x {crate.Transform.Position.X}");
    }

    /// <summary>
    /// The lying shapes tell a right axis from a wrong one: the capsule has height 2 and rests at
    /// its radius, 0.3, where an upright one would stand at 1. The raised box has its bottom face
    /// level with the origin, hence 0.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape, resting height of the object's origin on a floor at y = 0
        { "sphere r 0.5", 0.5f },
        { "sphere r 0.5 on an object scaled 2", 1f },
        { "capsule r 0.3 lying along x", 0.3f },
        { "capsule r 0.3 lying along z", 0.3f },
        { "cylinder r 0.5 h 1 upright", 0.5f },
        { "cylinder r 0.5 h 3 lying along x", 0.5f },
        { "box 1 with its centre 0.5 above the origin", 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_rests_at_the_height_its_size_axis_and_scale_give(string shape, float restHeight)
    {
        scene.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var go = scene.Object(shape, new Vector3(0, 2, 0), "Product");
        go.AddComponent<Rigidbody>();
        // The labels must match those in Shapes. One without a case here would leave the body
        // without a collider, and it would fall past the floor and fail the height check.
        switch (shape)
        {
            case "sphere r 0.5": go.AddComponent(new SphereCollider { Radius = 0.5f }); break;
            case "sphere r 0.5 on an object scaled 2":
                go.Transform.LocalScale = new Vector3(2, 2, 2);
                go.AddComponent(new SphereCollider { Radius = 0.5f });
                break;
            case "capsule r 0.3 lying along x": go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2, Direction = Axis.X }); break;
            case "capsule r 0.3 lying along z": go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2, Direction = Axis.Z }); break;
            case "cylinder r 0.5 h 1 upright": go.AddComponent(new CylinderCollider { Radius = 0.5f, Height = 1 }); break;
            case "cylinder r 0.5 h 3 lying along x": go.AddComponent(new CylinderCollider { Radius = 0.5f, Height = 3, Direction = Axis.X }); break;
            case "box 1 with its centre 0.5 above the origin": go.AddComponent(new BoxCollider { Center = new Vector3(0, 0.5f, 0) }); break;
        }
        scene.Steps(180);
        // The range allows a little more sinking into the floor than hovering above it.
        Assert.InRange(go.Transform.Position.Y, restHeight - 0.03f, restHeight + 0.01f);
    }

    [Fact]
    public void Drag_slows_a_body_and_a_body_put_to_sleep_hangs_until_woken()
    {
        var slowed = scene.Box("slowed", new Vector3(0, 5, 0), Vector3.One);
        slowed.UseGravity = false;
        slowed.Drag = 1f;
        slowed.Velocity = new Vector3(3, 0, 0);
        var sleeper = scene.Box("sleeper", new Vector3(5, 5, 0), Vector3.One);
        scene.Steps(1);
        // Put to sleep in mid-air, one step after it was made. It has nothing to rest on, so
        // staying near y = 5 shows that gravity skips a sleeping body.
        sleeper.Sleep();

        scene.Steps(60);
        // 1 / (1 + dt) per step for a second is about e^-1.
        Assert.InRange(slowed.Velocity.X, 3f * 0.33f, 3f * 0.40f);
        // A body put to sleep by a call stays asleep for the whole second, though it has no
        // contact to hold it.
        Assert.True(sleeper.IsSleeping);
        Assert.InRange(sleeper.Transform.Position.Y, 4.99f, 5.01f);

        sleeper.WakeUp();
        scene.Steps(30);
        Assert.True(sleeper.Transform.Position.Y < 4f);
    }
}
