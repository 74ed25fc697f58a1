using Framework.Config;
using Framework.DataTable;
using Framework.Localization;

namespace FrameworkRuntime;

/// <summary>Shared set-up of the components that read data assets: the asset source and the helper object.</summary>
public abstract class DataReaderComponent : FrameworkComponent
{
    /// <summary>Where assets are read from; when not set, the runtime's registered <see cref="IAssetLoader"/>.</summary>
    public IAssetLoader? AssetSource { get; init; }

    public bool EnableLoadUpdateEvent { get; init; }
    public bool EnableLoadDependencyAssetEvent { get; init; }
    /// <summary>Bytes of the shared read buffer to reserve at start (none when 0).</summary>
    public int InitialCachedBytesSize { get; init; }

    /// <summary>The source the component was set up with, or null before its start.</summary>
    public IAssetLoader? ResolvedAssetSource { get; private set; }

    protected IAssetLoader? ResolveAssetSource()
    {
        var source = AssetSource ?? Runtime.Services.TryGet<IAssetLoader>();
        if (source == null) Log.Error("Resource component is invalid.");
        ResolvedAssetSource = source;
        return source;
    }

    protected void Fire(GameEventArgs e) => GameEntry.GetComponent<EventComponent>()?.Fire(this, e);
}

/// <summary>The data tables of the game (GameCenter.DataTable).</summary>
public sealed class DataTableComponent : DataReaderComponent
{
    private IDataTableManager? m_DataTableManager;

    static DataTableComponent() => HelperRegistry.RegisterComponent<DefaultDataTableHelper>();

    public string DataTableHelperTypeName { get; init; } = typeof(DefaultDataTableHelper).FullName!;
    public DataTableHelperBase? CustomDataTableHelper { get; init; }

    public int Count => Manager.Count;
    public int CachedBytesSize => Manager.CachedBytesSize;

    private IDataTableManager Manager => m_DataTableManager ?? throw new FrameworkException("Data table manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        m_DataTableManager = RequireModule<IDataTableManager>("Data table manager is invalid.");
    }

    protected override void Start()
    {
        if (RequireFrameworkComponents() == null) return;
        var source = ResolveAssetSource();
        if (source == null) return;
        Manager.SetResourceManager(source);
        var helper = MakeHelper(DataTableHelperTypeName, CustomDataTableHelper, "Data Table Helper", "Can not create data table helper.");
        if (helper == null) return;
        helper.AssetSource = source;
        Manager.SetDataProviderHelper(helper);
        Manager.SetDataTableHelper(helper);
        if (InitialCachedBytesSize > 0) EnsureCachedBytesSize(InitialCachedBytesSize);
    }

    public void EnsureCachedBytesSize(int ensureSize) => Manager.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => Manager.FreeCachedBytes();

    public bool HasDataTable<T>() where T : IDataRow => Manager.HasDataTable<T>();
    public bool HasDataTable<T>(string name) where T : IDataRow => Manager.HasDataTable<T>(name);
    public bool HasDataTable(Type dataRowType) => Manager.HasDataTable(dataRowType);
    public bool HasDataTable(Type dataRowType, string name) => Manager.HasDataTable(dataRowType, name);
    public IDataTable<T>? GetDataTable<T>() where T : IDataRow => Manager.GetDataTable<T>();
    public IDataTable<T>? GetDataTable<T>(string name) where T : IDataRow => Manager.GetDataTable<T>(name);
    public DataTableBase? GetDataTable(Type dataRowType) => Manager.GetDataTable(dataRowType);
    public DataTableBase? GetDataTable(Type dataRowType, string name) => Manager.GetDataTable(dataRowType, name);
    public DataTableBase[] GetAllDataTables() => Manager.GetAllDataTables();
    public void GetAllDataTables(List<DataTableBase> results) => Manager.GetAllDataTables(results);

    public IDataTable<T> CreateDataTable<T>(string name = "") where T : class, IDataRow, new() => Subscribe(Manager.CreateDataTable<T>(name));

    public DataTableBase CreateDataTable(Type dataRowType, string name = "") => Subscribe(Manager.CreateDataTable(dataRowType, name));

    public bool DestroyDataTable<T>(string name = "") where T : IDataRow => Manager.DestroyDataTable<T>(name);
    public bool DestroyDataTable(Type dataRowType, string name = "") => Manager.DestroyDataTable(dataRowType, name);
    public bool DestroyDataTable(DataTableBase dataTable) => Manager.DestroyDataTable(dataTable);

    private TTable Subscribe<TTable>(TTable table)
    {
        var t = (DataTableBase)(object)table!;
        t.ReadDataSuccess += (_, e) => Fire(LoadDataTableSuccessEventArgs.Create(e));
        t.ReadDataFailure += (_, e) =>
        {
            Log.Warning("Load data table failure, asset name '{0}', error message '{1}'.", e.DataAssetName, e.ErrorMessage);
            Fire(LoadDataTableFailureEventArgs.Create(e));
        };
        if (EnableLoadUpdateEvent) t.ReadDataUpdate += (_, e) => Fire(LoadDataTableUpdateEventArgs.Create(e));
        if (EnableLoadDependencyAssetEvent) t.ReadDataDependencyAsset += (_, e) => Fire(LoadDataTableDependencyAssetEventArgs.Create(e));
        return table;
    }
}

/// <summary>Named configuration values (GameCenter.Config).</summary>
public sealed class ConfigComponent : DataReaderComponent
{
    private IConfigManager? m_ConfigManager;

    static ConfigComponent() => HelperRegistry.RegisterComponent<DefaultConfigHelper>();

    public string ConfigHelperTypeName { get; init; } = typeof(DefaultConfigHelper).FullName!;
    public ConfigHelperBase? CustomConfigHelper { get; init; }

    public int Count => Manager.Count;
    public int CachedBytesSize => Manager.CachedBytesSize;

    private IConfigManager Manager => m_ConfigManager ?? throw new FrameworkException("Config manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        m_ConfigManager = RequireModule<IConfigManager>("Config manager is invalid.");
        if (m_ConfigManager == null) return;
        m_ConfigManager.ReadDataSuccess += (_, e) => Fire(LoadConfigSuccessEventArgs.Create(e));
        m_ConfigManager.ReadDataFailure += (_, e) =>
        {
            Log.Warning("Load config failure, asset name '{0}', error message '{1}'.", e.DataAssetName, e.ErrorMessage);
            Fire(LoadConfigFailureEventArgs.Create(e));
        };
        if (EnableLoadUpdateEvent) m_ConfigManager.ReadDataUpdate += (_, e) => Fire(LoadConfigUpdateEventArgs.Create(e));
        if (EnableLoadDependencyAssetEvent) m_ConfigManager.ReadDataDependencyAsset += (_, e) => Fire(LoadConfigDependencyAssetEventArgs.Create(e));
    }

    protected override void Start()
    {
        if (RequireFrameworkComponents() == null) return;
        var source = ResolveAssetSource();
        if (source == null) return;
        Manager.SetResourceManager(source);
        var helper = MakeHelper(ConfigHelperTypeName, CustomConfigHelper, "Config Helper", "Can not create config helper.");
        if (helper == null) return;
        helper.AssetSource = source;
        Manager.SetDataProviderHelper(helper);
        Manager.SetConfigHelper(helper);
        if (InitialCachedBytesSize > 0) EnsureCachedBytesSize(InitialCachedBytesSize);
    }

    public void EnsureCachedBytesSize(int ensureSize) => Manager.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => Manager.FreeCachedBytes();
    public void ReadData(string configAssetName, object? userData = null) => Manager.ReadData(configAssetName, 0, userData);
    public void ReadData(string configAssetName, int priority, object? userData = null) => Manager.ReadData(configAssetName, priority, userData);
    public bool ParseData(string configString, object? userData = null) => Manager.ParseData(configString, userData);
    public bool ParseData(byte[] configBytes, object? userData = null) => Manager.ParseData(configBytes, userData);
    public bool ParseData(byte[] configBytes, int startIndex, int length, object? userData = null) => Manager.ParseData(configBytes, startIndex, length, userData);
    public bool HasConfig(string configName) => Manager.HasConfig(configName);
    public bool GetBool(string configName) => Manager.GetBool(configName);
    public bool GetBool(string configName, bool defaultValue) => Manager.GetBool(configName, defaultValue);
    public int GetInt(string configName) => Manager.GetInt(configName);
    public int GetInt(string configName, int defaultValue) => Manager.GetInt(configName, defaultValue);
    public float GetFloat(string configName) => Manager.GetFloat(configName);
    public float GetFloat(string configName, float defaultValue) => Manager.GetFloat(configName, defaultValue);
    public string GetString(string configName) => Manager.GetString(configName);
    public string GetString(string configName, string defaultValue) => Manager.GetString(configName, defaultValue);
    public bool AddConfig(string configName, string configValue) => Manager.AddConfig(configName, configValue);
    public bool AddConfig(string configName, bool boolValue, int intValue, float floatValue, string stringValue) => Manager.AddConfig(configName, boolValue, intValue, floatValue, stringValue);
    public bool RemoveConfig(string configName) => Manager.RemoveConfig(configName);
    public void RemoveAllConfigs() => Manager.RemoveAllConfigs();
}

/// <summary>The UI language and its dictionary (GameCenter.Localization).</summary>
public sealed class LocalizationComponent : DataReaderComponent
{
    private ILocalizationManager? m_LocalizationManager;

    static LocalizationComponent() => HelperRegistry.RegisterComponent<DefaultLocalizationHelper>();

    public string LocalizationHelperTypeName { get; init; } = typeof(DefaultLocalizationHelper).FullName!;
    public LocalizationHelperBase? CustomLocalizationHelper { get; init; }

    private ILocalizationManager Manager => m_LocalizationManager ?? throw new FrameworkException("Localization manager is invalid.");

    public Language Language { get => Manager.Language; set => Manager.Language = value; }
    public Language SystemLanguage => Manager.SystemLanguage;
    public int DictionaryCount => Manager.DictionaryCount;
    public int CachedBytesSize => Manager.CachedBytesSize;

    protected override void Awake()
    {
        base.Awake();
        m_LocalizationManager = RequireModule<ILocalizationManager>("Localization manager is invalid.");
        if (m_LocalizationManager == null) return;
        m_LocalizationManager.ReadDataSuccess += (_, e) => Fire(LoadDictionarySuccessEventArgs.Create(e));
        m_LocalizationManager.ReadDataFailure += (_, e) =>
        {
            Log.Warning("Load dictionary failure, asset name '{0}', error message '{1}'.", e.DataAssetName, e.ErrorMessage);
            Fire(LoadDictionaryFailureEventArgs.Create(e));
        };
        if (EnableLoadUpdateEvent) m_LocalizationManager.ReadDataUpdate += (_, e) => Fire(LoadDictionaryUpdateEventArgs.Create(e));
        if (EnableLoadDependencyAssetEvent) m_LocalizationManager.ReadDataDependencyAsset += (_, e) => Fire(LoadDictionaryDependencyAssetEventArgs.Create(e));
    }

    protected override void Start()
    {
        if (RequireFrameworkComponents() == null) return;
        var source = ResolveAssetSource();
        if (source == null) return;
        Manager.SetResourceManager(source);
        var helper = MakeHelper(LocalizationHelperTypeName, CustomLocalizationHelper, "Localization Helper", "Can not create localization helper.");
        if (helper == null) return;
        helper.AssetSource = source;
        Manager.SetDataProviderHelper(helper);
        Manager.SetLocalizationHelper(helper);
        var device = helper.SystemLanguage;
        // A device language the game cannot name leaves the language for the game to choose.
        if (device != Language.Unspecified) Manager.Language = device;
        if (InitialCachedBytesSize > 0) EnsureCachedBytesSize(InitialCachedBytesSize);
    }

    public void EnsureCachedBytesSize(int ensureSize) => Manager.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => Manager.FreeCachedBytes();
    public void ReadData(string dictionaryAssetName, object? userData = null) => Manager.ReadData(dictionaryAssetName, 0, userData);
    public void ReadData(string dictionaryAssetName, int priority, object? userData = null) => Manager.ReadData(dictionaryAssetName, priority, userData);
    public bool ParseData(string dictionaryString, object? userData = null) => Manager.ParseData(dictionaryString, userData);
    public bool ParseData(byte[] dictionaryBytes, object? userData = null) => Manager.ParseData(dictionaryBytes, userData);
    public bool ParseData(byte[] dictionaryBytes, int startIndex, int length, object? userData = null) => Manager.ParseData(dictionaryBytes, startIndex, length, userData);
    public string GetString(string key) => Manager.GetString(key);
    public bool HasRawString(string key) => Manager.HasRawString(key);
    public string? GetRawString(string key) => Manager.GetRawString(key);
    public bool RemoveRawString(string key) => Manager.RemoveRawString(key);
    public void RemoveAllRawStrings() => Manager.RemoveAllRawStrings();
}
