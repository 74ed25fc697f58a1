using System.Numerics;
using Engine.Content.Models;
using Engine.Rendering;
using Game.Gameplay.Level;
using Engine;

namespace Game.Gameplay.Products;

/// <summary>The look and unscaled bounds of one product kind, shared by all its instances so they draw instanced.</summary>
public sealed record ProductLook(Mesh Mesh, Material Material, Vector3 BoundsMin, Vector3 BoundsMax, ColliderKind Collider)
{
    public Vector3 Size => BoundsMax - BoundsMin;
    public Vector3 Centre => (BoundsMin + BoundsMax) / 2;
    public Vector3 Extents => Size / 2;
    /// <summary>How far the model is raised so that its lowest point is at the pivot.</summary>
    public float Lift => MathF.Max(0, -BoundsMin.Y);
}

/// <summary>Builds each product kind's mesh once; a kind without a model gets a grey box of its table size.</summary>
public sealed class ProductLooks
{
    private readonly LevelTables m_Tables;
    private readonly Dictionary<int, ProductLook> m_Looks = new();
    private readonly Material m_Material = ModelMeshes.VertexColorMaterial("Products");

    public ProductLooks(LevelTables tables) => m_Tables = tables;

    public ProductLook Get(int productId)
    {
        if (m_Looks.TryGetValue(productId, out var look)) return look;
        var model = m_Tables.GetProductModel(productId);
        if (model != null && model.Parts.Count > 0)
        {
            var set = ModelMeshes.Build(model);
            var (min, max) = model.Bounds();
            look = new ProductLook(set.Combined, m_Material, min, max, model.Collider);
        }
        else
        {
            var size = m_Tables.GetProduct(productId)?.SizeVector ?? Vector3.One;
            if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) size = Vector3.One;
            var material = new Material($"Product{productId}") { Color = new Color(0.6f, 0.6f, 0.6f) };
            look = new ProductLook(PrimitiveMeshes.Unit(PrimitiveKind.Box), material, new Vector3(-size.X / 2, 0, -size.Z / 2), new Vector3(size.X / 2, size.Y, size.Z / 2), ColliderKind.Box);
        }
        m_Looks[productId] = look;
        return look;
    }
}
