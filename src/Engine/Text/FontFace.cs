/*
 * Reads a TrueType font's metrics and character map from raw bytes, so text can be measured
 * without drawing it. Load passes the file's bytes to Parse, which picks one face, finds its
 * tables by tag, and copies out the vertical metrics, the advances and the map from codepoints to
 * glyphs. The lookups then use only those copies, going from codepoint to glyph to advance and
 * scaling font units to pixels. Input that is too short or points outside itself is reported as
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>
/// One face of a TrueType font, read without any graphics: which characters it has and how far each advances.
/// A face taken from a .ttc collection is rewritten as a plain TTF (its table directory moved to the front;
/// table offsets in a collection are absolute), which is what the window's font loader can read.
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// For a font that isn't a collection this is the very array given to Parse, so the caller must
    /// not change it afterwards: TtfBytes would show the change, while the metrics already read
    /// would not.
    /// </summary>
    private readonly byte[] data;
    private readonly Dictionary<int, ushort> glyphOfCodepoint = new();
    /// <summary>
    /// Advances in font units, indexed by glyph. The array can be shorter than the number of
    /// glyphs.
    /// </summary>
    private readonly ushort[] advances;

    private FontFace(string name, byte[] ttf, int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, ushort> cmap)
    {
        Name = name;
        data = ttf;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        glyphOfCodepoint = cmap;
    }

    public string Name { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The face as a stand-alone TTF file.</summary>
    public ReadOnlySpan<byte> TtfBytes => data;

    /// <summary>
    /// The test for 0 is needed because a format 12 group can map a codepoint to glyph 0, which
    /// stands for a missing character.
    /// </summary>
    public bool HasGlyph(int codepoint) => glyphOfCodepoint.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>Pixels per font unit at a pixel height (the height from descender to ascender).</summary>
    public float Scale(float pixelHeight) => pixelHeight / Math.Max(1, Ascender - Descender);

    /// <summary>
    /// With an ascender of 1600 and a descender of -400, a height of 20 gives a scale of 20 / 2000
    /// = 0.01, so an advance of 1000 units becomes 10 pixels. A codepoint that isn't mapped takes
    /// the width of glyph 0.
    /// </summary>
    public float Advance(int codepoint, float pixelHeight)
    {
        if (!glyphOfCodepoint.TryGetValue(codepoint, out var g)) g = 0;
        // Glyphs past the end share the last advance, as TrueType lays down: with 3 entries, glyph
        // 10 uses entry 2.
        var a = advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
        return a * Scale(pixelHeight);
    }

    public static FontFace Load(string path, int faceIndex = 0)
        => Parse(Path.GetFileName(path), File.ReadAllBytes(path), faceIndex);

    /// <summary>
    /// faceIndex matters only for a collection; a plain font ignores it.
    /// </summary>
    public static FontFace Parse(string name, byte[] file, int faceIndex = 0)
    {
        // The readers below do no bounds checks of their own. A bad offset makes AsSpan or an
        // array access throw, and the catch turns that into InvalidDataException with the font's
        // name. An InvalidDataException thrown by the helpers passes the filter untouched, so its
        // message lacks the name.
        try
        {
            var ttf = ExtractFace(file, faceIndex);
            var tables = ReadTables(ttf);
            var head = Table(tables, "head");
            var hhea = Table(tables, "hhea");
            var unitsPerEm = U16(ttf, head + 18);
            var ascender = I16(ttf, hhea + 4);
            var descender = I16(ttf, hhea + 6);
            var lineGap = I16(ttf, hhea + 8);
            var metricCount = U16(ttf, hhea + 34);
            var hmtx = Table(tables, "hmtx");
            var adv = new ushort[metricCount];
            // Each hmtx entry is 4 bytes, the advance and then the left side bearing, which is
            // skipped.
            for (var i = 0; i < metricCount; i++) adv[i] = U16(ttf, hmtx + i * 4);
            var cmap = ReadCmap(ttf, Table(tables, "cmap"));
            return new FontFace(name, ttf, unitsPerEm, ascender, descender, lineGap, adv, cmap);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException($"Font '{name}' is not a readable TrueType file: {e.Message}", e);
        }
    }

    private static byte[] ExtractFace(byte[] file, int faceIndex)
    {
        if (file.Length < 12) throw new InvalidDataException("the file is too short");
        if (file[0] != (byte)'t' || file[1] != (byte)'t' || file[2] != (byte)'c' || file[3] != (byte)'f') return file;
        var count = (int)U32(file, 8);
        // A count too large for int turns negative in the cast, so every index is then refused.
        if (faceIndex < 0 || faceIndex >= count) throw new InvalidDataException($"the collection has {count} faces, not face {faceIndex}");
        var offset = (int)U32(file, 12 + faceIndex * 4);
        var numTables = U16(file, offset + 4);
        var dirLength = 12 + 16 * numTables;
        var copy = (byte[])file.Clone();
        // The directory, 12 bytes plus 16 per table (172 for 10 tables), overwrites the front of a
        // full-length clone. The tables stay where they were, so their absolute offsets still
        // hold, and the caller's array is left alone.
        Array.Copy(file, offset, copy, 0, dirLength);
        return copy;
    }

    private static Dictionary<string, int> ReadTables(byte[] ttf)
    {
        var numTables = U16(ttf, 4);
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < numTables; i++)
        {
            // A record is 16 bytes: tag, checksum, offset, length. The checksum is not verified.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            var offset = (int)U32(ttf, rec + 8);
            var length = (int)U32(ttf, rec + 12);
            if (offset < 0 || length < 0 || offset + length > ttf.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag)
        => tables.TryGetValue(tag, out var o) ? o : throw new InvalidDataException($"the '{tag}' table is missing");

    private const int MaxMappedCharacters = 200_000;

    /// <summary>
    /// Works in two steps: choose the best subtable, then expand it into a dictionary. With no
    /// usable subtable the map is empty, so HasGlyph is false for everything.
    /// </summary>
    private static Dictionary<int, ushort> ReadCmap(byte[] ttf, int cmap)
    {
        var count = U16(ttf, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(ttf, rec);
            var encoding = U16(ttf, rec + 2);
            var sub = cmap + (int)U32(ttf, rec + 4);
            var format = U16(ttf, sub);
            // Format 12 ranks above format 4 because it reaches codepoints beyond 0xFFFF. A font
            // with (3, 1, 4) and (0, 4, 12) uses the second, rank 3 against 2; on a tie the first
            // one found stays.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        var map = new Dictionary<int, ushort>();
        if (best < 0) return map;
        if (U16(ttf, best) == 12)
        {
            var groups = (int)U32(ttf, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var p = best + 16 + g * 12;
                var start = (int)U32(ttf, p);
                var end = (int)U32(ttf, p + 4);
                var glyph = (int)U32(ttf, p + 8);
                // A malformed group is skipped on its own, so the rest of the table still counts.
                if (start < 0 || end > 0x10FFFF || end < start) continue;
                for (var c = start; c <= end; c++)
                {
                    // A corrupt table could claim every codepoint many times over; no real font maps this many.
                    if (map.Count >= MaxMappedCharacters) return map;
                    // With start 65 and glyph 36, codepoint 67 maps to 38.
                    map[c] = (ushort)(glyph + c - start);
                }
            }
            return map;
        }
        // segX2 is twice the segment count, which is also the byte length of each parallel array.
        // With 4 segments it is 8, so from the subtable's start the ends lie at 14, the starts at
        // 24 (after 2 bytes of padding), the deltas at 32 and the range offsets at 40.
        var segX2 = U16(ttf, best + 6);
        var segs = segX2 / 2;
        var ends = best + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(ttf, ends + s * 2), start = U16(ttf, starts + s * 2);
            var delta = I16(ttf, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            int rangeOffset = U16(ttf, rangeAt);
            // 0xFFFF only closes the segment list, so it is never mapped.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 65536: codepoint 40000 with delta 30000 gives 70000, which
                // becomes glyph 4464.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts bytes from its own position: rangeAt 100, rangeOffset 8
                    // and the fourth character of the segment read at 114. A 0 found there means
                    // no glyph, so the delta is not added.
                    var at = rangeAt + rangeOffset + 2 * (c - start);
                    glyph = U16(ttf, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    /// <summary>
    /// TrueType numbers are big-endian whatever the machine. Parse relies on AsSpan throwing when a
    /// read leaves the array.
    /// </summary>
    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));
    private static short I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at, 2));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));

    public override string ToString() => Name;
}
