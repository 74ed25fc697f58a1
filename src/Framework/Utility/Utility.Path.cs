/*
 * Turns paths into forward-slash and file-address form, and prunes empty folder trees on disk. The
 * path conversions are plain string work and pass null through.
 */
namespace Framework;

public static partial class Utility
{
    public static class Path
    {
        public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');

        public static string? GetRemotePath(string? path)
        {
            var regular = GetRegularPath(path);
            if (regular == null) return null;
            if (regular.Contains("://", StringComparison.Ordinal)) return regular;
            return ("file:///" + regular).Replace("file:////", "file:///", StringComparison.Ordinal);
        }

        /// <summary>Removes empty subfolders depth first, then the folder itself when it ends up empty.</summary>
        public static bool RemoveEmptyDirectory(string directoryName)
        {
            if (string.IsNullOrEmpty(directoryName)) throw new FrameworkException("Directory name is invalid.");
            try
            {
                if (!Directory.Exists(directoryName)) return false;
                var sub = Directory.GetDirectories(directoryName, "*");
                var remaining = sub.Length;
                // The loop goes on after a subfolder has stayed, so a false result can still mean
                // that some were deleted: with three subfolders of which two are empty, remaining
                // ends at 1 and those two are gone.
                foreach (var s in sub)
                    if (RemoveEmptyDirectory(s)) remaining--;
                if (remaining > 0 || Directory.GetFiles(directoryName, "*").Length > 0) return false;
                Directory.Delete(directoryName);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
