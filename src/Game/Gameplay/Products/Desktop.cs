using Game.Gameplay.Entities;

namespace Game.Gameplay.Products;

/// <summary>
/// Shows the level's products through the entity module, attached to itself, and indexes the products still
/// attached by product id: attaching adds to the index, detaching (eaten, hidden) takes off it.
/// </summary>
public sealed class Desktop : Entities.Entity
{
    private readonly Dictionary<int, List<Product>> m_Index = new();

    public IReadOnlyDictionary<int, List<Product>> Index => m_Index;

    /// <summary>The index's lists, walked without an enumerator on the heap (the bot walks them often).</summary>
    public Dictionary<int, List<Product>>.ValueCollection ProductLists => m_Index.Values;

    public int ProductCount { get; private set; }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Index.Clear();
        ProductCount = 0;
        var entities = GameCenter.Entity;
        if (userData is not DesktopData data || entities == null) return;
        var kind = data.IsBonus ? ProductType.Bonus : ProductType.Normal;
        foreach (var single in data.Model.desktopSingleModels)
        {
            for (var i = 0; i < single.positions.Count; i++)
            {
                var rotation = i < single.rotations.Count ? single.rotations[i] : default;
                var serialId = entities.ShowProduct(single.productId, kind, single.positions[i], rotation);
                if (entities.HasEntity(serialId)) entities.AttachEntity(serialId, Id);
            }
        }
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_Index.Clear();
        ProductCount = 0;
    }

    // Products keep the positions of the level file, which are world positions: the desktop stands at the origin.
    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity is not Product product) return;
        if (!m_Index.TryGetValue(product.TypeId, out var list)) m_Index[product.TypeId] = list = new List<Product>();
        if (list.Contains(product)) return;
        list.Add(product);
        ProductCount++;
    }

    protected override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        if (childEntity is Product product && m_Index.TryGetValue(product.TypeId, out var list) && list.Remove(product)) ProductCount--;
    }

    /// <summary>Every product (specials included) has left the desktop: a bonus level is cleared.</summary>
    public bool IsEmpty => ProductCount == 0;

    /// <summary>The products of an id still on the desktop (an empty list for none).</summary>
    public IReadOnlyList<Product> GetProducts(int productId)
        => m_Index.TryGetValue(productId, out var list) ? list : Array.Empty<Product>();
}
