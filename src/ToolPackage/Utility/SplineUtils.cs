namespace ToolPackage.Utility;

/// <summary>
/// Curved flight paths for fly animations as sampled points (the waypoints of a path tween): quadratic Bézier arcs
/// with fixed control points for the game's named flights, Catmull-Rom and B-spline smoothing of a polyline, and
/// path length. The start point is never in a Bézier list; its last point is the target.
/// </summary>
public static class SplineUtils
{
    public static Vector3[] GetBezierList(Vector3 start, Vector3 control, Vector3 end, int segments)
    {
        if (segments < 0) throw new ArgumentOutOfRangeException(nameof(segments), "A path needs a segment count of at least 0.");
        return BezierUtils.GetBeizerList(start, control, end, segments);
    }

    /// <summary>The same points in the local space of the transform.</summary>
    public static Vector3[] GetBezierListLocal(Vector3 start, Vector3 control, Vector3 end, int segments, Transform transform)
    {
        var points = GetBezierList(start, control, end, segments);
        for (var i = 0; i < points.Length; i++) points[i] = transform.InverseTransformPoint(points[i]);
        return points;
    }

    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2) => BezierUtils.CalculateCubicBezierPoint(t, p0, p1, p2);

    /// <summary>Climbs 9 units above the start halfway to the target.</summary>
    public static Vector3[] GetChestFlyPath(Vector3 start, Vector3 target) =>
        GetBezierList(start, new Vector3((start.X + target.X) / 2, start.Y + 9, 0), target, 16);

    /// <summary>Rises past the target and drops onto it from the upper right.</summary>
    public static Vector3[] GetBearFlyPath(Vector3 start, Vector3 target) =>
        GetBezierList(start, new Vector3(target.X + 1, target.Y + 1.8f, 0), target, 28);

    /// <summary>Leaves the start towards the upper left.</summary>
    public static Vector3[] GetProgressRewardFlyPath(Vector3 start, Vector3 target) =>
        GetBezierList(start, new Vector3(start.X - 1, start.Y + 1.8f, 0), target, 20);

    /// <summary>An arc whose height grows with the length of the jump.</summary>
    public static Vector3[] GetJumpPath(Vector3 start, Vector3 target, float height) =>
        GetBezierList(start, JumpControl(start, target, height), target, 16);

    public static Vector3[] GetJumpPathLocal(Vector3 start, Vector3 target, float height, Transform transform) =>
        GetBezierListLocal(start, JumpControl(start, target, height), target, 16, transform);

    private static Vector3 JumpControl(Vector3 start, Vector3 target, float height) =>
        (start + target) / 2 + new Vector3(0, Vector3.Distance(start, target) * height, 0);

    /// <summary>Uniform Catmull-Rom through the points, smoothFactor samples per point; null for no points.</summary>
    public static Vector3[]? GetCatmullRomPath(IReadOnlyList<Vector3>? points, int smoothFactor = 2)
    {
        if (points == null || points.Count == 0) return null;
        var list = new List<Vector3>();
        GetCatmullRomPathNonAlloc(points, list, smoothFactor);
        return list.ToArray();
    }

    public static List<Vector3>? GetCatmullRomPathNonAlloc(IReadOnlyList<Vector3>? points, List<Vector3>? output, int smoothFactor = 2)
    {
        if (points == null || output == null) return null;
        output.Clear();
        if (points.Count == 0) return output;
        if (points.Count < 2) throw new ArgumentException("A Catmull-Rom path needs at least two points.", nameof(points));
        var length = points.Count;
        var control = new Vector3[length + 2];
        for (var i = 0; i < length; i++) control[i + 1] = points[i];
        control[0] = points[0] + (points[0] - points[1]);
        control[length + 1] = points[length - 1] + (points[length - 1] - points[length - 2]);
        if (Vector3.DistanceSquared(control[1], control[length]) < 9.9999994e-11f)
        {
            control[0] = control[length - 1];
            control[length + 1] = control[2];
        }
        var m = smoothFactor * length;
        if (output.Capacity < m + 2) output.Capacity = m + 2;
        for (var i = 0; i <= m; i++) output.Add(Interp(control, i / (float)(m + 1)));
        output.Add(points[length - 1]);
        return output;
    }

    private static Vector3 Interp(Vector3[] c, float t)
    {
        var sections = c.Length - 3;
        var k = Math.Min((int)MathF.Floor(t * sections), sections - 1);
        var u = t * sections - k;
        Vector3 a = c[k], b = c[k + 1], cc = c[k + 2], d = c[k + 3];
        return 0.5f * ((-a + 3 * b - 3 * cc + d) * (u * u * u) + (2 * a - 5 * b + 4 * cc - d) * (u * u) + (-a + cc) * u + 2 * b);
    }

    /// <summary>A clamped uniform B-spline of degree n over the points, sampled every step of the parameter.</summary>
    public static Vector3[]? GetBSplinePath(Vector3[]? points, float step = 0.2f, int n = 2)
    {
        if (points == null) return null;
        if (n >= points.Length) return points;
        var list = new List<Vector3>();
        GetBSplinePathNonAlloc(points, list, step, n);
        return list.ToArray();
    }

    public static List<Vector3>? GetBSplinePathNonAlloc(IReadOnlyList<Vector3>? points, List<Vector3>? output, float step = 0.2f, int n = 2)
    {
        if (points == null || output == null) return null;
        output.Clear();
        var length = points.Count;
        if (n >= length)
        {
            output.AddRange(points);
            return output;
        }
        var knots = new float[length + n + 1];
        for (var k = 0; k < knots.Length; k++) knots[k] = k <= n ? 0 : k <= length ? k - n : length - n;
        float end = knots[length + n];
        var count = (int)MathF.Ceiling(end / step);
        if (output.Capacity < count + 1) output.Capacity = count + 1;
        var u = 0f;
        for (var i = 0; i <= count; i++)
        {
            var at = i == count ? end : u;
            var span = Math.Clamp((int)at, 0, (int)end - 1);
            output.Add(DeBoor(points, knots, n, n, span, at));
            u += step;
        }
        return output;
    }

    // Evaluated from the span index itself (the knot layout puts span k's support at points k .. k + n).
    private static Vector3 DeBoor(IReadOnlyList<Vector3> points, float[] knots, int degree, int r, int i, float u)
    {
        try
        {
            if (r == 0) return points[i];
            var denominator = knots[i + degree + 1] - knots[i + r];
            var alpha = denominator == 0 ? 0 : (u - knots[i + r]) / denominator;
            return (1 - alpha) * DeBoor(points, knots, degree, r - 1, i, u) + alpha * DeBoor(points, knots, degree, r - 1, i + 1, u);
        }
        catch (IndexOutOfRangeException e)
        {
            Log.Error($"{i}  {points.Count}");
            Log.Error(e.Message);
            return Vector3.Zero;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Error($"{i}  {points.Count}");
            Log.Error(e.Message);
            return Vector3.Zero;
        }
    }

    public static float GetPathDistance(IReadOnlyList<Vector3>? points)
    {
        if (points == null || points.Count < 2) return 0;
        var sum = 0f;
        for (var i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>A debugging aid of the editor; the game build draws nothing.</summary>
    public static void DrawPath(IReadOnlyList<Vector3> points, Engine.Color color, float duration = 0) { }
}
