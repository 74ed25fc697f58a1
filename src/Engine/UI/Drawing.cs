using Engine.Text;

namespace Engine.UI;

/// <summary>
/// An RGBA8 image the UI draws from. Pixels live in memory so sprites work headless; the window's renderer
/// uploads them on first use and again after <see cref="MarkChanged"/>. A texture made from a file can give its
/// pixels up once uploaded (<see cref="CanReloadPixelsFrom"/>; a texture made in the background can by itself): hit
/// tests then read a mask of its alpha, and the pixels are made again only if something asks for them.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}.");
        Name = name;
        Width = width;
        Height = height;
        m_Pixels = pixels ?? new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels are made on the thread pool from now on (a picture decoding): its size is known at
    /// once, and the first read of <see cref="Pixels"/> (a draw, a hit test) takes them, making them itself when no
    /// worker has begun. <paramref name="makePixels"/> must give width x height RGBA bytes; one that fails or gives
    /// another length leaves the texture clear.
    /// </summary>
    public UiTexture(string name, int width, int height, Func<byte[]> makePixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        m_Pending = new BackgroundJob<byte[]>(makePixels ?? throw new ArgumentNullException(nameof(makePixels)));
        m_Reload = makePixels;
    }

    private byte[]? m_Pixels;
    private BackgroundJob<byte[]>? m_Pending;
    private AlphaMask? m_Alpha;
    private Func<byte[]?>? m_Reload;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The RGBA bytes; made again from the source when they were given up after the upload.</summary>
    public byte[] Pixels => m_Pixels ?? (m_Pending != null ? Finish() : m_Pixels = Reload());

    /// <summary>The size of the pixels in bytes, whether held or given up.</summary>
    public long ByteSize => (long)Width * Height * 4;

    /// <summary>False while the pixels are still being made in the background: reading them now would wait.</summary>
    public bool PixelsReady => m_Pending == null || m_Pending.IsDone;

    /// <summary>True while the RGBA bytes are held in memory (not yet made, or given up, is false).</summary>
    public bool HoldsPixels => m_Pixels != null;

    /// <summary>
    /// Lets the renderer drop the pixels once uploaded; <paramref name="reload"/> gives them again (the same size)
    /// from where they came, for a later upload or reader.
    /// </summary>
    public void CanReloadPixelsFrom(Func<byte[]?> reload) => m_Reload = reload;

    /// <summary>The alpha byte of a texel, from the pixels or from the mask kept when they were given up.</summary>
    public byte AlphaByteAt(int x, int y)
    {
        var i = y * Width + x;
        if (m_Pixels is { } px) return px[i * 4 + 3];
        return m_Alpha is { } alpha ? alpha.At(x, y) : Pixels[i * 4 + 3];
    }

    /// <summary>Gives the pixels up when they can be had again (the renderer, once they are uploaded), keeping only their alpha for hit tests.</summary>
    public void ReleasePixels()
    {
        if (m_Reload == null || m_Pixels is not { } px) return;
        m_Alpha = AlphaMask.Of(px, Width, Height);
        m_Pixels = null;
    }

    private byte[] Reload()
    {
        var size = Width * Height * 4;
        byte[]? pixels = null;
        try
        {
            pixels = m_Reload?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Diagnostics.EngineLog.Error($"Texture '{Name}' could not be made again: {e.Message}");
        }
        if (pixels != null && pixels.Length == size) return pixels;
        // The source went away or changed: its alpha over white keeps shapes and hit tests as they were.
        Diagnostics.EngineLog.Error($"Texture '{Name}' cannot be read again from its source; it is drawn from its alpha only.");
        pixels = new byte[size];
        for (var i = 0; i < Width * Height; i++)
        {
            pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = m_Alpha?.At(i % Width, i / Width) ?? (byte)255;
        }
        return pixels;
    }

    private byte[] Finish()
    {
        var made = Take(m_Pending!, Name);
        m_Pending = null;
        return m_Pixels = made is { } p && p.Length == Width * Height * 4 ? p : new byte[Width * Height * 4];
    }

    // A worker that has begun finishes within this unless the machine has stalled; the texture then stays clear.
    private static readonly TimeSpan PixelsLimit = TimeSpan.FromSeconds(30);

    private static byte[]? Take(BackgroundJob<byte[]> job, string name)
    {
        if (!job.TryTake(PixelsLimit, out var made, out var failure))
        {
            Diagnostics.EngineLog.Error($"Texture '{name}' was not made within {PixelsLimit.TotalSeconds} s; it stays clear.");
            return null;
        }
        if (failure != null) Diagnostics.EngineLog.Error($"Texture '{name}' could not be made: {failure.Message}");
        return made;
    }

    /// <summary>Bumped whenever the pixels change; renderers re-upload on a new version.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        // Changed pixels are this texture's own from now on: they are never given up for the source's.
        _ = Pixels;
        m_Reload = null;
        m_Alpha = null;
        Version++;
    }

    /// <summary>Slot for the renderer's uploaded copy.</summary>
    internal object? RendererHandle;
    internal int RendererVersion = -1;
}

/// <summary>A region of a texture with optional nine-slice borders (left, bottom, right, top, in pixels).</summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, Rect? region = null, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    public string Name { get; }
    public UiTexture Texture { get; }

    /// <summary>Pixel rectangle in the texture, y down from its top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>Nine-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The alpha of the texel under a normalized point of the sprite (u right, v up), 0..1.</summary>
    public float AlphaAt(float u, float v)
    {
        var x = (int)Math.Clamp(Region.X + u * Region.Width, 0, Texture.Width - 1);
        var y = (int)Math.Clamp(Region.Y + (1 - v) * Region.Height, 0, Texture.Height - 1);
        return Texture.AlphaByteAt(x, y) / 255f;
    }
}

/// <summary>
/// The small 2D drawing surface the UI draws through, in logical screen pixels with y down. The window's
/// renderer implements it over Raylib; tests record the calls.
/// </summary>
public interface IUiRenderer
{
    /// <summary>A filled quad; corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    void FillQuad(ReadOnlySpan<Vector2> corners, Color color);

    /// <summary>A textured quad; <paramref name="source"/> is in texture pixels (y down), a negative width or height mirrors the same region.</summary>
    void DrawTexture(UiTexture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint);

    /// <summary>A filled pie slice (radial fill) of a texture region, angles in degrees clockwise from 12 o'clock.</summary>
    void DrawTextureRadial(UiTexture texture, Rect source, Rect dest, float fromDegrees, float toDegrees, Color tint);

    /// <summary>
    /// One glyph of a font face at a baseline-left position and pixel size, turned about that position by
    /// <paramref name="rotationDegrees"/> (clockwise on screen) when its label is turned.
    /// </summary>
    void DrawGlyph(FontFace? face, int codepoint, Vector2 topLeft, float size, Color color, float rotationDegrees = 0);

    /// <summary>Clips everything until the matching pop to the intersection with this screen rectangle.</summary>
    void PushClip(Rect screenRect);

    void PopClip();

    /// <summary>End of the UI's drawing for this frame (fonts that met new characters are rebuilt here).</summary>
    void EndUi() { }

    /// <summary>
    /// Readies a texture that a screen not yet open will draw, so its first draw finds it uploaded. The work is done
    /// at the end of a later frame's drawing, never in the call; renderers without uploads ignore it.
    /// </summary>
    void Prepare(UiTexture texture) { }

    /// <summary>
    /// A 3D mesh drawn inside a screen rectangle, on top of what is there: <paramref name="model"/> places it in a
    /// view that looks at the origin from <paramref name="eye"/>, and an orthographic view <paramref name="viewHeight"/>
    /// units high fills the rectangle. Renderers without 3D leave it out.
    /// </summary>
    void DrawMesh(Rendering.Mesh mesh, System.Numerics.Matrix4x4 model, Vector3 eye, float viewHeight, Rect screenRect, Color tint) { }
}
