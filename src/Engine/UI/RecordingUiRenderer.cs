using Engine.Text;

namespace Engine.UI;

/// <summary>A renderer that draws nothing and writes down what it was asked to draw, for headless checks of screens.</summary>
public sealed class RecordingUiRenderer : IUiRenderer
{
    /// <summary>Each call as a short line: "fill #RRGGBBAA", "tex name", "radial name degrees", "glyph x", "clip x,y,w,h", "unclip".</summary>
    public List<string> Calls { get; } = new();

    public List<(Color Color, Vector2 TopLeft)> Fills { get; } = new();
    public List<Rect> Sources { get; } = new();

    /// <summary>The text drawn, in drawing order (glyphs only).</summary>
    public string Text => string.Concat(Calls.Where(c => c.StartsWith("glyph ", StringComparison.Ordinal)).Select(c => c[6..]));

    public void Clear()
    {
        Calls.Clear();
        Fills.Clear();
        Sources.Clear();
    }

    public void DrawMesh(Rendering.Mesh mesh, Matrix4x4 model, Vector3 eye, float viewHeight, Rect screenRect, Color tint)
        => Calls.Add($"mesh {mesh.Name}");

    public void FillQuad(ReadOnlySpan<Vector2> corners, Color color)
    {
        Calls.Add($"fill {color.ToHex()}");
        Fills.Add((color, corners[0]));
    }

    public void DrawTexture(UiTexture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        Calls.Add($"tex {texture.Name}");
        Sources.Add(source);
    }

    public void DrawTextureRadial(UiTexture texture, Rect source, Rect dest, float fromDegrees, float toDegrees, Color tint)
        => Calls.Add($"radial {texture.Name} {toDegrees.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void DrawGlyph(FontFace? face, int codepoint, Vector2 topLeft, float size, Color color, float rotationDegrees = 0)
        => Calls.Add(rotationDegrees == 0 ? $"glyph {char.ConvertFromUtf32(codepoint)}" : $"glyph {char.ConvertFromUtf32(codepoint)} turned {rotationDegrees:0.#}");

    public void PushClip(Rect screenRect)
        => Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"clip {screenRect.X},{screenRect.Y},{screenRect.Width},{screenRect.Height}"));

    public void PopClip() => Calls.Add("unclip");
}
