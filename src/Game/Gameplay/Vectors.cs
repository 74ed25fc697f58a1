namespace Game.Gameplay;

/// <summary>A cell index or any pair of whole numbers (a reward is (id, count)).</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);
}

/// <summary>Three whole numbers; a tile of a level file is (column, row, tile type).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static readonly Vector3Int Zero = new(0, 0, 0);
}
