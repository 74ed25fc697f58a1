using Engine.Platform;
using Engine.Storage;

namespace FrameworkRuntime;

/// <summary>
/// Keeps every setting as text in "FrameworkSetting.dat" in the persistent folder. The file goes through the
/// storage's atomic writer: a checksum frames the settings, a save is written aside and renamed over the old
/// file, and the previous sound generation stays as the backup, so a crash, a full disk or a flipped bit falls
/// back to the backup instead of changing a value unseen. A file from before the checksum still reads.
/// </summary>
public sealed class DefaultSettingHelper : SettingHelperBase
{
    public const string SettingFileName = "FrameworkSetting.dat";

    private readonly AtomicFile m_File = new();
    private string? m_FilePath;
    private DefaultSetting m_Settings = new();
    private DefaultSettingSerializer m_Serializer = new();

    /// <summary>Runs after the temporary file is written and before it is renamed (tests inject crashes here).</summary>
    internal Action<string>? BeforeRename { get => m_File.BeforeRename; set => m_File.BeforeRename = value; }

    public string? FilePath => m_FilePath;

    protected override void Awake()
    {
        var folder = Runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (string.IsNullOrEmpty(folder)) Log.Error("Persistent data path is unknown; settings are kept in memory only.");
        else m_FilePath = Utility.Path.GetRegularPath(System.IO.Path.Combine(folder, SettingFileName));
        m_Settings = new DefaultSetting();
        m_Serializer = new DefaultSettingSerializer();
        m_Serializer.RegisterSerializeCallback(0, DefaultSettingSerializer.SerializeV0);
        m_Serializer.RegisterDeserializeCallback(0, DefaultSettingSerializer.DeserializeV0);
    }

    public override int Count => m_Settings.Count;

    public override bool Load()
    {
        if (m_FilePath == null || !AtomicFile.Exists(m_FilePath)) return true;
        var backupPath = AtomicFile.BackupPath(m_FilePath);
        // A file of the old writer starts with the settings header itself, where a framed one starts with the frame.
        if (IsUnframed(m_FilePath) || (!File.Exists(m_FilePath) && IsUnframed(backupPath)))
            return LoadUnframed(m_FilePath) || LoadUnframed(backupPath);

        DefaultSetting? parsed = null;
        var read = m_File.Read(m_FilePath, payload => (parsed = TryDeserialize(payload)) != null);
        if (parsed != null && read.Source != StoredCopy.None)
        {
            m_Settings = parsed;
            return true;
        }
        // The first save after the checksum came in may have left the old writer's backup beside a damaged file.
        if (IsUnframed(backupPath) && LoadUnframed(backupPath)) return true;
        return !read.HasError;
    }

    public override bool Save()
    {
        if (m_FilePath == null) return false;
        try
        {
            using var buffer = new MemoryStream();
            if (!m_Serializer.Serialize(buffer, m_Settings)) return false;
            // The file from before the checksum is framed first, so that it, not an older generation, becomes the backup.
            if (IsUnframed(m_FilePath) && File.ReadAllBytes(m_FilePath) is var unframed && TryDeserialize(unframed) != null)
                m_File.Write(m_FilePath, unframed);
            m_File.Write(m_FilePath, buffer.ToArray(), current => TryDeserialize(current) != null);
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
        return json == null ? defaultObj : Utility.Json.ToObject<T>(json) ?? defaultObj;
    }

    public override object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        var json = m_Settings.GetString(settingName);
        return json == null ? defaultObj : Utility.Json.ToObject(objectType, json) ?? defaultObj;
    }

    public override void SetObject<T>(string settingName, T obj) => m_Settings.SetString(settingName, Utility.Json.ToJson(obj));
    public override void SetObject(string settingName, object? obj) => m_Settings.SetString(settingName, Utility.Json.ToJson(obj));

    private DefaultSetting? TryDeserialize(byte[] payload)
    {
        try
        {
            using var stream = new MemoryStream(payload, writable: false);
            return m_Serializer.Deserialize(stream);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static bool IsUnframed(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> start = stackalloc byte[3];
            return stream.ReadAtLeast(start, 3, throwOnEndOfStream: false) == 3 && start.SequenceEqual(DefaultSettingSerializer.Header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Reads a file of the writer from before the checksum; it has none, so damage can only show as a format error.</summary>
    private bool LoadUnframed(string path)
    {
        DefaultSetting? settings;
        try
        {
            settings = File.Exists(path) ? TryDeserialize(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            settings = null;
        }
        if (settings == null) return false;
        m_Settings = settings;
        if (path != m_FilePath) Log.Error("Settings file '{0}' is unreadable; the settings were restored from its backup.", m_FilePath);
        Log.Info("Settings file '{0}' was written before settings files carried a checksum; it gets one with the next save.", path);
        return true;
    }
}
