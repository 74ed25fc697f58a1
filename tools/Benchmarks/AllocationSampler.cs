/*
 * Listens to the runtime's GC events and adds each sampled allocation to a per-type total.
 * Subscription happens on construction, but samples count only between Begin and End, which can
 * alternate many times; the totals build up until Report logs and clears them.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Engine.Diagnostics;

namespace Benchmarks;

/// <summary>
/// Tallies the runtime's allocation samples (one about every 100 KB) by type, so a benchmark that finds bytes
/// allocated per frame can say what they are. Turned on with BENCH_ALLOCATION_TYPES=1.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    /// <summary>
    /// The runtime's GC keyword; its allocation ticks are raised only at Verbose level.
    /// </summary>
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
    private bool sampling;

    public static AllocationSampler? StartIfAsked()
        => Environment.GetEnvironmentVariable("BENCH_ALLOCATION_TYPES") == "1" ? new AllocationSampler() : null;

    public void Begin() => sampling = true;

    public void End() => sampling = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version to the name, as in
        // GCAllocationTick_V4.
        if (!sampling || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var amountIndex = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (index < 0) return;
        var type = e.Payload[index] as string ?? "?";
        // Without a 64-bit amount, the sample counts as roughly one sampling interval.
        var amount = amountIndex >= 0 && e.Payload[amountIndex] is ulong a ? (long)a : 100_000;
        // Events can arrive on a different thread from Report's, so both take this lock.
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Report(string what)
    {
        lock (bytesByType)
        {
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(25))
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"allocations ({what}): {bytes / 1024,8} KB sampled as {type}"));
            // Cleared so the next report starts from zero.
            bytesByType.Clear();
        }
    }
}
