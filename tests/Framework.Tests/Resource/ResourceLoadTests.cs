/*
 * Checks how asset paths map to bundles and which copy of a bundle a load reads, with no content
 * server involved. Tests lay out files in the built-in and persistent folders of a ContentSite
 * and, where stored records matter, put their JSON into the settings under
 * ResourceManager.SettingKey. Init then chooses the current records from these, so files and
 * settings must be ready before it is called. Loads go through LoadAssetSync, which returns null
 * for a missing asset, or through callbacks that receive a status.
 */
using Engine.Content.Bundles;
using Framework.Resource;
using TestSupport;

namespace Framework.Tests.Resource;

public sealed class ResourceLoadTests : IDisposable
{
    private readonly ContentSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    /// <summary>
    /// The folder is counted after the "Assets/AssetBundles/BundleAssets/" prefix when the path has
    /// it, and from the start otherwise: "UI/Forms/Main.template" behind the prefix gives "ui", and
    /// "Sounds/click.ogg" gives "sounds".
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetBundles/BundleAssets/UI/Forms/Main.template", "ui")]
    [InlineData("Assets/AssetBundles/BundleAssets/LevelConfig/Level_Group_1.csv", "levelconfig")]
    [InlineData("Sounds/click.ogg", "sounds")]
    public void The_bundle_of_an_asset_is_its_first_folder_in_lower_case(string asset, string bundle) =>
        Assert.Equal(bundle, ResourceManager.GetBundleName(asset));

    /// <summary>
    /// Without a folder there is no bundle name to derive, so GetBundleName throws. A null success
    /// callback is likewise refused when LoadAssetCallbacks is constructed, not later at load time.
    /// </summary>
    [Fact]
    public void A_bare_file_name_is_misuse()
    {
        var e = Assert.Throws<FrameworkException>(() => ResourceManager.GetBundleName("level_1.txt"));
        Assert.Equal("assetName is invalid, please use full path.", e.Message);
        Assert.Equal("Load asset success callback is invalid.", Assert.Throws<FrameworkException>(() => new LoadAssetCallbacks(null!)).Message);
    }

    /// <summary>
    /// In package mode a fetch has nothing to compare: it reports "complete" before it returns,
    /// with no verify lines.
    /// </summary>
    [Fact]
    public void Package_mode_loads_built_in_assets_and_reports_missing_ones()
    {
        using var rig = new ResourceRig(m_Site, mode: ResourceMode.Package);
        rig.Manager.Init(false);
        rig.Manager.FetchRemoteVersionInfo("http://127.0.0.1:1/bundles");
        Assert.Equal(["complete"], rig.Log);

        Assert.True(rig.Manager.HasAsset(ContentSite.LevelAsset));
        Assert.False(rig.Manager.HasAsset("Assets/AssetBundles/BundleAssets/Nothing/x.txt"));
        var results = new List<string>();
        // The user data (1 or 2) comes back in the callback and ties each result to its request.
        // The results are read straight after the calls, so both callbacks must have run before
        // LoadAsset returned.
        var callbacks = new LoadAssetCallbacks((name, asset, duration, data) => results.Add($"ok {((ContentAsset)asset).Text} {duration} {data}"),
            (name, status, message, data) => results.Add($"fail {status} {message} {data}"));
        rig.Manager.LoadAsset(ContentSite.LevelAsset, 0, callbacks, 1);
        rig.Manager.LoadAsset("Assets/AssetBundles/BundleAssets/Nothing/x.txt", 0, callbacks, 2);
        Assert.Equal(["ok built-in level 0 1", "fail NotExist 资源不存在 2"], results);
        Assert.Null(rig.Manager.LoadAssetSync<ContentAsset>("Assets/AssetBundles/BundleAssets/Nothing/x.txt"));
    }

    /// <summary>
    /// Each case breaks one condition that a stored record must meet: the file exists, its length
    /// matches, its hash matches, and its name is a plain bundle name. One broken record is enough
    /// for Init to go back to the built-in list.
    /// </summary>
    [Theory]
    [InlineData("gone")]
    [InlineData("cut short")]
    [InlineData("altered in place")]
    [InlineData("crafted name")]
    public void Stored_records_fall_back_to_the_built_in_list_when_they_do_not_hold(string damage)
    {
        var settings = new MemoryResourceSettings();
        var bytes = ContentSite.BundleBytes(ContentSite.LevelAsset, "downloaded");
        var record = new AssetBundleBuildRecord { AssetBundleName = "level", Hash = ContentSite.Md5(bytes), FileLength = bytes.Length, type = AssetBundleBuildType.Remote };
        var file = Path.Combine(m_Site.Persistent, "level_" + record.Hash);
        File.WriteAllBytes(file, bytes);
        if (damage == "gone") File.Delete(file);
        if (damage == "cut short") File.WriteAllBytes(file, bytes[..10]);
        // Flips one bit of the last byte, so the length still matches and the hash check has to
        // find the damage.
        if (damage == "altered in place") File.WriteAllBytes(file, [.. bytes[..^1], (byte)(bytes[^1] ^ 1)]);
        var name = damage == "crafted name" ? "../level" : "level";
        settings.SetString(ResourceManager.SettingKey, $"{{\"{name}\":{{\"AssetBundleName\":\"{name}\",\"Hash\":\"{record.Hash}\",\"FileLength\":{record.FileLength},\"downloadTiming\":0,\"type\":2}}}}");

        using var rig = new ResourceRig(m_Site, settings);
        rig.Manager.Init(false);
        Assert.Equal(AssetBundleBuildType.Local, rig.Manager.CurrentRecords["level"].type);
        Assert.Equal("built-in level", rig.Manager.LoadAssetSync<ContentAsset>(ContentSite.LevelAsset)?.Text);
        // In the crafted case the settings held just "../level", so finding "level" directly
        // between quotes shows that Init wrote the replaced records back.
        Assert.Contains("\"level\"", settings.GetString(ResourceManager.SettingKey));
    }

    /// <summary>
    /// Here the file name, length and hash agree with the stored record, so Init keeps the stored
    /// records and the load reads the persistent folder.
    /// </summary>
    [Fact]
    public void Sound_stored_records_load_the_downloaded_copy()
    {
        var settings = new MemoryResourceSettings();
        var bytes = ContentSite.BundleBytes(ContentSite.LevelAsset, "downloaded");
        var hash = ContentSite.Md5(bytes);
        File.WriteAllBytes(Path.Combine(m_Site.Persistent, "level_" + hash), bytes);
        settings.SetString(ResourceManager.SettingKey, $"{{\"level\":{{\"AssetBundleName\":\"level\",\"Hash\":\"{hash}\",\"FileLength\":{bytes.Length},\"downloadTiming\":0,\"type\":2}}}}");
        using var rig = new ResourceRig(m_Site, settings);
        rig.Manager.Init(false);
        Assert.Equal("downloaded", rig.Manager.LoadAssetSync<ContentAsset>(ContentSite.LevelAsset)?.Text);
        // Another bundle that has no record is missing, not taken from the built-in folder behind the records' back.
        Assert.Null(rig.Manager.LoadAssetSync<ContentAsset>(ContentSite.ShopAsset));
    }

    /// <summary>
    /// Deleting the list leaves the bundle files in place. The null load shows that a bundle is
    /// found through its record and not by looking in the folder, and Init logs the error instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void A_missing_built_in_list_leaves_the_module_without_records()
    {
        File.Delete(Path.Combine(m_Site.BuiltIn, AssetBundleBuildInfo.FileName));
        using var log = new LogCapture();
        using var rig = new ResourceRig(m_Site);
        rig.Manager.Init(true);
        Assert.True(log.Has(Engine.Diagnostics.LogLevel.Error, "未找到本地资源文件！"));
        Assert.Null(rig.Manager.LoadAssetSync<ContentAsset>(ContentSite.LevelAsset));
    }
}

/// <summary>
/// Loads through the IAssetLoader interface, the view that other modules have of the manager, and
/// expects the same results and user data as a direct call.
/// </summary>
public sealed class ResourceDataSourceTests : IDisposable
{
    private readonly ContentSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    [Fact]
    public void Data_modules_read_through_the_current_records()
    {
        using var rig = new ResourceRig(m_Site, mode: ResourceMode.Package);
        rig.Manager.Init(false);
        IAssetLoader source = rig.Manager;
        var results = new List<string>();
        var callbacks = new LoadAssetCallbacks((name, asset, _, data) => results.Add($"ok {((ContentAsset)asset).Text} {data}"), (name, status, message, data) => results.Add($"fail {status} {data}"));
        source.LoadAsset(ContentSite.LevelAsset, 0, callbacks, 1);
        source.LoadAsset("Assets/AssetBundles/BundleAssets/Nothing/x.txt", 0, callbacks, 2);
        Assert.Equal(["ok built-in level 1", "fail NotExist 2"], results);
    }
}

public sealed class ResourceEntityAssetTests : IDisposable
{
    private readonly ContentSite m_Site = new();

    public void Dispose() => m_Site.Dispose();

    /// <summary>
    /// A missing entity template is looked up again as a model:
    /// "Templates/Entity/Ground/T_1.template" becomes "Models/Ground/T_1.model". The caller gets
    /// one callback, carrying the model.
    /// </summary>
    [Fact]
    public void Entity_templates_load_through_the_records_and_fall_back_to_the_model_of_the_same_name()
    {
        const string model = "Assets/AssetBundles/BundleAssets/Models/Ground/T_1.model";
        const string template = "Assets/AssetBundles/BundleAssets/Templates/Entity/Ground/T_1.template";
        var bytes = ContentSite.BundleBytes(model, "model");
        File.WriteAllBytes(Path.Combine(m_Site.BuiltIn, "models"), bytes);
        // The templates bundle exists but holds just a UI template, so the entity template is
        // missing from a bundle that is itself present.
        File.WriteAllBytes(Path.Combine(m_Site.BuiltIn, "templates"), ContentSite.BundleBytes("Assets/AssetBundles/BundleAssets/Templates/UI/x.template", "ui"));
        var list = AssetBundleBuildInfo.Parse(File.ReadAllText(Path.Combine(m_Site.BuiltIn, AssetBundleBuildInfo.FileName)));
        list.Records.Add(new AssetBundleBuildRecord { AssetBundleName = "models", Hash = ContentSite.Md5(bytes), FileLength = bytes.Length });
        list.Records.Add(new AssetBundleBuildRecord { AssetBundleName = "templates", Hash = new string('0', 32), FileLength = 1 });
        // The extended list must be on disk before Init reads it, or neither new bundle would have
        // a record.
        File.WriteAllText(Path.Combine(m_Site.BuiltIn, AssetBundleBuildInfo.FileName), list.ToJson());
        using var rig = new ResourceRig(m_Site, mode: ResourceMode.Package);
        rig.Manager.Init(false);
        IAssetLoader loader = rig.Manager;
        var results = new List<string>();
        var callbacks = new LoadAssetCallbacks((name, asset, _, _) => results.Add(((ContentAsset)asset).Text), (name, status, _, _) => results.Add(status.ToString()));
        loader.LoadAsset(template, 0, callbacks, null);
        // Neither a template nor a model has this name, so the fallback misses too and a single
        // NotExist is reported.
        loader.LoadAsset("Assets/AssetBundles/BundleAssets/Templates/Entity/Ground/None.template", 0, callbacks, null);
        Assert.Equal(["model", "NotExist"], results);
    }
}
