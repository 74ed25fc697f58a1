/*
 * Build only assembles the scene: it registers services and data managers, puts the framework
 * components on one object and adds a private starter behaviour last. The level appears later,
 * from the starter's per-frame Update, once the managers report their preload ready. LevelScene
 * then builds the session, and a handler on the runtime's Quitting event logs the result from it.
 * A failed start is logged and leaves the run going without a level.
 */
using System.Globalization;
using System.Numerics;
using Data;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Framework.Resource;
using FrameworkRuntime;
using Game.Gameplay.Entities;
using Game.Gameplay.Level;
using Game.Startup;

namespace Game.Desktop;

/// <summary>
/// Shows one level from the built-in content straight away (designers, tests): the framework components a level
/// runs on, the level's tables through the data managers, then the level; the mouse steers the hole. When the run
/// ends it logs where the hole went and how much was eaten.
/// </summary>
public static class LevelView
{
    private static readonly Type[] s_LevelData = { typeof(DataHole), typeof(DataProduct), typeof(DataEntity), typeof(DataSound) };

    public static void Build(EngineRuntime runtime, int level)
    {
        GameServices.Register(runtime);
        GameDataManagers.Register();
        var root = new GameObject(runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        root.AddComponent(new SettingComponent());
        root.AddComponent(new ResourceComponent { ResourceMode = ResourceMode.Package, SettingManager = new MemoryResourceSettings() });
        root.AddComponent(new DataTableComponent());
        root.AddComponent(new DataComponent { DataItems = s_LevelData.Select(t => new DataItem(true, t.FullName!)).ToArray() });
        root.AddComponent(new EntityComponent { EntityHelperTypeName = GameEntityHelper.Register(), EntityGroups = GameEntityHelper.Groups });
        root.AddComponent(new SoundComponent { SoundGroups = new[] { new SoundComponent.SoundGroupSetting("Music"), new SoundComponent.SoundGroupSetting("Sound", AgentHelperCount: 4) } });
        root.AddComponent<GameCenter>();
        root.AddComponent(new LevelStarter { Level = level });
    }

    /// <summary>Reads the level's tables once the components run, then shows the level; gives up after a time-out.</summary>
    private sealed class LevelStarter : Behaviour
    {
        private const float TimeOutSeconds = 10f;
        private DataBase[] m_Managers = Array.Empty<DataBase>();
        private float m_Waited;
        /// <summary>
        /// Means the attempt is over, not that it succeeded: a load error or time-out sets it too,
        /// so the error is logged once and not each frame.
        /// </summary>
        private bool m_Started;

        public int Level { get; init; }

        protected override void Start()
        {
            GameCenter.Resource?.Init(false);
            var data = GameCenter.Data;
            if (data == null)
            {
                EngineLog.Error($"Level {Level} cannot be shown: there is no data component.");
                // Without this, Update would find the empty m_Managers array ready, since All is
                // true on no items, and go on to use the missing data component.
                Enabled = false;
                return;
            }
            m_Managers = data.GetAllData().Cast<DataBase>().ToArray();
            data.PreLoadAllData();
        }

        protected override void Update()
        {
            if (m_Started) return;
            var error = DataBase.FirstPreloadError(m_Managers);
            m_Waited += Time.UnscaledDeltaTime;
            // This test comes before the readiness test, so a long frame can end the wait: 9.9 s
            // waited plus a 0.2 s frame gives 10.1 and gives up, even if the tables are ready by
            // then.
            if (error != null || m_Waited > TimeOutSeconds)
            {
                EngineLog.Error($"Level {Level} cannot be shown: the tables did not load ({error ?? "time-out"}).");
                m_Started = true;
                return;
            }
            if (!m_Managers.All(m => m.IsPreloadReady)) return;
            // Set before loading, so a null session or an exception below is not retried on the
            // next frame.
            m_Started = true;
            GameCenter.Data!.LoadAllData();
            var session = LevelScene.Build(Runtime, Level);
            if (session == null)
            {
                EngineLog.Error($"Level {Level} cannot be shown.");
                return;
            }
            var start = session.Hole?.Transform.Position ?? Vector3.Zero;
            Runtime.Quitting += () =>
            {
                // The hole may be gone by the time of quitting; the start position then stands in
                // and the line reports a move of 0.00 0.00. Otherwise a hole going from X 1.5 to X
                // 4 logs 2.50.
                var end = session.Hole.IsAlive() ? session.Hole!.Transform.Position : start;
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Level {Level} played: hole moved {end.X - start.X:F2} {end.Z - start.Z:F2}, {session.EatenCount} products eaten, hole size {session.Hole?.Level ?? 0}, status {session.Status}"));
            };
        }
    }
}
