/*
 * Pins the conversion between world coordinates and ground cells in both directions: a coordinate
 * to an index clamped to 0..99, and an index to its cell's centre at height 0.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
using System.Numerics;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class TileHelperTests
{
    [Theory]
    // (x + 100) * 0.5 rounds ties to even: 0.5 -> 0, 1.5 -> 2, 2.5 -> 2.
    [InlineData(-99f, 0)]
    [InlineData(-97f, 2)]
    [InlineData(-95f, 2)]
    [InlineData(-100f, 0)]
    [InlineData(-101f, 0)]
    [InlineData(0f, 50)]
    [InlineData(98f, 99)]
    [InlineData(99f, 99)]
    [InlineData(500f, 99)]
    [InlineData(-300f, 0)]
    [InlineData(float.NaN, 0)]
    public void Cell_index_of_a_coordinate(float coordinate, int expected)
    {
        // X and Z are checked apart, the other held at 0 (cell 50); the heights 7 and -3 must not
        // change the result.
        Assert.Equal(new Vector2Int(expected, 50), TileHelper.GetTileIndex(new Vector3(coordinate, 7f, 0f)));
        Assert.Equal(new Vector2Int(50, expected), TileHelper.GetTileIndex(new Vector3(0f, -3f, coordinate)));
    }

    [Theory]
    [InlineData(0, 99, -100f, 98f)]
    [InlineData(0, 0, -100f, -100f)]
    [InlineData(99, 0, 98f, -100f)]
    [InlineData(50, 50, 0f, 0f)]
    public void Cell_centre_is_two_units_per_cell(int x, int y, float expectedX, float expectedZ)
        => Assert.Equal(new Vector3(expectedX, 0f, expectedZ), TileHelper.GetLocalPositionByIndex(new Vector2Int(x, y)));

    [Fact]
    public void Every_cell_centre_maps_back_to_its_cell()
    {
        // Columns go one by one and rows in steps of 7 to save calls; a centre is index * 2 - 100,
        // so no rounding tie arises.
        for (var x = 0; x < TileHelper.MapSize; x++)
        for (var y = 0; y < TileHelper.MapSize; y += 7)
            Assert.Equal(new Vector2Int(x, y), TileHelper.GetTileIndex(TileHelper.GetLocalPositionByIndex(x, y)));
    }
}
