/*
 * Answers ray casts and sphere, box and capsule overlap tests from the solver's dynamic tree. Each
 * overlap method builds a support shape, its rotation and an enclosing axis-aligned box, then
 * hands them to Overlap, which collects candidates by box and confirms each with an exact
 * narrow-phase test. The overloads that return a list run the buffer versions through Collect.
 * Rays and overlaps both honour the opening of a hole ground, whose solver shape is a solid box.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Ray casts and overlap tests against the colliders as of the last step, filtered by a layer mask.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list that Overlap clears and refills, so only one overlap query may run on a world
    /// at a time.
    /// </summary>
    private readonly List<IDynamicTreeProxy> queryHits = new();

    /// <summary>
    /// Layer 3 tests bit 8, so a mask of 8 accepts only that layer.
    /// </summary>
    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.GameObject.Layer)) != 0;

    private static bool Accepts(ColliderShape s, int layerMask, bool includeTriggers)
        => InMask(s.Collider, layerMask) && (includeTriggers || !s.Collider.IsTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also reject NaN, which fails every ordering test. On this path
        // hit stays default.
        if (disposed || !(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0)) return false;
        // With a unit direction the tree's lambda is a distance in world units, whatever length
        // the caller passed.
        var dir = direction / length;
        JVector jo = origin, jd = dir;
        // The first test screens shapes by layer and trigger before they are hit. The second sees
        // the hit point and refuses one inside a hole ground's circle, so the ray goes on to
        // whatever lies below the opening.
        var found = world.DynamicTree.RayCast(jo, jd, float.IsFinite(maxDistance) ? maxDistance : float.MaxValue,
            proxy => proxy is ColliderShape s && Accepts(s, layerMask, includeTriggers),
            result => result.Entity is not ColliderShape { Hole: { } h } || !h.ContainsPoint(jo + result.Lambda * jd),
            out var proxy, out var normal, out var lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Colliders touching a sphere, written into the buffer; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        radius = MathF.Abs(radius);
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        return Overlap(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, centre, box, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders touching a box given by its centre, half sizes and rotation.</summary>
    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        halfExtents = Vector3.Abs(halfExtents);
        // Normalizing an all-zero quaternion would give NaN, so a default rotation is taken as
        // none.
        rotation = rotation == default ? Quaternion.Identity : Quaternion.Normalize(rotation);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Half sizes of the axis-aligned box around the rotated one: each world axis sums what the
        // three local axes contribute to it, without sign. Half sizes (2, 1, 1) turned 90 degrees
        // about Z reach (1, 2, 1).
        var reach = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(centre - reach, centre + reach);
        return Overlap(SupportPrimitives.CreateBox(halfExtents), rotation, centre, box, results, layerMask, includeTriggers);
    }

    /// <summary>Colliders touching a capsule between the centres of its two end spheres.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        radius = MathF.Abs(radius);
        var axis = point1 - point0;
        var halfLength = axis.Length() / 2;
        // Turns the capsule's Y axis onto the segment; axis / (2 * halfLength) is the unit vector
        // FromTo needs. For (0, 0, 0) to (4, 0, 0), halfLength is 2 and the direction (1, 0, 0).
        // Coinciding points would divide by zero, so they keep identity, and the capsule is then
        // practically a sphere.
        var rotation = halfLength > 1e-6f ? FromTo(Vector3.UnitY, axis / (2 * halfLength)) : Quaternion.Identity;
        var box = new JBoundingBox(Vector3.Min(point0, point1) - new Vector3(radius), Vector3.Max(point0, point1) + new Vector3(radius));
        return Overlap(SupportPrimitives.CreateCapsule(radius, halfLength), rotation, (point0 + point1) / 2, box, results, layerMask, includeTriggers);
    }

    /// <summary>
    /// The lambda's b is an array, which selects the buffer overload rather than this one.
    /// </summary>
    public List<Collider> OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = true)
        => Collect(b => OverlapSphere(centre, radius, b, layerMask, includeTriggers));

    public List<Collider> OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = true)
        => Collect(b => OverlapBox(centre, halfExtents, rotation, b, layerMask, includeTriggers));

    public List<Collider> OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, bool includeTriggers = true)
        => Collect(b => OverlapCapsule(point0, point1, radius, b, layerMask, includeTriggers));

    private List<Collider> Collect(Func<Collider[], int> query)
    {
        // Overlap writes at most one entry per shape, so the shape count is the size that keeps
        // results from being cut off. The minimum of 16 also avoids an empty buffer, for which
        // Overlap returns 0 at once.
        var buffer = new Collider[Math.Max(16, shapesById.Count)];
        var n = query(buffer);
        return new List<Collider>(buffer.AsSpan(0, n).ToArray());
    }

    /// <summary>
    /// Fills results in the order the tree yields candidates, not by distance, and stops when the
    /// buffer is full. Entries past the returned count keep their old contents.
    /// </summary>
    private int Overlap<T>(in T support, JQuaternion rotation, JVector position, JBoundingBox box, Collider[] results,
        int layerMask, bool includeTriggers) where T : ISupportMappable
    {
        if (disposed || results.Length == 0 || !IsFinite(position)) return 0;
        queryHits.Clear();
        world.DynamicTree.Query(queryHits, box);
        var count = 0;
        foreach (var proxy in queryHits)
        {
            if (proxy is not ColliderShape s || !Accepts(s, layerMask, includeTriggers)) continue;
            // A query whose box lies wholly within the opening cannot touch the floor. One that
            // reaches past the rim is tested against the whole solid box.
            if (s.Hole != null && s.Hole.Contains(box)) continue;
            var body = s.RigidBody;
            if (!NarrowPhase.Overlap(support, s, rotation, body.Orientation, position, body.Position)) continue;
            results[count++] = s.Collider;
            if (count == results.Length) break;
        }
        return count;
    }

    /// <summary>
    /// Shortest rotation taking one unit vector onto another; both must have length 1 for the dot
    /// product to be the cosine of the angle.
    /// </summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var d = Vector3.Dot(from, to);
        // Near-parallel vectors have a cross product close to zero, which cannot be normalized
        // reliably. The limit corresponds to about 0.08 degrees.
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors leave the axis open. A half turn about X suits a start vector
        // perpendicular to X, such as the UnitY that OverlapCapsule passes.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
