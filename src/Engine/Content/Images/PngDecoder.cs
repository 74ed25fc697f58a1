using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content.Images;

/// <summary>
/// Reads 8-bit RGB and RGBA PNG images (not interlaced) into RGBA pixels, so pictures of the content show
/// headless as well as in the window. Every length is checked against the file before anything is allocated.
/// </summary>
public static class PngDecoder
{
    private const int MaxSide = 8192;
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The pixels, or null with the reason.</summary>
    public static (int Width, int Height, byte[] Rgba)? Decode(ReadOnlySpan<byte> png, out string error)
    {
        error = string.Empty;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return Fail("not a PNG file", out error);
        int width = 0, height = 0, channels = 0;
        var data = new MemoryStream();
        var at = Signature.Length;
        var ended = false;
        while (!ended && at < png.Length)
        {
            if (at + 12 > png.Length) return Fail("a chunk runs past the end of the file", out error);
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || length > png.Length - at - 12) return Fail("a chunk runs past the end of the file", out error);
            var type = png.Slice(at + 4, 4);
            var body = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) return Fail("the header is malformed", out error);
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Fail($"size {width}x{height} is out of range", out error);
                if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return Fail("only 8-bit, non-interlaced images are read", out error);
                channels = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
                if (channels == 0) return Fail($"colour type {body[9]} is not read (RGB or RGBA only)", out error);
            }
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        if (channels == 0) return Fail("the header is missing", out error);
        var stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        try
        {
            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            var read = 0;
            int n;
            while (read < raw.Length && (n = z.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) return Fail("the image data is shorter than the image", out error);
        }
        catch (InvalidDataException e)
        {
            return Fail("the image data does not inflate: " + e.Message, out error);
        }
        var rgba = new byte[width * height * 4];
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var src = raw.AsSpan(y * (stride + 1), stride + 1);
            if (!Unfilter(src[0], src[1..], previous, row, channels)) return Fail($"row {y} has an unknown filter {src[0]}", out error);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = row[x * channels];
                rgba[o + 1] = row[x * channels + 1];
                rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return (width, height, rgba);
    }

    private static bool Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] up, byte[] row, int bpp)
    {
        for (var i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => src[i],
                1 => (byte)(src[i] + a),
                2 => (byte)(src[i] + b),
                3 => (byte)(src[i] + ((a + b) >> 1)),
                4 => (byte)(src[i] + Paeth(a, b, c)),
                _ => 0,
            };
            if (filter > 4) return false;
        }
        return true;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static (int, int, byte[])? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
