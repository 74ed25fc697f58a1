/*
 * Checks arguments and then leaves the compressing and decompressing to one helper shared by the
 * whole process, which must be set first. The array forms wrap the stream forms with a memory
 * stream, and every call reaches the helper through Run, which gives its exceptions a common type.
 * Failure thus shows in two ways: false or null when the helper says no, a FrameworkException when
 * something is invalid or throws.
 */
namespace Framework;

public static partial class Utility
{
    public static class Compression
    {
        private static ICompressionHelper? s_CompressionHelper;

        /// <summary>
        /// Null is accepted and takes the helper away, after which the calls throw until another is
        /// set.
        /// </summary>
        public static void SetCompressionHelper(ICompressionHelper? compressionHelper) => s_CompressionHelper = compressionHelper;

        public static byte[]? Compress(byte[] bytes)
        {
            if (bytes == null) throw new FrameworkException("Bytes is invalid.");
            return Compress(bytes, 0, bytes.Length);
        }

        /// <summary>
        /// Leaves the checks to the stream form below. Null means the helper returned false, and
        /// whatever it had written by then is dropped.
        /// </summary>
        public static byte[]? Compress(byte[] bytes, int offset, int length)
        {
            using var output = new MemoryStream();
            return Compress(bytes, offset, length, output) ? output.ToArray() : null;
        }

        public static bool Compress(byte[] bytes, int offset, int length, Stream compressedStream)
        {
            // Held in a local so that the call uses the very helper that was checked, even if
            // another is set meanwhile.
            var helper = s_CompressionHelper ?? throw new FrameworkException("Compression helper is invalid.");
            if (bytes == null) throw new FrameworkException("Bytes is invalid.");
            // The range may end exactly at the end of the array: with 10 bytes, offset 4 and
            // length 6 pass, while length 7 throws. A length of 0 is allowed.
            if (offset < 0 || length < 0 || offset + length > bytes.Length) throw new FrameworkException("Offset or length is invalid.");
            if (compressedStream == null) throw new FrameworkException("Compressed stream is invalid.");
            return Run("compress", () => helper.Compress(bytes, offset, length, compressedStream));
        }

        public static bool Compress(Stream stream, Stream compressedStream)
        {
            var helper = s_CompressionHelper ?? throw new FrameworkException("Compression helper is invalid.");
            if (stream == null) throw new FrameworkException("Stream is invalid.");
            if (compressedStream == null) throw new FrameworkException("Compressed stream is invalid.");
            return Run("compress", () => helper.Compress(stream, compressedStream));
        }

        public static byte[]? Decompress(byte[] bytes)
        {
            // Checked here as well, because the length is read before the stream form gets to its
            // own check.
            if (bytes == null) throw new FrameworkException("Bytes is invalid.");
            using var output = new MemoryStream();
            return Decompress(bytes, 0, bytes.Length, output) ? output.ToArray() : null;
        }

        public static bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream)
        {
            var helper = s_CompressionHelper ?? throw new FrameworkException("Compression helper is invalid.");
            if (bytes == null) throw new FrameworkException("Bytes is invalid.");
            if (offset < 0 || length < 0 || offset + length > bytes.Length) throw new FrameworkException("Offset or length is invalid.");
            if (decompressedStream == null) throw new FrameworkException("Decompressed stream is invalid.");
            return Run("decompress", () => helper.Decompress(bytes, offset, length, decompressedStream));
        }

        public static bool Decompress(Stream stream, Stream decompressedStream)
        {
            var helper = s_CompressionHelper ?? throw new FrameworkException("Compression helper is invalid.");
            if (stream == null) throw new FrameworkException("Stream is invalid.");
            if (decompressedStream == null) throw new FrameworkException("Decompressed stream is invalid.");
            return Run("decompress", () => helper.Decompress(stream, decompressedStream));
        }

        /// <summary>Runs the helper; whatever it throws comes out as a framework error naming the work.</summary>
        private static bool Run(string work, Func<bool> helperCall)
        {
            try
            {
                return helperCall();
            }
            catch (Exception e) when (e is not FrameworkException)
            {
                // The cause is kept both in the message and as the inner exception. A
                // FrameworkException from the helper does not come here and reaches the caller
                // unwrapped.
                throw new FrameworkException(Text.Format("Can not {0} with exception '{1}'.", work, e), e);
            }
        }
    }
}
