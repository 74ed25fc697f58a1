using Framework.Procedure;

namespace FrameworkRuntime;

/// <summary>The procedures a scene may name, by full type name; a name from the scene can only pick one of these.</summary>
public static class ProcedureRegistry
{
    private static readonly Dictionary<string, Func<ProcedureBase?>> s_Factories = new(StringComparer.Ordinal);

    public static void Register<T>() where T : ProcedureBase, new() => Register(typeof(T).FullName!, () => new T());

    public static void Register(string typeName, Func<ProcedureBase?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        lock (s_Factories) s_Factories[typeName] = factory;
    }

    public static bool Contains(string typeName)
    {
        lock (s_Factories) return s_Factories.ContainsKey(typeName);
    }

    /// <summary>False when no procedure has that name; true with a null result when its factory made nothing.</summary>
    public static bool TryCreate(string typeName, out ProcedureBase? procedure)
    {
        Func<ProcedureBase?>? factory;
        lock (s_Factories) s_Factories.TryGetValue(typeName, out factory);
        procedure = factory?.Invoke();
        return factory != null;
    }
}

/// <summary>
/// A scene component the first procedure depends on (the component registry, the settings). The procedure
/// component initialises no procedure until every gate in the scene reports ready.
/// </summary>
public interface IStartupGate
{
    string GateName { get; }
    bool IsReadyForProcedures { get; }
}
