/*
 * Builds an atlas with RasterisedAtlas.Make and compares it with the font
 * Raylib.LoadFontFromMemory gives for the same TTF bytes, size and codepoints. The font headers
 * are compared first, then each glyph's metrics, atlas rectangle and pixels. A made atlas ends in
 * one of two ways: Upload turns it into a font that UnloadFont releases, or Free drops it unused.
 * Both tests return early when the system font is absent.
 */
using Engine.Text;
using Engine.UI.Raylib;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>The atlas made on a worker is the one the window's font loader makes from the same face, size and characters.</summary>
public sealed unsafe class RasterisedAtlasTests
{
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// The ranges are contiguous: 95 characters from 32 cover 32 to 126, and 96 from 160 cover 160
    /// to 255.
    /// </summary>
    [Theory]
    [InlineData(72, 32, 95)]
    [InlineData(48, 160, 96)]
    public void Matches_the_window_loaders_glyphs(int size, int first, int count)
    {
        if (!File.Exists(Bold)) return; // no system font: the renderer draws the built-in one
        var face = FontFace.Load(Bold);
        var codepoints = Enumerable.Range(first, count).ToArray();

        var made = RasterisedAtlas.Make(face, codepoints, size);
        Assert.NotNull(made);
        Font loaded;
        // The native loader takes raw pointers, so the arrays stay pinned for the call, and the
        // type string ends in a zero byte.
        fixed (byte* type = ".ttf\0"u8)
        fixed (byte* ttf = face.TtfBytes)
        fixed (int* cps = codepoints)
            loaded = Raylib.LoadFontFromMemory((sbyte*)type, ttf, face.TtfBytes.Length, size, cps, codepoints.Length);
        try
        {
            var font = made!.Upload();
            Assert.Equal((loaded.BaseSize, loaded.GlyphCount, loaded.GlyphPadding), (font.BaseSize, font.GlyphCount, font.GlyphPadding));
            for (var i = 0; i < codepoints.Length; i++)
            {
                GlyphInfo a = loaded.Glyphs[i], b = font.Glyphs[i];
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(loaded.Recs[i], font.Recs[i]);
                Assert.Equal((a.Image.Width, a.Image.Height, a.Image.Format), (b.Image.Width, b.Image.Height, b.Image.Format));
                // One byte count serves both buffers, which holds only because the sizes and
                // formats were found equal just before.
                var bytes = Raylib.GetPixelDataSize(a.Image.Width, a.Image.Height, a.Image.Format);
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)), $"glyph {codepoints[i]}");
            }
            Raylib.UnloadFont(font);
        }
        finally
        {
            Raylib.UnloadFont(loaded);
        }
    }

    [Fact]
    public void An_unused_atlas_is_freed()
    {
        if (!File.Exists(Bold)) return;
        RasterisedAtlas.Make(FontFace.Load(Bold), [65, 66], 32)!.Free();
    }
}
