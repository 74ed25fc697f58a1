using Framework.Collections;
using Framework.Event;

namespace ToolPackage.Events;

/// <summary>
/// The event subscriptions of one owner (a screen, an entity, a data manager), so that the owner can drop all
/// of them in one call when it closes. Pooled: take one with <see cref="Create"/>, and after
/// <see cref="UnSubscribeAll"/> release it to the reference pool or keep it for the next use. Main thread only.
/// </summary>
public sealed class EventSubscriber : IReference
{
    private readonly FrameworkMultiDictionary<int, EventHandler<GameEventArgs>> dicEventHandler = new();

    public object? Owner { get; set; }

    public static EventSubscriber Create(object? owner)
    {
        var subscriber = ReferencePool.Acquire<EventSubscriber>();
        subscriber.Owner = owner;
        return subscriber;
    }

    /// <summary>Records the pair, then subscribes it; a refusal of the event component propagates (the pair stays recorded).</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handler == null) throw new InvalidOperationException("Event handler is invalid.");
        dicEventHandler.Add(id, handler);
        Events().Subscribe(id, handler);
    }

    public void UnSubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (handler == null || !dicEventHandler.Remove(id, handler))
            throw new InvalidOperationException($"Event '{id}' not exists specified handler.");
        Events().Unsubscribe(id, handler);
    }

    /// <summary>Unsubscribes every recorded pair and forgets them. With the event component already gone (shutdown), it only forgets.</summary>
    public void UnSubscribeAll()
    {
        var events = GameEntry.GetComponent<EventComponent>();
        if (events.IsAlive())
        {
            foreach (var (id, handlers) in dicEventHandler)
                foreach (var handler in handlers)
                    events!.Unsubscribe(id, handler);
        }
        dicEventHandler.Clear();
    }

    /// <summary>Asks the event component (not the record) whether the handler is subscribed.</summary>
    public bool HasEvent(int id, EventHandler<GameEventArgs> handler) => Events().Check(id, handler);

    public void Clear()
    {
        dicEventHandler.Clear();
        Owner = null;
    }

    private static EventComponent Events()
    {
        var events = GameEntry.GetComponent<EventComponent>();
        return events.IsAlive() ? events! : throw new FrameworkException("Event component is invalid.");
    }
}
