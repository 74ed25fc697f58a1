namespace Game.Config;

/// <summary>The application version of the first run on this device, kept in the setting "Game_install_version".</summary>
public static class InstallVersion
{
    public const string SettingKey = "Game_install_version";

    /// <summary>The stored install version; on the first run the running version is stored and returned.</summary>
    public static string Get(SettingComponent? settings, string runningVersion)
    {
        if (settings == null) return runningVersion;
        var stored = settings.HasSetting(SettingKey) ? settings.GetString(SettingKey, string.Empty) : null;
        if (!string.IsNullOrEmpty(stored)) return stored;
        settings.SetString(SettingKey, runningVersion);
        return runningVersion;
    }
}
