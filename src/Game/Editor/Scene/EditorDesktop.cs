using Game.Editor.Desktop;
using Game.Editor.Templates;
using Game.Gameplay.Entities;
using Game.Gameplay.Products;

namespace Game.Editor.Scene;

/// <summary>
/// The editor's desktop (entity 53): collects the products placed on the table, remembers the batch attached in
/// the last frame that attached any (what undo takes back), and turns the products into the level file's desktop.
/// </summary>
public sealed class EditorDesktop : Gameplay.Entities.Entity
{
    private readonly List<Product> m_Products = new();
    private readonly List<Product> m_TempProducts = new();
    private List<Product> m_CurProducts = new();
    private readonly Dictionary<Product, Vector3> m_Lift = new();

    public IReadOnlyList<Product> Products => m_Products;

    /// <summary>The products attached since the last frame.</summary>
    public IReadOnlyList<Product> TempProducts => m_TempProducts;

    /// <summary>The last batch: the products attached in the most recent frame that attached any.</summary>
    public IReadOnlyList<Product> LastBatch => m_CurProducts;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        m_Products.Clear();
        m_TempProducts.Clear();
        m_CurProducts = new List<Product>();
        m_Lift.Clear();
    }

    /// <summary>
    /// Shows a product on the desktop; null when the product has no entity row or asset. A preview
    /// (<paramref name="batch"/> false) joins no batch: it becomes one only when it is put down (<see cref="SetLastBatch"/>).
    /// </summary>
    public Product? ShowProduct(int productId, Vector3 position, Vector3 rotation, bool batch = true)
    {
        var entities = GameCenter.Entity;
        if (entities == null) return null;
        var serialId = entities.ShowProduct(productId, ProductType.Normal, position, rotation);
        if (!entities.HasEntity(serialId)) return null;
        entities.AttachEntity(serialId, Id);
        var product = entities.GetGameEntity<Product>(serialId);
        if (!batch && product != null) m_TempProducts.Remove(product);
        return product;
    }

    /// <summary>A placement put down: its products are what undo takes back next.</summary>
    public void SetLastBatch(IEnumerable<Product> products) => m_CurProducts = products.Where(p => p.Shown).ToList();

    protected override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        if (childEntity is not Product product || m_Products.Contains(product)) return;
        m_Products.Add(product);
        m_TempProducts.Add(product);
        m_Lift[product] = product.Data == null ? Vector3.Zero : product.Transform.Position - product.Data.Position;
    }

    protected override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        if (childEntity is not Product product) return;
        m_Products.Remove(product);
        m_TempProducts.Remove(product);
        m_Lift.Remove(product);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        EndFrame();
    }

    /// <summary>Closes the frame's batch: products attached in it become the batch undo takes back.</summary>
    public void EndFrame()
    {
        if (m_TempProducts.Count > 0) m_CurProducts = new List<Product>(m_TempProducts);
        m_TempProducts.Clear();
    }

    /// <summary>Hides the last batch, last first; a second undo without a new placement does nothing.</summary>
    public void Revocation()
    {
        for (var i = m_CurProducts.Count - 1; i >= 0; i--) m_CurProducts[i].Hide();
        m_CurProducts.Clear();
    }

    public void ClearProducts()
    {
        for (var i = m_Products.Count - 1; i >= 0; i--) m_Products[i].Hide();
        m_Products.Clear();
        m_TempProducts.Clear();
        m_CurProducts.Clear();
    }

    /// <summary>The placed Normal and Bonus products as a level file's desktop.</summary>
    public DesktopModel GetDesktopModel()
        => DesktopModels.Build(m_Products.Where(p => p.ProductType is ProductType.Normal or ProductType.Bonus).Select(Placed));

    /// <summary>Shows a product as a level file places it.</summary>
    public Product? ShowPlaced(PlacedProduct p, bool batch = true) => ShowProduct(p.ProductId, p.Position, p.Rotation, batch);

    /// <summary>
    /// A product as the level file holds it. A product lifts itself onto the table when shown (its pivot), so the
    /// file's position is the shown position less that lift.
    /// </summary>
    public PlacedProduct Placed(Product p)
        => new(p.TypeId, p.Transform.Position - m_Lift.GetValueOrDefault(p), EulerAngles.Of(p.Transform.Rotation));

    /// <summary>Replaces the placed products by a level's, repeats closer than 0.1 dropped first.</summary>
    public void ResetProduct(DesktopModel model)
    {
        ClearProducts();
        DesktopModels.RemoveRepeatProducts(model, 0.1f);
        foreach (var single in model.desktopSingleModels)
            for (var i = 0; i < single.positions.Count; i++)
                ShowProduct(single.productId, single.positions[i], i < single.rotations.Count ? single.rotations[i] : Vector3.Zero);
        EndFrame();
        m_CurProducts.Clear();
    }
}
