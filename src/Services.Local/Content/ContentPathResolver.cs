/*
 * Turns the raw target of a request into the full path of a file under one root folder, or into
 * the reason for refusing it. The constructor fixes the root and splits the path base once. Each
 * Resolve call then checks the text, from the allowed characters down to the shape of the two
 * names, and touches the disk only when the text has passed. Neither field changes after
 * construction, so calls share no changing state.
 */
using System.Text.RegularExpressions;

namespace Services.Local.Content;

/// <summary>
/// Maps a request target to a file of the served folder. Only "{version}/{file}" under the path base is served,
/// where the file is the version list or a "{name}_{md5}" bundle; any other shape, any escape or encoded
/// character, and anything reached through a link is refused.
/// </summary>
internal sealed partial class ContentPathResolver
{
    public const string VersionListFileName = "AssetBundleBuildInfo.json";

    private readonly string m_Root;
    private readonly string[] m_BaseSegments;

    public ContentPathResolver(string root, string pathBase)
    {
        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        m_BaseSegments = pathBase.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // AllowedTarget admits no other characters, so a base holding one could never match a
        // request; it fails here at start instead.
        if (m_BaseSegments.Any(s => !SafeSegment().IsMatch(s)))
            throw new ArgumentException("The path base may hold only letters, digits, '.', '_' and '-'.", nameof(pathBase));
    }

    public enum Outcome { Found, BadRequest, NotFound }

    public Outcome Resolve(string rawTarget, out string fullPath)
    {
        fullPath = "";
        int query = rawTarget.IndexOf('?');
        string path = query >= 0 ? rawTarget[..query] : rawTarget;
        if (!path.StartsWith('/') || !AllowedTarget().IsMatch(path)) return Outcome.BadRequest;

        var segments = path[1..].Split('/');
        if (segments.Any(s => s is "" or "." or "..")) return Outcome.BadRequest;
        // With the base "/bundles", "/bundles/1.0/AssetBundleBuildInfo.json" gives three segments:
        // one for the base, then version and file.
        if (segments.Length != m_BaseSegments.Length + 2) return Outcome.NotFound;
        for (int i = 0; i < m_BaseSegments.Length; i++)
            if (!string.Equals(segments[i], m_BaseSegments[i], StringComparison.Ordinal)) return Outcome.NotFound;

        string version = segments[^2], file = segments[^1];
        if (!VersionName().IsMatch(version)) return Outcome.NotFound;
        if (file != VersionListFileName && !BundleFileName().IsMatch(file)) return Outcome.NotFound;

        var folder = Path.Combine(m_Root, version);
        var candidate = Path.GetFullPath(Path.Combine(folder, file));
        // The separator is part of the prefix, so with the root "/data" a path under "/database"
        // does not count as inside.
        if (!candidate.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return Outcome.NotFound;

        var info = new FileInfo(candidate);
        if (!info.Exists || info.LinkTarget != null || new DirectoryInfo(folder).LinkTarget != null) return Outcome.NotFound;
        fullPath = candidate;
        return Outcome.Found;
    }

    [GeneratedRegex("^[A-Za-z0-9._/-]+$")]
    private static partial Regex AllowedTarget();

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex SafeSegment();

    /// <summary>
    /// One to 64 characters with a letter or digit at both ends: "1.0" passes, "1.0." does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9](?:[A-Za-z0-9._-]{0,62}[A-Za-z0-9])?$")]
    private static partial Regex VersionName();

    [GeneratedRegex("^[a-z0-9]+(?:[_-][a-z0-9]+)*_[0-9a-f]{32}$")]
    private static partial Regex BundleFileName();
}
