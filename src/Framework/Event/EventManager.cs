/*
 * Exposes one EventPool of GameEventArgs as the framework's event module. Calls pass straight
 * through to the pool, which holds the handlers and the queue, so this layer adds no state of its
 * own beyond the pool and its mode. Fire only queues, and queued events reach their handlers when
 * Update runs; FireNow skips the queue.
 */
namespace Framework.Event;

public interface IEventManager
{
    int EventHandlerCount { get; }
    int EventCount { get; }
    int Count(int id);
    bool Check(int id, EventHandler<GameEventArgs> handler);
    void Subscribe(int id, EventHandler<GameEventArgs> handler);
    void Unsubscribe(int id, EventHandler<GameEventArgs> handler);
    void SetDefaultHandler(EventHandler<GameEventArgs>? handler);
    void Fire(object? sender, GameEventArgs e);
    void FireNow(object? sender, GameEventArgs e);
}

/// <summary>The game's event bus: several handlers per id, never the same one twice, unhandled events dropped.</summary>
internal sealed class EventManager : FrameworkModule, IEventManager
{
    /// <summary>
    /// The flags combine to 1 | 2 = 3. The duplicate bit (4) stays unset, so subscribing the same
    /// handler twice to an id throws, while an event without handlers is released quietly.
    /// </summary>
    private readonly EventPool<GameEventArgs> m_EventPool = new(EventPoolMode.AllowNoHandler | EventPoolMode.AllowMultiHandler);

    internal override int Priority => ModulePriorities.Event;

    public int EventHandlerCount => m_EventPool.EventHandlerCount;
    public int EventCount => m_EventPool.EventCount;

    internal override void Update(float elapseSeconds, float realElapseSeconds) => m_EventPool.Update(elapseSeconds, realElapseSeconds);

    internal override void Shutdown() => m_EventPool.Shutdown();

    public int Count(int id) => m_EventPool.Count(id);
    public bool Check(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Check(id, handler);
    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Subscribe(id, handler);
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler) => m_EventPool.Unsubscribe(id, handler);
    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => m_EventPool.SetDefaultHandler(handler);
    public void Fire(object? sender, GameEventArgs e) => m_EventPool.Fire(sender, e);
    public void FireNow(object? sender, GameEventArgs e) => m_EventPool.FireNow(sender, e);
}
