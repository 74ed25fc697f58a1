/*
 * Hashes, measures and copies files for the content update. The methods are static and keep no
 * state; a caller hashing many files can pass its own MD5 and StringBuilder for reuse. Hash and
 * copy errors are logged instead of thrown, and the copy methods return nothing, so a caller that
 * depends on a copy must check the target itself.
 */
using System.Security.Cryptography;
using System.Text;

namespace Framework.Resource;

/// <summary>File helpers of the content update: MD5 of a file and plain copies.</summary>
public static class AssetBundleUtil
{
    /// <summary>Lower-case hexadecimal MD5 of the file, or null (logged) when it can not be read.</summary>
    public static string? GetFileHash(string filePath, MD5? md5 = null, StringBuilder? builder = null)
    {
        try
        {
            byte[] digest;
            using (var stream = File.OpenRead(filePath))
            {
                // A caller's MD5 is used and left open for its next file; one created here is
                // disposed.
                if (md5 != null) digest = md5.ComputeHash(stream);
                else
                {
                    using var own = MD5.Create();
                    digest = own.ComputeHash(stream);
                }
            }
            builder ??= new StringBuilder(32);
            // Clears whatever a passed builder held. Two digits per byte keep the leading zero, so
            // 10 becomes "0a" and the 16 bytes give 32 characters.
            builder.Clear();
            foreach (var b in digest) builder.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            return builder.ToString();
        }
        catch (Exception e)
        {
            FrameworkLog.Error("ComputeHash failed! filePath: " + filePath);
            FrameworkLog.Error(e.ToString());
            return null;
        }
    }

    /// <summary>
    /// Gives 0 for a missing file as well as for an empty one.
    /// </summary>
    public static long GetFileLength(string filePath) => File.Exists(filePath) ? new FileInfo(filePath).Length : 0;

    public static void CopyFile(string sourceFile, string destFile)
    {
        if (string.IsNullOrEmpty(sourceFile) || string.IsNullOrEmpty(destFile))
        {
            FrameworkLog.Error("File name IsNullOrEmpty, sourceFile: " + sourceFile + ", destFile: " + destFile + ".");
            return;
        }
        if (!File.Exists(sourceFile))
        {
            FrameworkLog.Error("Source file does not exists, sourceFile: " + sourceFile);
            return;
        }
        var folder = Path.GetDirectoryName(destFile);
        // A bare name such as "a.txt" has no directory part and is refused, so destFile needs a
        // folder.
        if (string.IsNullOrEmpty(folder))
        {
            FrameworkLog.Error("Destination directory name IsNullOrEmpty, destFile: " + destFile);
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            File.Copy(sourceFile, destFile, overwrite: true);
        }
        catch (Exception e)
        {
            FrameworkLog.Error(e.ToString());
        }
    }

    public static void CopyFolder(string sourceFolder, string destFolder)
    {
        if (!Directory.Exists(sourceFolder))
        {
            FrameworkLog.Error("SourceFolder: " + sourceFolder + " does not exist!");
            return;
        }
        try
        {
            Directory.CreateDirectory(destFolder);
            foreach (var file in Directory.GetFiles(sourceFolder))
            {
                // Files with these endings are left out at each level; the match is
                // case-sensitive.
                if (file.EndsWith(".meta", StringComparison.Ordinal) || file.EndsWith(".manifest", StringComparison.Ordinal)) continue;
                File.Copy(file, Path.Combine(destFolder, Path.GetFileName(file)), overwrite: true);
            }
            // Each level catches its own errors: a failure in a subfolder does not stop its
            // siblings, but a failed file here skips the rest of this folder and its subfolders.
            foreach (var sub in Directory.GetDirectories(sourceFolder)) CopyFolder(sub, Path.Combine(destFolder, Path.GetFileName(sub)));
        }
        catch (Exception e)
        {
            FrameworkLog.Error(e.ToString());
        }
    }
}
