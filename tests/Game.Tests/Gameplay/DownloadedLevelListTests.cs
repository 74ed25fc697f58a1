using System.Security.Cryptography;
using System.Text;
using Engine.Content.Bundles;
using Engine.Platform;
using Game.Gameplay.Level;
using Game.Tests.Gameplay.Support;

namespace Game.Tests.Gameplay;

/// <summary>The level lists of a player whose persistent folder holds a downloaded level-list bundle.</summary>
public sealed class DownloadedLevelListTests
{
    private const string ListAsset = "Assets/AssetBundles/BundleAssets/LevelConfig/Level_Group_1.csv";

    /// <summary>Writes a level-list bundle of the given rows and the version list that names it.</summary>
    private static void Download(string folder, params string[] names) => Download(folder, hash => hash, names);

    private static void Download(string folder, Func<string, string> listedHash, params string[] names)
    {
        var csv = new StringBuilder("Id,Name,Difficulty\nint,string,int\n# downloaded\n");
        for (var i = 0; i < names.Length; i++) csv.Append(i + 1).Append(',').Append(names[i]).Append(",1\n");
        var writer = new ContentBundleWriter();
        writer.Add(ListAsset, ContentAssetKind.Text, Encoding.UTF8.GetBytes(csv.ToString()));
        var bytes = writer.ToArray();
        var hash = Convert.ToHexStringLower(MD5.HashData(bytes));
        File.WriteAllBytes(Path.Combine(folder, "levelconfig_" + hash), bytes);
        var info = new AssetBundleBuildInfo();
        info.Records.Add(new AssetBundleBuildRecord { AssetBundleName = UpdatableLevelController.LevelConfigBundle, Hash = listedHash(hash), FileLength = bytes.Length, type = AssetBundleBuildType.Remote });
        File.WriteAllText(Path.Combine(folder, Framework.Resource.ResourceManager.RemoteVersionListFileName), info.ToJson());
    }

    [Fact]
    public void A_downloaded_list_replaces_every_groups_list_once_the_version_list_is_read_and_the_cycle_list_stays()
    {
        using var rig = new LevelRig(1, userGroup: 3);
        var folder = rig.Host.Runtime.Services.Get<IPlatform>().PersistentDataPath;
        Download(folder, "Level_7", "Level_8");
        var levels = UpdatableLevelController.Of(rig.Host.Runtime);
        var builtIn = LevelRig.ContentList(LevelLists.GroupListName(1))!;

        // A bundle left by an earlier run is not used before this run has switched a download batch in.
        levels.ReadLevelConfig();
        Assert.Equal(builtIn[0].Name, levels.GetLevelConfig(1)!.Name);

        levels.InitRemoteBundleInfo();
        levels.ReadLevelConfig();
        Assert.Equal(["Level_7", "Level_8"], levels.Lists.MainList.Select(r => r.Name));
        // Past the downloaded rows the shared cycle list goes on: level 3 takes its row 1.
        Assert.Equal(levels.Lists.CycleList[1].Name, levels.GetLevelConfig(3)!.Name);
    }

    [Fact]
    public void A_version_list_the_update_would_reject_leaves_the_built_in_lists()
    {
        using var rig = new LevelRig(1, userGroup: 3);
        var folder = rig.Host.Runtime.Services.Get<IPlatform>().PersistentDataPath;
        // The bundle is on disk, but its record's hash is no plain hash: the update never trusts such a list.
        Download(folder, hash => "../" + hash, "Level_7", "Level_8");
        var levels = UpdatableLevelController.Of(rig.Host.Runtime);

        levels.InitRemoteBundleInfo();
        levels.ReadLevelConfig();
        Assert.Equal("", levels.LevelConfigBundleName);
        Assert.Equal(LevelRig.ContentList(LevelLists.GroupListName(1))![0].Name, levels.GetLevelConfig(1)!.Name);
    }
}
