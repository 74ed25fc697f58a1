/*
 * Opens a Raylib window around an existing runtime and drives it one frame per RunFrame call. The
 * constructor creates the window, then a render texture of the logical size, and registers the
 * renderer with the runtime's services. Each frame hands the input over, ticks the runtime, draws
 * the screen layers into the texture and stretches that texture over the window. SaveScreenshot
 * and ReadPixels read the same texture, so they give the last frame drawn at logical size,
 * whatever the window size.
 */
#pragma warning disable RS0030 // a small window of the engine's own, for looking at UI without the game
using System.Numerics;
using Engine.Diagnostics;
using Engine.Scene;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.UI.Raylib;

/// <summary>
/// A bare window that runs a runtime and draws its screen layers into the logical 1080x1920 screen, scaled into
/// the window, with the mouse mapped back as the pointer. For UI previews and end-to-end checks; the game's own
/// window host does the same job with the 3D scene under it.
/// </summary>
public sealed class UiPreviewWindow : IDisposable
{
    private readonly EngineRuntime runtime;
    private RenderTexture2D target;
    private readonly RaylibUiRenderer renderer = new();
    private readonly int width, height;

    public UiPreviewWindow(EngineRuntime runtime, string title, int width = 540, int height = 960)
    {
        this.runtime = runtime;
        this.width = width;
        this.height = height;
        // Either variable is enough to go on. The test looks at the variables alone, so it throws
        // on any platform where neither is set.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display: set DISPLAY (run under Xvfb) to open a window.");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        Raylib_cs.Raylib.SetWindowPosition(0, 0);
        Raylib_cs.Raylib.SetTargetFPS(60);
        // Loading a texture needs the graphics context that InitWindow creates, so this has to
        // stay after it.
        target = Raylib_cs.Raylib.LoadRenderTexture(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        runtime.Services.Set<IUiRenderer>(renderer);
    }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>One frame: input, update, draw, end of frame.</summary>
    public void RunFrame()
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        // At the default 540x960 both factors are 2, so the mouse at (270, 480) becomes (540,
        // 960). The result still has y down.
        var scale = new Vector2(EngineRuntime.LogicalWidth / (float)width, EngineRuntime.LogicalHeight / (float)height);
        var input = runtime.Input;
        input.SetPointer(mouse * scale, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        // Each call takes one character off Raylib's queue and 0 means empty, so fast typing
        // within a frame is kept. Code points above 0xFFFF become two chars, hence the string.
        for (var ch = Raylib_cs.Raylib.GetCharPressed(); ch != 0; ch = Raylib_cs.Raylib.GetCharPressed())
            input.TypeText(char.ConvertFromUtf32(ch));
        for (var key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            var mapped = (KeyboardKey)key switch
            {
                KeyboardKey.Backspace => Input.Key.Backspace,
                KeyboardKey.Delete => Input.Key.Delete,
                KeyboardKey.Enter => Input.Key.Enter,
                KeyboardKey.Left => Input.Key.Left,
                KeyboardKey.Right => Input.Key.Right,
                KeyboardKey.Home => Input.Key.Home,
                KeyboardKey.End => Input.Key.End,
                KeyboardKey.Escape => Input.Key.Escape,
                _ => Input.Key.None,
            };
            if (mapped != Input.Key.None) input.TapKey(mapped);
        }
        input.BeginFrame();
        runtime.Tick();

        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(40, 44, 52, 255));
        foreach (var layer in runtime.ScreenLayers.Ordered)
        {
            // A layer that throws is logged and the others still draw; EndTextureMode is reached
            // too, so the window does not stay in texture mode.
            try { layer.Draw(); }
            catch (Exception e) { EngineLog.Exception(e, "Screen layer failed to draw"); }
        }
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        // OpenGL keeps a render texture's rows bottom-up, so the negative source height turns the
        // picture upright.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
        runtime.EndFrame();
    }

    /// <summary>Writes the logical screen (full 1080x1920) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        // GetFullPath gives a bare file name a directory, and CreateDirectory accepts one that
        // exists.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>The logical screen's pixels (RGB, row by row from the top) for checks in code.</summary>
    public byte[] ReadPixels(out int w, out int h)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        w = image.Width;
        h = image.Height;
        // Three bytes per pixel: pixel (x, y) starts at (y * w + x) * 3.
        var bytes = new byte[w * h * 3];
        // The pixels live in native memory that UnloadImage frees, so they are copied out first.
        unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
        Raylib_cs.Raylib.UnloadImage(image);
        return bytes;
    }

    public void Dispose()
    {
        // The texture has to be released while the graphics context exists, so CloseWindow comes
        // last.
        renderer.Dispose();
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Raylib_cs.Raylib.CloseWindow();
    }
}
