using Engine.Timing;

namespace ToolPackage.Time;

/// <summary>
/// Wall-clock time as 64-bit whole seconds since 1970-01-01 UTC ("UTC seconds"), conversions, calendar-day
/// comparisons, local midnight and the count-down texts. The clock and time zone are the engine's
/// <see cref="IWallClock"/>: the one set here, else the current runtime's, else the system's. Date-times
/// built here carry no zone of their own; a value made from UTC seconds holds the UTC calendar time.
/// </summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private const long SecondsPerDay = 86400;
    private static readonly char[] mTimeSuffix = ['d', 'h', 'm', 's'];
    private static readonly char[] mTimeSuffixUpper = ['D', 'H', 'M', 'S'];
    private static readonly SystemClock System = new();
    private static IWallClock? clockOverride;
    private static Func<string, string>? localizer;

    /// <summary>The clock read for "now" and the local time zone.</summary>
    public static IWallClock Clock => clockOverride ?? EngineRuntime.Current?.WallClock ?? System;

    /// <summary>Pins the clock (null goes back to the runtime's or the system's).</summary>
    public static void UseClock(IWallClock? clock) => clockOverride = clock;

    /// <summary>Turns a localization key into its text; without one the key itself is shown.</summary>
    public static void UseLocalizer(Func<string, string>? lookup) => localizer = lookup;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        clockOverride = null;
        localizer = null;
    }

    // ---------------- now ----------------

    public static long GetCurrentUTSeconds() => ConvertDateTimeToUTC(UtcNowPlain());

    /// <summary>Local wall-clock seconds since 1970 as if local time were UTC.</summary>
    public static long GetCurrentLocalSeconds() => ConvertDateTimeToUTC(LocalNow());

    public static long UTCMilliSeconds => (long)(UtcNowPlain() - Epoch).TotalMilliseconds;

    /// <summary>The current UTC date-time to the millisecond.</summary>
    public static DateTime Now => Epoch.AddMilliseconds(UTCMilliSeconds);

    /// <summary>Seconds (true) or milliseconds (false) since 1970 UTC, rounded half to even.</summary>
    public static long GetTimeStamp(bool seconds)
    {
        var span = UtcNowPlain() - Epoch;
        return (long)Math.Round(seconds ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.ToEven);
    }

    public static DateTime GetUtcNowDateTime() => UtcNowPlain().Date;

    /// <summary>Minutes since local midnight.</summary>
    public static int GetLocalTimestamp()
    {
        var local = LocalNow();
        return local.Hour * 60 + local.Minute;
    }

    /// <summary>Local time as year_month_day_hour_minute_second without leading zeros.</summary>
    public static string GetCurrentTimeString()
    {
        var t = LocalNow();
        return string.Create(CultureInfo.InvariantCulture, $"{t.Year}_{t.Month}_{t.Day}_{t.Hour}_{t.Minute}_{t.Second}");
    }

    /// <summary>Whole seconds from d to 00:00 of the first day of the month after the current local month.</summary>
    public static long getNowToMonthEndTimeLimit(DateTime d)
    {
        var local = LocalNow();
        var nextMonth = new DateTime(local.Year, local.Month, 1).AddMonths(1);
        return (long)(nextMonth - d).TotalSeconds;
    }

    /// <summary>UTC seconds of the next local midnight (00:00 of tomorrow in the clock's zone, or the first valid moment after it).</summary>
    public static long GetNextLocalMidnightUTSeconds()
    {
        var zone = Clock.LocalZone;
        var tomorrow = LocalNow().Date.AddDays(1);
        // Where clocks jump forward over midnight, the day starts at the first minute that exists.
        for (var i = 0; i < 24 * 60 && zone.IsInvalidTime(tomorrow); i++) tomorrow = tomorrow.AddMinutes(1);
        var utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(tomorrow, DateTimeKind.Unspecified), zone);
        return ConvertDateTimeToUTC(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified));
    }

    /// <summary>Seconds from now to the next local midnight (1 to 86400 on an ordinary day).</summary>
    public static long GetSecondsToLocalMidnight() => GetNextLocalMidnightUTSeconds() - GetCurrentUTSeconds();

    // ---------------- conversions ----------------

    public static DateTime ConvertUTCSecondToDateTime(long utcSeconds) => Epoch.AddTicks(ClampTicks(utcSeconds, TimeSpan.TicksPerSecond));

    public static DateTime ConvertUTCMillisecondsToDateTime(long milliseconds) => Epoch.AddTicks(ClampTicks(milliseconds, TimeSpan.TicksPerMillisecond));

    public static DateTime UtcMillisecondsToDateTime(long milliseconds) => ConvertUTCMillisecondsToDateTime(milliseconds);

    /// <summary>Whole seconds from 1970-01-01 to the date-time (its zone ignored), fractions dropped toward zero.</summary>
    public static long ConvertDateTimeToUTC(DateTime dateTime) => (dateTime.Ticks - Epoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>UTC seconds of 00:00 of the UTC date of a millisecond stamp.</summary>
    public static long Day0(long milliseconds) => ConvertDateTimeToUTC(ConvertUTCMillisecondsToDateTime(milliseconds).Date);

    // ---------------- days ----------------

    public static bool IsSameNaturalDay(long utcSeconds1, long utcSeconds2)
        => ConvertUTCSecondToDateTime(utcSeconds1).Date == ConvertUTCSecondToDateTime(utcSeconds2).Date;

    public static bool IsSameNaturalDaySeconds(long utcSeconds1, long utcSeconds2) => IsSameNaturalDay(utcSeconds1, utcSeconds2);

    public static bool IsSameNaturalDayMilliseconds(long ms1, long ms2)
        => ConvertUTCMillisecondsToDateTime(ms1).Date == ConvertUTCMillisecondsToDateTime(ms2).Date;

    public static bool IsNextNaturalDaySeconds(long before, long after)
        => ConvertUTCSecondToDateTime(after).Date == ConvertUTCSecondToDateTime(before).Date.AddDays(1);

    /// <summary>Both stamps fall on the same calendar date in the clock's local zone.</summary>
    public static bool IsSameNaturalDayInLocalTime(long utcSeconds1, long utcSeconds2)
        => ToLocal(utcSeconds1).Date == ToLocal(utcSeconds2).Date;

    /// <summary>Calendar days between the UTC dates of two millisecond stamps (first minus second).</summary>
    public static int DiffNaturalDay(long ms1, long ms2)
        => (int)(ConvertUTCMillisecondsToDateTime(ms1).Date - ConvertUTCMillisecondsToDateTime(ms2).Date).TotalDays;

    /// <summary>Less than 24 hours apart, either way (a span, not a date).</summary>
    public static bool isSameDay(double a, double b) => Math.Abs(a - b) < SecondsPerDay;

    /// <summary>Whole days of (b - a) seconds, truncated toward zero.</summary>
    public static long DiffDay(long a, long b) => (b - a) / SecondsPerDay;

    // ---------------- texts ----------------

    /// <summary>"1d 2h", "3h 4m", "5m 6s", "7s"; exactly 0 shows the text of zeroKey.</summary>
    public static string GetEventCountdownFormat(long time, string zeroKey)
    {
        if (time == 0) return Localize(zeroKey);
        Span<char> text = stackalloc char[ShortTextLength];
        return new string(text[..WriteEventCountdown(text, time)]);
    }

    /// <summary>
    /// Shows <see cref="GetEventCountdownFormat"/> on a label, written into the label's own characters: a count-down
    /// that ticks every second makes no new string.
    /// </summary>
    public static void ShowEventCountdown(Label label, long time, string zeroKey)
    {
        if (time == 0)
        {
            label.Text = Localize(zeroKey);
            return;
        }
        Span<char> text = stackalloc char[ShortTextLength];
        label.SetText(text[..WriteEventCountdown(text, time)]);
    }

    private static int WriteEventCountdown(Span<char> into, long time)
    {
        var (d, h, m, s) = Split(time);
        var at = 0;
        if (time < 60) Put(into, ref at, time, "s");
        else if (time >= SecondsPerDay) { Put(into, ref at, d, "d "); Put(into, ref at, h, "h"); }
        else if (time >= 3600) { Put(into, ref at, h, "h "); Put(into, ref at, m, "m"); }
        else { Put(into, ref at, m, "m "); Put(into, ref at, s, "s"); }
        return at;
    }

    /// <summary>
    /// totalTime in the unit 'd', 'h', 'm' or 's' shown in the style 'l' (hh:mm:ss), 'm' (hh:mm:ss or mm:ss) or
    /// 's' (1h 2m or mm:ss); a day or more reads "1 day", "2 days" or "1d 3h". Any other style gives "0".
    /// </summary>
    public static string GetRemainingTimeFormat(double totalTime, char unit, char style)
    {
        Span<char> text = stackalloc char[ShortTextLength];
        return new string(text[..WriteRemainingTime(text, totalTime, unit, style)]);
    }

    /// <summary>Shows <see cref="GetRemainingTimeFormat"/> on a label with no new string (a clock that ticks each second).</summary>
    public static void ShowRemainingTime(Label label, double totalTime, char unit, char style)
    {
        Span<char> text = stackalloc char[ShortTextLength];
        label.SetText(text[..WriteRemainingTime(text, totalTime, unit, style)]);
    }

    // The longest of these texts: a day count of 9e15 seconds and its hours.
    private const int ShortTextLength = 48;

    private static int WriteRemainingTime(Span<char> into, double totalTime, char unit, char style)
    {
        var seconds = unit switch
        {
            'd' => totalTime * SecondsPerDay,
            'h' => totalTime * 3600,
            'm' => totalTime * 60,
            _ => totalTime,
        };
        var whole = ToWholeSeconds(seconds);
        var (d, h, m, s) = Split(whole);
        var totalHours = d * 24 + h;
        var at = 0;
        if (style is 'l' or 'm' or 's' && whole >= SecondsPerDay)
        {
            // "1 day", "2 days", "1d 3h"
            if (h == 0) Put(into, ref at, d, d == 1 ? " day" : " days");
            else { Put(into, ref at, d, "d "); Put(into, ref at, h, "h"); }
        }
        else if (style == 'l' || (style == 'm' && whole >= 3600))
        {
            Put(into, ref at, totalHours, ":", "D2");
            Put(into, ref at, m, ":", "D2");
            Put(into, ref at, s, "", "D2");
        }
        else if (style == 's' && whole >= 3600) { Put(into, ref at, totalHours, "h "); Put(into, ref at, m, "m"); }
        else if (style is 'm' or 's') { Put(into, ref at, m, ":", "D2"); Put(into, ref at, s, "", "D2"); }
        else Put(into, ref at, 0, "");
        return at;
    }

    // A number and the text after it, written at `at`. Each number formats itself: an interpolated write would box
    // them in a build without optimisation.
    private static void Put(Span<char> into, ref int at, long value, string after, string? format = null)
    {
        if (value.TryFormat(into[at..], out var n, format, CultureInfo.InvariantCulture)) at += n;
        if (after.AsSpan().TryCopyTo(into[at..])) at += after.Length;
    }

    public static string GetLifeTimeFormat(long seconds) => GetRemainingTimeFormat(seconds, 's', 'm');

    /// <summary>hh:mm:ss with total hours; negative values count as 0.</summary>
    public static string GetTimeFormat(double seconds)
    {
        var (d, h, m, s) = Split(ToWholeSeconds(Math.Max(0, seconds)));
        return string.Create(CultureInfo.InvariantCulture, $"{d * 24 + h:D2}:{m:D2}:{s:D2}");
    }

    /// <summary>mm:ss under an hour, else hh:mm:ss with total hours.</summary>
    public static string GetTimeFormat(TimeSpan duration)
    {
        var totalHours = (long)duration.TotalHours;
        return Math.Abs(duration.TotalHours) < 1
            ? string.Create(CultureInfo.InvariantCulture, $"{duration.Minutes:D2}:{duration.Seconds:D2}")
            : string.Create(CultureInfo.InvariantCulture, $"{totalHours:D2}:{duration.Minutes:D2}:{duration.Seconds:D2}");
    }

    public static string GetRemainTimeString(double seconds) => GetTimeFormat(TimeSpan.FromSeconds(ToWholeSeconds(seconds)));

    /// <summary>mm:ss with the minutes of the hour (hours dropped).</summary>
    public static string getTime(long seconds)
    {
        var (_, _, m, s) = Split(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{m:D2}:{s:D2}");
    }

    /// <summary>hh:mm from an hour on, else mm:ss.</summary>
    public static string GetItemTimeFormat(long seconds)
    {
        var (d, h, m, s) = Split(seconds);
        return seconds >= 3600 ? string.Create(CultureInfo.InvariantCulture, $"{d * 24 + h:D2}:{m:D2}") : string.Create(CultureInfo.InvariantCulture, $"{m:D2}:{s:D2}");
    }

    /// <summary>Whole hours ("5h") from an hour on, else whole minutes ("12m").</summary>
    public static string GetShopTimeFormat(long seconds)
        => seconds >= 3600 ? string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}h") : string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}m");

    public static string GetRemainTimeDHMString(long seconds)
    {
        var (d, h, m, s) = Split(seconds);
        if (d > 0) return string.Create(CultureInfo.InvariantCulture, $"{d}d {h}h");
        if (h > 0) return string.Create(CultureInfo.InvariantCulture, $"{h}h {m}m");
        if (m > 0) return string.Create(CultureInfo.InvariantCulture, $"{m}m {s}s");
        return string.Create(CultureInfo.InvariantCulture, $"{s}s");
    }

    /// <summary>As <see cref="GetRemainTimeDHMString"/>, without a second part that is 0.</summary>
    public static string GetRemainTimeDHMString_2(long seconds)
    {
        var (d, h, m, s) = Split(seconds);
        if (d > 0) return h == 0 ? string.Create(CultureInfo.InvariantCulture, $"{d}d") : string.Create(CultureInfo.InvariantCulture, $"{d}d {h}h");
        if (h > 0) return m == 0 ? string.Create(CultureInfo.InvariantCulture, $"{h}h") : string.Create(CultureInfo.InvariantCulture, $"{h}h {m}m");
        if (m > 0) return s == 0 ? string.Create(CultureInfo.InvariantCulture, $"{m}m") : string.Create(CultureInfo.InvariantCulture, $"{m}m {s}s");
        return string.Create(CultureInfo.InvariantCulture, $"{s}s");
    }

    public static string GetRemainTimeHMString(long seconds, bool localized)
    {
        var (d, h, m, _) = Split(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{d * 24 + h}{GetTimeUnit("h", localized)}{m}{GetTimeUnit("m", localized)}");
    }

    /// <summary>
    /// Days, hours, minutes, seconds from the first part that is not 0, at most maxShowCount parts (1 to 5),
    /// trailing zero parts dropped unless keepZero: 90000 with 3 gives "1d 1h". Nothing above 0 gives "0s".
    /// </summary>
    public static string GetTimeDHMSString(long seconds, int maxShowCount, bool keepZero, bool upperSuffix)
    {
        var (d, h, m, s) = Split(seconds);
        long[] mTimes = [d, h, m, s];
        var first = Array.FindIndex(mTimes, p => p > 0);
        if (first < 0) return "0s";
        var count = Math.Min(Math.Clamp(maxShowCount, 1, 5), mTimes.Length - first);
        var last = first + count - 1;
        if (!keepZero)
            while (last > first && mTimes[last] == 0) last--;
        var suffix = upperSuffix ? mTimeSuffixUpper : mTimeSuffix;
        var parts = new List<string>();
        for (var i = first; i <= last; i++) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{mTimes[i]}{suffix[i]}"));
        return string.Join(' ', parts);
    }

    /// <summary>Seconds and hundredths of the seconds part, followed by the seconds sign: 12.34".</summary>
    public static string Parse2FloatSecond(TimeSpan duration)
        => (duration.Seconds + duration.Milliseconds / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + "\"";

    public static string GetTimeUnit(string unit, bool localized) => localized ? Localize(unit) : unit;

    // ---------------- helpers ----------------

    /// <summary>Days (unbounded), hours 0-23, minutes and seconds 0-59; negative input gives negative parts.</summary>
    private static (long Days, long Hours, long Minutes, long Seconds) Split(long seconds)
        => (seconds / SecondsPerDay, seconds % SecondsPerDay / 3600, seconds % 3600 / 60, seconds % 60);

    private static long ToWholeSeconds(double seconds)
    {
        if (double.IsNaN(seconds)) return 0;
        return (long)Math.Clamp(Math.Truncate(seconds), -9e15, 9e15);
    }

    private static string Localize(string key)
    {
        var lookup = localizer;
        return lookup == null ? key : lookup(key);
    }

    private static DateTime UtcNowPlain() => DateTime.SpecifyKind(Clock.UtcNow, DateTimeKind.Unspecified);

    private static DateTime LocalNow()
    {
        var clock = Clock;
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc), clock.LocalZone),
            DateTimeKind.Unspecified);
    }

    private static DateTime ToLocal(long utcSeconds)
        => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(ConvertUTCSecondToDateTime(utcSeconds), DateTimeKind.Utc), Clock.LocalZone);

    // Out-of-range stamps (a damaged save) land on the ends of the calendar instead of throwing.
    private static long ClampTicks(long value, long ticksPerUnit)
    {
        var min = (DateTime.MinValue.Ticks - Epoch.Ticks) / ticksPerUnit;
        var max = (DateTime.MaxValue.Ticks - Epoch.Ticks) / ticksPerUnit;
        return Math.Clamp(value, min, max) * ticksPerUnit;
    }
}
