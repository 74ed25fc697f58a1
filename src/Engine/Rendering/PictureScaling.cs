/*
 * Flips and shrinks pictures held as tightly packed rows of four bytes per pixel, alpha last. Both
 * public methods pass their input through the same size check, then fill a new array and leave the
 * input untouched. No state is kept between calls.
 */
namespace Engine.Rendering;

/// <summary>Pixel operations on 8-bit RGBA pictures read back from the GPU.</summary>
public static class PictureScaling
{
    public static byte[] FlipRows(byte[] rgba, int width, int height)
    {
        Check(rgba, width, height);
        var stride = width * 4;
        var flipped = new byte[rgba.Length];
        // Output row y comes from row height - 1 - y: with height 3, row 0 takes row 2 and row 1
        // stays.
        for (var y = 0; y < height; y++) Array.Copy(rgba, (height - 1 - y) * stride, flipped, y * stride, stride);
        return flipped;
    }

    /// <summary>
    /// Averages each factor x factor block into one pixel, weighting colour by alpha, so a transparent background's
    /// colour does not bleed into the edges of what stands on it.
    /// </summary>
    public static byte[] Downsample(byte[] rgba, int width, int height, int factor)
    {
        Check(rgba, width, height);
        if (factor <= 0 || width % factor != 0 || height % factor != 0)
            throw new ArgumentException($"{width}x{height} cannot be reduced by {factor}.", nameof(factor));
        // Cloned so that the caller gets a separate array at this factor too.
        if (factor == 1) return (byte[])rgba.Clone();
        var w = width / factor;
        var h = height / factor;
        var result = new byte[w * h * 4];
        var n = factor * factor;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            long r = 0, g = 0, b = 0, a = 0;
            for (var dy = 0; dy < factor; dy++)
            for (var dx = 0; dx < factor; dx++)
            {
                var i = ((y * factor + dy) * width + x * factor + dx) * 4;
                var alpha = rgba[i + 3];
                r += rgba[i] * alpha;
                g += rgba[i + 1] * alpha;
                b += rgba[i + 2] * alpha;
                a += alpha;
            }
            var o = (y * w + x) * 4;
            // A fully clear block would divide by zero; its colour bytes stay 0.
            if (a > 0)
            {
                // Adding half the divisor rounds to nearest. One opaque pixel of red 200 among
                // three clear ones gives 51127 / 255 = 200, with alpha 257 / 4 = 64.
                result[o] = (byte)((r + a / 2) / a);
                result[o + 1] = (byte)((g + a / 2) / a);
                result[o + 2] = (byte)((b + a / 2) / a);
            }
            result[o + 3] = (byte)((a + n / 2) / n);
        }
        return result;
    }

    private static void Check(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the picture's size.", nameof(rgba));
    }
}
