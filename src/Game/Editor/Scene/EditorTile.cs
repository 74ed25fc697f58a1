using Engine.Rendering;
using Game.Gameplay.Entities;
using Game.Gameplay.Ground;

namespace Game.Editor.Scene;

/// <summary>The show data of one cell of the editor's ground: where it sits in the 100 x 100 grid.</summary>
public class EditorTileData : EntityData
{
    public EditorTileData(Vector2Int index) : this((int)EnumEntity.EditorTile, index)
    {
    }

    protected EditorTileData(int typeId, Vector2Int index) : base(typeId)
    {
        Index = index;
        Position = TileHelper.GetLocalPositionByIndex(index);
    }

    public Vector2Int Index { get; }
}

/// <summary>The show data of one rag cell: its cell of the 100 x 100 rag grid.</summary>
public sealed class EditorRagData(Vector2Int index) : EditorTileData((int)EnumEntity.EditorRag, index);

/// <summary>
/// A cell of one of the editor's grids, attached to the terrain: while it is lit and shaped it shows the piece of
/// its shape and set, one piece at a time.
/// </summary>
public abstract class EditorCell : Gameplay.Entities.Entity
{
    private GameObject? m_Piece;

    public Vector2Int Index { get; private set; }
    public TileType TileType { get; private set; } = TileType.None;

    /// <summary>The terrain set of a tile's piece, the rag set of a rag's.</summary>
    public int Set { get; private set; }

    /// <summary>The piece shown, if any.</summary>
    public GameObject? Piece => m_Piece;

    /// <summary>The name of a piece of a shape in a set ("T_1_0" for a tile).</summary>
    protected abstract string PieceName(int set, TileType type);

    /// <summary>The piece shown when a set has none of the shape; none by default.</summary>
    protected virtual string? FallbackPieceName(int set) => null;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Index = (userData as EditorTileData)?.Index ?? default;
        Clear();
        this.AttachTo((int)EnumEntity.EditorTerrain);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        ClearPiece();
        base.OnHide(isShutdown, userData);
    }

    /// <summary>Shows the piece of a shape in a set; nothing changes when both are the ones shown.</summary>
    public void ChangeState(TileType type, int set, GroundPieces pieces)
    {
        if (type == TileType && set == Set && m_Piece != null) return;
        ClearPiece();
        TileType = type;
        Set = set;
        if (type == TileType.None) return;
        m_Piece = pieces.Make("Piece", PieceName(set, type), Vector3.Zero, Transform)
                  ?? (FallbackPieceName(set) is { } fallback ? pieces.Make("Piece", fallback, Vector3.Zero, Transform) : null);
    }

    /// <summary>Goes dark: no piece, no shape.</summary>
    public void Clear()
    {
        ClearPiece();
        TileType = TileType.None;
    }

    private void ClearPiece()
    {
        if (m_Piece != null) EngineObject.Destroy(m_Piece);
        m_Piece = null;
    }
}

/// <summary>
/// One cell of the editor's ground (entity 52): it shows the outline of its square while the grid is on and, while
/// it is lit and shaped, the ground piece of its shape and terrain set.
/// </summary>
public sealed class EditorTile : EditorCell
{
    private GameObject? m_Square;

    public int TerrainId => Set;
    public bool SquareShown => m_Square != null && m_Square.ActiveSelf;

    protected override string PieceName(int set, TileType type) => $"T_{set}_{(int)type}";

    protected override string? FallbackPieceName(int set) => $"T_{set}_0";

    /// <summary>Shows or hides the cell's outline; the first call makes it from the terrain's shared outline mesh.</summary>
    public void DisplaySquare(bool enable, Mesh mesh, Material material)
    {
        if (m_Square == null)
        {
            if (!enable) return;
            m_Square = new GameObject(Runtime, "square");
            m_Square.Transform.SetParent(Transform, worldPositionStays: false);
            var renderer = m_Square.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
        }
        m_Square.SetActive(enable);
    }
}

/// <summary>One cell of the editor's rag grid (entity 56): while lit and shaped it shows the rag piece of its shape and rag set.</summary>
public sealed class EditorRag : EditorCell
{
    protected override string PieceName(int set, TileType type) => $"R_{set}_{(int)type}";
}

/// <summary>The show data of a decoration: the level's entry it draws (its ground point and decoration id).</summary>
public sealed class EditorDecorationData : EntityData
{
    public EditorDecorationData(DecorationModel model) : base(model.decoId)
    {
        Model = model;
        Position = new Vector3(model.pos.X, 0, model.pos.Y);
    }

    public DecorationModel Model { get; }
}

/// <summary>A decoration of the editor's ground (entity 55), attached to the terrain: the piece of its decoration id at its ground point.</summary>
public sealed class EditorDecoration : Gameplay.Entities.Entity
{
    private GameObject? m_Piece;

    /// <summary>The level's entry the decoration draws; moving the entry and calling <see cref="Follow"/> moves it.</summary>
    public DecorationModel? Model { get; private set; }

    public GameObject? Piece => m_Piece;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Model = (userData as EditorDecorationData)?.Model;
        this.AttachTo((int)EnumEntity.EditorTerrain);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        if (m_Piece != null) EngineObject.Destroy(m_Piece);
        m_Piece = null;
        Model = null;
        base.OnHide(isShutdown, userData);
    }

    /// <summary>Shows the piece of the entry's decoration id, replacing the one before.</summary>
    public void SetDecoration(GroundPieces pieces)
    {
        if (m_Piece != null) EngineObject.Destroy(m_Piece);
        m_Piece = Model == null ? null : pieces.Make("Piece", $"Map_A_{Model.decoId}", Vector3.Zero, Transform);
        Follow();
    }

    /// <summary>Stands at the entry's ground point under the terrain.</summary>
    public void Follow()
    {
        if (Model != null) Transform.LocalPosition = new Vector3(Model.pos.X, 0, Model.pos.Y);
    }
}
