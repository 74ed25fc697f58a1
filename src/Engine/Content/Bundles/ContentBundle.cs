using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Engine.Content.Bundles;

/// <summary>
/// A bundle opened from its file: the index is checked when it opens, every asset when it is loaded. A damaged or
/// truncated file throws <see cref="ContentBundleException"/>; a partial asset is never handed out. A bundle opened
/// from a file reads each asset from it when loaded rather than holding the whole file: it keeps the file open,
/// so a newer file moved over it (a content update) leaves this one reading the file it opened.
/// </summary>
public sealed class ContentBundle
{
    private readonly byte[]? m_File;
    private readonly SafeFileHandle? m_Handle;
    private readonly long m_FileLength;
    private readonly long m_DataStart;
    private readonly Dictionary<string, Entry> m_Entries;
    private readonly List<string> m_Names;

    private readonly record struct Entry(ContentAssetKind Kind, ContentCompression Compression, long Offset, long StoredLength, long Length, byte[] Md5);

    private ContentBundle(string name, byte[]? file, SafeFileHandle? handle, long fileLength, long dataStart, Dictionary<string, Entry> entries, List<string> names)
    {
        Name = name;
        m_File = file;
        m_Handle = handle;
        m_FileLength = fileLength;
        m_DataStart = dataStart;
        m_Entries = entries;
        m_Names = names;
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string Name { get; }

    public IReadOnlyList<string> AssetNames => m_Names;

    public long FileLength => m_FileLength;

    public bool Contains(string assetName) => m_Entries.ContainsKey(assetName);

    public ContentAssetKind? KindOf(string assetName) => m_Entries.TryGetValue(assetName, out var e) ? e.Kind : null;

    public static ContentBundle Open(string path)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(handle);
            // The header and the index, read as far as the file has them; what they announce is checked as for a
            // bundle held whole.
            var head = new byte[(int)Math.Min(length, ContentBundleFormat.HeaderLength)];
            ReadExactly(handle, head, 0);
            var indexEnd = head.Length < ContentBundleFormat.HeaderLength ? head.Length
                : Math.Min(length, (long)ContentBundleFormat.HeaderLength + BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(10)) + ContentBundleFormat.IndexHashLength);
            var index = new byte[indexEnd];
            ReadExactly(handle, index, 0);
            var bundle = Parse(Path.GetFileName(path), index, length, null, handle);
            handle = null;
            return bundle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ContentBundleException($"Can not read bundle '{path}': {e.Message}", e);
        }
        finally
        {
            handle?.Dispose();
        }
    }

    public static ContentBundle Read(string name, byte[] file) => Parse(name, file, file.LongLength, file, null);

    /// <summary>
    /// The bundle from its first bytes (<paramref name="file"/>: at least the header and index, or the whole file
    /// when <paramref name="whole"/> is it) and its length.
    /// </summary>
    private static ContentBundle Parse(string name, byte[] file, long fileLength, byte[]? whole, SafeFileHandle? handle)
    {
        if (file.Length < ContentBundleFormat.HeaderLength || !file.AsSpan(0, 8).SequenceEqual(ContentBundleFormat.Magic))
            throw new ContentBundleException($"Bundle '{name}' is not a content bundle (bad header).");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(8));
        if (version != ContentBundleFormat.Version)
            throw new ContentBundleException($"Bundle '{name}' has format version {version}; this build reads {ContentBundleFormat.Version}.");
        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(10));
        var dataStart = (long)ContentBundleFormat.HeaderLength + indexLength + ContentBundleFormat.IndexHashLength;
        if (dataStart > file.Length) throw new ContentBundleException($"Bundle '{name}' is truncated (index).");
        var index = file.AsSpan(ContentBundleFormat.HeaderLength, (int)indexLength);
        var hash = file.AsSpan(ContentBundleFormat.HeaderLength + (int)indexLength, ContentBundleFormat.IndexHashLength);
        if (!SHA256.HashData(index).AsSpan().SequenceEqual(hash)) throw new ContentBundleException($"Bundle '{name}' is damaged (index checksum).");

        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var names = new List<string>();
        try
        {
            var p = 0;
            var count = ReadU32(index, ref p);
            if (count > ContentBundleFormat.MaxAssets || count > (index.Length - p) / ContentBundleFormat.MinEntryLength)
                throw new ContentBundleException($"Bundle '{name}' announces {count} assets, more than its index holds.");
            var dataLength = fileLength - dataStart;
            for (var i = 0; i < count; i++)
            {
                var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(index.Slice(p, 2)); p += 2;
                if (nameLength > ContentBundleFormat.MaxNameBytes) throw new ContentBundleException($"Bundle '{name}' has an asset name of {nameLength} bytes.");
                var assetName = Encoding.UTF8.GetString(index.Slice(p, nameLength)); p += nameLength;
                if (!ContentBundleFormat.IsSafeAssetName(assetName))
                    throw new ContentBundleException($"Bundle '{name}' names an asset '{assetName}' that is not a plain relative path.");
                var kind = (ContentAssetKind)index[p++];
                var compression = (ContentCompression)index[p++];
                var offset = ReadU64(index, ref p);
                var stored = ReadU64(index, ref p);
                var length = ReadU64(index, ref p);
                var md5 = index.Slice(p, 16).ToArray(); p += 16;
                if (!Enum.IsDefined(compression) || !Enum.IsDefined(kind))
                    throw new ContentBundleException($"Bundle '{name}' asset '{assetName}' has an unknown kind or compression.");
                if (offset > dataLength || stored > dataLength - offset)
                    throw new ContentBundleException($"Bundle '{name}' is truncated (asset '{assetName}' lies past the end of the file).");
                // Checked here, before anything is allocated for it: a length the stored bytes cannot hold is a
                // damaged or crafted index, never a reason to reserve that much memory.
                if (length > MaxContentLength(compression, stored))
                    throw new ContentBundleException($"Bundle '{name}' asset '{assetName}' announces {length} bytes of content, more than its {stored} stored bytes can hold.");
                if (!entries.TryAdd(assetName, new Entry(kind, compression, offset, stored, length, md5)))
                    throw new ContentBundleException($"Bundle '{name}' lists asset '{assetName}' twice.");
                names.Add(assetName);
            }
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new ContentBundleException($"Bundle '{name}' is damaged (index ends early).", e);
        }
        return new ContentBundle(name, whole, handle, fileLength, dataStart, entries, names);
    }

    /// <summary>The asset of that full path with its content verified, or null when the bundle has no such asset.</summary>
    public ContentAsset? LoadAsset(string assetName)
    {
        if (!m_Entries.TryGetValue(assetName, out var e)) return null;
        byte[] bytes;
        try
        {
            var stored = Stored(e);
            bytes = e.Compression == ContentCompression.Deflate ? Inflate(stored, e.Length) : stored;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            throw new ContentBundleException($"Bundle '{Name}' asset '{assetName}' is damaged ({ex.Message}).", ex);
        }
        if (bytes.LongLength != e.Length || !MD5.HashData(bytes).AsSpan().SequenceEqual(e.Md5))
            throw new ContentBundleException($"Bundle '{Name}' asset '{assetName}' is damaged (checksum).");
        return new ContentAsset(assetName, e.Kind, bytes);
    }

    private byte[] Stored(Entry e)
    {
        var at = m_DataStart + e.Offset;
        if (m_File != null) return m_File.AsSpan((int)at, (int)e.StoredLength).ToArray();
        var stored = new byte[e.StoredLength];
        ReadExactly(m_Handle!, stored, at);
        return stored;
    }

    /// <summary>Fills the buffer from the file at that offset; a file that ends first is damaged.</summary>
    private static void ReadExactly(SafeFileHandle handle, byte[] buffer, long offset)
    {
        for (var done = 0; done < buffer.Length;)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(done), offset + done);
            if (n == 0) throw new InvalidDataException("the file ends early");
            done += n;
        }
    }

    /// <summary>
    /// The most content the stored bytes can give: stored content is as long as its bytes, and deflate turns one
    /// byte into at most 1032 (a 258-byte match in two bits), plus one match for the block framing.
    /// </summary>
    private static long MaxContentLength(ContentCompression compression, long stored) => compression switch
    {
        ContentCompression.Stored => stored,
        _ => Math.Min(Array.MaxLength, stored * ContentBundleFormat.MaxDeflateRatio + ContentBundleFormat.MaxDeflateMatch),
    };

    /// <summary>
    /// The inflated content. The buffer grows with what the stream really gives rather than being reserved at the
    /// recorded length up front, so a length that stays within the deflate bound but exceeds the real content
    /// costs no more memory than the content itself.
    /// </summary>
    private static byte[] Inflate(byte[] stored, long length)
    {
        using var input = new DeflateStream(new MemoryStream(stored), CompressionMode.Decompress);
        using var output = new MemoryStream((int)Math.Min(length, Math.Max(stored.Length * 4L, 4096)));
        var chunk = new byte[(int)Math.Min(length + 1, 81920)];
        while (true)
        {
            var n = input.Read(chunk, 0, chunk.Length);
            if (n == 0) break;
            if (output.Length + n > length) throw new InvalidDataException("content is longer than recorded");
            output.Write(chunk, 0, n);
        }
        if (output.Length != length) throw new InvalidDataException("content ends early");
        return output.Length == output.Capacity ? output.GetBuffer() : output.ToArray();
    }

    private static uint ReadU32(ReadOnlySpan<byte> s, ref int p) { var v = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(p, 4)); p += 4; return v; }
    private static long ReadU64(ReadOnlySpan<byte> s, ref int p)
    {
        var v = BinaryPrimitives.ReadUInt64LittleEndian(s.Slice(p, 8)); p += 8;
        return v > long.MaxValue ? long.MaxValue : (long)v;
    }
}
