/*
 * Holds the game's settings in memory and moves them to and from one file. Awake works out the
 * file path and sets up the serializer, Load replaces the in-memory set from the file or its
 * backup, and Save writes the whole set back. The getters and setters in between touch only
 * memory, so a change reaches the disk only through Save. Without a persistent folder the path
 * stays null, and the helper goes on working in memory alone. Objects are stored as JSON text in
 * ordinary string settings.
 */
using Engine.Platform;
using Engine.Storage;
using Framework;

namespace FrameworkRuntime;

/// <summary>
/// Keeps every setting in "FrameworkSetting.dat" in the persistent folder, written through the storage's atomic
/// writer in its unframed mode (the file keeps the framework serializer's own format): a crash or a full disk never
/// leaves the settings unreadable, and the previous readable file is kept as a backup.
/// </summary>
public sealed class DefaultSettingHelper : SettingHelperBase
{
    public const string SettingFileName = "FrameworkSetting.dat";

    private string? m_FilePath;
    /// <summary>
    /// Never null, even before Awake, so the getters and setters need no check.
    /// </summary>
    private DefaultSetting m_Settings = new();
    private DefaultSettingSerializer m_Serializer = new();
    private readonly AtomicFile m_File = AtomicFile.Unframed();

    /// <summary>Runs after the temporary file is written and before it is renamed (tests inject crashes here).</summary>
    internal Action<string>? BeforeRename { get => m_File.BeforeRename; set => m_File.BeforeRename = value; }

    /// <summary>
    /// Null until Awake has found a folder, and for the whole run if there is none; Load and Save
    /// both test for that.
    /// </summary>
    public string? FilePath => m_FilePath;

    protected override void Awake()
    {
        // A missing platform service and an empty path end in the same branch below: an error is
        // logged and the path stays null.
        var folder = Runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (string.IsNullOrEmpty(folder)) Log.Error("Persistent data path is unknown; settings are kept in memory only.");
        else m_FilePath = Utility.Path.GetRegularPath(System.IO.Path.Combine(folder, SettingFileName));
        // Starts from an empty set, so values set before Awake are dropped.
        m_Settings = new DefaultSetting();
        m_Serializer = new DefaultSettingSerializer();
        // Writer and reader are registered under the same number, 0, so what Save produces can be
        // read back by Load. Both must be in place before either is called.
        m_Serializer.RegisterSerializeCallback(0, DefaultSettingSerializer.SerializeV0);
        m_Serializer.RegisterDeserializeCallback(0, DefaultSettingSerializer.DeserializeV0);
    }

    public override int Count => m_Settings.Count;

    /// <summary>
    /// Returns false only when a file exists but neither it nor the backup can be read. On success
    /// the loaded set replaces the current one as a whole, so unsaved changes are lost.
    /// </summary>
    public override bool Load()
    {
        // Memory-only mode counts as loaded, whereas Save reports false in the same state.
        if (m_FilePath == null) return true;
        var backup = AtomicFile.BackupPath(m_FilePath);
        // With neither file present, as on a first run, there is nothing to read and the current
        // settings stand. A backup on its own is enough to go on.
        if (!File.Exists(m_FilePath) && !File.Exists(backup)) return true;
        if (TryRead(m_FilePath, out var settings))
        {
            m_Settings = settings;
            return true;
        }
        // Nothing is written here; the main file stays as it is until a later Save.
        if (TryRead(backup, out settings))
        {
            m_Settings = settings;
            Log.Error("Settings file '{0}' is unreadable; the settings were restored from its backup.", m_FilePath);
            return true;
        }
        // The settings in memory are left untouched.
        return false;
    }

    public override bool Save()
    {
        if (m_FilePath == null) return false;
        try
        {
            using var buffer = new MemoryStream();
            // The set is serialized fully in memory first, so a failure here returns before the
            // file is touched.
            if (!m_Serializer.Serialize(buffer, m_Settings)) return false;
            // IsReadable goes along so the writer can test bytes with the same deserializer that
            // Load uses.
            m_File.Write(m_FilePath, buffer.ToArray(), IsReadable);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Settings could not be saved to '{0}': {1}", m_FilePath, e.Message);
            return false;
        }
    }

    public override string[] GetAllSettingNames() => m_Settings.GetAllSettingNames();
    public override void GetAllSettingNames(List<string> results) => m_Settings.GetAllSettingNames(results);
    public override bool HasSetting(string settingName) => m_Settings.HasSetting(settingName);
    public override bool RemoveSetting(string settingName) => m_Settings.RemoveSetting(settingName);
    public override void RemoveAllSettings() => m_Settings.RemoveAllSettings();
    public override bool GetBool(string settingName) => m_Settings.GetBool(settingName);
    public override bool GetBool(string settingName, bool defaultValue) => m_Settings.GetBool(settingName, defaultValue);
    public override void SetBool(string settingName, bool value) => m_Settings.SetBool(settingName, value);
    public override int GetInt(string settingName) => m_Settings.GetInt(settingName);
    public override int GetInt(string settingName, int defaultValue) => m_Settings.GetInt(settingName, defaultValue);
    public override void SetInt(string settingName, int value) => m_Settings.SetInt(settingName, value);
    public override float GetFloat(string settingName) => m_Settings.GetFloat(settingName);
    public override float GetFloat(string settingName, float defaultValue) => m_Settings.GetFloat(settingName, defaultValue);
    public override void SetFloat(string settingName, float value) => m_Settings.SetFloat(settingName, value);
    public override string? GetString(string settingName) => m_Settings.GetString(settingName);
    public override string? GetString(string settingName, string? defaultValue) => m_Settings.GetString(settingName, defaultValue);
    public override void SetString(string settingName, string? value) => m_Settings.SetString(settingName, value);

    /// <summary>
    /// A null string gives the type's default. Errors from parsing the JSON are not caught here and
    /// reach the caller.
    /// </summary>
    public override T? GetObject<T>(string settingName) where T : default
    {
        var json = m_Settings.GetString(settingName);
        return json == null ? default : Utility.Json.ToObject<T>(json);
    }

    public override object? GetObject(Type objectType, string settingName)
    {
        var json = m_Settings.GetString(settingName);
        return json == null ? null : Utility.Json.ToObject(objectType, json);
    }

    public override T GetObject<T>(string settingName, T defaultObj)
    {
        var json = m_Settings.GetString(settingName);
        // The default also covers JSON that parses to null: a stored text of null yields
        // defaultObj, not null.
        return json == null ? defaultObj : Utility.Json.ToObject<T>(json) ?? defaultObj;
    }

    public override object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        var json = m_Settings.GetString(settingName);
        return json == null ? defaultObj : Utility.Json.ToObject(objectType, json) ?? defaultObj;
    }

    /// <summary>
    /// Shares its names with the string settings, so GetString on the same name returns the JSON
    /// text.
    /// </summary>
    public override void SetObject<T>(string settingName, T obj) => m_Settings.SetString(settingName, Utility.Json.ToJson(obj));
    public override void SetObject(string settingName, object? obj) => m_Settings.SetString(settingName, Utility.Json.ToJson(obj));

    /// <summary>
    /// Turns a missing file and any read or parse error into false. The out value is then null, so
    /// callers must check the result before using it.
    /// </summary>
    private bool TryRead(string path, out DefaultSetting settings)
    {
        settings = null!;
        try
        {
            if (!File.Exists(path)) return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            settings = m_Serializer.Deserialize(stream);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The deserialized set is thrown away; only whether reading it raises an exception matters.
    /// </summary>
    private bool IsReadable(byte[] bytes)
    {
        try
        {
            m_Serializer.Deserialize(new MemoryStream(bytes, writable: false));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
