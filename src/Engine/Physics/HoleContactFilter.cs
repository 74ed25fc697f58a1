using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Keeps a hole ground's contacts only outside the hole's circle. The solver asks once per shape pair with one
/// point, then builds a manifold the filter never sees; so near the hole the filter builds that manifold itself,
/// keeps the points outside, adds the points where the manifold's outline crosses the rim (without them a body
/// lying over the rim is held only by its outer edge and tips in too early), registers them and declines the pair.
/// </summary>
internal sealed class HoleContactFilter : INarrowPhaseFilter
{
    private const int MaxKept = 4;
    private readonly World world;
    private readonly INarrowPhaseFilter? inner;

    public HoleContactFilter(World world, INarrowPhaseFilter? inner)
    {
        this.world = world;
        this.inner = inner;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        var holeA = (shapeA as ColliderShape)?.Hole;
        var holeB = (shapeB as ColliderShape)?.Hole;
        if (holeA == null && holeB == null) return true;
        var groundIsA = holeA != null;
        var hole = holeA ?? holeB!;
        var other = groundIsA ? shapeB : shapeA;
        if (!hole.Touches(other.WorldBoundingBox)) return true;
        if (hole.Contains(other.WorldBoundingBox)) return false;

        CollisionManifold manifold = default;
        manifold.BuildManifold(shapeA, shapeB, pointA, pointB, normal);
        var count = manifold.Count;
        if (count == 0) return !hole.ContainsPoint(groundIsA ? pointA : pointB);

        Span<JVector> ma = stackalloc JVector[count];
        Span<JVector> mb = stackalloc JVector[count];
        manifold.ManifoldA[..count].CopyTo(ma);
        manifold.ManifoldB[..count].CopyTo(mb);
        Span<JVector> ground = groundIsA ? ma : mb;

        var anyInside = false;
        for (var i = 0; i < count; i++)
            if (hole.ContainsPoint(ground[i])) { anyInside = true; break; }

        world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
        if (!anyInside)
        {
            for (var i = 0; i < count; i++) world.RegisterContact(arbiter, ma[i], mb[i], normal, ContactData.SolveMode.None);
            return false;
        }

        SortAroundCentroid(ma, mb, normal);

        // Outline points outside the circle plus the rim crossings, in outline order (at most 4 + 2).
        Span<JVector> keptA = stackalloc JVector[count * 2];
        Span<JVector> keptB = stackalloc JVector[count * 2];
        var kept = 0;
        var edges = count == 2 ? 1 : count;
        for (var i = 0; i < count; i++)
        {
            var insideI = hole.ContainsPoint(ground[i]);
            if (!insideI)
            {
                keptA[kept] = ma[i];
                keptB[kept] = mb[i];
                kept++;
            }
            if (i >= edges) continue;
            var j = (i + 1) % count;
            var insideJ = hole.ContainsPoint(ground[j]);
            if (insideI == insideJ) continue;
            // From the outside end towards the inside end: where the edge enters the circle.
            int o = insideI ? j : i, n = insideI ? i : j;
            if (!EnterParameter(hole, ground[o], ground[n], out var t)) continue;
            keptA[kept] = ma[o] + t * (ma[n] - ma[o]);
            keptB[kept] = mb[o] + t * (mb[n] - mb[o]);
            kept++;
        }

        if (kept > MaxKept) kept = ReduceToLargestArea(keptA, keptB, kept, normal);
        for (var i = 0; i < kept; i++) world.RegisterContact(arbiter, keptA[i], keptB[i], normal, ContactData.SolveMode.None);
        return false;
    }

    /// <summary>Smallest t in [0, 1] where o + t (q - o) reaches the circle in xz.</summary>
    private static bool EnterParameter(HoleState hole, in JVector o, in JVector q, out float t)
    {
        float ox = o.X - hole.X, oz = o.Z - hole.Z, dx = q.X - o.X, dz = q.Z - o.Z;
        float a = dx * dx + dz * dz, b = 2f * (ox * dx + oz * dz), c = ox * ox + oz * oz - hole.R * hole.R;
        t = 0f;
        if (a < 1e-12f) return false;
        var disc = b * b - 4f * a * c;
        if (disc < 0f) return false;
        t = Math.Clamp((-b - MathF.Sqrt(disc)) / (2f * a), 0f, 1f);
        return true;
    }

    private static void SortAroundCentroid(Span<JVector> a, Span<JVector> b, in JVector normal)
    {
        var n = a.Length;
        if (n < 3) return;
        var centre = JVector.Zero;
        for (var i = 0; i < n; i++) centre += a[i];
        centre *= 1f / n;
        Basis(normal, out var u, out var v);
        Span<float> angle = stackalloc float[n];
        for (var i = 0; i < n; i++)
        {
            var d = a[i] - centre;
            angle[i] = MathF.Atan2(JVector.Dot(d, v), JVector.Dot(d, u));
        }
        for (var i = 1; i < n; i++)
        {
            for (var k = i; k > 0 && angle[k] < angle[k - 1]; k--)
            {
                (angle[k], angle[k - 1]) = (angle[k - 1], angle[k]);
                (a[k], a[k - 1]) = (a[k - 1], a[k]);
                (b[k], b[k - 1]) = (b[k - 1], b[k]);
            }
        }
    }

    private static void Basis(in JVector n, out JVector u, out JVector v)
    {
        var helper = MathF.Abs(n.X) < 0.9f ? JVector.UnitX : JVector.UnitY;
        u = JVector.Normalize(JVector.Cross(n, helper));
        v = JVector.Cross(n, u);
    }

    /// <summary>Keeps the 4 points (in outline order) that span the largest area; returns 4.</summary>
    private static int ReduceToLargestArea(Span<JVector> a, Span<JVector> b, int count, in JVector normal)
    {
        Span<int> best = stackalloc int[MaxKept];
        Span<int> pick = stackalloc int[MaxKept];
        var bestArea = -1f;
        for (pick[0] = 0; pick[0] < count; pick[0]++)
        for (pick[1] = pick[0] + 1; pick[1] < count; pick[1]++)
        for (pick[2] = pick[1] + 1; pick[2] < count; pick[2]++)
        for (pick[3] = pick[2] + 1; pick[3] < count; pick[3]++)
        {
            var area = 0f;
            for (var k = 0; k < MaxKept; k++)
                area += JVector.Dot(JVector.Cross(a[pick[k]], a[pick[(k + 1) % MaxKept]]), normal);
            area = MathF.Abs(area);
            if (area <= bestArea) continue;
            bestArea = area;
            pick.CopyTo(best);
        }
        Span<JVector> ta = stackalloc JVector[MaxKept];
        Span<JVector> tb = stackalloc JVector[MaxKept];
        for (var k = 0; k < MaxKept; k++)
        {
            ta[k] = a[best[k]];
            tb[k] = b[best[k]];
        }
        ta.CopyTo(a);
        tb.CopyTo(b);
        return MaxKept;
    }
}
