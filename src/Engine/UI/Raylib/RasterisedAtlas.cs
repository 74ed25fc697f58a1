#pragma warning disable RS0030 // the engine's own renderer is where Raylib is called
using Engine.Text;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Engine.UI.Raylib;

/// <summary>
/// A face's glyphs rasterised into an atlas picture off the main thread: the part of a font's loading that needs no
/// window. <see cref="Upload"/> then only sends the picture to the window, on the thread that owns it. What is
/// made is what the window's own font loader makes from the same file, size and characters.
/// </summary>
public sealed unsafe class RasterisedAtlas
{
    // The padding around each glyph in the atlas, as the window's loader pads a TrueType font.
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private RlImage picture;

    private RasterisedAtlas(int[] codepoints, int size)
    {
        Codepoints = codepoints;
        Size = size;
    }

    /// <summary>The characters in the atlas, in increasing order.</summary>
    public int[] Codepoints { get; }

    public int Size { get; }

    /// <summary>Rasterises the characters; null when the face gives no glyphs (the caller loads it the usual way, with its warning).</summary>
    public static RasterisedAtlas? Make(FontFace face, int[] codepoints, int size)
    {
        var made = new RasterisedAtlas(codepoints, size);
        fixed (byte* ttf = face.TtfBytes)
        fixed (int* cps = codepoints)
            made.glyphs = Raylib_cs.Raylib.LoadFontData(ttf, face.TtfBytes.Length, size, cps, codepoints.Length, FontType.Default);
        if (made.glyphs == null) return null;
        Rectangle* rects = null;
        made.picture = Raylib_cs.Raylib.GenImageFontAtlas(made.glyphs, &rects, codepoints.Length, size, GlyphPadding, 0);
        made.recs = rects;
        // Each glyph's own picture becomes its cut of the atlas, as the window's loader leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(made.glyphs[i].Image);
            made.glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(made.picture, made.recs[i]);
        }
        return made;
    }

    /// <summary>The font, its atlas sent to the window; the font then owns everything (unloaded as any font).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            // Without a window there is nothing to send it to, as with the window's loader.
            Texture = Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.LoadTextureFromImage(picture) : default,
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(picture);
        glyphs = null;
        recs = null;
        picture = default;
        return font;
    }

    /// <summary>Frees what was made when it is not used.</summary>
    public void Free()
    {
        if (glyphs != null) Raylib_cs.Raylib.UnloadFontData(glyphs, Codepoints.Length);
        if (recs != null) Raylib_cs.Raylib.MemFree(recs);
        if (picture.Data != null) Raylib_cs.Raylib.UnloadImage(picture);
        glyphs = null;
        recs = null;
        picture = default;
    }
}
