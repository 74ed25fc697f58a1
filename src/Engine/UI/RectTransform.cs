namespace Engine.UI;

/// <summary>
/// A transform with a rectangle laid out inside its parent's rectangle. UI maths is in the logical screen with
/// y up (0,0 bottom-left, 1080x1920); pointer input (y down) is converted once by <see cref="UiScreen"/>.
/// The anchored position is the source of truth for x and y: the local position follows it whenever the parent
/// rectangle changes, and a direct write to the local position (a tween) is folded back into it.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;
    private Vector3 lastWrittenLocal;
    private bool hasWritten;

    public Vector2 AnchorMin { get => anchorMin; set { Sync(); anchorMin = value; Apply(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Sync(); anchorMax = value; Apply(); } }
    public Vector2 Pivot { get => pivot; set { Sync(); pivot = value; Apply(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Sync(); sizeDelta = value; Apply(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { anchoredPosition = value; hasWritten = false; Apply(); }
    }

    /// <summary>Anchored position with the local z (what 3D anchored tweens move).</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            LocalPosition = LocalPosition with { Z = value.Z };
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in this transform's local space (pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height: the anchored share of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentRect;
            if (p == null) return sizeDelta;
            return p.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Sets the width or height without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var sd = SizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Fills the parent: anchors 0..1, no size delta, centred.</summary>
    public void Stretch()
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        hasWritten = false;
        Apply();
    }

    /// <summary>Where the pivot sits in the parent's local space when the anchored position is zero.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var pr = p.Rect;
        var anchorLo = pr.Min + pr.Size * anchorMin;
        var anchorHi = pr.Min + pr.Size * anchorMax;
        return anchorLo + (anchorHi - anchorLo) * pivot;
    }

    /// <summary>Folds an outside write of the local position back into the anchored position.</summary>
    private void Sync()
    {
        if (!hasWritten) return;
        var local = LocalPosition;
        if (Parent != lastParent)
        {
            // Moved to another parent: the local position it has now is what counts.
            lastParent = Parent;
            lastReference = AnchorReference();
            anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
            lastWrittenLocal = local;
            return;
        }
        if (local.X == lastWrittenLocal.X && local.Y == lastWrittenLocal.Y) return;
        anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
        lastWrittenLocal = local;
    }

    private Vector2 lastReference;
    private Transform? lastParent;

    /// <summary>Writes the local position from the anchors, pivot and anchored position.</summary>
    internal void Apply()
    {
        var reference = AnchorReference();
        var local = LocalPosition;
        var next = new Vector3(reference + anchoredPosition, local.Z);
        LocalPosition = next;
        lastWrittenLocal = next;
        lastReference = reference;
        lastParent = Parent;
        hasWritten = true;
    }

    /// <summary>Re-applies this rectangle and every descendant's after a size change.</summary>
    public void ApplyTree()
    {
        Sync();
        Apply();
        foreach (var c in Children)
            if (c is RectTransform r) r.ApplyTree();
    }

    /// <summary>The four corners in UI world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        return new[]
        {
            ToWorld(new Vector2(r.XMin, r.YMin), m), ToWorld(new Vector2(r.XMin, r.YMax), m),
            ToWorld(new Vector2(r.XMax, r.YMax), m), ToWorld(new Vector2(r.XMax, r.YMin), m),
        };
    }

    /// <summary>The axis-aligned box around the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            var c = GetWorldCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    private static Vector2 ToWorld(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>A UI world point (y up) in this rectangle's local space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        var v = InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(v.X, v.Y);
    }

    public Vector2 LocalToWorld(Vector2 local)
    {
        var v = TransformPoint(new Vector3(local, 0));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>A logical screen point (y down, what the pointer reports) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => WorldToLocal(new Vector2(screen.X, Scene.EngineRuntime.LogicalHeight - screen.Y));

    /// <summary>A local point of this rectangle as a logical screen point (y down).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var w = LocalToWorld(local);
        return new Vector2(w.X, Scene.EngineRuntime.LogicalHeight - w.Y);
    }

    /// <summary>True when a logical screen point (y down) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>True when the UI world point (y up) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(WorldToLocal(world));
}

public enum Axis { Horizontal = 0, Vertical = 1 }
