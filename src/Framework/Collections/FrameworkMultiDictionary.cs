/*
 * Maps each key to a run of values, where the dictionary holds the run's boundaries and the shared
 * linked list holds the nodes. Add and Remove must keep the two in step: a stored range has at
 * least one value, and its terminal node belongs to that key alone. With key A holding 1 and 2 and
 * key B holding 3, the list reads 1, 2, end of A, 3, end of B.
 */
namespace Framework.Collections;

/// <summary>
/// A key to many values, all values in one shared list: each key owns a run of nodes ended by a terminal node.
/// The event pool keeps its handlers here.
/// </summary>
public sealed class FrameworkMultiDictionary<TKey, TValue> : IEnumerable<KeyValuePair<TKey, FrameworkLinkedListRange<TValue>>>
    where TKey : notnull
{
    private readonly FrameworkLinkedList<TValue> m_LinkedList = new();
    private readonly Dictionary<TKey, FrameworkLinkedListRange<TValue>> m_Dictionary = new();

    public int Count => m_Dictionary.Count;

    /// <summary>
    /// A missing key gives a default range, which enumerates as empty, instead of throwing.
    /// </summary>
    public FrameworkLinkedListRange<TValue> this[TKey key]
        => m_Dictionary.TryGetValue(key, out var range) ? range : default;

    public void Clear()
    {
        m_Dictionary.Clear();
        m_LinkedList.Clear();
    }

    public bool Contains(TKey key) => m_Dictionary.ContainsKey(key);

    public bool Contains(TKey key, TValue value) => m_Dictionary.TryGetValue(key, out var range) && range.Contains(value);

    public bool TryGetValue(TKey key, out FrameworkLinkedListRange<TValue> range) => m_Dictionary.TryGetValue(key, out range);

    public void Add(TKey key, TValue value)
    {
        if (m_Dictionary.TryGetValue(key, out var range))
        {
            // Inserting before the terminal keeps the order of adding and leaves both boundary
            // nodes unchanged, so the stored range needs no update. Duplicate values are accepted,
            // and Remove later takes the earliest match.
            m_LinkedList.AddBefore(range.Terminal!, value);
        }
        else
        {
            var first = m_LinkedList.AddLast(value);
            var terminal = m_LinkedList.AddLast(default(TValue)!);
            m_Dictionary.Add(key, new FrameworkLinkedListRange<TValue>(first, terminal));
        }
    }

    public bool Remove(TKey key, TValue value)
    {
        if (!m_Dictionary.TryGetValue(key, out var range)) return false;
        var cmp = EqualityComparer<TValue>.Default;
        for (var current = range.First; current != null && current != range.Terminal; current = current.Next)
        {
            if (!cmp.Equals(current.Value, value)) continue;
            if (current == range.First)
            {
                // Removing the first value moves the start of the range to the next node. If that
                // node is the terminal, the run is now empty, so the terminal and the key go too.
                var next = current.Next!;
                if (next == range.Terminal)
                {
                    m_LinkedList.Remove(next);
                    m_Dictionary.Remove(key);
                }
                else
                {
                    m_Dictionary[key] = new FrameworkLinkedListRange<TValue>(next, range.Terminal!);
                }
            }
            m_LinkedList.Remove(current);
            return true;
        }
        return false;
    }

    public bool RemoveAll(TKey key)
    {
        if (!m_Dictionary.Remove(key, out var range)) return false;
        var current = range.First;
        while (current != null)
        {
            // Next is read before removal detaches the node. Stopping at the terminal keeps the
            // walk out of the following key's run.
            var next = current != range.Terminal ? current.Next : null;
            m_LinkedList.Remove(current);
            current = next;
        }
        return true;
    }

    public IEnumerator<KeyValuePair<TKey, FrameworkLinkedListRange<TValue>>> GetEnumerator() => m_Dictionary.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
