using System.Text.Json.Serialization;

namespace Engine.Content.Models;

/// <summary>The unit primitives models are composed of. Each is centred on its origin and fits a 1x1x1 box.</summary>
public enum PrimitiveKind
{
    /// <summary>A 1x1x1 cube.</summary>
    Box,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    Cylinder,
    /// <summary>An upright capsule of diameter 1 and total height 1 (a sphere when the scale is uniform).</summary>
    Capsule,
    /// <summary>An upright cone, base diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,
    /// <summary>A flat torus in the xz plane, outer diameter 1; <see cref="ModelPart.Thickness"/> is the tube's share of the radius.</summary>
    Torus,
    /// <summary>A flat disc in the xz plane, diameter 1, no height.</summary>
    Disc,
    /// <summary>A flat ring in the xz plane, outer diameter 1; <see cref="ModelPart.Thickness"/> is the band's share of the radius.</summary>
    Ring,
}

/// <summary>
/// How a model collides: one simple shape around it, the convex hull of its mesh, or one shape per part (a
/// compound, for models whose parts stand apart). Auto is settled when the content is built.
/// </summary>
public enum ColliderKind
{
    Auto,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Hull,
    Compound,
}

/// <summary>One primitive of a model, placed in the model's own space.</summary>
public sealed class ModelPart
{
    [JsonConverter(typeof(JsonStringEnumConverter<PrimitiveKind>))]
    public PrimitiveKind Kind { get; set; }

    public float[] Position { get; set; } = { 0, 0, 0 };

    /// <summary>Euler degrees (applied Z, X, Y).</summary>
    public float[] Rotation { get; set; } = { 0, 0, 0 };

    /// <summary>Size of the unit primitive along x, y, z.</summary>
    public float[] Scale { get; set; } = { 1, 1, 1 };

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Tube or band share of the radius for tori and rings (0..1).</summary>
    public float Thickness { get; set; } = 0.3f;

    public Vector3 PositionVector => V(Position, 0);
    public Vector3 RotationVector => V(Rotation, 0);
    public Vector3 ScaleVector => V(Scale, 1);

    private static Vector3 V(float[] a, float fallback) => a is { Length: 3 } ? new Vector3(a[0], a[1], a[2]) : new Vector3(fallback);
}

/// <summary>
/// A product, decoration or tile model as composed primitives. Written by designers under content/models,
/// turned into meshes by the renderer and into a collision shape by physics.
/// </summary>
public sealed class ModelDescription
{
    public string Name { get; set; } = "";
    public List<ModelPart> Parts { get; set; } = new();

    [JsonConverter(typeof(JsonStringEnumConverter<ColliderKind>))]
    public ColliderKind Collider { get; set; } = ColliderKind.Auto;

    private static readonly JsonSerializerOptions Options = ContentJson.WithCompiledShapes(new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    }, fields: false);

    public static ModelDescription Parse(string json)
    {
        var model = JsonSerializer.Deserialize<ModelDescription>(json, Options)
                    ?? throw new FormatException("The model file is empty.");
        if (model.Parts.Count == 0) throw new FormatException($"Model '{model.Name}' has no parts.");
        foreach (var p in model.Parts)
        {
            if (p.Position is not { Length: 3 } || p.Rotation is not { Length: 3 } || p.Scale is not { Length: 3 })
                throw new FormatException($"Model '{model.Name}': every part needs three numbers for Position, Rotation and Scale.");
            if (!Color.TryParseHex(p.Color, out _))
                throw new FormatException($"Model '{model.Name}': colour '{p.Color}' is not #RRGGBB or #RRGGBBAA.");
        }
        return model;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Axis-aligned bounds of all parts in model space (each part's rotated unit box).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Parts)
        {
            var rot = Scene.EulerMath.FromEulerDegrees(p.RotationVector);
            var half = p.ScaleVector * 0.5f;
            if (p.Kind is PrimitiveKind.Disc or PrimitiveKind.Ring or PrimitiveKind.Torus)
                half.Y = p.Kind == PrimitiveKind.Torus ? half.X * p.Thickness : 0.001f;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var w = Vector3.Transform(corner, rot) + p.PositionVector;
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return Parts.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
