namespace Engine;

/// <summary>
/// The one colour of the system (UI, rendering, tables): float channels in [0, 1] with straight alpha. Parsing lives
/// here too: <see cref="TryParseHex"/> reads HTML hex colours, <see cref="TryParse"/> also a few names.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Hue in degrees, saturation and value 0..1.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var c = value * saturation;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new(r + m, g + m, b + m);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Not clamped: tweens with overshooting easings pass t outside [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    public (byte R, byte G, byte B, byte A) ToBytes() => (R8, G8, B8, A8);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; anything else is refused and gives white.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrEmpty(text) || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        Span<byte> channels = [0, 0, 0, 255];
        var width = hex.Length <= 4 ? 1 : 2;
        for (var i = 0; i < hex.Length / width; i++)
        {
            if (!byte.TryParse(hex.Slice(i * width, width), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            channels[i] = width == 1 ? (byte)(v * 17) : v;
        }
        color = FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>A hex colour (the '#' is optional here) or one of a few names; anything else gives white.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "clear": color = Clear; return true;
        }
        return TryParseHex(s[0] == '#' ? s : "#" + s, out color);
    }

    public static Color Parse(string text)
        => TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).");

    public static Color FromHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not #RRGGBB or #RRGGBBAA.");

    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";

    public override string ToString() => ToHex();
}
