/*
 * Gives a read-only view of a run of nodes inside a longer linked list, without copying them. It
 * stores just the two boundary nodes, so Count, Contains and the enumerator walk the live list and
 * see values added before the terminal later on. The terminal must be reachable from the first
 * node through Next, since that is where each walk stops.
 */
namespace Framework.Collections;

/// <summary>The nodes from <see cref="First"/> up to, not including, <see cref="Terminal"/> of a shared list.</summary>
public readonly struct FrameworkLinkedListRange<T> : IEnumerable<T>
{
    private readonly LinkedListNode<T>? m_First;
    private readonly LinkedListNode<T>? m_Terminal;

    public FrameworkLinkedListRange(LinkedListNode<T> first, LinkedListNode<T> terminal)
    {
        if (first == null || terminal == null || first == terminal) throw new FrameworkException("Range is invalid.");
        m_First = first;
        m_Terminal = terminal;
    }

    /// <summary>
    /// False for a default range, whose nodes are both null. Such a range counts zero, contains
    /// nothing and enumerates as empty, so it can stand for "no values".
    /// </summary>
    public bool IsValid => m_First != null && m_Terminal != null && m_First != m_Terminal;
    public LinkedListNode<T>? First => m_First;
    public LinkedListNode<T>? Terminal => m_Terminal;

    public int Count
    {
        get
        {
            if (!IsValid) return 0;
            var count = 0;
            // Counting walks the run each time: with nodes A, B and terminal T it visits A and B
            // and returns 2.
            for (var n = m_First; n != null && n != m_Terminal; n = n.Next) count++;
            return count;
        }
    }

    public bool Contains(T value)
    {
        if (!IsValid) return false;
        var cmp = EqualityComparer<T>.Default;
        for (var n = m_First; n != null && n != m_Terminal; n = n.Next)
            if (cmp.Equals(n.Value, value)) return true;
        return false;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly FrameworkLinkedListRange<T> m_Range;
        private LinkedListNode<T>? m_Next;
        private T m_Current;

        internal Enumerator(FrameworkLinkedListRange<T> range)
        {
            m_Range = range;
            m_Next = range.IsValid ? range.m_First : null;
            m_Current = default!;
        }

        public readonly T Current => m_Current;
        readonly object? IEnumerator.Current => m_Current;

        public bool MoveNext()
        {
            if (m_Next == null || m_Next == m_Range.m_Terminal) return false;
            m_Current = m_Next.Value;
            // The following node is fetched before the loop body runs, so the body may remove the
            // node it was just given.
            m_Next = m_Next.Next;
            return true;
        }

        public void Reset()
        {
            m_Next = m_Range.IsValid ? m_Range.m_First : null;
            m_Current = default!;
        }

        public readonly void Dispose() { }
    }
}
