using System.Collections;

namespace Game.Analytics.Tracker;

/// <summary>An event's parameters in insertion order; a key is taken once.</summary>
public sealed class AnalyticsParams : IReadOnlyList<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> m_Items = new(64);
    private readonly HashSet<string> m_Keys = new(KeyComparer.Instance);

    public int Count => m_Items.Count;

    public KeyValuePair<string, object?> this[int index] => m_Items[index];

    /// <summary>Adds the pair; false for a missing key or one already present.</summary>
    public bool TryAdd(string? key, object? value)
    {
        if (string.IsNullOrEmpty(key) || !m_Keys.Add(key)) return false;
        m_Items.Add(new KeyValuePair<string, object?>(key, value));
        return true;
    }

    public object? this[string key]
    {
        get
        {
            foreach (var item in m_Items)
                if (item.Key == key) return item.Value;
            return null;
        }
    }

    public bool ContainsKey(string key) => m_Keys.Contains(key);

    public void Clear()
    {
        m_Items.Clear();
        m_Keys.Clear();
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => m_Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Ordinal equality with a hash of a key's length and three of its characters: an event adds some fifty keys,
/// and hashing each one whole was most of what the check cost. Keys that share the picked characters only meet
/// in a bucket, where ordinal equality tells them apart.
/// </summary>
internal sealed class KeyComparer : IEqualityComparer<string>
{
    public static readonly KeyComparer Instance = new();

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode(string key)
    {
        var n = key.Length;
        if (n == 0) return 0;
        return n * 0x1F3 ^ key[n - 1] << 7 ^ key[n >> 1] << 15 ^ key[(n * 3) >> 2] << 22;
    }
}
