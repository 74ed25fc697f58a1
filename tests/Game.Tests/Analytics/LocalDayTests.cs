using Game.Analytics.Tracker;

namespace Game.Tests.Analytics;

public sealed class LocalDayTests
{
    private static long Utc(int day, int hour, int minute) => (long)(new DateTime(2026, 5, day, hour, minute, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    // First launch at 04:30 local in UTC+8 on 10 May (20:30 UTC on 9 May).
    [Theory]
    [InlineData(9, 21, 10, 2)]   // 05:10 local on 10 May: the day turned at 05:00
    [InlineData(9, 20, 59, 1)]   // 04:59 local on 10 May: still the first day
    [InlineData(9, 20, 30, 1)]   // the first launch itself
    [InlineData(10, 20, 59, 2)]  // 04:59 local on 11 May
    [InlineData(10, 21, 0, 3)]   // 05:00 local on 11 May
    [InlineData(9, 12, 0, 1)]    // clock moved back to 20:00 local on 9 May, still after the turn of the first day
    [InlineData(8, 12, 0, 1)]    // clock moved back less than a whole day before the first day: the count truncates to it
    [InlineData(7, 12, 0, 0)]    // clock moved back more than a day: the day number goes below 1
    public void The_day_turns_at_five_in_the_first_launch_zone(int day, int hour, int minute, int expected)
        => Assert.Equal(expected, LocalDay.Compute(Utc(day, hour, minute), Utc(9, 20, 30), 8));

    [Fact]
    public void Negative_times_give_no_day_and_a_zone_is_read_in_whole_hours_toward_zero()
    {
        Assert.Null(LocalDay.Compute(-1, 0, 0));
        Assert.Null(LocalDay.Compute(0, -5, 0));
        var india = TimeZoneInfo.CreateCustomTimeZone("x", TimeSpan.FromHours(5.5), "x", "x");
        var newfoundland = TimeZoneInfo.CreateCustomTimeZone("y", TimeSpan.FromHours(-3.5), "y", "y");
        Assert.Equal((5, -3), (LocalDay.ZoneHours(india, DateTime.UnixEpoch), LocalDay.ZoneHours(newfoundland, DateTime.UnixEpoch)));
    }
}
