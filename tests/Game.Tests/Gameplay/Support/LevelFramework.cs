using ContentBuilder;
using Data;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Framework.Resource;
using FrameworkRuntime;
using Game.Gameplay.Entities;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Gameplay.Support;

/// <summary>
/// The framework components a level runs on, in a headless runtime: the shipped content built once per test
/// process into a built-in folder, read through the resource component, the level's tables loaded by the data
/// managers, the entity component with the game's entity helper, the sound and event components and <see cref="GameCenter"/>.
/// </summary>
public static class LevelFramework
{

    /// <summary>The level's data managers, in the order the scene list runs them.</summary>
    private static readonly Type[] s_LevelData = { typeof(DataHole), typeof(DataProduct), typeof(DataEntity), typeof(DataSound), typeof(DataTool) };

    /// <summary>The shipped content built for this process (built on first use).</summary>
    public static string BuiltInContent => ShippedContent.BuiltInFolder;


    /// <summary>
    /// Starts the components on <paramref name="runtime"/> and waits (a bounded number of frames) for the tables;
    /// the platform returned owns the run's persistent folder.
    /// </summary>
    /// <param name="withPlayer">Also the settings over a save file and the player state (tools, coins, per-level counters).</param>
    /// <param name="platform">The persistent folder of an earlier run (a restart); a new one when null.</param>
    public static FakePlatform Start(EngineRuntime runtime, Action<int> runFrames, int userGroup = 0, bool withPlayer = false,
        FakePlatform? platform = null)
    {
        platform ??= new FakePlatform();
        platform.BuiltInDataPath = ShippedContent.BuiltInFolder;
        runtime.Services.Set<IPlatform>(platform);
        runtime.Services.Set<IUserGroupSource>(new FixedGroup(userGroup));
        GameServices.Register(runtime);
        GameDataManagers.Register();
        var root = new GameObject(runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        var resource = root.AddComponent(new ResourceComponent { ResourceMode = ResourceMode.Package, SettingManager = new MemoryResourceSettings() });
        root.AddComponent(new DataTableComponent());
        var data = root.AddComponent(new DataComponent { DataItems = s_LevelData.Select(t => new DataItem(true, t.FullName!)).ToArray() });
        root.AddComponent(new EntityComponent { EntityHelperTypeName = GameEntityHelper.Register(), EntityGroups = GameEntityHelper.Groups });
        root.AddComponent(new SoundComponent
        {
            SoundGroups = new[] { new SoundComponent.SoundGroupSetting("Music"), new SoundComponent.SoundGroupSetting("Sound", AgentHelperCount: 4) },
        });
        if (withPlayer)
        {
            HelperRegistry.RegisterComponent<Game.Data.SaveDataHelper>();
            root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(Game.Data.SaveDataHelper).FullName! });
            root.AddComponent<Game.Data.PlayerState.UserGameDataComponent>();
        }
        root.AddComponent<GameCenter>();
        runFrames(1);
        resource.Init(false);
        var managers = data.GetAllData().Cast<DataBase>().ToArray();
        data.PreLoadAllData();
        for (var i = 0; i < 600 && !managers.All(m => m.IsPreloadReady) && DataBase.FirstPreloadError(managers) == null; i++) runFrames(1);
        var error = DataBase.FirstPreloadError(managers);
        if (error != null || !managers.All(m => m.IsPreloadReady)) throw new InvalidOperationException("The level's tables did not load: " + (error ?? "time-out"));
        data.LoadAllData();
        return platform;
    }

    private sealed class FixedGroup(int group) : IUserGroupSource
    {
        public int UserGroup => group;
    }
}
