namespace Engine.Content.Bundles;

/// <summary>
/// Layout of a bundle file (all integers little-endian):
/// magic "HFBUNDLE", format version (u16), index length (u32), index, SHA-256 of the index, then the asset data.
/// Index: asset count (u32), then per asset: name length (u16) and UTF-8 name, kind (u8), compression (u8),
/// data offset from the start of the data (u64), stored length (u64), content length (u64), MD5 of the content (16 bytes).
/// Assets are sorted by name (ordinal) and the file carries no time stamps, so equal content gives equal files.
/// </summary>
internal static class ContentBundleFormat
{
    public static ReadOnlySpan<byte> Magic => "HFBUNDLE"u8;
    public const ushort Version = 1;
    public const int HeaderLength = 8 + 2 + 4;
    public const int IndexHashLength = 32;
    public const int MaxAssets = 1_000_000;
    public const int MaxNameBytes = 1024;

    /// <summary>The smallest index entry: an empty name and the fixed fields.</summary>
    public const int MinEntryLength = 2 + 1 + 1 + 8 + 8 + 8 + 16;

    /// <summary>Deflate's densest code: a 258-byte match in two bits gives 1032 bytes of content per stored byte.</summary>
    public const int MaxDeflateRatio = 1032;
    public const int MaxDeflateMatch = 258;

    /// <summary>
    /// An asset name is a relative path of '/'-separated folders: no empty, "." or ".." part, no backslash, colon or
    /// control character. Loaders join names into paths and caches key on them, so a crafted index must not name a
    /// file outside its bundle's folder or two spellings of one asset.
    /// </summary>
    public static bool IsSafeAssetName(string name)
    {
        if (name.Length == 0) return false;
        foreach (var c in name)
            if (c == '\\' || c == ':' || char.IsControl(c)) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}

/// <summary>How an asset's bytes are stored.</summary>
public enum ContentCompression : byte
{
    Stored = 0,
    Deflate = 1,
}
