namespace Engine.Storage;

/// <summary>
/// Small typed key-value preferences of this application (int, float, string), kept in one file of the
/// application's persistent folder. A key holds one type at a time; reading it as another type gives the default.
/// Changes stay in memory until <see cref="Save"/>. Main thread only.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.dat";

    private readonly AtomicFile file;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public PreferencesStore(string persistentFolder, AtomicFile? file = null)
    {
        FilePath = System.IO.Path.Combine(persistentFolder, FileName);
        this.file = file ?? new AtomicFile();
        Load();
    }

    /// <summary>The file the preferences live in.</summary>
    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(Check(key), out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(Check(key), out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(Check(key), out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Forget(Check(key));
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Forget(Check(key));
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Forget(Check(key));
        strings[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => ints.ContainsKey(Check(key)) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <returns>True when the key existed.</returns>
    public bool DeleteKey(string key)
    {
        var removed = Forget(Check(key));
        if (removed) IsDirty = true;
        return removed;
    }

    /// <summary>Removes every preference of this application (nothing outside its own file is touched).</summary>
    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0) return;
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes pending changes. A storage error is logged and the changes stay pending for the next save.</summary>
    public bool Save()
    {
        if (!IsDirty) return true;
        try
        {
            var data = new Stored { Ints = new(ints), Floats = new(floats), Strings = new(strings) };
            file.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(data, StorageJson.Options));
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences could not be saved to {FilePath} ({e.Message}); will retry on the next save.");
            return false;
        }
    }

    private void Load()
    {
        Stored? data = null;
        var read = file.Read(FilePath, bytes =>
        {
            data = JsonSerializer.Deserialize<Stored>(bytes, StorageJson.Options);
            return data != null;
        });
        if (data == null) return;
        IsDirty = read.Source == StoredCopy.Backup; // the next save repairs the damaged file
        Copy(data.Ints, ints);
        Copy(data.Floats, floats);
        Copy(data.Strings, strings);
    }

    private static void Copy<T>(Dictionary<string, T>? from, Dictionary<string, T> to)
    {
        if (from == null) return;
        foreach (var (k, v) in from)
            if (v != null) to[k] = v;
    }

    private bool Forget(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    /// <summary>The record the file holds, for a serializer warm-up ahead of the first load.</summary>
    public static Type StoredShape => typeof(Stored);

    private sealed class Stored
    {
        public Dictionary<string, int>? Ints;
        public Dictionary<string, float>? Floats;
        public Dictionary<string, string>? Strings;
    }
}
