/*
 * Measures and places rectangles in rows, columns and grids, and resizes objects to fit their
 * content. LayoutSystem.Rebuild drives it: for one axis at a time, groups store their sizes in
 * Computed through CalculateInput, children before parents, and then fitters and SetLayout run,
 * parents before children. LayoutSystem.Sizes joins the two halves, since groups and fitters ask
 * it what an object needs and it answers from Computed, the graphics or a LayoutElement. SetLayout
 * therefore relies on CalculateInput having run for the same axis, and the vertical pass relies on
 * widths that the horizontal pass has set. Axis 0 is horizontal and axis 1 vertical throughout.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes a layout group reads for this object; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// The parent group then neither measures nor places this object, but Collect still visits it,
    /// so groups and fitters on it and below it keep working.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero counts as set: LayoutSystem.Sizes replaces the measured value with anything from 0 up,
    /// each value on its own.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>
    /// A weight, not a length: it sets this object's part of the space left over along a row or
    /// column.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>
/// Min and Preferred are lengths, while Flexible is a weight for sharing surplus space. For a
/// layout group the lengths include its padding and spacing.
/// </summary>
public readonly record struct LayoutSizes(float Min, float Preferred, float Flexible);

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Places its children; computes its own sizes from theirs.</summary>
public abstract class LayoutGroup : Component
{
    /// <summary>
    /// Indexed by axis. Written by CalculateInput and read by LayoutSystem.Sizes and by SetLayout,
    /// so it holds the result of the last measuring pass and is all zeros before the first.
    /// </summary>
    internal readonly LayoutSizes[] Computed = new LayoutSizes[2];

    public Padding Padding { get; set; }
    public TextAnchorAlignment ChildAlignment { get; set; } = TextAnchorAlignment.UpperLeft;

    public RectTransform RectTransform => (RectTransform)Transform;

    // Refilled by every call (layout runs each frame a canvas is dirty); callers use it before asking again.
    private readonly List<RectTransform> m_LayoutChildren = new();

    protected List<RectTransform> LayoutChildren()
    {
        // The same list instance is returned on each call, so a second call, even an indirect one
        // through GridSize, refills the list that an earlier caller still holds.
        var list = m_LayoutChildren;
        list.Clear();
        foreach (var c in Transform.Children)
        {
            // An inactive child takes no space and leaves no gap, because spacing is counted from
            // this list.
            if (c is not RectTransform rt || !rt.GameObject.ActiveInHierarchy) continue;
            if (rt.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(rt);
        }
        return list;
    }

    internal abstract void CalculateInput(int axis);
    internal abstract void SetLayout(int axis);

    /// <summary>Places a child at an offset from the top-left corner with a size along one axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        // Only the given axis is changed in these copies, so the horizontal and vertical passes
        // don't undo each other.
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        var pivot = child.Pivot;
        if (axis == 0)
        {
            // Both anchors go to the left edge, which makes the size delta the plain width. The
            // anchored position refers to the pivot: offset 10, width 100 and pivot 0.5 give 60.
            aMin.X = 0; aMax.X = 0; sd.X = size;
            ap.X = pos + size * pivot.X;
        }
        else
        {
            aMin.Y = 1; aMax.Y = 1; sd.Y = size;
            // Offsets count downwards but Y points up, hence the minus signs, and the pivot is
            // measured from the bottom. Offset 10, height 100 and pivot 0 give -110, the child's
            // lower edge.
            ap.Y = -pos - size * (1 - pivot.Y);
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = sd;
        child.AnchoredPosition = ap;
    }

    /// <summary>
    /// Turns the alignment into a fraction of the free space: 0 for left or top, 0.5 for the
    /// middle, 1 for right or bottom. MiddleRight is 5, so it gives 5 % 3 * 0.5 = 1 across and 5 /
    /// 3 * 0.5 = 0.5 down.
    /// </summary>
    protected float AlignmentOnAxis(int axis)
    {
        var i = (int)ChildAlignment;
        return axis == 0 ? i % 3 * 0.5f : i / 3 * 0.5f;
    }
}

/// <summary>
/// The order matters: AlignmentOnAxis takes the column from the remainder by three and the row from
/// the quotient.
/// </summary>
public enum TextAnchorAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract bool IsVertical { get; }
    public float Spacing { get; set; }
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }
    public bool ReverseArrangement { get; set; }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    /// <summary>
    /// Sums the children along the group's direction and takes the largest across it. Preferred
    /// widths 100 and 50 in a row with spacing 10 and total padding 20 give 180; in a column they
    /// give 120.
    /// </summary>
    internal override void CalculateInput(int axis)
    {
        var along = (axis == 1) == IsVertical;
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0, pref = 0, flex = 0;
        var children = LayoutChildren();
        foreach (var c in children)
        {
            var s = LayoutSystem.Sizes(c, axis);
            // A child the group doesn't resize counts with its current size as both minimum and
            // preferred, since SetLayout will leave that size alone. Its flexible weight is kept.
            if (!Controls(axis)) s = s with { Min = Size(c, axis), Preferred = Size(c, axis) };
            // Forced expansion gives a child a weight of at least 1, and a larger weight of its
            // own still wins. SetLayout repeats this rule and has to match it.
            var f = Expands(axis) ? Math.Max(s.Flexible, 1) : s.Flexible;
            if (along) { min += s.Min; pref += s.Preferred; flex += f; }
            else { min = Math.Max(min, s.Min); pref = Math.Max(pref, s.Preferred); flex = Math.Max(flex, f); }
        }
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        Computed[axis] = new LayoutSizes(min + pad, Math.Max(min, pref) + pad, flex);
    }

    private static float Size(RectTransform c, int axis) => axis == 0 ? c.Size.X : c.Size.Y;

    internal override void SetLayout(int axis)
    {
        var along = (axis == 1) == IsVertical;
        var size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        var padStart = axis == 0 ? Padding.Left : Padding.Top;
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var inner = size - pad;
        var children = LayoutChildren();
        // Reverses the shared list in place; the next LayoutChildren call fills it in child order
        // again.
        if (ReverseArrangement) children.Reverse();
        var align = AlignmentOnAxis(axis);
        if (!along)
        {
            foreach (var c in children)
            {
                var s = LayoutSystem.Sizes(c, axis);
                // Across the group's direction each child is sized alone. With 200 inside, a
                // minimum of 50 and a preferred size of 120, a controlled child gets 120, or the
                // full 200 if it is flexible or expanded. Alignment then splits what is left, so
                // the 120 child starts 40 in when centred.
                var childSize = Controls(axis)
                    ? Math.Clamp(inner, s.Min, (s.Flexible > 0 || Expands(axis)) ? inner : Math.Max(s.Min, s.Preferred))
                    : Size(c, axis);
                SetChildAlongAxis(c, axis, padStart + (inner - childSize) * align, childSize);
            }
            return;
        }
        var total = Computed[axis];
        // The stored preferred size already holds padding and spacing, so it is compared with the
        // full size, not the inner one.
        float surplus = size - total.Preferred;
        var flexTotal = 0f;
        foreach (var c in children)
        {
            var s = LayoutSystem.Sizes(c, axis);
            flexTotal += Expands(axis) ? Math.Max(s.Flexible, 1) : s.Flexible;
        }
        var pos = padStart;
        // With no child to take the surplus, the whole run of children is moved by the alignment
        // instead.
        if (surplus > 0 && flexTotal <= 0) pos += surplus * align;
        // Below preferred size, children shrink from preferred towards minimum.
        var shrink = total.Preferred > total.Min && surplus < 0 ? Math.Clamp((size - total.Min) / (total.Preferred - total.Min), 0, 1) : 1f;
        foreach (var c in children)
        {
            var s = LayoutSystem.Sizes(c, axis);
            float childSize;
            if (Controls(axis))
            {
                // With a total minimum of 100, a preferred total of 200 and a size of 150, shrink
                // is 0.5, so a child with minimum 20 and preferred 60 gets 40. At or above the
                // preferred total, shrink is 1 and this is the preferred size.
                childSize = s.Min + (s.Preferred - s.Min) * shrink;
                var f = Expands(axis) ? Math.Max(s.Flexible, 1) : s.Flexible;
                // Surplus is split by weight: 80 over weights 1 and 3 adds 20 and 60.
                if (surplus > 0 && flexTotal > 0) childSize += surplus * f / flexTotal;
            }
            else
            {
                childSize = Size(c, axis);
                var f = Expands(axis) ? Math.Max(s.Flexible, 1) : s.Flexible;
                if (surplus > 0 && flexTotal > 0)
                {
                    // An uncontrolled child keeps its size and is centred in its share.
                    var share = surplus * f / flexTotal;
                    // The alignment fraction picks the place within the share: 0 puts the child at
                    // its start, 0.5 in the middle, 1 at its end. The position then moves past the
                    // whole share, so the next child's place doesn't depend on it.
                    SetChildAlongAxis(c, axis, pos + share * align, childSize);
                    pos += childSize + share + Spacing;
                    continue;
                }
            }
            SetChildAlongAxis(c, axis, pos, childSize);
            pos += childSize + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Columns are at least 1, so callers can divide by them; rows are 0 when there are no
    /// children. Calling this refills the shared child list.
    /// </summary>
    public (int Columns, int Rows) GridSize()
    {
        var n = LayoutChildren().Count;
        int cols;
        // Enough columns to keep within the row limit: 7 children in 2 rows need 4 columns.
        // Filling still goes row by row, so 5 children with a limit of 4 rows get 2 columns and
        // use only 3 rows.
        if (Constraint == GridConstraint.FixedColumnCount) cols = Math.Max(1, ConstraintCount);
        else if (Constraint == GridConstraint.FixedRowCount) cols = Math.Max(1, (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)));
        else
        {
            var width = RectTransform.Size.X - Padding.Horizontal;
            // One spacing is added to the width because n cells have n - 1 gaps: width 330, cells
            // of 100 and spacing 10 give 340 / 110, so 3 columns. The small extra keeps rounding
            // from losing a column that fits exactly.
            cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
        var rows = n == 0 ? 0 : (int)Math.Ceiling(n / (double)cols);
        return (cols, rows);
    }

    internal override void CalculateInput(int axis)
    {
        var (cols, rows) = GridSize();
        if (axis == 0)
        {
            // A flexible grid asks for no more columns than it has children, and its minimum below
            // is a single column, so a parent may narrow it and let it wrap.
            var c = Constraint == GridConstraint.Flexible ? Math.Min(cols, Math.Max(1, LayoutChildren().Count)) : cols;
            var w = Padding.Horizontal + c * CellSize.X + Math.Max(0, c - 1) * Spacing.X;
            Computed[0] = new LayoutSizes(Constraint == GridConstraint.Flexible ? Padding.Horizontal + CellSize.X : w, w, 0);
        }
        else
        {
            // In flexible mode the row count follows from the current width, so this needs the
            // horizontal pass to have finished first.
            var h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Computed[1] = new LayoutSizes(h, h, 0);
        }
    }

    /// <summary>
    /// Cells force their size on the children, whatever sizes those ask for.
    /// </summary>
    internal override void SetLayout(int axis)
    {
        var (cols, rows) = GridSize();
        var children = LayoutChildren();
        // Alignment moves the block of all columns, even when children don't fill them: one child
        // in a centred grid of 3 columns sits in the left cell of the block, not in the middle.
        var usedW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        var usedH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        var startX = Padding.Left + (RectTransform.Size.X - Padding.Horizontal - usedW) * AlignmentOnAxis(0);
        var startY = Padding.Top + (RectTransform.Size.Y - Padding.Vertical - usedH) * AlignmentOnAxis(1);
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            if (axis == 0) SetChildAlongAxis(children[i], 0, startX + col * (CellSize.X + Spacing.X), CellSize.X);
            else SetChildAlongAxis(children[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout sizes (a list that grows with its rows, a label with its text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Runs before SetLayout of a group on the same object, so that group shares out the fitted
    /// size rather than the old one.
    /// </summary>
    internal void Fit(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)Transform;
        var s = LayoutSystem.Sizes(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? Axis.Horizontal : Axis.Vertical, mode == FitMode.MinSize ? s.Min : s.Preferred);
    }
}

/// <summary>
/// Runs layout over a tree: sizes are gathered from the leaves up and applied from the root down, the
/// horizontal axis first so wrapped text knows its width before its height is asked.
/// </summary>
public static class LayoutSystem
{
    // Rebuild runs every frame for every root canvas, and may run inside itself (a layout that forces one).
    public static void Rebuild(RectTransform root)
    {
        // A rented list rather than one static list, because a nested Rebuild would overwrite the
        // list being walked here.
        var post = Engine.Core.ScratchList<RectTransform>.Rent();
        try
        {
            Collect(root, post);
            for (var axis = 0; axis < 2; axis++)
            {
                foreach (var rt in post) CalculateInputs(rt.GameObject, axis);
                // The list has children before parents, so walking it backwards gives each parent
                // its turn first; a child group then divides the size its parent has just set.
                for (var i = post.Count - 1; i >= 0; i--)
                {
                    var go = post[i].GameObject;
                    var components = go.Components;
                    for (var k = 0; k < components.Count; k++)
                        if (components[k] is ContentSizeFitter { IsDestroyed: false } f) f.Fit(axis);
                    for (var k = 0; k < components.Count; k++)
                        if (components[k] is LayoutGroup { IsDestroyed: false } g) g.SetLayout(axis);
                }
            }
        }
        finally
        {
            Engine.Core.ScratchList<RectTransform>.Return(post);
        }
    }

    private static void CalculateInputs(GameObject go, int axis)
    {
        var components = go.Components;
        for (var k = 0; k < components.Count; k++)
            if (components[k] is LayoutGroup { IsDestroyed: false } g) g.CalculateInput(axis);
    }

    /// <summary>Lays out at once the tree under a rectangle (after adding rows, before reading their positions).</summary>
    public static void ForceRebuild(RectTransform rt)
    {
        rt.ApplyTree();
        Rebuild(rt);
        rt.ApplyTree();
    }

    /// <summary>
    /// Adds an object after its descendants, the order in which measuring needs them. An inactive
    /// object drops its whole subtree, and a child that isn't a RectTransform ends the descent
    /// there.
    /// </summary>
    private static void Collect(RectTransform rt, List<RectTransform> post)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        foreach (var c in rt.Children)
            if (c is RectTransform r) Collect(r, post);
        post.Add(rt);
    }

    /// <summary>Min, preferred and flexible size of an object on an axis, from its layout element, group or graphic.</summary>
    public static LayoutSizes Sizes(RectTransform rt, int axis)
    {
        float min = 0, pref = 0, flex = 0;
        // A group takes precedence over graphics on the same object, so a background image doesn't
        // affect the size of a panel that has a group.
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group != null)
        {
            var c = group.Computed[axis];
            (min, pref, flex) = (c.Min, c.Preferred, c.Flexible);
        }
        else
        {
            foreach (var comp in rt.GameObject.Components)
            {
                // The largest enabled graphic decides the preferred size; graphics give no minimum
                // and no flexible weight.
                if (comp is not Graphic { IsActiveAndEnabled: true } g) continue;
                var p = g switch
                {
                    Label l => axis == 0 ? l.PreferredWidth : l.PreferredHeight,
                    _ => axis == 0 ? g.PreferredSize.X : g.PreferredSize.Y,
                };
                if (g is Image { Sprite: null }) p = 0;
                pref = Math.Max(pref, p);
            }
        }
        // Applied last, so it overrides a group as well as graphics.
        var e = rt.GameObject.GetComponent<LayoutElement>();
        if (e != null)
        {
            var eMin = axis == 0 ? e.MinWidth : e.MinHeight;
            var ePref = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            var eFlex = axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
            if (eMin >= 0) min = eMin;
            if (ePref >= 0) pref = ePref;
            if (eFlex >= 0) flex = eFlex;
        }
        // Preferred is raised to the minimum, which a LayoutElement can push above it: a label
        // preferring 80 with a minimum of 100 reports 100 for both.
        return new LayoutSizes(min, Math.Max(min, pref), flex);
    }
}
