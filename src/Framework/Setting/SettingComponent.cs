using Framework.Setting;

namespace FrameworkRuntime;

/// <summary>
/// The game's typed settings (GameCenter.Setting). Creates its helper from the scene setting when it wakes and
/// loads it when it starts, or earlier when the procedures are created first (their <c>OnInit</c> reads
/// settings). Nothing saves on its own: callers call <see cref="Save"/>.
/// </summary>
public sealed class SettingComponent : ModuleComponent<ISettingManager>, IStartupGate
{
    public SettingComponent() : base("Setting manager is invalid.") { }

    private string m_SettingHelperTypeName = typeof(DefaultSettingHelper).FullName!;
    private SettingHelperBase? m_CustomSettingHelper;
    private bool m_Loaded;

    static SettingComponent()
    {
        HelperRegistry.RegisterComponent<DefaultSettingHelper>();
        HelperRegistry.RegisterComponent<PreferencesSettingHelper>();
    }

    /// <summary>The registered helper to create (scene setting); empty means <see cref="CustomSettingHelper"/>.</summary>
    public string SettingHelperTypeName { get => m_SettingHelperTypeName; init => m_SettingHelperTypeName = value ?? string.Empty; }

    public SettingHelperBase? CustomSettingHelper { get => m_CustomSettingHelper; init => m_CustomSettingHelper = value; }

    /// <summary>The helper in use, once created.</summary>
    public SettingHelperBase? Helper { get; private set; }

    string IStartupGate.GateName => nameof(SettingComponent);

    bool IStartupGate.IsReadyForProcedures => m_Loaded;

    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        var helper = MakeHelper(m_SettingHelperTypeName, m_CustomSettingHelper, "Setting Helper", "Can not create setting helper.");
        if (helper == null) return;
        Helper = helper;
        module.SetSettingHelper(helper);
    }

    protected override void Start() => LoadOnce();

    // Only after the wake made a helper; a gate on an object that never woke stays closed.
    void IStartupGate.PrepareForProcedures()
    {
        if (ManagerOrNull != null) LoadOnce();
    }

    private void LoadOnce()
    {
        if (m_Loaded) return;
        // A broken settings file must not hold the whole start-up: the game goes on with defaults.
        try
        {
            if (Helper != null && !Manager.Load()) Log.Error("Load settings failure.");
        }
        finally
        {
            m_Loaded = true;
        }
    }

    public int Count => Manager.Count;
    public bool Save() => Manager.Save();
    public string[] GetAllSettingNames() => Manager.GetAllSettingNames();
    public void GetAllSettingNames(List<string> results) => Manager.GetAllSettingNames(results);
    public bool HasSetting(string settingName) => Manager.HasSetting(settingName);
    public bool RemoveSetting(string settingName) => Manager.RemoveSetting(settingName);
    public void RemoveAllSettings() => Manager.RemoveAllSettings();
    public bool GetBool(string settingName) => Manager.GetBool(settingName);
    public bool GetBool(string settingName, bool defaultValue) => Manager.GetBool(settingName, defaultValue);
    public void SetBool(string settingName, bool value) => Manager.SetBool(settingName, value);
    public int GetInt(string settingName) => Manager.GetInt(settingName);
    public int GetInt(string settingName, int defaultValue) => Manager.GetInt(settingName, defaultValue);
    public void SetInt(string settingName, int value) => Manager.SetInt(settingName, value);
    public float GetFloat(string settingName) => Manager.GetFloat(settingName);
    public float GetFloat(string settingName, float defaultValue) => Manager.GetFloat(settingName, defaultValue);
    public void SetFloat(string settingName, float value) => Manager.SetFloat(settingName, value);
    public string? GetString(string settingName) => Manager.GetString(settingName);
    public string? GetString(string settingName, string? defaultValue) => Manager.GetString(settingName, defaultValue);
    public void SetString(string settingName, string? value) => Manager.SetString(settingName, value);
    public T? GetObject<T>(string settingName) => Manager.GetObject<T>(settingName);
    public object? GetObject(Type objectType, string settingName) => Manager.GetObject(objectType, settingName);
    public T GetObject<T>(string settingName, T defaultObj) => Manager.GetObject(settingName, defaultObj);
    public object? GetObject(Type objectType, string settingName, object? defaultObj) => Manager.GetObject(objectType, settingName, defaultObj);
    public void SetObject<T>(string settingName, T obj) => Manager.SetObject(settingName, obj);
    public void SetObject(string settingName, object? obj) => Manager.SetObject(settingName, obj);
}
