/*
 * Checks that PreferencesStore keeps changes in memory until Save and that a saved state can be
 * read back. Each test opens further stores on the same temporary folder: a new instance knows
 * only what is on disk, so comparing it with the first one separates pending changes from saved
 * ones.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Typed_values_survive_a_restart_only_after_save()
    {
        var prefs = new PreferencesStore(folder.Path);
        prefs.SetInt("coins", 42);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "Zoë");
        // The setters have run but Save has not, so a second store must not see the key yet.
        Assert.False(new PreferencesStore(folder.Path).HasKey("coins"));

        Assert.True(prefs.Save());

        var again = new PreferencesStore(folder.Path);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Zoë", again.GetString("name"));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_the_default()
    {
        var prefs = new PreferencesStore(folder.Path);
        prefs.SetInt("k", 7);
        // Replaces the int together with its type, so GetInt now returns the given -1 and GetFloat
        // its built-in 0.
        prefs.SetString("k", "seven");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal(0f, prefs.GetFloat("k"));
        Assert.Equal("seven", prefs.GetString("k"));
        Assert.Equal("fallback", prefs.GetString("absent", "fallback"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_storage_on_save()
    {
        var prefs = new PreferencesStore(folder.Path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();

        Assert.True(prefs.DeleteKey("a"));
        Assert.False(prefs.DeleteKey("a"));
        prefs.Save();
        Assert.False(new PreferencesStore(folder.Path).HasKey("a"));
        Assert.True(new PreferencesStore(folder.Path).HasKey("b"));

        // A file the store did not create must outlive DeleteAll, which may empty the preferences
        // but not the folder.
        File.WriteAllText(folder.File("other-app.txt"), "not ours");
        prefs.DeleteAll();
        prefs.Save();
        Assert.False(new PreferencesStore(folder.Path).HasKey("b"));
        Assert.True(File.Exists(folder.File("other-app.txt")));
    }

    [Fact]
    public void Failed_save_stays_pending_and_succeeds_on_retry()
    {
        var prefs = new PreferencesStore(folder.Path);
        prefs.SetInt("a", 1);
        // A directory under that name blocks the file even for a user whom file permissions would
        // not stop.
        Directory.CreateDirectory(AtomicFile.TempPath(prefs.FilePath)); // the temporary file cannot be created

        // The failure comes back as false, not as an exception, and the store stays dirty, so the
        // retry below needs no new Set call.
        Assert.False(prefs.Save());
        Assert.True(prefs.IsDirty);

        Directory.Delete(AtomicFile.TempPath(prefs.FilePath));
        Assert.True(prefs.Save());
        Assert.Equal(1, new PreferencesStore(folder.Path).GetInt("a"));
    }
}
