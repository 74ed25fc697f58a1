using Engine.Content.Bundles;
using Engine.Platform;
using Engine.Storage;

namespace Game.Config;

/// <summary>
/// The one current remote configuration of the running game, never empty: at creation the copy stored on the device,
/// else the built-in configuration text filtered for the player's install version, else the built-in defaults; after
/// a login the answer's configuration, stored for the next start. Every reader goes through <see cref="RemoteConfig"/>
/// and keeps no copy, so a replaced configuration takes effect at the next read. One per engine runtime. Main thread.
/// </summary>
public sealed class RemoteConfigCache
{
    public const string LocalRemoteConfigKey = "local_remote_config_key";
    public const string InstallVersionHead = InstallVersionFilter.InstallVersionHead;

    /// <summary>The built-in configuration text (a built-in resource).</summary>
    public const string BuiltInConfigResource = "RemoteData/local_vl_config_android";

    [ThreadStatic] private static RemoteConfigCache? t_WithoutRuntime;

    private readonly PreferencesStore? m_Preferences;
    private RemoteConfig _remoteConfig;

    /// <param name="preferences">Where the current copy is stored; none keeps it in memory only.</param>
    /// <param name="builtInText">The built-in configuration text, or null when the build has none.</param>
    /// <param name="installVersion">The application version of the first run on this device.</param>
    public RemoteConfigCache(PreferencesStore? preferences, Func<string?> builtInText, Func<string> installVersion)
    {
        ArgumentNullException.ThrowIfNull(builtInText);
        ArgumentNullException.ThrowIfNull(installVersion);
        m_Preferences = preferences;
        var config = GetConfigFromLocal() ?? GetConfigFromResources(builtInText, installVersion) ?? new RemoteConfig();
        RemoteConfigGuard.Repair(config);
        _remoteConfig = config;
    }

    /// <summary>The cache of the runtime on the calling thread, created on first use.</summary>
    public static RemoteConfigCache Instance => For(EngineRuntime.Current);

    public static RemoteConfigCache For(EngineRuntime? runtime)
    {
        if (runtime == null) return t_WithoutRuntime ??= new RemoteConfigCache(null, () => null, () => string.Empty);
        return runtime.Services.TryGet<RemoteConfigCache>() ?? CreateOnce(runtime);
    }

    // Apart from the lookup: a lambda over the parameter would make its closure on every call, found or not.
    private static RemoteConfigCache CreateOnce(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => Create(runtime));

    /// <summary>The current configuration; never none.</summary>
    public RemoteConfig RemoteConfig => _remoteConfig;

    /// <summary>Makes <paramref name="config"/> current and stores it; none is ignored.</summary>
    public void ReloadConfig(RemoteConfig? config)
    {
        if (config == null) return;
        RemoteConfigGuard.Repair(config);
        _remoteConfig = config;
        SaveConfig(config);
    }

    private static RemoteConfigCache Create(EngineRuntime runtime)
    {
        var platform = runtime.Services.TryGet<IPlatform>();
        return new RemoteConfigCache(
            PreferencesSettingHelper.StoreOf(runtime),
            () => BuiltInResources.ReadText(runtime, BuiltInConfigResource),
            () => InstallVersion.Get(GameCenter.Find<SettingComponent>(), platform?.ApplicationVersion ?? string.Empty));
    }

    private RemoteConfig? GetConfigFromLocal()
    {
        var text = m_Preferences?.GetString(LocalRemoteConfigKey, string.Empty);
        if (string.IsNullOrEmpty(text)) return null;
        var config = ConfigJson.TryRead<RemoteConfig>(text, out var error);
        // The unreadable text stays stored until the next login overwrites it.
        if (config == null) Log.Error("deserilize local config exception " + error);
        return config;
    }

    private static RemoteConfig? GetConfigFromResources(Func<string?> builtInText, Func<string> installVersion)
    {
        var text = builtInText();
        if (text == null) return null;
        var config = ConfigJson.TryRead<RemoteConfig>(CheckInstallVersion(text, installVersion), out var error);
        // A build that ships a broken text still plays: the defaults take its place.
        if (config == null) Log.Error($"The built-in configuration '{BuiltInConfigResource}' cannot be read; the built-in defaults are used. {error}");
        return config;
    }

    private static string CheckInstallVersion(string json, Func<string> installVersion)
    {
        try
        {
            return new InstallVersionFilter(installVersion()).ApplyToText(json);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Check Config Exception:{0}", e));
            return json;
        }
    }

    private void SaveConfig(RemoteConfig config)
        => ConfigJson.Store(m_Preferences, LocalRemoteConfigKey, config, "serilize remote config exception ");
}
