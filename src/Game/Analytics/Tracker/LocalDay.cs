namespace Game.Analytics.Tracker;

/// <summary>
/// The analytics day: it turns at 05:00 in the whole-hour zone that was local at the first launch, and day 1 is
/// the day of the first launch.
/// </summary>
public static class LocalDay
{
    public const int DayStartHour = 5;
    private const long SecondsPerDay = 86400;

    /// <summary>The day number, or null when a time is negative (the caller keeps its stored day).</summary>
    public static int? Compute(long nowUtcSeconds, long firstLaunchUtcSeconds, int launchTimeZoneHours)
    {
        if (nowUtcSeconds < 0 || firstLaunchUtcSeconds < 0) return null;
        var shift = (launchTimeZoneHours - DayStartHour) * 3600L;
        var s = nowUtcSeconds + shift;
        var shiftedFirst = firstLaunchUtcSeconds + shift;
        var f = shiftedFirst - Mod(shiftedFirst, SecondsPerDay);
        return (int)((s - f) / SecondsPerDay) + 1;
    }

    /// <summary>The whole hours of a zone's offset at a moment, truncated toward zero.</summary>
    public static int ZoneHours(TimeZoneInfo zone, DateTime utc) => (int)zone.GetUtcOffset(utc).TotalHours;

    private static long Mod(long a, long m) => ((a % m) + m) % m;
}
