/*
 * Draws text centred on a point, loading its font on the first draw because Raylib needs an open
 * window to create the glyph texture. EnsureFont settles the choice once, and later draws reuse
 * it. Only a font loaded from a file is owned, and so unloaded by Dispose.
 */
#pragma warning disable RS0030 // the renderer is where the engine talks to Raylib
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>Draws labels with a system font (DejaVu Sans), or Raylib's built-in font when none is found.</summary>
internal sealed class TextRenderer : IDisposable
{
    private const int AtlasSize = 64;
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    };

    private Font font;
    private bool loaded;
    private bool ownsFont;

    public void DrawCentred(string text, Vector2 centre, float size, RlColor color)
    {
        EnsureFont();
        var spacing = size / 20f;
        var extent = RL.MeasureTextEx(font, text, size, spacing);
        // DrawTextEx takes the top-left corner: text measuring 200 by 40 centred on (540, 960)
        // starts at (440, 940). Measuring must use the same size and spacing.
        RL.DrawTextEx(font, text, centre - extent / 2, size, spacing, color);
    }

    private void EnsureFont()
    {
        if (loaded) return;
        // Set before the attempt, so a failure is neither retried nor logged again on each draw.
        loaded = true;
        font = RL.GetFontDefault();
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path == null)
        {
            EngineLog.Warning("No TrueType font found (install fonts-dejavu-core); labels use the built-in font.");
            return;
        }
        // Printable ASCII and Latin-1: enough for the labels the engine itself draws.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        var f = RL.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // Sharing the built-in font's texture also counts as failure, which keeps ownsFont false
        // and that font out of Dispose's unload.
        if (f.GlyphCount == 0 || f.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            EngineLog.Warning($"The font {path} could not be loaded; labels use the built-in font.");
            return;
        }
        RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        font = f;
        ownsFont = true;
    }

    public void Dispose()
    {
        if (ownsFont) RL.UnloadFont(font);
        ownsFont = false;
    }
}
