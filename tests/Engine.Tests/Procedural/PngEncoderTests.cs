/*
 * Encodes a drawn canvas as PNG and reads it back through raylib, so that the encoder is judged by
 * a decoder outside the project.
 */
using ContentBuilder.Procedural;
using Engine.Content.Images;
using Raylib_cs;

namespace Engine.Tests.Procedural;

public class PngEncoderTests
{
    [Fact]
    public void Png_files_decode_to_the_drawn_pixels()
    {
        var canvas = new SpriteCanvas(37, 20);
        canvas.Fill(Shapes.RoundRect(2, 2, 30, 14, 5), Color.FromHex("#FF8000"), Color.FromHex("#0080FF"));
        var rgba = canvas.ToRgba();
        var png = PngEncoder.Encode(37, 20, rgba);

        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((37, 20), (image.Width, image.Height));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            var decoded = new byte[rgba.Length];
            for (var y = 0; y < 20; y++)
                for (var x = 0; x < 37; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Rows run top to bottom with four bytes per pixel: x = 1, y = 2 starts at (2
                    // * 37 + 1) * 4 = 300.
                    var i = (y * 37 + x) * 4;
                    (decoded[i], decoded[i + 1], decoded[i + 2], decoded[i + 3]) = (c.R, c.G, c.B, c.A);
                }
            Assert.Equal(rgba, decoded);
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }
}
