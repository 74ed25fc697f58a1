namespace FrameworkRuntime;

/// <summary>
/// Every setting as text, sorted by name (ordinal). Bools are "1" and "0"; numbers use their invariant text form,
/// so a file written under one culture reads the same under another.
/// </summary>
public sealed class DefaultSetting
{
    private readonly SortedDictionary<string, string> m_Settings = new(StringComparer.Ordinal);

    public int Count => m_Settings.Count;

    /// <summary>Name and value pairs in ascending ordinal order of the names.</summary>
    public IEnumerable<KeyValuePair<string, string>> Pairs => m_Settings;

    public string[] GetAllSettingNames() => m_Settings.Keys.ToArray();

    public void GetAllSettingNames(List<string> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_Settings.Keys);
    }

    public bool HasSetting(string settingName) => m_Settings.ContainsKey(settingName);

    public bool RemoveSetting(string settingName) => m_Settings.Remove(settingName);

    public void RemoveAllSettings() => m_Settings.Clear();

    public bool GetBool(string settingName) => GetBool(settingName, false);

    public bool GetBool(string settingName, bool defaultValue)
        => m_Settings.TryGetValue(settingName, out var text) && TryInt(text, out var v) ? v != 0 : defaultValue;

    public void SetBool(string settingName, bool value) => m_Settings[settingName] = value ? "1" : "0";

    public int GetInt(string settingName) => GetInt(settingName, 0);

    public int GetInt(string settingName, int defaultValue)
        => m_Settings.TryGetValue(settingName, out var text) && TryInt(text, out var v) ? v : defaultValue;

    public void SetInt(string settingName, int value) => m_Settings[settingName] = value.ToString(CultureInfo.InvariantCulture);

    public float GetFloat(string settingName) => GetFloat(settingName, 0f);

    public float GetFloat(string settingName, float defaultValue)
        => m_Settings.TryGetValue(settingName, out var text)
           && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetFloat(string settingName, float value) => m_Settings[settingName] = value.ToString(CultureInfo.InvariantCulture);

    public string? GetString(string settingName) => GetString(settingName, null);

    public string? GetString(string settingName, string? defaultValue)
        => m_Settings.TryGetValue(settingName, out var text) ? text : defaultValue;

    /// <summary>A null value is stored as the empty text (the file format has no null).</summary>
    public void SetString(string settingName, string? value) => m_Settings[settingName] = value ?? string.Empty;

    internal void Add(string settingName, string value) => m_Settings[settingName] = value;

    private static bool TryInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
