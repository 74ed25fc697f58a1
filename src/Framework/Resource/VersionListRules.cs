using System.Text.RegularExpressions;

namespace Framework.Resource;

/// <summary>
/// Checks a version list that came from outside (server or settings) before any of its names become file paths:
/// plain bundle names, 32-digit lower-case MD5 hashes, lengths within a cap, and every derived path under the
/// persistent root, and one record per bundle name. One bad record rejects the list.
/// </summary>
public static partial class VersionListRules
{
    /// <summary>No content bundle of this game comes near this; it bounds what a download may write.</summary>
    public const long MaxBundleLength = 512L * 1024 * 1024;

    /// <summary>Bound on the version list file itself.</summary>
    public const long MaxVersionListLength = 4L * 1024 * 1024;

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,63}$")]
    private static partial Regex BundleNamePattern();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex HashPattern();

    public static bool IsValidBundleName(string? name) => name != null && BundleNamePattern().IsMatch(name);

    public static bool IsValidHash(string? hash) => hash != null && HashPattern().IsMatch(hash);

    /// <summary>Null when every record is sound; otherwise why the list is rejected.</summary>
    public static string? FindProblem(IEnumerable<AssetBundleBuildRecord> records, string persistentRoot)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in records)
        {
            // Every map of the update is keyed by bundle name: a second record of one name would silently win or lose.
            if (r.AssetBundleName != null && !names.Add(r.AssetBundleName)) return $"bundle name '{r.AssetBundleName}' appears in two records";
            if (!IsValidBundleName(r.AssetBundleName)) return $"bundle name '{r.AssetBundleName}' is not a plain bundle name";
            if (!IsValidHash(r.Hash)) return $"bundle '{r.AssetBundleName}' has hash '{r.Hash}', not 32 lower-case hexadecimal digits";
            if (r.FileLength < 0 || r.FileLength > MaxBundleLength) return $"bundle '{r.AssetBundleName}' has length {r.FileLength}";
            if (!Enum.IsDefined(r.type) || !Enum.IsDefined(r.downloadTiming)) return $"bundle '{r.AssetBundleName}' has an unknown type or timing";
            if (UnderRoot(persistentRoot, Download.DownloadFiles.DownloadingPathOf(r.AssetBundleName + "_" + r.Hash + "_temp")) == null)
                return $"bundle '{r.AssetBundleName}' leaves the persistent folder";
        }
        return null;
    }

    /// <summary>The full path of a file directly in the root, or null when the name would leave it.</summary>
    public static string? UnderRoot(string root, string fileName)
    {
        var fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(fullRoot, fileName));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) && Path.GetDirectoryName(full) + Path.DirectorySeparatorChar == fullRoot ? full : null;
    }

    /// <summary>A sub-folder of the root (the root itself for an empty name), or null when it would leave the root.</summary>
    public static string? UnderRootFolder(string root, string folder)
    {
        var fullRoot = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        if (string.IsNullOrEmpty(folder)) return fullRoot;
        if (Path.IsPathRooted(folder)) return null;
        var full = Path.GetFullPath(Path.Combine(fullRoot, folder)).TrimEnd(Path.DirectorySeparatorChar);
        return full == fullRoot || full.StartsWith(fullRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
