/*
 * Checks the points that SplineUtils samples along its curves, against values worked out
 * separately in the tests. The named flights are compared with a quadratic Bezier evaluated by the
 * local helper, while the Catmull-Rom and B-spline tests look at point counts, end points and
 * unusual inputs. Point comparisons on computed curves go through a small distance tolerance, and
 * exact equality is kept for results with no rounding to absorb. The tests share no state, so they
 * can run in any order.
 */
using System.Numerics;
using ToolPackage.Utility;

namespace ToolPackage.Tests;

public class SplineUtilsTests
{
    /// <summary>
    /// Compares by distance, so float rounding in the curve sums does not fail a test. Points
    /// 0.0001 or more apart do.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // flight, sample index, expected point: the arc at t = (index + 1) / count from (0,0,0) to (4,2,0)
    public static TheoryData<string, int, int, Vector3> Flights => new()
    {
        { "bear", 27, 28, new Vector3(4, 2, 0) },
        { "bear", 0, 28, Bezier(1 / 28f, Vector3.Zero, new Vector3(5, 3.8f, 0), new Vector3(4, 2, 0)) },
        { "bear", 13, 28, Bezier(0.5f, Vector3.Zero, new Vector3(5, 3.8f, 0), new Vector3(4, 2, 0)) },
        { "chest", 7, 16, new Vector3(2, 5, 0) }, // halfway: 0.25*0 + 0.5*(2,9) + 0.25*(4,2)
        { "progress", 9, 20, Bezier(0.5f, Vector3.Zero, new Vector3(-1, 1.8f, 0), new Vector3(4, 2, 0)) },
        { "jump", 7, 16, new Vector3(2, 1 + 0.5f * MathF.Sqrt(20) * 2, 0) }, // height 2: control (2, 1 + 2d)
        { "jump", 15, 16, new Vector3(4, 2, 0) },
    };

    /// <summary>
    /// Quadratic Bezier with control point c, written out here so the expected points do not come
    /// from the code under test.
    /// </summary>
    private static Vector3 Bezier(float t, Vector3 a, Vector3 c, Vector3 b) => (1 - t) * (1 - t) * a + 2 * t * (1 - t) * c + t * t * b;

    [Theory]
    [MemberData(nameof(Flights))]
    public void Named_flights_sample_their_arc_at_fixed_times(string flight, int index, int count, Vector3 expected)
    {
        var end = new Vector3(4, 2, 0);
        var path = flight switch
        {
            "bear" => SplineUtils.GetBearFlyPath(Vector3.Zero, end),
            "chest" => SplineUtils.GetChestFlyPath(Vector3.Zero, end),
            "progress" => SplineUtils.GetProgressRewardFlyPath(Vector3.Zero, end),
            _ => SplineUtils.GetJumpPath(Vector3.Zero, end, 2),
        };
        // The length is checked before indexing, since each flight has its own fixed number of
        // samples.
        Assert.Equal(count, path.Length);
        Near(expected, path[index]);
    }

    [Fact]
    public void A_Bezier_list_of_one_is_the_end_and_of_zero_is_empty()
    {
        // With one sample t is 1/1, so the single point is the end and the start is not included.
        Assert.Equal(new[] { new Vector3(1, 1, 0) }, SplineUtils.GetBezierList(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), 1));
        Assert.Empty(SplineUtils.GetBezierList(Vector3.Zero, Vector3.UnitX, Vector3.One, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SplineUtils.GetBezierList(Vector3.Zero, Vector3.UnitX, Vector3.One, -1));
    }

    [Fact]
    public void Catmull_Rom_keeps_its_ends_and_fills_a_reused_list()
    {
        var path = SplineUtils.GetCatmullRomPath(new[] { Vector3.Zero, new Vector3(3, 0, 0) })!;
        // Unlike the flights, this path includes its start as well as its end.
        Assert.Equal(6, path.Length);
        Near(Vector3.Zero, path[0]);
        Near(new Vector3(3, 0, 0), path[^1]);
        var reused = new List<Vector3> { Vector3.One };
        SplineUtils.GetCatmullRomPathNonAlloc(new[] { Vector3.Zero, Vector3.UnitY, new Vector3(1, 1, 0) }, reused);
        Assert.Equal(8, reused.Count);
        Assert.Null(SplineUtils.GetCatmullRomPath(null));
        Assert.Null(SplineUtils.GetCatmullRomPath(Array.Empty<Vector3>()));
    }

    [Fact]
    public void A_B_spline_runs_from_the_first_to_the_last_point()
    {
        var points = new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(3, 2, 0), new Vector3(4, 0, 0) };
        var path = SplineUtils.GetBSplinePath(points, 0.5f)!;
        Assert.Equal(5, path.Length); // U = 2, ceil(2 / 0.5) + 1
        Near(points[0], path[0]);
        Near(points[^1], path[^1]);
        // A third argument of 4 with four points returns the very array passed in, so a caller
        // that changes the result also changes its input.
        Assert.Same(points, SplineUtils.GetBSplinePath(points, 0.2f, 4));
        // One point has no segment to measure, so the length is 0; the next path adds segments of
        // 3 and 4.
        Assert.Equal(0f, SplineUtils.GetPathDistance(new[] { Vector3.One }));
        Assert.Equal(7f, SplineUtils.GetPathDistance(new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 4, 0) }));
    }
}
