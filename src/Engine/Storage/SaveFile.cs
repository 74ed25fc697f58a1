namespace Engine.Storage;

/// <summary>
/// One named save file held in memory: typed values by key, each kept as JSON (public fields, exact member
/// names). Changes mark the file dirty; <see cref="SaveStore"/> writes it. Main thread only.
/// </summary>
public sealed class SaveFile
{
    // An entry stays with its key once made, present or not, so a reader holding it (see Entry) never looks the
    // key up again: a removal or a wipe only marks it absent, and the next store of the key fills it again.
    private readonly Dictionary<string, SaveEntry> values = new(StringComparer.Ordinal);
    private readonly PresentKeys keys;
    private int count;

    internal SaveFile(string name)
    {
        Name = name;
        keys = new PresentKeys(this);
    }

    public string Name { get; }

    /// <summary>True when the file changed since it was last written.</summary>
    public bool IsDirty { get; internal set; }

    public int Count => count;
    public IReadOnlyCollection<string> Keys => keys;

    public bool KeyExists(string key) => values.TryGetValue(Check(key), out var entry) && entry.Exists;

    /// <summary>
    /// The key's entry, which reads the key's value from now on without a lookup: it follows every store, removal
    /// and replacement of the file. A key that is absent gets an entry that reads as absent until stored.
    /// </summary>
    public SaveEntry Entry(string key)
    {
        if (values.TryGetValue(Check(key), out var entry)) return entry;
        entry = new SaveEntry();
        values.Add(key, entry);
        return entry;
    }

    /// <summary>The stored value, or the default when the key is absent or its value does not read as a T (logged).</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(Check(key), out var entry) || !entry.Exists) return defaultValue;
        if (entry.TryReadNumberOrFlag(out T plain)) return plain;
        return entry.Deserialize(this, key, defaultValue);
    }

    /// <returns>False (logged) when the value cannot be stored as JSON; the old value then stays.</returns>
    public bool Save<T>(string key, T value)
    {
        Check(key);
        JsonElement element;
        try
        {
            element = JsonSerializer.SerializeToElement(value, StorageJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Save file '{Name}': '{key}' cannot be stored ({e.Message}).");
            return false;
        }
        Put(key, element);
        IsDirty = true;
        return true;
    }

    /// <returns>True only when the key existed; a removal marks the file dirty.</returns>
    public bool Delete(string key)
    {
        if (!values.TryGetValue(Check(key), out var entry) || !entry.Exists) return false;
        entry.Remove();
        count--;
        IsDirty = true;
        return true;
    }

    /// <summary>Removes every key (written with the next save).</summary>
    public void Clear()
    {
        if (count == 0) return;
        RemoveAll();
        IsDirty = true;
    }

    /// <summary>The whole file as JSON text (an object of key to value).</summary>
    public string ReadRawText() => Encoding.UTF8.GetString(Serialize());

    internal byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in values)
            {
                if (!entry.Exists) continue;
                writer.WritePropertyName(key);
                entry.Element.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses stored bytes; null when they are not a JSON object of values.</summary>
    internal static Dictionary<string, JsonElement>? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) result[p.Name] = p.Value.Clone();
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal void ReplaceAll(Dictionary<string, JsonElement> content)
    {
        RemoveAll();
        foreach (var (k, v) in content) Put(k, v);
    }

    private void Put(string key, JsonElement element)
    {
        var entry = Entry(key);
        if (!entry.Exists) count++;
        entry.Store(element);
    }

    private void RemoveAll()
    {
        foreach (var entry in values.Values) entry.Remove();
        count = 0;
    }

    /// <summary>The keys that hold a value, in the file's order.</summary>
    private sealed class PresentKeys(SaveFile file) : IReadOnlyCollection<string>
    {
        public int Count => file.count;

        public IEnumerator<string> GetEnumerator()
        {
            foreach (var (key, entry) in file.values)
                if (entry.Exists) yield return key;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}

/// <summary>
/// One key's value in a <see cref="SaveFile"/>, as JSON with its number or switch read once when stored: counters
/// and switches are read many times a frame (entries, analytics), and reading them from the element each time
/// parsed the number's text again. A value that does not read exactly as a number or switch of the asked type
/// takes the serializer's path with its errors, as it always did. Main thread only, like its file.
/// </summary>
public sealed class SaveEntry
{
    private long m_Int64;
    private double m_Double;
    private int m_Int32;
    private float m_Single;
    private Readable m_Readable;

    internal SaveEntry() { }

    /// <summary>True while the key holds a value.</summary>
    public bool Exists { get; private set; }

    internal JsonElement Element { get; private set; }

    /// <summary>The value when it is stored as exactly a number or switch of type T; false otherwise (or absent).</summary>
    public bool TryReadNumberOrFlag<T>(out T value)
    {
        value = default!;
        if (typeof(T) == typeof(int) && (m_Readable & Readable.Int32) != 0) value = (T)(object)m_Int32;
        else if (typeof(T) == typeof(long) && (m_Readable & Readable.Int64) != 0) value = (T)(object)m_Int64;
        else if (typeof(T) == typeof(float) && (m_Readable & Readable.Single) != 0) value = (T)(object)m_Single;
        else if (typeof(T) == typeof(double) && (m_Readable & Readable.Double) != 0) value = (T)(object)m_Double;
        else if (typeof(T) == typeof(bool) && (m_Readable & Readable.Flag) != 0) value = (T)(object)((m_Readable & Readable.FlagTrue) != 0);
        else return false;
        return true;
    }

    internal T Deserialize<T>(SaveFile file, string key, T defaultValue)
    {
        try
        {
            var value = Element.Deserialize<T>(StorageJson.Options);
            return value ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Save file '{file.Name}': the value of '{key}' is not a {typeof(T).Name} ({e.Message}); using the default.");
            return defaultValue;
        }
    }

    internal void Store(JsonElement element)
    {
        Element = element;
        Exists = true;
        m_Readable = Readable.None;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (element.TryGetInt32(out m_Int32)) m_Readable |= Readable.Int32;
                if (element.TryGetInt64(out m_Int64)) m_Readable |= Readable.Int64;
                if (element.TryGetSingle(out m_Single) && float.IsFinite(m_Single)) m_Readable |= Readable.Single;
                if (element.TryGetDouble(out m_Double) && double.IsFinite(m_Double)) m_Readable |= Readable.Double;
                break;
            case JsonValueKind.True:
                m_Readable = Readable.Flag | Readable.FlagTrue;
                break;
            case JsonValueKind.False:
                m_Readable = Readable.Flag;
                break;
        }
    }

    internal void Remove()
    {
        Element = default;
        Exists = false;
        m_Readable = Readable.None;
    }

    [Flags]
    private enum Readable : byte
    {
        None = 0,
        Int32 = 1,
        Int64 = 2,
        Single = 4,
        Double = 8,
        Flag = 16,
        FlagTrue = 32,
    }
}
