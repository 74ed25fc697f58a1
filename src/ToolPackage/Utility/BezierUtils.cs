namespace ToolPackage.Utility;

/// <summary>Points on quadratic, cubic and general Bezier curves.</summary>
public static class BezierUtils
{
    /// <summary>The quadratic point (1 - t)^2 p0 + 2 (1 - t) t p1 + t^2 p2 (named "cubic" by its callers).</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    /// <summary>The cubic point (1 - t)^3 p0 + 3 t (1 - t)^2 p1 + 3 t^2 (1 - t) p2 + t^3 p3.</summary>
    public static Vector3 CalculateThreePowerBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * t * u * u * p1 + 3 * t * t * u * p2 + t * t * t * p3;
    }

    /// <summary>segmentNum points of the quadratic curve at t = i / segmentNum, i = 1 .. segmentNum: the end point is last, the start is left out.</summary>
    public static Vector3[] GetBeizerList(Vector3 start, Vector3 control, Vector3 end, int segmentNum)
    {
        var points = new Vector3[Math.Max(0, segmentNum)];
        for (var i = 1; i <= points.Length; i++) points[i - 1] = CalculateCubicBezierPoint(i / (float)segmentNum, start, control, end);
        return points;
    }

    /// <summary>As <see cref="GetBeizerList"/> for the cubic curve.</summary>
    public static Vector3[] GetThreePowerBezierList(Vector3 start, Vector3 control1, Vector3 control2, Vector3 end, int segmentNum)
    {
        var points = new Vector3[Math.Max(0, segmentNum)];
        for (var i = 1; i <= points.Length; i++) points[i - 1] = CalculateThreePowerBezierPoint(i / (float)segmentNum, start, control1, control2, end);
        return points;
    }

    /// <summary>The point at t of the curve over all the points, by repeated interpolation of neighbours; zero for no points.</summary>
    public static Vector3 Bezier(IReadOnlyList<Vector3> points, float t)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) return Vector3.Zero;
        var work = points.ToArray();
        for (var n = work.Length - 1; n > 0; n--)
            for (var i = 0; i < n; i++) work[i] = Vector3.Lerp(work[i], work[i + 1], t);
        return work[0];
    }

    /// <summary>The start point, then segmentNum points of the curve over start, controls and end at i / segmentNum.</summary>
    public static List<Vector3> GetBezierPath(Vector3 start, IReadOnlyList<Vector3> controlPoints, Vector3 end, int segmentNum)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        var all = new List<Vector3>(controlPoints.Count + 2) { start };
        all.AddRange(controlPoints);
        all.Add(end);
        var path = new List<Vector3>(Math.Max(0, segmentNum) + 1) { start };
        for (var i = 1; i <= segmentNum; i++) path.Add(Bezier(all, i / (float)segmentNum));
        return path;
    }
}
