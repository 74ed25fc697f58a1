/*
 * Builds a complete PNG in memory: the signature, then one IHDR, one IDAT and one IEND chunk.
 * Encode filters and compresses the rows, and WriteChunk frames each chunk body with its length
 * and a checksum from Crc. The checksum table is the only shared state, filled once at type
 * initialization and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Content.Images;

/// <summary>Writes 8-bit RGBA images as PNG. Output depends only on the pixels, so equal images give equal files.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the image size.");
        var output = new MemoryStream();
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero: deflate, the standard filter set and no interlacing, as
        // PngDecoder requires.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        var raw = new MemoryStream();
        var stride = width * 4;
        // All zero at first, so the top row is stored unchanged.
        var previous = new byte[stride];
        var filtered = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            // Up filter: neighbouring rows of generated art are alike, so this compresses well at no cost.
            var row = rgba.AsSpan(y * stride, stride);
            // Wraps modulo 256: 3 below 5 stores 254, and decoding adds 254 + 5 back to 3.
            for (var i = 0; i < stride; i++) filtered[i] = (byte)(row[i] - previous[i]);
            raw.WriteByte(2);
            raw.Write(filtered);
            row.CopyTo(previous);
        }
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes its last bytes, so it must close before ToArray.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        output.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // Covers type and data but not the length; the running value is inverted only once, after
        // both.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        output.Write(len);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
