namespace Game.Editor.Ground;

/// <summary>A cell of one of the editor's grids: lit or not, and the shape and set it shows.</summary>
public struct GridCell
{
    public bool IsOn;
    public TileType Type;
    /// <summary>The terrain set of a tile, the rag set of a rag cell.</summary>
    public int Set;
}

/// <summary>
/// The editor's ground as state: the 100 by 100 tile grid and rag grid, the decorations and the terrain and water
/// sets. Painting a rectangle flips its cells and reshapes every lit cell from its neighbours; the grids turn into
/// the level file's terrain and are rebuilt from one. Grids are walked x outer, y inner (grid order).
/// </summary>
public sealed class TerrainGrid
{
    public const int Size = 100;

    private readonly GridCell[,] m_Tiles = new GridCell[Size, Size];
    private readonly GridCell[,] m_Rags = new GridCell[Size, Size];

    public int TerrainId { get; set; } = 1;
    public int WaterId { get; set; } = 1;
    public List<DecorationModel> Decorations { get; } = new();

    /// <summary>Raised with the cell after its look changed (lit, shaped, cleared), for the view.</summary>
    public event Action<bool, int, int>? CellChanged;

    public GridCell Tile(int x, int y) => m_Tiles[x, y];

    public GridCell Rag(int x, int y) => m_Rags[x, y];

    public static bool Inside(Vector2Int c) => c.X >= 0 && c.X < Size && c.Y >= 0 && c.Y < Size;

    /// <summary>Flips every tile of the rectangle (both ends included, in either order), then reshapes every lit tile.</summary>
    public void DrawTiles(Vector2Int start, Vector2Int end) => Draw(m_Tiles, start, end, isRag: false, TerrainId);

    /// <summary>As <see cref="DrawTiles"/> for rag cells; every lit rag cell takes <paramref name="ragId"/>.</summary>
    public void DrawRags(Vector2Int start, Vector2Int end, int ragId) => Draw(m_Rags, start, end, isRag: true, ragId);

    private void Draw(GridCell[,] grid, Vector2Int start, Vector2Int end, bool isRag, int set)
    {
        for (var x = Math.Max(0, Math.Min(start.X, end.X)); x <= Math.Min(Size - 1, Math.Max(start.X, end.X)); x++)
            for (var y = Math.Max(0, Math.Min(start.Y, end.Y)); y <= Math.Min(Size - 1, Math.Max(start.Y, end.Y)); y++)
                Click(grid, x, y, isRag);
        Reshape(grid, isRag, set);
    }

    private void Click(GridCell[,] grid, int x, int y, bool isRag)
    {
        ref var cell = ref grid[x, y];
        // A cell lit or put out shows nothing until it is shaped again.
        cell.IsOn = !cell.IsOn;
        cell.Type = TileType.None;
        CellChanged?.Invoke(isRag, x, y);
    }

    private void Reshape(GridCell[,] grid, bool isRag, int set)
    {
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                if (!grid[x, y].IsOn) continue;
                ChangeState(grid, x, y, TileShapes.Calculate(x, y, (cx, cy) => grid[cx, cy].IsOn), set, isRag);
            }
    }

    private void ChangeState(GridCell[,] grid, int x, int y, TileType type, int set, bool isRag)
    {
        ref var cell = ref grid[x, y];
        if (cell.Type == type && cell.Set == set) return;
        cell.Type = type;
        cell.Set = set;
        CellChanged?.Invoke(isRag, x, y);
    }

    /// <summary>Every lit tile takes the new terrain set, its shape recomputed.</summary>
    public void SetTerrainId(int id)
    {
        TerrainId = id;
        Reshape(m_Tiles, isRag: false, id);
    }

    public void Clear()
    {
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                var changed = m_Tiles[x, y].IsOn || m_Rags[x, y].IsOn;
                m_Tiles[x, y] = new GridCell { Type = TileType.None };
                m_Rags[x, y] = new GridCell { Type = TileType.None };
                if (changed)
                {
                    CellChanged?.Invoke(false, x, y);
                    CellChanged?.Invoke(true, x, y);
                }
            }
        Decorations.Clear();
    }

    /// <summary>
    /// Rebuilds from a level's terrain: tiles and rags take their stored shapes unchanged. Entries off the grid
    /// are skipped.
    /// </summary>
    public void Reset(TerrainModel model)
    {
        Clear();
        TerrainId = model.terrainId;
        WaterId = model.waterId;
        foreach (var t in model.tiles)
        {
            if (!Inside(new Vector2Int(t.X, t.Y))) continue;
            if (!m_Tiles[t.X, t.Y].IsOn) Click(m_Tiles, t.X, t.Y, isRag: false);
            ChangeState(m_Tiles, t.X, t.Y, (TileType)t.Z, model.terrainId, isRag: false);
        }
        var rags = model.rags ?? new List<RagModel>();
        foreach (var r in rags)
            if (Inside(r.index) && !m_Rags[r.index.X, r.index.Y].IsOn) Click(m_Rags, r.index.X, r.index.Y, isRag: true);
        // A loaded rag keeps its stored look: the shipped rag pieces are drawn by (rag set, stored type), and a
        // type recomputed from the neighbours would name a piece the content does not have. Painting reshapes.
        foreach (var r in rags)
            if (Inside(r.index)) ChangeState(m_Rags, r.index.X, r.index.Y, (TileType)r.typeId, r.ragId, isRag: true);
        foreach (var d in model.decorations ?? new List<DecorationModel>())
            Decorations.Add(new DecorationModel { pos = d.pos, decoId = d.decoId });
    }

    /// <summary>The painted ground as a level file's terrain, in grid order.</summary>
    public TerrainModel GetTerrainModel()
    {
        var model = new TerrainModel { terrainId = TerrainId, waterId = WaterId };
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
                if (m_Tiles[x, y].IsOn) model.tiles.Add(new Vector3Int(x, y, (int)m_Tiles[x, y].Type));
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
                if (m_Rags[x, y].IsOn)
                    model.rags.Add(new RagModel { ragId = m_Rags[x, y].Set, typeId = (int)m_Rags[x, y].Type, index = new Vector2Int(x, y) });
        foreach (var d in Decorations) model.decorations.Add(new DecorationModel { pos = d.pos, decoId = d.decoId });
        return model;
    }

    /// <summary>The lit tiles in grid order.</summary>
    public IEnumerable<Vector2Int> ActiveTiles()
    {
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
                if (m_Tiles[x, y].IsOn) yield return new Vector2Int(x, y);
    }
}
