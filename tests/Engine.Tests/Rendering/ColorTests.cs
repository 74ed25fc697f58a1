/*
 * Covers colour parsing from hex text, conversion from hue, and the size checks and checker
 * pattern of textures, comparing results as bytes.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Short forms double each digit: "#f80" reads as FF 88 00, that is 255, 136, 0. Without an
    /// alpha part the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#f59f20", 245, 159, 32, 255)]
    [InlineData("#FED12C80", 254, 209, 44, 128)]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#f80", 255, 136, 0, 255)]
    [InlineData("#f808", 255, 136, 0, 136)]
    public void Hex_colours_parse_with_optional_alpha(string hex, byte r, byte g, byte b, byte a)
        => Assert.Equal((r, g, b, a), Color.FromHex(hex).ToBytes());

    [Theory]
    [InlineData("f59f20")]
    [InlineData("#f59f2")]
    [InlineData("#gg9f20")]
    [InlineData("")]
    public void Malformed_colours_are_refused(string hex)
    {
        // A failed parse still sets the out value, to white.
        Assert.False(Color.TryParseHex(hex, out var fallback));
        Assert.Equal(Color.White, fallback);
    }

    /// <summary>
    /// Hues wrap around the circle: -60 equals 300 and 420 equals 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0, 0)]
    [InlineData(60f, 255, 255, 0)]
    [InlineData(120f, 0, 255, 0)]
    [InlineData(180f, 0, 255, 255)]
    [InlineData(240f, 0, 0, 255)]
    [InlineData(300f, 255, 0, 255)]
    [InlineData(-60f, 255, 0, 255)]
    [InlineData(420f, 255, 255, 0)]
    public void Hues_land_in_their_sector(float hue, byte r, byte g, byte b)
    {
        var (cr, cg, cb, _) = Color.FromHsv(hue, 1, 1).ToBytes();
        Assert.Equal((r, g, b), (cr, cg, cb));
    }

    [Fact]
    public void Textures_refuse_pixel_data_of_the_wrong_size()
    {
        Assert.Throws<ArgumentException>(() => new Texture("t", 2, 2, new byte[15]));
        // Empty data does match a width of 0, so this shows that the dimension itself is refused.
        Assert.Throws<ArgumentException>(() => new Texture("t", 0, 2, Array.Empty<byte>()));
        var checker = Texture.Checker("c", 4, 2, Color.White, Color.Black);
        Assert.Equal(255, checker.Pixels[0]);
        Assert.Equal(0, checker.Pixels[2 * 4]); // the next cell starts two pixels in
    }
}
