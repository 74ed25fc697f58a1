/*
 * Checks how anchors, pivot, size delta and anchored position become a world rectangle, and how
 * moving or reparenting changes the anchored position in return. xUnit creates the class anew for
 * each test, so each has its own headless canvas. World y runs up and the canvas centre is at
 * (540, 960), from which the expected numbers follow.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta. In the third row that is 400
    /// - 20 = 380 by 200 - 40 = 160, centred in the parent, so it starts at (110, 120). In the
    /// fourth the top-left anchor (100, 300) moves to (110, 290), and a top-left pivot with height
    /// 30 puts the bottom at 260.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world rect (y up) inside a 400x200 parent at (100,100)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new Rect(250, 175, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 100, 400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new Rect(110, 120, 380, 160) },
        { new(0, 1), new(0, 1), new(0, 1), new(50, 30), new(10, -10), new Rect(110, 260, 50, 30) },
        { new(1, 0), new(1, 0), new(1, 0), new(50, 30), Vector2.Zero, new Rect(450, 100, 50, 30) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(0, 5), new Rect(100, 105, 400, 40) },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var parent = UiObjects.Create(ui.Canvas.Transform, "Parent");
        // With anchors and pivot at zero, the anchored position is the parent's lower-left corner
        // measured from the canvas's own.
        parent.AnchorMin = parent.AnchorMax = Vector2.Zero;
        parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(400, 200);
        parent.AnchoredPosition = new Vector2(100, 100);
        var child = UiObjects.Create(parent, "Child");
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.SizeDelta = size;
        child.AnchoredPosition = pos;
        var r = child.WorldRect;
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
        Assert.True(child.ContainsWorldPoint(expected.Center));
        Assert.False(child.ContainsWorldPoint(expected.Max + new Vector2(1, 1)));
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_new_size_and_scaled_parents_scale_the_corners()
    {
        var parent = UiObjects.Create(ui.Canvas.Transform, "Parent").Place(Vector2.Zero, new Vector2(200, 100));
        var child = UiObjects.Create(parent, "Child").Fill();
        // The size grows about the central pivot, so the left edge moves to 540 - 150 = 390 while
        // the bottom stays at 960 - 50 = 910.
        parent.SizeDelta = new Vector2(300, 100);
        ui.Ui.PrepareLayout();
        Assert.Equal(new Rect(390, 910, 300, 100), child.WorldRect);
        // Scale doubles the 300x100 rectangle about its pivot to 600x200, giving corners (240,
        // 860) and (840, 1060). Index 0 is the lower left, index 2 the upper right.
        parent.LocalScale = new Vector3(2, 2, 1);
        var c = child.GetWorldCorners();
        Assert.Equal(new Vector2(240, 860), c[0]);
        Assert.Equal(new Vector2(840, 1060), c[2]);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position()
    {
        var rt = UiObjects.Create(ui.Canvas.Transform, "R").Place(new Vector2(10, 20), new Vector2(50, 50));
        rt.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(15, 15), rt.AnchoredPosition);
        // A layout pass must not put back the old anchored position.
        ui.Ui.PrepareLayout();
        Assert.Equal(new Vector2(15, 15), rt.AnchoredPosition);
    }

    [Fact]
    public void Moving_to_another_parent_keeps_the_world_position_and_rederives_the_anchored_one()
    {
        var a = UiObjects.Create(ui.Canvas.Transform, "A").Place(new Vector2(-200, 0), new Vector2(300, 300));
        var b = UiObjects.Create(ui.Canvas.Transform, "B").Place(new Vector2(200, 100), new Vector2(300, 300));
        var child = UiObjects.Create(a, "Child").Place(new Vector2(10, 20), new Vector2(50, 50));
        var world = child.WorldRect;
        child.SetParent(b);
        ui.Ui.PrepareLayout();
        Assert.Equal(world, child.WorldRect);
        // The child's centre is (-200 + 10, 0 + 20) = (-190, 20) from the canvas centre; less B's
        // offset (200, 100) that is (-390, -80).
        Assert.Equal(new Vector2(-390, -80), child.AnchoredPosition);
    }
}
