/*
 * Checks the SoundExtension calls that play sounds by table id: groups, music changes,
 * time-limited single sounds, loops, and stored volumes and mutes. SoundIdScene builds the
 * runtime, acts as the sound table itself and supplies the asset loader, so tests can check Loads
 * for what was requested and in which order, and look up agents by name. Time moves only through
 * RunFrames on the fake clock, and the frame counts used fit 60 frames a second. Music state is
 * read through the static SoundExtension.MusicSerialId.
 */
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Framework.Sound;
using TestSupport;
using FrameworkRuntime;
using Group = FrameworkRuntime.SoundComponent.SoundGroupSetting;
using ToolPackage.Sound;

namespace ToolPackage.Tests.Sound;

/// <summary>A headless scene with the sound component, a small sound table and a settings store.</summary>
internal sealed class SoundIdScene : IDisposable, ISoundTable
{
    private readonly Dictionary<int, SoundTableEntry> m_Rows = new();

    /// <summary>
    /// Pass a filled store to act as the settings of an earlier run. With settingsPlatform, no
    /// ISoundSettingStore is registered and a SettingComponent is added instead, so the switches
    /// have to go there; Settings then stays unused by the sound code.
    /// </summary>
    public SoundIdScene(MemorySoundSettingStore? settings = null, Engine.Platform.IPlatform? settingsPlatform = null)
    {
        Host = HeadlessHost.CreateWithFakeClock();
        Settings = settings ?? new MemorySoundSettingStore();
        // The services are set before any component is added, so a component that looks one up on
        // waking finds it.
        Runtime.Services.Set<ISoundTable>(this);
        if (settingsPlatform == null) Runtime.Services.Set<ISoundSettingStore>(Settings);
        else Runtime.Services.Set(settingsPlatform);
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        root.AddComponent<EventComponent>();
        if (settingsPlatform != null) Setting = root.AddComponent<SettingComponent>();
        // Two music agents leave room for an old and a new track side by side, so the music test
        // can tell whether the old one was really stopped.
        Sound = root.AddComponent(new SoundComponent
        {
            AssetLoader = Assets,
            SoundGroups = [new Group(SoundExtension.MUSIC, AgentHelperCount: 2), new Group(SoundExtension.SOUND, AgentHelperCount: 4)],
        });
        Row(EnumSound.BGMInHome, SoundExtension.MUSIC, new SoundPlayValues(Loop: true));
        Row(EnumSound.BGMInGame, SoundExtension.MUSIC, new SoundPlayValues(Loop: true));
        Row(EnumSound.ButtonClick, SoundExtension.SOUND, new SoundPlayValues(Volume: 0.8f, Priority: 5));
        Row(EnumSound.EatNormal, SoundExtension.SOUND, new SoundPlayValues());
        Row(EnumSound.EatCoin, SoundExtension.SOUND, new SoundPlayValues());
        // Lets the components start before a test plays its first sound.
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public SoundComponent Sound { get; }
    public MemorySoundSettingStore Settings { get; }
    public SettingComponent? Setting { get; }

    public FakeAssetLoader Assets { get; } = new();

    /// <summary>Asset names in the order they were asked for.</summary>
    public List<string> Loads => Assets.Requested;

    /// <summary>
    /// Adds the table row together with the clip it names, so that each row can be loaded. A
    /// repeated id replaces its row.
    /// </summary>
    public void Row(EnumSound id, string group, SoundPlayValues values)
    {
        var assetName = $"Sounds/{id}.ogg";
        m_Rows[(int)id] = new SoundTableEntry(assetName, group, values);
        Assets.Add(assetName, new AudioClip(assetName, new short[10_000], 1, 1000));
    }

    /// <summary>
    /// An id without a row gives null, which the test for missing sounds relies on.
    /// </summary>
    public SoundTableEntry? GetSound(int soundId) => m_Rows.GetValueOrDefault(soundId);

    /// <summary>
    /// Finds an agent through the name of its scene object. The index starts at 0 and must stay
    /// below the group's helper count, otherwise the lookup finds nothing and the call throws.
    /// </summary>
    public DefaultSoundAgentHelper Agent(string group, int index)
        => Runtime.Find($"Sound Agent Helper - {group} - {index}")!.GetComponent<DefaultSoundAgentHelper>()!;

    public void Dispose() => Host.Dispose();
}

public sealed class SoundExtensionTests : IDisposable
{
    private readonly SoundIdScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    private SoundComponent Sound => m_Scene.Sound;

    [Fact]
    public void A_row_plays_its_asset_in_its_group_with_its_volume_times_the_callers()
    {
        var id = Sound.PlaySound(EnumSound.ButtonClick, volume: 0.5f);
        Assert.Equal(1, id);
        Assert.Equal(["Sounds/ButtonClick.ogg"], m_Scene.Loads);
        var agent = m_Scene.Agent(SoundExtension.SOUND, 0);
        Assert.True(agent.IsPlaying);
        // The row's volume of 0.8 times the caller's 0.5, compared to five decimals because the
        // product is a rounded float.
        Assert.Equal(0.4f, agent.Volume, 5);
        Assert.Equal(5, agent.Priority);
    }

    [Fact]
    public void None_plays_nothing_and_an_id_without_a_row_is_logged_not_thrown()
    {
        using var log = new LogCapture();
        Assert.Null(Sound.PlaySound(EnumSound.None));
        Assert.Null(Sound.PlayMusic(EnumSound.None));
        // A literal 0 binds to the int form, which logs the missing row as an error and returns
        // null.
        Assert.Null(Sound.PlaySound(0));
        Assert.Null(Sound.PlaySound(EnumSound.ViewTip3));
        Assert.Empty(m_Scene.Loads);
        Assert.True(log.Has(LogLevel.Error, "Can not play sound 0"));
        // For an empty or null list both calls return -1, which the loop test below checks is not
        // the handle of a running loop.
        Assert.Equal(-1, Sound.PlaySoundRandom([]));
        Assert.Equal(-1, Sound.PlaySoundsLoop(null, 1f));
    }

    [Fact]
    public void A_second_track_stops_the_first_at_once_and_stop_music_forgets_it()
    {
        var first = Sound.PlayMusic(EnumSound.BGMInHome);
        var firstAgent = m_Scene.Agent(SoundExtension.MUSIC, 0);
        Assert.True(firstAgent.IsPlaying);

        var second = Sound.PlayMusic(EnumSound.BGMInGame);
        Assert.NotEqual(first, second);
        Assert.Equal(second, SoundExtension.MusicSerialId);
        // Both agents are examined, because the test does not depend on which of them takes the
        // second track. Single then proves that exactly one source plays.
        var playing = new[] { m_Scene.Agent(SoundExtension.MUSIC, 0), m_Scene.Agent(SoundExtension.MUSIC, 1) }.Where(a => a.AudioSource.IsPlaying).ToArray();
        Assert.Equal("Sounds/BGMInGame.ogg", Assert.Single(playing).AudioSource.Clip!.Name);

        Sound.StopMusic(0.5f);
        // The id is forgotten at once, although the fade lasts 0.5 s, about 30 of the 40 frames
        // run next.
        Assert.Null(SoundExtension.MusicSerialId);
        m_Scene.Host.RunFrames(40);
        Assert.DoesNotContain(new[] { 0, 1 }, i => m_Scene.Agent(SoundExtension.MUSIC, i).IsPlaying);
        // With no track remembered, another stop must do nothing.
        Sound.StopMusic();
    }

    [Fact]
    public void A_single_sound_plays_once_within_its_duration_and_again_after_it_and_once_warm_a_play_makes_no_garbage()
    {
        Assert.NotNull(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        Assert.Null(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        // The block is kept per id, so a different sound still plays.
        Assert.NotNull(Sound.PlaySingleSound(EnumSound.EatCoin, 0.5f));
        m_Scene.Host.RunFrames(20);
        // After 20 frames, about 0.33 s, the block still holds. This refused call must not restart
        // it, or the play 15 frames later, at about 0.58 s, would be refused too.
        Assert.Null(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        m_Scene.Host.RunFrames(15);
        Assert.NotNull(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        // Only the three accepted plays requested an asset.
        Assert.Equal(3, m_Scene.Loads.Count);

        // The id's block is lifted by the same timer each time: it still blocks, and lifts, after being reused.
        Assert.Null(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        m_Scene.Host.RunFrames(35);
        // Makes room in advance, so that the loader's note of the request does not grow the list
        // inside the measured call.
        m_Scene.Loads.Capacity = 16;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var played = Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f);
        // The earlier plays have already set up the timer and other reused objects, so this play
        // must allocate nothing on this thread. The result is checked only afterwards, to keep the
        // assertion out of the measurement.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotNull(played);
        m_Scene.Host.RunFrames(20);
        Assert.Null(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        m_Scene.Host.RunFrames(15);
        Assert.NotNull(Sound.PlaySingleSound(EnumSound.EatNormal, 0.5f));
        Assert.Equal(5, m_Scene.Loads.Count);
    }

    [Fact]
    public void A_sound_loop_in_order_plays_the_first_at_once_then_each_in_turn_until_stopped()
    {
        var handle = Sound.PlaySoundsLoop([EnumSound.EatNormal, EnumSound.EatCoin, EnumSound.ButtonClick], 1f);
        m_Scene.Host.RunFrames(1);
        Assert.Equal(["Sounds/EatNormal.ogg"], m_Scene.Loads);
        m_Scene.Host.RunFrames(185);
        // After 186 frames, about 3.1 s, sounds have started at 0, 1, 2 and 3 s, and the fourth
        // wraps round to the start of the list.
        Assert.Equal(["Sounds/EatNormal.ogg", "Sounds/EatCoin.ogg", "Sounds/ButtonClick.ogg", "Sounds/EatNormal.ogg"], m_Scene.Loads);
        Sound.StopSoundsLoop(handle);
        // Two more intervals pass, so a loop that was still running would have added to Loads.
        m_Scene.Host.RunFrames(120);
        Assert.Equal(4, m_Scene.Loads.Count);
    }

    [Fact]
    public void Running_sound_loops_each_have_their_own_handle_and_stop_alone()
    {
        var handles = Enumerable.Range(0, 50).Select(_ => Sound.PlaySoundsLoop([EnumSound.EatNormal], 1f)).ToArray();
        Assert.Equal(handles.Length, handles.Distinct().Count());
        Assert.DoesNotContain(-1, handles);
        // Despite its name, this loop starts last; it is the one left running when the fifty
        // others stop.
        var first = Sound.PlaySoundsLoop([EnumSound.EatCoin], 1f);
        foreach (var handle in handles) Sound.StopSoundsLoop(handle);
        // Drops the opening plays, which come with the call itself. The next 65 frames, a little
        // over 1 s, then hold exactly one repeat.
        m_Scene.Loads.Clear();
        m_Scene.Host.RunFrames(65);
        Assert.Equal(["Sounds/EatCoin.ogg"], m_Scene.Loads);
        Sound.StopSoundsLoop(first);
    }

    [Fact]
    public void Volume_per_group_is_stored_and_missing_groups_count_as_muted()
    {
        Sound.SetVolume(SoundExtension.SOUND, 0.25f);
        Assert.Equal(0.25f, Sound.GetVolume(SoundExtension.SOUND));
        // The key is made from the group's name. The default of 1 passed here would show up if
        // nothing had been stored.
        Assert.Equal(0.25f, m_Scene.Settings.GetFloat("Setting.SoundVolume", 1f));

        Assert.True(Sound.IsMuted(""));
        Assert.True(Sound.IsMuted("Voices"));
        Assert.Equal(0f, Sound.GetVolume("Voices"));
        // Muting an unknown group and setting the volume of an empty name must neither throw nor
        // store a switch, as the last check shows for Voices.
        Sound.Mute("Voices", true);
        Sound.SetVolume("", 1f);
        Assert.False(m_Scene.Settings.GetBool("Setting.VoicesMuted", false));
    }
}

public sealed class SoundMuteTests
{
    [Fact]
    public void A_mute_stored_in_an_earlier_run_holds_from_the_first_play_and_unmuting_stores_it()
    {
        var stored = new MemorySoundSettingStore();
        // Stored before the scene exists, so the mute has to be picked up from the store and not
        // from a call to SoundMute.
        stored.SetBool("Setting.SoundMuted", true);
        using var scene = new SoundIdScene(stored);
        var sound = scene.Sound;

        Assert.Null(sound.PlaySound(EnumSound.ButtonClick));
        // The refused play has also put the stored mute on the group itself, which is what later
        // silences the int form.
        Assert.True(sound.GetSoundGroup(SoundExtension.SOUND)!.Mute);
        Assert.Null(sound.PlaySingleSound(EnumSound.EatCoin, 1f));
        // Music has its own switch, so the mute on sounds does not hold it back.
        Assert.NotNull(sound.PlayMusic(EnumSound.BGMInHome));
        // The int form has no mute test; the muted group keeps it silent.
        Assert.NotNull(sound.PlaySound((int)EnumSound.ButtonClick));
        Assert.True(scene.Agent(SoundExtension.SOUND, 0).Mute);

        sound.SoundMute(false);
        // Asking with a default of true means that false can only come from a stored value.
        Assert.False(stored.GetBool("Setting.SoundMuted", true));
        // Unmuting reaches the agent that is already playing, not just later sounds.
        Assert.False(scene.Agent(SoundExtension.SOUND, 0).Mute);
        Assert.NotNull(sound.PlaySound(EnumSound.ButtonClick));

        sound.MusicMute(true);
        Assert.True(sound.IsMusicMuted());
        Assert.True(stored.GetBool("Setting.MusicMuted", false));
        Assert.Null(sound.PlayMusic(EnumSound.BGMInGame));
    }

    [Fact]
    public void Without_a_store_service_the_switches_go_to_the_settings_component()
    {
        // Declared before the scene, so it is disposed after it and outlives the settings
        // component that uses it.
        using var platform = new Engine.Platform.FakePlatform();
        using var scene = new SoundIdScene(settingsPlatform: platform);
        scene.Sound.MusicMute(true);
        scene.Sound.SetVolume(SoundExtension.SOUND, 0.5f);
        Assert.True(scene.Setting!.GetBool("Setting.MusicMuted", false));
        Assert.Equal(0.5f, scene.Setting.GetFloat("Setting.SoundVolume", 1f));
        // The mute is not only written to the settings component but also read back from it when a
        // track is requested.
        Assert.Null(scene.Sound.PlayMusic(EnumSound.BGMInHome));
    }
}
