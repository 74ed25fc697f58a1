/*
 * Tests ContentLibrary over a temporary folder of real bundle files. Each test writes its bundles
 * with WriteBundle, points both content roots at that folder, and then loads assets by full path.
 * The library works out the bundle from the folder below BundleAssets, so each bundle file has to
 * carry that folder's name in lower case.
 */
using System.Text;
using Engine.Content.Bundles;

namespace Engine.Tests.Content;

public sealed class ContentLibraryTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("library").FullName;

    public void Dispose() => Directory.Delete(m_Root, true);

    private void WriteBundle(string name, string asset, string text, bool damage = false)
    {
        var writer = new ContentBundleWriter();
        writer.Add(asset, ContentAssetKind.Text, Encoding.UTF8.GetBytes(text), ContentCompression.Stored);
        var bytes = writer.ToArray();
        // Flips the last byte of the file, which spoils the asset but not the index: the library
        // still lists the asset and fails when loading it.
        if (damage) bytes[^1] ^= 0xFF;
        File.WriteAllBytes(Path.Combine(m_Root, name), bytes);
    }

    [Fact]
    public void Assets_load_by_full_path_and_a_damaged_asset_answers_null_instead_of_throwing()
    {
        // The last part of the build path, "deps", names the bundle the manifest is read from, so
        // the manifest is written under that name below.
        File.WriteAllText(Path.Combine(m_Root, "AssetBundleManagerSetting.json"),
            new AssetBundleManagerSetting { AssetPath = "Assets", LocalBuildBundlePath = "Build/deps" }.ToJson());
        var manifest = new BundleManifest();
        manifest.Add("templates", new[] { "res" });
        manifest.Add("res", Array.Empty<string>());
        WriteBundle("deps", BundleManifest.AssetName, manifest.ToJson());
        WriteBundle("templates", "Assets/AssetBundles/BundleAssets/Templates/UI/Main.template", "main");
        WriteBundle("res", "Assets/AssetBundles/BundleAssets/Res/Atlas/UI.spriteatlas", "atlas", damage: true);

        var library = new ContentLibrary(new ContentRoots(m_Root, m_Root));
        Assert.Equal(new[] { "res" }, library.Manifest.GetAllDependencies("templates"));
        Assert.Equal("main", library.LoadAsset("Assets/AssetBundles/BundleAssets/Templates/UI/Main.template")!.Text);
        Assert.True(library.HasAsset("Assets/AssetBundles/BundleAssets/Res/Atlas/UI.spriteatlas"));
        Assert.Null(library.LoadAsset("Assets/AssetBundles/BundleAssets/Res/Atlas/UI.spriteatlas"));
    }

    [Fact]
    public void Without_a_setting_or_manifest_nothing_has_dependencies_and_loads_still_work()
    {
        WriteBundle("sounds", "Assets/AssetBundles/BundleAssets/Sounds/A.ogg", "a");
        var library = new ContentLibrary(new ContentRoots(m_Root, m_Root));
        // A missing manifest reads as an empty one and not as null, so callers can ask for
        // dependencies without a check.
        Assert.Empty(library.Manifest.BundleNames);
        Assert.Equal("a", library.LoadAsset("Assets/AssetBundles/BundleAssets/Sounds/A.ogg")!.Text);
        Assert.Equal("sounds", ContentLibrary.BundleNameOf("Assets/AssetBundles/BundleAssets/Sounds/A.ogg"));
        Assert.Equal("ui", ContentLibrary.BundleNameOf("Assets/AssetBundles/BundleAssets/UI/X.template"));
    }
}
