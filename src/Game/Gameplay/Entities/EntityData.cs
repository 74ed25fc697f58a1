namespace Game.Gameplay.Entities;

/// <summary>Row ids of the entity table.</summary>
public enum EnumEntity
{
    None = 0,
    Hole = 1,
    Terrain = 2,
    Tile = 3,
    Desktop = 4,
    Decoration = 5,
    Rag = 6,
    EditorTerrain = 51,
    EditorTile = 52,
    EditorDesktop = 53,
    EditorHole = 54,
    EditorDecoration = 55,
    EditorRag = 56,
    EditorTemplateContent = 57,
    EditorTemplateInfo = 58,
    Bomb = 101,
    Coin = 102,
    Lightning = 103,
    Sandglass = 104,
    Duck = 201,
}

/// <summary>
/// Hands out serial ids for shown entities that have no fixed id: -1, -2, ... so they never meet the fixed
/// positive ids of the hole, terrain and desktop. One counter per runtime, never reset while the runtime lives.
/// </summary>
public sealed class SerialIdCounter
{
    private int m_Value;

    /// <summary>The counter of the calling thread's runtime.</summary>
    public static SerialIdCounter Current => Framework.RuntimeScoped<SerialIdCounter>.Current;

    public int Next() => --m_Value;
}

/// <summary>The show data every level entity receives: its serial id, type id and local transform.</summary>
public class EntityData
{
    private readonly int m_Id;
    private readonly int m_TypeId;
    private Vector3 m_Position;
    private Vector3 m_Rotation;
    private Vector3 m_Scale = Vector3.One;

    public EntityData(int typeId) : this(SerialIdCounter.Current.Next(), typeId) { }

    public EntityData(int id, int typeId)
    {
        m_Id = id;
        m_TypeId = typeId;
    }

    public int Id => m_Id;
    public int TypeId => m_TypeId;
    public Vector3 Position { get => m_Position; set => m_Position = value; }
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get => m_Rotation; set => m_Rotation = value; }
    public Vector3 Scale { get => m_Scale; set => m_Scale = value; }
}

public sealed class DesktopData : EntityData
{
    public DesktopData(int id, int typeId, DesktopModel model, bool isBonus = false) : base(id, typeId)
    {
        Model = model;
        IsBonus = isBonus;
    }

    public DesktopModel Model { get; }
    /// <summary>A bonus level: every placed product is shown as a bonus product (coins, no targets).</summary>
    public bool IsBonus { get; }
}

public sealed class TerrainData : EntityData
{
    public TerrainData(int id, int typeId, TerrainModel model) : base(id, typeId) => Model = model;

    public TerrainModel Model { get; }
}

public sealed class ProductData : EntityData
{
    public ProductData(int typeId, ProductType productType) : base(typeId) => this.productType = productType;

    public ProductData(int id, int typeId) : base(id, typeId) { }

    public readonly ProductType productType;
}

public sealed class TileGameData : EntityData
{
    public TileGameData(TileType type, Vector2Int index) : base((int)type)
    {
        Type = type;
        Index = index;
    }

    public Vector2Int Index { get; }
    public TileType Type { get; }
}

public sealed class RagData : EntityData
{
    public RagData(int typeId, int ragId, Vector2Int index) : base(typeId)
    {
        Type = typeId;
        RagId = ragId;
        Index = index;
    }

    public int Type { get; }
    public int RagId { get; }
    public Vector2Int Index { get; }
}

public sealed class DecorationData : EntityData
{
    public DecorationData(Vector2 position, int decoId) : base(decoId)
    {
        LocalPosition = position;
        DecoId = decoId;
    }

    /// <summary>Local x and z under the terrain.</summary>
    public Vector2 LocalPosition { get; }
    public int DecoId { get; }
}
