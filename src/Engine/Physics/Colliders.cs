using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths before scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
        => new BoxShape(ScaleMath.Positive(size.X * scale.X), ScaleMath.Positive(size.Y * scale.Y), ScaleMath.Positive(size.Z * scale.Z));
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaleMath.Positive(radius * ScaleMath.MaxAbs(scale)));
}

public enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>A round shape along one axis (a capsule, a cylinder): its radius, its height along the axis, the axis.</summary>
public abstract class AxisCollider : Collider
{
    private float radius = 0.5f;
    private float height;
    private Axis direction = Axis.Y;

    protected AxisCollider(float height) => this.height = height;

    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }
    public Axis Direction { get => direction; set { direction = value; Rebuild(); } }

    /// <summary>The scaled height and radius: the scale along the axis, and the largest one across it.</summary>
    protected (float Height, float Radius) Scaled(Vector3 scale)
    {
        var (along, across) = direction switch
        {
            Axis.X => (MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))),
            Axis.Z => (MathF.Abs(scale.Z), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y))),
            _ => (MathF.Abs(scale.Y), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))),
        };
        return (height * along, radius * across);
    }
}

/// <summary>A capsule along an axis; <see cref="AxisCollider.Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider() : AxisCollider(height: 2f)
{
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (height, radius) = Scaled(scale);
        var r = ScaleMath.Positive(radius);
        var length = height - 2f * r;
        if (!float.IsFinite(length) || length < 0f) length = 0f;
        return AxisShape.Rotate(new CapsuleShape(r, length), Direction);
    }
}

/// <summary>A round cylinder along an axis.</summary>
public sealed class CylinderCollider() : AxisCollider(height: 1f)
{
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (height, radius) = Scaled(scale);
        return AxisShape.Rotate(new CylinderShape(ScaleMath.Positive(height), ScaleMath.Positive(radius)), Direction);
    }
}

/// <summary>
/// The convex hull of a set of points (a mesh's vertices). Points that span no volume are reported and replaced by
/// their bounding box, padded to a thin slab, so the object still collides.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private const int MaxPoints = 64;
    private Vector3[] points = Array.Empty<Vector3>();
    private bool shared;

    public IReadOnlyList<Vector3> Points
    {
        get => points;
        set
        {
            points = value?.ToArray() ?? Array.Empty<Vector3>();
            shared = false;
            Rebuild();
        }
    }

    /// <summary>
    /// Takes a point set that many colliders share and nobody changes (the vertices of one product kind): its
    /// hull is sampled once per physics world and scale instead of once per collider.
    /// </summary>
    public void SetSharedPoints(Vector3[] sharedPoints)
    {
        points = sharedPoints ?? Array.Empty<Vector3>();
        shared = true;
        Rebuild();
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (points.Length >= 4)
        {
            try
            {
                // A clone shares the vertices and the mass properties worked out once for the kind.
                return shared ? PhysicsWorld.Of(Runtime).SharedHull(points, scale, Sample).Clone() : new PointCloudShape(Sample(points, scale));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                EngineLog.Error($"Convex hull of '{Name}' spans no volume ({e.Message}); using its bounding box.");
            }
        }
        else
        {
            EngineLog.Error($"Convex hull of '{Name}' has {points.Length} points; using their bounding box.");
        }
        return BoundingBoxOf(Scaled(points, scale));
    }

    // Support mapping walks every point; a sampled hull keeps that short for dense meshes.
    internal static JVector[] Sample(Vector3[] pts, Vector3 scale)
    {
        var scaled = Scaled(pts, scale);
        return scaled.Length > MaxPoints ? ShapeHelper.SampleHull(scaled, 3).ToArray() : scaled;
    }

    private static JVector[] Scaled(Vector3[] pts, Vector3 scale)
    {
        var scaled = new JVector[pts.Length];
        for (var i = 0; i < pts.Length; i++) scaled[i] = pts[i] * scale;
        return scaled;
    }

    private static RigidBodyShape BoundingBoxOf(JVector[] pts)
    {
        if (pts.Length == 0) return new BoxShape(0.01f);
        var min = (Vector3)pts[0];
        var max = min;
        foreach (var p in pts)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = Vector3.Max(max - min, new Vector3(0.01f));
        return new TransformedShape(new BoxShape(size), (min + max) * 0.5f);
    }
}

/// <summary>
/// The hull of a shared point set at one scale, worked out ahead of its first collider and on any thread (its
/// sampling and mass properties are most of a product kind's first appearance); a world takes it through
/// <see cref="PhysicsWorld.AdoptHull"/> and its colliders of those points and scale then find it made.
/// </summary>
public sealed class PreparedHull
{
    private PreparedHull(Vector3[] points, Vector3 scale, PointCloudShape shape)
    {
        Points = points;
        Scale = scale;
        Shape = shape;
    }

    public Vector3[] Points { get; }
    public Vector3 Scale { get; }
    internal PointCloudShape Shape { get; }

    /// <summary>The hull, or null when the points span no volume: the collider made of them reports that itself.</summary>
    public static PreparedHull? Of(Vector3[] sharedPoints, Vector3 scale)
    {
        if (sharedPoints.Length < 4) return null;
        try
        {
            return new PreparedHull(sharedPoints, scale, new PointCloudShape(ConvexHullCollider.Sample(sharedPoints, scale)));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}

internal static class AxisShape
{
    /// <summary>Shapes whose axis is local y, turned onto another axis.</summary>
    public static RigidBodyShape Rotate(RigidBodyShape shape, Axis axis) => axis switch
    {
        Axis.X => new TransformedShape(shape, JVector.Zero, JMatrix.CreateRotationZ(MathF.PI / 2)),
        Axis.Z => new TransformedShape(shape, JVector.Zero, JMatrix.CreateRotationX(MathF.PI / 2)),
        _ => shape,
    };
}
