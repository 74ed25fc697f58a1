namespace Engine.Storage;

/// <summary>
/// One named save file held in memory: typed values by key, each kept as JSON (public fields, exact member
/// names). Changes mark the file dirty; <see cref="SaveStore"/> writes it. Main thread only.
/// </summary>
public sealed class SaveFile
{
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);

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
        if (!values.TryGetValue(Check(key), out var element)) return defaultValue;
        if (TryReadNumberOrFlag(element, out T plain)) return plain;
        try
        {
            var value = element.Deserialize<T>(StorageJson.Options);
            return value ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error($"Save file '{Name}': the value of '{key}' is not a {typeof(T).Name} ({e.Message}); using the default.");
            return defaultValue;
        }
    }

    // Counters and switches are read many times a frame (entries, analytics): they are taken straight from the
    // element, without the serializer's allocations. Anything else, and any value these cannot read exactly, takes
    // the serializer's path with its errors.
    private static bool TryReadNumberOrFlag<T>(JsonElement element, out T value)
    {
        value = default!;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (typeof(T) == typeof(int) && element.TryGetInt32(out var i)) value = (T)(object)i;
                else if (typeof(T) == typeof(long) && element.TryGetInt64(out var l)) value = (T)(object)l;
                else if (typeof(T) == typeof(float) && element.TryGetSingle(out var f) && float.IsFinite(f)) value = (T)(object)f;
                else if (typeof(T) == typeof(double) && element.TryGetDouble(out var d) && double.IsFinite(d)) value = (T)(object)d;
                else return false;
                return true;
            case JsonValueKind.True or JsonValueKind.False when typeof(T) == typeof(bool):
                value = (T)(object)(element.ValueKind == JsonValueKind.True);
                return true;
            default:
                return false;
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
        values[key] = element;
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
                value.WriteTo(writer);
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
        foreach (var (k, v) in content) values[k] = v;
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
