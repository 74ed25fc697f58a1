namespace Game.Editor.Generator;

/// <summary>
/// Lays templates out as circles on the table plane around the hole's start (the origin): seeded on a golden-angle
/// spiral, largest first, each at the keep-out distance of its own radius, then relaxed by forces that push
/// circles off a central disc and apart from each other until the forces die down.
/// </summary>
public static class LevelGeneratorHelper
{
    public const float SeedAngleStep = 2.39996f;
    public const float Step = 0.1f;
    public const float StopThreshold = 0.001f;
    public const float KeepOutStrength = 2f;
    public const float RepulsionStrength = 0.8f;
    public const float PairDeadZone = 0.000001f;
    public const float DirectionGuard = 0.00001f;

    /// <summary>A circle at work: the template and its place in the caller's list.</summary>
    public sealed class SortItem(TemplateModel model, int index)
    {
        public TemplateModel Model { get; } = model;
        public int Index { get; } = index;
    }

    public static Vector2 ToVec2(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToVector3(Vector2 v) => new(v.X, 0, v.Y);

    /// <summary>
    /// Sets every template's <c>center</c> (y 0) so no two circles come closer than <paramref name="minSpacing"/>
    /// and none reaches into the disc of <paramref name="baseRadius"/>; the list keeps its order. Returns the
    /// passes run.
    /// </summary>
    public static int ArrangeCircles(List<TemplateModel>? templates, float minSpacing, float baseRadius, int maxIterations)
    {
        if (templates == null || templates.Count == 0) return 0;
        // A stable sort: equal radii keep their list order.
        var items = templates.Select((t, i) => new SortItem(t, i)).OrderByDescending(s => s.Model.radius).ToList();
        InitializePositions(items, baseRadius);
        var passes = 0;
        while (passes < maxIterations)
        {
            passes++;
            var largest = 0f;
            foreach (var item in items)
            {
                // Circles moved earlier in this pass push with their new centres.
                var force = CalculateForce(item, items, minSpacing, baseRadius);
                largest = MathF.Max(largest, force.Length());
                var c = item.Model.center;
                item.Model.center = new Vector3(c.X + Step * force.X, 0, c.Z + Step * force.Y);
            }
            if (largest < StopThreshold) break;
        }
        foreach (var item in items) templates[item.Index] = item.Model;
        return passes;
    }

    /// <summary>Seeds the circles on the spiral in the given order, each at its radius plus the base radius.</summary>
    public static void InitializePositions(List<SortItem> items, float baseRadius)
    {
        var angle = 0f;
        foreach (var item in items)
        {
            var s = item.Model.radius + baseRadius;
            item.Model.center = new Vector3(MathF.Cos(angle) * s, 0, MathF.Sin(angle) * s);
            angle += SeedAngleStep;
        }
    }

    /// <summary>The force on one circle: the keep-out push off the central disc and the pushes of overlapping circles.</summary>
    public static Vector2 CalculateForce(SortItem item, IReadOnlyList<SortItem> all, float minSpacing, float baseRadius)
    {
        var p = ToVec2(item.Model.center);
        var r = item.Model.radius;
        var force = Vector2.Zero;
        var d = p.Length();
        var keepOut = r + baseRadius;
        if (d < keepOut)
        {
            var u = d > DirectionGuard ? p / d : Vector2.Zero;
            force += KeepOutStrength * (keepOut - d) / keepOut * u;
        }
        foreach (var other in all)
        {
            if (ReferenceEquals(other, item)) continue;
            var v = ToVec2(other.Model.center) - p;
            var e = v.Length();
            var reach = r + other.Model.radius + minSpacing;
            if (e > PairDeadZone && e < reach)
            {
                var w = e > DirectionGuard ? v / e : Vector2.Zero;
                force += -RepulsionStrength * (reach - e) * w;
            }
        }
        return force;
    }
}
