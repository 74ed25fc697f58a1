using Data;
using Engine.Content.Models;
using Engine.Diagnostics;

namespace Game.Gameplay.Level;

/// <summary>
/// The rows level play reads (products, hole levels, entity kinds), read once from the level content, plus the
/// product models. Stands in for the data-table module until levels are shown through it.
/// </summary>
public sealed class LevelTables : IProductLookup
{
    private readonly Dictionary<int, DRProduct> m_Products;
    private readonly Dictionary<int, DREntity> m_Entities;
    private readonly Dictionary<int, ModelDescription?> m_ProductModels = new();
    private readonly LevelContent m_Content;

    private LevelTables(LevelContent content, List<DRProduct> products, List<DREntity> entities, HoleLevelTable holes)
    {
        m_Content = content;
        m_Products = products.ToDictionary(p => p.Id);
        m_Entities = entities.ToDictionary(e => e.Id);
        HoleLevels = holes;
    }

    public HoleLevelTable HoleLevels { get; }

    public LevelContent Content => m_Content;

    public IReadOnlyDictionary<int, DRProduct> Products => m_Products;

    /// <summary>Reads the three tables; null (with the reason logged) when one is missing or empty.</summary>
    public static LevelTables? Load(LevelContent content)
    {
        var products = content.ReadTable("Product", () => new DRProduct());
        var holes = content.ReadTable("Hole", () => new DRHole());
        var entities = content.ReadTable("Entity", () => new DREntity());
        if (products == null || holes == null || entities == null || holes.Count == 0)
        {
            EngineLog.Error("The product, hole or entity table is missing; no level can be played.");
            return null;
        }
        var rows = holes.OrderBy(h => h.Id)
            .Select(h => (IHoleLevel)new HoleLevelRow(h.Id, h.Scale, h.Score, h.CameraScale, h.Speed, h.LevelUpDuration)).ToList();
        return new LevelTables(content, products, entities, new HoleLevelTable(rows));
    }

    public bool HasProduct(int productId) => m_Products.ContainsKey(productId);

    public DRProduct? GetProduct(int productId) => m_Products.GetValueOrDefault(productId);

    public DREntity? GetEntity(int row) => m_Entities.GetValueOrDefault(row);

    /// <summary>The model of a product, read once; null when it has none.</summary>
    public ModelDescription? GetProductModel(int productId)
    {
        if (!m_ProductModels.TryGetValue(productId, out var model))
        {
            model = m_Content.ReadModel("Product", $"Product_{productId}");
            if (model == null) EngineLog.Error($"Product {productId} has no model.");
            m_ProductModels[productId] = model;
        }
        return model;
    }
}
