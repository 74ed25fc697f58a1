namespace ToolPackage.Extensions;

/// <summary>
/// Big numbers as short texts with unit suffixes: "K" (10^3), "M", "B", "T", then aa, bb ... zz (10^90). Each
/// formatter picks the largest unit the number reaches, formats the quotient by its own rule in the invariant
/// culture and appends the suffix; numbers below one thousand (zero and negatives too) take its small-number rule.
/// </summary>
public static class DoubleExtension
{
    public const int SuffixCount = 30;
    private const double Thousand = 1000d;

    private static readonly string[] suffixes = BuildSuffixes();
    private static readonly double[] thresholds = BuildThresholds();
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The unit suffixes in order; suffix j belongs to 10^(3(j + 1)).</summary>
    public static IReadOnlyList<string> Suffixes => suffixes;

    /// <summary>Kept for the start-up step that prepares the table; the table is built once and never changes.</summary>
    public static void InitSuffixes() { }

    private static string[] BuildSuffixes()
    {
        var list = new List<string> { "K", "M", "B", "T" };
        foreach (var c in "abcdefghijklmnopqrstuvwxyz") list.Add(new string(c, 2));
        return list.ToArray();
    }

    private static double[] BuildThresholds()
    {
        var t = new double[SuffixCount];
        for (var j = 0; j < SuffixCount; j++) t[j] = double.Parse("1e" + (3 * (j + 1)).ToString(Invariant), Invariant);
        return t;
    }

    /// <summary>The largest unit the number reaches, or -1 below one thousand (and for NaN).</summary>
    private static int UnitOf(double number)
    {
        for (var j = SuffixCount - 1; j >= 0; j--)
            if (number >= thresholds[j]) return j;
        return -1;
    }

    // --- quotient and small-number rules ---

    private static string IntegerPart(double d) => (Math.Truncate(d) + 0d).ToString("0", Invariant);

    private static string Pattern(double d, string pattern) => (d + 0d).ToString(pattern, Invariant);

    /// <summary>
    /// Truncation toward zero to a number of decimals, done on the decimal form of the value so that a quotient
    /// such as 4.1 is not cut to 4.0 by its binary representation.
    /// </summary>
    private static double TruncateTo(double d, int decimals)
    {
        if (!IsDecimalSafe(d)) return d;
        var scale = DecimalPow10(decimals);
        return (double)(decimal.Truncate((decimal)d * scale) / scale);
    }

    private static double RoundTo(double d, int decimals)
        => IsDecimalSafe(d) ? (double)Math.Round((decimal)d, decimals, MidpointRounding.ToEven) : d;

    private static bool IsDecimalSafe(double d) => double.IsFinite(d) && Math.Abs(d) < 1e15;

    private static decimal DecimalPow10(int n)
    {
        var r = 1m;
        for (var i = 0; i < n; i++) r *= 10m;
        return r;
    }

    private static string Cut(string text, int whenLength, int keep) => text.Length == whenLength ? text[..keep] : text;

    private static string WithUnit(double number, Func<double, string> quotientRule, Func<double, string> smallRule, Func<string, string>? wrapSuffix = null)
    {
        var j = UnitOf(number);
        if (j < 0) return smallRule(number);
        var suffix = wrapSuffix == null ? suffixes[j] : wrapSuffix(suffixes[j]);
        return quotientRule(number / thresholds[j]) + suffix;
    }

    // --- formatters ---

    /// <summary>One decimal, truncated: 1250 gives 1.2K, 999 gives 999.</summary>
    public static string Minify(this double number) => WithUnit(number, q => Pattern(TruncateTo(q, 1), "0.#"), IntegerPart);
    public static string MinifyFormat(this double number) => Minify(number);

    /// <summary>Whole units only: 1999 gives 1K.</summary>
    public static string MinifyInt(this double number) => WithUnit(number, IntegerPart, IntegerPart);
    public static string MinifyIntFormat(this double number) => MinifyInt(number);

    /// <summary>As <see cref="Minify"/>, but three-digit quotients drop their decimal: 123456 gives 123K.</summary>
    public static string MinifyUpgradePrice(this double number)
        => WithUnit(number, q => Cut(Pattern(TruncateTo(q, 1), "0.#"), 5, 3), IntegerPart);
    public static string MinifyFormatUpgradePrice(this double number) => MinifyUpgradePrice(number);

    /// <summary>Two decimals, rounded half to even; a six-character quotient keeps five characters.</summary>
    public static string MinifyFightPoint(this double number) => WithUnit(number, FightPointQuotient, IntegerPart);
    public static string MinifyFP(this double number) => MinifyFightPoint(number);

    /// <summary>As <see cref="MinifyFightPoint"/>, with the suffix in a rich-text size tag.</summary>
    public static string MinifyFightPointWithSize(this double number, int size)
        => WithUnit(number, FightPointQuotient, IntegerPart, s => string.Format(Invariant, "<size={0}>{1}</size>", size, s));
    public static string MinifyFP(this double number, int size) => MinifyFightPointWithSize(number, size);

    private static string FightPointQuotient(double q) => Cut(Pattern(RoundTo(q, 2), "0.##"), 6, 5);

    /// <summary>Two decimals, truncated, always written ("1.20K"); small numbers with one decimal ("12.5").</summary>
    public static string MinifyTitle(this double number)
        => WithUnit(number, q => Pattern(TruncateTo(q, 2), "0.00"), d => Pattern(d, "0.0"));

    public static string MinifyTitleSpecial(this double number)
        => WithUnit(number, IntegerPart, d => Pattern(d, "0"));

    public static string MinifyTitleWithoutZero(this double number)
        => WithUnit(number, q => Pattern(TruncateTo(q, 2), "0.00"), d => Pattern(d, "0.#"));

    public static string MinifyFormatTitle(this double number) => MinifyTitle(FloorTitle(number));
    public static string MinifyFormatTitleSpecial(this double number) => MinifyTitleSpecial(FloorTitle(number));
    public static string MinifyFormatTitleWithoutZero(this double number) => MinifyTitleWithoutZero(FloorTitle(number));

    // --- rounding helpers ---

    /// <summary>Rounds to <paramref name="digits"/> significant digits (half to even); zero and negatives are returned as they are.</summary>
    public static double Round(this double d, int digits)
    {
        if (!(d > 0) || double.IsInfinity(d)) return d;
        var p = Math.Pow(10, Math.Floor(Math.Log10(d)) + 1);
        return p * Math.Round(d / p, Math.Clamp(digits, 0, 15), MidpointRounding.ToEven);
    }

    /// <summary>Five significant digits for numbers between 0 and 1000, others unchanged.</summary>
    public static double FloorTitle(this double d) => d > 0 && d < Thousand ? Round(d, 5) : d;

    /// <summary>Keeps three significant digits and cuts the rest; zero and negatives are returned as they are.</summary>
    public static double Floor(this double d)
    {
        if (!(d > 0) || double.IsInfinity(d)) return d;
        var exponent = (int)Math.Floor(Math.Log10(d)) - 2;
        // Scale by an exact power of ten on the side that keeps it exact: 0.3 / 0.001 would read 299.99...
        if (exponent >= 0)
        {
            var p = Math.Pow(10, exponent);
            return p * Math.Floor(d / p);
        }
        var inverse = Math.Pow(10, -exponent);
        return Math.Floor(d * inverse) / inverse;
    }

    public static string FloorMinifyFormat(this double d) => Minify(Floor(d));

    // --- units ---

    /// <summary>
    /// Replaces the number by its quotient for the largest unit it reaches (rounded to two decimals, kept at single
    /// precision) and returns the suffix; below one thousand leaves it and returns the empty text.
    /// </summary>
    public static string GetUnit(ref double number)
    {
        var j = ReduceToUnit(ref number);
        return j < 0 ? string.Empty : suffixes[j];
    }

    /// <summary>As <see cref="GetUnit"/>, returning the unit's position from 1 ("K") to 30 (zz), or 0 below one thousand.</summary>
    public static int GetUnitIndex(ref double number) => ReduceToUnit(ref number) + 1;

    private static int ReduceToUnit(ref double number)
    {
        var j = UnitOf(number);
        if (j < 0) return -1;
        var text = (number / thresholds[j]).ToString("0.##", Invariant);
        number = float.Parse(text, NumberStyles.Float, Invariant);
        return j;
    }

    // --- percentages and progress ---

    /// <summary>"+{0}%" with x × 100 ("+12.5%").</summary>
    public static string PercentageWithSign(this float x) => string.Format(Invariant, "+{0}%", x * 100f);

    /// <summary>x × 100 rounded to a whole value, half to even.</summary>
    public static float RoundIntPercent(this float x) => MathF.Round(x * 100f, MidpointRounding.ToEven);

    /// <summary>x rounded to two decimals, half to even.</summary>
    public static float RoundValue(this float x) => MathF.Round(x, 2, MidpointRounding.ToEven);

    public static bool IsFull(this float progress) => Math.Abs(progress - 1f) < 0.0001f;

    public static bool IsFull(this double progress) => progress >= 1d;
}
