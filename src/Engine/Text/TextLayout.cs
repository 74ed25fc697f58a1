using Engine.UI;

namespace Engine.Text;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextOverflow
{
    /// <summary>Lines below the box still show.</summary>
    Overflow,
    /// <summary>Lines that do not fit are cut.</summary>
    Truncate,
    /// <summary>Lines that do not fit are cut and the last one ends with an ellipsis.</summary>
    Ellipsis,
}

/// <summary>A stretch of text with one style, or an inline sprite.</summary>
public sealed record TextRun(string Text, float Size, Color Color, bool Bold = false, Sprite? Sprite = null)
{
    // A label's own run lays out the label's characters, which it may keep in a buffer rather than a string.
    private ReadOnlyMemory<char>? characters;

    /// <summary>The characters laid out: the text, or the ones a label pointed its run at.</summary>
    public ReadOnlySpan<char> Characters => characters is { } kept ? kept.Span : Text.AsSpan();

    internal void LayOut(ReadOnlyMemory<char> chars) => characters = chars;
}

public readonly record struct PlacedGlyph(FontFace? Face, int Codepoint, Vector2 TopLeft, float Size, Color Color);

public readonly record struct PlacedSprite(Sprite Sprite, Rect Box, Color Tint);

/// <summary>The box and rules of a layout; settable, so a label keeps one instead of making one per layout.</summary>
public sealed class TextLayoutSettings
{
    public float Width { get; set; } = float.PositiveInfinity;
    public float Height { get; set; } = float.PositiveInfinity;
    public bool Wrap { get; set; } = true;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public float LineSpacing { get; set; } = 1f;
}

/// <summary>Glyphs and sprites placed in a box whose origin is its top-left corner, y down.</summary>
public sealed class TextLayoutResult
{
    // The lines' text end to end, and where each ends: the strings are made only when someone reads them.
    private readonly StringBuilder lineText = new();
    private readonly List<int> lineEnds = new();
    private List<string>? lines;

    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<PlacedSprite> Sprites { get; } = new();

    /// <summary>The text of each line shown, trailing spaces cut; sprites stand as U+FFFC.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (lines != null) return lines;
            lines = new List<string>(lineEnds.Count);
            var start = 0;
            foreach (var end in lineEnds)
            {
                lines.Add(lineText.ToString(start, end - start).TrimEnd());
                start = end;
            }
            return lines;
        }
    }

    internal void AppendLineText(int codepoint)
    {
        Span<char> utf16 = stackalloc char[2];
        var n = new Rune(codepoint).EncodeToUtf16(utf16);
        lineText.Append(utf16[..n]);
    }

    internal void EndLine() => lineEnds.Add(lineText.Length);

    /// <summary>Empties the result so a layout can fill it again with no new lists.</summary>
    internal void Reset()
    {
        Glyphs.Clear();
        Sprites.Clear();
        lineText.Clear();
        lineEnds.Clear();
        lines = null;
        PreferredWidth = PreferredHeight = UsedSize = 0;
        Truncated = CutWord = false;
    }

    /// <summary>Width of the widest line and height of all lines, before alignment and cutting.</summary>
    public float PreferredWidth { get; internal set; }
    public float PreferredHeight { get; internal set; }

    /// <summary>The pixel size the text was laid out at (a best-fit label may shrink it).</summary>
    public float UsedSize { get; internal set; }

    /// <summary>True when lines were cut because the box is too small.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>True when a word wider than the box was cut across two lines.</summary>
    public bool CutWord { get; internal set; }
}

/// <summary>Breaks styled runs into lines (at spaces; East Asian characters break anywhere) and places them.</summary>
public static class TextLayout
{
    private sealed class Item
    {
        public int Codepoint;
        public TextRun Run = null!;
        public float Advance;
        public bool IsSpace, IsNewline, BreaksAfter;

        public Item Set(int codepoint, TextRun run, float advance = 0, bool breaksAfter = false)
        {
            Codepoint = codepoint;
            Run = run;
            Advance = advance;
            IsSpace = IsNewline = false;
            BreaksAfter = breaksAfter;
            return this;
        }
    }

    private sealed class Line
    {
        public readonly List<Item> Items = new();
        public float Width, Ascent, Height;
    }

    /// <summary>
    /// The items and lines of a layout, kept from one layout to the next: a label whose text changes every second
    /// lays out with no garbage. One per thread, as layouts never nest.
    /// </summary>
    private sealed class Scratch
    {
        private readonly List<Item> itemPool = new();
        private readonly List<Line> linePool = new();
        private int itemsUsed, linesUsed;
        public readonly List<Item> Items = new();
        public readonly List<Line> Lines = new();
        public readonly List<Line> Kept = new();

        public void Reset()
        {
            for (var i = 0; i < itemsUsed; i++) itemPool[i].Run = null!;
            itemsUsed = linesUsed = 0;
            Items.Clear();
            Lines.Clear();
            Kept.Clear();
        }

        public Item NewItem()
        {
            if (itemsUsed == itemPool.Count) itemPool.Add(new Item());
            return itemPool[itemsUsed++];
        }

        public Line NewLine()
        {
            if (linesUsed == linePool.Count) linePool.Add(new Line());
            var line = linePool[linesUsed++];
            line.Items.Clear();
            line.Width = line.Ascent = line.Height = 0;
            return line;
        }
    }

    [ThreadStatic] private static Scratch? t_Scratch;

    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, UiFont font, TextLayoutSettings settings)
        => Layout(runs, font, settings, new TextLayoutResult());

    /// <summary>Lays out into <paramref name="into"/>, emptied first; returns it.</summary>
    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, UiFont font, TextLayoutSettings settings, TextLayoutResult into)
    {
        var scratch = t_Scratch ??= new Scratch();
        scratch.Reset();
        try
        {
            return Place(runs, font, settings, into, scratch);
        }
        finally
        {
            // The pooled items keep no text runs alive past the layout that used them.
            scratch.Reset();
        }
    }

    private static TextLayoutResult Place(IReadOnlyList<TextRun> runs, UiFont font, TextLayoutSettings settings, TextLayoutResult result, Scratch scratch)
    {
        result.Reset();
        var items = Itemize(runs, font, scratch);
        var lines = BreakLines(items, settings.Wrap ? settings.Width : float.PositiveInfinity, font, runs, scratch, out var cutWord);
        result.CutWord = cutWord;
        float total = 0, widest = 0;
        foreach (var l in lines)
        {
            total += l.Height * settings.LineSpacing;
            widest = Math.Max(widest, l.Width);
        }
        result.PreferredWidth = widest;
        result.PreferredHeight = total;

        var visible = lines;
        if (settings.Overflow != TextOverflow.Overflow && !float.IsPositiveInfinity(settings.Height))
        {
            var kept = scratch.Kept;
            float h = 0;
            foreach (var l in lines)
            {
                var lh = l.Height * settings.LineSpacing;
                if (kept.Count > 0 && h + lh > settings.Height + 0.01f) break;
                kept.Add(l);
                h += lh;
            }
            if (kept.Count < lines.Count)
            {
                result.Truncated = true;
                if (settings.Overflow == TextOverflow.Ellipsis) AddEllipsis(kept[^1], font, settings.Width, scratch);
            }
            visible = kept;
        }

        float visibleHeight = 0;
        foreach (var l in visible) visibleHeight += l.Height * settings.LineSpacing;
        var (ax, ay) = Factors(settings.Alignment);
        var boxW = float.IsPositiveInfinity(settings.Width) ? widest : settings.Width;
        var boxH = float.IsPositiveInfinity(settings.Height) ? visibleHeight : settings.Height;
        var y = (boxH - visibleHeight) * ay;
        foreach (var l in visible)
        {
            var x = (boxW - l.Width) * ax;
            foreach (var it in l.Items)
            {
                var run = it.Run;
                if (run.Sprite != null)
                {
                    var h = run.Size;
                    var w = run.Sprite.Region.Height > 0 ? h * run.Sprite.Region.Width / run.Sprite.Region.Height : h;
                    var top = y + l.Ascent - font.Ascent(run.Size) + (font.Ascent(run.Size) - h * 0.85f);
                    result.Sprites.Add(new PlacedSprite(run.Sprite, new Rect(x, top, w, h), Color.White.WithAlpha(run.Color.A)));
                    result.AppendLineText('\uFFFC');
                }
                else if (!it.IsNewline)
                {
                    if (!it.IsSpace)
                    {
                        var face = font.FaceFor(it.Codepoint, run.Bold);
                        result.Glyphs.Add(new PlacedGlyph(face, it.Codepoint, new Vector2(x, y + l.Ascent - font.Ascent(run.Size)), run.Size, run.Color));
                    }
                    result.AppendLineText(it.Codepoint);
                }
                x += it.Advance;
            }
            result.EndLine();
            y += l.Height * settings.LineSpacing;
        }
        return result;
    }

    private static (float, float) Factors(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 0f), TextAlignment.UpperCenter => (0.5f, 0f), TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f), TextAlignment.MiddleCenter => (0.5f, 0.5f), TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f), TextAlignment.LowerCenter => (0.5f, 1f), _ => (1f, 1f),
    };

    private static List<Item> Itemize(IReadOnlyList<TextRun> runs, UiFont font, Scratch scratch)
    {
        var items = scratch.Items;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Sprite != null)
            {
                var h = run.Size;
                var w = run.Sprite.Region.Height > 0 ? h * run.Sprite.Region.Width / run.Sprite.Region.Height : h;
                items.Add(scratch.NewItem().Set(0, run, w, breaksAfter: true));
                continue;
            }
            foreach (var rune in run.Characters.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                var item = scratch.NewItem().Set(cp, run);
                if (cp == '\n') item.IsNewline = true;
                else
                {
                    item.IsSpace = cp == ' ' || cp == '\t' || cp == 0x3000;
                    if (cp == '\t') item.Codepoint = ' ';
                    item.Advance = font.Advance(item.Codepoint, run.Size, run.Bold);
                    item.BreaksAfter = item.IsSpace || UiFont.IsWide(cp);
                }
                // A wide character may also start a new line before it.
                if (UiFont.IsWide(cp) && items.Count > 0) items[^1].BreaksAfter = true;
                items.Add(item);
            }
        }
        return items;
    }

    private static List<Line> BreakLines(List<Item> items, float maxWidth, UiFont font, IReadOnlyList<TextRun> runs, Scratch scratch, out bool cutWord)
    {
        cutWord = false;
        var lines = scratch.Lines;
        var line = scratch.NewLine();
        var lastBreak = -1;
        foreach (var it in items)
        {
            if (it.IsNewline)
            {
                Finish(line, font, it.Run);
                lines.Add(line);
                line = scratch.NewLine();
                lastBreak = -1;
                continue;
            }
            if (!it.IsSpace && line.Items.Count > 0 && line.Width + it.Advance > maxWidth + 0.01f)
            {
                var next = scratch.NewLine();
                if (lastBreak >= 0 && lastBreak < line.Items.Count - 1)
                {
                    for (var i = lastBreak + 1; i < line.Items.Count; i++) next.Items.Add(line.Items[i]);
                    line.Items.RemoveRange(lastBreak + 1, line.Items.Count - lastBreak - 1);
                }
                // With no break opportunity, a word wider than the box is cut where it overflows.
                else if (lastBreak < 0) cutWord = true;
                TrimTrailingSpaces(line);
                Finish(line, font, runs.Count > 0 ? runs[0] : null);
                lines.Add(line);
                line = next;
                line.Width = SumAdvances(line);
                lastBreak = -1;
                for (var i = 0; i < line.Items.Count; i++)
                    if (line.Items[i].BreaksAfter) lastBreak = i;
            }
            // Spaces that open a wrapped line are dropped.
            if (it.IsSpace && line.Items.Count == 0 && lines.Count > 0) continue;
            line.Items.Add(it);
            line.Width += it.Advance;
            if (it.BreaksAfter) lastBreak = line.Items.Count - 1;
        }
        Finish(line, font, runs.Count > 0 ? runs[0] : null);
        lines.Add(line);
        return lines;
    }

    private static float SumAdvances(Line line)
    {
        float sum = 0;
        foreach (var it in line.Items) sum += it.Advance;
        return sum;
    }

    private static void TrimTrailingSpaces(Line line)
    {
        while (line.Items.Count > 0 && line.Items[^1].IsSpace) line.Items.RemoveAt(line.Items.Count - 1);
    }

    private static void Finish(Line line, UiFont font, TextRun? fallbackRun)
    {
        line.Width = 0;
        float ascent = 0, height = 0;
        foreach (var it in line.Items)
        {
            line.Width += it.Advance;
            ascent = Math.Max(ascent, font.Ascent(it.Run.Size));
            height = Math.Max(height, font.LineHeight(it.Run.Size));
        }
        // The width a line shows excludes its trailing spaces.
        for (var i = line.Items.Count - 1; i >= 0 && line.Items[i].IsSpace; i--) line.Width -= line.Items[i].Advance;
        if (line.Items.Count == 0 && fallbackRun != null)
        {
            ascent = font.Ascent(fallbackRun.Size);
            height = font.LineHeight(fallbackRun.Size);
        }
        line.Ascent = ascent;
        line.Height = height;
    }

    private static void AddEllipsis(Line line, UiFont font, float maxWidth, Scratch scratch)
    {
        if (line.Items.Count == 0) return;
        var run = line.Items[^1].Run;
        var covered = font.Covers('…');
        var dotAdvance = covered ? font.Advance('…', run.Size, run.Bold) : font.Advance('.', run.Size, run.Bold) * 3;
        while (line.Items.Count > 0 && line.Width + dotAdvance > maxWidth + 0.01f)
        {
            line.Width -= line.Items[^1].Advance;
            line.Items.RemoveAt(line.Items.Count - 1);
        }
        TrimTrailingSpaces(line);
        line.Width = SumAdvances(line);
        if (!covered)
        {
            var one = font.Advance('.', run.Size, run.Bold);
            for (var i = 0; i < 3; i++) line.Items.Add(scratch.NewItem().Set('.', run, one));
        }
        else line.Items.Add(scratch.NewItem().Set('…', run, dotAdvance));
        line.Width += dotAdvance;
    }
}
