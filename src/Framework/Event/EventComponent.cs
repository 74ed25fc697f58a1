namespace FrameworkRuntime;

/// <summary>The event bus of the game (GameCenter.Event). <see cref="Fire"/> is safe from any thread.</summary>
public sealed class EventComponent : ModuleComponent<IEventManager>
{
    public EventComponent() : base("Event manager is invalid.") { }

    public int EventHandlerCount => Manager.EventHandlerCount;
    public int EventCount => Manager.EventCount;

    public int Count(int id) => Manager.Count(id);

    public bool Check(int id, EventHandler<GameEventArgs> handler) => Manager.Check(id, handler);

    public void Subscribe(int id, EventHandler<GameEventArgs> handler) => Manager.Subscribe(id, handler);

    /// <summary>Silent when the handler is not (or no longer) subscribed, so teardown may run twice.</summary>
    public void Unsubscribe(int id, EventHandler<GameEventArgs> handler)
    {
        if (Manager.Check(id, handler)) Manager.Unsubscribe(id, handler);
    }

    public void SetDefaultHandler(EventHandler<GameEventArgs>? handler) => Manager.SetDefaultHandler(handler);

    /// <summary>Queues the event for dispatch at the start of the next frame.</summary>
    public void Fire(object? sender, GameEventArgs e) => Manager.Fire(sender, e);

    /// <summary>Dispatches the event at once on the calling (main) thread.</summary>
    public void FireNow(object? sender, GameEventArgs e) => Manager.FireNow(sender, e);
}
