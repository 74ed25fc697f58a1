namespace Game.Editor.Placement;

/// <summary>The shapes products are placed in.</summary>
public enum ItemPlaceType
{
    Single = 0,
    Cube = 1,
    Pyramid = 2,
    Triangle = 3,
    Circle = 4,
    MultiCorner = 5,
    Spiral = 6,
}

/// <summary>
/// What a shape is made from: the counts (whole numbers as floats), the spacing, the angle of the whole shape,
/// the angle of each item (Euler degrees) and the pyramid's fill switch.
/// </summary>
public readonly record struct ShapeArgs(ItemPlaceType Type, Vector3 Counts, Vector3 Spacing, Vector3 ShapeAngle, Vector3 ItemAngle, bool Fill);

/// <summary>One point of a placement: where, the item's rotation and the rotation handed on to a template.</summary>
public readonly record struct ShapePoint(Vector3 Position, Vector3 ItemRotation, Vector3 TemplateRotation);

/// <summary>
/// The points of every placement shape around an anchor, in placing order. Pure: the editor shows a product or a
/// template at each point, or records the points into a template being generated.
/// </summary>
public static class PlacementShapes
{
    /// <summary>Shapes with more points than this place nothing: one placement must not freeze the editor.</summary>
    public const int MaxPoints = 2000;

    private const float Pi = 3.1415927f;
    private const float DegToRad = 0.017453292f;

    /// <summary>The shape's points around <paramref name="anchor"/>; empty (with the reason) when it has too many.</summary>
    public static List<ShapePoint> Points(ShapeArgs a, Vector3 anchor, out string error)
    {
        error = "";
        var points = new List<ShapePoint>();
        var shape = a.Type switch
        {
            ItemPlaceType.Single => Single(),
            ItemPlaceType.Cube => Cube(a),
            ItemPlaceType.Pyramid => Pyramid(a),
            ItemPlaceType.Triangle => Triangle(a),
            ItemPlaceType.Circle => Ring(a, facing: false),
            ItemPlaceType.Spiral => Ring(a, facing: true),
            ItemPlaceType.MultiCorner => MultiCorner(a),
            _ => Enumerable.Empty<(Vector3, Vector3?)>(),
        };
        foreach (var (offset, ownRotation) in shape)
        {
            if (points.Count == MaxPoints)
            {
                error = $"摆放的物品超过 {MaxPoints} 个，未摆放";
                points.Clear();
                return points;
            }
            points.Add(new ShapePoint(anchor + offset, ownRotation ?? a.ItemAngle, a.ShapeAngle));
        }
        return points;
    }

    /// <summary>Rounded as the editor rounds: taken as a double, halves to the even neighbour.</summary>
    public static double Round(float v) => Math.Round((double)v, MidpointRounding.ToEven);

    private static IEnumerable<(Vector3, Vector3?)> Single()
    {
        yield return (Vector3.Zero, null);
    }

    private static IEnumerable<(Vector3, Vector3?)> Cube(ShapeArgs a)
    {
        var turn = EulerMath.FromEulerDegrees(a.ShapeAngle);
        var (n, s) = (a.Counts, a.Spacing);
        for (var i = 0; i < n.X; i++)
            for (var j = 0; j < n.Y; j++)
                for (var k = 0; k < n.Z; k++)
                    yield return (Vector3.Transform(new Vector3(s.X * (i - (n.X - 1) / 2), s.Z * k, s.Y * (j - (n.Y - 1) / 2)), turn), null);
    }

    private static IEnumerable<(Vector3, Vector3?)> Triangle(ShapeArgs a)
    {
        var turn = EulerMath.FromEulerDegrees(a.ShapeAngle);
        var (n, s) = (a.Counts, a.Spacing);
        var rows = Math.Min(n.X, n.Z);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < n.X - r; c++)
                yield return (Vector3.Transform(new Vector3(s.X * (c - (n.X - r - 1) / 2), s.Z * r, 0), turn), null);
    }

    // Ring k of the pyramid: one item at the top, three below it, then as many as fit at the spacing.
    private static int PyramidRingCount(int k) => k == 0 ? 1 : k == 1 ? 3 : (int)Round(Pi / MathF.Asin(1f / k));

    private static List<Vector3> PyramidRing(int k, ShapeArgs a)
    {
        var ring = new List<Vector3>();
        var n = PyramidRingCount(k);
        var r = k == 0 ? 0 : a.Spacing.X / 2 / MathF.Sin(Pi / n);
        for (var i = 0; i < n; i++)
        {
            var angle = (i * 360f / n + a.ShapeAngle.Y) * DegToRad;
            ring.Add(new Vector3(r * MathF.Sin(angle), 0, r * MathF.Cos(angle)));
        }
        return ring;
    }

    private static IEnumerable<(Vector3, Vector3?)> Pyramid(ShapeArgs a)
    {
        var layers = a.Counts.Z;
        for (var k = 0; k < layers; k++)
        {
            var h = new Vector3(0, a.Spacing.Z * (layers - k - 1), 0);
            foreach (var p in PyramidRing(k, a)) yield return (p + h, null);
            if (!a.Fill || k < 2) continue;
            for (var inner = k - 2; inner >= 0; inner -= 2)
                foreach (var p in PyramidRing(inner, a)) yield return (p + h, null);
        }
    }

    private static IEnumerable<(Vector3, Vector3?)> Ring(ShapeArgs a, bool facing)
    {
        var half = a.Spacing.X / 2;
        double count = a.Counts.X > 0 ? a.Counts.X : Round(Pi / MathF.Asin(half / a.Counts.Y));
        if (double.IsInfinity(count)) yield break;
        if (double.IsNaN(count)) count = 0;
        if (count <= 0) yield break;
        var n = (float)count;
        var radius = MathF.Max(half / MathF.Sin(Pi / n), a.Counts.Y);
        for (var i = 0; i < n; i++)
        {
            var degrees = i * 360f / n + a.ShapeAngle.Y;
            var angle = degrees * DegToRad;
            var position = new Vector3(radius * MathF.Sin(angle), 0, radius * MathF.Cos(angle));
            Vector3? own = facing ? new Vector3(a.ItemAngle.X, degrees + 180 + a.ItemAngle.Y, a.ItemAngle.Z) : null;
            yield return (position, own);
        }
    }

    private static int AtLeast(float v, int least, int whenInfinite)
    {
        var r = Round(v);
        if (double.IsInfinity(r) || double.IsNaN(r)) return whenInfinite;
        return (int)Math.Max(least, Math.Min(r, int.MaxValue));
    }

    // The polygon layer k (k items per side) at height 0, relative to the anchor; layer 0 is the apex.
    private static List<Vector3> Polygon(int k, int corners, ShapeArgs a)
    {
        var result = new List<Vector3>();
        if (k == 0)
        {
            result.Add(Vector3.Zero);
            return result;
        }
        var s = a.Spacing.X;
        var c = k * s / (2 * MathF.Sin(Pi / corners));
        Vector3 Corner(int i)
        {
            var b = (i * 360f / corners + a.ShapeAngle.Y) * DegToRad;
            return new Vector3(c * MathF.Cos(b), 0, c * MathF.Sin(b));
        }
        for (var i = 0; i < corners; i++)
        {
            var from = Corner(i);
            var to = Corner((i + 1) % corners);
            var d = Vector3.Distance(from, to) <= 1e-5f ? Vector3.Zero : Vector3.Normalize(to - from);
            for (var j = 0; j < k; j++) result.Add(from + d * (s * j));
        }
        return result;
    }

    private static IEnumerable<(Vector3, Vector3?)> MultiCorner(ShapeArgs a)
    {
        var corners = AtLeast(a.Counts.X, 3, 3);
        var layers = AtLeast(a.Counts.Z, 1, 1);
        for (var k = 0; k < layers; k++)
        {
            var h = new Vector3(0, a.Spacing.Z * (layers - k - 1), 0);
            foreach (var p in Polygon(k, corners, a)) yield return (p + h, null);
            for (var inner = k - 2; k >= 2 && inner >= 0; inner -= 2)
                foreach (var p in Polygon(inner, corners, a)) yield return (p + h, null);
        }
    }
}
