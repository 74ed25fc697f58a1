/*
 * Tests how views, cameras and UI rectangles adapt to the size and shape of the screen. The pure
 * calculations, Letterbox.Fit, FovFor and CameraView, are called directly with sizes. Camera
 * fitters instead read an IScreenInfoSource from the host's services, so those tests register a
 * FixedScreen first, run frames, and then replace the source or its Current value to imitate a
 * change. The UI components are handed a ScreenInfo through Apply or UpdateSize and need no
 * frames.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using ToolPackage.UI;

namespace ToolPackage.Tests.UI;

public sealed class ScreenFittingTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Current has a setter so that a test can change the screen under a fitter that is already
    /// running.
    /// </summary>
    private sealed class FixedScreen(ScreenInfo screen) : IScreenInfoSource
    {
        public ScreenInfo Current { get; set; } = screen;
    }

    // window, and whether the whole design screen lands inside it at one scale
    [Theory]
    [InlineData(540, 960)]    // portrait, the design's shape
    [InlineData(1920, 1080)]  // landscape: bars left and right
    [InlineData(720, 2400)]   // very tall: bars above and below
    [InlineData(333, 333)]
    public void The_design_screen_is_letterboxed_whole_into_any_window(int width, int height)
    {
        var box = Letterbox.Fit(width, height, Screens.DesignWidth, Screens.DesignHeight);
        Assert.InRange(box.X, 0, width);
        Assert.InRange(box.Y, 0, height);
        Assert.True(box.X + box.Width <= width && box.Y + box.Height <= height, $"{box} leaves the {width}x{height} window");
        // Two decimals leave room for rounding to whole pixels: in the 333x333 window a box of 187
        // by 333 has the ratio 0.5616 against the design's 0.5625.
        Assert.Equal(Screens.DesignWidth / (float)Screens.DesignHeight, box.Width / (float)box.Height, 2);
        // Without this check a tiny box of the right shape would pass the others.
        Assert.True(box.Width == width || box.Height == height, "the screen does not fill the window in one direction");
    }

    /// <summary>
    /// The design ratio is 1080/1920 = 0.5625. A 1200x1920 screen has 0.625 and keeps the base
    /// angle of 6, while 1080x2340 has about 0.46 and needs 7.30 degrees.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 6f)]
    [InlineData(1200, 1920, 6f)]  // wider than 9:16 keeps the view
    [InlineData(1080, 2340, 7.30f)] // narrower widens it
    [InlineData(1080, 2640, 8.22f)]
    public void The_perspective_view_widens_on_narrow_screens(int width, int height, float fov)
        => Assert.Equal(fov, PersCameraSizeFitter.FovFor(ScreenInfo.Full(width, height), 6f, new Vector2(1080, 1920), false, 1f), 2);

    // screen, orthographic size of the height fitter, of the width fitter
    [Theory]
    [InlineData(1080, 2340, 11.7f, 5.85f)]
    [InlineData(1080, 1920, 9.6f, 4.8f)]
    [InlineData(1200, 1920, 9.6f, 4.32f)]  // wider than 9:16: the height fitter keeps the design's height
    public void The_orthographic_fitters_size_their_camera_for_the_screen(int width, int height, float heightFitted, float widthFitted)
    {
        // The source has to be registered before the first frame, in which the fitters size their
        // cameras. For 1080x2340 the height fitter gives 9.6 * 2340 / 1920 = 11.7. The width
        // fitter keeps half the visible width at 2.7, so 1200x1920 gives 2.7 * 1920 / 1200 = 4.32.
        m_Host.Runtime.Services.Set<IScreenInfoSource>(new FixedScreen(ScreenInfo.Full(width, height)));
        var byHeight = new GameObject(m_Host.Runtime, "Height").AddComponent<Camera>();
        byHeight.GameObject.AddComponent<OrthCameraSizeFitter>();
        var byWidth = new GameObject(m_Host.Runtime, "Width").AddComponent<Camera>();
        byWidth.GameObject.AddComponent<CameraSizeFitter>();
        // This camera starts out orthographic so that the check below proves the fitter switched
        // it to perspective.
        var perspective = new GameObject(m_Host.Runtime, "Perspective").AddComponent(new Camera { Orthographic = true });
        perspective.GameObject.AddComponent<PersCameraSizeFitter>();
        m_Host.RunFrames(1);
        Assert.True(byHeight.Orthographic && byWidth.Orthographic);
        Assert.False(perspective.Orthographic);
        Assert.Equal(heightFitted, byHeight.OrthographicSize, 3);
        Assert.Equal(widthFitted, byWidth.OrthographicSize, 3);
        // The height fitter follows the screen every frame; the width fitter fitted once.
        m_Host.Runtime.Services.Set<IScreenInfoSource>(new FixedScreen(ScreenInfo.Full(1080, 2640)));
        m_Host.RunFrames(1);
        // 9.6 * 2640 / 1920 = 13.2.
        Assert.Equal(13.2f, byHeight.OrthographicSize, 3);
        Assert.Equal(widthFitted, byWidth.OrthographicSize, 3);
    }

    [Fact]
    public void An_orthographic_view_puts_a_point_at_the_same_place_at_any_distance_and_a_perspective_one_does_not()
    {
        // The two views differ only in the orthographic flag, so a difference in the results comes
        // from the projection alone.
        CameraView View(bool orthographic) => new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 0.5625f, 0.3f, 1000f, orthographic, 4.8f);
        var ortho = View(true);
        var near = ortho.WorldToScreen(new Vector3(1, 2, 5), 1080, 1920)!.Value;
        var far = ortho.WorldToScreen(new Vector3(1, 2, 500), 1080, 1920)!.Value;
        Assert.Equal(near.X, far.X, 2);
        Assert.Equal(near.Y, far.Y, 2);
        // 2 units up of a view 9.6 high is 400 pixels above the centre.
        Assert.Equal(960f - 400f, near.Y, 1);
        var pers = View(false);
        // The same height of 2 units is a steep angle at distance 5 and almost none at 500. Zero
        // decimals demand a difference that survives rounding to whole pixels.
        Assert.NotEqual(pers.WorldToScreen(new Vector3(1, 2, 5), 1080, 1920)!.Value.Y, pers.WorldToScreen(new Vector3(1, 2, 500), 1080, 1920)!.Value.Y, 0);
    }

    [Fact]
    public void A_cutout_refits_the_view_once_with_ten_pixels_less()
    {
        var screen = new FixedScreen(ScreenInfo.Full(1080, 2340));
        m_Host.Runtime.Services.Set<IScreenInfoSource>(screen);
        var go = new GameObject(m_Host.Runtime, "Camera");
        var camera = go.AddComponent<Camera>();
        var fitter = go.AddComponent<PersCameraSizeFitter>();
        // Lets the fitter settle on the screen without a cutout, so that before holds the ordinary
        // angle.
        m_Host.RunFrames(2);
        var before = camera.FieldOfView;
        screen.Current = screen.Current with { Cutouts = new[] { new Rect(500, 2300, 80, 40) } };
        m_Host.RunFrames(2);
        Assert.True(fitter.Refit);
        Assert.True(camera.FieldOfView > before);
        // The expected angle is computed from the full screen without the cutout, with only the
        // refit flag set. The presence of a cutout triggers the refit; its position and size do
        // not enter the result.
        Assert.Equal(PersCameraSizeFitter.FovFor(ScreenInfo.Full(1080, 2340), 6f, new Vector2(1080, 1920), true, 1f), camera.FieldOfView, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]       // no insets: nothing moves
    [InlineData(100f, 0f, -100f)]  // a 100-pixel notch moves a top bar down 100 canvas units
    [InlineData(100f, 60f, -100f)]
    public void A_top_bar_moves_inside_the_safe_area(float topInset, float bottomInset, float moved)
    {
        // The safe rectangle is measured from the bottom edge: insets of 100 and 60 give y = 60
        // and height 1920 - 160 = 1760. The canvas below has the screen's size, so one pixel
        // equals one canvas unit.
        var screen = new ScreenInfo(1080, 1920, new Rect(0, bottomInset, 1080, 1920 - topInset - bottomInset), Array.Empty<Rect>());
        var canvas = UiObjects.Create(m_Host.Runtime, "Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        canvas.SizeDelta = new Vector2(1080, 1920);
        var bar = UiObjects.Create(m_Host.Runtime, "Bar");
        bar.SetParent(canvas, false);
        var tool = bar.GameObject.AddComponent<SetSafeAreaTool>();
        var before = bar.LocalPosition.Y;
        tool.Apply(screen);
        Assert.Equal(moved, bar.LocalPosition.Y - before, 3);
        var bottom = UiObjects.Create(m_Host.Runtime, "BottomBar");
        bottom.SetParent(canvas, false);
        var bottomTool = bottom.GameObject.AddComponent<SetSafeAreaTool>();
        bottomTool.CurType = SetSafeAreaTool.TypeOfSafeArea.Bottom;
        bottomTool.Apply(screen);
        // The bottom bar depends on the bottom inset alone, so the three rows expect 0, 0 and 60.
        // The notch of 100 does not move it.
        Assert.Equal(topInset == 0 && bottomInset == 0 ? 0 : bottomInset, bottom.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Scaling only goes down. At 2160x3840 the factor is 1080 / 2160 = 0.5, but 720x1280 stays at
    /// 1 and is not enlarged to 1.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2160, 3840, 0.5f)]
    public void A_fixed_size_rectangle_keeps_its_base_size_on_large_screens(int width, int height, float scale)
    {
        var rt = UiObjects.Create(m_Host.Runtime, "Fixed");
        var fixedSize = rt.GameObject.AddComponent<FixedSizeTransfrom>();
        fixedSize.UpdateSize(ScreenInfo.Full(width, height));
        Assert.Equal(scale, rt.LocalScale.X, 4);
        // Added to the same rectangle on purpose: in the 2160x3840 row its scale is still 0.5
        // here, so the 1 checked below must have been written by the scaler.
        var scaler = rt.GameObject.AddComponent<SetScalerSize>();
        scaler.UpdateSize(ScreenInfo.Full(width, height));
        Assert.Equal(1f, rt.LocalScale.X, 4); // with the defaults the factor is 1 (or nothing changes)
    }
}
