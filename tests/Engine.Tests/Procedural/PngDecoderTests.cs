using ContentBuilder.Procedural;
using Engine.Content.Images;

namespace Engine.Tests.Procedural;

public class PngDecoderTests
{
    private static (byte[] Png, byte[] Rgba) Drawn()
    {
        var canvas = new SpriteCanvas(37, 20);
        canvas.Fill(Shapes.RoundRect(2, 2, 30, 14, 5), Color.FromHex("#FF8000"), Color.FromHex("#0080FF"));
        var rgba = canvas.ToRgba();
        return (PngEncoder.Encode(37, 20, rgba), rgba);
    }

    [Fact]
    public void An_encoded_picture_decodes_to_its_pixels()
    {
        var (png, rgba) = Drawn();
        var decoded = PngDecoder.Decode(png, out var error);
        Assert.True(decoded != null, error);
        Assert.Equal((37, 20), (decoded.Value.Width, decoded.Value.Height));
        Assert.Equal(rgba, decoded.Value.Rgba);
    }

    [Fact]
    public void Broken_files_give_a_reason_and_no_picture()
    {
        var (png, _) = Drawn();
        var cases = new Dictionary<string, byte[]>
        {
            ["not a PNG"] = "GIF89a"u8.ToArray(),
            ["chunk runs past"] = png[..40],
            ["header is missing"] = png[..8],
            ["shorter than the image"] = Truncated(png),
        };
        foreach (var (reason, bytes) in cases)
        {
            Assert.Null(PngDecoder.Decode(bytes, out var error));
            Assert.Contains(reason, error);
        }

        // A header that claims a huge picture is refused before anything of that size is allocated.
        var huge = (byte[])png.Clone();
        huge[16] = 0x7F;
        Assert.Null(PngDecoder.Decode(huge, out var big));
        Assert.Contains("out of range", big);
    }

    // The image data chunk cut to a few bytes (a valid zlib header, then nothing), the file kept well-formed.
    private static byte[] Truncated(byte[] png)
    {
        var idat = System.Text.Encoding.ASCII.GetBytes("IDAT");
        var at = png.AsSpan().IndexOf(idat) - 4;
        var head = png[..at];
        var body = new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 };
        var chunk = new byte[12 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        idat.CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        var end = new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 };
        return head.Concat(chunk).Concat(end).ToArray();
    }
}
