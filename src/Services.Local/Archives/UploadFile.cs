using System.Runtime.InteropServices;
using Engine.Storage;
using Microsoft.Win32.SafeHandles;

namespace Services.Local.Archives;

/// <summary>
/// Writes an upload into its file so that the file's name appears only with the whole upload on the disk behind it.
/// Where the file system can, the data goes into a file without a name in the upload folder, is flushed, and is
/// then given its name in one step: one change to the folder per upload, not a temporary name and a rename, for
/// uploads that all land in the same folder at once. A name that is already there (an upload sent again) is
/// replaced whole through <see cref="AtomicFile"/>, as is every upload where unnamed files are not supported.
/// </summary>
public static class UploadFile
{
    private static volatile bool s_Unsupported = !OperatingSystem.IsLinux();

    /// <summary>
    /// Fills <paramref name="path"/> with what <paramref name="write"/> writes, when it answers true; false leaves
    /// any earlier file as it was. <paramref name="flushToDisk"/> puts the written data on the disk.
    /// </summary>
    public static async Task<bool> WriteAsync(string path, Func<Stream, CancellationToken, Task<bool>> write, Func<FileStream, Task> flushToDisk,
        CancellationToken cancellation)
    {
        var unnamed = s_Unsupported || File.Exists(path) ? null : OpenUnnamed(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (unnamed == null) return await AtomicFile.Unframed().ReplaceAsync(path, write, cancellation, flushToDisk).ConfigureAwait(false);
        await using (unnamed)
        {
            if (!await write(unnamed, cancellation).ConfigureAwait(false)) return false;
            await unnamed.FlushAsync(cancellation).ConfigureAwait(false);
            await flushToDisk(unnamed).ConfigureAwait(false);
            if (Name(unnamed, path)) return true;
            var error = Marshal.GetLastPInvokeError();
            if (error != EEXIST) throw new IOException($"The upload could not be named {path}: error {error}");
            // The name came meanwhile (the same upload sent twice at once): the whole file goes in over it.
            var temp = path + "." + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)) + AtomicFile.TempSuffix;
            if (!Name(unnamed, temp)) throw new IOException($"The upload could not be named {path}: error {Marshal.GetLastPInvokeError()}");
            File.Move(temp, path, overwrite: true);
            return true;
        }
    }

    private static FileStream? OpenUnnamed(string folder)
    {
        Directory.CreateDirectory(folder);
        // A file without a name is named through its entry in the process's own folder of open files.
        if (!Directory.Exists("/proc/self/fd"))
        {
            s_Unsupported = true;
            return null;
        }
        int fd;
        try
        {
            fd = open(folder, O_WRONLY | O_TMPFILE | O_CLOEXEC, 0x1B6 /* 0666, less the process's mask, as for any new file */);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Unsupported = true;
            return null;
        }
        if (fd < 0)
        {
            // Not supported here (an old kernel, a file system without them): every later upload takes the other way.
            var error = Marshal.GetLastPInvokeError();
            if (error is EOPNOTSUPP or EISDIR or EINVAL) s_Unsupported = true;
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, 8192);
    }

    /// <summary>Gives the unnamed file the name; false when the name exists (or the file cannot be named).</summary>
    private static bool Name(FileStream file, string path) =>
        linkat(AT_FDCWD, "/proc/self/fd/" + file.SafeFileHandle.DangerousGetHandle().ToInt32(), AT_FDCWD, path, AT_SYMLINK_FOLLOW) == 0;

    private const int O_WRONLY = 0x1;
    private const int O_TMPFILE = 0x410000;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_FOLLOW = 0x400;
    private const int EEXIST = 17;
    private const int EISDIR = 21;
    private const int EINVAL = 22;
    private const int EOPNOTSUPP = 95;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int linkat(int oldDirectory, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath, int newDirectory,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, int flags);
}
