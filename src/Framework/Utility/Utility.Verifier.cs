/*
 * Computes CRC-32 checksums of arrays and streams, and a 128-bit hash of a whole file. The CRC
 * methods share one lookup table and one update step: they start from all ones, feed the bytes
 * through Update and invert the result. The file hash is separate: it loads the file into memory,
 * runs MurmurHash3 over it and prints the bytes as hex.
 */
namespace Framework;

public static partial class Utility
{
    /// <summary>Checksums: the IEEE 802.3 CRC-32 (as zlib computes it) and the 128-bit MurmurHash3 of a file.</summary>
    public static class Verifier
    {
        public const int CachedBytesLength = 0x1000;
        private static readonly uint[] s_Table = BuildTable();

        /// <summary>
        /// Entry i is the effect of shifting byte i out of the register bit by bit, with 0xEDB88320
        /// as the bit-reversed polynomial. For i = 128, seven shifts leave 1, and the eighth gives
        /// 0xEDB88320.
        /// </summary>
        private static uint[] BuildTable()
        {
            var table = new uint[256];
            for (uint i = 0; i < 256; i++)
            {
                var c = i;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[i] = c;
            }
            return table;
        }

        /// <summary>
        /// Takes and returns the raw register, without the starting value or the final inversion,
        /// so that a stream can be fed piece by piece with the same result as in one go.
        /// </summary>
        private static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = s_Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        /// <summary>
        /// The throw sits in the first argument, which is evaluated before bytes.Length, so null
        /// gives a FrameworkException.
        /// </summary>
        public static int GetCrc32(byte[] bytes) => GetCrc32(bytes ?? throw new FrameworkException("Bytes is invalid."), 0, bytes.Length);

        public static int GetCrc32(byte[] bytes, int offset, int length)
        {
            if (bytes == null) throw new FrameworkException("Bytes is invalid.");
            if (offset < 0 || length < 0 || offset + length > bytes.Length) throw new FrameworkException("Offset or length is invalid.");
            // An empty range gives 0. The ASCII text "123456789" gives 0xCBF43926, which comes
            // back as the negative int -873187034.
            return unchecked((int)~Update(0xFFFFFFFFu, bytes.AsSpan(offset, length)));
        }

        /// <summary>
        /// Reads from the current position to the end, and neither rewinds nor closes the stream.
        /// </summary>
        public static int GetCrc32(Stream stream)
        {
            if (stream == null) throw new FrameworkException("Stream is invalid.");
            var buffer = new byte[CachedBytesLength];
            var crc = 0xFFFFFFFFu;
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) crc = Update(crc, buffer.AsSpan(0, read));
            return unchecked((int)~crc);
        }

        /// <summary>The CRC in big-endian byte order.</summary>
        public static byte[] GetCrc32Bytes(int crc32)
            => new[] { (byte)((crc32 >> 24) & 0xFF), (byte)((crc32 >> 16) & 0xFF), (byte)((crc32 >> 8) & 0xFF), (byte)(crc32 & 0xFF) };

        public static void GetCrc32Bytes(int crc32, byte[] bytes, int offset = 0)
        {
            if (bytes == null || offset < 0 || offset + 4 > bytes.Length) throw new FrameworkException("Result is invalid.");
            bytes[offset] = (byte)((crc32 >> 24) & 0xFF);
            bytes[offset + 1] = (byte)((crc32 >> 16) & 0xFF);
            bytes[offset + 2] = (byte)((crc32 >> 8) & 0xFF);
            bytes[offset + 3] = (byte)(crc32 & 0xFF);
        }

        /// <summary>MurmurHash3 (x64, 128 bits, seed 0) of the file as lower-case hex; empty when it cannot be read.</summary>
        public static string GetFileHash(string path)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return string.Empty;
            }
            return GetHashString(MurmurHash3.Hash128(data));
        }

        public static string GetHashString(byte[] hash) => Convert.ToHexStringLower(hash);
    }

    internal static class MurmurHash3
    {
        private const ulong C1 = 0x87c37b91114253d5UL;
        private const ulong C2 = 0x4cf5ad432745937fUL;

        public static byte[] Hash128(ReadOnlySpan<byte> data, uint seed = 0)
        {
            ulong h1 = seed, h2 = seed;
            var blocks = data.Length / 16;
            for (var i = 0; i < blocks; i++)
            {
                var k1 = BitConverter.ToUInt64(data.Slice(i * 16, 8));
                var k2 = BitConverter.ToUInt64(data.Slice(i * 16 + 8, 8));
                k1 *= C1; k1 = ulong.RotateLeft(k1, 31); k1 *= C2; h1 ^= k1;
                h1 = ulong.RotateLeft(h1, 27); h1 += h2; h1 = h1 * 5 + 0x52dce729;
                k2 *= C2; k2 = ulong.RotateLeft(k2, 33); k2 *= C1; h2 ^= k2;
                h2 = ulong.RotateLeft(h2, 31); h2 += h1; h2 = h2 * 5 + 0x38495ab5;
            }
            var tail = data.Slice(blocks * 16);
            ulong t1 = 0, t2 = 0;
            // Going from the last byte down puts the first byte lowest: a tail of 01 02 gives t1 =
            // 0x0201. Bytes from index 8 on go to t2, so a 20-byte input, with one block and a
            // tail of 4, leaves t2 at 0.
            for (var i = tail.Length - 1; i >= 8; i--) t2 = (t2 << 8) | tail[i];
            for (var i = Math.Min(tail.Length, 8) - 1; i >= 0; i--) t1 = (t1 << 8) | tail[i];
            if (tail.Length > 8)
            {
                t2 *= C2; t2 = ulong.RotateLeft(t2, 33); t2 *= C1; h2 ^= t2;
            }
            if (tail.Length > 0)
            {
                t1 *= C1; t1 = ulong.RotateLeft(t1, 31); t1 *= C2; h1 ^= t1;
            }
            // Zero bytes in the tail leave t1 and t2 at 0 and change nothing, so only the length
            // separates a tail of one zero byte from an empty one.
            h1 ^= (ulong)data.Length; h2 ^= (ulong)data.Length;
            h1 += h2; h2 += h1;
            h1 = Mix(h1); h2 = Mix(h2);
            h1 += h2; h2 += h1;
            var result = new byte[16];
            BitConverter.TryWriteBytes(result.AsSpan(0, 8), h1);
            BitConverter.TryWriteBytes(result.AsSpan(8, 8), h2);
            return result;
        }

        /// <summary>
        /// Spreads the input bits over the whole word. Each step can be undone, so different inputs
        /// stay different, and 0 stays 0.
        /// </summary>
        private static ulong Mix(ulong k)
        {
            k ^= k >> 33; k *= 0xff51afd7ed558ccdUL;
            k ^= k >> 33; k *= 0xc4ceb9fe1a85ec53UL;
            k ^= k >> 33;
            return k;
        }
    }
}
