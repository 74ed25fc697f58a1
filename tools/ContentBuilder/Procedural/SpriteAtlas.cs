/*
 * Lays sprites out in rows and returns one PNG with a description of each sprite's rectangle. Pack
 * settles every position first, because the height, and so the pixel buffer, depends on the
 * finished layout. Only then are the canvases copied in and their rectangles recorded, in name
 * order.
 */
using Engine.Content.Images;

namespace ContentBuilder.Procedural;

/// <summary>A sprite drawn by code, before packing.</summary>
public sealed record GeneratedSprite(string Name, SpriteCanvas Canvas, int[]? Border = null);

/// <summary>Packs sprites into one texture on shelves, tallest first, with a 2-pixel gap; the result is a PNG and its description.</summary>
public static class SpriteAtlasPacker
{
    private const int Gap = 2;

    public static (byte[] Png, SpriteAtlasDescription Description) Pack(string name, string texturePath, IReadOnlyList<GeneratedSprite> sprites, int width = 1024)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new ArgumentException($"Sprite '{s.Name}' is drawn twice.");
        // Names are unique by now, so the tie-break fixes the order fully and the input order
        // cannot change the layout.
        var order = sprites.OrderByDescending(s => s.Canvas.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var placed = new List<(GeneratedSprite Sprite, int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var s in order)
        {
            if (s.Canvas.Width + 2 * Gap > width) throw new ArgumentException($"Sprite '{s.Name}' is wider than the atlas.");
            // At width 1024 with x at 900, a sprite 122 wide just fits (900 + 122 + 2 = 1024); one
            // of 123 opens a new shelf.
            if (x + s.Canvas.Width + Gap > width) { x = Gap; y += shelf + Gap; shelf = 0; }
            placed.Add((s, x, y));
            x += s.Canvas.Width + Gap;
            shelf = Math.Max(shelf, s.Canvas.Height);
        }
        // Doubling from 1 gives a power of two: a needed height of 64 stays 64, while 65 becomes
        // 128.
        var height = 1;
        while (height < y + shelf + Gap) height *= 2;
        var pixels = new byte[width * height * 4];
        var description = new SpriteAtlasDescription { Name = name, Texture = texturePath, Width = width, Height = height };
        foreach (var (s, px, py) in placed.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal))
        {
            s.Canvas.CopyTo(pixels, width, px, py);
            description.Sprites.Add(new SpriteRect { Name = s.Name, X = px, Y = py, Width = s.Canvas.Width, Height = s.Canvas.Height, Border = s.Border ?? new[] { 0, 0, 0, 0 } });
        }
        return (PngEncoder.Encode(width, height, pixels), description);
    }
}
