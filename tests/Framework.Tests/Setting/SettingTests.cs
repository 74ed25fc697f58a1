/*
 * Tests the setting manager, its component and two storage helpers: one that writes a single
 * binary file and one that uses preferences keys. SettingScene puts a framework scene over a
 * FakePlatform that the test owns, so disposing the scene and building another over the same
 * platform acts as a restart with the same persistent folder. Tests save in one scene and read in
 * the next, which proves that values come from storage and not from memory. The file tests also
 * damage or interrupt the file to check recovery.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Setting;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Setting;

/// <summary>
/// Sample object for SetObject and GetObject. It keeps its data in public fields, so the round trip
/// also shows that fields are stored.
/// </summary>
public sealed class SettingRecord
{
    public int Count;
    public List<string> Names = new();
}

/// <summary>A framework scene with a setting component over a persistent folder that outlives the scene.</summary>
internal sealed class SettingScene : IDisposable
{
    public SettingScene(FakePlatform platform, string helperTypeName = "FrameworkRuntime.DefaultSettingHelper")
    {
        Scene = new FrameworkScene();
        // The platform has to be in place before the component is added and started, because
        // loading reads from its persistent folder.
        Scene.Runtime.Services.Set<IPlatform>(platform);
        Setting = Scene.Root.AddComponent(new SettingComponent { SettingHelperTypeName = helperTypeName });
        Scene.Host.RunFrames(1); // start: the settings load
    }

    public FrameworkScene Scene { get; }
    public SettingComponent Setting { get; }

    /// <summary>
    /// Ends the scene but leaves the platform alone; the test that created the platform disposes
    /// it, after the last restart.
    /// </summary>
    public void Dispose() => Scene.Dispose();
}

public sealed class SettingManagerTests
{
    [Fact]
    public void Misuse_throws_with_the_framework_messages()
    {
        var manager = new SettingManager();
        // A manager without a helper refuses to work, and passing null as the helper is refused
        // with the same message.
        Assert.Equal("Setting helper is invalid.", Assert.Throws<FrameworkException>(() => manager.HasSetting("a")).Message);
        Assert.Equal("Setting helper is invalid.", Assert.Throws<FrameworkException>(() => manager.SetSettingHelper(null!)).Message);

        using var platform = new FakePlatform();
        using var scene = new SettingScene(platform);
        // The calls go through the component of a working scene, so the messages come from
        // argument checks and not from a missing helper. The casts to Type pick the overloads that
        // take a Type, which a bare null would not do reliably.
        var cases = new (Action Call, string Message)[]
        {
            (() => scene.Setting.HasSetting(""), "Setting name is invalid."),
            (() => scene.Setting.SetInt(null!, 1), "Setting name is invalid."),
            (() => scene.Setting.GetObject((Type)null!, "a"), "Object type is invalid."),
            (() => scene.Setting.GetObject((Type)null!, "a", null), "Object type is invalid."),
            (() => scene.Setting.GetAllSettingNames(null!), "Results is invalid."),
        };
        foreach (var (call, message) in cases)
            Assert.Equal(message, Assert.Throws<FrameworkException>(call).Message);
    }

    [Fact]
    public void The_helper_is_created_by_its_registered_name_under_the_component()
    {
        using var platform = new FakePlatform();
        using var scene = new SettingScene(platform);
        var helper = Assert.IsType<DefaultSettingHelper>(scene.Setting.Helper);
        Assert.Equal("Setting Helper", helper.GameObject.Name);
        Assert.Same(scene.Setting.Transform, helper.Transform.Parent);

        // An unknown helper name does not throw: the component stays without a helper and the
        // failure is found in the log.
        using var unknown = new SettingScene(platform, "Some.Unregistered.Helper");
        Assert.Null(unknown.Setting.Helper);
        Assert.True(unknown.Scene.Logged(LogLevel.Error, "Can not create setting helper."));
    }
}

public sealed class DefaultSettingHelperTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    private string FilePath => Path.Combine(m_Platform.PersistentDataPath, DefaultSettingHelper.SettingFileName);

    [Fact]
    public void Settings_survive_a_restart_and_the_file_has_the_documented_layout()
    {
        // This scene must be disposed before the next one opens, so that the second reads what the
        // first left on disk.
        using (var scene = new SettingScene(m_Platform))
        {
            var s = scene.Setting;
            s.SetBool("b", true);
            s.SetInt("a", -3);
            Assert.True(s.Save());
        }
        var bytes = File.ReadAllBytes(FilePath);
        // "GFS", version 0, two settings, then "a" before "b", each as length-prefixed text.
        Assert.Equal(new byte[] { 0x47, 0x46, 0x53, 0, 2, 1, (byte)'a', 2, (byte)'-', (byte)'3', 1, (byte)'b', 1, (byte)'1' }, bytes);

        using (var scene = new SettingScene(m_Platform))
        {
            var s = scene.Setting;
            Assert.True(s.GetBool("b"));
            Assert.Equal(-3, s.GetInt("a"));
            s.SetFloat("volume", 0.25f);
            // The non-ASCII letter shows that text survives encoding, not just plain ASCII.
            s.SetString("name", "Zoë");
            s.SetObject("record", new SettingRecord { Count = 2, Names = { "x" } });
            s.Save();
        }

        using (var scene = new SettingScene(m_Platform))
        {
            var s = scene.Setting;
            Assert.Equal(0.25f, s.GetFloat("volume"));
            Assert.Equal("Zoë", s.GetString("name"));
            var record = s.GetObject<SettingRecord>("record")!;
            Assert.Equal((2, "x"), (record.Count, record.Names[0]));
            // The sequence is compared in order, so names must be listed sorted, and the two
            // settings from the first run must still be among them after the second save.
            Assert.Equal(new[] { "a", "b", "name", "record", "volume" }, s.GetAllSettingNames());
            Assert.Equal(5, s.Count);
        }
    }

    [Fact]
    public void Missing_names_give_the_defaults_and_removal_answers_whether_something_was_there()
    {
        using var scene = new SettingScene(m_Platform);
        var s = scene.Setting;
        Assert.False(s.GetBool("none"));
        Assert.True(s.GetBool("none", true));
        Assert.Equal(7, s.GetInt("none", 7));
        Assert.Null(s.GetString("none"));
        Assert.Null(s.GetObject<SettingRecord>("none"));
        var fallback = new SettingRecord();
        // The caller's own object comes back, not a copy of it.
        Assert.Same(fallback, s.GetObject("none", fallback));

        s.SetInt("k", 1);
        Assert.True(s.RemoveSetting("k"));
        Assert.False(s.RemoveSetting("k"));
    }

    [Fact]
    public void A_file_with_a_wrong_header_loads_nothing_and_is_reported()
    {
        // Written before the scene exists, because loading happens at its start. The two zero
        // bytes fit the places of version and count, which leaves the three leading letters as the
        // wrong part.
        File.WriteAllBytes(FilePath, Encoding.ASCII.GetBytes("XYZ\0\0"));
        using var scene = new SettingScene(m_Platform);
        Assert.True(scene.Scene.Logged(LogLevel.Error, "Load settings failure."));
        Assert.Equal(0, scene.Setting.Count);
    }

    [Fact]
    public void A_crash_before_the_rename_keeps_the_previous_file_and_a_damaged_file_falls_back_to_its_backup()
    {
        using (var scene = new SettingScene(m_Platform))
        {
            scene.Setting.SetInt("level", 3);
            scene.Setting.Save();
            // The value 4 never reaches the real file: the hook below throws just before the
            // temporary file would replace it. Save turns that exception into false, the temporary
            // file stays behind, and the file still holds 3.
            scene.Setting.SetInt("level", 4);
            ((DefaultSettingHelper)scene.Setting.Helper!).BeforeRename = target => { if (target == FilePath) throw new IOException("power lost"); };
            Assert.False(scene.Setting.Save());
        }
        Assert.True(File.Exists(Engine.Storage.AtomicFile.TempPath(FilePath)));
        using (var scene = new SettingScene(m_Platform))
        {
            Assert.Equal(3, scene.Setting.GetInt("level"));
            scene.Setting.SetInt("level", 5);
            // This save goes through in spite of the leftover temporary file. It makes 5 the
            // current value and keeps the file with 3 as the backup.
            Assert.True(scene.Setting.Save());
        }

        var bytes = File.ReadAllBytes(FilePath);
        // Dropping three bytes cuts into the one entry: the final letter of "level", the length
        // byte and the "5" are gone, while the header and count stay intact. The damage therefore
        // shows up while reading the entry, not at the header check.
        File.WriteAllBytes(FilePath, bytes[..^3]);
        using (var scene = new SettingScene(m_Platform))
        {
            Assert.Equal(3, scene.Setting.GetInt("level")); // the generation before the damaged one
            Assert.True(scene.Scene.Logged(LogLevel.Error, "restored from its backup"));
            // Recovery from the backup is reported as an error of its own, but the load as a whole
            // counts as successful.
            Assert.False(scene.Scene.Logged(LogLevel.Error, "Load settings failure."));
        }
    }
}

public sealed class PreferencesSettingHelperTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void Settings_map_to_preferences_keys_and_survive_a_restart_after_save()
    {
        // Selects the preferences-based helper by its registered name; the scene set-up is
        // otherwise the same as for the file helper.
        const string helper = "FrameworkRuntime.PreferencesSettingHelper";
        using (var scene = new SettingScene(m_Platform, helper))
        {
            var s = scene.Setting;
            s.SetBool("on", true);
            s.SetInt("n", 4);
            s.SetString("text", "hi");
            s.SetObject("record", new SettingRecord { Count = 9 });
            // This helper can't list what it holds: the count is -1 and the array of names is
            // null, even with four settings stored.
            Assert.Equal(-1, s.Count);
            Assert.Null(s.GetAllSettingNames());
            // The list starts with an entry so that the test can tell a cleared list from one that
            // was never touched.
            var names = new List<string> { "stale" };
            s.GetAllSettingNames(names);
            Assert.Empty(names);
            Assert.True(s.Save());
        }
        using (var scene = new SettingScene(m_Platform, helper))
        {
            var s = scene.Setting;
            Assert.True(s.GetBool("on"));
            // A separate store opened on the same folder finds the bool under the plain setting
            // name, as the integer 1, so the helper adds no prefix to its keys.
            Assert.Equal(1, new Engine.Storage.PreferencesStore(m_Platform.PersistentDataPath).GetInt("on"));
            Assert.Equal(4, s.GetInt("n"));
            Assert.Equal("hi", s.GetString("text"));
            Assert.Equal(9, s.GetObject<SettingRecord>("record")!.Count);
            Assert.Equal("fallback", s.GetString("n", "fallback")); // an int key has no text
            Assert.True(s.GetBool("missing", true));
            Assert.True(s.RemoveSetting("n"));
            Assert.False(s.RemoveSetting("n"));
        }
    }
}
