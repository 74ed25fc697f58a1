namespace FrameworkRuntime;

/// <summary>
/// Factories by name, for every kind of object a scene setting or a table row names (procedures, data managers,
/// guides): a name can only pick a factory registered here, so nothing is constructed by reflection.
/// </summary>
public sealed class NamedFactories<T> where T : class
{
    private readonly Dictionary<string, Func<T?>> m_Factories = new(StringComparer.Ordinal);

    public void Register(string name, Func<T?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (m_Factories) m_Factories[name] = factory;
    }

    public bool Contains(string name)
    {
        lock (m_Factories) return m_Factories.ContainsKey(name);
    }

    /// <summary>False when nothing has that name; true with a null instance when its factory made nothing.</summary>
    public bool TryCreate(string name, out T? instance)
    {
        Func<T?>? factory;
        lock (m_Factories) m_Factories.TryGetValue(name, out factory);
        instance = factory?.Invoke();
        return factory != null;
    }
}
