/*
 * Connects the data table, config and localization modules to the game as components. Awake
 * fetches the module, and Start gives it an asset source and a helper through StartProvider, then
 * reserves the read buffer if asked. Read results travel from a provider's events through
 * RefireReads to the event component, where the game listens. Config and localization are each one
 * provider and are hooked up once in Awake, while each data table is a provider of its own and is
 * hooked up when created. The remaining members forward to the module, and throw a
 * FrameworkException if it was not obtained.
 */
using Framework.Config;
using Framework.DataTable;
using Framework.Localization;

namespace FrameworkRuntime;

/// <summary>Shared set-up of the components that read data assets: the asset source and the helper object.</summary>
public abstract class DataReaderComponent : FrameworkComponent
{
    /// <summary>Where assets are read from; when not set, the runtime's registered <see cref="IAssetLoader"/>.</summary>
    public IAssetLoader? AssetSource { get; init; }

    /// <summary>
    /// Both switches are read when RefireReads subscribes, not when an event arrives; being
    /// init-only, they hold for the component's life.
    /// </summary>
    public bool EnableLoadUpdateEvent { get; init; }
    public bool EnableLoadDependencyAssetEvent { get; init; }
    /// <summary>Bytes of the shared read buffer to reserve at start (none when 0).</summary>
    public int InitialCachedBytesSize { get; init; }

    /// <summary>The source the component was set up with, or null before its start.</summary>
    public IAssetLoader? ResolvedAssetSource { get; private set; }

    protected IAssetLoader? ResolveAssetSource()
    {
        // A source given at set-up wins over the registered one. When neither exists the error is
        // logged and null is both stored and returned, which makes StartProvider stop.
        var source = AssetSource ?? Runtime.Services.TryGet<IAssetLoader>();
        if (source == null) Log.Error("Resource component is invalid.");
        ResolvedAssetSource = source;
        return source;
    }

    /// <summary>
    /// Without an event component the event is dropped silently.
    /// </summary>
    protected void Fire(GameEventArgs e) => GameEntry.GetComponent<EventComponent>()?.Fire(this, e);

    /// <summary>
    /// Points the module's provider at the asset source and a helper made from the type name (or the custom one),
    /// once the framework components are there; null when any of them is missing (already logged).
    /// </summary>
    protected THelper? StartProvider<TOwner, THelper>(IDataProviderSetUp<TOwner> module, string typeName, THelper? custom, string objectName, string failure)
        where THelper : DataAssetHelperBase<TOwner>
    {
        // Each step needs the one before it, and a null result tells the caller's Start to stop
        // before it sets the module's own helper or reserves a buffer.
        if (RequireFrameworkComponents() == null) return null;
        var source = ResolveAssetSource();
        if (source == null) return null;
        // Done before the helper is made, so a module whose helper fails has its asset source but
        // no helper.
        module.SetResourceManager(source);
        var helper = MakeHelper(typeName, custom, objectName, failure);
        if (helper == null) return null;
        // The helper gets its source before the module gets the helper, so it can already hand
        // assets back through ReleaseDataAsset when the module first uses it.
        helper.AssetSource = source;
        module.SetDataProviderHelper(helper);
        return helper;
    }

    /// <summary>
    /// Re-fires a provider's results through the event component under this module's event names (update and
    /// dependency-asset ones only when enabled); a failed read is logged as a warning first.
    /// </summary>
    protected void RefireReads(IReadDataEvents provider, string what,
        Func<ReadDataSuccessEventArgs, GameEventArgs> success, Func<ReadDataFailureEventArgs, GameEventArgs> failure,
        Func<ReadDataUpdateEventArgs, GameEventArgs> update, Func<ReadDataDependencyAssetEventArgs, GameEventArgs> dependencyAsset)
    {
        // The delegates turn the provider's arguments into this module's own event type. Handlers
        // are added and not removed here, so a second call for the same provider would fire each
        // event twice; call it once per provider.
        provider.ReadDataSuccess += (_, e) => Fire(success(e));
        provider.ReadDataFailure += (_, e) =>
        {
            Log.Warning("Load {0} failure, asset name '{1}', error message '{2}'.", what, e.DataAssetName, e.ErrorMessage);
            Fire(failure(e));
        };
        // When the switch is off no handler is attached at all, so no event object is built for
        // progress that nobody asked for.
        if (EnableLoadUpdateEvent) provider.ReadDataUpdate += (_, e) => Fire(update(e));
        if (EnableLoadDependencyAssetEvent) provider.ReadDataDependencyAsset += (_, e) => Fire(dependencyAsset(e));
    }
}

/// <summary>The data tables of the game (GameCenter.DataTable).</summary>
public sealed class DataTableComponent : DataReaderComponent
{
    /// <summary>
    /// Null until Awake has run; go through Manager, which turns a missing module into a clear
    /// exception.
    /// </summary>
    private IDataTableManager? m_DataTableManager;

    /// <summary>
    /// Runs once, before the first instance exists, so the default helper type is registered by the
    /// time Start makes a helper from its type name.
    /// </summary>
    static DataTableComponent() => HelperRegistry.RegisterComponent<DefaultDataTableHelper>();

    /// <summary>
    /// Start passes both this name and CustomDataTableHelper on; set the custom one to supply a
    /// ready-made helper object instead of a type name.
    /// </summary>
    public string DataTableHelperTypeName { get; init; } = typeof(DefaultDataTableHelper).FullName!;
    public DataTableHelperBase? CustomDataTableHelper { get; init; }

    public int Count => Manager.Count;
    public int CachedBytesSize => Manager.CachedBytesSize;

    /// <summary>
    /// Throws when used before Awake, or after an Awake that could not get the module.
    /// </summary>
    private IDataTableManager Manager => m_DataTableManager ?? throw new FrameworkException("Data table manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        // No events are hooked up here, unlike in the config and localization components, because
        // a table becomes a provider only once it is created.
        m_DataTableManager = RequireModule<IDataTableManager>("Data table manager is invalid.");
    }

    protected override void Start()
    {
        // The type arguments are inferred: the module fixes the owner type and the custom helper's
        // declared type fixes the helper type, even when its value is null.
        var helper = StartProvider(Manager, DataTableHelperTypeName, CustomDataTableHelper, "Data Table Helper", "Can not create data table helper.");
        if (helper == null) return;
        // One object fills two roles: StartProvider has set it as the provider helper, and here it
        // becomes the table helper as well.
        Manager.SetDataTableHelper(helper);
        // Zero and negative sizes reserve nothing.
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

    /// <summary>
    /// The new table is subscribed before the caller receives it, so a read started on it right
    /// away already reports through the event component. Tables obtained with GetDataTable are not
    /// subscribed again.
    /// </summary>
    public IDataTable<T> CreateDataTable<T>(string name = "") where T : class, IDataRow, new() => Subscribe(Manager.CreateDataTable<T>(name));

    /// <summary>
    /// The same for a row type known only at run time; the caller gets the untyped base instead of
    /// IDataTable of T.
    /// </summary>
    public DataTableBase CreateDataTable(Type dataRowType, string name = "") => Subscribe(Manager.CreateDataTable(dataRowType, name));

    public bool DestroyDataTable<T>(string name = "") where T : IDataRow => Manager.DestroyDataTable<T>(name);
    public bool DestroyDataTable(Type dataRowType, string name = "") => Manager.DestroyDataTable(dataRowType, name);
    public bool DestroyDataTable(DataTableBase dataTable) => Manager.DestroyDataTable(dataTable);

    private TTable Subscribe<TTable>(TTable table)
    {
        // TTable has no constraint, so the cast goes through object. It relies on each created
        // table deriving from DataTableBase and throws InvalidCastException otherwise.
        var t = (DataTableBase)(object)table!;
        RefireReads(t, "data table", LoadDataTableSuccessEventArgs.Create, LoadDataTableFailureEventArgs.Create,
            LoadDataTableUpdateEventArgs.Create, LoadDataTableDependencyAssetEventArgs.Create);
        // Handed back under its static type, so the generic CreateDataTable needs no cast of its
        // own.
        return table;
    }
}

/// <summary>Named configuration values (GameCenter.Config).</summary>
public sealed class ConfigComponent : DataReaderComponent
{
    private IConfigManager? m_ConfigManager;

    /// <summary>
    /// Registers the default helper type before any instance can reach Start.
    /// </summary>
    static ConfigComponent() => HelperRegistry.RegisterComponent<DefaultConfigHelper>();

    public string ConfigHelperTypeName { get; init; } = typeof(DefaultConfigHelper).FullName!;
    public ConfigHelperBase? CustomConfigHelper { get; init; }

    public int Count => Manager.Count;
    public int CachedBytesSize => Manager.CachedBytesSize;

    /// <summary>
    /// Guards each forwarded call: without the module they throw this exception instead of a null
    /// reference.
    /// </summary>
    private IConfigManager Manager => m_ConfigManager ?? throw new FrameworkException("Config manager is invalid.");

    protected override void Awake()
    {
        base.Awake();
        m_ConfigManager = RequireModule<IConfigManager>("Config manager is invalid.");
        // Without the module there is nothing to subscribe to; the exception then comes from the
        // first use of Manager, which is in Start.
        if (m_ConfigManager == null) return;
        // The config module is a single provider for all its assets, so one subscription in Awake
        // covers every later ReadData.
        RefireReads(m_ConfigManager, "config", LoadConfigSuccessEventArgs.Create, LoadConfigFailureEventArgs.Create,
            LoadConfigUpdateEventArgs.Create, LoadConfigDependencyAssetEventArgs.Create);
    }

    protected override void Start()
    {
        var helper = StartProvider(Manager, ConfigHelperTypeName, CustomConfigHelper, "Config Helper", "Can not create config helper.");
        // A missing component, source or helper ends the start here, leaving the module without a
        // config helper.
        if (helper == null) return;
        Manager.SetConfigHelper(helper);
        if (InitialCachedBytesSize > 0) EnsureCachedBytesSize(InitialCachedBytesSize);
    }

    public void EnsureCachedBytesSize(int ensureSize) => Manager.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => Manager.FreeCachedBytes();
    /// <summary>
    /// Reads at priority 0. An int as second argument selects the other overload, so
    /// ReadData("Main", 5) means priority 5 and not user data of 5.
    /// </summary>
    public void ReadData(string configAssetName, object? userData = null) => Manager.ReadData(configAssetName, 0, userData);
    public void ReadData(string configAssetName, int priority, object? userData = null) => Manager.ReadData(configAssetName, priority, userData);
    /// <summary>
    /// Takes content the caller already holds, so no asset name or priority is involved; the result
    /// tells whether it was accepted.
    /// </summary>
    public bool ParseData(string configString, object? userData = null) => Manager.ParseData(configString, userData);
    public bool ParseData(byte[] configBytes, object? userData = null) => Manager.ParseData(configBytes, userData);
    /// <summary>
    /// Parses just the range of length bytes from startIndex, for content that sits inside a larger
    /// buffer.
    /// </summary>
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
    /// <summary>
    /// Passes on a ready value for each of the four types, where the overload above passes a single
    /// text.
    /// </summary>
    public bool AddConfig(string configName, bool boolValue, int intValue, float floatValue, string stringValue) => Manager.AddConfig(configName, boolValue, intValue, floatValue, stringValue);
    public bool RemoveConfig(string configName) => Manager.RemoveConfig(configName);
    public void RemoveAllConfigs() => Manager.RemoveAllConfigs();
}

/// <summary>The UI language and its dictionary (GameCenter.Localization).</summary>
public sealed class LocalizationComponent : DataReaderComponent
{
    /// <summary>
    /// Set in Awake; stays null when the module could not be obtained.
    /// </summary>
    private ILocalizationManager? m_LocalizationManager;

    /// <summary>
    /// Registers the default helper type ahead of the Start that creates it by name.
    /// </summary>
    static LocalizationComponent() => HelperRegistry.RegisterComponent<DefaultLocalizationHelper>();

    public string LocalizationHelperTypeName { get; init; } = typeof(DefaultLocalizationHelper).FullName!;
    public LocalizationHelperBase? CustomLocalizationHelper { get; init; }

    private ILocalizationManager Manager => m_LocalizationManager ?? throw new FrameworkException("Localization manager is invalid.");

    /// <summary>
    /// Start may overwrite this with the device language, so a choice made by the game has to be
    /// set after Start to last.
    /// </summary>
    public Language Language { get => Manager.Language; set => Manager.Language = value; }
    /// <summary>
    /// Asks the module, whereas Start reads the device language straight from the helper.
    /// </summary>
    public Language SystemLanguage => Manager.SystemLanguage;
    public int DictionaryCount => Manager.DictionaryCount;
    public int CachedBytesSize => Manager.CachedBytesSize;

    protected override void Awake()
    {
        base.Awake();
        m_LocalizationManager = RequireModule<ILocalizationManager>("Localization manager is invalid.");
        // Skips the subscription when the module is missing; Start then throws through Manager.
        if (m_LocalizationManager == null) return;
        // One dictionary provider serves all languages, so it is subscribed once. "dictionary" is
        // the word that appears in the logged warning.
        RefireReads(m_LocalizationManager, "dictionary", LoadDictionarySuccessEventArgs.Create, LoadDictionaryFailureEventArgs.Create,
            LoadDictionaryUpdateEventArgs.Create, LoadDictionaryDependencyAssetEventArgs.Create);
    }

    protected override void Start()
    {
        // Until this succeeds the module has no helper, and the language below is left unset by
        // this component.
        var helper = StartProvider(Manager, LocalizationHelperTypeName, CustomLocalizationHelper, "Localization Helper", "Can not create localization helper.");
        if (helper == null) return;
        Manager.SetLocalizationHelper(helper);
        // Read once, at start: a tag such as "fr-CA" sets French, while an unlisted one gives
        // Unspecified and leaves the module's language as it was.
        var device = helper.SystemLanguage;
        // A device language the game cannot name leaves the language for the game to choose.
        if (device != Language.Unspecified) Manager.Language = device;
        if (InitialCachedBytesSize > 0) EnsureCachedBytesSize(InitialCachedBytesSize);
    }

    public void EnsureCachedBytesSize(int ensureSize) => Manager.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => Manager.FreeCachedBytes();
    /// <summary>
    /// Priority 0 by default; as with config, a second argument of type int is taken as the
    /// priority.
    /// </summary>
    public void ReadData(string dictionaryAssetName, object? userData = null) => Manager.ReadData(dictionaryAssetName, 0, userData);
    public void ReadData(string dictionaryAssetName, int priority, object? userData = null) => Manager.ReadData(dictionaryAssetName, priority, userData);
    public bool ParseData(string dictionaryString, object? userData = null) => Manager.ParseData(dictionaryString, userData);
    public bool ParseData(byte[] dictionaryBytes, object? userData = null) => Manager.ParseData(dictionaryBytes, userData);
    /// <summary>
    /// The range form, for a dictionary that is part of a larger byte array.
    /// </summary>
    public bool ParseData(byte[] dictionaryBytes, int startIndex, int length, object? userData = null) => Manager.ParseData(dictionaryBytes, startIndex, length, userData);
    public string GetString(string key) => Manager.GetString(key);
    public bool HasRawString(string key) => Manager.HasRawString(key);
    public string? GetRawString(string key) => Manager.GetRawString(key);
    public bool RemoveRawString(string key) => Manager.RemoveRawString(key);
    public void RemoveAllRawStrings() => Manager.RemoveAllRawStrings();
}
