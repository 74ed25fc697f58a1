namespace FrameworkRuntime;

/// <summary>
/// A scene component that fronts one framework module: it takes the module when it wakes (logged as fatal when
/// the module is missing) and answers through <see cref="Manager"/>, which throws with the component's own message
/// while there is none.
/// </summary>
public abstract class ModuleComponent<TManager> : FrameworkComponent where TManager : class
{
    private readonly string m_MissingModule;
    private TManager? m_Manager;

    /// <param name="missingModule">The message of the fatal log and of the throw when the module is missing.</param>
    protected ModuleComponent(string missingModule) => m_MissingModule = missingModule;

    protected TManager Manager => m_Manager ?? throw new FrameworkException(m_MissingModule);

    /// <summary>The module, or null before the component woke or when the module is missing.</summary>
    protected TManager? ManagerOrNull => m_Manager;

    protected override void Awake()
    {
        base.Awake();
        m_Manager = RequireModule<TManager>(m_MissingModule);
    }
}
