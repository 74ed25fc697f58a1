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
/// A scene component the procedures depend on (the component registry, the settings). The procedure component
/// asks every gate to make itself ready just before it creates the procedures, so their <c>OnInit</c> finds the
/// gate ready whatever order the scene's start hooks run in; a gate still closed then holds back only the
/// entrance procedure, for a bounded time.
/// </summary>
public interface IStartupGate
{
    string GateName { get; }
    bool IsReadyForProcedures { get; }

    /// <summary>Does at once the start work the procedures need; may be called before the gate's own start and must stay harmless after it.</summary>
    void PrepareForProcedures();
}
