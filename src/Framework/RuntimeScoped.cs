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
            return runtime == null ? t_WithoutRuntime ??= new T() : runtime.Services.GetOrAdd(static () => new T());
        }
    }

    /// <summary>
    /// The instance of the runtime the calling work belongs to (<see cref="EngineRuntime.Owner"/>), for state that
    /// other threads reach too (pools, queues): work a runtime started, on any thread, meets that runtime's instance.
    /// </summary>
    public static T Shared
    {
        get
        {
            var runtime = EngineRuntime.Owner;
            return runtime == null ? t_WithoutRuntime ??= new T() : runtime.Services.GetOrAdd(static () => new T());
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
