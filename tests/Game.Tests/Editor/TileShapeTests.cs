/*
 * Checks how a ground cell gets its shape from its lit neighbours, and which points within a cell
 * count as ground. Shape feeds TileShapes.Calculate a fixed set of lit cells, and the InTile cases
 * probe points near the limits of several shapes.
 */
using System.Numerics;
using Game.Editor.Ground;
using Game.Gameplay.Level;

namespace Game.Tests.Editor;

public sealed class TileShapeTests
{
    private static TileType Shape(int x, int y, params (int X, int Y)[] lit)
        => TileShapes.Calculate(x, y, (cx, cy) => lit.Contains((cx, cy)));

    [Fact]
    public void Shapes_follow_the_lit_neighbours()
    {
        Assert.Equal(TileType.LeftUpN, Shape(5, 5, (5, 5)));
        var block = new[] { (5, 5), (6, 5), (5, 6), (6, 6) };
        Assert.Equal(TileType.LeftDownN, Shape(5, 5, block));
        Assert.Equal(TileType.RightDownN, Shape(6, 5, block));
        Assert.Equal(TileType.LeftUpN, Shape(5, 6, block));
        Assert.Equal(TileType.RightUpN, Shape(6, 6, block));
        // With both diagonal neighbours lit the cell becomes LeftUpU. With one of them it stays
        // LeftUpN, like a cell on its own.
        Assert.Equal(TileType.LeftUpU, Shape(5, 5, (4, 4), (5, 5), (6, 6)));
        Assert.Equal(TileType.LeftUpN, Shape(5, 5, (5, 5), (6, 6)));
        Assert.Equal(TileType.Left, Shape(5, 5, (5, 4), (5, 5), (5, 6)));
        Assert.Equal(TileType.Up, Shape(5, 5, (4, 5), (5, 5), (6, 5)));
    }

    [Fact]
    public void A_full_grid_has_edges_and_corners_where_the_grid_ends()
    {
        // The callback calls every cell lit, even outside the grid, so the edges at 0 and 99 come
        // from the bounds kept by Calculate itself.
        static TileType Full(int x, int y) => TileShapes.Calculate(x, y, (_, _) => true);
        Assert.Equal(TileType.Middle, Full(50, 50));
        Assert.Equal(TileType.Left, Full(0, 50));
        Assert.Equal(TileType.Right, Full(99, 50));
        Assert.Equal(TileType.Down, Full(50, 0));
        Assert.Equal(TileType.Up, Full(50, 99));
        Assert.Equal(TileType.LeftDownN, Full(0, 0));
        Assert.Equal(TileType.RightUpN, Full(99, 99));
    }

    /// <summary>
    /// LeftDownN at z 1 accepts x -0.5 but not -0.6, and LeftUpU accepts 0.99 but not 1.
    /// </summary>
    [Theory]
    [InlineData(TileType.Middle, 0.5f, -0.1f, false)]
    [InlineData(TileType.Middle, -1f, 0f, true)]
    [InlineData(TileType.Up, 0.9f, -1f, true)]
    [InlineData(TileType.Left, -0.1f, 0f, false)]
    [InlineData(TileType.LeftDownN, -0.5f, 1f, true)]
    [InlineData(TileType.LeftDownN, -0.6f, 1f, false)]
    [InlineData(TileType.LeftUpU, 0.99f, 0.99f, true)]
    [InlineData(TileType.LeftUpU, 1f, 0f, false)]
    public void InTile_accepts_the_ground_part_of_each_shape(TileType type, float x, float z, bool inside)
        => Assert.Equal(inside, TileShapes.InTile(type, new Vector2(x, z)));
}
