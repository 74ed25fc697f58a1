using System.Security.Cryptography;
using System.Text;
using Engine.Content.Bundles;
using Framework.Resource;

namespace Framework.Tests.Resource;

/// <summary>
/// A built-in folder, a persistent folder and a served folder for one application version, filled with small
/// bundles made by the bundle writer. Everything lives under one temporary parent, so a test can see that nothing
/// was written outside the persistent folder.
/// </summary>
internal sealed class ContentSite : IDisposable
{
    public const string AppVersion = "1.0.0";
    public const string LevelAsset = "Assets/AssetBundles/BundleAssets/Level/level_1.txt";
    public const string CommonAsset = "Assets/AssetBundles/BundleAssets/Common/shared.txt";
    public const string ShopAsset = "Assets/AssetBundles/BundleAssets/Shop/offers.txt";

    private readonly Dictionary<string, AssetBundleBuildRecord> m_Remote = new(StringComparer.Ordinal);

    public ContentSite()
    {
        Parent = Directory.CreateTempSubdirectory("resource-site").FullName;
        BuiltIn = Directory.CreateDirectory(Path.Combine(Parent, "builtin")).FullName;
        Persistent = Directory.CreateDirectory(Path.Combine(Parent, "persistent")).FullName;
        Served = Directory.CreateDirectory(Path.Combine(Parent, "served")).FullName;
        VersionFolder = Directory.CreateDirectory(Path.Combine(Served, AppVersion)).FullName;

        var manifest = new BundleManifest();
        manifest.Add("level", ["common"]);
        manifest.Add("common", []);
        manifest.Add("shop", []);
        var local = new AssetBundleBuildInfo { Version = 1 };
        local.Records.Add(WriteBuiltIn("common", CommonAsset, "shared"));
        local.Records.Add(WriteBuiltIn("level", LevelAsset, "built-in level"));
        local.Records.Add(WriteBuiltIn("shop", ShopAsset, "built-in offers"));
        var manifestBundle = new ContentBundleWriter();
        manifestBundle.Add(BundleManifest.AssetName, ContentAssetKind.Text, Encoding.UTF8.GetBytes(manifest.ToJson()));
        manifestBundle.WriteTo(Path.Combine(BuiltIn, "manifest"));
        File.WriteAllText(Path.Combine(BuiltIn, AssetBundleBuildInfo.FileName), local.ToJson());
        var setting = new AssetBundleManagerSetting { AssetPath = "Assets/AssetBundles/BundleAssets", LocalBuildBundlePath = "Build/Local/manifest" };
        File.WriteAllText(Path.Combine(BuiltIn, AssetBundleManagerSetting.ResourceName + ".json"), setting.ToJson());
        WriteRemoteList();
    }

    public string Parent { get; }
    public string BuiltIn { get; }
    public string Persistent { get; }
    public string Served { get; }
    public string VersionFolder { get; }

    public static byte[] BundleBytes(string assetName, string text)
    {
        var writer = new ContentBundleWriter();
        writer.Add(assetName, ContentAssetKind.Text, Encoding.UTF8.GetBytes(text));
        return writer.ToArray();
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private AssetBundleBuildRecord WriteBuiltIn(string name, string asset, string text)
    {
        var bytes = BundleBytes(asset, text);
        File.WriteAllBytes(Path.Combine(BuiltIn, name), bytes);
        return new AssetBundleBuildRecord { AssetBundleName = name, Hash = Md5(bytes), FileLength = bytes.Length, type = AssetBundleBuildType.Local };
    }

    /// <summary>Puts a new version of a bundle on the server and into its list; served bytes may differ from what the list says.</summary>
    public AssetBundleBuildRecord Publish(string name, string asset, string text, AssetBundleDownloadTiming timing = AssetBundleDownloadTiming.OnLaunch,
        Func<byte[], byte[]>? served = null)
    {
        var bytes = BundleBytes(asset, text);
        var record = new AssetBundleBuildRecord { AssetBundleName = name, Hash = Md5(bytes), FileLength = bytes.Length, downloadTiming = timing, type = AssetBundleBuildType.Remote };
        File.WriteAllBytes(Path.Combine(VersionFolder, name + "_" + record.Hash), served?.Invoke(bytes) ?? bytes);
        m_Remote[name] = record;
        WriteRemoteList();
        return record;
    }

    /// <summary>Serves a list written by hand (for lists no build would make).</summary>
    public void ServeRawList(string json) => File.WriteAllText(Path.Combine(VersionFolder, AssetBundleBuildInfo.FileName), json);

    private void WriteRemoteList()
    {
        var info = new AssetBundleBuildInfo { Version = 2 };
        info.Records.AddRange(m_Remote.Values);
        File.WriteAllText(Path.Combine(VersionFolder, AssetBundleBuildInfo.FileName), info.ToJson());
    }

    /// <summary>Every file under the parent except those in the built-in, served and persistent folders.</summary>
    public IReadOnlyList<string> FilesOutsideKnownFolders() =>
        Directory.EnumerateFiles(Parent, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(BuiltIn + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.StartsWith(Served + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.StartsWith(Persistent + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToList();

    public string[] PersistentFiles() => Directory.GetFiles(Persistent).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A resource module on a content site, with everything it reported.</summary>
internal sealed class ResourceRig : IDisposable
{
    public ResourceRig(ContentSite site, IResourceSettings? settings = null, ResourceMode mode = ResourceMode.Updatable)
    {
        Settings = settings ?? new MemoryResourceSettings();
        // The download module as the scene has it: agents backed by the HTTP helper. Its clock runs at the rig's
        // frame step, so its time-outs are set in frames rather than seconds of the wall clock.
        Downloader = new Framework.Download.DownloadManager { Timeout = 1000f * FrameSeconds, MinimumProgressBytes = 0 };
        for (var i = 0; i < 3; i++) Downloader.AddDownloadAgentHelper(new FrameworkRuntime.HttpDownloadAgentHelper());
        Manager = new ResourceManager { RetryDelaySeconds = 0.5f };
        Manager.SetContentFolders(site.BuiltIn, site.Persistent, ContentSite.AppVersion);
        Manager.SetResourceMode(mode);
        Manager.SetSettingManager(Settings);
        Manager.SetDownloadManager(Downloader);
        Manager.ResourceUpdateStart += (_, e) => Log.Add($"start {e.Name} {e.CompressedLength}");
        Manager.ResourceUpdateChanged += (_, e) => Log.Add($"changed {e.Name} {e.CurrentLength}");
        Manager.ResourceUpdateSuccess += (_, e) => Log.Add($"success {e.Name}");
        Manager.ResourceUpdateFailure += (_, e) => Log.Add($"failure {e.Name} {e.RetryCount}/{e.TotalRetryCount} {e.ErrorMessage}");
        Manager.ResourceUpdateAllComplete += (_, _) => Log.Add("complete");
        Manager.ResourceVerifyStart += (_, _) => Log.Add("verify start");
        Manager.ResourceVerifySuccess += (_, _) => Log.Add("verify success");
        Manager.ResourceVerifyFailure += (_, _) => Log.Add("verify failure");
    }

    public ResourceManager Manager { get; }
    public const float FrameSeconds = 0.1f;

    internal Framework.Download.DownloadManager Downloader { get; }
    public IResourceSettings Settings { get; }
    public List<string> Log { get; } = new();

    public bool Completed => Log.Contains("complete");

    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Runs frames of 0.1 s until the condition holds, giving the transfers real time in between.</summary>
    public async Task<bool> RunUntil(Func<bool> condition, int maxFrames = 1500)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            // The download module runs before the resource module in every frame, as their priorities say.
            Downloader.Update(FrameSeconds, FrameSeconds);
            Manager.Update(FrameSeconds, FrameSeconds);
            await Task.Delay(5);
        }
        return condition();
    }

    /// <summary>Runs until the downloader has nothing left to do and no retry is pending for a while.</summary>
    public Task<bool> RunUntilIdle() => RunUntil(() => Downloader.WaitingTaskCount == 0 && Downloader.WorkingAgentCount == 0 ? ++m_IdleFrames > 30 : (m_IdleFrames = 0) > 0);

    private int m_IdleFrames;

    public void Dispose()
    {
        Manager.Shutdown();
        Downloader.Shutdown();
    }
}
