/*
 * Checks the Bezier helpers on four fixed control points, against values worked out by hand and
 * against each other. Near compares with a small tolerance because the weights are computed in
 * float; exact equality is used where a control point or zero should come back untouched.
 */
using System.Numerics;
using ToolPackage.Utility;

namespace ToolPackage.Tests;

public sealed class BezierUtilsTests
{
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(2, 4, 0), P2 = new(4, 0, 2), P3 = new(8, 8, 8);

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} != {actual}");

    /// <summary>
    /// Despite its name, CalculateCubicBezierPoint takes three points and is quadratic. At t = 0.5
    /// the weights are 1/4, 1/2, 1/4, so x = 0 + 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 2f, 0.5f)]
    [InlineData(0.25f, 1f, 1.5f, 0.125f)]
    [InlineData(1f, 4f, 0f, 2f)]
    public void Quadratic_points_at_fixed_t(float t, float x, float y, float z)
        => Near(new Vector3(x, y, z), BezierUtils.CalculateCubicBezierPoint(t, P0, P1, P2));

    /// <summary>
    /// At t = 0.5 the weights are 1/8, 3/8, 3/8, 1/8, so x = 0.75 + 1.5 + 1 = 3.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 3.25f, 2.5f, 1.75f)]
    [InlineData(1f, 8f, 8f, 8f)]
    public void Cubic_points_at_fixed_t(float t, float x, float y, float z)
        => Near(new Vector3(x, y, z), BezierUtils.CalculateThreePowerBezierPoint(t, P0, P1, P2, P3));

    [Fact]
    public void Lists_leave_out_the_start_and_end_on_the_end_point()
    {
        // Four points lie at t = 0.25, 0.5, 0.75 and 1.
        var quad = BezierUtils.GetBeizerList(P0, P1, P2, 4);
        Assert.Equal(4, quad.Length);
        Near(BezierUtils.CalculateCubicBezierPoint(0.25f, P0, P1, P2), quad[0]);
        Near(P2, quad[^1]);

        var cubic = BezierUtils.GetThreePowerBezierList(P0, P1, P2, P3, 2);
        Near(new Vector3(3.25f, 2.5f, 1.75f), cubic[0]);
        Near(P3, cubic[1]);

        Assert.Equal(new[] { P2 }, BezierUtils.GetBeizerList(P0, P1, P2, 1));
        // A count of zero or below gives an empty array, not an exception.
        Assert.Empty(BezierUtils.GetBeizerList(P0, P1, P2, 0));
        Assert.Empty(BezierUtils.GetThreePowerBezierList(P0, P1, P2, P3, -3));
    }

    [Fact]
    public void The_general_curve_matches_the_fixed_degree_ones()
    {
        // 0.125 is exact in binary, so the loop really reaches t = 1.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            Near(BezierUtils.CalculateCubicBezierPoint(t, P0, P1, P2), BezierUtils.Bezier(new[] { P0, P1, P2 }, t));
            Near(BezierUtils.CalculateThreePowerBezierPoint(t, P0, P1, P2, P3), BezierUtils.Bezier(new[] { P0, P1, P2, P3 }, t));
        }
        Assert.Equal(P1, BezierUtils.Bezier(new[] { P1 }, 0.3f));
        Assert.Equal(Vector3.Zero, BezierUtils.Bezier(Array.Empty<Vector3>(), 0.3f));
    }

    [Fact]
    public void A_path_starts_at_the_start_and_has_one_point_per_segment_more()
    {
        // Two segments give t = 0, 0.5 and 1; with zero segments only the start is left.
        var path = BezierUtils.GetBezierPath(P0, new[] { P1, P2 }, P3, 2);
        Assert.Equal(3, path.Count);
        Assert.Equal(P0, path[0]);
        Near(new Vector3(3.25f, 2.5f, 1.75f), path[1]);
        Near(P3, path[2]);
        Assert.Equal(new[] { P0 }, BezierUtils.GetBezierPath(P0, Array.Empty<Vector3>(), P3, 0));
    }
}
