using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Storage;
using FrameworkRuntime;
using Game.Config;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay;
using Game.UI;

namespace KillSoak;

/// <summary>
/// The player state over a data folder, as the game keeps it: the settings over the save file and the player state
/// on a headless runtime, the configuration cache over the preferences. The child writes through it; the parent
/// reopens the folder through it after the kill.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    private readonly HeadlessHost host;
    private readonly FakePlatform platform;

    /// <param name="startPlayer">False opens the folder only to read what it holds (the player state's start-up writes).</param>
    public SaveWriter(string dataFolder, bool startPlayer = true)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        platform = new FakePlatform { PersistentDataPath = dataFolder };
        host = HeadlessHost.CreateWithFakeClock(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        host.FrameSeconds = 1.0;
        host.Runtime.Services.Set<IPlatform>(platform);
        var root = new GameObject(host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        Settings = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Player = new GameObject(host.Runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        host.RunFrames(1);
        if (!startPlayer) return;
        Config = RemoteConfigCache.For(host.Runtime);
        Player.InitUserGameData();
    }

    public SettingComponent Settings { get; }
    public UserGameDataComponent Player { get; }
    public RemoteConfigCache? Config { get; }

    /// <summary>Every fifth step changes the stored configuration (preferences), the others the player state (save file).</summary>
    public static bool IsConfigStep(int step) => step % 5 == 0;

    /// <summary>The configuration of a configuration step, checked as the cache checks it, not yet current.</summary>
    public static RemoteConfig NextConfig(int step)
    {
        var config = new RemoteConfig();
        config.game_config.preview_limit = step;
        config.level_config.level_difficulty_config = new LevelDifficultyConfig { hard = Enumerable.Range(0, step % 50).ToList() };
        RemoteConfigGuard.Repair(config);
        return config;
    }

    /// <summary>Makes the configuration current; the cache stores it at once.</summary>
    public void Reload(RemoteConfig config) => Config!.ReloadConfig(config);

    /// <summary>One player-state change of step <paramref name="step"/>, in memory until the next save or frame.</summary>
    public void Change(int step)
    {
        var p = Player;
        p.Wallet.ChangeCoins(true, step, "soak", isTriggerEvent: false);
        if (step % 2 == 0) p.OnGameSuccess();
        else p.OnGameStart();
        p.Tools.AddTool((EnumTool)(step % 5), 1, "soak");
        p.StarChest.ChangeStarChestProgress(1, "soak");
        p.Popups.OnPopup((EnumPopup)(step % 20));
        p.Guides.AddGuideCount(step % 7);
        p.Profile.SetUserName("Player" + step);
        // A long value makes the file big enough that a kill often lands in the middle of its write.
        p.Stats.LevelName = string.Concat(Enumerable.Repeat(step.ToString(System.Globalization.CultureInfo.InvariantCulture), 600));
    }

    /// <summary>Writes the save file at once; true when storage has it (the acknowledgement).</summary>
    public bool Save() => Settings.Save();

    /// <summary>One frame: the settings helper writes the changes of the frame behind it.</summary>
    public void Frame() => host.RunFrames(1);

    /// <summary>
    /// A digest of every saved key present and of the stored configuration and user record;
    /// <paramref name="storedConfig"/> stands for the configuration text about to be stored.
    /// </summary>
    public string Snapshot(string? storedConfig = null)
    {
        var text = new StringBuilder();
        foreach (var key in SavedKeys.All.Where(k => k.Exists(Settings)))
            text.Append(key.Key).Append('=').Append(JsonSerializer.Serialize(key.ReadBoxed(Settings), StorageJson.Options)).Append('\n');
        for (var guide = 0; guide < 7; guide++)
            text.Append("guide").Append(guide).Append('=').Append(SavedKeys.UserGuide.For(guide).Read(Settings)).Append('\n');
        var preferences = PreferencesSettingHelper.StoreOf(host.Runtime);
        text.Append("config=").Append(storedConfig ?? preferences?.GetString(RemoteConfigCache.LocalRemoteConfigKey, string.Empty)).Append('\n');
        text.Append("user=").Append(preferences?.GetString(UserInfoCache.LocalUserInfo, string.Empty));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    public void Dispose() => host.Dispose();
}
