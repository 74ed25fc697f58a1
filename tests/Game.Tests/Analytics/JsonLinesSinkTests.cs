/*
 * Checks that events written as JSON lines reach the disk complete and in order, and that the
 * logger's customer id is stable. Tests go through DesktopLoggerSdk or straight to JsonLinesSink,
 * flush or dispose it, then read the file back. The flush matters because a background writer
 * empties the queue.
 */
using System.Text.Json;
using Game.Analytics.Logger;
using TestSupport;

namespace Game.Tests.Analytics;

public sealed class JsonLinesSinkTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so no file or customer id carries over from another one.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("analytics-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void A_burst_from_two_threads_is_all_written_in_order_per_thread_and_a_quit_flushes_it()
    {
        const int PerThread = 50_000;
        var logger = new DesktopLoggerSdk(m_Folder, () => 1);
        void Burst(string thread)
        {
            for (var i = 0; i < PerThread; i++)
                logger.LogEvent("e", new KeyValuePair<string, object?>[] { new("thread", thread), new("i", i) });
        }
        var a = new Thread(() => Burst("a"));
        var b = new Thread(() => Burst("b"));
        a.Start();
        b.Start();
        a.Join();
        b.Join();
        // Disposing must write out everything still queued, since the file is read right after.
        logger.Dispose();

        // Holds the next index expected from each thread. The threads may interleave freely, but a
        // gap, repeat or swap within one fails.
        var next = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        foreach (var line in File.ReadLines(logger.Sink.FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("e", doc.RootElement.GetProperty("name").GetString());
            var p = doc.RootElement.GetProperty("params");
            var thread = p.GetProperty("thread").GetString()!;
            Assert.Equal(next[thread]++, p.GetProperty("i").GetInt32());
        }
        // The loop cannot notice lines missing at the end, so the totals are checked too.
        Assert.Equal((PerThread, PerThread), (next["a"], next["b"]));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_lines_and_says_how_many()
    {
        using var log = new LogCapture();
        using var sink = new JsonLinesSink(m_Folder, capacity: 3);
        // The writer may take some lines early; whatever it had not taken when the queue filled is dropped oldest first.
        for (var i = 0; i < 1000; i++) sink.Enqueue(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        sink.Flush();
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal("999", lines[^1]);
        // Every line is either written or counted as dropped, however fast the writer runs.
        Assert.Equal(1000, lines.Length + sink.Dropped);
        if (sink.Dropped > 0) Assert.Contains(log.Lines, l => l.Message.Contains("oldest events were dropped"));
        // Sorted as numbers, because as text "10" would come before "9".
        Assert.Equal(lines.Select(int.Parse).OrderBy(x => x), lines.Select(int.Parse));
    }

    [Fact]
    public void The_customer_id_is_the_same_before_initialisation_and_across_runs()
    {
        string id;
        using (var first = new DesktopLoggerSdk(m_Folder, () => 0))
        {
            id = first.GetCustomerUserId();
            first.InitializedSDK();
            Assert.Equal(id, first.GetCustomerUserId());
        }
        // The same folder stands for a second run, so the id must come from disk.
        using var second = new DesktopLoggerSdk(m_Folder, () => 0);
        Assert.Equal(id, second.GetCustomerUserId());
        Assert.Matches("^[0-9a-f]{32}$", id);
    }
}
