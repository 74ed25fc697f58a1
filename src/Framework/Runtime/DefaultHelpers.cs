/*
 * Supplies the default implementations of logging, text formatting, JSON, compression and version
 * lookup behind the framework's helper interfaces. BaseComponent names these five classes as its
 * defaults and installs the helpers when it wakes, text before log. The log helper itself formats
 * debug lines through Utility.Text. No helper keeps state per instance; what they share is static.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;

namespace FrameworkRuntime;

/// <summary>Writes framework log lines to the engine's log; a fatal line throws.</summary>
public sealed class DefaultLogHelper : ILogHelper
{
    public void Log(FrameworkLogLevel level, object message)
    {
        // A line the engine's log would drop is not dressed first: debug lines come with every swallow.
        if (level == FrameworkLogLevel.Debug && EngineLog.MinimumLevel > LogLevel.Debug) return;
        var text = message?.ToString() ?? string.Empty;
        switch (level)
        {
            case FrameworkLogLevel.Debug: EngineLog.Debug(Utility.Text.Format("<color=#888888>{0}</color>", text)); break;
            case FrameworkLogLevel.Info: EngineLog.Info(text); break;
            case FrameworkLogLevel.Warning: EngineLog.Warning(text); break;
            // Has to stay above the plain Error case, which matches every error; here the
            // exception and its context reach the log as objects, not as text.
            case FrameworkLogLevel.Error when message is ExceptionLogMessage e: EngineLog.Exception(e.Exception, e.Context); break;
            case FrameworkLogLevel.Error: EngineLog.Error(text); break;
            default: throw new FrameworkException(text);
        }
    }
}

/// <summary>Composite formatting into a per-thread cached builder.</summary>
public sealed class DefaultTextHelper : Utility.ITextHelper
{
    private const int StringBuilderCapacity = 1024;
    /// <summary>
    /// Starts as null on each thread, because an initialiser on a thread-static field would run for
    /// one thread only; Format creates the builder on first use.
    /// </summary>
    [ThreadStatic] private static StringBuilder? s_CachedStringBuilder;

    public string Format(string format, params object?[] args)
    {
        var sb = s_CachedStringBuilder ??= new StringBuilder(StringBuilderCapacity);
        // Empties the text but keeps the builder, and also discards what a failed AppendFormat
        // left behind.
        sb.Length = 0;
        // The invariant culture writes 1.5 as 1.5 even where the system uses a decimal comma.
        sb.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, format, args);
        return sb.ToString();
    }
}

/// <summary>JSON of plain data classes: public fields included, member names exactly as declared.</summary>
public sealed class DefaultJsonHelper : Utility.IJsonHelper
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
    };

    /// <summary>
    /// Serialises by the runtime type, so members of a derived class are written even when the
    /// caller holds a base reference; null has no type to ask and is answered directly.
    /// </summary>
    public string ToJson(object? obj) => obj == null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), Options);
    public T? ToObject<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
    public object? ToObject(Type objectType, string json) => JsonSerializer.Deserialize(json, objectType, Options);
}

/// <summary>GZip with a fixed time field, so equal input gives equal output.</summary>
public sealed class DefaultCompressionHelper : Utility.ICompressionHelper
{
    private const int CachedBytesLength = 0x1000;
    private static readonly byte[] s_FixedTime = { 0x19, 0x86, 0x02, 0x20 };

    public bool Compress(byte[] bytes, int offset, int length, Stream compressedStream)
    {
        using var input = new MemoryStream(bytes, offset, length, writable: false);
        return Compress(input, compressedStream);
    }

    public bool Compress(Stream stream, Stream compressedStream)
    {
        var start = compressedStream.CanSeek ? compressedStream.Position : -1;
        // Disposal writes the rest of the compressed data, so it must come before the header is
        // patched; leaveOpen keeps the target usable for that.
        using (var gzip = new GZipStream(compressedStream, CompressionLevel.Optimal, leaveOpen: true))
            stream.CopyTo(gzip, CachedBytesLength);
        // The time field takes bytes 4 to 7 of a gzip header, so at least 8 bytes must exist. With
        // start 100, bytes 104 to 107 are replaced. A stream that cannot seek has start -1 and is
        // left as written.
        if (start >= 0 && compressedStream.Length - start >= 8)
        {
            var end = compressedStream.Position;
            compressedStream.Position = start + 4;
            compressedStream.Write(s_FixedTime, 0, s_FixedTime.Length);
            compressedStream.Position = end;
        }
        return true;
    }

    public bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream)
    {
        using var input = new MemoryStream(bytes, offset, length, writable: false);
        return Decompress(input, decompressedStream);
    }

    /// <summary>
    /// Damaged input shows as an exception from the gzip stream, not as a false result.
    /// </summary>
    public bool Decompress(Stream stream, Stream decompressedStream)
    {
        using var gzip = new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true);
        gzip.CopyTo(decompressedStream, CachedBytesLength);
        return true;
    }
}

/// <summary>The application's version string from the platform, internal version 0.</summary>
public sealed class DefaultVersionHelper : IVersionHelper
{
    /// <summary>
    /// Looked up on each read; empty when there is no current runtime, no platform service or no
    /// version string.
    /// </summary>
    public string GameVersion => EngineRuntime.Current?.Services.TryGet<Engine.Platform.IPlatform>()?.ApplicationVersion ?? string.Empty;
    public int InternalGameVersion => 0;
}
