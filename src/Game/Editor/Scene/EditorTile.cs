using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scene;
using Game.Gameplay;
using Game.Gameplay.Entities;
using Game.Gameplay.Ground;
using Game.Gameplay.Level;

namespace Game.Editor.Scene;

/// <summary>The show data of one cell of the editor's ground: where it sits in the 100 x 100 grid.</summary>
public sealed class EditorTileData : EntityData
{
    public EditorTileData(Vector2Int index) : base((int)EnumEntity.EditorTile)
    {
        Index = index;
        Position = TileHelper.GetLocalPositionByIndex(index);
    }

    public Vector2Int Index { get; }
}

/// <summary>
/// One cell of the editor's ground (entity 52): attached to the terrain, it shows the outline of its square
/// while the grid is on and, while it is lit and shaped, the ground piece of its shape and terrain set.
/// </summary>
public sealed class EditorTile : Gameplay.Entities.Entity
{
    private GameObject? m_Square;
    private GameObject? m_Piece;

    public Vector2Int Index { get; private set; }
    public TileType TileType { get; private set; } = TileType.None;
    public int TerrainId { get; private set; }
    public bool SquareShown => m_Square != null && m_Square.ActiveSelf;

    /// <summary>The ground piece shown, if any.</summary>
    public GameObject? Piece => m_Piece;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Index = (userData as EditorTileData)?.Index ?? default;
        ClearPiece();
        this.AttachTo((int)EnumEntity.EditorTerrain);
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        ClearPiece();
        base.OnHide(isShutdown, userData);
    }

    /// <summary>Shows the ground piece of a shape in a terrain set; nothing changes when both are the ones shown.</summary>
    public void ChangeState(TileType type, int terrainId, GroundPieces pieces)
    {
        if (type == TileType && terrainId == TerrainId && m_Piece != null) return;
        ClearPiece();
        TileType = type;
        TerrainId = terrainId;
        if (type == TileType.None) return;
        var at = Vector3.Zero;
        m_Piece = pieces.Make("Piece", $"T_{terrainId}_{(int)type}", at, Transform) ?? pieces.Make("Piece", $"T_{terrainId}_0", at, Transform);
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
