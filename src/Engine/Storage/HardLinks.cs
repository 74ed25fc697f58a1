using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>A second name for an existing file, where the platform and the file system have links.</summary>
internal static class HardLinks
{
    private const int EEXIST = 17;

    /// <summary>
    /// Links <paramref name="target"/> as <paramref name="link"/>, replacing a file left under that name. False when
    /// links are not to be had here (another platform, a file system without them): the caller copies instead.
    /// </summary>
    public static bool TryLink(string target, string link)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            if (Link(target, link) == 0) return true;
            // A temporary file of an interrupted write is in the way: it holds nothing that is needed.
            if (Marshal.GetLastPInvokeError() != EEXIST) return false;
            File.Delete(link);
            return Link(target, link) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string target, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
}
