using System.Diagnostics;

namespace Engine.Timing;

/// <summary>A monotonic clock in seconds; drives frame deltas and real time since start.</summary>
public interface IMonotonicClock
{
    double Seconds { get; }
}

/// <summary>The wall clock (UTC); the only source of calendar time for the whole program.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>The local time zone, injectable so local-midnight logic is testable.</summary>
    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemClock : IMonotonicClock, IWallClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Seconds => watch.Elapsed.TotalSeconds;

#pragma warning disable RS0030 // the engine's clock is the one place that reads the system time
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A clock that only moves when told to; tests and the headless host run on it.</summary>
public sealed class FakeClock : IMonotonicClock, IWallClock
{
    private double seconds;
    private DateTime utc;

    public FakeClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        utc = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Utc);
        LocalZone = zone ?? TimeZoneInfo.Utc;
    }

    public double Seconds => seconds;
    public DateTime UtcNow => utc;
    public TimeZoneInfo LocalZone { get; set; }

    /// <summary>Moves both the monotonic and the wall clock forward.</summary>
    public void Advance(double deltaSeconds)
    {
        if (deltaSeconds < 0) throw new ArgumentOutOfRangeException(nameof(deltaSeconds));
        seconds += deltaSeconds;
        utc = utc.AddSeconds(deltaSeconds);
    }

    /// <summary>Sets the wall clock alone (the player changed the device time).</summary>
    public void SetUtc(DateTime value) => utc = DateTime.SpecifyKind(value, DateTimeKind.Utc);
}
