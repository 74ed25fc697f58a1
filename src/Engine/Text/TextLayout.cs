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
public sealed record TextRun(string Text, float Size, Color Color, bool Bold = false, Sprite? Sprite = null);

public readonly record struct PlacedGlyph(FontFace? Face, int Codepoint, Vector2 TopLeft, float Size, Color Color);

public readonly record struct PlacedSprite(Sprite Sprite, Rect Box, Color Tint);

public sealed class TextLayoutSettings
{
    public float Width { get; init; } = float.PositiveInfinity;
    public float Height { get; init; } = float.PositiveInfinity;
    public bool Wrap { get; init; } = true;
    public TextAlignment Alignment { get; init; } = TextAlignment.UpperLeft;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    public float LineSpacing { get; init; } = 1f;
}

/// <summary>Glyphs and sprites placed in a box whose origin is its top-left corner, y down.</summary>
public sealed class TextLayoutResult
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<PlacedSprite> Sprites { get; } = new();
    public List<string> Lines { get; } = new();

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
    }

    private sealed class Line
    {
        public readonly List<Item> Items = new();
        public float Width, Ascent, Height;
    }

    public static TextLayoutResult Layout(IReadOnlyList<TextRun> runs, UiFont font, TextLayoutSettings settings)
    {
        var items = Itemize(runs, font);
        var lines = BreakLines(items, settings.Wrap ? settings.Width : float.PositiveInfinity, font, runs, out var cutWord);
        var result = new TextLayoutResult { CutWord = cutWord };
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
            var kept = new List<Line>();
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
                if (settings.Overflow == TextOverflow.Ellipsis) AddEllipsis(kept[^1], font, settings.Width);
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
            var sb = new StringBuilder();
            foreach (var it in l.Items)
            {
                var run = it.Run;
                if (run.Sprite != null)
                {
                    var h = run.Size;
                    var w = run.Sprite.Region.Height > 0 ? h * run.Sprite.Region.Width / run.Sprite.Region.Height : h;
                    var top = y + l.Ascent - font.Ascent(run.Size) + (font.Ascent(run.Size) - h * 0.85f);
                    result.Sprites.Add(new PlacedSprite(run.Sprite, new Rect(x, top, w, h), Color.White.WithAlpha(run.Color.A)));
                    sb.Append('\uFFFC');
                }
                else if (!it.IsNewline)
                {
                    if (!it.IsSpace)
                    {
                        var face = font.FaceFor(it.Codepoint, run.Bold);
                        result.Glyphs.Add(new PlacedGlyph(face, it.Codepoint, new Vector2(x, y + l.Ascent - font.Ascent(run.Size)), run.Size, run.Color));
                    }
                    sb.Append(char.ConvertFromUtf32(it.Codepoint));
                }
                x += it.Advance;
            }
            result.Lines.Add(sb.ToString().TrimEnd());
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

    private static List<Item> Itemize(IReadOnlyList<TextRun> runs, UiFont font)
    {
        var items = new List<Item>();
        foreach (var run in runs)
        {
            if (run.Sprite != null)
            {
                var h = run.Size;
                var w = run.Sprite.Region.Height > 0 ? h * run.Sprite.Region.Width / run.Sprite.Region.Height : h;
                items.Add(new Item { Run = run, Advance = w, BreaksAfter = true });
                continue;
            }
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\r') continue;
                var item = new Item { Codepoint = cp, Run = run };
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

    private static List<Line> BreakLines(List<Item> items, float maxWidth, UiFont font, IReadOnlyList<TextRun> runs, out bool cutWord)
    {
        cutWord = false;
        var lines = new List<Line>();
        var line = new Line();
        var lastBreak = -1;
        foreach (var it in items)
        {
            if (it.IsNewline)
            {
                Finish(line, font, it.Run);
                lines.Add(line);
                line = new Line();
                lastBreak = -1;
                continue;
            }
            if (!it.IsSpace && line.Items.Count > 0 && line.Width + it.Advance > maxWidth + 0.01f)
            {
                var next = new Line();
                if (lastBreak >= 0 && lastBreak < line.Items.Count - 1)
                {
                    next.Items.AddRange(line.Items.Skip(lastBreak + 1));
                    line.Items.RemoveRange(lastBreak + 1, line.Items.Count - lastBreak - 1);
                }
                // With no break opportunity, a word wider than the box is cut where it overflows.
                else if (lastBreak < 0) cutWord = true;
                TrimTrailingSpaces(line);
                Finish(line, font, runs.Count > 0 ? runs[0] : null);
                lines.Add(line);
                line = next;
                line.Width = line.Items.Sum(i => i.Advance);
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

    private static void AddEllipsis(Line line, UiFont font, float maxWidth)
    {
        if (line.Items.Count == 0) return;
        var run = line.Items[^1].Run;
        var dot = new Item { Codepoint = '…', Run = run, Advance = font.Advance('…', run.Size, run.Bold) };
        if (!font.Covers('…')) dot = new Item { Codepoint = '.', Run = run, Advance = font.Advance('.', run.Size, run.Bold) * 3 };
        while (line.Items.Count > 0 && line.Width + dot.Advance > maxWidth + 0.01f)
        {
            line.Width -= line.Items[^1].Advance;
            line.Items.RemoveAt(line.Items.Count - 1);
        }
        TrimTrailingSpaces(line);
        line.Width = line.Items.Sum(i => i.Advance);
        if (dot.Codepoint == '.')
        {
            var one = font.Advance('.', run.Size, run.Bold);
            for (var i = 0; i < 3; i++) line.Items.Add(new Item { Codepoint = '.', Run = run, Advance = one });
        }
        else line.Items.Add(dot);
        line.Width += dot.Advance;
    }
}
