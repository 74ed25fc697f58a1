using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Game.Gameplay.Level;
using Game.Gameplay.Products;

namespace Game.Gameplay.Entities;

/// <summary>
/// Shows and hides the level's entities as scene objects: checks the entity row, makes the object with its
/// logic component and hands it the show data. Each show makes a fresh object and each hide destroys it; the
/// framework's entity module (with its pools) can take this over behind the same calls.
/// </summary>
public sealed class LevelEntityFactory
{
    private readonly EngineRuntime m_Runtime;
    private readonly Dictionary<int, Entity> m_Shown = new();

    public LevelEntityFactory(EngineRuntime runtime, LevelTables tables)
    {
        m_Runtime = runtime;
        Tables = tables;
        Looks = new ProductLooks(tables);
    }

    public LevelTables Tables { get; }

    public SerialIdCounter Serials { get; } = new();

    /// <summary>Shared meshes and materials of the products.</summary>
    public ProductLooks Looks { get; }

    /// <summary>The level being played; products report to it.</summary>
    public LevelSession? Session { get; set; }

    public int ShownCount => m_Shown.Count;

    /// <summary>Shows an entity of a table row with its data; null (logged) when the data or the row is missing.</summary>
    public T? ShowEntity<T>(int row, EntityData? data, Transform? parent = null) where T : Entity, new()
    {
        if (data == null)
        {
            EngineLog.Error("Data is invalid.");
            return null;
        }
        var entityRow = Tables.GetEntity(row);
        if (entityRow == null)
        {
            EngineLog.Error($"Can not load entity id '{row}' from data table.");
            return null;
        }
        if (m_Shown.ContainsKey(data.Id))
        {
            EngineLog.Error($"Entity id '{data.Id}' is already shown.");
            return null;
        }
        var go = new GameObject(m_Runtime, entityRow.AssetName);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        var entity = go.AddComponent<T>();
        entity.Factory = this;
        m_Shown[data.Id] = entity;
        entity.Show(data.Id, data);
        return entity;
    }

    public T? ShowEntity<T>(EnumEntity row, EntityData? data, Transform? parent = null) where T : Entity, new()
        => ShowEntity<T>((int)row, data, parent);

    /// <summary>Shows a product of the product table (entity row product id + 1000), scale 1: it applies its own.</summary>
    public Product? ShowProduct(int productId, ProductType type, Vector3 position, Vector3 rotation, Transform? parent = null)
    {
        var data = new ProductData(Serials, productId, type) { Position = position, Rotation = rotation };
        return ShowEntity<Product>(productId + 1000, data, parent);
    }

    public static int GetProductId(int entityRow) => entityRow - 1000;

    /// <summary>The shown entity with a serial id, or null.</summary>
    public Entity? GetGameEntity(int serialId) => m_Shown.GetValueOrDefault(serialId);

    public void Hide(Entity entity)
    {
        if (!m_Shown.TryGetValue(entity.Id, out var shown) || shown != entity) return;
        m_Shown.Remove(entity.Id);
        entity.Hide();
        EngineObject.Destroy(entity.GameObject);
    }

    /// <summary>Hides every shown entity (leaving a level).</summary>
    public void HideAll()
    {
        foreach (var e in m_Shown.Values.ToList()) Hide(e);
    }
}
