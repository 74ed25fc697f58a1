using System.Collections;
using Game.Analytics.Logger;

namespace Game.Analytics.Tracker;

/// <summary>
/// An event's parameters in insertion order, kept unboxed; a key is taken once. The buffer is reused from event
/// to event: clearing it costs nothing, as the key table tells the current event's slots by a stamp.
/// </summary>
public sealed class AnalyticsParams : IReadOnlyList<KeyValuePair<string, object?>>, ITypedEventParams
{
    private EventParam[] m_Items = new EventParam[64];
    private int m_Count;

    // Open addressing over the keys of the current event: a slot is taken when its stamp is the current one.
    private int[] m_SlotItem = new int[128];
    private int[] m_SlotStamp = new int[128];
    private int m_SlotShift = 32 - 7;
    private int m_Stamp = 1;

    // Events repeat their groups: the same constant keys in the same order. While this event has so far added
    // exactly the previous event's first keys (the same strings), the next one of those is new to it and goes
    // where it went then, with no hash, probe or comparison.
    private int[] m_ItemSlot = new int[64];
    private int m_PreviousCount;
    private int m_SameAsPrevious;

    public int Count => m_Count;

    public ReadOnlySpan<EventParam> Typed => m_Items.AsSpan(0, m_Count);

    /// <summary>The pair with its value boxed (readers other than the logger: tests, the console).</summary>
    public KeyValuePair<string, object?> this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)m_Count, nameof(index));
            var item = m_Items[index];
            return new KeyValuePair<string, object?>(item.Key, item.Value.ToObject());
        }
    }

    public object? this[string key]
    {
        get
        {
            var slot = Find(key);
            return slot < 0 ? null : m_Items[m_SlotItem[slot]].Value.ToObject();
        }
    }

    /// <summary>Adds the pair; false for a missing key or one already present.</summary>
    public bool TryAdd(string? key, EventValue value)
    {
        if (string.IsNullOrEmpty(key)) return false;
        var index = m_Count;
        if (index == m_SameAsPrevious && index < m_PreviousCount && ReferenceEquals(m_Items[index].Key, key))
        {
            var known = m_ItemSlot[index];
            m_Items[index] = new EventParam(key, value);
            m_SlotItem[known] = index;
            m_SlotStamp[known] = m_Stamp;
            m_Count = m_SameAsPrevious = index + 1;
            return true;
        }
        var mask = m_SlotItem.Length - 1;
        var slot = SlotOf(key);
        while (m_SlotStamp[slot] == m_Stamp)
        {
            if (string.Equals(m_Items[m_SlotItem[slot]].Key, key, StringComparison.Ordinal)) return false;
            slot = (slot + 1) & mask;
        }
        if (m_Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Count * 2);
            Array.Resize(ref m_ItemSlot, m_Items.Length);
        }
        m_Items[m_Count] = new EventParam(key, value);
        m_ItemSlot[m_Count] = slot;
        m_SlotItem[slot] = m_Count;
        m_SlotStamp[slot] = m_Stamp;
        m_Count++;
        if (m_Count * 2 > m_SlotItem.Length) GrowSlots();
        return true;
    }

    public bool ContainsKey(string key) => Find(key) >= 0;

    public void Clear()
    {
        // The pairs stay in the buffer until overwritten: keys are constants and the values small.
        m_PreviousCount = m_Count;
        m_SameAsPrevious = 0;
        m_Count = 0;
        if (++m_Stamp != int.MaxValue) return;
        Array.Clear(m_SlotStamp);
        m_Stamp = 1;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        for (var i = 0; i < m_Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int Find(string key)
    {
        if (string.IsNullOrEmpty(key)) return -1;
        var mask = m_SlotItem.Length - 1;
        for (var slot = SlotOf(key); m_SlotStamp[slot] == m_Stamp; slot = (slot + 1) & mask)
            if (string.Equals(m_Items[m_SlotItem[slot]].Key, key, StringComparison.Ordinal)) return slot;
        return -1;
    }

    // The length and three characters, spread over the table by a multiplicative hash: hashing each key whole
    // was most of what the check cost. Keys that share the picked characters only meet in a probe run.
    private int SlotOf(string key)
    {
        var n = key.Length;
        var h = (uint)(n * 0x1F3 ^ key[n - 1] << 7 ^ key[n >> 1] << 15 ^ key[(n * 3) >> 2] << 22);
        return (int)((h * 0x9E3779B9u) >> m_SlotShift);
    }

    private void GrowSlots()
    {
        m_SlotItem = new int[m_SlotItem.Length * 2];
        m_SlotStamp = new int[m_SlotItem.Length];
        m_SlotShift--;
        m_Stamp = 1;
        var mask = m_SlotItem.Length - 1;
        for (var i = 0; i < m_Count; i++)
        {
            var slot = SlotOf(m_Items[i].Key);
            while (m_SlotStamp[slot] == m_Stamp) slot = (slot + 1) & mask;
            m_ItemSlot[i] = slot;
            m_SlotItem[slot] = i;
            m_SlotStamp[slot] = m_Stamp;
        }
    }
}
