using Engine.Scene;

namespace Framework;

/// <summary>
/// One instance of <typeparamref name="T"/> per engine runtime: the one running on the calling thread, or, on a
/// thread without a runtime, one per thread. Global registries keep their static face but never leak from one
/// runtime (or one test) into another.
/// </summary>
public static class RuntimeScoped<T> where T : class, new()
{
    [ThreadStatic] private static T? t_WithoutRuntime;

    public static T Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime == null) return t_WithoutRuntime ??= new T();
            var value = runtime.Services.TryGet<T>();
            if (value != null) return value;
            value = new T();
            runtime.Services.Set(value);
            return value;
        }
    }

    /// <summary>Forgets the instance of <paramref name="runtime"/>.</summary>
    public static void Reset(EngineRuntime runtime) => runtime.Services.Set(new T());

    /// <summary>Forgets the instance of the current runtime (or thread).</summary>
    public static void Reset()
    {
        var runtime = EngineRuntime.Current;
        if (runtime == null) t_WithoutRuntime = null;
        else runtime.Services.Set(new T());
    }
}
