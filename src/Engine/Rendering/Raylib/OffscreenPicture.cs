#pragma warning disable RS0030 // off-screen pictures are drawn and read back through Raylib
using Engine.Content.Images;
using Engine.Storage;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Draws a runtime's scene into a square picture of its own, apart from the window's logical screen: rendered at
/// a multiple of the size and averaged down, so edges are smooth. The camera's clear colour is the background;
/// a clear alpha of 0 leaves it transparent. Needs the window host's renderer (a GL context).
/// </summary>
public static unsafe class OffscreenPicture
{
    /// <summary>The scene as 8-bit RGBA rows from the top, or null (logged) when there is no window renderer.</summary>
    public static byte[]? Render(EngineRuntime runtime, int size, int supersample = 3)
    {
        if (size <= 0 || supersample <= 0) throw new ArgumentOutOfRangeException(nameof(size), "The picture needs a positive size and supersampling.");
        return Draw(runtime, size, size, supersample);
    }

    /// <summary>
    /// A rectangle of the scene as the logical screen shows it (x and y in logical pixels from the top left), as
    /// 8-bit RGBA rows from the top; the screen's UI is not in it. Null (logged) without the window renderer.
    /// </summary>
    public static byte[]? RenderScreenRegion(EngineRuntime runtime, int x, int y, int width, int height, int supersample = 2)
    {
        if (width <= 0 || height <= 0 || supersample <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The region needs a positive size and supersampling.");
        if (x < 0 || y < 0 || x + width > EngineRuntime.LogicalWidth || y + height > EngineRuntime.LogicalHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"The region {x},{y} {width}x{height} is not inside the logical screen.");
        var screen = Draw(runtime, EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight, supersample, scaled: true);
        if (screen == null) return null;
        var stride = EngineRuntime.LogicalWidth * supersample * 4;
        var rowBytes = width * supersample * 4;
        var cut = new byte[rowBytes * height * supersample];
        for (var row = 0; row < height * supersample; row++)
            Array.Copy(screen, (y * supersample + row) * stride + x * supersample * 4, cut, row * rowBytes, rowBytes);
        return PictureScaling.Downsample(cut, width * supersample, height * supersample, supersample);
    }

    // The scene drawn into a target of width x height times the supersampling, rows from the top; a scaled
    // picture keeps the logical screen's labels in place, a picture of its own is a screen of that size.
    private static byte[]? Draw(EngineRuntime runtime, int width, int height, int supersample, bool scaled = false)
    {
        if (runtime.Services.TryGet<IRenderer>() is not RaylibRenderer renderer)
        {
            EngineLog.Error("Off-screen pictures need the window's renderer.");
            return null;
        }
        var fullWidth = width * supersample;
        var fullHeight = height * supersample;
        var target = RL.LoadRenderTexture(fullWidth, fullHeight);
        if (target.Id == 0)
        {
            EngineLog.Error($"No off-screen target of {fullWidth}x{fullHeight} could be created.");
            return null;
        }
        try
        {
            RL.BeginTextureMode(target);
            if (scaled) renderer.Render(runtime, width, height, supersample, supersample);
            else renderer.Render(runtime, fullWidth, fullHeight);
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[fullWidth * fullHeight * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                // Render textures are stored bottom row first.
                var rows = PictureScaling.FlipRows(pixels, fullWidth, fullHeight);
                return scaled ? rows : PictureScaling.Downsample(rows, fullWidth, fullHeight, supersample);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }

    /// <summary>Renders and writes a PNG, replacing a file of that name; false (logged) when it fails.</summary>
    public static bool Save(EngineRuntime runtime, int size, string path, int supersample = 3)
    {
        var pixels = Render(runtime, size, supersample);
        if (pixels == null) return false;
        try
        {
            AtomicFile.Unframed().Replace(path, PngEncoder.Encode(size, size, pixels));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The picture could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
