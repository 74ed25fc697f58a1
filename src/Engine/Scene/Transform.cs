namespace Engine.Scene;

/// <summary>
/// Position, rotation and scale relative to a parent. Coordinates: y up, +x right, +z forward (away from the
/// camera). Rotations are quaternions; Euler angles are degrees applied in Z, X, Y order like the content expects.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public ListView<Transform> Children => new(children);
    public Transform Root => parent == null ? this : parent.Root;

    public Vector3 LocalPosition { get => localPosition; set => localPosition = value; }
    public Quaternion LocalRotation { get => localRotation; set => localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => localScale; set => localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEulerDegrees(localRotation);
        set => localRotation = EulerMath.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var placed = PlacedAncestor();
            if (IsUnplaced) return placed?.LocalToWorldMatrix ?? Matrix4x4.Identity;
            return placed == null ? LocalMatrix : LocalMatrix * placed.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => PlacedAncestor() is { } placed ? Vector3.Transform(localPosition, placed.LocalToWorldMatrix) : localPosition;
        set => localPosition = PlacedAncestor() is { } placed ? Vector3.Transform(value, placed.WorldToLocalMatrix) : value;
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            return PlacedAncestor() is { } placed ? Quaternion.Normalize(placed.Rotation * localRotation) : Quaternion.Normalize(localRotation);
        }
        set => LocalRotation = PlacedAncestor() is { } placed ? Quaternion.Inverse(placed.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => PlacedAncestor() is { } placed ? localScale * placed.LossyScale : localScale;

    // Objects that only group others (module roots, entity groups) sit at the origin unrotated and unscaled; their
    // matrices are the identity, so the world placement of what lies under them skips them instead of building and
    // multiplying a matrix per level for every read (the physics reads and writes each body's pose every step).
    private bool IsUnplaced => localPosition == Vector3.Zero && localRotation == Quaternion.Identity && localScale == Vector3.One;

    /// <summary>The nearest ancestor that moves, turns or scales what lies under it; null when none does.</summary>
    private Transform? PlacedAncestor()
    {
        var t = parent;
        while (t != null && t.IsUnplaced) t = t.parent;
        return t;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves under a new parent; by default the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own child.");
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        GameObject.RefreshActiveInHierarchy();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        GameObject.Runtime.OnParentChanged(GameObject, wasActive);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Runtime.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.GameObject.Name != part) continue;
                next = c;
                break;
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The first descendant with this name, depth-first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        GameObject.RefreshActiveInHierarchy();
    }
}

public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    /// <summary>Rotation of Z, then X, then Y degrees about the fixed axes (yaw last).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Degrees in [0, 360) per axis, the inverse of <see cref="FromEulerDegrees"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrix: M32 = -sin(x) for the Y*X*Z product order used above.
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx), y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0;
        return d;
    }
}
