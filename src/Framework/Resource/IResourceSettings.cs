using Engine.Storage;
using Framework.Setting;

namespace Framework.Resource;

/// <summary>Where the resource module keeps the records of the bundles in use.</summary>
public interface IResourceSettings
{
    string? GetString(string key);

    void SetString(string key, string value);

    void Save();
}

/// <summary>The records kept in the preferences store.</summary>
public sealed class PreferencesResourceSettings : IResourceSettings
{
    private readonly PreferencesStore m_Store;

    public PreferencesResourceSettings(PreferencesStore store) => m_Store = store;

    public string? GetString(string key) => m_Store.HasKey(key) ? m_Store.GetString(key) : null;

    public void SetString(string key, string value) => m_Store.SetString(key, value);

    public void Save() => m_Store.Save();
}

/// <summary>Records kept in memory only (tests, and a program without a preferences store).</summary>
public sealed class MemoryResourceSettings : IResourceSettings
{
    private readonly Dictionary<string, string> m_Values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public string? GetString(string key) => m_Values.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value) => m_Values[key] = value;

    public void Save() => SaveCount++;
}

/// <summary>The records kept through the framework's settings module.</summary>
public sealed class SettingManagerResourceSettings : IResourceSettings
{
    private readonly ISettingManager m_SettingManager;

    public SettingManagerResourceSettings(ISettingManager settingManager) => m_SettingManager = settingManager ?? throw new ArgumentNullException(nameof(settingManager));

    public string? GetString(string key) => m_SettingManager.HasSetting(key) ? m_SettingManager.GetString(key) : null;

    public void SetString(string key, string value) => m_SettingManager.SetString(key, value);

    public void Save() => m_SettingManager.Save();
}
