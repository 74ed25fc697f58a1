using Engine.Content.Models;
using Engine.Rendering;

namespace Game.Gameplay.Products;

/// <summary>The look and unscaled bounds of one product kind, shared by all its instances so they draw instanced.</summary>
public sealed record ProductLook(Mesh Mesh, Material Material, Vector3 BoundsMin, Vector3 BoundsMax, ColliderKind Collider,
    IReadOnlyList<ModelPart> Parts)
{
    public Vector3 Size => BoundsMax - BoundsMin;
    public Vector3 Centre => (BoundsMin + BoundsMax) / 2;
    public Vector3 Extents => Size / 2;
    /// <summary>How far the model is raised so that its lowest point is at the pivot.</summary>
    public float Lift => MathF.Max(0, -BoundsMin.Y);

    /// <summary>The points the hull is made from: the model's vertices as baked, before the drawn mesh's seams were merged.</summary>
    public Vector3[] HullSource { get; init; } = Mesh.Positions;

    /// <summary>The hull's points about the product's pivot, made by its first instance and shared by all (never changed).</summary>
    public Vector3[]? HullPoints { get; set; }
}

/// <summary>
/// Builds each product kind's mesh once per runtime; a kind without a model gets a grey box of its table size.
/// </summary>
public sealed class ProductLooks
{
    private readonly Dictionary<int, ProductLook> m_Looks = new();
    private readonly Material m_Material = ProductMaterial();

    /// <summary>One material for every product (so kinds batch), its foot darkened where it meets the table.</summary>
    private static Material ProductMaterial()
    {
        var material = ModelMeshes.VertexColorMaterial("Products");
        // Small and many: light at the vertices reads the same on a product and spares its pixels the sum.
        material.LitAtVertices = true;
        material.Properties.SetFloat(ContactShadeProperty, ContactShade);
        return material;
    }

    public const string ContactShadeProperty = "_ContactShade";
    /// <summary>How much darker a product is at its foot than 0.4 above it.</summary>
    public const float ContactShade = 0.45f;

    /// <summary>The looks of the calling thread's runtime.</summary>
    public static ProductLooks Current => Framework.RuntimeScoped<ProductLooks>.Current;

    public ProductLook Get(int productId, ModelDescription? model, Vector3 tableSize)
    {
        if (m_Looks.TryGetValue(productId, out var look)) return look;
        if (model != null && model.Parts.Count > 0)
        {
            var set = ModelMeshes.Build(model, medium: true);
            var (min, max) = model.Bounds();
            // Products are drawn untextured, by the hundred: their seams go, the hull keeps the points it had.
            look = new ProductLook(MeshWelding.WeldUntextured(set.Combined), m_Material, min, max, model.Collider, model.Parts)
            {
                HullSource = set.Combined.Positions,
            };
        }
        else
        {
            var size = tableSize;
            if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) size = Vector3.One;
            var material = new Material($"Product{productId}") { Color = new Color(0.6f, 0.6f, 0.6f) };
            look = new ProductLook(PrimitiveMeshes.Unit(PrimitiveKind.Box), material, new Vector3(-size.X / 2, 0, -size.Z / 2), new Vector3(size.X / 2, size.Y, size.Z / 2), ColliderKind.Box, Array.Empty<ModelPart>());
        }
        m_Looks[productId] = look;
        return look;
    }
}
