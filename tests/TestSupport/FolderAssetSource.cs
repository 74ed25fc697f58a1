/*
 * Serves files below a root folder as assets: PathOf turns an asset name into a path or null, and
 * both HasAsset and Load go through it.
 */
using Engine.Content.Bundles;
using Framework.Resource;

namespace TestSupport;

/// <summary>Assets as files under a folder: the full asset path is the file's path below the root, which it may not leave.</summary>
public sealed class FolderAssetSource : AssetSourceBase
{
    private readonly string m_Root;

    /// <summary>
    /// The closing separator matters to the prefix check in PathOf: without it, root "/a/content"
    /// would also accept "/a/content2/x".
    /// </summary>
    public FolderAssetSource(string root) => m_Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    private string? PathOf(string assetName)
    {
        // Path.Combine drops the root when the second part is rooted, so such names are turned
        // away first.
        if (string.IsNullOrEmpty(assetName) || Path.IsPathRooted(assetName)) return null;
        var full = Path.GetFullPath(Path.Combine(m_Root, assetName));
        return full.StartsWith(m_Root, StringComparison.Ordinal) ? full : null;
    }

    public override bool HasAsset(string assetName) => PathOf(assetName) is { } path && File.Exists(path);

    protected override ContentAsset? Load(string assetName, out string errorMessage)
    {
        var path = PathOf(assetName);
        // Set before the checks and left set on success, so callers must judge by the returned
        // asset.
        errorMessage = Framework.Utility.Text.Format("Asset '{0}' is not in the folder.", assetName);
        if (path == null || !File.Exists(path)) return null;
        var kind = assetName.EndsWith(".bytes", StringComparison.Ordinal) ? ContentAssetKind.Bytes : ContentAssetKind.Text;
        return new ContentAsset(assetName, kind, File.ReadAllBytes(path));
    }
}
