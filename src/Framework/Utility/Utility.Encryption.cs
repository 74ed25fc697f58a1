/*
 * Masks a byte array in place by XOR with a repeating code, or masks a clone and leaves the input
 * alone. All overloads end in the ranged GetSelfXorBytes, and the same call made again with the
 * same code and range restores the bytes. A null array is passed over before the code is checked.
 */
namespace Framework;

public static partial class Utility
{
    /// <summary>XOR masking of bytes. Obscures, does not protect: never use it for anything secret.</summary>
    public static class Encryption
    {
        public const int QuickEncryptLength = 220;

        public static byte[] GetQuickXorBytes(byte[] bytes, byte[] code) => GetXorBytes(bytes, 0, QuickEncryptLength, code);
        public static void GetQuickSelfXorBytes(byte[] bytes, byte[] code) => GetSelfXorBytes(bytes, 0, QuickEncryptLength, code);
        public static byte[] GetXorBytes(byte[] bytes, byte[] code) => GetXorBytes(bytes, 0, bytes?.Length ?? 0, code);
        public static void GetSelfXorBytes(byte[] bytes, byte[] code) => GetSelfXorBytes(bytes, 0, bytes?.Length ?? 0, code);

        public static byte[] GetXorBytes(byte[] bytes, int startIndex, int length, byte[] code)
        {
            if (bytes == null) return null!;
            var copy = (byte[])bytes.Clone();
            GetSelfXorBytes(copy, startIndex, length, code);
            return copy;
        }

        public static void GetSelfXorBytes(byte[] bytes, int startIndex, int length, byte[] code)
        {
            if (bytes == null) return;
            if (code == null) throw new FrameworkException("Code is invalid.");
            if (code.Length == 0) throw new FrameworkException("Code length is invalid.");
            if (startIndex < 0 || length < 0 || startIndex > bytes.Length) throw new FrameworkException("Start index or length is invalid.");
            // Clips a range that runs past the end, so the quick calls accept arrays under 220
            // bytes.
            var end = Math.Min(bytes.Length, startIndex + length);
            // The code index starts at 0 at startIndex, not at the start of the array, so undoing
            // a range needs the same startIndex. With a 3-byte code and startIndex 5, bytes 5 to 8
            // use code[0], code[1], code[2], code[0].
            for (int i = startIndex, c = 0; i < end; i++, c = (c + 1) % code.Length) bytes[i] ^= code[c];
        }
    }
}
