namespace Game.Gameplay.Ground;

/// <summary>
/// The ground grid: 100 by 100 cells of 2 units; cell (x, y) is centred at local (2x - 100, 0, 2y - 100),
/// y running along z, so the grid spans -101 to +99 on both axes.
/// </summary>
public static class TileHelper
{
    public const int MapSize = 100;
    public const float CellSize = 2f;

    public static bool IsInside(int x, int y) => x >= 0 && x < MapSize && y >= 0 && y < MapSize;

    public static Vector3 GetLocalPositionByIndex(Vector2Int cell) => GetLocalPositionByIndex(cell.X, cell.Y);

    public static Vector3 GetLocalPositionByIndex(int x, int y) => new(2f * x - 100f, 0f, 2f * y - 100f);

    /// <summary>The cell under a position; positions off the grid map to the nearest border cell.</summary>
    public static Vector2Int GetTileIndex(Vector3 position) => new(AxisIndex(position.X), AxisIndex(position.Z));

    // Sum and product in single precision, rounding (ties to even) in double: -99 gives 0.5 and so cell 0.
    private static int AxisIndex(float coordinate)
    {
        if (float.IsNaN(coordinate)) return 0;
        var scaled = (coordinate + 100f) * 0.5f;
        var rounded = Math.Round((double)scaled, MidpointRounding.ToEven);
        return (int)Math.Clamp(rounded, 0, MapSize - 1);
    }
}
