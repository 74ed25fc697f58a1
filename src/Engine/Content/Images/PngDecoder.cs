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
    public static unsafe (int Width, int Height, byte[] Rgba)? Decode(ReadOnlySpan<byte> png, out string error)
    {
        error = string.Empty;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return Fail("not a PNG file", out error);
        int width = 0, height = 0, channels = 0;
        // Where the image data lies in the file: it is inflated from there, not gathered into a growing copy first.
        var idat = new List<(int At, int Length)>(1);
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
                if (!ReadHeader(body, out width, out height, out channels, out error)) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((at - 4 - length, length));
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        if (channels == 0) return Fail("the header is missing", out error);
        var stride = width * channels;
        var rgba = new byte[width * height * 4];
        // Row by row out of the inflater: the whole filtered image is never held beside the pixels.
        var filtered = new byte[stride + 1];
        var previous = new byte[stride];
        var row = new byte[stride];
        fixed (byte* file = png)
        try
        {
            using Stream data = idat.Count == 1 ? new UnmanagedMemoryStream(file + idat[0].At, idat[0].Length) : Joined(png, idat);
            using var z = new ZLibStream(data, CompressionMode.Decompress);
            for (var y = 0; y < height; y++)
            {
                if (z.ReadAtLeast(filtered, filtered.Length, throwOnEndOfStream: false) < filtered.Length)
                    return Fail("the image data is shorter than the image", out error);
                if (!Unfilter(filtered[0], filtered.AsSpan(1), previous, row, channels)) return Fail($"row {y} has an unknown filter {filtered[0]}", out error);
                Expand(row, rgba.AsSpan(y * width * 4, width * 4), channels);
                (previous, row) = (row, previous);
            }
        }
        catch (InvalidDataException e)
        {
            return Fail("the image data does not inflate: " + e.Message, out error);
        }
        return (width, height, rgba);
    }

    // Image data split over several chunks is one stream once joined.
    private static MemoryStream Joined(ReadOnlySpan<byte> png, List<(int At, int Length)> chunks)
    {
        var total = 0L;
        foreach (var c in chunks) total += c.Length;
        var joined = new MemoryStream((int)total);
        foreach (var c in chunks) joined.Write(png.Slice(c.At, c.Length));
        joined.Position = 0;
        return joined;
    }

    /// <summary>
    /// The size a PNG file declares in its header, checked as <see cref="Decode"/> checks it, without reading the
    /// image data: a file that passes may still fail to decode further on.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height, out string error)
    {
        width = height = 0;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature)) return Reject("not a PNG file", out error);
        // The header is the first chunk of every PNG file.
        var at = Signature.Length;
        if (at + 12 > png.Length) return Reject("a chunk runs past the end of the file", out error);
        var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
        if (length < 0 || length > png.Length - at - 12) return Reject("a chunk runs past the end of the file", out error);
        if (!png.Slice(at + 4, 4).SequenceEqual("IHDR"u8)) return Reject("the header is missing", out error);
        return ReadHeader(png.Slice(at + 8, length), out width, out height, out _, out error);
    }

    private static bool ReadHeader(ReadOnlySpan<byte> body, out int width, out int height, out int channels, out string error)
    {
        width = height = channels = 0;
        if (body.Length != 13) return Reject("the header is malformed", out error);
        width = BinaryPrimitives.ReadInt32BigEndian(body);
        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return Reject($"size {width}x{height} is out of range", out error);
        if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return Reject("only 8-bit, non-interlaced images are read", out error);
        channels = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
        if (channels == 0) return Reject($"colour type {body[9]} is not read (RGB or RGBA only)", out error);
        error = string.Empty;
        return true;
    }

    private static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int channels)
    {
        if (channels == 4)
        {
            row.CopyTo(rgba);
            return;
        }
        for (int x = 0, o = 0; o < rgba.Length; x += 3, o += 4)
        {
            rgba[o] = row[x];
            rgba[o + 1] = row[x + 1];
            rgba[o + 2] = row[x + 2];
            rgba[o + 3] = 255;
        }
    }

    // One loop per filter kind: the kind is the row's, and atlases are mostly "up", which adds whole vectors at once.
    private static bool Unfilter(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> up, Span<byte> row, int bpp)
    {
        var n = src.Length;
        var lead = Math.Min(bpp, n);
        switch (filter)
        {
            case 0:
                src.CopyTo(row);
                return true;
            case 1:
                src[..lead].CopyTo(row);
                for (var i = lead; i < n; i++) row[i] = (byte)(src[i] + row[i - bpp]);
                return true;
            case 2:
                AddUp(src, up, row);
                return true;
            case 3:
                for (var i = 0; i < lead; i++) row[i] = (byte)(src[i] + (up[i] >> 1));
                for (var i = lead; i < n; i++) row[i] = (byte)(src[i] + ((row[i - bpp] + up[i]) >> 1));
                return true;
            case 4:
                // With no left neighbour the predictor is the byte above.
                for (var i = 0; i < lead; i++) row[i] = (byte)(src[i] + up[i]);
                for (var i = lead; i < n; i++) row[i] = (byte)(src[i] + Paeth(row[i - bpp], up[i], up[i - bpp]));
                return true;
            default:
                return false;
        }
    }

    private static void AddUp(ReadOnlySpan<byte> src, ReadOnlySpan<byte> up, Span<byte> row)
    {
        var i = 0;
        var width = System.Numerics.Vector<byte>.Count;
        if (System.Numerics.Vector.IsHardwareAccelerated)
            for (; i <= src.Length - width; i += width)
                (new System.Numerics.Vector<byte>(src[i..]) + new System.Numerics.Vector<byte>(up[i..])).CopyTo(row[i..]);
        for (; i < src.Length; i++) row[i] = (byte)(src[i] + up[i]);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static bool Reject(string reason, out string error)
    {
        error = reason;
        return false;
    }

    private static (int, int, byte[])? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
