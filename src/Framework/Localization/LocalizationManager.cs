/*
 * Holds the current UI language and looks up its texts by key in one dictionary. The key-based
 * methods pass through CheckKey, directly or by way of another method, so a null or empty key
 * throws instead of counting as missing. The system language comes from a helper that must be set
 * before it is read.
 */
using Framework.DataTable;

namespace Framework.Localization;

public interface ILocalizationHelper
{
    Language SystemLanguage { get; }
}

public interface ILocalizationManager : IDataReader<ILocalizationManager>
{
    Language Language { get; set; }
    Language SystemLanguage { get; }
    int DictionaryCount { get; }
    void SetLocalizationHelper(ILocalizationHelper localizationHelper);
    string GetString(string key);
    bool HasRawString(string key);
    string? GetRawString(string key);
    bool AddRawString(string key, string value);
    bool RemoveRawString(string key);
    void RemoveAllRawStrings();
}

/// <summary>The UI language and the dictionary of localized texts by key.</summary>
public sealed class LocalizationManager : DataReaderModule<ILocalizationManager>, ILocalizationManager
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Menu" and "menu" are two entries.
    /// </summary>
    private readonly Dictionary<string, string> m_Dictionary = new(StringComparer.Ordinal);
    private ILocalizationHelper? m_LocalizationHelper;
    private Language m_Language = Language.Unspecified;

    public Language Language
    {
        get => m_Language;
        // Unspecified is only the starting value; assigning it throws and leaves the former
        // language in place. A change of language does not touch the dictionary.
        set => m_Language = value == Language.Unspecified ? throw new FrameworkException("Language is invalid.") : value;
    }

    public Language SystemLanguage =>
        (m_LocalizationHelper ?? throw new FrameworkException("You must set localization helper first.")).SystemLanguage;

    public int DictionaryCount => m_Dictionary.Count;

    public void SetLocalizationHelper(ILocalizationHelper localizationHelper) =>
        m_LocalizationHelper = localizationHelper ?? throw new FrameworkException("Localization helper is invalid.");

    // Never formats arguments into the text; a missing key shows on screen instead of failing.
    public string GetString(string key) => GetRawString(key) ?? Utility.Text.Format("<NoKey>{0}", key);

    public bool HasRawString(string key) => m_Dictionary.ContainsKey(CheckKey(key));

    public string? GetRawString(string key) => m_Dictionary.TryGetValue(CheckKey(key), out var value) ? value : null;

    /// <summary>
    /// The first text for a key wins: a second add returns false and changes nothing. A null value
    /// is stored as an empty string, so null from GetRawString means only that the key is missing.
    /// </summary>
    public bool AddRawString(string key, string value)
    {
        if (HasRawString(key)) return false;
        m_Dictionary.Add(key, value ?? string.Empty);
        return true;
    }

    public bool RemoveRawString(string key) => m_Dictionary.Remove(CheckKey(key));

    public void RemoveAllRawStrings() => m_Dictionary.Clear();

    private static string CheckKey(string key) => string.IsNullOrEmpty(key) ? throw new FrameworkException("Key is invalid.") : key;
}
