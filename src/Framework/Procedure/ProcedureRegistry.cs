using Framework.Procedure;

namespace FrameworkRuntime;

/// <summary>The procedures a scene may name, by full type name; a name from the scene can only pick one of these.</summary>
public static class ProcedureRegistry
{
    private static readonly NamedFactories<ProcedureBase> s_Factories = new();

    public static void Register<T>() where T : ProcedureBase, new() => Register(typeof(T).FullName!, () => new T());

    public static void Register(string typeName, Func<ProcedureBase?> factory) => s_Factories.Register(typeName, factory);

    public static bool Contains(string typeName) => s_Factories.Contains(typeName);

    /// <summary>False when no procedure has that name; true with a null result when its factory made nothing.</summary>
    public static bool TryCreate(string typeName, out ProcedureBase? procedure) => s_Factories.TryCreate(typeName, out procedure);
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
