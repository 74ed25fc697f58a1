/*
 * Checks that mirroring a level flips it along z, which is the y of tiles, rags and decorations,
 * while x stays as it is. Ground builds a small level with one item of each kind, and the tests
 * mirror it in place and compare chosen items, or the whole level as JSON. Further tests cover
 * terrain that lies off centre, the mapping of tile types, and input that has to be refused.
 */
using System.Numerics;
using Game.Editor.Files;
using Game.Editor.Mirror;
using Game.Gameplay;
using Game.Gameplay.Level;

namespace Game.Tests.Editor;

public sealed class MirrorTests
{
    /// <summary>
    /// Builds 21 by 11 cells centred on (50, 50), with the row at y 45 marked Down so that a flip
    /// shows. Tiles are added by x and then y, an order the double-mirror test relies on.
    /// </summary>
    private static LevelModel Ground(float startZ)
    {
        var level = new LevelModel();
        for (var x = 40; x <= 60; x++)
            for (var y = 45; y <= 55; y++)
                level.terrainModel.tiles.Add(new Vector3Int(x, y, y == 45 ? (int)TileType.Down : (int)TileType.Middle));
        level.terrainModel.decorations.Add(new DecorationModel { pos = new Vector2(5, 6), decoId = 2 });
        level.terrainModel.rags.Add(new RagModel { ragId = 3, typeId = 7, index = new Vector2Int(41, 46) });
        level.desktopModel.desktopSingleModels.Add(new DesktopSingleModel
        {
            productId = 4,
            positions = { new Vector3(3, 1, 4) },
            rotations = { new Vector3(0, 30, 0) },
        });
        level.levelConfigModel.startPos = new Vector3(0, 0, startZ);
        level.levelConfigModel.timeLimit = 90;
        return level;
    }

    /// <summary>
    /// With the start at 10 the z values simply change sign. With 3.7 the product lands 0.9 below
    /// its negated value (4 to -4.9), but the decoration and the start 0.6 below theirs (6 to -6.6,
    /// 3.7 to -4.3). The cells expected are the same in both cases: y becomes 100 - y, so 45 goes
    /// to 55 and 46 to 54.
    /// </summary>
    [Theory]
    [InlineData(10f, -4f, -6f, -10f)]
    [InlineData(3.7f, -4.9f, -6.6f, -4.3f)]
    public void Mirroring_swaps_sides_about_the_start_and_keeps_the_ground_centred(float startZ, float productZ, float decorationZ, float newStartZ)
    {
        var level = Ground(startZ);
        Assert.True(LevelMirrorHelper.MirrorLevel(level, out _));

        Assert.Contains(new Vector3Int(50, 55, (int)TileType.Up), level.terrainModel.tiles);
        Assert.Contains(new Vector3Int(40, 45, (int)TileType.Middle), level.terrainModel.tiles);
        Assert.Equal(new Vector2Int(41, 54), level.terrainModel.rags[0].index);
        Assert.Equal(productZ, level.desktopModel.desktopSingleModels[0].positions[0].Z, 4);
        Assert.Equal(3f, level.desktopModel.desktopSingleModels[0].positions[0].X);
        // The yaw becomes 180 minus the old one: 30 gives 150.
        Assert.Equal(150f, level.desktopModel.desktopSingleModels[0].rotations[0].Y);
        Assert.Equal(decorationZ, level.terrainModel.decorations[0].pos.Y, 4);
        Assert.Equal(newStartZ, level.levelConfigModel.startPos.Z, 4);
    }

    [Fact]
    public void Mirroring_twice_gives_the_level_back()
    {
        var level = Ground(10f);
        var before = System.Text.Encoding.UTF8.GetString(EditorJson.Write(level));
        Assert.True(LevelMirrorHelper.MirrorLevel(level, out _));
        Assert.True(LevelMirrorHelper.MirrorLevel(level, out _));
        // The JSON keeps list order, so the tiles go back to the x-then-y order of Ground before
        // the comparison.
        level.terrainModel.tiles.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        Assert.Equal(before, System.Text.Encoding.UTF8.GetString(EditorJson.Write(level)));
    }

    [Fact]
    public void Cells_inside_the_grid_are_still_centred_and_shapes_swap_up_and_down()
    {
        var terrain = new TerrainModel();
        for (var y = 10; y <= 20; y++) terrain.tiles.Add(new Vector3Int(50, y, 0));
        LevelMirrorHelper.MirrorTerrainData(terrain, new Vector3(0, 0, -80));
        // The eleven rows from 10 to 20 come out as 45 to 55, centred on row 50.
        Assert.Equal(45, terrain.tiles.Min(t => t.Y));
        Assert.Equal(55, terrain.tiles.Max(t => t.Y));
        Assert.Equal(new[] { 8, 4, 0, 2, -1, 11 }, new[] { 2, 4, 0, 8, -1, 17 }.Select(LevelMirrorHelper.MirrorTileType));
    }

    [Fact]
    public void A_level_that_cannot_be_mirrored_is_left_unchanged()
    {
        Assert.False(LevelMirrorHelper.MirrorLevel(null, out var error));
        Assert.NotEmpty(error);
        var level = Ground(10f);
        level.terrainModel = null!;
        Assert.False(LevelMirrorHelper.MirrorLevel(level, out _));
        // The product still at z 4 shows that the missing terrain is noticed before any product is
        // moved.
        Assert.Equal(4f, level.desktopModel.desktopSingleModels[0].positions[0].Z);
    }
}
