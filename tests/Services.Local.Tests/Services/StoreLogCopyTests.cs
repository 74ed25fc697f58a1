using Services.Local.Store;

namespace Services.Local.Tests.Services;

/// <summary>
/// The store's log is copied back and started again beside the writer: whatever a write was answered for is there
/// while that goes on and after the store is opened again.
/// </summary>
public sealed class StoreLogCopyTests
{
    [Fact]
    public async Task Writes_and_reads_while_the_log_is_copied_and_started_again_are_all_kept_across_a_reopen()
    {
        var folder = Directory.CreateTempSubdirectory("store-log-").FullName;
        using var cleanup = new FolderCleanup(folder);
        var file = Path.Combine(folder, "store.db");
        // A log this short is copied and started again many times over a few hundred writes.
        var limits = new LogLimits(RestartPages: 8, NearlyCopiedPages: 4, MostPages: 64, Pause: TimeSpan.FromMilliseconds(1));
        const int Users = 300;
        await using (var store = SqlServiceStore.Sqlite(file, limits))
        {
            await store.InitializeAsync(default);
            var writes = Enumerable.Range(0, Users).Select(async i =>
            {
                var id = "user-" + i;
                await store.CreateAccountAsync(new AccountRecord(id, "{\"n\":" + i + "}"), "secret-" + i, i, default);
                await store.SaveProfileAsync(id, "{\"level\":" + i + "}", default);
                // Each read meets the log at some point of its copying.
                Assert.Equal("{\"level\":" + i + "}", await store.GetProfileAsync(id, default));
                Assert.True(await store.TryUseRequestIdAsync("request-" + i, 1000, 0, default));
            }).ToArray();
            await Task.WhenAll(writes);

            // Bounded: a few more writes give the writer its turn to start the log again, should none have come yet.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (var n = 0; store.LogRestarts == 0 && watch.Elapsed < TimeSpan.FromSeconds(20); n++)
            {
                await store.SaveProfileAsync("user-0", "{\"level\":0}", default);
                await Task.Delay(5);
            }
            Assert.True(store.LogRestarts > 0, "the log was never started again");
        }

        await using var reopened = SqlServiceStore.Sqlite(file);
        await reopened.InitializeAsync(default);
        for (var i = 0; i < Users; i++)
        {
            Assert.Equal("secret-" + i, await reopened.GetSecretAsync("user-" + i, default));
            Assert.Equal("{\"level\":" + i + "}", await reopened.GetProfileAsync("user-" + i, default));
            Assert.False(await reopened.TryUseRequestIdAsync("request-" + i, 1000, 0, default));
        }
    }

    [Fact]
    public void A_round_that_fails_with_a_fault_of_ours_is_logged_and_the_copier_goes_on_instead_of_ending_the_process()
    {
        // A connection text SQLite cannot read fails every round with an error that is not the database's own.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var limits = new LogLimits(Pause: TimeSpan.FromMilliseconds(1), PauseAfterFault: TimeSpan.FromMilliseconds(1));
        using var copier = new LogCopier("No such setting=1", limits, lines.Enqueue);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (copier.Faults < 3 && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            copier.Committed();
            Thread.Sleep(5);
        }
        Assert.True(copier.Faults >= 3, $"the copier stopped after {copier.Faults} rounds");
        // Logged once, not once a round.
        var line = Assert.Single(lines);
        Assert.Contains("log copier failed", line);
        Assert.Contains(nameof(ArgumentException), line);
    }
}
