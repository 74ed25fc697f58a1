/*
 * Runs AtomicFile against real files in a temporary folder: plain round trips, damaged copies,
 * interrupted writes, caller checks, unframed files and streamed replacement. xUnit builds a new
 * instance of the class for each test case, so folder and file are fresh every time and Dispose
 * ends the folder's life. The usual pattern is to write two payloads in turn, which leaves the
 * first in the backup and the second in the primary, then harm or delete the primary and see which
 * generation a read returns. Damage names the kinds of harm and Apply carries them out, so both
 * theories cover the same list.
 */
using System.Text;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly AtomicFile file = new();

    public void Dispose() => folder.Dispose();

    private string Target => folder.File("data.bin");

    /// <summary>
    /// Drops Source and Error, so text from the backup looks the same as text from the primary.
    /// Tests that care which copy answered call Read themselves.
    /// </summary>
    private string ReadText() => Encoding.UTF8.GetString(file.Read(Target).Data);

    /// <summary>
    /// Assert.Throws matches the exact type, so a type of its own keeps a real I/O failure from
    /// passing for the planned interruption.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void Write_then_read_round_trips_and_keeps_the_previous_generation_as_backup()
    {
        file.Write(Target, "one"u8);
        file.Write(Target, "two"u8);

        var read = file.Read(Target);
        Assert.Equal(StoredCopy.Primary, read.Source);
        Assert.Equal("two", Encoding.UTF8.GetString(read.Data));
        Assert.False(read.HasError);
        // With the primary gone only the backup can answer, so reading "one" shows that the second
        // write kept the first payload.
        File.Delete(Target);
        Assert.Equal("one", ReadText());
        Assert.False(File.Exists(AtomicFile.TempPath(Target)));
    }

    [Fact]
    public void A_write_of_the_stored_payload_leaves_both_copies_as_they_are()
    {
        file.Write(Target, "one"u8);
        file.Write(Target, "two"u8);
        var written = File.GetLastWriteTimeUtc(Target);
        // Set back by an hour, the time shows a rewrite however coarse the file system's clock is:
        // a new write would stamp the present time.
        File.SetLastWriteTimeUtc(Target, written.AddHours(-1));

        file.Write(Target, "two"u8);

        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Target)); // not written again
        Assert.Equal("two", ReadText());
        File.Delete(Target);
        Assert.Equal("one", ReadText()); // the older generation is still the backup
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_written_again_even_when_its_payload_is_the_same(string damage)
    {
        file.Write(Target, "first"u8);
        file.Write(Target, "same"u8);
        // The next write carries the payload that was there before the damage. Skipping it because
        // the payload is equal would leave the damaged file in place.
        Apply(damage, Target);

        file.Write(Target, "same"u8);

        var read = file.Read(Target);
        Assert.Equal((StoredCopy.Primary, "same"), (read.Source, Encoding.UTF8.GetString(read.Data)));
        File.Delete(Target);
        Assert.Equal("first", ReadText()); // the damaged file pushed no good backup out
    }

    [Fact]
    public void The_backup_is_the_previous_file_and_a_temporary_backup_left_by_a_crash_does_not_get_in_the_way()
    {
        file.Write(Target, "one"u8);
        // Stands for a crash while the backup was being made. The next write has to get past these
        // bytes and also clear them away, which the last assertion checks.
        File.WriteAllBytes(AtomicFile.TempPath(AtomicFile.BackupPath(Target)), [1, 2, 3]);

        file.Write(Target, "two"u8);
        // WriteAllText truncates and refills the existing file instead of replacing it, so a
        // backup hard-linked to the primary would change along with it.
        File.WriteAllText(Target, "damaged in place"); // the backup is a file of its own, not touched by this

        var read = file.Read(Target);
        Assert.Equal((StoredCopy.Backup, "one"), (read.Source, Encoding.UTF8.GetString(read.Data)));
        Assert.False(File.Exists(AtomicFile.TempPath(AtomicFile.BackupPath(Target))));
    }

    [Fact]
    public void Write_interrupted_before_the_rename_leaves_the_old_file_readable()
    {
        file.Write(Target, "old"u8);
        // Comparing the target confines the failure to the rename onto the primary; a call of the
        // hook with another path passes through.
        file.BeforeRename = target => { if (target == Target) throw new SimulatedCrash(); };

        Assert.Throws<SimulatedCrash>(() => file.Write(Target, "new"u8));

        Assert.True(File.Exists(AtomicFile.TempPath(Target))); // the half-done write is left behind
        // Has no hook set and shares no memory with the first instance, so what it returns comes
        // from the disk alone.
        var reader = new AtomicFile(); // a new process
        Assert.Equal("old", Encoding.UTF8.GetString(reader.Read(Target).Data));
        reader.Write(Target, "next"u8); // the stale temporary file does not get in the way
        Assert.Equal("next", Encoding.UTF8.GetString(reader.Read(Target).Data));
    }

    [Fact]
    public void Torn_temporary_file_from_a_killed_writer_is_ignored()
    {
        file.Write(Target, "kept"u8);
        File.WriteAllBytes(AtomicFile.TempPath(Target), [0x41, 0x46]);
        Assert.Equal("kept", ReadText());
    }

    /// <summary>
    /// Each name must match a case in Apply, which has no default branch: an unmatched name would
    /// leave the file whole and the tests would run on undamaged data.
    /// </summary>
    public static TheoryData<string> Damage => new() { "flipped-byte", "truncated", "empty", "garbage", "extra-bytes", "missing" };

    /// <summary>
    /// Reads the whole file before the switch, so the path must exist even for the cases that
    /// ignore the old bytes. "truncated" also needs at least three bytes to cut.
    /// </summary>
    private static void Apply(string damage, string path)
    {
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // XOR with a non-zero value is sure to change the byte while the length stays the
            // same, so a length check alone cannot notice it.
            case "flipped-byte": bytes[^1] ^= 0x5A; File.WriteAllBytes(path, bytes); break;
            case "truncated": File.WriteAllBytes(path, bytes[..^3]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "garbage": File.WriteAllText(path, "{\"not\":\"framed\"}"); break;
            // The old bytes stay intact at the front, so a reader that took just the part it
            // expected would miss this.
            case "extra-bytes": File.WriteAllBytes(path, [.. bytes, 1, 2]); break;
            case "missing": File.Delete(path); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_file_falls_back_to_its_backup_with_an_error(string damage)
    {
        file.Write(Target, "first"u8);
        file.Write(Target, "second"u8);
        Apply(damage, Target);

        var read = file.Read(Target);

        Assert.Equal(StoredCopy.Backup, read.Source);
        Assert.Equal("first", Encoding.UTF8.GetString(read.Data));
        // Holds for "missing" too: an absent primary beside an existing backup is reported as an
        // error, unlike a path that was never written.
        Assert.True(read.HasError);
    }

    [Fact]
    public void Both_copies_damaged_gives_empty_and_an_error()
    {
        file.Write(Target, "first"u8);
        file.Write(Target, "second"u8);
        Apply("flipped-byte", Target);
        Apply("truncated", AtomicFile.BackupPath(Target));

        var read = file.Read(Target);

        Assert.Equal(StoredCopy.None, read.Source);
        Assert.Empty(read.Data);
        Assert.Contains("starting empty", read.Error);
    }

    /// <summary>
    /// Source is None here just as when both copies are damaged. HasError is what tells a normal
    /// first run from lost data.
    /// </summary>
    [Fact]
    public void Never_written_reads_as_empty_without_an_error()
    {
        var read = file.Read(Target);
        Assert.Equal(StoredCopy.None, read.Source);
        Assert.False(read.HasError);
    }

    [Fact]
    public void A_damaged_file_never_replaces_a_good_backup()
    {
        file.Write(Target, "good"u8);
        file.Write(Target, "newer"u8);
        // At this point the primary holds a broken "newer" and the backup "good". Moving the
        // primary into the backup without checking it would lose the last readable generation.
        Apply("flipped-byte", Target);

        file.Write(Target, "latest"u8);

        File.Delete(Target);
        Assert.Equal("good", ReadText());
    }

    [Fact]
    public void Content_refused_by_the_caller_falls_back_like_corruption()
    {
        file.Write(Target, "valid"u8);
        file.Write(Target, "broken"u8);

        // Both payloads were written normally, so only the callback can refuse "broken". The same
        // callback is satisfied by "valid" from the backup.
        var read = file.Read(Target, bytes => Encoding.UTF8.GetString(bytes) == "valid");

        Assert.Equal(StoredCopy.Backup, read.Source);
        Assert.Equal("valid", Encoding.UTF8.GetString(read.Data));
    }

    [Fact]
    public void Unframed_files_hold_the_payload_exactly_and_only_the_callers_check_protects_the_backup()
    {
        var unframed = AtomicFile.Unframed();
        // The length test is needed because All is true for an empty array, which would let an
        // empty file count as good.
        Func<byte[], bool> isWord = b => b.Length > 0 && b.All(x => char.IsAsciiLetterLower((char)x));
        unframed.Write(Target, "one"u8, isWord);
        unframed.Write(Target, "two"u8, isWord);
        Assert.Equal("two"u8.ToArray(), File.ReadAllBytes(Target));
        Assert.Equal("one"u8.ToArray(), File.ReadAllBytes(AtomicFile.BackupPath(Target)));

        File.WriteAllBytes(Target, "t#o"u8.ToArray()); // damage only the caller can see
        unframed.Write(Target, "three"u8, isWord);
        Assert.Equal("one"u8.ToArray(), File.ReadAllBytes(AtomicFile.BackupPath(Target)));

        // The write above replaced the damaged primary with "three", so the damage is planted
        // again, this time for Read to find.
        File.WriteAllBytes(Target, "t#o"u8.ToArray());
        var read = unframed.Read(Target, isWord);
        Assert.Equal((StoredCopy.Backup, "one"), (read.Source, Encoding.UTF8.GetString(read.Data)));
    }

    [Fact]
    public void Replace_writes_exactly_and_keeps_no_backup()
    {
        var unframed = AtomicFile.Unframed();
        unframed.Replace(Target, "a"u8);
        // The second call is the one with an older file to keep, so it is the one that shows
        // Replace makes no backup.
        unframed.Replace(Target, "b"u8);
        Assert.Equal("b"u8.ToArray(), File.ReadAllBytes(Target));
        Assert.False(File.Exists(AtomicFile.BackupPath(Target)));
        Assert.False(File.Exists(AtomicFile.TempPath(Target)));
    }

    [Theory]
    [InlineData("kept")]
    [InlineData("abandoned")]
    [InlineData("failed")]
    public async Task A_streamed_replacement_lands_only_when_kept_and_leaves_no_temporary_file(string outcome)
    {
        var unframed = AtomicFile.Unframed();
        unframed.Replace(Target, "old"u8);
        // Bytes reach the stream in all three outcomes before the decision falls. The task is
        // awaited further down, so the same call can be checked for a result or for an exception.
        var write = unframed.ReplaceAsync(Target, async (stream, _) =>
        {
            await stream.WriteAsync("new"u8.ToArray());
            if (outcome == "failed") throw new SimulatedCrash();
            return outcome == "kept";
        });

        // The callback's own exception has to reach the caller unchanged; otherwise the result
        // repeats the callback's answer.
        if (outcome == "failed") await Assert.ThrowsAsync<SimulatedCrash>(() => write);
        else Assert.Equal(outcome == "kept", await write);
        Assert.Equal(outcome == "kept" ? "new" : "old", File.ReadAllText(Target));
        Assert.False(File.Exists(AtomicFile.TempPath(Target)));
    }
}
