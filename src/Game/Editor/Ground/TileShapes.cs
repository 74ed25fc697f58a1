namespace Game.Editor.Ground;

/// <summary>
/// The shape of a lit cell from its lit neighbours, and which part of a cell of a shape is ground. Right is
/// x + 1, up is y + 1 (+z in the scene); a neighbour off the grid counts as unlit.
/// </summary>
public static class TileShapes
{
    public static TileType Calculate(int x, int y, Func<int, int, bool> isOn)
    {
        bool Lit(int dx, int dy)
        {
            var (nx, ny) = (x + dx, y + dy);
            return nx >= 0 && nx < 100 && ny >= 0 && ny < 100 && isOn(nx, ny);
        }
        bool up = Lit(0, 1), down = Lit(0, -1), left = Lit(-1, 0), right = Lit(1, 0);
        bool upLeft = Lit(-1, 1), upRight = Lit(1, 1), downLeft = Lit(-1, -1), downRight = Lit(1, -1);
        if (up && down)
        {
            if (!left) return TileType.Left;
            return right ? TileType.Middle : TileType.Right;
        }
        if (up)
        {
            if (left && right) return TileType.Down;
            if (left) return upRight && downLeft ? TileType.RightDownU : TileType.RightDownN;
            return downRight && upLeft ? TileType.LeftDownU : TileType.LeftDownN;
        }
        if (left && right) return TileType.Up;
        if (left) return downRight && upLeft ? TileType.RightUpU : TileType.RightUpN;
        return upRight && downLeft ? TileType.LeftUpU : TileType.LeftUpN;
    }

    /// <summary>
    /// Whether an offset from the cell centre (x, then z) lies on the ground part of a cell of the shape.
    /// Rectangles hold their lower edges and not their upper ones; circles hold their rim.
    /// </summary>
    public static bool InTile(TileType type, Vector2 o)
    {
        static bool In(float v, float from, float to) => v >= from && v < to;
        return type switch
        {
            TileType.Middle or TileType.Down => In(o.X, -1, 1) && In(o.Y, 0, 1),
            TileType.Up => In(o.X, -1, 1) && In(o.Y, -1, 0),
            TileType.Left => In(o.X, 0, 1) && In(o.Y, -1, 1),
            TileType.Right => In(o.X, -1, 0) && In(o.Y, -1, 1),
            TileType.LeftDownN => Vector2.Distance(o, new Vector2(1, 1)) <= 1.5f,
            TileType.RightDownN => Vector2.Distance(o, new Vector2(-1, 1)) <= 1.5f,
            TileType.LeftUpN => Vector2.Distance(o, new Vector2(1, -1)) <= 1.5f,
            TileType.RightUpN => Vector2.Distance(o, new Vector2(-1, -1)) <= 1.5f,
            _ => In(o.X, -1, 1) && In(o.Y, -1, 1),
        };
    }
}
