namespace Framework;

/// <summary>
/// The framework's modules by type name. Lookup by interface forms the module's name from the interface's and
/// resolves it here, so only a module the framework registered can ever be created.
/// </summary>
public static class FrameworkModuleRegistry
{
    private static readonly Dictionary<string, (Type Type, Func<FrameworkModule?> Factory)> s_Modules = new(StringComparer.Ordinal);

    static FrameworkModuleRegistry()
    {
        Register(() => new Event.EventManager());
        Register(() => new Fsm.FsmManager());
        Register(() => new Procedure.ProcedureManager());
        Register(() => new Resource.ResourceManager());
        Register(() => new DataTable.DataTableManager());
        Register(() => new Config.ConfigManager());
        Register(() => new Localization.LocalizationManager());
        Register(() => new Data.DataManager());
        Register(() => new Guide.GuideManager());
        Register(() => new Setting.SettingManager());
        Register(() => new ObjectPool.ObjectPoolManager());
        Register(() => new Download.DownloadManager());
        Register(() => new UI.UIManager());
        Register(() => new Animation.AnimationManager());
        Register(() => new Entity.EntityManager());
        Register(() => new Sound.SoundManager());
        Register(() => new Debugger.DebuggerManager());
        Register(() => new Network.NetworkManager());
        Register(() => new WebRequest.WebRequestManager());
        Register(() => new DataNode.DataNodeManager());
    }

    /// <summary>Adds a module type; registering the same type again replaces its factory.</summary>
    public static void Register<TModule>(Func<TModule?> factory) where TModule : FrameworkModule
    {
        ArgumentNullException.ThrowIfNull(factory);
        var type = typeof(TModule);
        lock (s_Modules) s_Modules[type.FullName!] = (type, () => factory());
    }

    internal static Type? FindType(string fullName)
    {
        lock (s_Modules) return s_Modules.TryGetValue(fullName, out var entry) ? entry.Type : null;
    }

    internal static FrameworkModule? Create(Type moduleType)
    {
        Func<FrameworkModule?>? factory = null;
        lock (s_Modules)
        {
            if (s_Modules.TryGetValue(moduleType.FullName!, out var entry) && entry.Type == moduleType) factory = entry.Factory;
        }
        return factory?.Invoke();
    }
}
