/*
 * Keeps a fired event together with its sender while it waits in the queue.
 */
namespace Framework.Event;

public sealed partial class EventPool<T>
{
    /// <summary>A queued (sender, event) pair; pooled.</summary>
    private sealed class Event : IReference
    {
        public object? Sender { get; private set; }
        public T? EventArgs { get; private set; }

        public static Event Create(object? sender, T e)
        {
            var record = ReferencePool.Acquire<Event>();
            record.Sender = sender;
            record.EventArgs = e;
            return record;
        }

        /// <summary>
        /// Drops the references only; the event object is released separately, by the dispatch or
        /// by EventPool.Clear.
        /// </summary>
        public void Clear()
        {
            Sender = null;
            EventArgs = null;
        }
    }
}
