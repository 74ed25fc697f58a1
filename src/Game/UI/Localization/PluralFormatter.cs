using Framework.Localization;

namespace Game.UI.Localization;

/// <summary>
/// Formats the inner text of a plural span for one number: "{0}" is the number, "{0:one|few|many}" picks the noun
/// form the language's plural rule gives for it (fewer forms than the rule knows: the last one stands for the rest).
/// Anything else in braces is left as it is.
/// </summary>
public static class PluralFormatter
{
    public static string Format(string format, long number, Language language)
    {
        var result = new StringBuilder(format.Length + 8);
        var i = 0;
        while (i < format.Length)
        {
            var open = format.IndexOf('{', i);
            var close = open < 0 ? -1 : format.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                result.Append(format, i, format.Length - i);
                break;
            }
            result.Append(format, i, open - i);
            var body = format.AsSpan(open + 1, close - open - 1);
            if (body.SequenceEqual("0")) result.Append(number.ToString(CultureInfo.InvariantCulture));
            else if (body.StartsWith("0:")) result.Append(Choose(body[2..].ToString().Split('|'), number, language));
            else result.Append(format, open, close - open + 1);
            i = close + 1;
        }
        return result.ToString();
    }

    private static string Choose(string[] forms, long number, Language language)
    {
        var index = Math.Min(Category(number, language), forms.Length - 1);
        return forms[index];
    }

    /// <summary>Index of the plural form: 0 "one", 1 "few" (or "other" where there is no "few"), 2 "many".</summary>
    public static int Category(long number, Language language)
    {
        var n = Math.Abs(number);
        switch (language)
        {
            case Language.Russian or Language.Ukrainian or Language.Belarusian:
                var lastDigit = n % 10;
                var lastTwo = n % 100;
                if (lastDigit == 1 && lastTwo != 11) return 0;
                if (lastDigit is >= 2 and <= 4 && lastTwo is < 12 or > 14) return 1;
                return 2;
            case Language.French or Language.PortugueseBrazil:
                return n <= 1 ? 0 : 1;
            case Language.ChineseSimplified or Language.ChineseTraditional or Language.Japanese or Language.Korean or Language.Thai or Language.Vietnamese or Language.Indonesian:
                return 0;
            default:
                return n == 1 ? 0 : 1;
        }
    }
}
