/*
 * Holds a colour as four floats and converts it from and to bytes, hex text and hue. Bytes map to
 * channels by plain division by 255, with no gamma curve. Channels are not clamped when a colour
 * is made; only the way back to bytes, which the text form also uses, limits them.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>A linear colour with alpha, each channel 0..1.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A = 1f)
{
    public static readonly ColorRgba White = new(1, 1, 1);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out ColorRgba color)
    {
        // A failed parse leaves white in the result, not transparent black.
        color = White;
        if (!Content.Models.ModelDescription.TryParseColor(text, out var c)) return false;
        color = FromBytes(c.R, c.G, c.B, c.A);
        return true;
    }

    public static ColorRgba FromHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not #RRGGBB or #RRGGBBAA.");

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    public static ColorRgba FromHsv(float hue, float saturation, float value)
    {
        // The second wrap handles negative hues: -60 becomes 300, which is sector 5.
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var c = value * saturation;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        // Added to each channel so the largest equals the value; hue 90 at full saturation and
        // value gives (0.5, 1, 0).
        var m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new(r + m, g + m, b + m);
    }

    public ColorRgba WithAlpha(float a) => this with { A = a };

    public (byte R, byte G, byte B, byte A) ToBytes()
        => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounding lets bytes survive a round trip through floats; 1.5 becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}
