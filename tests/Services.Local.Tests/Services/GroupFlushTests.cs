/*
 * Tests flushing under concurrency, first on GroupFlush itself with twelve files, then through
 * sixteen clients saving to one host. An error must stay with the file that caused it, and
 * simultaneous saves must not mix their contents.
 */
using Services.Protocol;
using Services.Local.Archives;

namespace Services.Local.Tests.Services;

public sealed class GroupFlushTests
{
    [Fact]
    public async Task Files_flushed_together_each_complete_and_a_closed_one_fails_alone_without_holding_up_the_rest()
    {
        var folder = Directory.CreateTempSubdirectory("flush-").FullName;
        try
        {
            using var flush = new GroupFlush();
            var files = Enumerable.Range(0, 12).Select(i => new FileStream(Path.Combine(folder, i + ".txt"), FileMode.Create)).ToList();
            foreach (var f in files) f.Write("content"u8);
            // The first of a group closed under it: the group must not hang, and only that file fails.
            files[0].Dispose();
            // ToList makes all twelve calls before the first await, so the flushes can meet in one
            // group. The closed file's error must arrive through its task, as a throw from the
            // call itself would end the test here.
            var flushes = files.Select(flush.FlushAsync).ToList();
            await Assert.ThrowsAsync<ObjectDisposedException>(() => flushes[0]);
            await Task.WhenAll(flushes.Skip(1));
            foreach (var f in files) f.Dispose();

            // After it stops, a flush still reaches the disk (on the caller's thread).
            flush.Dispose();
            // The using declaration disposes flush a second time later, so Dispose has to tolerate
            // being called twice.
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
    public async Task Many_devices_saving_at_once_each_get_back_their_own_archive()
    {
        await using var rig = await ServicesRig.Start();
        var devices = Enumerable.Range(0, 16).Select(_ => rig.NewDevice()).ToList();
        // Logins run one after another, so only the saves overlap.
        foreach (var d in devices) Assert.Equal(VLUserServiceCode.Success, (await d.LoginAsync()).Code);
        var saves = await Task.WhenAll(devices.Select((d, i) => d.SaveArchiveAsync("1", "content of device " + i)));
        Assert.All(saves, s => Assert.Equal(VLUserServiceCode.Success, s.Code));
        for (var i = 0; i < devices.Count; i++)
        {
            var (code, text) = await rig.SameAccount(devices[i]).FetchArchiveAsync();
            Assert.Equal(VLUserServiceCode.Success, code);
            // The closing quote keeps "device 1" from matching the content of device 10 to 15.
            Assert.Contains("content of device " + i + "\"", text);
        }
    }
}
