/*
 * Tests SaveStore, which holds named files of typed values in memory and writes the dirty ones
 * through AtomicFile. Most tests change values through an opened file, call Write or WriteAll, and
 * then open a new store on the same folder to see what really reached the disk. Others cover
 * failed and interrupted writes, recovery from the backup, entries that track a key, replacement
 * of the raw text and the refusal of unsuitable file names. Fruit and QuestRecord serve as an enum
 * key and a record with public fields.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public enum Fruit { Apple = 1, Pear = 2 }

/// <summary>A plain record as the player state stores them: public fields, exact member names.</summary>
public sealed class QuestRecord
{
    public int TaskId;
    public bool isDone;
    /// <summary>
    /// Must start as a list, not null: the initializer Progress = { 1, 2 } used below adds to this
    /// list and does not assign a new one.
    /// </summary>
    public List<int> Progress = new();
}

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Every call gives a store with nothing loaded yet, on the same folder. This stands for a
    /// restart, and values not yet written do not show up in it.
    /// </summary>
    private SaveStore NewStore() => new(folder.Path);

    [Fact]
    public void Typed_values_of_every_kind_survive_a_restart()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("bool", true);
        f.Save("int", -7);
        f.Save("float", 0.1f);
        f.Save("string", "héllo");
        // Beyond 2^53, where a double no longer holds every whole number, so a detour through
        // double would change the value.
        f.Save("long", long.MaxValue);
        // JSON property names are strings, so the int keys, the negative one included, have to be
        // turned into text and parsed back. The enum keys below face the same conversion.
        f.Save("intMap", new Dictionary<int, int> { [3] = 30, [-1] = 10 });
        f.Save("enumMap", new Dictionary<Fruit, long> { [Fruit.Pear] = 5 });
        f.Save("list", new List<string> { "a", "b" });
        // The parts of a value tuple are fields, not properties, so they survive only if fields
        // are serialized, as QuestRecord needs too.
        f.Save("pair", (3, 4));
        f.Save("record", new QuestRecord { TaskId = 9, isDone = true, Progress = { 1, 2 } });
        Assert.True(store.WriteAll());

        var g = NewStore().Open("default");
        Assert.True(g.Load("bool", false));
        Assert.Equal(-7, g.Load("int", 0));
        Assert.Equal(0.1f, g.Load("float", 0f));
        Assert.Equal("héllo", g.Load("string", ""));
        Assert.Equal(long.MaxValue, g.Load("long", 0L));
        Assert.Equal(30, g.Load("intMap", new Dictionary<int, int>())[3]);
        Assert.Equal(5, g.Load("enumMap", new Dictionary<Fruit, long>())[Fruit.Pear]);
        Assert.Equal(["a", "b"], g.Load("list", new List<string>()));
        Assert.Equal((3, 4), g.Load("pair", (0, 0)));
        var record = g.Load<QuestRecord?>("record", null)!;
        Assert.Equal((9, true), (record.TaskId, record.isDone));
        Assert.Equal([1, 2], record.Progress);
        // Also pins the compact form: a space after the colon would make this fail.
        Assert.Contains("\"isDone\":true", g.ReadRawText()); // exact member names on disk
    }

    [Fact]
    public void Absent_or_mistyped_values_read_as_the_default()
    {
        var f = NewStore().Open("default");
        f.Save("text", "not a number");
        Assert.Equal(5, f.Load("absent", 5));
        // The key exists but holds text, which gives the default just as an absent key does,
        // without an exception.
        Assert.Equal(5, f.Load("text", 5));
    }

    [Fact]
    public void Numbers_and_switches_read_as_the_serializer_reads_them_and_a_read_allocates_nothing()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("int", 41);
        f.Save("fraction", 1.5);
        f.Save("huge", long.MaxValue);
        f.Save("flag", true);
        f.Save("float", 0.25f);
        // JSON has no number literal for NaN, so this is the one float here that a plain number
        // token cannot carry.
        f.Save("nan", float.NaN);
        f.Save("text", "7");
        Assert.Equal(41, f.Load("int", 0));
        Assert.Equal(41L, f.Load("int", 0L));
        Assert.Equal(41.0, f.Load("int", 0.0));
        // 1.5 has a fraction and long.MaxValue lies outside int, so both give the default. Read as
        // a long, the second one keeps its full value.
        Assert.Equal(-1, f.Load("fraction", -1));
        Assert.Equal(-1, f.Load("huge", -1));
        Assert.Equal(long.MaxValue, f.Load("huge", 0L));
        Assert.True(f.Load("flag", false));
        // Switches and numbers do not convert into each other: true read as an int gives -1, and
        // 41 read as a bool gives false further down. The text "7" is not parsed as a number
        // either.
        Assert.Equal(-1, f.Load("flag", -1));
        Assert.Equal(0.25f, f.Load("float", 0f));
        Assert.True(float.IsNaN(f.Load("nan", 0f)));
        Assert.False(f.Load("int", false));
        Assert.Equal(-1, f.Load("text", -1));

        // Home and the analytics read counters many times a frame, through the store's lookup by name.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The loads above already used each of these value types, so first-use allocations fall
        // before the counter is read.
        for (var i = 0; i < 100; i++)
        {
            var file = store.Open("default");
            _ = file.Load("int", 0) + file.Load("huge", 0L) + file.Load("float", 0f) + file.Load("fraction", 0.0);
            _ = file.Load("flag", false);
        }
        // The counter belongs to this thread, so tests running in parallel do not disturb it, and
        // a single allocation in any of the 100 rounds breaks the exact zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Delete_answers_true_only_when_something_was_removed_and_marks_the_file_dirty()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("k", 1);
        store.WriteAll();

        // WriteAll left the file clean, so each IsDirty check below shows the effect of the Delete
        // just before it.
        Assert.False(f.Delete("missing"));
        Assert.False(f.IsDirty);
        Assert.True(f.Delete("k"));
        Assert.True(f.IsDirty);
        store.WriteAll();
        Assert.False(NewStore().Open("default").KeyExists("k"));
    }

    [Fact]
    public void Clear_empties_the_file_and_writes_on_the_next_save()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("a", 1);
        f.Save("b", 2);
        store.Write("default");
        f.Clear();
        Assert.True(f.IsDirty);
        store.Write("default");
        Assert.Equal(0, NewStore().Open("default").Count);
    }

    [Fact]
    public void Files_are_written_only_when_dirty_and_each_on_its_own()
    {
        var store = NewStore();
        store.Open("one").Save("x", 1);
        store.Open("two").Save("y", 2);
        Assert.True(store.Write("one"));
        Assert.False(store.Open("one").IsDirty);
        Assert.True(store.Open("two").IsDirty);
        // One dirty file is enough: "one" has been written, but "two" still waits, and the next
        // line shows that it is not on disk.
        Assert.True(store.HasUnsavedChanges);
        Assert.False(NewStore().Open("two").KeyExists("y"));
        // A name that was never opened has nothing to write, and that counts as success.
        Assert.True(store.Write("never-opened"));
    }

    [Fact]
    public void Storage_error_is_caught_and_retried_on_the_next_save()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("coins", 5);
        // Has to be the exact temporary path the store will use, built from folder, file name and
        // extension. A directory there makes creating the file fail.
        var blocker = AtomicFile.TempPath(Path.Combine(store.Folder, "default" + SaveStore.Extension));
        Directory.CreateDirectory(blocker);

        Assert.False(store.WriteAll());
        // The flag must survive the failure, because WriteAll writes only dirty files and no
        // further Save is made before the retry.
        Assert.True(f.IsDirty);

        Directory.Delete(blocker);
        Assert.True(store.WriteAll());
        Assert.Equal(5, NewStore().Open("default").Load("coins", 0));
    }

    [Fact]
    public void Crash_between_the_temporary_write_and_the_rename_keeps_the_previous_save()
    {
        var crashing = new AtomicFile();
        var store = new SaveStore(folder.Path, crashing);
        var f = store.Open("default");
        f.Save("level", 3);
        store.WriteAll();
        f.Save("level", 4);
        // Set only after level 3 has been stored. The hook ignores its argument, so whichever
        // rename comes first fails, and the store turns the IOException into false.
        crashing.BeforeRename = _ => throw new IOException("power lost");

        Assert.False(store.WriteAll());

        Assert.Equal(3, NewStore().Open("default").Load("level", 0));
    }

    [Fact]
    public void Corrupt_save_falls_back_to_its_backup()
    {
        var store = NewStore();
        var f = store.Open("default");
        f.Save("level", 3);
        store.WriteAll();
        f.Save("level", 4);
        store.WriteAll();
        var path = Path.Combine(store.Folder, "default" + SaveStore.Extension);
        var bytes = File.ReadAllBytes(path);
        // Half a file cannot pass as whole, so the primary with level 4 is lost and the backup
        // from the first WriteAll, with level 3, answers.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        var restored = NewStore();
        var f2 = restored.Open("default");
        Assert.Equal(3, f2.Load("level", 0));
        Assert.True(f2.IsDirty); // the next save repairs the damaged file
        restored.WriteAll();
        // Without the backup, the last read can only come from the repaired primary.
        File.Delete(AtomicFile.BackupPath(path));
        Assert.Equal(3, NewStore().Open("default").Load("level", 0));
    }

    [Fact]
    public void An_entry_follows_every_change_of_its_key_and_a_watched_absent_key_stays_out_of_the_file()
    {
        var store = NewStore();
        var f = store.Open("default");
        // Taken before the key exists. There is one entry object per key, and it stays connected
        // through saves, deletion, Clear and raw replacement, so a caller may hold on to it.
        var level = f.Entry("level");
        var watched = f.Entry("never");
        Assert.Same(level, f.Entry("level"));
        Assert.False(level.Exists);

        // Watching a key adds nothing: not to the keys, the count, the text, nor a removal or a wipe.
        Assert.Equal((0, "{}"), (f.Count, f.ReadRawText()));
        Assert.False(f.Delete("never"));
        f.Clear();
        // Neither the failed Delete nor Clear on a file without values changed anything, so there
        // is nothing to write.
        Assert.False(f.IsDirty);

        f.Save("level", 3);
        Assert.True(level.TryReadNumberOrFlag(out int read) && read == 3);
        f.Save("level", "three");
        Assert.False(level.TryReadNumberOrFlag(out int _)); // text takes the serializer's path
        f.Save("level", 4);
        f.Save("coins", 9);
        Assert.Equal(2, f.Count);
        // Keys come back in the order they were saved, and the watched but absent key is not among
        // them.
        Assert.Equal(["level", "coins"], f.Keys);
        Assert.True(f.Delete("level"));
        Assert.False(level.Exists);
        Assert.Equal(["coins"], f.Keys);
        f.Save("level", 5);
        Assert.True(level.TryReadNumberOrFlag(out read) && read == 5);

        f.Clear();
        Assert.False(level.Exists);
        Assert.True(store.ReplaceRawText("{\"level\":6}"));
        Assert.True(level.TryReadNumberOrFlag(out read) && read == 6);
        Assert.False(watched.Exists);
        // No Write or WriteAll was called after the replacement, so ReplaceRawText has itself put
        // the text on disk.
        Assert.Equal("{\"level\":6}", NewStore().ReadRawText());
    }

    [Fact]
    public void Raw_text_replace_accepts_a_json_object_and_refuses_anything_else()
    {
        var store = NewStore();
        store.Open("default").Save("keep", 1);

        // Valid JSON but not an object, while the next one is not JSON at all. Either refusal must
        // leave the unsaved "keep" in memory untouched.
        Assert.False(store.ReplaceRawText("[1,2]"));
        Assert.False(store.ReplaceRawText("{broken"));
        Assert.Equal(1, store.Open("default").Load("keep", 0));

        Assert.True(store.ReplaceRawText("{\"coins\":12}"));
        // The new text takes the place of the whole content and is not merged: "keep" is gone
        // although it was never deleted.
        Assert.False(store.Open("default").KeyExists("keep"));
        Assert.Equal("{\"coins\":12}", NewStore().ReadRawText());
    }

    /// <summary>
    /// Covers climbing out, an absolute path, a subfolder, the bare parent and an empty name. The
    /// absolute one matters because Path.Combine drops the folder when the second part is rooted.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void File_names_that_could_leave_the_save_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => NewStore().Open(name));
    }
}
