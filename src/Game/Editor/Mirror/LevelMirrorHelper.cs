using Game.Gameplay.Ground;

namespace Game.Editor.Mirror;

/// <summary>
/// Mirrors a level across the line through the hole's start parallel to x: products, decorations, tiles and rag
/// cells swap sides in z, cell shapes swap up and down, yaws turn (not normalised), then the ground moves by whole
/// cells so that it stays inside and centred on the grid, and everything else with it. Templates, targets, the
/// time limit and the random-special settings stay. The level is checked before anything changes, so a level
/// that cannot be mirrored is left whole.
/// </summary>
public static class LevelMirrorHelper
{
    private static readonly int[] TileSwap = { 0, 7, 8, 9, 4, 5, 6, 1, 2, 3, 10, 17, 12, 19, 14, 15, 16, 11, 18, 13 };

    /// <summary>Mirrors in place; false, with the reason, when the level has no configuration or terrain.</summary>
    public static bool MirrorLevel(LevelModel? level, out string error)
    {
        // Files may hold explicit nulls; the checks come before any change.
        LevelConfigModel? config = level?.levelConfigModel;
        TerrainModel? terrain = level?.terrainModel;
        error = level == null ? "没有可镜像的关卡" : config == null ? "关卡没有关卡配置" : terrain == null ? "关卡没有地形" : "";
        if (level == null || config == null || terrain == null) return false;
        var start = config.startPos;
        var shift = MirrorTerrainData(terrain, start);
        var offset = new Vector2(2 * shift.X, 2 * shift.Y);
        MirrorDesktopData(level.desktopModel, start, offset);
        MirrorDecorationData(terrain.decorations, start, offset);
        MirrorRagData(terrain.rags, start, shift);
        config.startPos = new Vector3(start.X + offset.X, start.Y, start.Z + offset.Y);
        return true;
    }

    public static int MirrorTileType(int type) => type is >= 1 and <= 19 ? TileSwap[type] : type;

    /// <summary>The mirrored cell, not clamped: the x index stays, y becomes about s.z + 100 - y.</summary>
    public static Vector2Int MirrorIndex(Vector2Int cell, Vector3 start)
    {
        var c = TileHelper.GetLocalPositionByIndex(cell);
        var z = start.Z + (start.Z - c.Z);
        return new Vector2Int((int)Math.Round((double)((c.X + 100) * 0.5f), MidpointRounding.ToEven),
            (int)Math.Round((double)((z + 100) * 0.5f), MidpointRounding.ToEven));
    }

    /// <summary>Mirrors the tiles and returns the grid shift in cells that keeps them inside and centred.</summary>
    public static Vector2Int MirrorTerrainData(TerrainModel? terrain, Vector3 start)
    {
        if (terrain?.tiles == null || terrain.tiles.Count == 0) return Vector2Int.Zero;
        int minX = 999, minY = 999, maxX = -999, maxY = -999;
        for (var i = 0; i < terrain.tiles.Count; i++)
        {
            var t = terrain.tiles[i];
            var cell = MirrorIndex(new Vector2Int(t.X, t.Y), start);
            terrain.tiles[i] = new Vector3Int(cell.X, cell.Y, MirrorTileType(t.Z));
            (minX, maxX) = (Math.Min(minX, cell.X), Math.Max(maxX, cell.X));
            (minY, maxY) = (Math.Min(minY, cell.Y), Math.Max(maxY, cell.Y));
        }
        var shift = new Vector2Int(Shift(minX, maxX), Shift(minY, maxY));
        for (var i = 0; i < terrain.tiles.Count; i++)
        {
            var t = terrain.tiles[i];
            terrain.tiles[i] = new Vector3Int(t.X + shift.X, t.Y + shift.Y, t.Z);
        }
        return shift;
    }

    // Into the grid first, then centred; integer division truncates toward zero.
    private static int Shift(int min, int max)
    {
        var shift = min < 0 ? -min : max >= 100 ? 99 - max : 0;
        return shift + (100 - max - min - 2 * shift) / 2;
    }

    public static void MirrorDesktopData(DesktopModel? desktop, Vector3 start, Vector2 offset)
    {
        if (desktop?.desktopSingleModels == null) return;
        var centre = TileHelper.GetLocalPositionByIndex(TileHelper.GetTileIndex(start));
        var dz = start.Z - centre.Z;
        foreach (var entry in desktop.desktopSingleModels)
        {
            if (entry.positions == null) continue;
            for (var i = 0; i < entry.positions.Count; i++)
            {
                var p = entry.positions[i];
                entry.positions[i] = new Vector3(p.X + offset.X, p.Y, 2 * start.Z - p.Z + dz + offset.Y);
            }
            if (entry.rotations == null) continue;
            for (var i = 0; i < entry.rotations.Count; i++)
            {
                var r = entry.rotations[i];
                entry.rotations[i] = new Vector3(r.X, 180 - r.Y, r.Z);
            }
        }
    }

    public static void MirrorDecorationData(List<DecorationModel>? decorations, Vector3 start, Vector2 offset)
    {
        if (decorations == null) return;
        foreach (var d in decorations) d.pos = new Vector2(d.pos.X + offset.X, 2 * start.Z - d.pos.Y + offset.Y);
    }

    public static void MirrorRagData(List<RagModel>? rags, Vector3 start, Vector2Int shift)
    {
        if (rags == null) return;
        foreach (var rag in rags)
        {
            var cell = MirrorIndex(rag.index, start);
            rag.index = new Vector2Int(cell.X + shift.X, cell.Y + shift.Y);
        }
    }
}
