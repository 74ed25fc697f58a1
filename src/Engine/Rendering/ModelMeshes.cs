using Engine.Content.Models;

namespace Engine.Rendering;

/// <summary>A model turned into meshes: one vertex-coloured mesh of all parts, or one mesh and material per part.</summary>
public sealed class ModelMeshSet
{
    internal ModelMeshSet(Mesh combined, IReadOnlyList<ModelMeshPart> parts)
    {
        Combined = combined;
        Parts = parts;
    }

    /// <summary>Every part baked into one mesh with its colour in the vertices (one draw, instancable).</summary>
    public Mesh Combined { get; }

    public IReadOnlyList<ModelMeshPart> Parts { get; }
}

/// <summary>A part's shared unit mesh, its placement in the model and its own material.</summary>
public sealed record ModelMeshPart(Mesh Mesh, Matrix4x4 LocalMatrix, Material Material);

public static class ModelMeshes
{
    /// <summary>Parts smaller than this share of the model's largest extent are baked with low-detail meshes.</summary>
    public const float DetailShare = 0.12f;

    /// <summary>
    /// Most vertices a model baked for a level's products may have. A busy table draws a few hundred products,
    /// and on a software rasteriser their vertices are most of the frame; a model over it is baked again with
    /// its details, then all its parts, at the next lower detail.
    /// </summary>
    public const int ProductVertexBudget = 250;

    private enum Detail { Full, Medium, FewerDetails, Coarse }

    /// <param name="medium">Bake the combined mesh for the many products of a level: larger parts with the
    /// medium-detail primitives, the whole within <see cref="ProductVertexBudget"/> where lower detail gets it there.</param>
    public static ModelMeshSet Build(ModelDescription model, bool medium = false)
    {
        if (model.Parts.Count == 0) throw new ArgumentException($"Model '{model.Name}' has no parts.", nameof(model));
        if (!medium) return Build(model, Detail.Full);
        var set = Build(model, Detail.Medium);
        if (set.Combined.VertexCount > ProductVertexBudget) set = Build(model, Detail.FewerDetails);
        if (set.Combined.VertexCount > ProductVertexBudget) set = Build(model, Detail.Coarse);
        return set;
    }

    private static ModelMeshSet Build(ModelDescription model, Detail detail)
    {
        var (min, max) = model.Bounds();
        var extent = max - min;
        var detailSize = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * DetailShare;
        var builder = new MeshBuilder();
        var parts = new List<ModelMeshPart>();
        var materials = new Dictionary<string, Material>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in model.Parts)
        {
            var mesh = PrimitiveMeshes.Unit(p.Kind, p.Thickness);
            var local = PartMatrix(p);
            var color = Color.TryParseHex(p.Color, out var c) ? c : Color.White;
            var scale = p.ScaleVector;
            var small = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) < detailSize;
            var baked = (detail, small) switch
            {
                (Detail.Coarse, true) => PrimitiveMeshes.UnitSpeck(p.Kind, p.Thickness),
                (Detail.FewerDetails, true) => PrimitiveMeshes.UnitTiny(p.Kind, p.Thickness),
                (_, true) => PrimitiveMeshes.UnitCoarse(p.Kind, p.Thickness),
                (Detail.Coarse, false) => PrimitiveMeshes.UnitCoarse(p.Kind, p.Thickness),
                (Detail.Medium or Detail.FewerDetails, false) => PrimitiveMeshes.UnitMedium(p.Kind, p.Thickness),
                _ => mesh,
            };
            builder.Append(baked, local, color);
            if (!materials.TryGetValue(p.Color, out var material))
            {
                material = new Material($"{model.Name}:{p.Color}") { Color = color, Transparent = color.A < 1, DoubleSided = p.Kind is PrimitiveKind.Disc or PrimitiveKind.Ring };
                materials[p.Color] = material;
            }
            parts.Add(new ModelMeshPart(mesh, local, material));
        }
        return new ModelMeshSet(builder.Build(model.Name), parts);
    }

    public static Matrix4x4 PartMatrix(ModelPart p)
        => Matrix4x4.CreateScale(p.ScaleVector)
           * Matrix4x4.CreateFromQuaternion(EulerMath.FromEulerDegrees(p.RotationVector))
           * Matrix4x4.CreateTranslation(p.PositionVector);

    /// <summary>A vertex-coloured material for <see cref="ModelMeshSet.Combined"/> (white, so the vertex colours show).</summary>
    public static Material VertexColorMaterial(string name = "VertexColor") => new(name) { Color = Color.White };

    /// <summary>Adds the model under a parent: one renderer for the combined mesh, or one child per part.</summary>
    public static GameObject Instantiate(EngineRuntime runtime, ModelMeshSet set, Material combinedMaterial, bool perPart = false, Transform? parent = null, string? name = null)
    {
        var root = new GameObject(runtime, name ?? set.Combined.Name);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        if (!perPart)
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = set.Combined;
            r.Material = combinedMaterial;
            return root;
        }
        var i = 0;
        foreach (var part in set.Parts)
        {
            var child = new GameObject(runtime, $"{root.Name}.{i++}");
            child.Transform.SetParent(root.Transform, worldPositionStays: false);
            Matrix4x4.Decompose(part.LocalMatrix, out var s, out var q, out var t);
            child.Transform.LocalPosition = t;
            child.Transform.LocalRotation = q;
            child.Transform.LocalScale = s;
            var r = child.AddComponent<MeshRenderer>();
            r.Mesh = part.Mesh;
            r.Material = part.Material;
        }
        return root;
    }
}
