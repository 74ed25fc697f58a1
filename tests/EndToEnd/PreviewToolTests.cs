/*
 * Drives the product preview scene the way a user does, by feeding pointer and key input and
 * running whole frames, then checks the transforms, log lines and PNG files that result. Open
 * builds the scene over three box products and wraps it in Tool, whose helpers let at least one
 * frame pass after each input change. Headless tests that take pictures replace the picture source
 * with a delegate, while the window test renders under Xvfb, reads the pixels back and presses the
 * buttons by call instead of by pointer.
 */
using System.Numerics;
using Engine.Content.Models;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Hosting.Raylib;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Showcase;
using Showcase.Previews;
using TestSupport;

namespace EndToEnd;

/// <summary>
/// The preview tool driven through its own controls with the pointer and keys: jumps by list number and id,
/// previous and next, exact angles and scale, the mouse turn and the arrow nudge, and confirmed pictures.
/// </summary>
public sealed class PreviewToolTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "preview-tool-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // No test here creates the folder itself, so one that takes no picture may leave nothing
        // to delete.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    // Three products whose models stand off their own origin, so that centring them shows.
    internal static List<ProductModel> Products() => new[] { (5, "#CC3333"), (7, "#33AA44"), (9, "#3355CC") }
        .Select(p => new ProductModel(p.Item1, ModelDescription.Parse($$"""
            { "Name": "P{{p.Item1}}", "Parts": [ { "Kind": "Box", "Position": [2, 3, -1], "Rotation": [0, 0, 0], "Scale": [1, 2, 1], "Color": "{{p.Item2}}" } ] }
            """))).ToList();

    private sealed class Tool(IHost host, ProductPreviewGenerator generator)
    {
        public ProductPreviewGenerator Generator => generator;
        private InputState Input => host.Runtime.Input;

        public void Frames(int n = 1)
        {
            for (var i = 0; i < n; i++) GameLoop.RunFrame(host);
        }

        /// <summary>
        /// Layout rectangles measure y up from the bottom and the pointer measures it down from the
        /// top, so y is mirrored: a centre 100 above the bottom edge becomes LogicalHeight - 100.
        /// </summary>
        private static Vector2 Centre(Component c)
        {
            var r = ((RectTransform)c.Transform).WorldRect;
            return new Vector2(r.Center.X, EngineRuntime.LogicalHeight - r.Center.Y);
        }

        /// <summary>
        /// Hover, press and release each get a frame of their own, because input set twice between
        /// frames would show only its last state. The centre is worked out anew each time, which
        /// follows a target that moves meanwhile.
        /// </summary>
        public void Click(Component target)
        {
            Input.SetPointer(Centre(target), false);
            Frames();
            Input.SetPointer(Centre(target), true);
            Frames();
            Input.SetPointer(Centre(target), false);
            Frames();
        }

        /// <summary>Clicks the field, types the text over what it holds and presses Enter.</summary>
        public void Type(InputField field, string text)
        {
            Click(field);
            // One key a frame, as a held Backspace deletes.
            while (field.Text.Length > 0)
            {
                Input.TapKey(Key.Backspace);
                Frames();
            }
            // The text goes to the field focused by the click, and Enter comes a frame later, once
            // the text is in.
            Input.TypeText(text);
            Frames();
            Input.TapKey(Key.Enter);
            Frames();
        }

        /// <summary>
        /// Points are in the pointer's coordinates, y down. The pointer first rests on the start
        /// unpressed, then moves in quarters with the button held: from x 700 to 900 it passes 750,
        /// 800 and 850.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Input.SetPointer(from, false);
            Frames();
            Input.SetPointer(from, true);
            Frames();
            for (var i = 1; i <= 4; i++)
            {
                Input.SetPointer(Vector2.Lerp(from, to, i / 4f), true);
                Frames();
            }
            Input.SetPointer(to, false);
            Frames();
        }

        public string? ShownName => generator.Shown?.Name;
    }

    /// <summary>
    /// With read left null the generator keeps its own picture source, which is enough for tests
    /// that take no picture. The source is set before the first frame runs.
    /// </summary>
    private static Tool Open(IHost host, string folder, Func<EngineRuntime, byte[]?>? read = null)
    {
        var generator = PreviewToolScene.Build(host.Runtime, Products(), folder);
        // Where there is no window the picture comes from a fixed source.
        if (read != null) generator.ReadPicture = read;
        var tool = new Tool(host, generator);
        tool.Frames(2);
        return tool;
    }

    [Fact]
    public void List_numbers_and_ids_jump_with_the_tools_messages_and_previous_and_next_wrap()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        using var log = new LogCapture();
        var tool = Open(host, folder);
        var g = tool.Generator;
        Assert.Equal("Product_5", tool.ShownName);
        // Every product is hidden but the one shown, its visual centre at the holder's raised point.
        Assert.Single(g.tsfProduct!.Children, c => c.GameObject.ActiveSelf);
        // The box stands at (2, 3, -1) in its model, so placing the product by its origin would
        // put the centre off by that much and fail here.
        var (min, max) = ProductPreviewGenerator.CalculateBounds(g.Shown!);
        Assert.True(Vector3.Distance((min + max) / 2, new Vector3(0, 6, 0)) < 1e-3f, $"centre {(min + max) / 2}");

        // The list is 5, 7, 9 at indexes 0 to 2, so Previous from the first lands on the last, and
        // Next from there returns to the first.
        tool.Click(g._btnPrev!);
        Assert.Equal("Product_9", tool.ShownName);
        tool.Click(g._btnNext!);
        Assert.Equal("Product_5", tool.ShownName);
        tool.Click(g._btnNext!);
        tool.Click(g._btnNext!);
        Assert.Equal("Product_9", tool.ShownName);
        tool.Click(g._btnNext!);
        Assert.Equal("Product_5", tool.ShownName);

        var (index, id) = (g.indexInputField!, g.idInputField!);
        // Typed list numbers count from 1 and the messages from 0, so "3" reports index 2 and "0"
        // reports -1. Rows depend on their order: a refused entry must leave the product of the
        // row before, which is why "8" still shows Product_7.
        foreach (var (field, text, shown, message, level) in new[]
        {
            (index, "3", "Product_9", "已跳转到索引 2 的物体", LogLevel.Info),
            (index, "1", "Product_5", "已跳转到索引 0 的物体", LogLevel.Info),
            (index, "0", "Product_5", "索引 -1 超出范围 (0-2)", LogLevel.Warning),
            (index, "4", "Product_5", "索引 3 超出范围 (0-2)", LogLevel.Warning),
            (index, "x", "Product_5", "请输入有效的数字索引", LogLevel.Warning),
            (id, "7", "Product_7", "已跳转到id为 7 的物体", LogLevel.Info),
            (id, "8", "Product_7", "未找到id为 8 的物体", LogLevel.Warning),
            (id, "seven", "Product_7", "请输入有效的数字", LogLevel.Warning),
        })
        {
            tool.Type(field, text);
            Assert.Equal(shown, tool.ShownName);
            // Lines below Info are passed over; the message must be the newest of the rest, so
            // nothing else at Info or above may be logged after it.
            var last = log.Lines.Last(l => l.Level >= LogLevel.Info);
            Assert.Equal((level, message), (last.Level, last.Message));
        }
        // Index 1 is Product_7, left by the last accepted jump.
        Assert.Equal(1, g.CurrentIndex);
        Assert.Single(g.tsfProduct.Children, c => c.GameObject.ActiveSelf);
    }

    [Fact]
    public void Angles_and_scale_are_typed_exactly_and_the_mouse_turns_and_the_arrows_nudge_until_the_product_is_shown_again()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        var tool = Open(host, folder);
        var g = tool.Generator;
        var holder = g.tsfProduct!;

        tool.Type(g._ifXPos!, "30");
        tool.Type(g._ifYPos!, "abc");
        tool.Type(g._ifZPos!, "-45");
        // Angles may come back in another turn of the circle, so Y is taken modulo 360 and Z is
        // shifted: -45 becomes 315, and 315 stays 315.
        var e = holder.LocalEulerAngles;
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(0f, MathF.Abs(e.Y) % 360, 2);
        Assert.Equal(315f, (e.Z + 360) % 360, 2);
        tool.Type(g._ifScale!, "2.5");
        Assert.Equal(new Vector3(2.5f), holder.LocalScale);
        // Text that is no number puts the scale back to 1 and does not keep the 2.5 typed before.
        tool.Type(g._ifScale!, "big");
        Assert.Equal(Vector3.One, holder.LocalScale);

        // Showing a product takes the turn away; a drag to the right turns it about the up axis only.
        tool.Click(g._btnNext!);
        Assert.Equal(Quaternion.Identity, holder.LocalRotation);
        // Taken before the drag and the nudge, as the position the product has to return to at the
        // end.
        var recorded = g.Shown!.Transform.Position;
        tool.Drag(new Vector2(700, 1400), new Vector2(900, 1400));
        var turned = holder.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, turned);
        // The vector part of a rotation quaternion points along its axis, so normalising it gives
        // the axis. This needs the check above, since an identity rotation has a zero vector part.
        // The absolute value accepts a turn either way.
        var axis = Vector3.Normalize(new Vector3(turned.X, turned.Y, turned.Z));
        Assert.True(MathF.Abs(axis.Y) > 0.999f, $"turned about {axis}");

        // The right arrow moves the shown product along +x; shown again, it stands where it was recorded.
        var child = g.Shown!.Transform;
        var before = child.Position;
        host.Runtime.Input.PressKey(Key.Right);
        tool.Frames(60);
        host.Runtime.Input.ReleaseKey(Key.Right);
        tool.Frames();
        Assert.InRange(child.Position.X - before.X, 0.05f, 0.15f);
        Assert.Equal(before.Y, child.Position.Y, 4);
        // Going back and forth shows the same product again, so child is still the transform under
        // test.
        tool.Click(g._btnPrev!);
        tool.Click(g._btnNext!);
        Assert.True(Vector3.Distance(recorded, child.Position) < 1e-4f);
    }

    [Fact]
    public void Confirmed_pictures_are_named_for_the_product_and_walk_through_every_product()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        using var log = new LogCapture();
        var reads = 0;
        var tool = Open(host, folder, _ =>
        {
            reads++;
            // A blank buffer of four bytes a pixel is enough here, because only the file's name
            // and size are checked.
            return new byte[ProductPreviewGenerator.Size * ProductPreviewGenerator.Size * 4];
        });
        var g = tool.Generator;

        // Cancel asks nothing more; the confirmation panel stops the turn and nudge while it shows.
        tool.Click(g.btnOutput!);
        Assert.True(g._goConfirmPanel!.ActiveSelf);
        tool.Click(g._btnCancel!);
        Assert.False(g._goConfirmPanel.ActiveSelf);
        Assert.Equal(0, reads);

        // No click on Next is needed, since each confirmed picture moves the tool on to the
        // following product. The fourth round wraps to Product_5 and writes its file again, hence
        // four reads but three files.
        foreach (var expected in new[] { "Product_5", "Product_7", "Product_9", "Product_5" })
        {
            Assert.Equal(expected, tool.ShownName);
            tool.Click(g.btnOutput!);
            tool.Click(g._btnConfirm!);
            tool.Frames(4);
            Assert.False(g.IsCapturing);
            var path = Path.Combine(folder, expected + ".png");
            Assert.Equal(path, g.LastPicture);
            var png = PngImage.Load(path);
            Assert.Equal((312, 312), (png.Width, png.Height));
            Assert.True(log.Has(LogLevel.Info, "已保存截图到: " + path));
            // Once the capture is over, the backdrop, the output button and the camera image must
            // be showing again.
            Assert.True(g.tsfBg!.ActiveSelf && g.btnOutput!.GameObject.ActiveSelf && g.rawCamera!.Enabled);
        }
        Assert.Equal(4, reads);
        Assert.Equal(new[] { "Product_5.png", "Product_7.png", "Product_9.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_picture_the_screen_cannot_give_is_reported_and_nothing_is_written()
    {
        using var host = HeadlessHost.CreateWithFakeClock();
        using var log = new LogCapture();
        var tool = Open(host, folder, _ => null);
        // Called directly, without going through the confirmation panel; the null from the picture
        // source then stands for a failed read.
        tool.Generator.OnButtonClick();
        tool.Frames(5);
        Assert.Contains(log.Errors, e => e.Contains("Product_5", StringComparison.Ordinal));
        // Passes whether the folder was left uncreated or created and left empty.
        Assert.False(Directory.Exists(folder) && Directory.GetFiles(folder).Length > 0);
        // A failed picture still moves the tool on to the next product.
        Assert.Equal("Product_7", tool.ShownName);
    }
}

/// <summary>The preview tool's picture read from the real window's renderer under Xvfb.</summary>
[Collection("Raylib window")]
public sealed class PreviewToolWindowTests
{
    [Fact]
    public void A_confirmed_picture_is_the_shown_product_on_a_transparent_ground()
    {
        // Without Xvfb there is no display to open the window on, so the test ends here and counts
        // as passed.
        if (!File.Exists("/usr/bin/Xvfb")) return;
        // The display has to be current before the host opens its window. Being declared outside
        // the try block, it is also disposed after the window.
        using var xvfb = new PrivateDisplay().MakeCurrent();
        var folder = Path.Combine(Path.GetTempPath(), "preview-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new EngineRuntime();
            using var window = new RaylibHost(runtime, new RaylibHostOptions { Title = "preview-tool", Audio = false, WindowWidth = 1080 / 2, WindowHeight = 1920 / 2 });
            var g = PreviewToolScene.Build(runtime, PreviewToolTests.Products(), folder);
            for (var i = 0; i < 3; i++) GameLoop.RunFrame(window);
            g.btnOutput!.Press();
            // A frame runs between the two presses so that the confirmation is handled after the
            // output button's press.
            GameLoop.RunFrame(window);
            g._btnConfirm!.Press();
            for (var i = 0; i < 5; i++) GameLoop.RunFrame(window);

            // PngImage keeps no alpha, so the corner check below sees the ground as black colour
            // bytes.
            var png = PngImage.Load(Path.Combine(folder, "Product_5.png"));
            Assert.Equal((312, 312), (png.Width, png.Height));
            // The red box fills the middle; the ground around it is transparent (no backdrop, no camera colour).
            foreach (var (x, y) in new[] { (2, 2), (309, 2), (2, 309), (309, 309) }) Assert.Equal(((byte)0, (byte)0, (byte)0), png[x, y]);
            // The middle of 312 is 156. The box is #CC3333, red 204 against 51, so asking for
            // twice the other channels leaves room for shading.
            var (r, gr, b) = png[156, 156];
            Assert.True(r > 120 && r > gr * 2 && r > b * 2, $"middle pixel {r},{gr},{b}");
            Assert.Equal("Product_7", g.Shown!.Name);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
