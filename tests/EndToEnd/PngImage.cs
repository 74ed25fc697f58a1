/*
 * Loads a PNG into packed RGB bytes so that tests can read, compare and count its pixels by
 * coordinate. Load drops the decoder's alpha byte, so transparency cannot be seen through the
 * indexer.
 */
namespace EndToEnd;

/// <summary>A screenshot's pixels: 8-bit RGB or RGBA PNGs, not interlaced.</summary>
public sealed class PngImage
{
    private readonly byte[] rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        this.rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows follow one another at three bytes a pixel: in a picture 540 wide, (2, 1) starts
            // at byte 1626. Keep x below Width, as a larger one reads from the next row.
            var i = (y * Width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>Read with the engine's decoder, which the game's own pictures go through.</summary>
    public static PngImage Load(string path)
    {
        var decoded = Engine.Content.Images.PngDecoder.Decode(File.ReadAllBytes(path), out var error)
                      ?? throw new InvalidDataException($"{path}: {error}");
        var (width, height, rgba) = decoded;
        var rgb = new byte[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            rgb[i * 3] = rgba[i * 4];
            rgb[i * 3 + 1] = rgba[i * 4 + 1];
            rgb[i * 3 + 2] = rgba[i * 4 + 2];
        }
        return new PngImage(width, height, rgb);
    }
}
