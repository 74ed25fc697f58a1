/*
 * Stands between the game and the installed setting helper, holding no settings itself. A helper
 * must be installed through SetSettingHelper before any other setting call, or that call throws.
 * Named operations pass through HelperFor, which checks the helper and then the name; the rest use
 * Helper directly. Results, and exceptions thrown by the helper, go back to the caller unchanged.
 */
namespace Framework.Setting;

/// <summary>Checks arguments and hands every setting operation to the installed helper.</summary>
internal sealed class SettingManager : FrameworkModule, ISettingManager
{
    /// <summary>
    /// Null until SetSettingHelper runs; read it through Helper, so that a missing helper gives a
    /// clear exception.
    /// </summary>
    private ISettingHelper? m_SettingHelper;

    internal override int Priority => ModulePriorities.Default;

    /// <summary>
    /// Nothing is done per frame, so changes are not saved from here.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown() { }

    /// <summary>
    /// Looked up on each call, so a helper installed later takes over from the next operation.
    /// </summary>
    private ISettingHelper Helper => m_SettingHelper ?? throw new FrameworkException("Setting helper is invalid.");

    /// <summary>
    /// The helper is checked before the name: with no helper and an empty name, the error reported
    /// is the missing helper. Helpers can therefore rely on a non-empty name for calls coming from
    /// here.
    /// </summary>
    private ISettingHelper HelperFor(string settingName)
    {
        var helper = Helper;
        if (string.IsNullOrEmpty(settingName)) throw new FrameworkException("Setting name is invalid.");
        return helper;
    }

    public int Count => Helper.Count;

    /// <summary>
    /// A later call replaces the helper without loading, saving or copying anything between the
    /// two. Null is refused and leaves the current one in place, because the throw comes before the
    /// assignment.
    /// </summary>
    public void SetSettingHelper(ISettingHelper settingHelper)
        => m_SettingHelper = settingHelper ?? throw new FrameworkException("Setting helper is invalid.");

    public bool Load() => Helper.Load();
    public bool Save() => Helper.Save();
    public string[] GetAllSettingNames() => Helper.GetAllSettingNames();

    public void GetAllSettingNames(List<string> results)
    {
        // Taken first to keep the same order of errors as the named calls: missing helper, then
        // bad argument.
        var helper = Helper;
        if (results == null) throw new FrameworkException("Results is invalid.");
        helper.GetAllSettingNames(results);
    }

    public bool HasSetting(string settingName) => HelperFor(settingName).HasSetting(settingName);
    public bool RemoveSetting(string settingName) => HelperFor(settingName).RemoveSetting(settingName);
    public void RemoveAllSettings() => Helper.RemoveAllSettings();
    public bool GetBool(string settingName) => HelperFor(settingName).GetBool(settingName);
    public bool GetBool(string settingName, bool defaultValue) => HelperFor(settingName).GetBool(settingName, defaultValue);
    public void SetBool(string settingName, bool value) => HelperFor(settingName).SetBool(settingName, value);
    public int GetInt(string settingName) => HelperFor(settingName).GetInt(settingName);
    public int GetInt(string settingName, int defaultValue) => HelperFor(settingName).GetInt(settingName, defaultValue);
    public void SetInt(string settingName, int value) => HelperFor(settingName).SetInt(settingName, value);
    public float GetFloat(string settingName) => HelperFor(settingName).GetFloat(settingName);
    public float GetFloat(string settingName, float defaultValue) => HelperFor(settingName).GetFloat(settingName, defaultValue);
    public void SetFloat(string settingName, float value) => HelperFor(settingName).SetFloat(settingName, value);
    public string? GetString(string settingName) => HelperFor(settingName).GetString(settingName);
    public string? GetString(string settingName, string? defaultValue) => HelperFor(settingName).GetString(settingName, defaultValue);
    public void SetString(string settingName, string? value) => HelperFor(settingName).SetString(settingName, value);
    public T? GetObject<T>(string settingName) => HelperFor(settingName).GetObject<T>(settingName);

    public object? GetObject(Type objectType, string settingName)
    {
        // Helper and name are checked before the type, so a call with several faults reports them
        // in that order.
        var helper = HelperFor(settingName);
        if (objectType == null) throw new FrameworkException("Object type is invalid.");
        return helper.GetObject(objectType, settingName);
    }

    /// <summary>
    /// T is inferred from defaultObj, which selects the helper's generic overload with a default.
    /// </summary>
    public T GetObject<T>(string settingName, T defaultObj) => HelperFor(settingName).GetObject(settingName, defaultObj);

    public object? GetObject(Type objectType, string settingName, object? defaultObj)
    {
        var helper = HelperFor(settingName);
        if (objectType == null) throw new FrameworkException("Object type is invalid.");
        // A null defaultObj is allowed and passed on, so null can be a valid answer.
        return helper.GetObject(objectType, settingName, defaultObj);
    }

    public void SetObject<T>(string settingName, T obj) => HelperFor(settingName).SetObject(settingName, obj);
    /// <summary>
    /// Here obj is statically an object, so the compiler prefers the helper's non-generic overload;
    /// the method above keeps T and reaches the generic one.
    /// </summary>
    public void SetObject(string settingName, object? obj) => HelperFor(settingName).SetObject(settingName, obj);
}
