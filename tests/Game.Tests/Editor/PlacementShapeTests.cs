/*
 * Pins down the points that PlacementShapes.Points returns for the placement shapes: how many,
 * where, in what order and with which rotations. The Points helper places a shape at the origin
 * and drops the out value, and the last test calls the method directly to give an anchor. Counts
 * and spacing change meaning with the shape, so the expected numbers here serve as the key to what
 * each component does.
 */
using System.Numerics;
using Game.Editor.Placement;

namespace Game.Tests.Editor;

public sealed class PlacementShapeTests
{
    /// <summary>
    /// The optional arguments come in a different order here than in ShapeArgs, which takes the
    /// fill flag last.
    /// </summary>
    private static List<ShapePoint> Points(ItemPlaceType type, Vector3 counts, Vector3 spacing, bool fill = false, Vector3 angle = default, Vector3 item = default)
        => PlacementShapes.Points(new ShapeArgs(type, counts, spacing, angle, item, fill), Vector3.Zero, out _);

    /// <summary>
    /// A cube multiplies its counts (3 * 2 * 1 = 6). A pyramid of 3 layers has 1 + 3 + 6 = 10
    /// points, and fill adds the centre of the ring of six. A triangle loses one point per row: 4 +
    /// 3 + 2 + 1 = 10, or 4 + 3 = 7 with two rows. A circle of radius 5 at spacing 2 has a
    /// circumference of about 31.4, room for 15.7 points, and gets 16.
    /// </summary>
    public static TheoryData<ItemPlaceType, float[], float[], bool, int> Counts() => new()
    {
        { ItemPlaceType.Single, new float[] { 0, 0, 0 }, new float[] { 1, 1, 1 }, false, 1 },
        { ItemPlaceType.Cube, new float[] { 3, 2, 1 }, new float[] { 2, 3, 1 }, false, 6 },
        { ItemPlaceType.Cube, new float[] { 0, 5, 5 }, new float[] { 1, 1, 1 }, false, 0 },
        { ItemPlaceType.Pyramid, new float[] { 0, 0, 3 }, new float[] { 2, 2, 1 }, false, 10 },
        { ItemPlaceType.Pyramid, new float[] { 0, 0, 3 }, new float[] { 2, 2, 1 }, true, 11 },
        { ItemPlaceType.Triangle, new float[] { 4, 0, 4 }, new float[] { 1, 1, 1 }, false, 10 },
        { ItemPlaceType.Triangle, new float[] { 4, 0, 2 }, new float[] { 1, 1, 1 }, false, 7 },
        { ItemPlaceType.Circle, new float[] { 0, 5, 0 }, new float[] { 2, 1, 1 }, false, 16 },
        { ItemPlaceType.Circle, new float[] { 0, 0.5f, 0 }, new float[] { 2, 1, 1 }, false, 0 },
        { ItemPlaceType.Circle, new float[] { 0, 0, 0 }, new float[] { 2, 1, 1 }, false, 0 },
        { ItemPlaceType.Spiral, new float[] { 8, 3, 0 }, new float[] { 1, 1, 1 }, false, 8 },
        // Two corners make three; no layers make one: the apex alone.
        { ItemPlaceType.MultiCorner, new float[] { 2, 0, 0 }, new float[] { 1, 1, 1 }, false, 1 },
        // Apex, a triangle of 3 (one per side), then 6 on the sides plus the apex again as fill.
        { ItemPlaceType.MultiCorner, new float[] { 3, 0, 3 }, new float[] { 1, 1, 1 }, false, 11 },
        // More points than one placement may show: none.
        { ItemPlaceType.Cube, new float[] { 100, 100, 100 }, new float[] { 1, 1, 1 }, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Each_shape_gives_its_number_of_points(ItemPlaceType type, float[] counts, float[] spacing, bool fill, int expected)
        => Assert.Equal(expected, Points(type, new Vector3(counts), new Vector3(spacing), fill).Count);

    [Fact]
    public void Cube_is_centred_in_x_and_z_and_rises_in_layers()
    {
        // The second component of counts and spacing runs along world z and the third one upwards.
        // So spacing 3 gives z of -1.5 and 1.5, and spacing 1 gives heights 0 and 1.
        var points = Points(ItemPlaceType.Cube, new Vector3(3, 2, 2), new Vector3(2, 3, 1)).Select(p => p.Position).ToList();
        Assert.Equal(new[] { -2f, 0f, 2f }, points.Select(p => p.X).Distinct().Order());
        Assert.Equal(new[] { -1.5f, 1.5f }, points.Select(p => p.Z).Distinct().Order());
        Assert.Equal(new[] { 0f, 1f }, points.Select(p => p.Y).Distinct().Order());
    }

    [Fact]
    public void Pyramid_rings_keep_neighbours_one_spacing_apart_from_the_top_down()
    {
        var points = Points(ItemPlaceType.Pyramid, new Vector3(0, 0, 3), new Vector3(2, 2, 1), fill: true);
        // Points come apex first, at height 2, then the ring of three at height 1, then the ring
        // of six, and last the fill point. The Skip and Take calls below depend on that order.
        Assert.Equal(new Vector3(0, 2, 0), points[0].Position);
        var ring1 = points.Skip(1).Take(3).ToList();
        // A ring of n points with neighbours 2 apart has radius 1 / sin(pi / n): about 1.155 for
        // three points and 2 for six.
        Assert.All(ring1, p => Assert.Equal(1f / MathF.Sin(MathF.PI / 3), new Vector2(p.Position.X, p.Position.Z).Length(), 3));
        Assert.All(ring1, p => Assert.Equal(1f, p.Position.Y));
        var ring2 = points.Skip(4).Take(6).ToList();
        Assert.All(ring2, p => Assert.Equal(2f, new Vector2(p.Position.X, p.Position.Z).Length(), 3));
        Assert.Equal(Vector3.Zero, points[10].Position);
    }

    [Fact]
    public void Circle_takes_the_larger_radius_and_the_spiral_turns_each_item_to_its_angle()
    {
        var circle = Points(ItemPlaceType.Circle, new Vector3(0, 5, 0), new Vector3(2, 1, 1));
        // Sixteen points at spacing 2 need a radius of about 5.13, which is larger than the 5
        // asked for, so the larger one is used.
        Assert.All(circle, p => Assert.Equal(1f / MathF.Sin(MathF.PI / 16), new Vector2(p.Position.X, p.Position.Z).Length(), 3));

        var spiral = Points(ItemPlaceType.Spiral, new Vector3(4, 3, 0), new Vector3(1, 1, 1), item: new Vector3(0, 10, 0));
        // The 280 is the item's own 10 degrees plus 270 for its place on the spiral.
        Assert.Equal(new Vector3(0, 280, 0), spiral[1].ItemRotation);
        Assert.Equal(3f, spiral[1].Position.X, 4);
    }

    [Fact]
    public void Every_point_hands_on_the_shape_angle_and_the_anchor_moves_the_shape()
    {
        var args = new ShapeArgs(ItemPlaceType.Triangle, new Vector3(2, 0, 2), new Vector3(1, 1, 1), new Vector3(0, 90, 0), new Vector3(1, 2, 3), false);
        var points = PlacementShapes.Points(args, new Vector3(4, 0, 6), out _);
        Assert.All(points, p => Assert.Equal(new Vector3(0, 90, 0), p.TemplateRotation));
        Assert.All(points, p => Assert.Equal(new Vector3(1, 2, 3), p.ItemRotation));
        // Turned a quarter about y, the bottom row runs along z.
        Assert.Equal(4f, points[0].Position.X, 4);
        // The first point of the two-point bottom row lies half a spacing from the middle. The
        // quarter turn brings that half onto z, giving 6 + 0.5, while x stays at the anchor's 4.
        Assert.Equal(6.5f, points[0].Position.Z, 4);
    }
}
