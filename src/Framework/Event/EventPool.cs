/*
 * Routes events to handlers by id, either through Fire, which queues until Update drains the queue
 * in order, or through FireNow, which dispatches directly. Both paths end in HandleEvent, which
 * walks the id's handlers, falls back to the default handler, and then releases the event, so a
 * caller must not use an event after firing it. Only the queue is locked; the handler table and
 * the dispatch positions are not, so subscribing, unsubscribing and FireNow belong on the thread
 * that runs Update.
 */
namespace Framework.Event;

/// <summary>
/// Handlers by event id, a queue of events fired from any thread and drained on the main thread, and immediate
/// dispatch. An event object goes back to the reference pool once its dispatch ends.
/// </summary>
public sealed partial class EventPool<T> where T : BaseEventArgs
{
    private readonly FrameworkMultiDictionary<int, EventHandler<T>> m_EventHandlers = new();
    private readonly Queue<Event> m_Events = new();
    /// <summary>
    /// Maps each event being dispatched to the handler node that follows the running one, or null
    /// when the running one is last. Keys compare by reference, so nested dispatches of different
    /// event objects keep separate positions even for the same id.
    /// </summary>
    private readonly Dictionary<object, LinkedListNode<EventHandler<T>>?> m_CachedNodes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space for Unsubscribe, empty between calls.
    /// </summary>
    private readonly Dictionary<object, LinkedListNode<EventHandler<T>>?> m_TempNodes = new(ReferenceEqualityComparer.Instance);
    private readonly EventPoolMode m_EventPoolMode;
    private EventHandler<T>? m_DefaultHandler;

    public EventPool(EventPoolMode mode) => m_EventPoolMode = mode;

    public int EventHandlerCount => m_EventHandlers.Count;

    public int EventCount => m_Events.Count;

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        // The lock is held while handlers run. It is re-entrant, so an event fired by a handler on
        // this thread joins the same queue and is dispatched in this same loop, while Fire on
        // another thread waits until the queue is empty. A handler that keeps firing new events
        // would keep the loop going.
        lock (m_Events)
        {
            while (m_Events.Count > 0)
            {
                var record = m_Events.Dequeue();
                try
                {
                    HandleEvent(record.Sender, record.EventArgs!);
                }
                catch (Exception e)
                {
                    // Only the no-handler rule throws out of a dispatch; the queue still goes on.
                    FrameworkLog.Exception(e, "Event dispatch failed");
                }
                finally
                {
                    // Returns only the queue record; HandleEvent has already released the event
                    // itself.
                    ReferencePool.Release(record);
                }
            }
        }
    }

    public void Shutdown()
    {
        Clear();
        m_EventHandlers.Clear();
        m_CachedNodes.Clear();
        m_TempNodes.Clear();
        m_DefaultHandler = null;
    }

    /// <summary>Drops every queued event (they go back to the pool undispatched).</summary>
    public void Clear()
    {
        lock (m_Events)
        {
            while (m_Events.Count > 0)
            {
                var record = m_Events.Dequeue();
                // Read before the record is released, because releasing clears its EventArgs.
                var e = record.EventArgs;
                ReferencePool.Release(record);
                if (e != null) ReferencePool.Release(e);
            }
        }
    }

    public int Count(int id) => m_EventHandlers.TryGetValue(id, out var range) ? range.Count : 0;

    public bool Check(int id, EventHandler<T> handler)
    {
        if (handler == null) throw new FrameworkException("Event handler is invalid.");
        return m_EventHandlers.Contains(id, handler);
    }

    public void Subscribe(int id, EventHandler<T> handler)
    {
        if (handler == null) throw new FrameworkException("Event handler is invalid.");
        // The first handler of an id needs no mode flag; the flags matter only from the second on.
        // With mode 3 a second, different handler passes both tests and is added, but a repeated
        // one fails the duplicate test.
        if (!m_EventHandlers.Contains(id))
        {
            m_EventHandlers.Add(id, handler);
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowMultiHandler) != EventPoolMode.AllowMultiHandler)
        {
            throw new FrameworkException(Utility.Text.Format("Event '{0}' not allow multi handler.", id));
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowDuplicateHandler) != EventPoolMode.AllowDuplicateHandler && Check(id, handler))
        {
            throw new FrameworkException(Utility.Text.Format("Event '{0}' not allow duplicate handler.", id));
        }
        else
        {
            m_EventHandlers.Add(id, handler);
        }
    }

    public void Unsubscribe(int id, EventHandler<T> handler)
    {
        if (handler == null) throw new FrameworkException("Event handler is invalid.");
        if (m_CachedNodes.Count > 0)
        {
            // A running dispatch must skip the handler being removed rather than follow a dead node.
            foreach (var pair in m_CachedNodes)
                if (pair.Value != null && pair.Value.Value == handler) m_TempNodes.Add(pair.Key, pair.Value.Next);
            if (m_TempNodes.Count > 0)
            {
                // Written back after the search, so the dictionary is not changed while it is
                // being enumerated. With handlers A, B and C, if A is running and removes B, the
                // stored position moves from B to C.
                foreach (var pair in m_TempNodes) m_CachedNodes[pair.Key] = pair.Value;
                m_TempNodes.Clear();
            }
        }
        // Comes after the positions are moved, since the node's Next has to be read while the node
        // is still linked.
        if (!m_EventHandlers.Remove(id, handler))
            throw new FrameworkException(Utility.Text.Format("Event '{0}' not exists specified handler.", id));
    }

    public void SetDefaultHandler(EventHandler<T>? handler) => m_DefaultHandler = handler;

    /// <summary>Queues the event for the next update; safe from any thread.</summary>
    public void Fire(object? sender, T e)
    {
        if (e == null) throw new FrameworkException("Event is invalid.");
        var record = Event.Create(sender, e);
        lock (m_Events) m_Events.Enqueue(record);
    }

    /// <summary>Dispatches at once on the calling thread (the main thread).</summary>
    public void FireNow(object? sender, T e)
    {
        if (e == null) throw new FrameworkException("Event is invalid.");
        HandleEvent(sender, e);
    }

    private void HandleEvent(object? sender, T e)
    {
        var noHandlerException = false;
        try
        {
            if (m_EventHandlers.TryGetValue(e.Id, out var range))
            {
                var current = range.First;
                while (current != null && current != range.Terminal)
                {
                    // Stored before the handler runs, so that Unsubscribe can move it if the
                    // handler removes its successor.
                    m_CachedNodes[e] = current.Next != range.Terminal ? current.Next : null;
                    Invoke(current.Value, sender, e);
                    // Read back from the dictionary rather than from current.Next, because the
                    // handler may have removed itself or the next node.
                    current = m_CachedNodes[e];
                }
                m_CachedNodes.Remove(e);
            }
            else if (m_DefaultHandler != null)
            {
                Invoke(m_DefaultHandler, sender, e);
            }
            else if ((m_EventPoolMode & EventPoolMode.AllowNoHandler) == 0)
            {
                // Only noted here and thrown after the finally block, so the event is released on
                // this path too.
                noHandlerException = true;
            }
        }
        finally
        {
            m_CachedNodes.Remove(e);
            ReferencePool.Release(e);
        }
        if (noHandlerException) throw new FrameworkException(Utility.Text.Format("Event '{0}' not allow no handler.", e.Id));
    }

    // One faulty handler must not stall the rest of the event's handlers or of the queue.
    private static void Invoke(EventHandler<T> handler, object? sender, T e)
    {
        try
        {
            handler(sender, e);
        }
        catch (Exception ex)
        {
            FrameworkLog.Exception(ex, Utility.Text.Format("Handler of event '{0}' ({1}) threw", e.Id, e.GetType().Name));
        }
    }
}
