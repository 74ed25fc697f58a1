namespace Engine.UI;

/// <summary>
/// The layout record of one row of a virtualised list: where the row lies and how big it wants to be, kept
/// whether or not an object shows the row. x and y are insets from the group's top-left corner (y grows down).
/// </summary>
public sealed class VirtualChild
{
    public RectTransform? BoundRect;
    public float X, Y, Width, Height;
    public float MinWidth, MinHeight, PreferredWidth, PreferredHeight, FlexibleWidth, FlexibleHeight;

    /// <summary>The row in a frame whose origin is the group's top-left corner, y up.</summary>
    public Rect Rect => new(X, -Y - Height, Width, Height);

    public Vector2 SizeDelta => new(Width, Height);

    public void Clear()
    {
        BoundRect = null;
        X = Y = Width = Height = 0;
        MinWidth = MinHeight = PreferredWidth = PreferredHeight = FlexibleWidth = FlexibleHeight = 0;
    }

    // A bound row's own layout element wins over the stored sizes, and is remembered for when it scrolls away.
    internal float GetMinSize(int axis)
    {
        var v = Element(axis, e => axis == 0 ? e.MinWidth : e.MinHeight);
        if (v >= 0)
        {
            if (axis == 0) MinWidth = v; else MinHeight = v;
            return v;
        }
        return axis == 0 ? MinWidth : MinHeight;
    }

    internal float GetPreferredSize(int axis)
    {
        var v = Element(axis, e => axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        if (v >= 0)
        {
            if (axis == 0) PreferredWidth = v; else PreferredHeight = v;
            return v;
        }
        return axis == 0 ? Math.Max(MinWidth, PreferredWidth) : Math.Max(MinHeight, PreferredHeight);
    }

    internal float GetFlexibleSize(int axis)
    {
        var v = Element(axis, e => axis == 0 ? e.FlexibleWidth : e.FlexibleHeight);
        if (v >= 0)
        {
            if (axis == 0) FlexibleWidth = v; else FlexibleHeight = v;
            return v;
        }
        return axis == 0 ? FlexibleWidth : FlexibleHeight;
    }

    private float Element(int axis, Func<LayoutElement, float> read)
        => BoundRect.IsAliveRect() && BoundRect!.GameObject.GetComponent<LayoutElement>() is { } e ? read(e) : -1;
}

internal static class VirtualRectExtensions
{
    public static bool IsAliveRect(this RectTransform? rt) => rt != null && !rt.GameObject.IsDestroyed;
}

/// <summary>
/// A layout group over row records instead of child objects: it computes where every row of a long list lies
/// without an object per row, and places only the rows bound to an object. As a layout element it reports the
/// total size of all rows, so a content-size fitter can size the scrolled content from it.
/// </summary>
public abstract class VirtualLayoutGroup : LayoutGroup
{
    protected readonly List<VirtualChild> m_Children = new();

    /// <summary>A bound record lost its row (the list then recycles the row).</summary>
    public Action<int, RectTransform?>? OnChildUnbind { get; set; }

    /// <summary>The vertical layout pass has placed every record.</summary>
    public Action? OnLayoutEnd { get; set; }

    public int ChildCount => m_Children.Count;
    public IReadOnlyList<VirtualChild> Children => m_Children;

    public void SetCallback(Action<int, RectTransform?>? onUnbind, Action? layoutEnd)
    {
        OnChildUnbind = onUnbind;
        OnLayoutEnd = layoutEnd;
    }

    /// <summary>Replaces the records with <paramref name="count"/> rows of one preferred (and minimum) size, and lays them out at once.</summary>
    public void InitChildren(int count, float preferredWidth, float preferredHeight)
    {
        ClearChildren();
        for (var i = 0; i < count; i++)
            m_Children.Add(new VirtualChild { PreferredWidth = preferredWidth, PreferredHeight = preferredHeight, MinWidth = preferredWidth, MinHeight = preferredHeight });
        LayoutNow();
    }

    /// <summary>Grows or shrinks the records; removed rows lose their objects first.</summary>
    public void ChangeChildrenCount(int newCount, float preferredWidth, float preferredHeight)
    {
        newCount = Math.Max(0, newCount);
        if (newCount == m_Children.Count) return;
        if (newCount < m_Children.Count)
        {
            for (var i = newCount; i < m_Children.Count; i++)
            {
                OnChildUnbind?.Invoke(i, m_Children[i].BoundRect);
                m_Children[i].Clear();
            }
            m_Children.RemoveRange(newCount, m_Children.Count - newCount);
        }
        else
        {
            while (m_Children.Count < newCount)
                m_Children.Add(new VirtualChild { PreferredWidth = preferredWidth, PreferredHeight = preferredHeight });
        }
        LayoutNow();
    }

    public void ClearChildren()
    {
        foreach (var c in m_Children) c.Clear();
        m_Children.Clear();
    }

    /// <summary>Binds a row object to a record and places it there; a row bound before to another object lets that one go first.</summary>
    public void BindChild(int idx, RectTransform row)
    {
        if (idx < 0 || idx >= m_Children.Count)
        {
            EngineLog.Error($"bindchild out of bound idx:{idx},len:{m_Children.Count}");
            return;
        }
        var record = m_Children[idx];
        if (record.BoundRect != null && record.BoundRect != row) OnChildUnbind?.Invoke(idx, record.BoundRect);
        record.BoundRect = row;
        Place(record, 0, record.X, record.Width);
        Place(record, 1, record.Y, record.Height);
    }

    public void UnBindChild(int index)
    {
        if (index >= 0 && index < m_Children.Count) m_Children[index].BoundRect = null;
    }

    public Rect GetChildRect(int idx)
    {
        if (idx >= 0 && idx < m_Children.Count) return m_Children[idx].Rect;
        EngineLog.Error($"bindchild out of bound idx:{idx},len:{m_Children.Count}");
        return default;
    }

    /// <summary>Lays out the group's tree now (after the records changed), not at the next frame's pass.</summary>
    public void LayoutNow() => LayoutSystem.ForceRebuild(RectTransform);

    /// <summary>Stores a record's place on one axis and moves its bound row there.</summary>
    protected static void Place(VirtualChild record, int axis, float pos, float size)
    {
        if (axis == 0) { record.X = pos; record.Width = size; }
        else { record.Y = pos; record.Height = size; }
        if (record.BoundRect.IsAliveRect()) SetChildAlongAxis(record.BoundRect!, axis, pos, size);
    }

    protected float GroupSize(int axis) => axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;

    protected float PaddingSum(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Where rows of a total size start on an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float required)
    {
        var start = axis == 0 ? Padding.Left : Padding.Top;
        return start + (GroupSize(axis) - required - PaddingSum(axis)) * AlignmentOnAxis(axis);
    }

    protected void EndLayout(int axis)
    {
        if (axis == 1) OnLayoutEnd?.Invoke();
    }
}

/// <summary>Rows stacked along one axis (the vertical kind is a list, the horizontal kind a strip).</summary>
public abstract class VirtualHorizontalOrVerticalLayoutGroup : VirtualLayoutGroup
{
    protected abstract bool IsVertical { get; }

    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private LayoutSizes SizesOf(VirtualChild c, int axis)
    {
        float min, pref, flex;
        if (Controls(axis))
        {
            min = c.GetMinSize(axis);
            pref = c.GetPreferredSize(axis);
            flex = c.GetFlexibleSize(axis);
        }
        else
        {
            min = pref = axis == 0 ? c.Width : c.Height;
            flex = 0;
        }
        if (Expands(axis)) flex = Math.Max(flex, 1);
        return new LayoutSizes(min, pref, flex);
    }

    private bool Across(int axis) => IsVertical ^ (axis == 1);

    internal override void CalculateInput(int axis)
    {
        var pad = PaddingSum(axis);
        float min = pad, pref = pad, flex = 0;
        if (Across(axis))
        {
            foreach (var c in m_Children)
            {
                var s = SizesOf(c, axis);
                min = Math.Max(min, s.Min + pad);
                pref = Math.Max(pref, s.Preferred + pad);
                flex = Math.Max(flex, s.Flexible);
            }
        }
        else
        {
            foreach (var c in m_Children)
            {
                var s = SizesOf(c, axis);
                min += s.Min + Spacing;
                pref += s.Preferred + Spacing;
                flex += s.Flexible;
            }
            if (m_Children.Count > 0)
            {
                min -= Spacing;
                pref -= Spacing;
            }
        }
        Computed[axis] = new LayoutSizes(min, Math.Max(min, pref), flex);
    }

    internal override void SetLayout(int axis)
    {
        var size = GroupSize(axis);
        var align = AlignmentOnAxis(axis);
        if (Across(axis))
        {
            var inner = size - PaddingSum(axis);
            foreach (var c in m_Children)
            {
                var s = SizesOf(c, axis);
                var required = Math.Clamp(inner, s.Min, Math.Max(s.Min, s.Flexible > 0 ? size : s.Preferred));
                var pos = GetStartOffset(axis, required);
                if (Controls(axis)) Place(c, axis, pos, required);
                else
                {
                    var current = axis == 0 ? c.Width : c.Height;
                    Place(c, axis, pos + (required - current) * align, current);
                }
            }
        }
        else
        {
            var total = Computed[axis];
            var pos = axis == 0 ? Padding.Left : Padding.Top;
            if (Math.Abs(total.Flexible) < 0.0001f && size > total.Preferred)
                pos = GetStartOffset(axis, total.Preferred - PaddingSum(axis));
            var lerp = Math.Abs(total.Min - total.Preferred) > 0.0001f ? Math.Clamp((size - total.Min) / (total.Preferred - total.Min), 0, 1) : 0;
            var multiplier = size > total.Preferred && total.Flexible > 0 ? (size - total.Preferred) / total.Flexible : 0;
            foreach (var c in m_Children)
            {
                var s = SizesOf(c, axis);
                var childSize = s.Min + (s.Preferred - s.Min) * lerp + s.Flexible * multiplier;
                if (Controls(axis)) Place(c, axis, pos, childSize);
                else
                {
                    var current = axis == 0 ? c.Width : c.Height;
                    Place(c, axis, pos + (childSize - current) * align, current);
                }
                pos += childSize + Spacing;
            }
        }
        EndLayout(axis);
    }
}

public sealed class VirtualVerticalLayoutGroup : VirtualHorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class VirtualHorizontalLayoutGroup : VirtualHorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public enum GridStartCorner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }

public enum GridStartAxis { Horizontal = 0, Vertical = 1 }

/// <summary>Rows as cells of one size in a grid.</summary>
public sealed class VirtualGridLayoutGroup : VirtualLayoutGroup
{
    private int constraintCount = 2;

    public GridStartCorner StartCorner { get; set; }
    public GridStartAxis StartAxis { get; set; }
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    private int CeilDiv(int n, int count) => (int)Math.Ceiling(n / (double)count - 0.001);

    internal override void CalculateInput(int axis)
    {
        var n = m_Children.Count;
        if (axis == 0)
        {
            int minCols, prefCols;
            if (Constraint == GridConstraint.FixedColumnCount) minCols = prefCols = ConstraintCount;
            else if (Constraint == GridConstraint.FixedRowCount) minCols = prefCols = CeilDiv(n, ConstraintCount);
            else { minCols = 1; prefCols = (int)Math.Ceiling(Math.Sqrt(n)); }
            Computed[0] = new LayoutSizes(
                Padding.Horizontal + (CellSize.X + Spacing.X) * minCols - Spacing.X,
                Padding.Horizontal + (CellSize.X + Spacing.X) * prefCols - Spacing.X, -1);
            return;
        }
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount) rows = CeilDiv(n, ConstraintCount);
        else if (Constraint == GridConstraint.FixedRowCount) rows = ConstraintCount;
        else
        {
            var fit = Math.Max(1, (int)Math.Floor((GroupSize(0) - Padding.Horizontal + Spacing.X + 0.001) / (CellSize.X + Spacing.X)));
            rows = (int)Math.Ceiling(n / (double)fit);
        }
        var h = Padding.Vertical + (CellSize.Y + Spacing.Y) * rows - Spacing.Y;
        Computed[1] = new LayoutSizes(h, h, -1);
    }

    internal override void SetLayout(int axis)
    {
        // Cells are placed in the vertical pass, when both sizes of the group are known.
        if (axis == 0)
        {
            foreach (var c in m_Children)
                if (c.BoundRect.IsAliveRect()) SetChildAlongAxis(c.BoundRect!, 0, c.X, CellSize.X);
            return;
        }
        var n = m_Children.Count;
        int x, y;
        if (Constraint == GridConstraint.FixedColumnCount) { x = ConstraintCount; y = CeilDiv(n, ConstraintCount); }
        else if (Constraint == GridConstraint.FixedRowCount) { y = ConstraintCount; x = CeilDiv(n, ConstraintCount); }
        else
        {
            x = Fit(GroupSize(0) - Padding.Horizontal, CellSize.X, Spacing.X);
            y = Fit(GroupSize(1) - Padding.Vertical, CellSize.Y, Spacing.Y);
        }
        int perLine, actualX, actualY;
        if (StartAxis == GridStartAxis.Horizontal)
        {
            perLine = x;
            actualX = Clamp1(x, n);
            actualY = Clamp1(y, (int)Math.Ceiling(n / (double)Math.Max(1, x)));
        }
        else
        {
            perLine = y;
            actualY = Clamp1(y, n);
            actualX = Clamp1(x, (int)Math.Ceiling(n / (double)Math.Max(1, y)));
        }
        perLine = Math.Max(1, perLine);
        var startX = GetStartOffset(0, actualX * CellSize.X + (actualX - 1) * Spacing.X);
        var startY = GetStartOffset(1, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        for (var i = 0; i < n; i++)
        {
            int column, row;
            if (StartAxis == GridStartAxis.Horizontal) { column = i % perLine; row = i / perLine; }
            else { column = i / perLine; row = i % perLine; }
            if (StartCorner is GridStartCorner.UpperRight or GridStartCorner.LowerRight) column = actualX - 1 - column;
            if (StartCorner is GridStartCorner.LowerLeft or GridStartCorner.LowerRight) row = actualY - 1 - row;
            var c = m_Children[i];
            Place(c, 0, startX + (CellSize.X + Spacing.X) * column, CellSize.X);
            Place(c, 1, startY + (CellSize.Y + Spacing.Y) * row, CellSize.Y);
        }
        EndLayout(axis);
    }

    private static int Fit(float space, float cell, float spacing)
        => cell + spacing <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((space + spacing + 0.001) / (cell + spacing)));

    private static int Clamp1(int v, int max) => v < 1 ? 1 : Math.Min(v, max);
}
