namespace ToolPackage.Events;

/// <summary>A listener of the name bus; receives the sender.</summary>
public delegate void EventCallBack(object? sender);

/// <summary>One name of the bus with its listeners.</summary>
public sealed class EventArg : EventArgs
{
    public string eventName = "";
    public EventCallBack? callBack;
}

/// <summary>
/// A tiny event bus keyed by name (for example "OnLanguageChanged"). Listeners run in the order they were added;
/// an exception from one reaches the caller of <see cref="Trigger"/>. Main thread only.
/// </summary>
public static class EventUtil
{
    private static readonly List<EventArg> _callbackList = new();

    public static void Subscribe(string eventName, EventCallBack listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
        var entry = Find(eventName);
        if (entry != null) entry.callBack += listener;
        else _callbackList.Add(new EventArg { eventName = eventName, callBack = listener });
    }

    public static void Unsubscribe(string eventName, EventCallBack listener)
    {
        var entry = Find(eventName);
        if (entry == null) return;
        entry.callBack -= listener;
        if (entry.callBack == null) _callbackList.Remove(entry);
    }

    public static void Trigger(string eventName, object? sender) => Find(eventName)?.callBack?.Invoke(sender);

    /// <summary>True while the name has listeners.</summary>
    public static bool HasListeners(string eventName) => Find(eventName) != null;

    /// <summary>Drops every name and listener (tests).</summary>
    public static void Reset() => _callbackList.Clear();

    private static EventArg? Find(string eventName) => _callbackList.Find(e => string.Equals(e.eventName, eventName, StringComparison.Ordinal));
}
