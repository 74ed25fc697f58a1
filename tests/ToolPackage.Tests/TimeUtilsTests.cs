/*
 * Pins down the clock readings, day arithmetic and duration texts of TimeUtils. TimeUtils is
 * static, so tests that depend on the present moment install a fake clock through At, one test
 * installs a localizer, and Dispose resets the class after each test. Countdown tests check the
 * returned string and the text written to a label, which must agree. The label and its runtime are
 * created on first use, so purely arithmetic tests never start a host.
 */
using Engine.Hosting;
using Engine.Timing;
using Engine.UI;
using ToolPackage.Time;

namespace ToolPackage.Tests;

public sealed class TimeUtilsTests : IDisposable
{
    /// <summary>
    /// Custom zones with fixed offsets keep the results independent of the zone and the time zone
    /// data of the machine running the tests.
    /// </summary>
    private static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");
    private static readonly TimeZoneInfo Minus5 = TimeZoneInfo.CreateCustomTimeZone("Test-5", TimeSpan.FromHours(-5), "Test-5", "Test-5");

    // Daylight time starts at local midnight (clocks go from 00:00 to 01:00 on 1 November): that midnight never happens.
    private static readonly TimeZoneInfo MidnightGap = TimeZoneInfo.CreateCustomTimeZone("Test-3dst", TimeSpan.FromHours(-3), "Test-3dst", "Test-3",
        "Test-2", [TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 11, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 2, 15))]);

    /// <summary>
    /// The clock and localizer live in static state and would otherwise carry over into later
    /// tests. The host is disposed only if a test created it, because reading Value would start one
    /// just to end it.
    /// </summary>
    public void Dispose()
    {
        TimeUtils.Reset();
        if (host.IsValueCreated) host.Value.Dispose();
    }

    /// <summary>
    /// Replaces the clock for the whole TimeUtils class, so it must run before the call being
    /// tested.
    /// </summary>
    private static void At(DateTime utc, TimeZoneInfo? zone = null) => TimeUtils.UseClock(new FakeClock(utc, zone));

    [Fact]
    public void Now_in_utc_seconds_and_milliseconds_from_the_engine_clock()
    {
        // The 600 ms show how each reading treats fractions: plain seconds drop them, milliseconds
        // keep them, and GetTimeStamp(true) goes up to the next second. At +8 the local time is
        // 17:07:02.
        At(new DateTime(2026, 3, 5, 9, 7, 2, 600), Plus8);
        Assert.Equal(1772701622L, TimeUtils.GetCurrentUTSeconds());
        Assert.Equal(1772701622600L, TimeUtils.UTCMilliSeconds);
        Assert.Equal(1772701623L, TimeUtils.GetTimeStamp(true));
        Assert.Equal(1772701622L + 8 * 3600, TimeUtils.GetCurrentLocalSeconds());
        Assert.Equal("2026_3_5_17_7_2", TimeUtils.GetCurrentTimeString());
        // Despite its name this is minutes since local midnight: 17 * 60 + 7 = 1027.
        Assert.Equal(17 * 60 + 7, TimeUtils.GetLocalTimestamp());
        // The time of day is gone from the result; it is the UTC date at midnight.
        Assert.Equal(new DateTime(2026, 3, 5), TimeUtils.GetUtcNowDateTime());
    }

    [Fact]
    public void Conversions_round_trip_and_damaged_stamps_do_not_throw()
    {
        var moment = new DateTime(2026, 12, 27, 15, 0, 0);
        var seconds = TimeUtils.ConvertDateTimeToUTC(moment);
        Assert.Equal(moment, TimeUtils.ConvertUTCSecondToDateTime(seconds));
        Assert.Equal(moment, TimeUtils.ConvertUTCMillisecondsToDateTime(seconds * 1000));
        // Day0 takes milliseconds but returns seconds. The extra 999 ms stay within the same day
        // and must not change its start.
        Assert.Equal(TimeUtils.ConvertDateTimeToUTC(moment.Date), TimeUtils.Day0(seconds * 1000 + 999));
        // A stamp far beyond the DateTime range ends on the last representable day instead of
        // throwing.
        Assert.Equal(DateTime.MaxValue.Date, TimeUtils.ConvertUTCSecondToDateTime(long.MaxValue).Date);
        // Fractions are cut toward zero, so -1.5 gives -1, where rounding down would give -2.
        Assert.Equal(-1, TimeUtils.ConvertDateTimeToUTC(TimeUtils.Epoch.AddSeconds(-1.5)));
    }

    [Fact]
    public void Calendar_days_differ_from_24_hour_spans()
    {
        // One second before UTC midnight, so the next second is a new calendar day although almost
        // no time has passed. isSameDay goes by elapsed time and still says true.
        var lastSecond = TimeUtils.ConvertDateTimeToUTC(new DateTime(2026, 5, 1, 23, 59, 59));
        Assert.False(TimeUtils.IsSameNaturalDay(lastSecond, lastSecond + 1));
        Assert.True(TimeUtils.isSameDay(lastSecond, lastSecond + 1));
        Assert.True(TimeUtils.IsNextNaturalDaySeconds(lastSecond, lastSecond + 1));
        // Takes milliseconds and yields the first day minus the second, so an earlier first
        // argument gives -1. DiffDay below takes seconds and gives a positive count for that
        // order.
        Assert.Equal(-1, TimeUtils.DiffNaturalDay(lastSecond * 1000, (lastSecond + 1) * 1000));
        // 172799 seconds is one second short of two full days, so only one whole day counts.
        Assert.Equal(1, TimeUtils.DiffDay(0, 86400 + 86399));
        Assert.Equal(0, TimeUtils.DiffDay(86399, 0));
    }

    [Fact]
    public void Local_days_follow_the_clock_zone()
    {
        // Only the zone of this clock matters here; the stamps being compared are passed in.
        At(new DateTime(2026, 1, 1), Plus8);
        // 15:59:59 UTC is 23:59:59 at +8, so adding a second crosses local midnight but stays
        // within the same UTC day.
        var beforeLocalMidnight = TimeUtils.ConvertDateTimeToUTC(new DateTime(2026, 5, 1, 15, 59, 59));
        Assert.True(TimeUtils.IsSameNaturalDay(beforeLocalMidnight, beforeLocalMidnight + 1));
        Assert.False(TimeUtils.IsSameNaturalDayInLocalTime(beforeLocalMidnight, beforeLocalMidnight + 1));
    }

    /// <summary>
    /// Noon UTC is 20:00 at +8, leaving 4 hours, and 07:00 at -5, leaving 17. Exactly at local
    /// midnight the answer is a full 86400 and not 0. In the gap zone noon is 09:00, and the new
    /// day begins at 03:00 UTC, 15 hours later.
    /// </summary>
    public static TheoryData<DateTime, string, long> Midnights => new()
    {
        { new DateTime(2026, 1, 1, 12, 0, 0), "+8", 4 * 3600 },
        { new DateTime(2026, 1, 1, 15, 59, 59), "+8", 1 },
        { new DateTime(2026, 1, 1, 16, 0, 0), "+8", 86400 },
        { new DateTime(2026, 1, 1, 12, 0, 0), "-5", 17 * 3600 },
        { new DateTime(2026, 10, 31, 12, 0, 0), "gap", 15 * 3600 }, // the day starts at 01:00 local
    };

    [Theory]
    [MemberData(nameof(Midnights))]
    public void Seconds_to_local_midnight(DateTime utcNow, string zone, long expected)
    {
        At(utcNow, zone switch { "+8" => Plus8, "-5" => Minus5, _ => MidnightGap });
        Assert.Equal(expected, TimeUtils.GetSecondsToLocalMidnight());
        // The absolute form must agree with the remaining seconds, including across the clock
        // change.
        Assert.Equal(TimeUtils.GetCurrentUTSeconds() + expected, TimeUtils.GetNextLocalMidnightUTSeconds());
    }

    /// <summary>
    /// Shows the two largest units, even when the second is zero: 3600 gives "1h 0m". Below a
    /// minute only seconds appear, a negative count is printed as it is, and exactly zero shows the
    /// given text.
    /// </summary>
    [Theory]
    [InlineData(59, "59s")]
    [InlineData(60, "1m 0s")]
    [InlineData(3599, "59m 59s")]
    [InlineData(3600, "1h 0m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 0h")]
    [InlineData(90000, "1d 1h")]
    [InlineData(-5, "-5s")]
    [InlineData(0, "Finished")]
    public void Event_countdown_texts(long seconds, string expected)
    {
        Assert.Equal(expected, TimeUtils.GetEventCountdownFormat(seconds, "Finished"));
        // The label route is checked separately, since it must produce the same text as the string
        // route.
        TimeUtils.ShowEventCountdown(Clock, seconds, "Finished");
        Assert.Equal(expected, Clock.Text);
    }

    [Fact]
    public void Zero_shows_the_localized_text_of_the_key()
    {
        // Unit letters are looked up as keys just like the finishing text. Passing localized:
        // false leaves them untranslated even with this localizer installed.
        TimeUtils.UseLocalizer(key => key switch { "Finished" => "Terminé", "h" => "时", "m" => "分", _ => key });
        Assert.Equal("Terminé", TimeUtils.GetEventCountdownFormat(0, "Finished"));
        Assert.Equal("1时5分", TimeUtils.GetRemainTimeHMString(3900, localized: true));
        Assert.Equal("1h5m", TimeUtils.GetRemainTimeHMString(3900, localized: false));
    }

    /// <summary>
    /// The unit scales the total to seconds first, so 2 with 'm' is 120 seconds and shows "02:00".
    /// The style changes the text only in some ranges: 3661 seconds is "1h 1m" with 's' but
    /// "01:01:01" with 'm'. Fractions of a second are dropped, and an unknown style gives "0".
    /// </summary>
    [Theory]
    [InlineData(86400, 's', 's', "1 day")]
    [InlineData(2, 'd', 'l', "2 days")]
    [InlineData(90000, 's', 'm', "1d 1h")]
    [InlineData(3661, 's', 's', "1h 1m")]
    [InlineData(3661, 's', 'm', "01:01:01")]
    [InlineData(3661, 's', 'l', "01:01:01")]
    [InlineData(59, 's', 'm', "00:59")]
    [InlineData(59.9, 's', 's', "00:59")]
    [InlineData(2, 'm', 's', "02:00")]
    [InlineData(1.5, 'h', 'l', "01:30:00")]
    [InlineData(100, 's', 'x', "0")]
    public void Remaining_time_texts(double total, char unit, char style, string expected)
    {
        Assert.Equal(expected, TimeUtils.GetRemainingTimeFormat(total, unit, style));
        TimeUtils.ShowRemainingTime(Clock, total, unit, style);
        Assert.Equal(expected, Clock.Text);
    }

    [Fact]
    public void A_count_down_shown_on_a_label_each_second_makes_no_garbage_once_warm()
    {
        // Fetched before measuring, because the first use of Clock creates a host and a label.
        var label = Clock;
        // Warm-up: one-time costs such as JIT compilation and first-use buffers must be paid
        // before the count begins.
        for (var s = 3700L; s > 3690; s--)
        {
            TimeUtils.ShowEventCountdown(label, s, "Finished");
            TimeUtils.ShowRemainingTime(label, s, 's', 'm');
        }
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 3000L; s > 2990; s--)
        {
            TimeUtils.ShowEventCountdown(label, s, "Finished");
            TimeUtils.ShowRemainingTime(label, s, 's', 'm');
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last step is s = 2991, which is 49 * 60 + 51, written by the second of the two
        // calls.
        Assert.Equal("49:51", label.Text);
    }

    // A label, for the texts shown on one; its runtime is made only by the tests that show one.
    private readonly Lazy<HeadlessHost> host = new(() => HeadlessHost.CreateWithFakeClock());
    private Label? clock;
    /// <summary>
    /// Repeated use within a test returns the same label, so successive texts overwrite one
    /// another.
    /// </summary>
    private Label Clock => clock ??= UiObjects.Create(host.Value.Runtime, "Clock").GameObject.AddComponent<Label>();

    /// <summary>
    /// maxShow counts unit places from the largest non-zero unit, and a hidden zero still uses one
    /// up: 3601 with 2 covers 1h and 0m, so the final second is not shown. A limit of 0 still shows
    /// one unit. Zero seconds gives "0s" even when zeros are not kept.
    /// </summary>
    [Theory]
    [InlineData(0, 4, false, false, "0s")]
    [InlineData(0, 1, true, true, "0s")]
    [InlineData(90061, 4, false, false, "1d 1h 1m 1s")]
    [InlineData(90000, 3, false, false, "1d 1h")]
    [InlineData(90000, 3, true, false, "1d 1h 0m")]
    [InlineData(90000, 9, true, true, "1D 1H 0M 0S")]
    [InlineData(61, 0, false, false, "1m")]
    [InlineData(3601, 2, false, false, "1h")]
    public void Parts_texts(long seconds, int maxShow, bool keepZero, bool upper, string expected)
        => Assert.Equal(expected, TimeUtils.GetTimeDHMSString(seconds, maxShow, keepZero, upper));

    [Fact]
    public void Clock_texts()
    {
        // Negative time is shown as zero.
        Assert.Equal("00:00:00", TimeUtils.GetTimeFormat(-3.0));
        // Hours run on past 24 instead of turning into days: 93605 is 26 * 3600 + 5.
        Assert.Equal("26:00:05", TimeUtils.GetTimeFormat(93605.0));
        // Given a TimeSpan the hours are left out below one hour, whereas the overload taking
        // seconds always shows them in these cases.
        Assert.Equal("59:59", TimeUtils.GetTimeFormat(TimeSpan.FromSeconds(3599)));
        Assert.Equal("25:00:00", TimeUtils.GetTimeFormat(TimeSpan.FromHours(25)));
        Assert.Equal("01:05", TimeUtils.GetRemainTimeString(65.7));
        // 3665 seconds is 1:01:05; getTime shows minutes and seconds and drops the hour, while
        // GetItemTimeFormat shows hours and minutes once there is an hour.
        Assert.Equal("01:05", TimeUtils.getTime(3665));
        Assert.Equal("01:01", TimeUtils.GetItemTimeFormat(3665));
        Assert.Equal("00:59", TimeUtils.GetItemTimeFormat(59));
        // Only the largest unit is shown and the rest is cut: 7300 is two hours and 100 seconds.
        Assert.Equal("2h", TimeUtils.GetShopTimeFormat(7300));
        Assert.Equal("59m", TimeUtils.GetShopTimeFormat(3599));
        Assert.Equal("02:59", TimeUtils.GetLifeTimeFormat(179));
        // The whole minute is left out, so 1:12.340 shows only its seconds part.
        Assert.Equal("12.34\"", TimeUtils.Parse2FloatSecond(new TimeSpan(0, 0, 1, 12, 340)));
        Assert.Equal("26h5m", TimeUtils.GetRemainTimeHMString(93905, localized: false));
    }

    /// <summary>
    /// The two methods differ only where the smaller unit is zero: the full form keeps it and the
    /// short form drops it, so 86400 is "1d 0h" against "1d".
    /// </summary>
    [Theory]
    [InlineData(90000, "1d 1h", "1d 1h")]
    [InlineData(86400, "1d 0h", "1d")]
    [InlineData(7200, "2h 0m", "2h")]
    [InlineData(125, "2m 5s", "2m 5s")]
    [InlineData(120, "2m 0s", "2m")]
    [InlineData(7, "7s", "7s")]
    public void Day_hour_minute_texts(long seconds, string full, string short_)
    {
        Assert.Equal(full, TimeUtils.GetRemainTimeDHMString(seconds));
        Assert.Equal(short_, TimeUtils.GetRemainTimeDHMString_2(seconds));
    }
}
