/*
 * Checks the PNG decoder against pictures whose pixels are known beforehand: one drawn on a canvas
 * and encoded by the project's encoder, and random ones that Filtered writes by hand so that each
 * row filter occurs. Broken inputs are derived from the drawn picture by slicing it, changing a
 * header byte or letting Truncated replace its image data. Failures must come back as null or
 * false together with a reason text, not as exceptions.
 */
using ContentBuilder.Procedural;
using Engine.Content.Images;

namespace Engine.Tests.Procedural;

public class PngDecoderTests
{
    /// <summary>
    /// The pixels are taken from the canvas before encoding, so they are an expectation that does
    /// not depend on the decoder.
    /// </summary>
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

    // Rows filtered in turn by each of the five kinds, over RGB and RGBA, at a width that leaves a tail past any vector;
    // the image data in one chunk or split over several.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    public void Every_row_filter_decodes_to_the_pixels(int channels, int dataChunks)
    {
        const int width = 37, height = 12;
        // The fixed seed repeats the same pixels on every run, so a failure can be reproduced.
        var random = new Random(7);
        var pixels = new byte[width * height * channels];
        random.NextBytes(pixels);
        var decoded = PngDecoder.Decode(Filtered(width, height, channels, pixels, dataChunks), out var error);
        Assert.True(decoded != null, error);
        var rgba = decoded.Value.Rgba;
        // The decoder always returns four bytes per pixel. For RGB input the fourth is not in the
        // source and must be 255, fully opaque.
        for (var p = 0; p < width * height; p++)
        for (var k = 0; k < 4; k++)
            Assert.Equal(k < channels ? pixels[p * channels + k] : 255, rgba[p * 4 + k]);
    }

    private static byte[] Filtered(int width, int height, int channels, byte[] pixels, int dataChunks)
    {
        var stride = width * channels;
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // With 12 rows each filter occurs at least twice. Row 0 gets filter 0, so the filters
            // that look upwards are only used where a row above exists.
            var filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are bytes of the same channel: a to the left, b above, c above and to
                // the left. Outside the picture they count as 0, as the PNG format requires.
                int at = y * stride + i, a = i >= channels ? pixels[at - channels] : 0, b = y > 0 ? pixels[at - stride] : 0;
                var c = i >= channels && y > 0 ? pixels[at - stride - channels] : 0;
                var predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => PaethPredictor(a, b, c), _ => 0 };
                // The cast keeps the low 8 bits. Pixel 10 with prediction 250 gives -240, stored
                // as 16, and decoding adds 16 + 250 = 266, which is 10 again.
                raw.WriteByte((byte)(pixels[at] - predicted));
            }
        }
        var zipped = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this has to finish
        // before zipped is read.
        using (var z = new System.IO.Compression.ZLibStream(zipped, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample, then colour type 6 for RGBA or 2 for RGB. The last three bytes
        // stay 0: deflate, the standard filters, no interlacing.
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var data = zipped.ToArray();
        // Rounding up keeps the count within dataChunks: 100 bytes in 3 chunks gives a part of 34,
        // so 34, 34 and 32.
        var part = data.Length / dataChunks + 1;
        var chunks = data.Chunk(part).Select(c => ("IDAT", c)).Prepend(("IHDR", header)).Append(("IEND", Array.Empty<byte>()));
        foreach (var (type, body) in chunks)
        {
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
            file.Write(length);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(body);
            // The checksum field stays zero, so these pictures decode only as long as the decoder
            // does not compare chunk checksums.
            file.Write(new byte[4]);
        }
        return file.ToArray();
    }

    private static int PaethPredictor(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and the decoder must use the same order. For a = 50, b =
        // 60, c = 10, p is 100, the distances are 50, 40 and 90, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Fact]
    public void Broken_files_give_a_reason_and_no_picture()
    {
        var (png, _) = Drawn();
        // Signature and header chunk take 8 + 25 = 33 bytes, so a cut at 40 lands inside the next
        // chunk, while a cut at 8 leaves no chunk at all.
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
        // Offset 16 is the top byte of the width, after the signature, chunk length and chunk
        // type. The width turns from 37 into 2130706469.
        huge[16] = 0x7F;
        Assert.Null(PngDecoder.Decode(huge, out var big));
        Assert.Contains("out of range", big);
    }

    // The size comes from the header alone: a file whose image data is broken still reads, and fails only to decode.
    [Fact]
    public void The_size_reads_from_the_header_with_the_same_checks()
    {
        var (png, _) = Drawn();
        Assert.True(PngDecoder.TryReadSize(Truncated(png), out var width, out var height, out var error), error);
        Assert.Equal((37, 20), (width, height));
        var huge = (byte[])png.Clone();
        huge[16] = 0x7F;
        // The bare signature gives a different reason here than in Decode: reading the size
        // expects the header chunk straight away and reports it as running past the end.
        foreach (var (bytes, reason) in new[] { ("GIF89a"u8.ToArray(), "not a PNG"), (png[..8], "chunk runs past"), (huge, "out of range") })
        {
            Assert.False(PngDecoder.TryReadSize(bytes, out _, out _, out var why));
            Assert.Contains(reason, why);
        }
    }

    // The image data chunk cut to a few bytes (a valid zlib header, then nothing), the file kept well-formed.
    private static byte[] Truncated(byte[] png)
    {
        var idat = System.Text.Encoding.ASCII.GetBytes("IDAT");
        // The search finds the chunk type, and the chunk itself starts four bytes earlier with its
        // length.
        var at = png.AsSpan().IndexOf(idat) - 4;
        var head = png[..at];
        var body = new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 };
        // The 12 extra bytes are length, type and checksum, four each.
        var chunk = new byte[12 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        idat.CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        var end = new byte[] { 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82 };
        return head.Concat(chunk).Concat(end).ToArray();
    }
}
