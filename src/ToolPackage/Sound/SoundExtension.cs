using Framework.Sound;
using ToolPackage.Extensions;
using ToolPackage.Timers;
using Timer = ToolPackage.Timers.Timer;

namespace ToolPackage.Sound;

/// <summary>
/// Plays the game's sounds by sound id on the sound component: the row's asset in the row's group with the row's
/// parameters, one remembered music track, and the player's mute switch and volume per group in the settings.
/// Its state belongs to the runtime, so separate runtimes (tests) never share it.
/// </summary>
public static class SoundExtension
{
    public const string MUSIC = "Music";
    public const string SOUND = "Sound";

    /// <summary>Seconds of the music fade the screens use (kept for them; nothing here reads it).</summary>
    public const float FadeVolumeDuration = 1.0f;

    /// <summary>Asset priority of every play by sound id.</summary>
    private const int AssetPriority = 20;

    private sealed class State
    {
        public int? MusicSerialId;
        public readonly List<int> PlayingSingleSounds = new();
        // Each id's block is lifted by its own timer, made on the id's first play and restarted after.
        public readonly Dictionary<int, DelayTimer> SingleSoundTimers = new();
        public readonly Dictionary<string, string> MutedKeys = new(StringComparer.Ordinal);
        public readonly Dictionary<int, Timer> LoopTimers = new();
        public int LastLoopHandle;
        public MemorySoundSettingStore? MemorySettings;
        public SettingComponentSoundStore? SettingStore;
        public SettingComponent? SettingStoreSource;
    }

    private static State Current => RuntimeScoped<State>.Current;

    /// <summary>The serial id of the music started by <see cref="PlayMusic(SoundComponent, EnumSound, object?)"/>, if any.</summary>
    public static int? MusicSerialId => Current.MusicSerialId;

    /// <summary>Sound ids blocked by <see cref="PlaySingleSound"/> right now.</summary>
    public static IReadOnlyList<int> PlayingSingleSounds => Current.PlayingSingleSounds;

    // ---------------- playing ----------------

    public static int? PlaySound(this SoundComponent soundComponent, EnumSound soundId, Behaviour? bindingEntity = null, object? userData = null, float volume = 1f)
    {
        if (soundId == EnumSound.None || soundComponent.IsSoundMuted()) return null;
        return soundComponent.PlaySound((int)soundId, bindingEntity, userData, volume);
    }

    /// <summary>Plays a row with no mute test; nothing (and a logged error) when the table has no row of that id.</summary>
    public static int? PlaySound(this SoundComponent soundComponent, int soundId, Behaviour? bindingEntity = null, object? userData = null, float volume = 1f)
    {
        var table = soundComponent.Runtime.Services.TryGet<ISoundTable>();
        if (table == null)
        {
            Log.Error($"Can not play sound {soundId}: no sound table is loaded.");
            return null;
        }
        var entry = table.GetSound(soundId);
        if (entry == null)
        {
            Log.Error($"Can not play sound {soundId}: the sound table has no such row.");
            return null;
        }
        var row = entry.PlayParams;
        var playSoundParams = PlaySoundParams.Create();
        playSoundParams.Time = row.Time;
        playSoundParams.MuteInSoundGroup = row.Mute;
        playSoundParams.Loop = row.Loop;
        playSoundParams.Priority = row.Priority;
        playSoundParams.VolumeInSoundGroup = row.Volume * volume;
        playSoundParams.FadeInSeconds = row.FadeInSeconds;
        playSoundParams.Pitch = row.Pitch;
        playSoundParams.PanStereo = row.PanStereo;
        playSoundParams.SpatialBlend = row.SpatialBlend;
        playSoundParams.MaxDistance = row.MaxDistance;
        playSoundParams.DopplerLevel = row.DopplerLevel;
        return soundComponent.PlaySound(entry.AssetPath, entry.SoundGroupName, AssetPriority, playSoundParams, bindingEntity, userData);
    }

    /// <summary>Decodes the ids' clips on workers ahead of their first plays; ids the table lacks are left to their plays.</summary>
    public static void PrepareSounds(this SoundComponent soundComponent, ReadOnlySpan<EnumSound> soundIds)
    {
        if (soundComponent.Runtime.Services.TryGet<ISoundTable>() is not { } table) return;
        foreach (var id in soundIds)
            if (id != EnumSound.None && table.GetSound((int)id) is { } entry) soundComponent.PrepareSound(entry.AssetPath);
    }

    public static int? PlayMusic(this SoundComponent soundComponent, EnumSound musicId, object? userData = null)
    {
        if (musicId == EnumSound.None || soundComponent.IsMusicMuted()) return null;
        return soundComponent.PlayMusic((int)musicId, userData);
    }

    /// <summary>Stops the remembered music at once and starts this one, with no mute test.</summary>
    public static int? PlayMusic(this SoundComponent soundComponent, int musicId, object? userData = null)
    {
        soundComponent.StopMusic(0f);
        var serialId = soundComponent.PlaySound(musicId, null, userData, 1f);
        Current.MusicSerialId = serialId;
        return serialId;
    }

    public static void StopMusic(this SoundComponent soundComponent, float fadeOutSeconds = 0f)
    {
        var state = Current;
        if (!state.MusicSerialId.HasValue) return;
        soundComponent.StopSound(state.MusicSerialId.Value, fadeOutSeconds);
        state.MusicSerialId = null;
    }

    public static void StopSound(this SoundComponent soundComponent, int? serialId)
    {
        if (serialId.HasValue) soundComponent.StopSound(serialId.Value);
    }

    /// <summary>Plays the id unless it already played within the last <paramref name="duration"/> seconds of game time.</summary>
    public static int? PlaySingleSound(this SoundComponent soundComponent, EnumSound soundId, float duration, Behaviour? bindingEntity = null, object? userData = null, float volume = 1f)
    {
        if (soundId == EnumSound.None || soundComponent.IsSoundMuted()) return null;
        var id = (int)soundId;
        var playing = Current.PlayingSingleSounds;
        if (playing.Contains(id)) return null;
        playing.Add(id);
        BlockFor(id, duration);
        return soundComponent.PlaySound(id, bindingEntity, userData, volume);
    }

    private static void BlockFor(int id, float duration)
    {
        var state = Current;
        // A zero duration fires at once and so blocks nothing.
        if (duration <= 0)
        {
            state.PlayingSingleSounds.Remove(id);
            return;
        }
        // A timer still in its manager is running or not yet swept: only a done one that has left it is restarted.
        if (state.SingleSoundTimers.TryGetValue(id, out var kept) && kept.isDone && !kept.IsInManager && float.IsFinite(duration))
        {
            kept.Restart(duration);
            return;
        }
        if (MakeBlockTimer(state.PlayingSingleSounds, id, duration) is { } timer) state.SingleSoundTimers[id] = timer;
    }

    // Apart, so the closure is made only here: captured in the caller, it would be made on every play.
    private static DelayTimer? MakeBlockTimer(List<int> playing, int id, float duration) => Timer.DelayAction(duration, () => playing.Remove(id));

    /// <summary>
    /// Plays one of the ids every <paramref name="interval"/> seconds, the first at once; -1 for no ids. The
    /// handle is a count (1, 2, ...) that skips handles still in use, so two running loops never share one.
    /// </summary>
    public static int PlaySoundsLoop(this SoundComponent soundComponent, IReadOnlyList<EnumSound>? soundIds, float interval, bool isRandom = false,
        Behaviour? bindingEntity = null, object? userData = null)
    {
        if (soundIds == null || soundIds.Count == 0) return -1;
        var ids = soundIds.ToArray();
        var next = 0;
        var timer = Timer.LoopAction(interval, () =>
        {
            int index;
            if (isRandom) index = Framework.Utility.Random.GetRandom(ids.Length);
            else
            {
                index = next;
                next = (next + 1) % ids.Length;
            }
            soundComponent.PlaySound(ids[index], bindingEntity, userData);
        }, executeOnStart: true);
        if (timer == null) return -1;
        var state = Current;
        int handle;
        do handle = state.LastLoopHandle = state.LastLoopHandle == int.MaxValue ? 1 : state.LastLoopHandle + 1;
        while (state.LoopTimers.ContainsKey(handle));
        state.LoopTimers[handle] = timer;
        return handle;
    }

    public static void StopSoundsLoop(this SoundComponent soundComponent, int handle)
    {
        var timers = Current.LoopTimers;
        if (!timers.Remove(handle, out var timer)) return;
        timer.Cancel();
    }

    /// <summary>Plays a random one of the ids; -1 for no ids.</summary>
    public static int? PlaySoundRandom(this SoundComponent soundComponent, IReadOnlyList<EnumSound>? soundIds, Behaviour? bindingEntity = null, object? userData = null)
    {
        if (soundIds == null || soundIds.Count == 0) return -1;
        return soundComponent.PlaySound(soundIds[Framework.Utility.Random.GetRandom(soundIds.Count)], bindingEntity, userData);
    }

    // ---------------- mute and volume per group ----------------

    /// <summary>The stored mute switch of the group, applied to the group; true for an empty name or a missing group.</summary>
    public static bool IsMuted(this SoundComponent soundComponent, string? soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName)) return true;
        var group = soundComponent.GetSoundGroup(soundGroupName);
        if (group == null) return true;
        group.Mute = Settings(soundComponent).GetBool(KnownMutedKey(soundGroupName), false);
        return group.Mute;
    }

    public static bool IsMusicMuted(this SoundComponent soundComponent) => soundComponent.IsMuted(MUSIC);

    public static bool IsSoundMuted(this SoundComponent soundComponent) => soundComponent.IsMuted(SOUND);

    public static void Mute(this SoundComponent soundComponent, string? soundGroupName, bool mute)
    {
        if (string.IsNullOrEmpty(soundGroupName)) return;
        var group = soundComponent.GetSoundGroup(soundGroupName);
        if (group == null) return;
        group.Mute = mute;
        Settings(soundComponent).SetBool(MutedKey(soundGroupName), mute);
    }

    public static void MusicMute(this SoundComponent soundComponent, bool mute) => soundComponent.Mute(MUSIC, mute);

    public static void SoundMute(this SoundComponent soundComponent, bool mute) => soundComponent.Mute(SOUND, mute);

    public static float GetVolume(this SoundComponent soundComponent, string? soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName)) return 0f;
        return soundComponent.GetSoundGroup(soundGroupName)?.Volume ?? 0f;
    }

    public static void SetVolume(this SoundComponent soundComponent, string? soundGroupName, float volume)
    {
        if (string.IsNullOrEmpty(soundGroupName)) return;
        var group = soundComponent.GetSoundGroup(soundGroupName);
        if (group == null) return;
        group.Volume = volume;
        Settings(soundComponent).SetFloat(VolumeKey(soundGroupName), volume);
    }

    public static string MutedKey(string soundGroupName) => Framework.Utility.Text.Format("Setting.{0}Muted", soundGroupName);

    // Every play reads its group's switch; the key is made once per group.
    private static string KnownMutedKey(string soundGroupName)
    {
        var keys = Current.MutedKeys;
        if (!keys.TryGetValue(soundGroupName, out var key)) keys[soundGroupName] = key = MutedKey(soundGroupName);
        return key;
    }

    public static string VolumeKey(string soundGroupName) => Framework.Utility.Text.Format("Setting.{0}Volume", soundGroupName);

    private static ISoundSettingStore Settings(SoundComponent soundComponent)
    {
        var service = soundComponent.Runtime.Services.TryGet<ISoundSettingStore>();
        if (service != null) return service;
        var state = Current;
        var setting = GameEntry.GetComponent<SettingComponent>();
        if (setting.IsAlive())
        {
            if (state.SettingStore == null || !ReferenceEquals(state.SettingStoreSource, setting))
            {
                state.SettingStore = new SettingComponentSoundStore(setting!);
                state.SettingStoreSource = setting;
            }
            return state.SettingStore;
        }
        return state.MemorySettings ??= new MemorySoundSettingStore();
    }
}
