using System.Security.Cryptography;
using Engine.Content.Bundles;
using Engine.Storage;

namespace ContentBuilder;

/// <summary>
/// Writes a build: the bundles, the manifest bundle, the built-in version list and the bundle setting into the built-in
/// folder, and optionally the content server's copy (a folder per application version).
/// </summary>
public static class OutputWriter
{
    public static AssetBundleManagerSetting Setting => new()
    {
        BundleExtension = "",
        AssetPath = ContentPaths.BundleRoot,
        LocalBuildBundlePath = "Build/Bundles/Local/" + ContentPaths.ManifestBundleName,
        RemoteBuildBundlePath = "Build/Bundles/Remote/" + ContentPaths.ManifestBundleName,
        // Bundles sit directly in the built-in and persistent folders, so downloaded "name_hash" files are found as they are stored.
        LoadBundlePath = "",
    };

    public static string Md5Hex(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes)).ToLowerInvariant();

    public static AssetBundleBuildInfo BuiltInList(BuildResult build)
    {
        var info = new AssetBundleBuildInfo { Version = build.Config.Version };
        foreach (var (name, bytes) in build.Bundles)
            info.Records.Add(new AssetBundleBuildRecord
            {
                AssetBundleName = name,
                Hash = Md5Hex(bytes),
                FileLength = bytes.LongLength,
                downloadTiming = build.Config.SetOf(name).DownloadTiming,
                type = AssetBundleBuildType.Local,
            });
        return info;
    }

    public static byte[] ManifestBundle(BuildResult build)
    {
        var writer = new ContentBundleWriter();
        writer.Add(BundleManifest.AssetName, ContentAssetKind.Text, System.Text.Encoding.UTF8.GetBytes(build.Manifest.ToJson()));
        return writer.ToArray();
    }

    /// <summary>Writes the built-in folder. Bundle files of earlier builds that this build no longer makes are removed.</summary>
    public static void WriteBuiltIn(BuildResult build, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var keep = new HashSet<string>(build.Bundles.Keys, StringComparer.Ordinal) { ContentPaths.ManifestBundleName };
        foreach (var stale in Directory.EnumerateFiles(outDir).Where(f => Path.GetExtension(f).Length == 0 && !keep.Contains(Path.GetFileName(f)) && IsBundle(f)))
            File.Delete(stale);
        foreach (var (name, bytes) in build.Bundles) WriteIfChanged(Path.Combine(outDir, name), bytes);
        WriteIfChanged(Path.Combine(outDir, ContentPaths.ManifestBundleName), ManifestBundle(build));
        WriteIfChanged(Path.Combine(outDir, AssetBundleBuildInfo.FileName), System.Text.Encoding.UTF8.GetBytes(BuiltInList(build).ToJson()));
        WriteIfChanged(Path.Combine(outDir, AssetBundleManagerSetting.ResourceName + ".json"), System.Text.Encoding.UTF8.GetBytes(Setting.ToJson()));
        foreach (var (name, bytes) in build.Resources)
        {
            // JSON resources go by their bare name; tables keep their ".csv".
            var path = Path.Combine(outDir, name.EndsWith(".csv", StringComparison.Ordinal) ? name : name + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteIfChanged(path, bytes);
        }
    }

    /// <summary>
    /// Writes the server copy under remoteDir/appVersion: the remote version list, in which the chosen bundles are marked
    /// for download (the others stay Local), and those bundles' files named "name_hash".
    /// </summary>
    public static void WriteRemote(BuildResult build, string remoteDir, string appVersion, IReadOnlyCollection<string> download)
    {
        if (!ContentRoots.IsValidBundleFileName(appVersion.ToLowerInvariant()))
            throw new ArgumentException($"Application version '{appVersion}' is not a plain folder name.");
        foreach (var d in download.Where(d => !build.Bundles.ContainsKey(d)))
            throw new ArgumentException($"Bundle '{d}' chosen for download does not exist.");
        var dir = Path.Combine(remoteDir, appVersion);
        Directory.CreateDirectory(dir);
        var info = BuiltInList(build);
        foreach (var record in info.Records)
        {
            if (!download.Contains(record.AssetBundleName)) continue;
            var set = build.Config.SetOf(record.AssetBundleName);
            record.type = set.Type == AssetBundleBuildType.Local ? AssetBundleBuildType.Updateable : set.Type;
            record.downloadTiming = set.DownloadTiming;
            WriteIfChanged(Path.Combine(dir, record.AssetBundleName + "_" + record.Hash), build.Bundles[record.AssetBundleName]);
        }
        WriteIfChanged(Path.Combine(dir, AssetBundleBuildInfo.FileName), System.Text.Encoding.UTF8.GetBytes(info.ToJson()));
    }

    private static bool IsBundle(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[8];
        return f.Read(head, 0, 8) == 8 && head.AsSpan().SequenceEqual("HFBUNDLE"u8);
    }

    /// <summary>Leaves an identical file untouched, so its time stamp tells later steps nothing changed.</summary>
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && new FileInfo(path).Length == bytes.LongLength && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        AtomicFile.Unframed().Replace(path, bytes);
    }
}
