using Engine.Content.Bundles;
using Engine.Diagnostics;
using Engine.Platform;

namespace Game.Gameplay.Level;

/// <summary>
/// The level lists the game plays and the level files they name: the built-in list of the player's test group
/// and the cycle list, replaced by a downloaded list and level files once a batch of in-game downloads has been
/// switched in. The downloaded bundles are found through the version list of the persistent folder and read
/// straight from their files there. One per engine runtime, read once by the main procedure and again after
/// each applied download batch.
/// </summary>
public sealed class UpdatableLevelController
{
    public const string LevelConfigBundle = "levelconfig";
    public const string LevelBundle = "level";
    private const string Root = AssetUtility.BundleLocalPath + "/";

    private readonly Dictionary<string, AssetBundleBuildRecord> _curBuildRecords = new(StringComparer.Ordinal);
    private readonly string remoteBundlePath;
    private LevelLists m_Lists = new();
    private string _levelConfigBundleName = string.Empty;
    private string _levelBundleName = string.Empty;
    private int? m_ReadForGroup;

    public UpdatableLevelController(string persistentFolder)
    {
        remoteBundlePath = persistentFolder;
        Init();
    }

    /// <summary>The controller of the running game, made on first use over the platform's persistent folder.</summary>
    public static UpdatableLevelController Of(EngineRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static r => new UpdatableLevelController(r.Services.TryGet<IPlatform>()?.PersistentDataPath ?? string.Empty));

    /// <summary>The downloaded level-list bundle file ("levelconfig_{hash}"), empty until a version list named one.</summary>
    public string LevelConfigBundleName => _levelConfigBundleName;

    /// <summary>The downloaded level-file bundle file ("level_{hash}"), empty until a version list named one.</summary>
    public string LevelBundleName => _levelBundleName;

    public void Init()
    {
        _curBuildRecords.Clear();
        _levelConfigBundleName = string.Empty;
        _levelBundleName = string.Empty;
    }

    /// <summary>
    /// Reads the version list of the last complete download and takes the names of the downloaded level bundles
    /// from it. A missing or broken list leaves the names as they were.
    /// </summary>
    public void InitRemoteBundleInfo()
    {
        var path = Path.Combine(remoteBundlePath, Framework.Resource.ResourceManager.RemoteVersionListFileName);
        if (!File.Exists(path))
        {
            Log.Warning($"No downloaded version list at {path}; the level lists stay as they are.");
            return;
        }
        // The resource module's own reader, so the lists trust only what its update would.
        var info = Framework.Resource.ResourceManager.ReadDownloadedVersionList(remoteBundlePath);
        if (info == null)
        {
            Log.Error($"The downloaded version list {path} cannot be used; the level lists stay as they are.");
            return;
        }
        foreach (var record in info.Records)
            if (!string.IsNullOrEmpty(record.AssetBundleName)) _curBuildRecords[record.AssetBundleName] = record;
        if (_curBuildRecords.TryGetValue(LevelConfigBundle, out var lists)) _levelConfigBundleName = FileName(lists);
        if (_curBuildRecords.TryGetValue(LevelBundle, out var levels)) _levelBundleName = FileName(levels);
    }

    private static string FileName(AssetBundleBuildRecord record) => record.AssetBundleName + "_" + record.Hash;

    /// <summary>
    /// Reads the lists: the built-in list of the player's group (group 1's when it has none) and the cycle list,
    /// then the downloaded list, which replaces the built-in one for every group, when its bundle is at hand.
    /// </summary>
    public void ReadLevelConfig()
    {
        var runtime = EngineRuntime.Current;
        var group = runtime == null ? 0 : LevelResources.UserGroup(runtime);
        var lists = new LevelLists();
        lists.ReadBuiltIn(group, LevelResources.ReadLevelRows);
        var remote = ReadDownloaded(_levelConfigBundleName, "LevelConfig/" + LevelLists.GroupListName(LevelLists.FallbackGroup));
        if (remote != null)
        {
            var rows = LevelListCsv.Parse(remote, _levelConfigBundleName) ?? new List<LevelBaseConfigModel>();
            lists.SetRemoteList(rows);
            if (lists.RemoteList != null) Log.Info($"The downloaded level list {_levelConfigBundleName} of {rows.Count} levels is played.");
        }
        if (lists.RemoteList == null && m_Lists.RemoteList != null)
        {
            // Once read, a downloaded list stays until another replaces it.
            lists.SetRemoteList(m_Lists.RemoteList);
        }
        m_Lists = lists;
        m_ReadForGroup = group;
    }

    /// <summary>The lists in use; read on first use, and again for a player whose test group has changed since.</summary>
    public LevelLists Lists
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var group = runtime == null ? 0 : LevelResources.UserGroup(runtime);
            if (m_ReadForGroup != group) ReadLevelConfig();
            return m_Lists;
        }
    }

    public LevelBaseConfigModel? GetLevelConfig(int level) => Lists.GetLevelConfig(level);

    /// <summary>A level file ("Level_1.json") from the downloaded level bundle, or null when that has none.</summary>
    public string? ReadDownloadedLevelFile(string fileName) => ReadDownloaded(_levelBundleName, "Level/" + fileName);

    private static string? ReadDownloaded(string bundleFileName, string asset)
    {
        if (string.IsNullOrEmpty(bundleFileName)) return null;
        return GameCenter.Resource?.LoadDownloadedAsset<ContentAsset>(bundleFileName, Root + asset)?.Text;
    }

    /// <summary>
    /// At a level start or under the loading screen's mask: when a batch of in-game downloads has just been
    /// switched in, unused pooled objects go and the version list and the lists are read again.
    /// </summary>
    public static void ApplyDownloadedContent(EngineRuntime runtime)
    {
        var resource = GameCenter.Resource;
        if (resource == null || !resource.CheckInGameDownloadAllComplete()) return;
        GameCenter.ObjectPool?.ReleaseAllUnused();
        var controller = Of(runtime);
        controller.InitRemoteBundleInfo();
        controller.ReadLevelConfig();
    }
}
