namespace Services.Local.GameServer;

/// <summary>
/// Turns an event record that carries a "schedule" in place of its times into the record of the schedule's
/// current cycle on the server's clock, so a shipped or hand-written event list runs on any day without editing:
/// cycles of "cycle_hours" counted from the Unix epoch moved by "offset_hours" (a 24-hour cycle without an offset
/// starts at 00:00 UTC), the playing phase the first "playing_hours" of each (all of it when absent), the summary
/// phase the rest. "period" is the cycle's number. A record without a schedule is answered as written.
/// </summary>
public static class EventSchedule
{
    public const string Key = "schedule";

    /// <summary>Longest cycle a schedule may name: a year; the shortest is a minute.</summary>
    public const double MaxCycleHours = 366 * 24;
    public const double MinCycleHours = 1.0 / 60;

    private const long HourMs = 3_600_000;

    /// <summary>The record for <paramref name="nowMs"/>; null with a reason when the schedule cannot be read.</summary>
    public static JsonNode? Resolve(JsonNode? record, long nowMs, out string? problem)
    {
        problem = null;
        if (record is not JsonObject obj || obj[Key] is not { } schedule) return record;
        if (schedule is not JsonObject s || !TryHours(s["cycle_hours"], out var cycleHours) || cycleHours < MinCycleHours || cycleHours > MaxCycleHours)
        {
            problem = $"its schedule needs \"cycle_hours\" of a minute to {MaxCycleHours}";
            return null;
        }
        var playingHours = cycleHours;
        if (s["playing_hours"] is { } playing && (!TryHours(playing, out playingHours) || playingHours <= 0 || playingHours > cycleHours))
        {
            problem = "its schedule's \"playing_hours\" must be above 0 and at most \"cycle_hours\"";
            return null;
        }
        var offsetHours = 0.0;
        if (s["offset_hours"] is { } offset && (!TryHours(offset, out offsetHours) || Math.Abs(offsetHours) > MaxCycleHours))
        {
            problem = $"its schedule's \"offset_hours\" must be a number of at most {MaxCycleHours} either way";
            return null;
        }
        var cycleMs = (long)(cycleHours * HourMs);
        var offsetMs = (long)(offsetHours * HourMs);
        var cycle = Math.DivRem(nowMs - offsetMs, cycleMs, out var into);
        if (into < 0) cycle--;
        var start = cycle * cycleMs + offsetMs;
        var end = start + (long)(playingHours * HourMs);
        var summaryEnd = start + cycleMs;

        var resolved = (JsonObject)obj.DeepClone();
        resolved.Remove(Key);
        resolved["period"] = (int)Math.Clamp(cycle, 0, int.MaxValue);
        resolved["status"] = nowMs < end ? 1 : 2;
        resolved["upcoming_start_timestamp"] = start;
        resolved["upcoming_end_timestamp"] = start;
        resolved["start_timestamp"] = start;
        resolved["end_timestamp"] = end;
        resolved["summary_start_timestamp"] = end;
        resolved["summary_end_timestamp"] = summaryEnd;
        return resolved;
    }

    private static bool TryHours(JsonNode? node, out double hours)
    {
        hours = 0;
        return node is JsonValue value && value.TryGetValue(out hours) && double.IsFinite(hours);
    }
}
