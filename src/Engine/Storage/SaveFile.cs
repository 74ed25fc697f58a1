namespace Engine.Storage;

/// <summary>
/// One named save file held in memory: typed values by key, each kept as JSON (public fields, exact member
/// names). Changes mark the file dirty; <see cref="SaveStore"/> writes it. Main thread only.
/// </summary>
public sealed class SaveFile
{
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    internal SaveFile(string name) => Name = name;

    public string Name { get; }

    /// <summary>True when the file changed since it was last written.</summary>
    public bool IsDirty { get; internal set; }

    public int Count => values.Count;
    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool KeyExists(string key) => values.ContainsKey(Check(key));

    /// <summary>The stored value, or the default when the key is absent or its value does not read as a T (logged).</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (!values.TryGetValue(Check(key), out var stored)) return defaultValue;
        if (stored.TryReadNumberOrFlag(out T plain)) return plain;
        try
        {
            var value = stored.Element.Deserialize<T>(StorageJson.Options);
            return value ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Save file '{Name}': the value of '{key}' is not a {typeof(T).Name} ({e.Message}); using the default.");
            return defaultValue;
        }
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
        values[key] = new StoredValue(element);
        IsDirty = true;
        return true;
    }

    /// <returns>True only when the key existed; a removal marks the file dirty.</returns>
    public bool Delete(string key)
    {
        if (!values.Remove(Check(key))) return false;
        IsDirty = true;
        return true;
    }

    /// <summary>Removes every key (written with the next save).</summary>
    public void Clear()
    {
        if (values.Count == 0) return;
        values.Clear();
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
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                value.Element.WriteTo(writer);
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
        values.Clear();
        foreach (var (k, v) in content) values[k] = new StoredValue(v);
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    /// <summary>
    /// A value as JSON with its number or switch read once when stored: counters and switches are read many times
    /// a frame (entries, analytics), and reading them from the element each time parsed the number's text again.
    /// A value that does not read exactly as a number or switch of the asked type takes the serializer's path
    /// with its errors, as it always did.
    /// </summary>
    private readonly struct StoredValue
    {
        private readonly long m_Int64;
        private readonly double m_Double;
        private readonly int m_Int32;
        private readonly float m_Single;
        private readonly Readable m_Readable;

        public StoredValue(JsonElement element)
        {
            Element = element;
            m_Readable = Readable.None;
            m_Int64 = 0;
            m_Double = 0;
            m_Int32 = 0;
            m_Single = 0;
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

        public JsonElement Element { get; }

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
}
