/*
 * Checks how the asset bundle manager loads, holds, unloads and caches bundles from a ContentSite,
 * where "level" depends on "common" and "shop" stands alone. A bundle stays loaded while it is
 * pinned by a direct request or held by a loaded bundle that depends on it, and several tests
 * follow that rule through loads and unloads. Failed lookups are expected to answer null or false
 * and log an error, which LogCapture records for the assertions.
 */
using Engine.Content.Bundles;
using Framework.Resource;
using TestSupport;

namespace Framework.Tests.Resource;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly ContentSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    /// <summary>
    /// A method and not a field, so that a test can change the site's files before the manager
    /// reads its setting.
    /// </summary>
    private AssetBundleManager NewManager() => new(m_Site.BuiltIn, m_Site.Persistent);

    [Fact]
    public void A_bundle_asked_for_twice_is_the_same_object_and_pinned_with_its_dependency_held()
    {
        var bundles = NewManager();
        var first = bundles.LoadAssetBundle("level", isLocal: true);
        Assert.NotNull(first);
        Assert.Same(first, bundles.LoadAssetBundle("level", isLocal: true));
        Assert.True(bundles.IsPinned("level"));
        // "common" was loaded only as a dependency, so it has "level" as a holder and no pin of
        // its own.
        Assert.False(bundles.IsPinned("common"));
        Assert.Equal(["level"], bundles.GetHolders("common"));
    }

    [Fact]
    public void Unloading_cascades_to_a_dependency_only_it_held_but_a_pinned_dependency_stays()
    {
        var bundles = NewManager();
        bundles.LoadAssetBundle("level", true);
        bundles.UnloadAssetBundle("level", false);
        // Zero also covers "common": its only holder went, so it was unloaded in the same call.
        Assert.Equal(0, bundles.LoadedBundleCount);

        bundles.LoadAssetBundle("level", true);
        // Asking for "common" by name pins it, so it outlives its holder this time.
        bundles.LoadAssetBundle("common", true);
        bundles.UnloadAssetBundle("level", false);
        Assert.False(bundles.IsLoaded("level"));
        Assert.True(bundles.IsPinned("common"));
    }

    [Fact]
    public void Assets_are_cached_per_bundle_and_forgotten_when_the_bundle_goes()
    {
        var bundles = NewManager();
        var asset = bundles.GetAsset<ContentAsset>("level", ContentSite.LevelAsset, true);
        Assert.Equal("built-in level", asset?.Text);
        Assert.Same(asset, bundles.GetAsset<ContentAsset>("level", ContentSite.LevelAsset, true));
        bundles.UnloadAssetBundle("level", false);
        var again = bundles.GetAsset<ContentAsset>("level", ContentSite.LevelAsset, true);
        // The cache went with the bundle, so the asset is read anew: another object with the same
        // text.
        Assert.NotSame(asset, again);
        Assert.Equal(asset!.Text, again!.Text);
    }

    [Fact]
    public void Missing_bundles_assets_and_wrong_types_answer_null_with_an_error()
    {
        var bundles = NewManager();
        using var log = new LogCapture();
        Assert.Null(bundles.GetAsset<ContentAsset>("level", "Assets/AssetBundles/BundleAssets/Level/none.txt", true));
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "error: Null Asset!"));
        Assert.Null(bundles.GetAsset<ContentAsset>("nothing", ContentSite.LevelAsset, true));
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "Load AssetBundle nothing error: Null AssetBundle In LocalPath!"));
        // The asset exists but is not a string, so the type mismatch answers null instead of a
        // cast exception.
        Assert.Null(bundles.GetAsset<string>("level", ContentSite.LevelAsset, true));
        // "shop" is among the built-in bundles, but nothing has been published or downloaded, so
        // the non-local lookup does not find it.
        Assert.False(bundles.HasAsset("shop", ContentSite.ShopAsset, isLocal: false));
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "Can not find asset bundle: shop"));
    }

    [Fact]
    public void Without_the_setting_every_load_fails_without_throwing()
    {
        // Has to come before NewManager, as the manager looks for the setting while it is
        // constructed; the log capture starts before it for the same reason.
        File.Delete(Path.Combine(m_Site.BuiltIn, AssetBundleManagerSetting.ResourceName + ".json"));
        using var log = new LogCapture();
        var bundles = NewManager();
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "Null AssetBundleManagerSetting!"));
        Assert.Null(bundles.LoadAssetBundle("level", true));
        Assert.Null(bundles.AssetBundleLocalRootPath);
    }

    [Fact]
    public void File_hash_of_a_missing_file_is_null_and_of_an_empty_file_the_md5_of_nothing()
    {
        var empty = Path.Combine(m_Site.Persistent, "empty");
        File.WriteAllBytes(empty, []);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", AssetBundleUtil.GetFileHash(empty));
        Assert.Null(AssetBundleUtil.GetFileHash(Path.Combine(m_Site.Persistent, "missing")));
        // The length is 0 for a missing file as for an empty one, so only the null hash tells them
        // apart.
        Assert.Equal(0, AssetBundleUtil.GetFileLength(Path.Combine(m_Site.Persistent, "missing")));
    }
}
