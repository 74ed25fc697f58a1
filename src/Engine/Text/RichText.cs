/*
 * Converts tagged label text into a list of runs, each with one size, colour and boldness, or
 * holding one sprite. Parse walks the text, gathering plain characters in a buffer, and passes
 * each candidate tag to TryApply, which changes the current style or adds a sprite. Flush turns
 * the buffer into a run and has to come before a style change, since it stamps the style current
 * at that moment. StripTags reuses the parser and joins the text of the runs, leaving sprites out.
 */
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Reads the markup of rich-text labels into styled runs: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;,
/// &lt;material=name&gt; (a named colour preset), &lt;sprite name="x"&gt; and &lt;sprite=N&gt; (inline sprites).
/// A tag it does not know is shown as text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, float baseSize, Color baseColor,
        Func<string, Sprite?>? spriteByName = null, Func<int, Sprite?>? spriteByIndex = null,
        Func<string, Color?>? materialColor = null)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var boldDepth = 0;
        float size = baseSize;
        var color = baseColor;
        var buffer = new System.Text.StringBuilder();

        void Flush()
        {
            // Adjacent tags leave nothing in the buffer, and no empty run is made for them.
            if (buffer.Length == 0) return;
            runs.Add(new TextRun(buffer.ToString(), size, color, boldDepth > 0));
            buffer.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // When no tag is recognised, only the "<" is taken as text and the scan resumes at
                // the next character. In "a < b <b>c</b>" the first candidate "b <b" is refused,
                // yet the real bold tag is still found.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            buffer.Append(c);
            i++;
        }
        Flush();
        return runs;

        bool TryApply(string tag)
        {
            // The lowered copy serves only to recognise the tag. Values are cut from the original,
            // so sprite and material names reach the lookups with their case intact.
            var lower = tag.ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); boldDepth++; return true;
                // Bold is a depth, so nested tags need as many closings; a stray closing tag
                // leaves it at 0.
                case "/b": Flush(); boldDepth = Math.Max(0, boldDepth - 1); return true;
                // Colours and materials share one stack, so either closing tag undoes the latest
                // of both kinds.
                case "/color" or "/material":
                    Flush();
                    color = colors.Count > 0 ? colors.Pop() : baseColor;
                    return true;
                case "/size":
                    Flush();
                    size = sizes.Count > 0 ? sizes.Pop() : baseSize;
                    return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
            {
                // The value is checked before anything is flushed or pushed, so a refused tag
                // leaves the style untouched and is shown as text.
                if (!Color.TryParse(Unquote(tag[6..]), out var cc)) return false;
                Flush();
                colors.Push(color);
                // Alpha is multiplied by the label's, so a faded label fades its coloured parts
                // too: 0.5 in the tag and 0.5 on the label give 0.25.
                color = cc with { A = cc.A * baseColor.A };
                return true;
            }
            if (lower.StartsWith("size=", StringComparison.Ordinal))
            {
                var v = Unquote(tag[5..]);
                float s;
                // A percentage is of the base size, not of the enclosing tag: with base 20, "150%"
                // gives 30 even inside "<size=40>".
                if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) s = baseSize * pct / 100f;
                else if (!float.TryParse(v.Replace("px", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out s)) return false;
                Flush();
                sizes.Push(size);
                size = s;
                return true;
            }
            if (lower.StartsWith("material=", StringComparison.Ordinal))
            {
                var name = Unquote(tag[9..]);
                Flush();
                // Pushed even when the name turns out unknown and the colour stays, so the closing
                // tag still has its own entry to pop.
                colors.Push(color);
                var mc = materialColor?.Invoke(name);
                if (mc.HasValue) color = mc.Value with { A = mc.Value.A * baseColor.A };
                return true;
            }
            if (lower.StartsWith("sprite", StringComparison.Ordinal))
            {
                Sprite? sprite = null;
                var rest = tag[6..].Trim();
                if (rest.StartsWith('='))
                {
                    var v = Unquote(rest[1..]);
                    // A value that parses as an integer is looked up by index, and anything else
                    // by name.
                    sprite = int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var idx) ? spriteByIndex?.Invoke(idx) : spriteByName?.Invoke(v);
                }
                else if (rest.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
                    sprite = spriteByName?.Invoke(Unquote(rest[5..]));
                else return false;
                Flush();
                // The sprite run has empty text but carries the current size and colour. An
                // unknown sprite is logged and its tag still consumed, so the markup does not
                // show.
                if (sprite != null) runs.Add(new TextRun("", size, color, boldDepth > 0, sprite));
                else Diagnostics.EngineLog.Warning($"Rich text names an unknown sprite: <{tag}>.");
                return true;
            }
            return false;
        }
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // Quotes are removed only as a matching pair, and the length check keeps a lone quote from
        // counting as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    /// <summary>The text without its markup (what a reader or a search sees).</summary>
    public static string StripTags(string text)
        => string.Concat(Parse(text, 1, Color.White).Select(r => r.Sprite != null ? "" : r.Text));
}
