using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of a list that a <c>foreach</c> walks without allocating: the scene's per-frame walks
/// (components, children, roots, particles) go through it every frame, and an interface enumerator is a heap
/// object each time. Handing it on as <see cref="IReadOnlyList{T}"/> still works, at the cost of one box.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> m_Items;

    public ListView(List<T> items) => m_Items = items;

    public int Count => m_Items.Count;

    public T this[int index] => m_Items[index];

    public List<T>.Enumerator GetEnumerator() => m_Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => m_Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Items.GetEnumerator();
}
