using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A solid or trigger volume. Colliders join the nearest enabled <see cref="Rigidbody"/> among their object and its
/// parents (several colliders make a compound body); without one they form a static body that follows the transform
/// when code moves it. Sizes are scaled by the object's world scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;
    private HashSet<Collider>? ignored;

    internal PhysicsBody? Body;
    internal ColliderShape? Shape;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own frame (before scale).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>The shared material; assigning another swaps it at once, existing contacts included.</summary>
    public PhysicsMaterial Material
    {
        get => material ?? PhysicsMaterial.Default;
        set
        {
            if (material == value) return;
            if (material != null) material.Changed -= OnMaterialChanged;
            material = value;
            if (material != null && Body != null) material.Changed += OnMaterialChanged;
            Body?.ApplyMaterial();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>World bounds of the shape as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape == null) return (Transform.Position, Transform.Position);
            var b = Shape.WorldBoundingBox;
            return (b.Min, b.Max);
        }
    }

    internal bool IgnoresCollider(Collider other) => ignored != null && ignored.Contains(other);

    internal void SetIgnore(Collider other, bool ignore)
    {
        if (ignore) (ignored ??= new HashSet<Collider>()).Add(other);
        else ignored?.Remove(other);
    }

    /// <summary>The shape in the collider's own frame, sized with the given world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>True for colliders that always form their own static body (the hole's ground).</summary>
    internal virtual bool OwnStaticBody => false;

    /// <summary>A world pose that does not follow the transform, or null to follow it.</summary>
    internal virtual (Vector3 Position, Quaternion Rotation)? FixedPose => null;

    /// <summary>Re-reads the collider's placement, e.g. after code moved a child collider relative to its body.</summary>
    public void Refresh() => Rebuild();

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void Rebuild()
    {
        if (Body != null) Body.World.RebuildCollider(this);
    }

    private void OnMaterialChanged(PhysicsMaterial _) => Body?.ApplyMaterial();

    internal void OnJoinedBody()
    {
        if (material != null)
        {
            material.Changed -= OnMaterialChanged;
            material.Changed += OnMaterialChanged;
        }
    }

    internal void OnLeftBody()
    {
        if (material != null) material.Changed -= OnMaterialChanged;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).AddCollider(this);

    protected internal override void OnDisable() => Runtime.Services.TryGet<PhysicsWorld>()?.RemoveCollider(this);
}

internal static class ScaleMath
{
    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public static float Positive(float value, float min = 1e-4f) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), min) : min;
}
