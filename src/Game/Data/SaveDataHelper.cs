using System.Text.Json;
using Engine.Platform;
using Engine.Storage;
using Framework;

namespace Game.Data;

/// <summary>
/// The game's setting helper: every setting is a typed value of the save file "default" in the engine's save
/// store. Changes go to the file in memory at once and reach storage on the next frame, so a burst of changes
/// costs one write. A write that fails (full disk, locked file) is logged by the store and retried with a growing
/// pause; the frame loop never sees the error. Main thread only.
/// </summary>
public sealed class SaveDataHelper : SettingHelperBase
{
    public const string DefaultFileName = "default";

    /// <summary>Real seconds before the first retry of a failed write; doubled up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1.0;
    public const double MaxRetrySeconds = 30.0;

    private SaveStore? m_Store;
    private SaveStore? m_DefaultFileStore;
    private SaveFile? m_DefaultFile;
    private bool _needAutoSave;
    private double m_RetryDelay;
    private double m_NextTryAt;

    /// <summary>The runtime's save store, made over the persistent folder on first need.</summary>
    public static SaveStore StoreOf(EngineRuntime runtime)
    {
        var store = runtime.Services.TryGet<SaveStore>();
        if (store != null) return store;
        var folder = runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            folder = Directory.CreateTempSubdirectory("unsaved-").FullName;
            Log.Error($"Persistent data path is unknown; this run's saves go to {folder} and will not be found again.");
        }
        store = new SaveStore(folder);
        runtime.Services.Set(store);
        return store;
    }

    public SaveStore Store => m_Store ??= StoreOf(Runtime);

    /// <summary>The open save files.</summary>
    public IReadOnlyCollection<SaveFile> Files => Store.OpenFiles;

    /// <summary>True while a change waits for the next write.</summary>
    public bool HasPendingWrite => _needAutoSave;

    protected override void Awake() => m_Store = StoreOf(Runtime);

    protected override void Update()
    {
        if (!_needAutoSave || Time.RealtimeSinceStartup < m_NextTryAt) return;
        if (StoreData())
        {
            _needAutoSave = false;
            m_RetryDelay = 0;
            return;
        }
        m_RetryDelay = m_RetryDelay <= 0 ? FirstRetrySeconds : Math.Min(m_RetryDelay * 2, MaxRetrySeconds);
        m_NextTryAt = Time.RealtimeSinceStartup + m_RetryDelay;
    }

    // The last frame's changes must not be lost with the window.
    protected override void OnApplicationQuit()
    {
        if (_needAutoSave && StoreData()) _needAutoSave = false;
    }

    // ---------------- the file cache ----------------

    /// <summary>The file the settings live in.</summary>
    public SaveFile DefaultFile => File(DefaultFileName);

    public bool KeyExists(string key, string fileName = DefaultFileName) => File(fileName).KeyExists(key);

    public T Load<T>(string key, T defaultValue, string fileName = DefaultFileName) => File(fileName).Load(key, defaultValue);

    public void Save<T>(string key, T value, string fileName = DefaultFileName)
    {
        if (File(fileName).Save(key, value)) ScheduleWrite();
    }

    /// <returns>True only when the key existed; the removal is written with the next frame.</returns>
    public bool Delete(string key, string fileName = DefaultFileName)
    {
        if (!File(fileName).Delete(key)) return false;
        ScheduleWrite();
        return true;
    }

    /// <summary>Writes every changed open file now; false when one of them could not be written (it stays pending).</summary>
    public bool StoreData()
    {
        if (Store.WriteAll()) return true;
        ScheduleWrite();
        return false;
    }

    public bool StoreData(string fileName)
    {
        if (Store.Write(fileName)) return true;
        ScheduleWrite();
        return false;
    }

    /// <summary>The open file of that name, loaded from storage the first time.</summary>
    public SaveFile CreateFile(string fileName) => Store.Open(fileName);

    /// <summary>Empties "default" and every other open file; written with the next frame.</summary>
    public void ClearAllData()
    {
        File(DefaultFileName).Clear();
        foreach (var f in Store.OpenFiles) f.Clear();
        ScheduleWrite();
    }

    public string LoadRawString(string fileName = DefaultFileName) => Store.ReadRawText(fileName);

    /// <summary>
    /// Replaces the whole file with the given JSON text and writes it at once, keeping the old content as the
    /// backup. Text that is not a JSON object of values is refused (logged) and the file stays as it was.
    /// </summary>
    public bool ReplaceData(string data, string fileName = DefaultFileName) => Store.ReplaceRawText(data, fileName);

    // ---------------- the setting helper ----------------

    /// <summary>The number of open save files ("default" and every other one opened), not of keys.</summary>
    public override int Count
    {
        get
        {
            _ = File(DefaultFileName);
            return Store.OpenFiles.Count;
        }
    }

    public override bool Load() => true;

    public override bool Save() => StoreData();

    public override string[] GetAllSettingNames() => File(DefaultFileName).Keys.ToArray();

    public override void GetAllSettingNames(List<string> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(File(DefaultFileName).Keys);
    }

    public override bool HasSetting(string settingName) => KeyExists(settingName);
    public override bool RemoveSetting(string settingName) => Delete(settingName);
    public override void RemoveAllSettings() => ClearAllData();
    public override bool GetBool(string settingName) => Load(settingName, false);
    public override bool GetBool(string settingName, bool defaultValue) => Load(settingName, defaultValue);
    public override void SetBool(string settingName, bool value) => Save(settingName, value);
    public override int GetInt(string settingName) => Load(settingName, 0);
    public override int GetInt(string settingName, int defaultValue) => Load(settingName, defaultValue);
    public override void SetInt(string settingName, int value) => Save(settingName, value);
    public override float GetFloat(string settingName) => Load(settingName, 0f);
    public override float GetFloat(string settingName, float defaultValue) => Load(settingName, defaultValue);
    public override void SetFloat(string settingName, float value) => Save(settingName, value);
    public override string? GetString(string settingName) => Load(settingName, string.Empty);
    public override string? GetString(string settingName, string? defaultValue) => Load(settingName, defaultValue);
    public override void SetString(string settingName, string? value) => Save(settingName, value);

    /// <summary>A value stored as JSON text in a string (the typed forms below are what the player state uses).</summary>
    public override T? GetObject<T>(string settingName) where T : default
    {
        var json = Load<string?>(settingName, null);
        return json == null ? default : Utility.Json.ToObject<T>(json);
    }

    public override object? GetObject(Type objectType, string settingName)
    {
        var json = Load<string?>(settingName, null);
        return json == null ? null : Utility.Json.ToObject(objectType, json);
    }

    public override T GetObject<T>(string settingName, T defaultObj) => Load(settingName, defaultObj);

    public override object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        if (objectType == null) throw new FrameworkException("Object type is invalid.");
        var file = File(DefaultFileName);
        if (!file.KeyExists(settingName)) return defaultObj;
        var element = file.Load(settingName, default(JsonElement));
        try
        {
            return element.Deserialize(objectType, StorageJson.Options) ?? defaultObj;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Save file '{DefaultFileName}': the value of '{settingName}' is not a {objectType.Name} ({e.Message}); using the default.");
            return defaultObj;
        }
    }

    public override void SetObject<T>(string settingName, T obj) => Save(settingName, obj);
    public override void SetObject(string settingName, object? obj) => Save(settingName, obj);

    // Nearly every read is of the default file: it is kept at hand (a store never closes a file it opened).
    private SaveFile File(string fileName)
    {
        var store = Store;
        if (!ReferenceEquals(fileName, DefaultFileName) && fileName != DefaultFileName) return store.Open(fileName);
        if (m_DefaultFile == null || !ReferenceEquals(m_DefaultFileStore, store))
        {
            m_DefaultFile = store.Open(DefaultFileName);
            m_DefaultFileStore = store;
        }
        return m_DefaultFile;
    }

    private void ScheduleWrite() => _needAutoSave = true;
}
