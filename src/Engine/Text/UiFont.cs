namespace Engine.Text;

/// <summary>
/// A font as labels use it: faces tried in order for each character (Latin first, then CJK), with a bold set.
/// With no face at all it measures with fixed metrics and the window draws Raylib's built-in font.
/// A last face can be given as a source instead (the CJK one, megabytes): it is read the first time a character
/// none of the others has is asked for, and from then on tried last in both sets as if it had been given.
/// </summary>
public sealed class UiFont
{
    private FontFace[] regular;
    private FontFace[] bold;
    private Func<FontFace?>? lastFace;
    private readonly object lastFaceLock = new();

    public UiFont(string name, IReadOnlyList<FontFace> regular, IReadOnlyList<FontFace>? bold = null, Func<FontFace?>? lastFace = null)
    {
        Name = name;
        this.regular = regular.ToArray();
        this.bold = bold is { Count: > 0 } ? bold.ToArray() : this.regular;
        this.lastFace = lastFace;
    }

    public string Name { get; }
    public IReadOnlyList<FontFace> Faces => regular;
    public IReadOnlyList<FontFace> BoldFaces => bold;
    public bool IsFallback => regular.Length == 0;

    /// <summary>A font with no faces: fixed metrics, drawn with the built-in font.</summary>
    public static UiFont Fallback { get; } = new("fallback", Array.Empty<FontFace>());

    /// <summary>The face that draws this character; null means the built-in font.</summary>
    public FontFace? FaceFor(int codepoint, bool isBold = false)
    {
        var set = isBold ? bold : regular;
        foreach (var f in set)
            if (f.HasGlyph(codepoint)) return f;
        if (isBold)
            foreach (var f in regular)
                if (f.HasGlyph(codepoint)) return f;
        if (ReadLastFace() is { } last && last.HasGlyph(codepoint)) return last;
        return set.Length > 0 ? set[0] : null;
    }

    /// <summary>True when some face has a real glyph for the character (no missing-glyph box).</summary>
    public bool Covers(int codepoint)
    {
        foreach (var f in regular)
            if (f.HasGlyph(codepoint)) return true;
        return ReadLastFace() is { } last && last.HasGlyph(codepoint);
    }

    // The last face joins both sets once read; a source that gives nothing is not asked again.
    private FontFace? ReadLastFace()
    {
        if (Volatile.Read(ref lastFace) == null) return null;
        lock (lastFaceLock)
        {
            if (lastFace is not { } source) return null;
            var face = source();
            if (face != null)
            {
                var sameSets = ReferenceEquals(bold, regular);
                regular = [.. regular, face];
                bold = sameSets ? regular : [.. bold, face];
            }
            lastFace = null;
            return face;
        }
    }

    public float Advance(int codepoint, float size, bool isBold = false)
    {
        var face = FaceFor(codepoint, isBold);
        if (face == null) return FallbackAdvance(codepoint, size);
        return face.Advance(codepoint, size);
    }

    /// <summary>Line height for a pixel size (ascender to descender plus the face's gap).</summary>
    public float LineHeight(float size)
    {
        if (regular.Length == 0) return size * 1.2f;
        var f = regular[0];
        return (f.Ascender - f.Descender + f.LineGap) * f.Scale(size);
    }

    /// <summary>Fixed metrics for the built-in font: East Asian characters are square, the rest half as wide.</summary>
    public static float FallbackAdvance(int codepoint, float size) => IsWide(codepoint) ? size : size * 0.5f;

    public static bool IsWide(int cp)
        => cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x2FFFF;
}

/// <summary>Where the system fonts are; each entry can be overridden by a setting.</summary>
public sealed class FontSettings
{
    public string Sans { get; set; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public string SansBold { get; set; } = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public string Cjk { get; set; } = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    public int CjkFaceIndex { get; set; }
}

/// <summary>Loads the fonts once per runtime and hands out the default font; a missing file is logged, not fatal.</summary>
public sealed class FontLibrary
{
    private readonly Dictionary<string, UiFont> fonts = new();
    private readonly Dictionary<string, FontFace?> faces = new();

    public FontLibrary(FontSettings? settings = null)
    {
        Settings = settings ?? new FontSettings();
    }

    public FontSettings Settings { get; }

    public UiFont Default
    {
        get
        {
            if (fonts.TryGetValue("default", out var f)) return f;
            var regular = new List<FontFace>();
            var bold = new List<FontFace>();
            AddIfLoaded(regular, Settings.Sans, 0);
            AddIfLoaded(bold, Settings.SansBold, 0);
            // The CJK face is megabytes and Latin text never needs it: it is read the first time a character the
            // Latin faces lack is laid out, unless it is the only face there is.
            Func<FontFace?>? cjk = () => LoadFace(Settings.Cjk, Settings.CjkFaceIndex);
            if (regular.Count == 0 && cjk() is { } only)
            {
                regular.Add(only);
                bold.Add(only);
                cjk = null;
            }
            f = regular.Count == 0 ? UiFont.Fallback : new UiFont("default", regular, bold, cjk);
            if (f.IsFallback) EngineLog.Warning("No system font could be loaded; text uses the built-in font (Latin only).");
            fonts["default"] = f;
            return f;
        }
    }

    /// <summary>Registers a font by name (content fonts, test fonts).</summary>
    public void Register(UiFont font) => fonts[font.Name] = font;

    public UiFont Get(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "default") return Default;
        if (fonts.TryGetValue(name, out var f)) return f;
        EngineLog.Warning($"Font '{name}' is not registered; the default font is used.");
        return Default;
    }

    private void AddIfLoaded(List<FontFace> list, string path, int index)
    {
        var face = LoadFace(path, index);
        if (face != null) list.Add(face);
    }

    private FontFace? LoadFace(string path, int index)
    {
        var key = $"{path}#{index}";
        if (faces.TryGetValue(key, out var cached)) return cached;
        FontFace? face = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
            EngineLog.Warning($"Font file '{path}' was not found.");
        else
        {
            try { face = FontFace.Load(path, index); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Font file '{path}' could not be read: {e.Message}");
            }
        }
        faces[key] = face;
        return face;
    }
}

public static class UiFontMetrics
{
    /// <summary>Distance from the top of a line to the baseline.</summary>
    public static float Ascent(this UiFont font, float size)
    {
        if (font.Faces.Count == 0) return size * 0.8f;
        var f = font.Faces[0];
        return f.Ascender * f.Scale(size);
    }
}
