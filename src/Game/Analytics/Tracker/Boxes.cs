namespace Game.Analytics.Tracker;

/// <summary>
/// Shared boxes of the small counts and zeros that fill most reports, so an event does not allocate one box per
/// parameter. Boxed values are immutable, so sharing them is safe on any thread.
/// </summary>
internal static class Boxes
{
    private const int Low = -64;
    private const int High = 1024;
    private static readonly object[] s_Ints = Enumerable.Range(Low, High - Low).Select(i => (object)i).ToArray();
    private static readonly object s_True = true;
    private static readonly object s_False = false;
    private static readonly object s_ZeroFloat = 0f;
    private static readonly object s_ZeroDouble = 0d;
    private static readonly object s_ZeroLong = 0L;

    public static object Of(int value) => value >= Low && value < High ? s_Ints[value - Low] : value;
    public static object Of(bool value) => value ? s_True : s_False;
    public static object Of(float value) => value == 0f && !float.IsNegative(value) ? s_ZeroFloat : value;
    public static object Of(double value) => value == 0d && !double.IsNegative(value) ? s_ZeroDouble : value;
    public static object Of(long value) => value == 0L ? s_ZeroLong : value;
}
