namespace Engine.Content.Bundles;

/// <summary>What an asset holds; loaders pick their decoder by it.</summary>
public enum ContentAssetKind : byte
{
    Text = 0,
    Bytes = 1,
    Texture = 2,
    /// <summary>A WAV clip, whatever the extension of its asset path (sound rows name ".ogg" paths).</summary>
    Sound = 3,
    Model = 4,
    Template = 5,
    SpriteAtlas = 6,
}

/// <summary>An asset taken from a bundle: its full path, kind and verified content. Text assets give both bytes and text.</summary>
public sealed class ContentAsset
{
    private string? m_Text;

    public ContentAsset(string name, ContentAssetKind kind, byte[] bytes)
    {
        Name = name;
        Kind = kind;
        Bytes = bytes;
    }

    public string Name { get; }
    public ContentAssetKind Kind { get; }
    public byte[] Bytes { get; }

    /// <summary>The content as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => m_Text ??= DecodeText(Bytes);

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>A bundle file that cannot be read: damaged, truncated or of another format.</summary>
public sealed class ContentBundleException : Exception
{
    public ContentBundleException(string message) : base(message) { }
    public ContentBundleException(string message, Exception inner) : base(message, inner) { }
}
