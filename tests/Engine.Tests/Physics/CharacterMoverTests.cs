/*
 * Pushes a capsule-shaped CharacterMover against boxes and checks where it ends up and, in two
 * tests, which CollisionFlags Move returns. xUnit creates a new instance per test, so the
 * constructor builds a new scene, floor, wall and mover each time, and Dispose shuts that scene
 * down.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class CharacterMoverTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly CharacterMover mover;

    public CharacterMoverTests()
    {
        // The mover's object is on "Default", so these two pairs let it pass through "Product"
        // boxes and the ground; the "AirWall" box still stops it.
        scene.World.IgnoreLayerCollision("Default", "Product");
        scene.World.IgnoreLayerCollision("Default", "EditorTile");
        scene.Ground(1f);
        // A wall along z whose face is at x = 4.5; the hole's capsule stands on y = 0.01 like the game's.
        scene.StaticBox("wall", new Vector3(5, 1, 0), new Vector3(1, 2, 20), "AirWall");
        var hole = scene.Object("hole", new Vector3(0, 0.01f, 0));
        mover = hole.AddComponent(new CharacterMover { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        scene.Steps(1);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Moving_into_a_wall_at_an_angle_stops_at_its_face_and_slides_along_it()
    {
        var flags = mover.Move(new Vector3(10, 0, 3));

        var p = mover.Transform.Position;
        Assert.Equal(CollisionFlags.Sides, flags);
        // The face at x = 4.5 less the radius 0.5 gives 4.0 as the furthest centre; the slack
        // below allows a small gap.
        Assert.InRange(p.X, 3.95f, 4.0f);
        Assert.InRange(p.Z, 2.9f, 3.01f);
        Assert.Equal(0.01f, p.Y, 4);
    }

    [Fact]
    public void Small_steps_every_frame_never_pass_the_wall()
    {
        // Asks for 24 units in x and 6 in z over the run: x must stop at the wall while z is
        // covered in full.
        for (var i = 0; i < 120; i++)
        {
            mover.Move(new Vector3(0.2f, 0, 0.05f));
            scene.Steps(1);
        }
        Assert.InRange(mover.Transform.Position.X, 3.9f, 4.0f);
        Assert.Equal(6f, mover.Transform.Position.Z, 1);
    }

    [Fact]
    public void Layers_the_mover_does_not_collide_with_are_passed_through()
    {
        // Box defaults to "Product"; the crate fills x 1.5 to 2.5, right across the path.
        scene.Box("crate", new Vector3(2, 0.5f, 0), Vector3.One, type: BodyType.Kinematic);
        scene.Steps(1);
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(3, 0, 0)));
        Assert.Equal(3f, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void A_mover_started_inside_a_wall_is_pushed_out_of_it()
    {
        // At x = 4.3 the capsule reaches 4.8, 0.3 into the wall, so even a zero move has to
        // resolve the overlap.
        mover.Transform.Position = new Vector3(4.3f, 0.01f, 0);
        mover.Move(Vector3.Zero);
        Assert.InRange(mover.Transform.Position.X, 3.9f, 4.0f);
    }
}
