namespace Engine.Core;

/// <summary>Engine services by type, set once by the host (platform, audio, renderer, physics, content...).</summary>
/// <remarks>Locked: the runtime's reference pool and dispatcher queue are reached from worker threads too.</remarks>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class
    {
        lock (services) services[typeof(T)] = service;
    }

    public T Get<T>() where T : class
        => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGet<T>() where T : class
    {
        lock (services) return services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The registered T, or the one <paramref name="create"/> makes, registered once even when threads race.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = create();
            services[typeof(T)] = made;
            return made;
        }
    }

    public bool Has<T>() where T : class
    {
        lock (services) return services.ContainsKey(typeof(T));
    }
}
