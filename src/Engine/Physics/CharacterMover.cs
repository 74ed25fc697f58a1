using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Moves an upright capsule by a displacement, stopping at colliders and sliding along them. It is not a body itself:
/// nothing bumps into it, and it only meets the layers its object's layer collides with (or <see cref="CollisionMask"/>).
/// Triggers are passed through.
/// </summary>
public sealed class CharacterMover : Behaviour
{
    private const int MaxSlides = 4;
    private const int MaxPushOuts = 4;
    private readonly List<IDynamicTreeProxy> hits = new();

    public float Radius { get; set; } = 0.5f;

    /// <summary>Full height including the rounded ends.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Capsule centre relative to the object's position.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Layers that stop the mover; null uses the collision matrix row of the object's layer.</summary>
    public int? CollisionMask { get; set; }

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>Moves by the displacement as far as the colliders allow; returns which sides were touched.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        var flags = CollisionFlags.None;
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z)) return LastFlags = flags;
        var physics = PhysicsWorld.Of(Runtime);
        var mask = CollisionMask ?? physics.Matrix.MaskOf(GameObject.Layer);
        var radius = MathF.Max(1e-3f, Radius);
        var halfLength = MathF.Max(0f, Height / 2 - radius);
        var skin = MathF.Max(0f, SkinWidth);
        var position = Transform.Position + Center;

        position = PushOut(physics, position, radius, halfLength, mask, skin, ref flags);

        var remaining = displacement;
        for (var i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-12f; i++)
        {
            if (!Sweep(physics, position, remaining, radius, halfLength, mask, out var lambda, out var normal))
            {
                position += remaining;
                break;
            }
            var distance = remaining.Length();
            var dir = remaining / distance;
            var travel = MathF.Max(0f, lambda * distance - skin);
            position += dir * travel;
            flags |= Classify(normal);
            // What is left of the move, with the part into the surface taken out: the capsule slides along it.
            remaining -= dir * travel;
            if (normal.LengthSquared() < 1e-12f) break;
            normal = Vector3.Normalize(normal);
            remaining -= normal * Vector3.Dot(remaining, normal);
        }

        Transform.Position = position - Center;
        return LastFlags = flags;
    }

    private bool Sweep(PhysicsWorld physics, Vector3 from, Vector3 motion, float radius, float halfLength, int mask, out float lambda, out Vector3 normal)
    {
        // One filter made once: a lambda capturing the mask would be a new delegate every move, every frame.
        sweepMask = mask;
        sweepFilter ??= proxy => Blocks(proxy, sweepMask);
        var hit = physics.Solver.DynamicTree.SweepCastCapsule(radius, halfLength, JQuaternion.Identity, from, motion, 1f,
            sweepFilter, null, out _, out _, out _, out var n, out lambda);
        normal = n;
        return hit;
    }

    private int sweepMask;
    private DynamicTree.SweepCastFilterPre? sweepFilter;

    private Vector3 PushOut(PhysicsWorld physics, Vector3 position, float radius, float halfLength, int mask, float skin, ref CollisionFlags flags)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        for (var pass = 0; pass < MaxPushOuts; pass++)
        {
            var reach = new Vector3(radius, radius + halfLength, radius);
            hits.Clear();
            physics.Solver.DynamicTree.Query(hits, new JBoundingBox(position - reach, position + reach));
            var moved = false;
            foreach (var proxy in hits)
            {
                if (!Blocks(proxy, mask) || proxy is not RigidBodyShape shape) continue;
                var body = shape.RigidBody;
                if (!NarrowPhase.MprEpa(capsule, shape, JQuaternion.Identity, body.Orientation, position, body.Position,
                        out _, out _, out var n, out var depth, 1e-6f) || depth <= 0f) continue;
                // The normal points from the capsule into the obstacle.
                position -= (Vector3)n * (depth + skin);
                flags |= Classify(n);
                moved = true;
            }
            if (!moved) break;
        }
        return position;
    }

    private bool Blocks(IDynamicTreeProxy proxy, int mask)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Collider;
        if (c.IsTrigger || (mask & (1 << c.GameObject.Layer)) == 0) return false;
        // The mover's own colliders (its triggers' object, children) never stop it.
        return !c.Transform.IsChildOf(Transform);
    }

    private static CollisionFlags Classify(Vector3 normalIntoObstacle)
    {
        if (normalIntoObstacle.Y < -0.7f) return CollisionFlags.Below;
        if (normalIntoObstacle.Y > 0.7f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }
}
