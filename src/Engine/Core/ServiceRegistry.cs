namespace Engine.Core;

/// <summary>Engine services by type, set once by the host (platform, audio, renderer, physics, content...).</summary>
/// <remarks>
/// Reached from worker threads too (the runtime's reference pool and dispatcher queue) and many times a frame by the
/// scene's behaviours, while services are set only a few times a run: a write copies the table under a lock and
/// publishes the copy, so a read takes no lock and always sees a whole table.
/// </remarks>
public sealed class ServiceRegistry
{
    private readonly object writeLock = new();
    private volatile Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class
    {
        lock (writeLock) services = new Dictionary<Type, object>(services) { [typeof(T)] = service };
    }

    public T Get<T>() where T : class
        => TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGet<T>() where T : class
        => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The registered T, or the one <paramref name="create"/> makes, registered once even when threads race.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (TryGet<T>() is { } found) return found;
        lock (writeLock)
        {
            if (services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = create();
            services = new Dictionary<Type, object>(services) { [typeof(T)] = made };
            return made;
        }
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}(Func{T})"/>, the maker taking <paramref name="state"/>: a static maker makes no
    /// closure, so a lookup asked every frame allocates nothing.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        if (TryGet<T>() is { } found) return found;
        lock (writeLock)
        {
            if (services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = create(state);
            services = new Dictionary<Type, object>(services) { [typeof(T)] = made };
            return made;
        }
    }

    public bool Has<T>() where T : class => services.ContainsKey(typeof(T));

    /// <summary>Forgets the registered T; false when none was registered.</summary>
    public bool Remove<T>() where T : class
    {
        lock (writeLock)
        {
            if (!services.ContainsKey(typeof(T))) return false;
            var copy = new Dictionary<Type, object>(services);
            copy.Remove(typeof(T));
            services = copy;
            return true;
        }
    }
}
