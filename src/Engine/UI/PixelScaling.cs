using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>Resampling of RGBA8 pixels for textures the window draws smaller than they are.</summary>
public static unsafe class PixelScaling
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
        if (width % 2 != 0 || height % 2 != 0) throw new ArgumentException($"A {width}x{height} image has no exact half.");
        if (source.Length < width * height * 4 || half.Length < width * height) throw new ArgumentException("The pixels do not match the size.");
        var halfWidth = width / 2;
        // Along the rows first, kept at 16 times their value, off the collected heap (a sheet's is megabytes).
        var length = halfWidth * height * 4;
        var buffer = (short*)NativeMemory.Alloc((nuint)length, sizeof(short));
        try
        {
            Interpolate(source, width, height, new Span<short>(buffer, length), half);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private static void Interpolate(ReadOnlySpan<byte> source, int width, int height, Span<short> rows, Span<byte> half)
    {
        var halfWidth = width / 2;
        for (var y = 0; y < height; y++)
        {
            var line = source.Slice(y * width * 4, width * 4);
            var to = rows.Slice(y * halfWidth * 4, halfWidth * 4);
            for (var x = 0; x < halfWidth; x++)
            {
                int a = Math.Max(2 * x - 1, 0) * 4, b = 2 * x * 4, c = b + 4, d = Math.Min(2 * x + 2, width - 1) * 4;
                for (var k = 0; k < 4; k++)
                    to[x * 4 + k] = (short)(9 * (line[b + k] + line[c + k]) - line[a + k] - line[d + k]);
            }
        }
        var stride = halfWidth * 4;
        for (var y = 0; y < height / 2; y++)
        {
            int a = Math.Max(2 * y - 1, 0) * stride, b = 2 * y * stride, c = b + stride, d = Math.Min(2 * y + 2, height - 1) * stride;
            var to = half.Slice(y * stride, stride);
            for (var i = 0; i < stride; i++)
                to[i] = (byte)Math.Clamp((9 * (rows[b + i] + rows[c + i]) - rows[a + i] - rows[d + i] + 128) >> 8, 0, 255);
        }
    }
}
