namespace Engine.Core;

/// <summary>Engine services by type, set once by the host (platform, audio, renderer, physics, content...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class
        => services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public bool Has<T>() where T : class => services.ContainsKey(typeof(T));
}
