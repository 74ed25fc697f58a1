namespace Engine.Content.Images;

/// <summary>One sprite of an atlas: its pixel rectangle and, for nine-sliced pieces, the border widths (left, top, right, bottom).</summary>
public sealed class SpriteRect
{
    public string Name { get; set; } = "";
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public int[] Border { get; set; } = { 0, 0, 0, 0 };
}

/// <summary>The description of an atlas texture: which sprite lies where.</summary>
public sealed class SpriteAtlasDescription
{
    public string Name { get; set; } = "";
    public string Texture { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public List<SpriteRect> Sprites { get; set; } = new();

    private static readonly JsonSerializerOptions Options = ContentJson.WithCompiledShapes(new() { WriteIndented = true }, fields: false);
    public string ToJson() => JsonSerializer.Serialize(this, Options).ReplaceLineEndings("\n");

    public static SpriteAtlasDescription Parse(string json) =>
        JsonSerializer.Deserialize<SpriteAtlasDescription>(json, Options) ?? throw new FormatException("The atlas description is empty.");
}
