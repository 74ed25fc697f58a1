/*
 * Checks that flushing many upload files at once completes each one, and that a closed file or a
 * slow disk affects only its own flush. The first test uses the flusher's default way of flushing;
 * the second passes in a callback that blocks on an event, so the test decides when the "disk"
 * answers. The last goes through a whole server with many devices saving together.
 */
using Services.Protocol;
using Services.Local.Archives;

namespace Services.Local.Tests.Services;

public sealed class UploadFlushTests
{
    [Fact]
    public async Task Files_flushed_at_once_each_complete_and_a_closed_one_fails_alone_without_holding_up_the_rest()
    {
        var folder = Directory.CreateTempSubdirectory("flush-").FullName;
        try
        {
            using var flush = new UploadFlush();
            var files = Enumerable.Range(0, 12).Select(i => new FileStream(Path.Combine(folder, i + ".txt"), FileMode.Create)).ToList();
            foreach (var f in files) f.Write("content"u8);
            // One closed under it: only that file fails.
            files[0].Dispose();
            // Starts all twelve flushes before one is awaited. The closed file's error must arrive
            // in its task: thrown directly, it would end this line and the other flushes would not
            // be checked.
            var flushes = files.Select(flush.FlushAsync).ToList();
            await Assert.ThrowsAsync<ObjectDisposedException>(() => flushes[0]);
            await Task.WhenAll(flushes.Skip(1));
            foreach (var f in files) f.Dispose();

            // After it stops, a flush still reaches the disk (on the caller's thread).
            flush.Dispose();
            // The flusher was disposed just above and is disposed again when its using ends, so a
            // second Dispose must do no harm.
            using var late = new FileStream(Path.Combine(folder, "late.txt"), FileMode.Create);
            late.Write("late"u8);
            await flush.FlushAsync(late);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_slow_flush_holds_up_no_other_and_past_the_bounds_uploads_wait_their_turn()
    {
        var folder = Directory.CreateTempSubdirectory("flush-").FullName;
        using var disk = new ManualResetEventSlim();
        using var entered = new ManualResetEventSlim();
        var slow = Path.Combine(folder, "slow.txt");
        try
        {
            // Only "slow.txt" and names ending in ".held" wait for the event; other files return
            // at once. The 30-second limit keeps a failed test from hanging for good.
            using var flush = new UploadFlush(f =>
            {
                if (f.Name == slow) entered.Set();
                if (f.Name == slow || f.Name.EndsWith(".held", StringComparison.Ordinal)) disk.Wait(TimeSpan.FromSeconds(30));
            }, maxOnCallers: 1);
            // The one flush allowed on its caller's thread is held there by the disk...
            using var stuck = new FileStream(slow, FileMode.Create);
            // Run on another thread, because this flush blocks the thread that calls it and would
            // stop the test itself.
            var held = Task.Run(() => flush.FlushAsync(stuck));
            // Makes sure the single caller's place is taken before the quick uploads start.
            Assert.True(entered.Wait(TimeSpan.FromSeconds(20)));
            // ...and holds up no other upload: they go to threads of their own.
            var quick = Enumerable.Range(0, 20).Select(i => new FileStream(Path.Combine(folder, i + ".txt"), FileMode.Create)).ToList();
            await Task.WhenAll(quick.Select(flush.FlushAsync)).WaitAsync(TimeSpan.FromSeconds(20));
            Assert.False(held.IsCompleted);

            // Every thread held by the disk too: the uploads beyond them queue, and go once the disk answers.
            var many = Enumerable.Range(0, UploadFlush.MaxThreads + 3).Select(i => new FileStream(Path.Combine(folder, i + ".held"), FileMode.Create)).ToList();
            var waits = many.Select(flush.FlushAsync).ToList();
            Assert.Equal(UploadFlush.MaxThreads, flush.Threads);
            // The event stays set, so it releases the waiting flushes and also lets the queued
            // ones pass when their turn comes.
            disk.Set();
            await Task.WhenAll(waits.Append(held)).WaitAsync(TimeSpan.FromSeconds(20));
            foreach (var f in quick.Concat(many)) f.Dispose();
        }
        finally
        {
            disk.Set();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Many_devices_saving_at_once_each_get_back_their_own_archive()
    {
        await using var rig = await ServicesRig.Start();
        var devices = Enumerable.Range(0, 16).Select(_ => rig.NewDevice()).ToList();
        // Logins run one after another; only the saves below overlap.
        foreach (var d in devices) Assert.Equal(VLUserServiceCode.Success, (await d.LoginAsync()).Code);
        var saves = await Task.WhenAll(devices.Select((d, i) => d.SaveArchiveAsync("1", "content of device " + i)));
        Assert.All(saves, s => Assert.Equal(VLUserServiceCode.Success, s.Code));
        for (var i = 0; i < devices.Count; i++)
        {
            var (code, text) = await rig.SameAccount(devices[i]).FetchArchiveAsync();
            Assert.Equal(VLUserServiceCode.Success, code);
            // The closing quote ends the number: without it, "device 1" would also be found in the
            // text of device 12.
            Assert.Contains("content of device " + i + "\"", text);
        }
    }
}
