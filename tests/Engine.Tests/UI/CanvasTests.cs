/*
 * Checks how canvases order, fade, clip and draw their graphics, and which graphic a screen point
 * hits. A fixture supplies the runtime, a root canvas and a renderer that records its calls; the
 * tests build a small tree, then either draw it or cast a point into it. Drawing and hit testing
 * are checked against the same tree because they must agree: what is drawn last is hit first, and
 * what a mask cuts away can't be hit. The recording lists keep growing across draws, so a test
 * that draws more than once clears them in between.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Without a position the image is centred on (540, 960) and covers 440 to 640 by 860 to 1060.
    /// Images made this way overlap completely, so only their order decides which one is hit.
    /// </summary>
    private Image Img(string name, Engine.Scene.Transform parent, Vector2? at = null)
    {
        var rt = ui.Rect(name, at ?? new Vector2(540, 960), new Vector2(200, 200), parent);
        return rt.GameObject.AddComponent(new Image { Color = Color.White });
    }

    [Fact]
    public void Nested_canvases_with_their_own_sorting_draw_by_order_and_the_rest_draw_with_their_parent()
    {
        var a1 = Img("a1", ui.Canvas.Transform);
        var lifted = UiObjects.Create(ui.Canvas.Transform, "Lifted").Fill();
        lifted.GameObject.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = 10 });
        var a2 = Img("a2", lifted);
        var plain = UiObjects.Create(ui.Canvas.Transform, "Plain").Fill();
        // The order 99 has no effect without OverrideSorting: the canvas draws as part of its
        // parent, so a3 comes right after a1.
        plain.GameObject.AddComponent(new Canvas { SortingOrder = 99 });
        var a3 = Img("a3", plain);
        var other = UiObjects.CreateCanvas(ui.Runtime, "Other", sortingOrder: 5);
        var b1 = Img("b1", other.Transform);
        var below = UiObjects.CreateCanvas(ui.Runtime, "Below", sortingOrder: -1);
        var c1 = Img("c1", below.Transform);

        var order = ui.Ui.GraphicsInDrawOrder().Select(g => g.Name).ToList();
        // By order: -1 for c1, the root canvas with a1 and a3, 5 for b1, then 10 for a2. Inside
        // one canvas the order follows the tree.
        Assert.Equal(new[] { "c1", "a1", "a3", "b1", "a2" }, order);
        // The top-most under the point is the lifted one; hiding its canvas hands the hit to the next canvas.
        Assert.Same(a2, ui.Ui.RaycastScreen(new Vector2(540, 960)));
        lifted.GameObject.SetActive(false);
        Assert.Same(b1, ui.Ui.RaycastScreen(new Vector2(540, 960)));
        Assert.NotNull(a1);
        Assert.NotNull(a3);
        Assert.NotNull(c1);
    }

    [Fact]
    public void Group_alpha_multiplies_down_and_zero_alpha_draws_nothing()
    {
        var outer = UiObjects.Create(ui.Canvas.Transform, "Outer").Fill();
        outer.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = UiObjects.Create(outer, "Inner").Fill();
        var innerGroup = inner.GameObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Img("img", inner);
        ui.Ui.DrawTo(ui.Renderer);
        // The two groups multiply, 0.5 * 0.5 = 0.25, on a white image. Single also fails if
        // anything else was filled.
        Assert.Equal(new Color(1, 1, 1, 0.25f).ToHex(), ui.Renderer.Fills.Single().Color.ToHex());
        ui.Renderer.Fills.Clear();
        innerGroup.Alpha = 0;
        ui.Ui.DrawTo(ui.Renderer);
        // At zero alpha the fill is skipped altogether, not sent with a transparent colour.
        Assert.Empty(ui.Renderer.Fills);
    }

    [Fact]
    public void Masks_clip_drawing_and_hits_to_their_rectangle()
    {
        var view = ui.Rect("View", new Vector2(540, 960), new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        var inside = Img("Child", view, new Vector2(540, 960));
        // The child now reaches from 660 to 1260 in height, well beyond the mask's 860 to 1060.
        // The point at 1200 below is therefore inside the child but outside the mask.
        inside.RectTransform.SizeDelta = new Vector2(600, 600);
        ui.Ui.DrawTo(ui.Renderer);
        // The clip is the mask's rectangle, its centre less half its size, and it must be pushed
        // before the child's fill and popped after it.
        Assert.Equal(new[] { "clip 440,860,200,200", "fill #FFFFFFFF", "unclip" }, ui.Renderer.Calls);
        Assert.Same(inside, ui.Ui.RaycastScreen(new Vector2(540, 960)));
        Assert.Null(ui.Ui.RaycastScreen(new Vector2(540, 1200)));
    }

    [Fact]
    public void A_masked_screen_draws_a_steady_frame_without_allocating()
    {
        var view = ui.Rect("View", new Vector2(540, 960), new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        Img("Child", view);
        Img("Outside", ui.Canvas.Transform, new Vector2(100, 100));
        var renderer = new SilentRenderer();
        // Two draws come first so that one-time work, such as compiling methods and growing
        // buffers, is done before the measured one.
        ui.Ui.DrawTo(renderer);
        ui.Ui.DrawTo(renderer);
        renderer.Clips = 0;
        // The counter covers this thread only. Nothing but the draw may stand between the two
        // readings, or its allocations would count too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Ui.DrawTo(renderer);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Only the masked child needs a clip; the reset above keeps the earlier draws out of the
        // count.
        Assert.Equal(1, renderer.Clips);
    }

    /// <summary>
    /// Discards what it is given. A renderer that records into lists would allocate by itself and
    /// spoil the measurement, so only a plain counter is kept.
    /// </summary>
    private sealed class SilentRenderer : IUiRenderer
    {
        public int Clips;
        public void FillQuad(ReadOnlySpan<Vector2> corners, Color color) { }
        public void DrawTexture(UiTexture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint) { }
        public void DrawTextureRadial(UiTexture texture, Rect source, Rect dest, float fromDegrees, float toDegrees, Color tint) { }
        public void DrawGlyph(Engine.Text.FontFace? face, int codepoint, Vector2 topLeft, float size, Color color, float rotationDegrees = 0) { }
        public void PushClip(Rect screenRect) => Clips++;
        public void PopClip() { }
    }

    [Fact]
    public void Sorting_layers_come_before_orders()
    {
        var top = UiObjects.CreateCanvas(ui.Runtime, "Toasts", sortingOrder: -100);
        top.SortingLayerName = "UI";
        Img("toast", top.Transform);
        var high = UiObjects.CreateCanvas(ui.Runtime, "High", sortingOrder: 1000);
        Img("popup", high.Transform);
        // The layer is compared first, so the toast draws last although its order is -100 against
        // 1000.
        Assert.Equal(new[] { "popup", "toast" }, ui.Ui.GraphicsInDrawOrder().Select(g => g.Name));
        top.SortingLayerName = "Nowhere";
        // An unknown layer name falls back to layer 0 and does not throw.
        Assert.Equal(0, top.SortingLayer);
    }

    [Fact]
    public void A_mask_by_sprite_shape_refuses_hits_outside_the_shape()
    {
        var view = ui.Rect("Round", new Vector2(540, 960), new Vector2(200, 200));
        view.GameObject.AddComponent(new Image { Sprite = ProceduralSprites.Disc("disc", 64) });
        view.GameObject.AddComponent(new Mask());
        var child = Img("Child", view);
        Assert.Same(child, ui.Ui.RaycastScreen(new Vector2(540, 960)));
        // The corner of the square is outside the disc.
        Assert.NotSame(child, ui.Ui.RaycastScreen(new Vector2(445, 865)));
    }

    [Fact]
    public void Images_fill_slice_and_mirror_their_sprite()
    {
        var panel = ProceduralSprites.RoundedPanel("panel", 64, 20);
        var rt = ui.Rect("Img", new Vector2(540, 960), new Vector2(300, 100));
        var img = rt.GameObject.AddComponent(new Image { Sprite = panel, Type = ImageType.Sliced });
        ui.Ui.DrawTo(ui.Renderer);
        // A sliced sprite is drawn as nine pieces: four corners, four edges and the middle.
        Assert.Equal(9, ui.Renderer.Calls.Count);
        ui.Renderer.Calls.Clear();
        ui.Renderer.Sources.Clear();
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        ui.Ui.DrawTo(ui.Renderer);
        // A quarter of the 64 pixel width is 16, taken from the left at full height.
        Assert.Equal(new Rect(0, 0, 16, 64), ui.Renderer.Sources.Single());
        ui.Renderer.Sources.Clear();
        img.Type = ImageType.Simple;
        img.FlipHorizontal = true;
        ui.Ui.DrawTo(ui.Renderer);
        // Mirroring is expressed as a negative source width; the destination stays as it is.
        Assert.Equal(new Rect(0, 0, -64, 64), ui.Renderer.Sources.Single());
        ui.Renderer.Calls.Clear();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        ui.Ui.DrawTo(ui.Renderer);
        // Radial filling uses its own draw call, and half of a full circle is a sweep of 180
        // degrees.
        Assert.Equal(new[] { "radial panel 180" }, ui.Renderer.Calls);
    }
}
