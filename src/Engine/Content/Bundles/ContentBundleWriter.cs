/*
 * Gathers assets in memory and lays them out in the format that ContentBundle.Parse reads. Add
 * rejects names the reader would refuse, ToArray builds the index and the data side by side and
 * joins them behind the header, and WriteTo puts the result on disk. Assets are visited in ordinal
 * name order, so the order of Add calls does not affect the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Storage;

namespace Engine.Content.Bundles;

/// <summary>Collects named assets and writes them as one bundle file with deterministic bytes.</summary>
public sealed class ContentBundleWriter
{
    /// <summary>
    /// Holds the caller's arrays without copying them, so a change made after Add ends up in the
    /// bundle.
    /// </summary>
    private readonly SortedDictionary<string, (ContentAssetKind Kind, byte[] Bytes, ContentCompression Compression)> m_Assets =
        new(StringComparer.Ordinal);

    public int Count => m_Assets.Count;
    public IEnumerable<string> AssetNames => m_Assets.Keys;

    /// <summary>Adds an asset under its full path. Already compressed data (PNG) is best stored as is.</summary>
    public void Add(string name, ContentAssetKind kind, byte[] bytes, ContentCompression compression = ContentCompression.Deflate)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Asset name is empty.", nameof(name));
        if (!ContentBundleFormat.IsSafeAssetName(name)) throw new ArgumentException($"Asset name '{name}' is not a plain relative path.", nameof(name));
        // The limit counts UTF-8 bytes, not characters: 600 letters of two bytes each make 1200
        // and are refused at 1024. It also keeps the length within the u16 written to the index.
        if (Encoding.UTF8.GetByteCount(name) > ContentBundleFormat.MaxNameBytes) throw new ArgumentException($"Asset name '{name}' is too long.");
        if (!m_Assets.TryAdd(name, (kind, bytes, compression))) throw new ArgumentException($"Asset '{name}' is already in the bundle.");
    }

    public byte[] ToArray()
    {
        var data = new MemoryStream();
        var index = new MemoryStream();
        var w = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true);
        w.Write((uint)m_Assets.Count);
        foreach (var (name, asset) in m_Assets)
        {
            var stored = asset.Compression == ContentCompression.Deflate ? Deflate(asset.Bytes) : asset.Bytes;
            var nameBytes = Encoding.UTF8.GetBytes(name);
            w.Write((ushort)nameBytes.Length);
            w.Write(nameBytes);
            w.Write((byte)asset.Kind);
            w.Write((byte)asset.Compression);
            // Taken before this asset's bytes are appended, so it is where they will start: stored
            // sizes of 100 and 40 give offsets 0 and 100.
            w.Write((ulong)data.Length);
            w.Write((ulong)stored.Length);
            w.Write((ulong)asset.Bytes.Length);
            // Hashes the uncompressed content, because LoadAsset checks it after inflating.
            w.Write(MD5.HashData(asset.Bytes));
            data.Write(stored);
        }
        w.Flush();
        var indexBytes = index.ToArray();

        var file = new MemoryStream();
        file.Write(ContentBundleFormat.Magic);
        // Two bytes of version and four of index length; with the 8-byte magic they fill
        // HeaderLength, 14.
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, ContentBundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header[2..], (uint)indexBytes.Length);
        file.Write(header);
        file.Write(indexBytes);
        file.Write(SHA256.HashData(indexBytes));
        // CopyTo starts at the current position, which the writes left at the end; without the
        // rewind no data would be copied.
        data.Position = 0;
        data.CopyTo(file);
        return file.ToArray();
    }

    // A reader must never find half a bundle under its final name.
    public void WriteTo(string path) => AtomicFile.Unframed().Replace(path, ToArray());

    private static byte[] Deflate(byte[] bytes)
    {
        var output = new MemoryStream();
        // Disposing the stream writes the final deflate block, so it must close before the output
        // is taken.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(bytes);
        return output.ToArray();
    }
}
