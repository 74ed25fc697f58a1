using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The opening's circle in the xz plane. Changed only between steps: the contact filter reads it from workers.</summary>
internal sealed class HoleState
{
    public float X;
    public float Z;
    public float R;

    public bool Open => R > 0f;

    /// <summary>The circle overlaps the xz rectangle of the box.</summary>
    public bool Touches(in JBoundingBox b)
    {
        if (!Open) return false;
        float dx = Math.Clamp(X, b.Min.X, b.Max.X) - X, dz = Math.Clamp(Z, b.Min.Z, b.Max.Z) - Z;
        return dx * dx + dz * dz < R * R;
    }

    /// <summary>The xz rectangle of the box lies wholly inside the circle.</summary>
    public bool Contains(in JBoundingBox b)
    {
        if (!Open) return false;
        float dx = MathF.Max(MathF.Abs(b.Min.X - X), MathF.Abs(b.Max.X - X));
        float dz = MathF.Max(MathF.Abs(b.Min.Z - Z), MathF.Abs(b.Max.Z - Z));
        return dx * dx + dz * dz < R * R;
    }

    public bool ContainsPoint(in JVector p, float margin = 0f)
    {
        if (!Open) return false;
        float dx = p.X - X, dz = p.Z - Z, r = R - margin;
        return r > 0 && dx * dx + dz * dz < r * r;
    }
}
