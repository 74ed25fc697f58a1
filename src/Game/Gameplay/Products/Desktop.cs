using Game.Gameplay.Entities;

namespace Game.Gameplay.Products;

/// <summary>Shows the level's products under itself and indexes the ones still on it by product id.</summary>
public sealed class Desktop : Entity
{
    private readonly Dictionary<int, List<Product>> m_Index = new();

    public IReadOnlyDictionary<int, List<Product>> Index => m_Index;

    public int ProductCount { get; private set; }

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Index.Clear();
        ProductCount = 0;
        if (userData is not DesktopData data || Factory == null) return;
        foreach (var single in data.Model.desktopSingleModels)
        {
            for (var i = 0; i < single.positions.Count; i++)
            {
                var rotation = i < single.rotations.Count ? single.rotations[i] : default;
                var product = Factory.ShowProduct(single.productId, ProductType.Normal, single.positions[i], rotation, Transform);
                if (product != null) Attach(product);
            }
        }
    }

    protected override void OnHide()
    {
        m_Index.Clear();
        ProductCount = 0;
    }

    public void Attach(Product product)
    {
        if (!m_Index.TryGetValue(product.TypeId, out var list)) m_Index[product.TypeId] = list = new List<Product>();
        if (list.Contains(product)) return;
        list.Add(product);
        ProductCount++;
    }

    /// <summary>Takes an eaten or hidden product off the index; false when it was not on it.</summary>
    public bool Detach(Product product)
    {
        if (!m_Index.TryGetValue(product.TypeId, out var list) || !list.Remove(product)) return false;
        ProductCount--;
        return true;
    }

    /// <summary>The products of an id still on the desktop (an empty list for none).</summary>
    public IReadOnlyList<Product> GetProducts(int productId)
        => m_Index.TryGetValue(productId, out var list) ? list : Array.Empty<Product>();
}
