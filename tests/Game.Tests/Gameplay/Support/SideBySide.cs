using System.Collections.Concurrent;

namespace Game.Tests.Gameplay.Support;

/// <summary>
/// Runs one job per item on a few worker threads of its own, in the order given (put the longest first), so a
/// long list costs about its sum over the cores rather than its sum. Each job runs wholly on one thread, as a
/// headless game's runtime must; a job's exception is its item's failure and the others go on.
/// </summary>
internal static class SideBySide
{
    public sealed record Outcome<T>(T Item, string? Report, Exception? Error);

    // A headless bot game at its peak holds a few hundred megabytes; a worker is counted at twice that, so that on a
    // machine shared with other builds and suites the games started cannot take more memory than is free.
    private const long BytesPerWorker = 512L * 1024 * 1024;

    // Beside the other test classes running at once, more games than this only share the same cores.
    private const int MostWorkers = 12;

    // Below this much free memory a worker waits for the others before it starts its next game: the count fixed at
    // the start cannot know that another suite beside this one is about to take the rest.
    private const long BytesToStartAnother = 1024L * 1024 * 1024;

    /// <summary>One per core up to a few, but no more than the memory free right now holds.</summary>
    private static int AffordableWorkers()
    {
        var available = AvailableMemoryBytes();
        var byMemory = available is { } bytes ? (int)Math.Clamp(bytes / BytesPerWorker, 2, int.MaxValue) : int.MaxValue;
        return Math.Min(Math.Min(Environment.ProcessorCount, MostWorkers), byMemory);
    }

    private static long? AvailableMemoryBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal)) continue;
                var kib = line["MemAvailable:".Length..].Trim().Split(' ')[0];
                return long.TryParse(kib, out var value) ? value * 1024 : null;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>
    /// Holds a worker while memory is short and another job is still running (one always may run, so the list
    /// ends); false once the run has given up on a hang, leaving the rest to count as not reached.
    /// </summary>
    private static bool WaitForRoom(ConcurrentDictionary<int, bool> running, Func<bool> givenUp)
    {
        var collected = false;
        while (!givenUp())
        {
            if (running.IsEmpty || AvailableMemoryBytes() is not { } free || free >= BytesToStartAnother) return true;
            // Finished games may still hold their memory until a collection gives it back.
            if (!collected) GC.Collect();
            collected = true;
            Thread.Sleep(250);
        }
        return false;
    }

    /// <param name="hangGuard">
    /// How long the run may go without finishing an item before the items not done count as hung. It is measured
    /// from the last item finished, not from the start, so a loaded machine that only plays slower never trips it.
    /// </param>
    public static IReadOnlyList<Outcome<T>> Run<T>(IReadOnlyList<T> items, Func<T, string> job, TimeSpan hangGuard, int? workers = null)
    {
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, items.Count));
        var outcomes = new ConcurrentDictionary<int, Outcome<T>>();
        var running = new ConcurrentDictionary<int, bool>();
        var count = Math.Clamp(workers ?? AffordableWorkers(), 1, Math.Max(1, items.Count));
        var givenUp = 0;
        var threads = Enumerable.Range(0, count).Select(n => new Thread(() =>
        {
            while (WaitForRoom(running, () => Volatile.Read(ref givenUp) != 0) && queue.TryDequeue(out var at))
            {
                running[at] = true;
                try
                {
                    outcomes[at] = new Outcome<T>(items[at], job(items[at]), null);
                }
                catch (Exception e)
                {
                    outcomes[at] = new Outcome<T>(items[at], null, e);
                }
                running.TryRemove(at, out _);
            }
        }, 16 * 1024 * 1024) { IsBackground = true, Name = $"side by side {n}" }).ToList();
        foreach (var t in threads) t.Start();
        // Only a guard against a hang: each job bounds its own waits.
        var lastFinished = DateTime.UtcNow;
        var finished = 0;
        while (threads.FirstOrDefault(t => t.IsAlive) is { } alive && DateTime.UtcNow - lastFinished < hangGuard)
        {
            alive.Join(TimeSpan.FromSeconds(1));
            if (outcomes.Count == finished) continue;
            finished = outcomes.Count;
            lastFinished = DateTime.UtcNow;
        }
        Volatile.Write(ref givenUp, 1);
        var hung = $"{hangGuard} after the last item finished";
        return items.Select((item, at) => outcomes.TryGetValue(at, out var done) ? done
            : new Outcome<T>(item, null, new TimeoutException(running.ContainsKey(at) ? $"still running {hung}" : $"not reached {hung}"))).ToList();
    }
}
