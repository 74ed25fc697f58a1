using Framework.DataTable;
using Framework.Resource;

namespace Framework.Localization;

public interface ILocalizationHelper
{
    Language SystemLanguage { get; }
}

public interface ILocalizationManager
{
    Language Language { get; set; }
    Language SystemLanguage { get; }
    int DictionaryCount { get; }
    int CachedBytesSize { get; }
    event EventHandler<ReadDataSuccessEventArgs> ReadDataSuccess;
    event EventHandler<ReadDataFailureEventArgs> ReadDataFailure;
    event EventHandler<ReadDataUpdateEventArgs> ReadDataUpdate;
    event EventHandler<ReadDataDependencyAssetEventArgs> ReadDataDependencyAsset;
    void SetResourceManager(IAssetLoader resourceManager);
    void SetDataProviderHelper(IDataProviderHelper<ILocalizationManager> dataProviderHelper);
    void SetLocalizationHelper(ILocalizationHelper localizationHelper);
    void EnsureCachedBytesSize(int ensureSize);
    void FreeCachedBytes();
    void ReadData(string dictionaryAssetName, int priority = 0, object? userData = null);
    bool ParseData(string dictionaryString, object? userData = null);
    bool ParseData(byte[] dictionaryBytes, object? userData = null);
    bool ParseData(byte[] dictionaryBytes, int startIndex, int length, object? userData = null);
    string GetString(string key);
    bool HasRawString(string key);
    string? GetRawString(string key);
    bool AddRawString(string key, string value);
    bool RemoveRawString(string key);
    void RemoveAllRawStrings();
}

/// <summary>The UI language and the dictionary of localized texts by key.</summary>
public sealed class LocalizationManager : FrameworkModule, ILocalizationManager
{
    private readonly Dictionary<string, string> m_Dictionary = new(StringComparer.Ordinal);
    private readonly DataProvider<ILocalizationManager> m_DataProvider;
    private ILocalizationHelper? m_LocalizationHelper;
    private Language m_Language = Language.Unspecified;

    public LocalizationManager() => m_DataProvider = new DataProvider<ILocalizationManager>(this);

    public Language Language
    {
        get => m_Language;
        set => m_Language = value == Language.Unspecified ? throw new FrameworkException("Language is invalid.") : value;
    }

    public Language SystemLanguage =>
        (m_LocalizationHelper ?? throw new FrameworkException("You must set localization helper first.")).SystemLanguage;

    public int DictionaryCount => m_Dictionary.Count;
    public int CachedBytesSize => DataProvider<ILocalizationManager>.CachedBytesSize;

    public event EventHandler<ReadDataSuccessEventArgs> ReadDataSuccess { add => m_DataProvider.ReadDataSuccess += value; remove => m_DataProvider.ReadDataSuccess -= value; }
    public event EventHandler<ReadDataFailureEventArgs> ReadDataFailure { add => m_DataProvider.ReadDataFailure += value; remove => m_DataProvider.ReadDataFailure -= value; }
    public event EventHandler<ReadDataUpdateEventArgs> ReadDataUpdate { add => m_DataProvider.ReadDataUpdate += value; remove => m_DataProvider.ReadDataUpdate -= value; }
    public event EventHandler<ReadDataDependencyAssetEventArgs> ReadDataDependencyAsset { add => m_DataProvider.ReadDataDependencyAsset += value; remove => m_DataProvider.ReadDataDependencyAsset -= value; }

    internal override void Update(float elapseSeconds, float realElapseSeconds) { }
    internal override void Shutdown() { }

    public void SetResourceManager(IAssetLoader resourceManager) => m_DataProvider.SetResourceManager(resourceManager);
    public void SetDataProviderHelper(IDataProviderHelper<ILocalizationManager> dataProviderHelper) => m_DataProvider.SetDataProviderHelper(dataProviderHelper);
    public void SetLocalizationHelper(ILocalizationHelper localizationHelper) =>
        m_LocalizationHelper = localizationHelper ?? throw new FrameworkException("Localization helper is invalid.");
    public void EnsureCachedBytesSize(int ensureSize) => DataProvider<ILocalizationManager>.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => DataProvider<ILocalizationManager>.FreeCachedBytes();

    public void ReadData(string dictionaryAssetName, int priority = 0, object? userData = null) => m_DataProvider.ReadData(dictionaryAssetName, priority, userData);
    public bool ParseData(string dictionaryString, object? userData = null) => m_DataProvider.ParseData(dictionaryString, userData);
    public bool ParseData(byte[] dictionaryBytes, object? userData = null) => m_DataProvider.ParseData(dictionaryBytes, userData);
    public bool ParseData(byte[] dictionaryBytes, int startIndex, int length, object? userData = null) => m_DataProvider.ParseData(dictionaryBytes, startIndex, length, userData);

    // Never formats arguments into the text; a missing key shows on screen instead of failing.
    public string GetString(string key) => GetRawString(key) ?? Utility.Text.Format("<NoKey>{0}", key);

    public bool HasRawString(string key) => m_Dictionary.ContainsKey(CheckKey(key));

    public string? GetRawString(string key) => m_Dictionary.TryGetValue(CheckKey(key), out var value) ? value : null;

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
