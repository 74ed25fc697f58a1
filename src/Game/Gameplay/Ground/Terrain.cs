using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay.Entities;
using Entity = Game.Gameplay.Entities.Entity; // the game's entity base, not the framework's entity

namespace Game.Gameplay.Ground;

/// <summary>A ground cell of the current level.</summary>
public interface ITile
{
    Vector2Int Index { get; }
    bool Active { get; }
    TileType Type { get; }
    Transform Transform { get; }
}

/// <summary>One shown tile: a renderer on its cell.</summary>
public sealed class Tile : Component, ITile
{
    public Vector2Int Index { get; internal set; }
    public TileType Type { get; internal set; }
    public bool Active => !IsDestroyed;
}

/// <summary>
/// The level's ground: tiles on the 100 by 100 grid of 2-unit cells, rags on cells, decorations, the water and
/// the board under everything, all drawn with the ground material that the hole cuts open, and the invisible
/// walls around the tiles that bound the hole and recycle products pushed against them.
/// </summary>
public sealed class Terrain : Entity
{
    public const int Size = TileHelper.MapSize;
    public const float WallHeight = 4f;
    public const float WallThickness = 2f;

    private readonly Tile?[,] m_TileMap = new Tile?[Size, Size];
    private readonly List<Tile> m_Tiles = new();
    private readonly List<GameObject> m_Built = new();
    private GroundPieces? m_Pieces;

    /// <summary>The one material every ground piece is drawn with; the hole adds it to its cut.</summary>
    public Material GroundMaterial { get; } = new("Ground", ShaderKind.Ground) { Color = Color.White };

    public TerrainData? TerrainData { get; private set; }

    public IReadOnlyList<Tile> Tiles => m_Tiles;

    /// <summary>The wall rectangle in world x and z (inner edges), or null without tiles.</summary>
    public (Vector2 Min, Vector2 Max)? Bounds { get; private set; }

    public ITile? GetTile(int x, int y) => TileHelper.IsInside(x, y) && m_TileMap[x, y] is { Active: true } t ? t : null;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        Clear();
        if (userData is not TerrainData data) return;
        TerrainData = data;
        var model = data.Model;
        foreach (var t in model.tiles)
        {
            var type = (TileType)t.Z;
            var go = Piece($"Tile {t.X},{t.Y}", $"T_{model.terrainId}_{t.Z}", TileHelper.GetLocalPositionByIndex(t.X, t.Y))
                     ?? Piece($"Tile {t.X},{t.Y}", $"T_{model.terrainId}_0", TileHelper.GetLocalPositionByIndex(t.X, t.Y));
            if (go == null) continue;
            var tile = go.AddComponent<Tile>();
            tile.Index = new Vector2Int(t.X, t.Y);
            tile.Type = type;
            m_TileMap[t.X, t.Y] = tile;
            m_Tiles.Add(tile);
            _ = new TileGameData(type, tile.Index);
        }
        foreach (var rag in model.rags)
        {
            _ = new RagData(rag.typeId, rag.ragId, rag.index);
            Piece($"Rag {rag.index.X},{rag.index.Y}", $"R_{rag.ragId}_{rag.typeId}", TileHelper.GetLocalPositionByIndex(rag.index) + new Vector3(0, 0.005f, 0));
        }
        var footings = new HashSet<Vector2Int>();
        foreach (var deco in model.decorations)
        {
            _ = new DecorationData(deco.pos, deco.decoId);
            var go = Piece($"Decoration {deco.decoId}", $"Map_A_{deco.decoId}", new Vector3(deco.pos.X, 0, deco.pos.Y));
            if (go != null) AddFooting(go, model.terrainId, footings);
        }
        Piece("Water", $"Water_{model.waterId}", Vector3.Zero);
        Piece("Board", "Terrain", Vector3.Zero);
        BuildWalls();
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        Clear();
    }

    private void Clear()
    {
        foreach (var go in m_Built) EngineObject.Destroy(go);
        m_Built.Clear();
        m_Tiles.Clear();
        Array.Clear(m_TileMap);
        Bounds = null;
        TerrainData = null;
    }

    /// <summary>
    /// Scenery placed beside the tiles stands on a patch of ground of its own rather than in the air over the
    /// water: ground pieces under the cells its footprint covers that hold no tile. Only seen, never walked: the
    /// walls and the open ground stay those of the tiles.
    /// </summary>
    private void AddFooting(GameObject decoration, int terrainId, HashSet<Vector2Int> footings)
    {
        var mesh = decoration.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh == null) return;
        var p = decoration.Transform.LocalPosition;
        var (min, max) = mesh.Bounds;
        var from = TileHelper.GetTileIndex(p + min);
        var to = TileHelper.GetTileIndex(p + max);
        for (var x = from.X; x <= to.X; x++)
        for (var y = from.Y; y <= to.Y; y++)
        {
            if (m_TileMap[x, y] != null || !footings.Add(new Vector2Int(x, y))) continue;
            Piece($"Footing {x},{y}", $"T_{terrainId}_0", TileHelper.GetLocalPositionByIndex(x, y));
        }
    }

    private GameObject? Piece(string name, string modelName, Vector3 localPosition)
    {
        m_Pieces ??= new GroundPieces(Transform, GroundMaterial);
        var go = m_Pieces.Make(name, modelName, localPosition);
        if (go != null) m_Built.Add(go);
        return go;
    }

    // The walls stand just outside the outermost tiles, so the hole's edge stops at the ground's edge.
    private void BuildWalls()
    {
        if (m_Tiles.Count == 0) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in m_Tiles)
        {
            var p = TileHelper.GetLocalPositionByIndex(t.Index);
            min = Vector2.Min(min, new Vector2(p.X - 1, p.Z - 1));
            max = Vector2.Max(max, new Vector2(p.X + 1, p.Z + 1));
        }
        Bounds = (min, max);
        var centre = (min + max) / 2;
        var size = max - min;
        var t2 = WallThickness;
        Wall("Wall West", new Vector3(min.X - t2 / 2, 0, centre.Y), new Vector3(t2, WallHeight, size.Y + 2 * t2));
        Wall("Wall East", new Vector3(max.X + t2 / 2, 0, centre.Y), new Vector3(t2, WallHeight, size.Y + 2 * t2));
        Wall("Wall South", new Vector3(centre.X, 0, min.Y - t2 / 2), new Vector3(size.X + 2 * t2, WallHeight, t2));
        Wall("Wall North", new Vector3(centre.X, 0, max.Y + t2 / 2), new Vector3(size.X + 2 * t2, WallHeight, t2));
    }

    private void Wall(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(Runtime, name) { Layer = GameLayers.Of(Runtime).NameToLayer(GameLayers.AirWall) };
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position + new Vector3(0, WallHeight / 2 - 0.5f, 0);
        go.AddComponent(new BoxCollider { Size = size });
        m_Built.Add(go);
    }
}
