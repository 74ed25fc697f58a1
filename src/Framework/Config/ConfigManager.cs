/*
 * Stores named settings so that later reads need no parsing. AddConfig with a single text works
 * out the bool, int and float forms and passes them to the wider overload, which keeps all four in
 * one ConfigData entry. The getters then pick one form from that entry, going through Get, which
 * throws for an unknown name, or through TryGet, which lets the caller's default apply.
 */
using Framework.DataTable;

namespace Framework.Config;

public interface IConfigHelper
{
}

public interface IConfigManager : IDataReader<IConfigManager>
{
    int Count { get; }
    void SetConfigHelper(IConfigHelper configHelper);
    bool HasConfig(string configName);
    bool GetBool(string configName);
    bool GetBool(string configName, bool defaultValue);
    int GetInt(string configName);
    int GetInt(string configName, int defaultValue);
    float GetFloat(string configName);
    float GetFloat(string configName, float defaultValue);
    string GetString(string configName);
    string GetString(string configName, string defaultValue);
    bool AddConfig(string configName, string configValue);
    bool AddConfig(string configName, bool boolValue, int intValue, float floatValue, string stringValue);
    bool RemoveConfig(string configName);
    void RemoveAllConfigs();
}

/// <summary>Named configuration values, each kept as text and read once as a bool, an int and a float.</summary>
public sealed class ConfigManager : DataReaderModule<IConfigManager>, IConfigManager
{
    private readonly struct ConfigData
    {
        public ConfigData(bool boolValue, int intValue, float floatValue, string stringValue)
        {
            BoolValue = boolValue;
            IntValue = intValue;
            FloatValue = floatValue;
            StringValue = stringValue;
        }

        public bool BoolValue { get; }
        public int IntValue { get; }
        public float FloatValue { get; }
        public string StringValue { get; }
    }

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, ConfigData> m_ConfigDatas = new(StringComparer.Ordinal);
    private IConfigHelper? m_ConfigHelper;

    public int Count => m_ConfigDatas.Count;

    public void SetConfigHelper(IConfigHelper configHelper) => m_ConfigHelper = configHelper ?? throw new FrameworkException("Config helper is invalid.");

    public bool HasConfig(string configName) => m_ConfigDatas.ContainsKey(CheckName(configName));

    public bool GetBool(string configName) => Get(configName).BoolValue;
    /// <summary>
    /// The default applies only when the name is absent. An entry whose text did not parse as a
    /// bool returns false here, whatever the default is, and the int and float getters likewise
    /// return 0.
    /// </summary>
    public bool GetBool(string configName, bool defaultValue) => TryGet(configName, out var d) ? d.BoolValue : defaultValue;
    public int GetInt(string configName) => Get(configName).IntValue;
    public int GetInt(string configName, int defaultValue) => TryGet(configName, out var d) ? d.IntValue : defaultValue;
    public float GetFloat(string configName) => Get(configName).FloatValue;
    public float GetFloat(string configName, float defaultValue) => TryGet(configName, out var d) ? d.FloatValue : defaultValue;
    public string GetString(string configName) => Get(configName).StringValue;
    public string GetString(string configName, string defaultValue) => TryGet(configName, out var d) ? d.StringValue : defaultValue;

    public bool AddConfig(string configName, string configValue)
    {
        // The parse results are ignored on purpose of the format: a form that does not fit stays
        // false or 0. The text "1.5" gives false, 0 and 1.5, "true" gives true, 0 and 0, and "1"
        // gives false, 1 and 1.
        bool.TryParse(configValue, out var boolValue);
        // The invariant culture makes the same text parse alike on every system language, with a
        // dot as the decimal sign. Text beyond the int range, such as "3000000000", leaves the int
        // at 0.
        int.TryParse(configValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var intValue);
        float.TryParse(configValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var floatValue);
        return AddConfig(configName, boolValue, intValue, floatValue, configValue);
    }

    public bool AddConfig(string configName, bool boolValue, int intValue, float floatValue, string stringValue)
    {
        // The first value wins: a repeated name returns false and changes nothing, so replacing a
        // value means removing it first. HasConfig also rejects a null or empty name.
        if (HasConfig(configName)) return false;
        m_ConfigDatas.Add(configName, new ConfigData(boolValue, intValue, floatValue, stringValue ?? string.Empty));
        return true;
    }

    public bool RemoveConfig(string configName) => m_ConfigDatas.Remove(CheckName(configName));

    public void RemoveAllConfigs() => m_ConfigDatas.Clear();

    private ConfigData Get(string configName) =>
        TryGet(configName, out var data) ? data : throw new FrameworkException(Utility.Text.Format("Config name '{0}' is not exist.", configName));

    private bool TryGet(string configName, out ConfigData data) => m_ConfigDatas.TryGetValue(CheckName(configName), out data);

    /// <summary>
    /// Lookups, adds and removals by name pass through this check, so an empty name throws even in
    /// the getters that take a default.
    /// </summary>
    private static string CheckName(string configName) =>
        string.IsNullOrEmpty(configName) ? throw new FrameworkException("Config name is invalid.") : configName;
}
