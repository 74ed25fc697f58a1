using Engine.Text;

namespace Engine.UI;

/// <summary>Plain text in its rectangle: font, size, colour, alignment, wrapping, overflow and best fit.</summary>
public class Label : Graphic
{
    // The text is a string, or characters written into a kept buffer (a count-down that changes every second); the
    // string of those is made only when someone reads it. The version moves whenever the characters change.
    private string? text = "";
    private char[] chars = [];
    private int charCount;
    private int textVersion;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(Characters)) textVersion++;
            text = value;
        }
    }

    /// <summary>Sets the text from characters, copied into the label's own buffer: no string is made for it.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Characters)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, value.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        textVersion++;
    }

    private ReadOnlySpan<char> Characters => text != null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>A registered font name; empty means the default font.</summary>
    public string FontName { get; set; } = "";

    /// <summary>A font set directly, ahead of <see cref="FontName"/>.</summary>
    public UiFont? Font { get; set; }

    public float FontSize { get; set; } = 40;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool Wrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public bool Bold { get; set; }

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10;

    /// <summary>The size the current rectangle's layout uses (below <see cref="FontSize"/> when best fit shrank it).</summary>
    public float UsedFontSize => LayoutText().UsedSize;

    public UiFont ResolveFont()
    {
        if (Font != null) return Font;
        var lib = GameObject.Runtime.Services.TryGet<FontLibrary>();
        return lib?.Get(FontName) ?? UiFont.Fallback;
    }

    protected virtual List<TextRun> BuildRuns(float size)
    {
        // The one run is kept while its style stays and is pointed at the current characters, so neither a layout
        // at another box size nor a new text makes a new one.
        var run = plainRun.Count == 1 ? plainRun[0] : null;
        if (run == null || run.Size != size || run.Color != Color || run.Bold != Bold)
        {
            plainRun.Clear();
            run = new TextRun("", size, Color, Bold);
            plainRun.Add(run);
        }
        run.LayOut(text != null ? text.AsMemory() : chars.AsMemory(0, charCount));
        return plainRun;
    }

    private readonly List<TextRun> plainRun = new(1);

    /// <summary>Lays the text out in the current rectangle.</summary>
    public TextLayoutResult LayoutText() => LayoutIn(RectTransform.Rect.Size);

    // Layouts by box size for the current text and style: the draw, the preferred width and the preferred height.
    private readonly Dictionary<Vector2, TextLayoutResult> cached = new();
    private (int TextVersion, float Size, Color Color, UiFont Font, TextAlignment Align, bool Wrap, TextOverflow Overflow, float Spacing, bool Bold, bool Fit, float Min) cacheKey;

    /// <summary>Drops the cached layouts (for subclasses whose runs change while the text stays).</summary>
    protected void InvalidateLayout() => DropCached();

    // Layouts dropped when the text changes are filled again by the next ones: a label whose text changes every
    // second keeps its glyph lists instead of making new ones.
    private readonly Stack<TextLayoutResult> spare = new();
    private readonly TextLayoutSettings settings = new();

    private void DropCached()
    {
        foreach (var result in cached.Values) spare.Push(result);
        cached.Clear();
    }

    private TextLayoutResult LayoutIn(Vector2 box)
    {
        var font = ResolveFont();
        var key = (textVersion, FontSize, Color, font, Alignment, Wrap, Overflow, LineSpacing, Bold, BestFit, MinFontSize);
        if (key != cacheKey || cached.Count > 8)
        {
            DropCached();
            cacheKey = key;
        }
        if (cached.TryGetValue(box, out var hit)) return hit;
        var result = Compute(box, font, spare.TryPop(out var reused) ? reused : new TextLayoutResult());
        cached[box] = result;
        return result;
    }

    private TextLayoutResult Compute(Vector2 box, UiFont font, TextLayoutResult into)
    {
        var size = FontSize;
        settings.Width = Wrap ? box.X : float.PositiveInfinity;
        settings.Height = box.Y;
        settings.Wrap = Wrap;
        settings.Alignment = Alignment;
        settings.Overflow = Overflow;
        settings.LineSpacing = LineSpacing;
        while (true)
        {
            var result = TextLayout.Layout(BuildRuns(size), font, settings, into);
            // Best fit shrinks a word that is wider than the box before it would cut it in two.
            if (!BestFit || size <= MinFontSize || (result.PreferredHeight <= box.Y + 0.01f && result.PreferredWidth <= box.X + 0.01f && !result.CutWord))
            {
                result.UsedSize = size;
                return result;
            }
            size = Math.Max(MinFontSize, size - 1);
        }
    }

    public float PreferredWidth => LayoutIn(new Vector2(float.PositiveInfinity, float.PositiveInfinity)).PreferredWidth;

    /// <summary>Height of the text wrapped to the current width.</summary>
    public float PreferredHeight => LayoutIn(new Vector2(RectTransform.Rect.Width, float.PositiveInfinity)).PreferredHeight;

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Characters.Length == 0) return;
        var rt = RectTransform;
        var rect = rt.Rect;
        var layout = LayoutText();
        var scale = rt.LossyScale.X;
        var topLeft = new Vector2(rect.XMin, rect.YMax);
        // The label's baseline on screen: glyphs of a turned label (a wheel's slot) turn with it; a mirrored one keeps
        // its glyphs upright.
        var axes = ctx.Quad(rt, new Rect(0, 0, 1, 1));
        var across = axes[1] - axes[0];
        var down = axes[3] - axes[0];
        var turn = across.X * down.Y - across.Y * down.X > 0 ? MathF.Atan2(across.Y, across.X) * 180f / MathF.PI : 0f;
        foreach (var g in layout.Glyphs)
        {
            var p = ctx.Quad(rt, new Rect(topLeft.X + g.TopLeft.X, topLeft.Y - g.TopLeft.Y, 0, 0))[0];
            ctx.Renderer.DrawGlyph(g.Face, g.Codepoint, p, g.Size * scale, ctx.Tint(g.Color), turn);
        }
        foreach (var s in layout.Sprites)
        {
            var local = new Rect(topLeft.X + s.Box.X, topLeft.Y - s.Box.Y - s.Box.Height, s.Box.Width, s.Box.Height);
            ctx.Renderer.DrawTexture(s.Sprite.Texture, s.Sprite.Region, ctx.Quad(rt, local), ctx.Tint(s.Tint));
        }
    }
}

/// <summary>
/// A label with markup: &lt;b&gt;, &lt;color&gt;, &lt;size&gt;, &lt;material&gt; and inline &lt;sprite&gt; tags.
/// Sprites come from <see cref="Sprites"/> by name or index; materials are named colour presets.
/// </summary>
public class RichLabel : Label
{
    public Dictionary<string, Sprite> Sprites { get; } = new();
    public List<Sprite> SpriteSheet { get; } = new();
    public Dictionary<string, Color> Materials { get; } = new();

    /// <summary>Call after changing the sprites or materials of a label whose text stays the same.</summary>
    public void Refresh() => InvalidateLayout();

    protected override List<TextRun> BuildRuns(float size)
        => RichText.Parse(Text, size, Color,
            name => Sprites.GetValueOrDefault(name),
            index => index >= 0 && index < SpriteSheet.Count ? SpriteSheet[index] : null,
            name => Materials.TryGetValue(name, out var c) ? c : null);
}

/// <summary>Digits (and a few signs) drawn from sprites, for numbers that use their own art.</summary>
public sealed class SpriteFontLabel : Graphic
{
    public SpriteFontLabel()
    {
        RaycastTarget = false;
    }

    public Dictionary<char, Sprite> Glyphs { get; } = new();
    public string Text { get; set; } = "";
    public float Height { get; set; } = 60;
    public float Spacing { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Cuts a horizontal strip of equally wide cells into glyphs, one per character of <paramref name="characters"/>.</summary>
    public static Dictionary<char, Sprite> SliceStrip(UiTexture sheet, string characters)
    {
        var map = new Dictionary<char, Sprite>();
        var w = sheet.Width / (float)characters.Length;
        for (var i = 0; i < characters.Length; i++)
            map[characters[i]] = new Sprite($"{sheet.Name}_{characters[i]}", sheet, new Rect(i * w, 0, w, sheet.Height));
        return map;
    }

    public float Width
    {
        get
        {
            float w = 0;
            var n = 0;
            foreach (var c in Text)
                if (Glyphs.TryGetValue(c, out var s)) { w += GlyphWidth(s); n++; }
            return w + Math.Max(0, n - 1) * Spacing;
        }
    }

    private float GlyphWidth(Sprite s) => s.Region.Height > 0 ? Height * s.Region.Width / s.Region.Height : Height;

    public override Vector2 PreferredSize => new(Width, Height);

    protected internal override void Draw(UiDrawContext ctx)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var ax = (int)Alignment % 3 * 0.5f;
        var ay = 1 - (int)Alignment / 3 * 0.5f;
        var x = r.X + (r.Width - Width) * ax;
        var y = r.Y + (r.Height - Height) * ay;
        foreach (var c in Text)
        {
            if (!Glyphs.TryGetValue(c, out var s)) continue;
            var w = GlyphWidth(s);
            ctx.Renderer.DrawTexture(s.Texture, s.Region, ctx.Quad(rt, new Rect(x, y, w, Height)), ctx.Tint(Color));
            x += w + Spacing;
        }
    }
}
