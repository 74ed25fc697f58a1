using Engine.Platform;

namespace Game.Data;

/// <summary>The test group kept among the player's int settings.</summary>
public sealed class SettingUserGroupStore : IUserGroupStore
{
    private readonly SettingComponent m_Settings;

    public SettingUserGroupStore(SettingComponent settings) => m_Settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public bool HasSetting(string key) => m_Settings.HasSetting(key);
    public int GetInt(string key, int defaultValue) => m_Settings.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => m_Settings.SetInt(key, value);
}

/// <summary>
/// The test group the data managers load, from a <see cref="UserGroupController"/> over the platform's device id
/// and the settings component. The controller is made on first read (the settings must have started by then) and
/// again after a restart replaced the settings component.
/// </summary>
public sealed class ControllerUserGroupSource : IUserGroupSource
{
    private readonly EngineRuntime m_Runtime;
    private UserGroupController? m_Controller;
    private SettingComponent? m_ControllerSettings;
    private bool m_ReportedMissing;

    public ControllerUserGroupSource(EngineRuntime runtime) => m_Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The controller, or null while the settings component is missing.</summary>
    public UserGroupController? Controller
    {
        get
        {
            if (m_Controller != null && m_ControllerSettings.IsAlive()) return m_Controller;
            var settings = GameCenter.Find<SettingComponent>();
            var platform = m_Runtime.Services.TryGet<IPlatform>();
            if (settings == null || platform == null) return null;
            m_ControllerSettings = settings;
            return m_Controller = new UserGroupController(new PlatformDeviceIdSource(platform), new SettingUserGroupStore(settings), new RuntimeApplicationQuit(m_Runtime));
        }
    }

    // Group 0 is the shipped default data; a missing settings component must not stop the tables from loading.
    public int UserGroup
    {
        get
        {
            var controller = Controller;
            if (controller != null) return controller.UserGroup;
            if (!m_ReportedMissing) Log.Error("Test group unavailable (no settings component or platform); loading the default data.");
            m_ReportedMissing = true;
            return 0;
        }
    }
}

/// <summary>The player's level as saved under the "Level" key.</summary>
public sealed class SavedLevelSource : IPlayerLevelSource
{
    private readonly SavedValue<int> m_Level = new(SavedKeys.Level);

    public int Level
    {
        get
        {
            var settings = GameCenter.FilledOrFind(GameCenter.Setting);
            return settings == null ? SavedKeys.Level.Default : m_Level.Read(settings);
        }
    }
}
