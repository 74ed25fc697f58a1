using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>Resampling of RGBA8 pixels for textures the window draws smaller than they are.</summary>
public static class PixelScaling
{
    /// <summary>
    /// The image at half its width and height, each texel the cubic interpolation of the four rows and columns
    /// around its centre (weights -1, 9, 9, -1 over 16 along each axis, edges repeated), channel by channel,
    /// rounded and clamped. Drawn with bilinear sampling at half size, it keeps the edges as sharp as the whole
    /// image sampled at that size, where a plain mean of each 2x2 block looks softer. <paramref name="width"/> and
    /// <paramref name="height"/> must be even.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> half)
    {
        Check(source, width, height);
        if (half.Length < width * height) throw new ArgumentException("The half image does not match the size.");
        HalveRows(source, width, height, 0, height / 2, half, new short[ScratchLength(width)]);
    }

    /// <summary>The shorts <see cref="HalveRows"/> works in for an image of this width.</summary>
    public static int ScratchLength(int width) => width * 4 + 2 * (width / 2 + 1) * 4;

    /// <summary>
    /// Rows <paramref name="firstRow"/> onwards of the half image, <paramref name="count"/> of them, into
    /// <paramref name="rows"/>, working in <paramref name="scratch"/> (<see cref="ScratchLength"/>).
    /// </summary>
    public static void HalveRows(ReadOnlySpan<byte> source, int width, int height, int firstRow, int count, Span<byte> rows, Span<short> scratch)
    {
        Check(source, width, height);
        var row = width * 4;
        var halfRow = row / 2;
        if (firstRow < 0 || count < 0 || firstRow + count > height / 2 || rows.Length < count * halfRow || scratch.Length < ScratchLength(width))
            throw new ArgumentException("The rows asked for do not fit the image or the buffers.");
        for (var y = firstRow; y < firstRow + count; y++)
            HalveRow(source.Slice(Math.Max(2 * y - 1, 0) * row, row), source.Slice(2 * y * row, row),
                source.Slice((2 * y + 1) * row, row), source.Slice(Math.Min(2 * y + 2, height - 1) * row, row),
                width, rows.Slice((y - firstRow) * halfRow, halfRow), scratch);
    }

    /// <summary>
    /// One row of the half image from the four whole rows around it (<paramref name="above"/>, the two it halves,
    /// <paramref name="below"/>; at an edge the edge row again), for a reader that holds only those rows.
    /// </summary>
    public static void HalveRow(ReadOnlySpan<byte> above, ReadOnlySpan<byte> upper, ReadOnlySpan<byte> lower, ReadOnlySpan<byte> below,
        int width, Span<byte> to, Span<short> scratch)
    {
        var row = width * 4;
        if (width <= 0 || width % 2 != 0) throw new ArgumentException($"A row {width} wide has no exact half.");
        if (above.Length < row || upper.Length < row || lower.Length < row || below.Length < row || to.Length < row / 2 || scratch.Length < ScratchLength(width))
            throw new ArgumentException("The rows do not fit the width or the buffers.");
        var column = scratch[..row];
        var texels = width / 2;
        // One texel of the column pass is four shorts: a long. The even texels with the last one after them, and
        // the first one with the odd texels after it, so each output texel finds its four at one index apart.
        var evens = MemoryMarshal.Cast<short, long>(scratch.Slice(row, (texels + 1) * 4));
        var odds = MemoryMarshal.Cast<short, long>(scratch.Slice(row + (texels + 1) * 4, (texels + 1) * 4));
        // Down the columns first (whole rows at a time), at 16 times the value; then along the row.
        Interpolate(above[..row], upper[..row], lower[..row], below[..row], column);
        var pixels = MemoryMarshal.Cast<short, long>(column);
        odds[0] = pixels[0];
        for (var x = 0; x < texels; x++)
        {
            evens[x] = pixels[2 * x];
            odds[x + 1] = pixels[2 * x + 1];
        }
        evens[texels] = pixels[width - 1];
        var e = MemoryMarshal.Cast<long, short>(evens);
        var o = MemoryMarshal.Cast<long, short>(odds);
        var length = texels * 4;
        Finish(e[..length], o[4..], o[..length], e[4..], to[..(row / 2)]);
    }

    // (9 (b + c) - a - d + 128) / 256, clamped to a byte.
    private static void Finish(ReadOnlySpan<short> b, ReadOnlySpan<short> c, ReadOnlySpan<short> a, ReadOnlySpan<short> d, Span<byte> to)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = Vector<byte>.Count;
            var nine = new Vector<int>(9);
            var half = new Vector<int>(128);
            var zero = Vector<int>.Zero;
            var top = new Vector<int>(255);
            Span<Vector<int>> parts = stackalloc Vector<int>[4];
            for (; i + step <= to.Length; i += step)
            {
                for (var q = 0; q < 2; q++)
                {
                    var at = i + q * (step / 2);
                    Vector.Widen(new Vector<short>(a[at..]), out var a0, out var a1);
                    Vector.Widen(new Vector<short>(b[at..]), out var b0, out var b1);
                    Vector.Widen(new Vector<short>(c[at..]), out var c0, out var c1);
                    Vector.Widen(new Vector<short>(d[at..]), out var d0, out var d1);
                    parts[2 * q] = Vector.Min(Vector.Max(Vector.ShiftRightArithmetic(nine * (b0 + c0) - a0 - d0 + half, 8), zero), top);
                    parts[2 * q + 1] = Vector.Min(Vector.Max(Vector.ShiftRightArithmetic(nine * (b1 + c1) - a1 - d1 + half, 8), zero), top);
                }
                var low = Vector.Narrow(parts[0], parts[1]);
                var high = Vector.Narrow(parts[2], parts[3]);
                Vector.AsVectorByte(Vector.Narrow(Vector.AsVectorUInt16(low) , Vector.AsVectorUInt16(high))).CopyTo(to[i..]);
            }
        }
        for (; i < to.Length; i++) to[i] = (byte)Math.Clamp((9 * (b[i] + c[i]) - a[i] - d[i] + 128) >> 8, 0, 255);
    }

    private static void Interpolate(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c, ReadOnlySpan<byte> d, Span<short> to)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var nine = new Vector<short>(9);
            var step = Vector<byte>.Count;
            for (; i + step <= to.Length; i += step)
            {
                Vector.Widen(new Vector<byte>(a[i..]), out var a0, out var a1);
                Vector.Widen(new Vector<byte>(b[i..]), out var b0, out var b1);
                Vector.Widen(new Vector<byte>(c[i..]), out var c0, out var c1);
                Vector.Widen(new Vector<byte>(d[i..]), out var d0, out var d1);
                var low = nine * (Vector.AsVectorInt16(b0) + Vector.AsVectorInt16(c0)) - Vector.AsVectorInt16(a0) - Vector.AsVectorInt16(d0);
                var high = nine * (Vector.AsVectorInt16(b1) + Vector.AsVectorInt16(c1)) - Vector.AsVectorInt16(a1) - Vector.AsVectorInt16(d1);
                low.CopyTo(to[i..]);
                high.CopyTo(to[(i + step / 2)..]);
            }
        }
        for (; i < to.Length; i++) to[i] = (short)(9 * (b[i] + c[i]) - a[i] - d[i]);
    }

    private static void Check(ReadOnlySpan<byte> source, int width, int height)
    {
        if (width <= 0 || height <= 0 || width % 2 != 0 || height % 2 != 0) throw new ArgumentException($"A {width}x{height} image has no exact half.");
        if (source.Length < width * height * 4) throw new ArgumentException("The pixels do not match the size.");
    }
}
