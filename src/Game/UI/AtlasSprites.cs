using Engine.Content.Bundles;
using Engine.Content.Images;

namespace Game.UI;

/// <summary>
/// Sprites by "Folder/Name" from the content's atlases (a texture and its description per folder), read once per
/// folder. A missing or broken atlas is logged once and its sprites answer null.
/// </summary>
public sealed class AtlasSprites
{
    private readonly Func<string, ContentAsset?> m_Load;
    private readonly Dictionary<string, Dictionary<string, Sprite>?> m_Folders = new(StringComparer.Ordinal);

    /// <param name="load">Reads an asset by its full path; null when it is absent.</param>
    public AtlasSprites(Func<string, ContentAsset?> load) => m_Load = load;

    public Sprite? Find(string name)
    {
        var cut = name.IndexOf('/');
        if (cut <= 0 || cut == name.Length - 1) return null;
        var folder = name[..cut];
        if (!m_Folders.TryGetValue(folder, out var sprites)) m_Folders[folder] = sprites = LoadFolder(folder);
        return sprites != null && sprites.TryGetValue(name[(cut + 1)..], out var s) ? s : null;
    }

    private Dictionary<string, Sprite>? LoadFolder(string folder)
    {
        var descriptionPath = AssetUtility.GetSpriteAtlasAsset(folder);
        var description = m_Load(descriptionPath);
        if (description == null)
        {
            Log.Error($"Sprite atlas '{descriptionPath}' is missing.");
            return null;
        }
        SpriteAtlasDescription atlas;
        try
        {
            atlas = SpriteAtlasDescription.Parse(description.Text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            Log.Error($"Sprite atlas '{descriptionPath}' does not parse: {e.Message}");
            return null;
        }
        var png = m_Load(atlas.Texture);
        if (png == null)
        {
            Log.Error($"Sprite atlas texture '{atlas.Texture}' is missing.");
            return null;
        }
        if (!PngDecoder.TryReadSize(png.Bytes, out var width, out var height, out var error))
        {
            Report(atlas.Texture, error);
            return null;
        }
        // The picture decodes on the thread pool while the screen that asked for it is built; the first draw of
        // one of its sprites waits for it, so a sheet that the first frame does not show never holds it up.
        var path = atlas.Texture;
        var bytes = png.Bytes;
        var texture = new UiTexture(path, width, height, () => Decode(path, bytes), () => DecodeHalf(path, bytes));
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var r in atlas.Sprites)
        {
            if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.X + r.Width > width || r.Y + r.Height > height) continue;
            var b = r.Border is { Length: 4 } ? r.Border : new[] { 0, 0, 0, 0 };
            // The description lists left, top, right, bottom; sprites keep left, bottom, right, top.
            sprites[r.Name] = new Sprite(r.Name, texture, new Rect(r.X, r.Y, r.Width, r.Height), new Vector4(b[0], b[3], b[2], b[1]));
        }
        return sprites;
    }

    private static HalfPixels? DecodeHalf(string path, byte[] png)
    {
        if (PngDecoder.DecodeHalf(png, out var error) is { } half) return new HalfPixels(half.HalfRgba, half.Alpha);
        Report(path, error);
        return null;
    }

    private static void Report(string path, string error) => Log.Error($"Sprite atlas texture '{path}' cannot be read: {error}");

    // A picture whose header reads but whose data does not leaves its sprites clear.
    private static byte[] Decode(string path, byte[] png)
    {
        if (PngDecoder.Decode(png, out var error) is { } pixels) return pixels.Rgba;
        Report(path, error);
        return Array.Empty<byte>();
    }
}
