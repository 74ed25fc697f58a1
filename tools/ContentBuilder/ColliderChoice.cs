using System.Numerics;
using Engine.Content.Models;

namespace ContentBuilder;

/// <summary>
/// Settles the collision shape of a model authored with Auto, when the content is built: the shape of a part that
/// fills nearly all of the model's bounds (a round part as a sphere only when it is round), else the convex hull.
/// </summary>
public static class ColliderChoice
{
    /// <summary>The share of the bounds' volume one part must fill to stand for the whole model.</summary>
    public const float DominantShare = 0.8f;

    public static ColliderKind For(ModelDescription model)
    {
        if (model.Collider != ColliderKind.Auto) return model.Collider;
        if (model.Parts.Count == 0) return ColliderKind.Box;
        var (min, max) = model.Bounds();
        var size = max - min;
        var volume = MathF.Max(1e-6f, size.X * size.Y * size.Z);
        var main = model.Parts.MaxBy(p => Volume(p.ScaleVector))!;
        if (Volume(main.ScaleVector) < DominantShare * volume) return ColliderKind.Hull;
        var s = main.ScaleVector;
        var upright = main.RotationVector == Vector3.Zero;
        return main.Kind switch
        {
            PrimitiveKind.Box when upright => ColliderKind.Box,
            PrimitiveKind.Sphere when Round(s) => ColliderKind.Sphere,
            PrimitiveKind.Capsule when upright && MathF.Abs(s.X - s.Z) < 1e-3f => ColliderKind.Capsule,
            PrimitiveKind.Cylinder or PrimitiveKind.Disc or PrimitiveKind.Torus or PrimitiveKind.Ring when upright && MathF.Abs(s.X - s.Z) < 1e-3f => ColliderKind.Cylinder,
            _ => ColliderKind.Hull,
        };
    }

    private static float Volume(Vector3 s) => MathF.Abs(s.X * s.Y * s.Z);

    private static bool Round(Vector3 s) => MathF.Max(s.X, MathF.Max(s.Y, s.Z)) <= 1.05f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
}
