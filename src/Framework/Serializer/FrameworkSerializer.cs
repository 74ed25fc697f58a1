/*
 * Picks the code that writes or reads a file body by the version byte in front of it. A subclass
 * supplies the header bytes, and callbacks must be registered per version before the first call
 * that needs them. Writing emits header and version and then runs the callback; reading checks the
 * header, takes the version and passes on the stream, now just past the fourth byte. The three
 * callback tables are independent, so a version can stay readable without being writable.
 */
namespace Framework.Serializer;

/// <summary>A versioned file format: three header bytes, a version byte, then the body written by that version's callback.</summary>
public abstract class FrameworkSerializer<T>
{
    public delegate bool SerializeCallback(Stream stream, T data);
    public delegate T DeserializeCallback(Stream stream);
    public delegate bool TryGetValueCallback(Stream stream, string key, out object? value);

    private readonly Dictionary<byte, SerializeCallback> m_SerializeCallbacks = new();
    private readonly Dictionary<byte, DeserializeCallback> m_DeserializeCallbacks = new();
    private readonly Dictionary<byte, TryGetValueCallback> m_TryGetValueCallbacks = new();
    /// <summary>
    /// Only ever rises: registering versions 1, 3 and 2 leaves it at 3. The initial 0 is also right
    /// when version 0 is the only one registered.
    /// </summary>
    private byte m_LatestSerializeCallbackVersion;

    public void RegisterSerializeCallback(byte version, SerializeCallback callback)
    {
        // A null callback throws before the store, leaving the table and the latest version as
        // they were; a repeated version replaces its callback.
        m_SerializeCallbacks[version] = callback ?? throw new FrameworkException("Serialize callback is invalid.");
        if (version > m_LatestSerializeCallbackVersion) m_LatestSerializeCallbackVersion = version;
    }

    public void RegisterDeserializeCallback(byte version, DeserializeCallback callback)
        => m_DeserializeCallbacks[version] = callback ?? throw new FrameworkException("Deserialize callback is invalid.");

    public void RegisterTryGetValueCallback(byte version, TryGetValueCallback callback)
        => m_TryGetValueCallbacks[version] = callback ?? throw new FrameworkException("Try get value callback is invalid.");

    public bool Serialize(Stream stream, T data)
    {
        if (m_SerializeCallbacks.Count <= 0) throw new FrameworkException("No serialize callback registered.");
        return Serialize(stream, data, m_LatestSerializeCallbackVersion);
    }

    public bool Serialize(Stream stream, T data, byte version)
    {
        // Runs before the first write, so an empty table leaves the stream untouched.
        if (m_SerializeCallbacks.Count <= 0) throw new FrameworkException("No serialize callback registered.");
        var header = GetHeader();
        stream.WriteByte(header[0]);
        stream.WriteByte(header[1]);
        stream.WriteByte(header[2]);
        stream.WriteByte(version);
        if (!m_SerializeCallbacks.TryGetValue(version, out var callback))
            throw new FrameworkException(Utility.Text.Format("Serialize callback '{0}' is not exist.", version));
        return callback(stream, data);
    }

    public T Deserialize(Stream stream)
    {
        var version = ReadHeader(stream);
        if (!m_DeserializeCallbacks.TryGetValue(version, out var callback))
            throw new FrameworkException(Utility.Text.Format("Deserialize callback '{0}' is not exist.", version));
        return callback(stream);
    }

    public bool TryGetValue(Stream stream, string key, out object? value)
    {
        value = null;
        var version = ReadHeader(stream);
        // A version without a lookup callback is an ordinary false, where Deserialize throws; a
        // bad header still throws from ReadHeader.
        if (!m_TryGetValueCallbacks.TryGetValue(version, out var callback)) return false;
        return callback(stream, key, out value);
    }

    private byte ReadHeader(Stream stream)
    {
        var header = GetHeader();
        // Kept as int because ReadByte returns -1 at the end of the stream. A stream holding just
        // "GF" gives h2 = -1, which matches no header byte, and the message shows 'GF' as the
        // current header.
        int h0 = stream.ReadByte(), h1 = stream.ReadByte(), h2 = stream.ReadByte();
        if (h0 != header[0] || h1 != header[1] || h2 != header[2])
            throw new FrameworkException(Utility.Text.Format("Header is invalid, need '{0}{1}{2}', current '{3}{4}{5}'.",
                (char)header[0], (char)header[1], (char)header[2], Show(h0), Show(h1), Show(h2)));
        var version = stream.ReadByte();
        // Must come before the cast, which would turn the end-of-stream -1 into 255, a possible
        // version.
        if (version < 0) throw new FrameworkException("Version is invalid.");
        return (byte)version;
    }

    private static string Show(int b) => b < 0 ? string.Empty : ((char)b).ToString();

    /// <summary>The three bytes that open every file of this format.</summary>
    protected abstract byte[] GetHeader();
}
