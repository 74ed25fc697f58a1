using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine.Content.Bundles;
using Services.Local.Content;

namespace EndToEnd;

/// <summary>
/// The real executable, headless, with its in-process services configured to name a local content server: the
/// game runs updatable, fetches the newer bundles the server lists, checks them and plays on them; a damaged or
/// cut-short bundle is refused and the game starts on what it had.
/// </summary>
public sealed class ContentUpdateEndToEndTests : IDisposable
{
    private const string ListAsset = "Assets/AssetBundles/BundleAssets/LevelConfig/Level_Group_1.csv";
    private const string GroupZeroAsset = "Assets/AssetBundles/BundleAssets/LevelConfig/Level_Group_0.csv";
    private readonly string m_Root = Directory.CreateTempSubdirectory("e2e-content-").FullName;
    private readonly List<AssetBundleBuildRecord> m_Served = new();

    private string DataDir => Path.Combine(m_Root, "data");
    private string Served => Path.Combine(m_Root, "served");
    private string VersionFolder => Path.Combine(Served, AppVersion);

    private static string AppVersion
    {
        get
        {
            var informational = typeof(Game.Desktop.CommandLineOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
    }

    private static string BuiltInContent => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content");

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every level of the built-in list moved one on: level 1 plays the built-in level 3, and so on.</summary>
    private static string ShiftedList(string builtIn, string firstName)
    {
        var lines = builtIn.Replace("\r", "").Split('\n');
        var rows = new StringBuilder();
        for (var i = 0; i < lines.Length; i++)
        {
            if (i < 3 || lines[i].Length == 0)
            {
                rows.Append(lines[i]).Append('\n');
                continue;
            }
            var cells = lines[i].Split(',');
            if (i == 3) cells[1] = firstName;
            rows.Append(string.Join(',', cells)).Append('\n');
        }
        return rows.ToString();
    }

    /// <summary>A copy of a built-in bundle with some assets replaced or added.</summary>
    private static byte[] Republish(string bundle, IReadOnlyDictionary<string, string> texts)
    {
        var source = ContentBundle.Open(Path.Combine(BuiltInContent, bundle));
        var writer = new ContentBundleWriter();
        foreach (var name in source.AssetNames)
            if (!texts.ContainsKey(name)) writer.Add(name, source.KindOf(name)!.Value, source.LoadAsset(name)!.Bytes);
        foreach (var (name, text) in texts) writer.Add(name, ContentAssetKind.Text, Encoding.UTF8.GetBytes(text));
        return writer.ToArray();
    }

    private static string BuiltInText(string bundle, string asset) => ContentBundle.Open(Path.Combine(BuiltInContent, bundle)).LoadAsset(asset)!.Text;

    /// <summary>Puts a bundle on the server under its listed name; the served bytes may differ from the listed ones.</summary>
    private AssetBundleBuildRecord Publish(string name, byte[] bytes, AssetBundleDownloadTiming timing, Func<byte[], byte[]>? served = null)
    {
        Directory.CreateDirectory(VersionFolder);
        var record = new AssetBundleBuildRecord
        {
            AssetBundleName = name, Hash = Convert.ToHexStringLower(MD5.HashData(bytes)), FileLength = bytes.Length, downloadTiming = timing,
            type = AssetBundleBuildType.Remote,
        };
        File.WriteAllBytes(Path.Combine(VersionFolder, name + "_" + record.Hash), served?.Invoke(bytes) ?? bytes);
        m_Served.Add(record);
        var info = new AssetBundleBuildInfo { Version = 2 };
        info.Records.AddRange(m_Served);
        File.WriteAllText(Path.Combine(VersionFolder, "AssetBundleBuildInfo.json"), info.ToJson());
        return record;
    }

    /// <summary>The services the game starts answer every login with a configuration naming the content server.</summary>
    private void ConfigureContentAddress(string address)
    {
        var services = Directory.CreateDirectory(Path.Combine(DataDir, "services")).FullName;
        File.WriteAllText(Path.Combine(services, "remote_config.json"), "{\"misc_config\":{\"remote_bundle_path\":\"" + address + "\"}}");
    }

    public static TheoryData<string> LaunchBundles => new() { "intact", "damaged", "truncated" };

    [Theory]
    [MemberData(nameof(LaunchBundles))]
    public async Task A_newer_launch_bundle_is_downloaded_checked_and_played_and_a_broken_one_is_refused(string served)
    {
        var list = ShiftedList(BuiltInText("levelconfig", ListAsset), "Level_3");
        var bytes = Republish("levelconfig", new Dictionary<string, string> { [ListAsset] = list, [GroupZeroAsset] = list });
        var record = Publish("levelconfig", bytes, AssetBundleDownloadTiming.OnLaunch, served switch
        {
            "damaged" => b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x5a; return c; },
            "truncated" => b => b[..(b.Length / 2)],
            _ => null,
        });
        await using var server = await LocalContentServer.Start(Served);
        ConfigureContentAddress(server.RemoteBundlePath);

        var run = RunUntil("Level 1 plays the level file");
        Assert.Contains("Content updates come from " + server.RemoteBundlePath, run);
        var downloaded = Path.Combine(DataDir, "levelconfig_" + record.Hash);
        if (served == "intact")
        {
            Assert.Contains("Download success:", run);
            Assert.Contains($"Bundle levelconfig_{record.Hash} is read from the downloaded content.", run);
            Assert.Contains("Level 1 plays the level file Level_3.", run);
            Assert.Equal(bytes, File.ReadAllBytes(downloaded));
            // The start reported the bundle's update, once for its one start.
            var events = File.ReadAllLines(AnalyticsFile());
            var flow = Assert.Single(events, l => l.Contains("resource_flow", StringComparison.Ordinal));
            Assert.Contains("levelconfig", flow);
        }
        else
        {
            Assert.Contains("Download of bundle 'levelconfig' failed for good", run);
            Assert.Contains("launch bundles could not be updated; they stay as they were.", run);
            Assert.DoesNotContain("is read from the downloaded content", run);
            Assert.Contains("Level 1 plays the level file Level_1.", run);
            Assert.False(File.Exists(downloaded));
            // Each failed attempt reports every start of the bundle's update so far: 1, then 2, then 3 reports.
            var attempts = Framework.Resource.ResourceManager.DefaultBundleRetryCount + 1;
            var flows = File.ReadAllLines(AnalyticsFile()).Where(l => l.Contains("resource_flow", StringComparison.Ordinal)).ToList();
            Assert.Equal(attempts * (attempts + 1) / 2, flows.Count);
        }
    }

    [Fact]
    public void A_first_start_whose_content_server_cannot_be_reached_goes_on_with_the_built_in_content()
    {
        ConfigureContentAddress("http://127.0.0.1:9/bundles");
        var run = RunUntil("Level 1 plays the level file Level_1.");
        Assert.Contains("Remote version list download failed", run);
        Assert.Contains("this start goes on with the content it has", run);
    }

    [Fact]
    public async Task Downloaded_level_lists_and_files_are_played_from_the_first_level_start_after_they_arrived()
    {
        var builtIn = BuiltInText("levelconfig", ListAsset);
        // The downloaded list names a level file that only the downloaded level bundle has, at level 2.
        var lines = builtIn.Replace("\r", "").Split('\n').ToList();
        var second = lines[4].Split(',');
        second[1] = "Level_Downloaded";
        lines[4] = string.Join(',', second);
        var listBytes = Republish("levelconfig", new Dictionary<string, string> { [ListAsset] = string.Join('\n', lines) });
        var levelBytes = Republish("level", new Dictionary<string, string>
        {
            ["Assets/AssetBundles/BundleAssets/Level/Level_Downloaded.json"] = BuiltInText("level", "Assets/AssetBundles/BundleAssets/Level/Level_4.json"),
        });
        var lists = Publish("levelconfig", listBytes, AssetBundleDownloadTiming.InGame);
        var levels = Publish("level", levelBytes, AssetBundleDownloadTiming.InGame);
        await using var server = await LocalContentServer.Start(Served);
        ConfigureContentAddress(server.RemoteBundlePath);

        // The first run fetches them behind its first level, which still plays the built-in list.
        var first = RunUntilAll(["Level 1 plays the level file Level_1.", "Download success: " + Path.Combine(DataDir, "levelconfig_" + lists.Hash),
            "Download success: " + Path.Combine(DataDir, "level_" + levels.Hash)]);
        Assert.DoesNotContain("The downloaded level list", first);

        // The next start's first level start switches them in: the downloaded list and its level file are played.
        var second2 = RunUntil("Level 2 plays the level file", "--level", "2");
        Assert.Contains($"The downloaded level list levelconfig_{lists.Hash} of {lines.Count(l => l.Length > 0) - 3} levels is played.", second2);
        Assert.Contains("Level 2 plays the level file Level_Downloaded.", second2);
    }

    private string AnalyticsFile() => Path.Combine(DataDir, "analytics", "analytics.jsonl");

    private string RunUntil(string until, params string[] extra) => RunUntilAll([until], extra);

    // The stop is SIGTERM: the game saves and writes out its analytics before it ends.
    private string RunUntilAll(string[] lines, params string[] extra) => GameProcess.RunHeadlessUntil(DataDir, lines, extra);
}
