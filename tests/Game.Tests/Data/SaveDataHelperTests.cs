/*
 * Exercises settings kept in a save file by playing whole runs of the program over one fake
 * platform. A test opens a SaveScene, changes settings through it and advances a frame so that the
 * pending changes are written. It then looks either at the live settings or at OnDisk, which opens
 * the file through a new store and so sees only what was really written. A second SaveScene over
 * the same platform acts as the restart; the platform's data folder is the state the two runs
 * share, so the first scene is disposed before the second opens.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Game.Data;

namespace Game.Tests.Data;

public sealed class SaveDataHelperTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no save left by one test is seen
    /// by another.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// The values sit in public fields, so the object round trip passes only if fields are stored
    /// as well as properties.
    /// </summary>
    private sealed class Profile
    {
        public string name = string.Empty;
        public List<int> badges = new();
    }

    [Fact]
    public void A_kept_saved_value_reads_every_change_made_through_the_settings_by_any_path()
    {
        using var run = new SaveScene(m_Platform);
        var s = run.Setting;
        // One SavedValue is kept through the whole test. If it held on to an earlier reading, any
        // of the changes below that bypass it would show up as a stale number.
        var level = new SavedValue<int>(SavedKeys.Level);
        Assert.Equal(1, level.Read(s)); // absent: the key's default

        level.Write(s, 7);
        Assert.Equal(7, level.Read(s));
        s.SetInt("Level", 8); // by name, as the console writes it
        Assert.Equal(8, level.Read(s));
        // The expected value is asked of the key itself, so the test demands agreement between the
        // two readers and fixes no number for unreadable text.
        s.SetString("Level", "9"); // not a number: the key's own reading of it
        Assert.Equal(SavedKeys.Level.Read(s), level.Read(s));
        s.RemoveSetting("Level");
        Assert.Equal(1, level.Read(s));
        s.SetInt("Level", 10);
        s.RemoveAllSettings();
        Assert.Equal(1, level.Read(s));
        // The key is absent at this point, so 12 can come only from the replaced data.
        Assert.True(run.Helper.ReplaceData("{\"Level\":12}"));
        Assert.Equal(12, level.Read(s));
    }

    [Fact]
    public void Settings_written_in_one_run_are_read_back_in_the_next()
    {
        using (var run = new SaveScene(m_Platform))
        {
            var s = run.Setting;
            s.SetInt("Coins", 5);
            s.SetBool("VibrationOn", false);
            s.SetFloat("Setting.MusicVolume", 0.5f);
            s.SetString("UserName", "Ada");
            // 4,000,000,000 is above the int limit of 2,147,483,647, so it reads back only if the
            // full 64-bit value is kept.
            s.SetObject("NextRecoverLifeTime", 4_000_000_000L);
            s.SetObject("Profile", new Profile { name = "p", badges = { 3 } });
            run.Frame();
        }

        using (var again = new SaveScene(m_Platform))
        {
            var s = again.Setting;
            Assert.Equal(5, s.GetInt("Coins"));
            // The fallback is the opposite of the stored value, so a lost key would read as true
            // and fail.
            Assert.False(s.GetBool("VibrationOn", true));
            Assert.Equal(0.5f, s.GetFloat("Setting.MusicVolume"));
            Assert.Equal("Ada", s.GetString("UserName"));
            Assert.Equal(4_000_000_000L, s.GetObject("NextRecoverLifeTime", 0L));
            var profile = s.GetObject<Profile>("Profile", new Profile());
            Assert.Equal(("p", 3), (profile.name, profile.badges.Single()));
            // The overload that takes a runtime type gets a null fallback, so a missing key would
            // fail on the next line and not pass unnoticed.
            var boxed = (Profile)s.GetObject(typeof(Profile), "Profile", null)!;
            Assert.Equal("p", boxed.name);
        }
    }

    [Fact]
    public void Changes_are_readable_at_once_and_reach_storage_together_on_the_next_frame()
    {
        using var run = new SaveScene(m_Platform);
        // Five writes to one key leave only the last, 5, to be stored.
        for (var i = 1; i <= 5; i++) run.Setting.SetInt("Coins", i);
        run.Setting.SetInt("Level", 2);
        Assert.Equal(5, run.Setting.GetInt("Coins"));
        // Checked before any frame has run: the value is readable in memory while the file does
        // not have the key yet.
        Assert.False(SaveScene.OnDisk(m_Platform).KeyExists("Coins"));

        run.Frame();

        Assert.False(run.Helper.HasPendingWrite);
        Assert.Equal((5, 2), (SaveScene.OnDisk(m_Platform).Load("Coins", 0), SaveScene.OnDisk(m_Platform).Load("Level", 0)));
    }

    [Fact]
    public void A_removal_answers_whether_a_key_was_there_and_is_written_like_any_change()
    {
        using var run = new SaveScene(m_Platform);
        run.Setting.SetInt("Life", 3);
        // Writing first clears the pending state, so the check after the removal of "Absent"
        // measures that removal alone.
        run.Frame();

        Assert.False(run.Setting.RemoveSetting("Absent"));
        Assert.False(run.Helper.HasPendingWrite);
        Assert.True(run.Setting.RemoveSetting("Life"));
        run.Frame();
        Assert.False(SaveScene.OnDisk(m_Platform).KeyExists("Life"));

        run.Setting.SetInt("a", 1);
        run.Setting.SetInt("b", 2);
        run.Frame();
        run.Setting.RemoveAllSettings();
        run.Frame();
        Assert.Equal(0, SaveScene.OnDisk(m_Platform).Count);
    }

    [Fact]
    public void Count_reports_the_files_names_report_the_settings_and_absent_keys_give_the_defaults()
    {
        using var run = new SaveScene(m_Platform);
        run.Setting.SetInt("b", 1);
        run.Setting.SetString("a", "x");
        // Two settings are present but the count is 1, because it counts save files; the number of
        // settings comes from the names.
        Assert.Equal(1, run.Setting.Count);
        Assert.Equal(new[] { "a", "b" }, run.Setting.GetAllSettingNames().Order());
        // The list starts with an entry that is no setting, which shows that the call replaces the
        // contents and does not append to them.
        var names = new List<string> { "stale" };
        run.Setting.GetAllSettingNames(names);
        Assert.Equal(new[] { "a", "b" }, names.Order());

        Assert.Equal(string.Empty, run.Setting.GetString("none"));
        Assert.Equal(0, run.Setting.GetInt("none"));
        var fallback = new List<int> { 9 };
        // The caller's own instance comes back for an absent key, not a copy, so changing the
        // result changes the fallback too.
        Assert.Same(fallback, run.Setting.GetObject("none", fallback));
        Assert.Equal(-1, run.Setting.GetInt("a", -1)); // a text is not an int: the default, with a logged error
        Assert.True(run.Logged(LogLevel.Error, "'a' is not a Int32"));
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_previous_save()
    {
        var file = new AtomicFile();
        using (var run = new SaveScene(m_Platform, file))
        {
            run.Setting.SetInt("Level", 3);
            // Level 3 must be completely saved before the hook is set, since it is the value the
            // failed write of 4 has to leave intact.
            run.Frame();
            run.Setting.SetInt("Level", 4);
            file.BeforeRename = target =>
            {
                // The hook throws only when the rename target is a save file; renames to names
                // with another ending go through.
                if (target.EndsWith(SaveStore.Extension, StringComparison.Ordinal)) throw new IOException("power lost");
            };
            run.Frame(); // the failure is logged; the frame loop goes on
            Assert.True(run.Logged(LogLevel.Error, "could not be written"));
            Assert.True(run.Helper.HasPendingWrite);
            Assert.True(File.Exists(AtomicFile.TempPath(SaveScene.SavePath(m_Platform))));
            Assert.Equal(3, SaveScene.OnDisk(m_Platform).Load("Level", 0));
        }

        // The process died there; the next start finds the last complete save.
        using var again = new SaveScene(m_Platform);
        // The new scene is given no AtomicFile, so the throwing hook does not reach it. It reads 3
        // although a temporary file was left behind with the later change.
        Assert.Equal(3, again.Setting.GetInt("Level"));
    }

    [Fact]
    public void A_failed_write_is_retried_with_a_growing_pause_until_it_succeeds()
    {
        using var run = new SaveScene(m_Platform);
        run.Setting.SetInt("Coins", 1);
        run.Frame();
        var blocker = AtomicFile.TempPath(SaveScene.SavePath(m_Platform));
        // A directory occupying the temporary path makes each write fail until it is deleted.
        Directory.CreateDirectory(blocker); // the temporary file cannot be created
        run.Setting.SetInt("Coins", 2);

        run.Frame();
        Assert.True(run.Helper.HasPendingWrite);
        Assert.False(run.Setting.Save()); // an explicit save reports the failure

        Directory.Delete(blocker);
        // The cause is gone, yet the change stays pending: a retry waits for the pause to end and
        // does not react to the folder.
        run.Frame(); // still inside the pause
        Assert.True(run.Helper.HasPendingWrite);
        // The test relies on 70 frames of the fake clock being longer than the pause reached so
        // far.
        run.Frame(70);
        Assert.False(run.Helper.HasPendingWrite);
        Assert.Equal(2, SaveScene.OnDisk(m_Platform).Load("Coins", 0));
    }

    [Fact]
    public void A_corrupt_save_falls_back_to_its_backup()
    {
        using (var run = new SaveScene(m_Platform))
        {
            run.Setting.SetInt("Level", 7);
            run.Frame();
            // The second write is what turns the save holding 7 into the backup, so a single write
            // would leave nothing to fall back to.
            run.Setting.SetInt("Level", 8);
            run.Frame();
        }
        var path = SaveScene.SavePath(m_Platform);
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit near the end keeps the file's length, so the damage has to be noticed
        // from the content.
        bytes[^2] ^= 0x20;
        File.WriteAllBytes(path, bytes);

        using var again = new SaveScene(m_Platform);
        Assert.Equal(7, again.Setting.GetInt("Level"));
        Assert.True(again.Logged(LogLevel.Error, "using its backup"));
    }

    [Fact]
    public void Pending_changes_are_written_when_the_program_quits()
    {
        using (var run = new SaveScene(m_Platform))
        {
            run.Setting.SetInt("Level", 9);
            // No frame runs between the change and the quit, so the quit notice is what has to
            // bring 9 to storage.
            run.Runtime.NotifyQuit(); // before the next frame could write it
        }
        Assert.Equal(9, SaveScene.OnDisk(m_Platform).Load("Level", 0));
    }
}
