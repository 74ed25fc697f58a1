/*
 * Wraps the standard LinkedList and recycles its nodes through a queue. Adding by value goes
 * through Acquire, which takes a cached node if there is one, and each removal goes through
 * Release, which empties the node and queues it. After clearing a list of three, for example, the
 * next three adds by value allocate no nodes and the fourth does.
 */
namespace Framework.Collections;

/// <summary>A linked list that keeps removed nodes for reuse, so adding and removing make no garbage once warm.</summary>
public sealed class FrameworkLinkedList<T> : ICollection<T>, IReadOnlyCollection<T>
{
    private readonly LinkedList<T> m_LinkedList = new();
    private readonly Queue<LinkedListNode<T>> m_CachedNodes = new();

    public int Count => m_LinkedList.Count;
    public int CachedNodeCount => m_CachedNodes.Count;
    public LinkedListNode<T>? First => m_LinkedList.First;
    public LinkedListNode<T>? Last => m_LinkedList.Last;
    public bool IsReadOnly => false;

    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value)
    {
        var n = Acquire(value);
        m_LinkedList.AddAfter(node, n);
        return n;
    }

    /// <summary>
    /// The caller's own node goes in as it is, without touching the cache. Once removed through
    /// this class it joins the cache like the others.
    /// </summary>
    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddAfter(node, newNode);

    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value)
    {
        var n = Acquire(value);
        m_LinkedList.AddBefore(node, n);
        return n;
    }

    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddBefore(node, newNode);

    public LinkedListNode<T> AddFirst(T value)
    {
        var n = Acquire(value);
        m_LinkedList.AddFirst(n);
        return n;
    }

    public void AddFirst(LinkedListNode<T> node) => m_LinkedList.AddFirst(node);

    public LinkedListNode<T> AddLast(T value)
    {
        var n = Acquire(value);
        m_LinkedList.AddLast(n);
        return n;
    }

    public void AddLast(LinkedListNode<T> node) => m_LinkedList.AddLast(node);

    void ICollection<T>.Add(T item) => AddLast(item);

    public void Clear()
    {
        // LinkedList.Clear would drop the nodes, so they are taken out one at a time to be cached.
        // Next has to be read first because removal detaches the node.
        var current = m_LinkedList.First;
        while (current != null)
        {
            var next = current.Next;
            m_LinkedList.Remove(current);
            Release(current);
            current = next;
        }
    }

    public void ClearCachedNodes() => m_CachedNodes.Clear();

    public bool Contains(T value) => m_LinkedList.Contains(value);
    public void CopyTo(T[] array, int index) => m_LinkedList.CopyTo(array, index);
    public LinkedListNode<T>? Find(T value) => m_LinkedList.Find(value);
    public LinkedListNode<T>? FindLast(T value) => m_LinkedList.FindLast(value);

    public bool Remove(T value)
    {
        var node = m_LinkedList.Find(value);
        if (node == null) return false;
        m_LinkedList.Remove(node);
        Release(node);
        return true;
    }

    /// <summary>
    /// The node may be handed out again by a later add, so callers must not keep using it after
    /// this call. A node of another list makes the inner Remove throw, before Release could cache
    /// it.
    /// </summary>
    public void Remove(LinkedListNode<T> node)
    {
        m_LinkedList.Remove(node);
        Release(node);
    }

    public void RemoveFirst()
    {
        var first = m_LinkedList.First ?? throw new FrameworkException("First is invalid.");
        Remove(first);
    }

    public void RemoveLast()
    {
        var last = m_LinkedList.Last ?? throw new FrameworkException("Last is invalid.");
        Remove(last);
    }

    /// <summary>
    /// Returns the struct enumerator, so a direct foreach does not box it. Changing the list during
    /// such a loop makes the next MoveNext throw.
    /// </summary>
    public LinkedList<T>.Enumerator GetEnumerator() => m_LinkedList.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private LinkedListNode<T> Acquire(T value)
    {
        if (m_CachedNodes.Count == 0) return new LinkedListNode<T>(value);
        var node = m_CachedNodes.Dequeue();
        node.Value = value;
        return node;
    }

    private void Release(LinkedListNode<T> node)
    {
        // Without this reset a cached node would keep its old value reachable for the garbage
        // collector.
        node.Value = default!;
        m_CachedNodes.Enqueue(node);
    }
}
