/*
 * Checks that a FolderAssetSource rooted in an inner folder finds and loads the file below that
 * root, and reports a failure for names that climb out of it or are absolute.
 */
using Framework.Resource;
using TestSupport;

namespace Framework.Tests.DataTable;

public sealed class FolderAssetSourceTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("assets").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    [Theory]
    [InlineData("Tables/T.bytes", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("Tables/../../outside.txt", false)]
    [InlineData("/etc/hostname", false)]
    [InlineData("", false)]
    public void Assets_are_files_under_the_root_only(string assetName, bool found)
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "inner", "Tables"));
        File.WriteAllText(Path.Combine(m_Root, "inner", "Tables", "T.bytes"), "x");
        // This file really exists one level above the source's root, and both ".." rows resolve to
        // it, so a refusal there cannot be explained by a missing file.
        File.WriteAllText(Path.Combine(m_Root, "outside.txt"), "secret");
        var source = new FolderAssetSource(Path.Combine(m_Root, "inner"));
        Assert.Equal(found, source.HasAsset(assetName));
        string? loaded = null, failed = null;
        source.LoadAsset(assetName, 0, new LoadAssetCallbacks((_, a, _, _) => loaded = ((Engine.Content.Bundles.ContentAsset)a).Text, (_, s, m, _) => failed = s + ": " + m), null);
        Assert.Equal(found ? "x" : null, loaded);
        Assert.Equal(!found, failed != null);
    }
}
