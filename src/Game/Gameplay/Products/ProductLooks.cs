using Engine.Content.Models;
using Engine.Physics;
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

    /// <summary>
    /// Where a product's origin sits in the model. A round product turns about its middle, so it rolls; the others
    /// turn about their lowest point, the pose the hole's rim was tuned for (a tall one tips in rather than falling
    /// flat across the opening). The show places the model's lowest point where the level put the product.
    /// </summary>
    public Vector3 Pivot => Collider == ColliderKind.Sphere ? Centre : new Vector3(0, -Lift, 0);

    /// <summary>The points the hull is made from: the model's vertices as baked, before the drawn mesh's seams were merged.</summary>
    public Vector3[] HullSource { get; init; } = Mesh.Positions;

    /// <summary>The hull's points about the product's pivot, made by its first instance and shared by all (never changed).</summary>
    public Vector3[]? HullPoints { get; set; }

    /// <summary>The hull of <see cref="HullPoints"/> at the kind's table scale, worked out with the look ahead of the level.</summary>
    public PreparedHull? PreparedHull { get; init; }
}

/// <summary>
/// Builds each product kind's mesh once per runtime; a kind without a model gets a grey box of its table size.
/// </summary>
public sealed class ProductLooks
{
    private readonly Dictionary<int, ProductLook> m_Looks = new();
    private readonly Dictionary<int, BackgroundJob<ProductLook>> m_Baking = new();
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

    /// <summary>How long a look being made on a worker may keep the main thread before it makes the look itself.</summary>
    private static readonly TimeSpan BakeWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts making the look of a kind from its model file's text on the thread pool, with its hull at the kind's
    /// scale: a level about to show many kinds has them made side by side instead of one after another on the main
    /// thread. <see cref="Get"/> takes the result. A kind already made or under way is left alone.
    /// </summary>
    public void Prepare(int productId, string modelText, float scale)
    {
        if (m_Looks.ContainsKey(productId) || m_Baking.ContainsKey(productId)) return;
        var material = m_Material;
        m_Baking[productId] = new BackgroundJob<ProductLook>(() => Bake(ModelDescription.Parse(modelText), material, scale > 0 ? new Vector3(scale) : Vector3.One));
    }

    private static ProductLook? Bake(ModelDescription model, Material material, Vector3 scale)
    {
        if (model.Parts.Count == 0) return null;
        var look = Make(model, material);
        if (look.Collider != ColliderKind.Hull || look.HullSource.Length < 4) return look;
        var points = Lifted(look);
        return look with { HullPoints = points, PreparedHull = PreparedHull.Of(points, scale) };
    }

    /// <summary>The hull's points about the pivot: the model's points raised as the product is.</summary>
    public static Vector3[] Lifted(ProductLook look)
    {
        var lift = -look.Pivot;
        var points = new Vector3[look.HullSource.Length];
        for (var i = 0; i < points.Length; i++) points[i] = look.HullSource[i] + lift;
        return points;
    }

    private static ProductLook Make(ModelDescription model, Material material)
    {
        var set = ModelMeshes.Build(model, medium: true);
        var (min, max) = model.Bounds();
        // Products are drawn untextured, by the hundred: their seams go, the hull keeps the points it had.
        return new ProductLook(MeshWelding.WeldUntextured(set.Combined), material, min, max, model.Collider, model.Parts)
        {
            HullSource = set.Combined.Positions,
        };
    }

    // A look made on a worker, or null (logged) when it failed or took too long: the caller then makes it itself.
    private ProductLook? TakeBaked(int productId)
    {
        if (!m_Baking.Remove(productId, out var baking)) return null;
        if (!baking.TryTake(BakeWait, out var look, out var failure))
            Log.Warning($"The look of product {productId} was not made in {BakeWait.TotalSeconds} s; it is made again.");
        else if (failure != null)
            Log.Warning($"The look of product {productId} could not be made ahead ({failure.Message}); it is made again.");
        return look;
    }

    public ProductLook Get(int productId, ModelDescription? model, Vector3 tableSize)
    {
        if (m_Looks.TryGetValue(productId, out var look)) return look;
        // Taken either way, so a kind whose model turned out unreadable leaves nothing behind.
        var baked = TakeBaked(productId);
        if (model != null && model.Parts.Count > 0)
            look = baked ?? Make(model, m_Material);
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
