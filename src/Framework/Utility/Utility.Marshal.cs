/*
 * Keeps one native block that callers share, so that repeated use need not allocate each time.
 * EnsureCachedHGlobalSize must run before the pointer is used; a later call that grows the block,
 * or FreeCachedHGlobal, makes pointers taken earlier invalid.
 */
namespace Framework;

public static partial class Utility
{
    /// <summary>One cached native buffer, grown in blocks of 4096 bytes.</summary>
    public static class Marshal
    {
        public const int BlockSize = 1024 * 4;
        private static IntPtr s_CachedHGlobalPtr = IntPtr.Zero;
        private static int s_CachedHGlobalSize;

        public static int CachedHGlobalSize => s_CachedHGlobalSize;
        public static IntPtr CachedHGlobalPtr => s_CachedHGlobalPtr;

        public static void EnsureCachedHGlobalSize(int ensureSize)
        {
            if (ensureSize <= 0) throw new FrameworkException("Ensure size is invalid.");
            if (s_CachedHGlobalPtr != IntPtr.Zero && s_CachedHGlobalSize >= ensureSize) return;
            // The old block goes first and its contents are not carried over; if the allocation
            // then throws, the fields already read as empty.
            FreeCachedHGlobal();
            // Rounds up to whole blocks: 1 and 4096 give 4096, 4097 gives 8192.
            var size = (ensureSize - 1 + BlockSize) / BlockSize * BlockSize;
            s_CachedHGlobalPtr = System.Runtime.InteropServices.Marshal.AllocHGlobal(size);
            s_CachedHGlobalSize = size;
        }

        public static void FreeCachedHGlobal()
        {
            if (s_CachedHGlobalPtr == IntPtr.Zero) return;
            System.Runtime.InteropServices.Marshal.FreeHGlobal(s_CachedHGlobalPtr);
            s_CachedHGlobalPtr = IntPtr.Zero;
            s_CachedHGlobalSize = 0;
        }
    }
}
