namespace ToolPackage.Sound;

/// <summary>The play parameters of a sound row.</summary>
public readonly record struct SoundPlayValues(
    float Time = 0f,
    bool Mute = false,
    bool Loop = false,
    int Priority = 0,
    float Volume = 1f,
    float FadeInSeconds = 0f,
    float Pitch = 1f,
    float PanStereo = 0f,
    float SpatialBlend = 0f,
    float MaxDistance = 100f,
    float DopplerLevel = 1f);

/// <summary>What playing one sound id needs: the asset, its group and its parameters.</summary>
public sealed record SoundTableEntry(string AssetPath, string SoundGroupName, SoundPlayValues PlayParams);

/// <summary>
/// The sound data by id, as the game's data manager joins it. The game registers its implementation as a runtime
/// service (<c>runtime.Services.Set&lt;ISoundTable&gt;</c>).
/// </summary>
public interface ISoundTable
{
    /// <summary>The sound of an id, or null when the table has no such row.</summary>
    SoundTableEntry? GetSound(int soundId);
}

/// <summary>
/// Where the per-group mute switch and volume are kept. A store registered as a runtime service wins; else the
/// scene's settings component; else they live in memory for the run.
/// </summary>
public interface ISoundSettingStore
{
    bool GetBool(string settingName, bool defaultValue);
    void SetBool(string settingName, bool value);
    float GetFloat(string settingName, float defaultValue);
    void SetFloat(string settingName, float value);
}

/// <summary>The framework's settings component as the store of the sound switches.</summary>
public sealed class SettingComponentSoundStore : ISoundSettingStore
{
    private readonly FrameworkRuntime.SettingComponent m_Setting;

    public SettingComponentSoundStore(FrameworkRuntime.SettingComponent setting)
    {
        m_Setting = setting ?? throw new ArgumentNullException(nameof(setting));
    }

    public bool GetBool(string settingName, bool defaultValue) => m_Setting.GetBool(settingName, defaultValue);
    public void SetBool(string settingName, bool value) => m_Setting.SetBool(settingName, value);
    public float GetFloat(string settingName, float defaultValue) => m_Setting.GetFloat(settingName, defaultValue);
    public void SetFloat(string settingName, float value) => m_Setting.SetFloat(settingName, value);
}

/// <summary>Settings held for the run only.</summary>
public sealed class MemorySoundSettingStore : ISoundSettingStore
{
    private readonly Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);

    public bool GetBool(string settingName, bool defaultValue) => m_Bools.GetValueOrDefault(settingName, defaultValue);
    public void SetBool(string settingName, bool value) => m_Bools[settingName] = value;
    public float GetFloat(string settingName, float defaultValue) => m_Floats.GetValueOrDefault(settingName, defaultValue);
    public void SetFloat(string settingName, float value) => m_Floats[settingName] = value;
}
