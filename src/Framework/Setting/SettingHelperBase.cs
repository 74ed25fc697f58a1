/*
 * Gives setting helpers one base that is both a scene behaviour and an ISettingHelper, so the
 * setting component can create one and hand it to the manager. Storage is left to the derived
 * class; only the update phase is decided here. Calls made through the manager arrive with a
 * non-empty setting name.
 */
using Framework.Setting;

namespace FrameworkRuntime;

/// <summary>A setting helper that lives on a scene object (created by the setting component from its scene setting).</summary>
public abstract class SettingHelperBase : Behaviour, ISettingHelper
{
    // Saves what the frame changed, so it runs after the game.
    public override UpdatePhase Phase => UpdatePhase.Late;

    public abstract int Count { get; }
    /// <summary>
    /// The setting component calls this at most once. False or an exception does not make it try
    /// again; false is logged and start-up continues.
    /// </summary>
    public abstract bool Load();
    public abstract bool Save();
    public abstract string[] GetAllSettingNames();
    /// <summary>
    /// The manager rejects a null list before calling; a direct caller gets only the checks of the
    /// derived class.
    /// </summary>
    public abstract void GetAllSettingNames(List<string> results);
    public abstract bool HasSetting(string settingName);
    public abstract bool RemoveSetting(string settingName);
    public abstract void RemoveAllSettings();
    public abstract bool GetBool(string settingName);
    public abstract bool GetBool(string settingName, bool defaultValue);
    public abstract void SetBool(string settingName, bool value);
    public abstract int GetInt(string settingName);
    public abstract int GetInt(string settingName, int defaultValue);
    public abstract void SetInt(string settingName, int value);
    public abstract float GetFloat(string settingName);
    public abstract float GetFloat(string settingName, float defaultValue);
    public abstract void SetFloat(string settingName, float value);
    public abstract string? GetString(string settingName);
    public abstract string? GetString(string settingName, string? defaultValue);
    public abstract void SetString(string settingName, string? value);
    /// <summary>
    /// May return null or the default of T, unlike the overload with defaultObj, whose result is
    /// declared as T.
    /// </summary>
    public abstract T? GetObject<T>(string settingName);
    public abstract object? GetObject(Type objectType, string settingName);
    public abstract T GetObject<T>(string settingName, T defaultObj);
    public abstract object? GetObject(Type objectType, string settingName, object? defaultObj);
    public abstract void SetObject<T>(string settingName, T obj);
    public abstract void SetObject(string settingName, object? obj);
}
