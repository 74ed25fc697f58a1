/*
 * Stores game settings as keys of a preferences store, with ints, floats and strings written
 * directly, bools as 0 or 1, and objects as JSON text. Every read and write goes through one
 * lazily found store, which is shared through the runtime's services and created there when
 * absent. Changes reach disk through Save. Object reads first ask whether the key holds text, so a
 * missing key gives the default instead of reaching the JSON parser.
 */
using Engine.Platform;
using Engine.Storage;

namespace FrameworkRuntime;

/// <summary>Maps every setting to a key of the application's preferences store.</summary>
public sealed class PreferencesSettingHelper : SettingHelperBase
{
    /// <summary>
    /// Filled by the first use of Store; until then no preferences store is looked up or created.
    /// </summary>
    private PreferencesStore? m_Store;

    /// <summary>The runtime's preferences store, made over the persistent folder on first need.</summary>
    public static PreferencesStore? StoreOf(Engine.Scene.EngineRuntime runtime)
    {
        // A store already registered wins, so callers on the same runtime share one instance and
        // its pending changes.
        var store = runtime.Services.TryGet<PreferencesStore>();
        if (store != null) return store;
        var folder = runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        // Without a platform service or a persistent folder there is nowhere to keep the data;
        // null leaves it to the caller how to fail.
        if (string.IsNullOrEmpty(folder)) return null;
        store = new PreferencesStore(folder);
        // Registering the new store lets the next call find it instead of making a second one over
        // the same folder.
        runtime.Services.Set(store);
        return store;
    }

    /// <summary>
    /// The throw happens before the assignment, so a failed lookup is not cached and the next
    /// access tries again.
    /// </summary>
    private PreferencesStore Store => m_Store ??= StoreOf(Runtime) ?? throw new FrameworkException("Preferences store is invalid.");

    /// <summary>
    /// Keys are not counted here: -1 means no count is available, not that the store is empty.
    /// </summary>
    public override int Count => -1;
    /// <summary>
    /// Succeeds without touching the store, so an unavailable store shows up at the first read,
    /// write or save.
    /// </summary>
    public override bool Load() => true;

    /// <summary>False when the store could not write; the changes stay pending and the next save retries.</summary>
    public override bool Save() => Store.Save();

    /// <summary>
    /// Names are not listed: this overload returns null, while the list overload below leaves its
    /// list empty.
    /// </summary>
    public override string[] GetAllSettingNames() => null!;

    public override void GetAllSettingNames(List<string> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
    }

    public override bool HasSetting(string settingName) => Store.HasKey(settingName);
    public override bool RemoveSetting(string settingName) => Store.DeleteKey(settingName);
    public override void RemoveAllSettings() => Store.DeleteAll();
    /// <summary>
    /// Any non-zero int reads as true, so a key written by SetInt with 5 gives true here.
    /// </summary>
    public override bool GetBool(string settingName) => Store.GetInt(settingName, 0) != 0;
    /// <summary>
    /// The default travels as an int as well: true becomes 1, comes back as 1 for a missing key,
    /// and compares as true.
    /// </summary>
    public override bool GetBool(string settingName, bool defaultValue) => Store.GetInt(settingName, defaultValue ? 1 : 0) != 0;
    public override void SetBool(string settingName, bool value) => Store.SetInt(settingName, value ? 1 : 0);
    public override int GetInt(string settingName) => Store.GetInt(settingName);
    public override int GetInt(string settingName, int defaultValue) => Store.GetInt(settingName, defaultValue);
    public override void SetInt(string settingName, int value) => Store.SetInt(settingName, value);
    public override float GetFloat(string settingName) => Store.GetFloat(settingName);
    public override float GetFloat(string settingName, float defaultValue) => Store.GetFloat(settingName, defaultValue);
    public override void SetFloat(string settingName, float value) => Store.SetFloat(settingName, value);
    public override string? GetString(string settingName) => Store.GetString(settingName);
    /// <summary>
    /// Checks for text first, so a key holding an int yields defaultValue just as a missing key
    /// does.
    /// </summary>
    public override string? GetString(string settingName, string? defaultValue) => HasString(settingName) ? Store.GetString(settingName) : defaultValue;
    /// <summary>
    /// Null is written as empty text, so the key exists afterwards and does not fall back to a
    /// default.
    /// </summary>
    public override void SetString(string settingName, string? value) => Store.SetString(settingName, value ?? string.Empty);

    public override T? GetObject<T>(string settingName) where T : default
    {
        var json = StoredText(settingName);
        return json == null ? default : Utility.Json.ToObject<T>(json);
    }

    public override object? GetObject(Type objectType, string settingName)
    {
        var json = StoredText(settingName);
        return json == null ? null : Utility.Json.ToObject(objectType, json);
    }

    public override T GetObject<T>(string settingName, T defaultObj)
    {
        var json = StoredText(settingName);
        // The default covers two cases: no stored text, and text that the parser turns into null.
        return json == null ? defaultObj : Utility.Json.ToObject<T>(json) ?? defaultObj;
    }

    public override object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        var json = StoredText(settingName);
        return json == null ? defaultObj : Utility.Json.ToObject(objectType, json) ?? defaultObj;
    }

    public override void SetObject<T>(string settingName, T obj) => Store.SetString(settingName, Utility.Json.ToJson(obj));
    public override void SetObject(string settingName, object? obj) => Store.SetString(settingName, Utility.Json.ToJson(obj));

    // The store answers "" for a missing string; a key that holds another type has no text either.
    private bool HasString(string settingName) => Store.HasKey(settingName) && Store.GetString(settingName, "\0") != "\0";

    /// <summary>
    /// Turns both a missing key and a key of another type into null, the one signal the GetObject
    /// overloads test for.
    /// </summary>
    private string? StoredText(string settingName) => HasString(settingName) ? Store.GetString(settingName) : null;
}
