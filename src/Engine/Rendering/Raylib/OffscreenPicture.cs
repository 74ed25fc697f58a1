#pragma warning disable RS0030 // off-screen pictures are drawn and read back through Raylib
using Engine.Diagnostics;
using Engine.Content.Images;
using Engine.Scene;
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
        if (runtime.Services.TryGet<IRenderer>() is not RaylibRenderer renderer)
        {
            EngineLog.Error("Off-screen pictures need the window's renderer.");
            return null;
        }
        var full = size * supersample;
        var target = RL.LoadRenderTexture(full, full);
        if (target.Id == 0)
        {
            EngineLog.Error($"No off-screen target of {full}x{full} could be created.");
            return null;
        }
        try
        {
            RL.BeginTextureMode(target);
            renderer.Render(runtime, full, full);
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[full * full * 4];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                // Render textures are stored bottom row first.
                return PictureScaling.Downsample(PictureScaling.FlipRows(pixels, full, full), full, full, supersample);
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
