/*
 * Turns a format string and its arguments into text, choosing noun forms by number and language.
 * Format scans the string once, copying literals and handing each brace group to Placeholder,
 * which either formats the argument or picks a plural form through TryWholeNumber and PluralIndex.
 * FormatPluralSpans finds the tagged spans of a text and runs the inside of each through Format
 * with a single argument. Numbers are written with the invariant culture, so the language affects
 * only the choice of form. No state is kept between calls.
 */
using System.Text.RegularExpressions;

namespace Engine.Text;

/// <summary>
/// Composite format strings with plural selectors: "{0} {0:plural:item|items}" (or the short "{0:item|items}")
/// picks the noun form for the number by the language's plural rule. Forms are listed one|few|many for the
/// Slavic rule, one|other for most languages, and a single form for languages without plurals. Inside a form,
/// "{}" stands for the number. Other placeholders format as usual.
/// </summary>
public static partial class PluralFormatter
{
    /// <summary>
    /// The inner text is matched lazily, so a span ends at the first closing tag after it. Group 2
    /// is the argument number and group 3 the inner text, both read by number in FormatPluralSpans.
    /// </summary>
    [GeneratedRegex(@"(<p(\d+)>)(.+?)(<\/p\d+>)")]
    private static partial Regex SpanPattern();

    public static string Format(string format, string language, params object?[] args)
    {
        var sb = new StringBuilder();
        var i = 0;
        while (i < format.Length)
        {
            var c = format[i];
            // Doubled braces are tested before a placeholder is looked for, so "{{0}}" comes out
            // as "{0}".
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{') { sb.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}') { sb.Append('}'); i += 2; continue; }
            if (c != '{') { sb.Append(c); i++; continue; }
            var end = FindClose(format, i + 1);
            // A brace that never closes is not an error: the rest of the string is copied as it
            // stands and the scan ends.
            if (end < 0) { sb.Append(format, i, format.Length - i); break; }
            // The result goes straight to the output and is not scanned again, so braces inside an
            // argument's text stay literal.
            sb.Append(Placeholder(format.Substring(i + 1, end - i - 1), language, args));
            i = end + 1;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces every span "&lt;pN&gt;inner&lt;/pN&gt;" by the inner text formatted with argument N (a whole number)
    /// as its only argument. A span naming a missing or non-whole argument keeps its inner text unformatted.
    /// </summary>
    public static string FormatPluralSpans(string text, string language, params object?[] args)
    {
        var matches = SpanPattern().Matches(text);
        if (matches.Count == 0) return text;
        foreach (Match m in matches)
        {
            // The number picks from args, but the inner text sees that value as argument 0:
            // "<p1>{0} {0:day|days}</p1>" with args[1] = 3 gives "3 days".
            var index = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            string replacement;
            if (index < args.Length && TryWholeNumber(args[index], out var n))
                replacement = Format(m.Groups[3].Value, language, n);
            else
            {
                EngineLog.Warning($"Plural span {m.Value} names argument {index}, which is missing or not a whole number.");
                replacement = m.Groups[3].Value;
            }
            // Replaces all identical spans at once, so a later match with the same text finds
            // nothing left to change.
            text = text.Replace(m.Value, replacement, StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>
    /// Returns the index of the brace closing a placeholder whose body starts at from, or -1.
    /// Counting depth lets a form hold "{}": in "{0:{} item|{} items}" the inner pairs are skipped
    /// and the last brace is found.
    /// </summary>
    private static int FindClose(string s, int from)
    {
        var depth = 0;
        for (var i = from; i < s.Length; i++)
        {
            if (s[i] == '{') depth++;
            else if (s[i] == '}')
            {
                if (depth == 0) return i;
                depth--;
            }
        }
        return -1;
    }

    private static string Placeholder(string body, string language, object?[] args)
    {
        // The body is cut at the first colon before the comma is sought, so a comma inside the
        // format or a plural form is not taken for an alignment width.
        var colon = body.IndexOf(':');
        var head = colon < 0 ? body : body[..colon];
        var spec = colon < 0 ? null : body[(colon + 1)..];
        var comma = head.IndexOf(',');
        var indexText = comma < 0 ? head : head[..comma];
        if (!int.TryParse(indexText.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= args.Length)
            throw new FormatException($"Placeholder {{{body}}} names no argument (there are {args.Length}).");
        var value = args[index];
        if (spec != null && spec.StartsWith("plural:", StringComparison.Ordinal)) spec = spec[7..];
        if (spec != null && spec.Contains('|'))
        {
            // Without a whole number no rule can apply, so the last form is used, with any "{}" in
            // it left as written.
            if (!TryWholeNumber(value, out var n)) return spec.Split('|')[^1];
            var forms = spec.Split('|');
            var form = forms[Math.Min(PluralIndex(language, n, forms.Length), forms.Length - 1)];
            return form.Replace("{}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        var text = value is IFormattable f ? f.ToString(spec, CultureInfo.InvariantCulture) : value?.ToString() ?? "";
        // As in composite formatting, a positive width pads on the left and a negative one on the
        // right.
        if (comma >= 0 && int.TryParse(head[(comma + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var width))
            text = width < 0 ? text.PadRight(-width) : text.PadLeft(width);
        return text;
    }

    /// <summary>
    /// Accepts the integer types listed, doubles and floats with a negligible fraction, and numeric
    /// strings. Null, decimals and other types give false, as do NaN and infinity, whose remainder
    /// is NaN and fails the comparison.
    /// </summary>
    private static bool TryWholeNumber(object? value, out long n)
    {
        n = 0;
        switch (value)
        {
            case int i: n = i; return true;
            case long l: n = l; return true;
            case short s: n = s; return true;
            case byte b: n = b; return true;
            case uint u: n = u; return true;
            case double d when Math.Abs(d % 1) < 1e-9: n = (long)d; return true;
            case float f when Math.Abs(f % 1) < 1e-6f: n = (long)f; return true;
            case string str: return long.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
            default: return false;
        }
    }

    /// <summary>Which form a number takes, given how many forms the string lists.</summary>
    public static int PluralIndex(string language, long n, int formCount)
    {
        // A single form serves every number, whatever the language.
        if (formCount <= 1) return 0;
        var lang = Normalize(language);
        var abs = Math.Abs(n);
        switch (lang)
        {
            case "zh" or "ja" or "ko" or "th" or "vi" or "id":
                return 0;
            case "ru" or "uk" or "be" or "sr" or "hr" or "bs":
                // With only two forms the Slavic rule is reduced to one against the rest, so 21
                // takes the second form here.
                if (formCount < 3) return abs == 1 ? 0 : 1;
                if (abs % 10 == 1 && abs % 100 != 11) return 0;
                // The teens are excluded: 22 gives 1, but 12 falls through to 2, as does 11 from
                // the line above.
                if (abs % 10 is >= 2 and <= 4 && abs % 100 is < 12 or > 14) return 1;
                return 2;
            case "pl":
                if (formCount < 3) return abs == 1 ? 0 : 1;
                // Unlike the Russian rule, only 1 itself is singular, so 21 gives 2.
                if (abs == 1) return 0;
                if (abs % 10 is >= 2 and <= 4 && abs % 100 is < 12 or > 14) return 1;
                return 2;
            case "cs" or "sk":
                if (formCount < 3) return abs == 1 ? 0 : 1;
                // The last digit plays no part here: 3 gives 1, but 23 gives 2.
                return abs == 1 ? 0 : abs is >= 2 and <= 4 ? 1 : 2;
            case "fr" or "pt-pt" or "pt":
                // Zero counts as singular, while the default rule for two forms makes it plural.
                return abs is 0 or 1 ? 0 : 1;
            default:
                // With three forms the first is zero: "none|one|many".
                if (formCount == 3) return abs == 0 ? 0 : abs == 1 ? 1 : 2;
                return abs == 1 ? 0 : 1;
        }
    }

    private static string Normalize(string language)
    {
        // Case and separator are evened out first, so "pt_BR" becomes "pt-br" and then "pt", while
        // "pt_PT" keeps its region. A null language ends up with the default rule of PluralIndex.
        var l = (language ?? "").Trim().ToLowerInvariant().Replace('_', '-');
        return l switch
        {
            "english" => "en", "russian" => "ru", "ukrainian" => "uk", "polish" => "pl", "french" => "fr", "czech" => "cs",
            "chinesesimplified" or "chinesetraditional" or "chinese" => "zh", "japanese" => "ja", "korean" => "ko",
            "portugueseportugal" => "pt-pt",
            _ when l.StartsWith("pt-pt", StringComparison.Ordinal) => "pt-pt",
            _ when l.Contains('-') => l[..l.IndexOf('-')],
            _ => l,
        };
    }
}
