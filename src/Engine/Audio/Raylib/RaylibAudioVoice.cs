#pragma warning disable RS0030 // the audio backend is where the engine talks to Raylib
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Audio.Raylib;

/// <summary>
/// One source as a Raylib music stream over a WAV image of its clip: streams can seek, loop and report their
/// position, which plain sounds cannot. The image lives in native memory because the stream reads it in place
/// until it is unloaded.
/// </summary>
internal sealed unsafe class RaylibAudioVoice : IAudioVoice
{
    private static readonly byte[] s_WavType = ".wav\0"u8.ToArray();

    private readonly RaylibAudioDevice m_Device;
    private AudioClip? m_Clip;
    private Music m_Music;
    private byte* m_Image;
    private bool m_Loaded;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_Loop;
    private uint m_ClipFrames;
    private uint m_StreamFrames;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private float m_Pan;
    private float m_StartTime;

    public RaylibAudioVoice(RaylibAudioDevice device)
    {
        m_Device = device;
    }

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(value, m_Clip)) return;
            Unload();
            m_Clip = value;
            m_StartTime = 0f;
            if (value != null && value.FrameCount > 0) Load(value);
        }
    }

    public bool IsPlaying => m_Loaded && m_Playing && !m_Paused && RL.IsMusicStreamPlaying(m_Music);

    public bool IsPaused => m_Playing && m_Paused;

    public float Time
    {
        get => m_Loaded && m_Playing ? RL.GetMusicTimePlayed(m_Music) : m_StartTime;
        set
        {
            var length = m_Clip?.Length ?? 0f;
            m_StartTime = Math.Clamp(value, 0f, length);
            if (m_Loaded && m_Playing) RL.SeekMusicStream(m_Music, m_StartTime);
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            if (m_Loaded) ApplyLoop();
        }
    }

    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = value;
            if (m_Loaded) RL.SetMusicVolume(m_Music, value);
        }
    }

    public float Pitch
    {
        get => m_Pitch;
        set
        {
            m_Pitch = value;
            if (m_Loaded) RL.SetMusicPitch(m_Music, Math.Max(0.01f, value));
        }
    }

    public float Pan
    {
        get => m_Pan;
        set
        {
            m_Pan = value;
            if (m_Loaded) RL.SetMusicPan(m_Music, ToRaylibPan(value));
        }
    }

    public void Play()
    {
        if (!m_Loaded) return;
        RL.StopMusicStream(m_Music);
        RL.PlayMusicStream(m_Music);
        if (m_StartTime > 0f) RL.SeekMusicStream(m_Music, m_StartTime);
        m_Playing = true;
        m_Paused = false;
    }

    public void Pause()
    {
        if (!m_Loaded || !m_Playing || m_Paused) return;
        RL.PauseMusicStream(m_Music);
        m_Paused = true;
    }

    public void Resume()
    {
        if (!m_Loaded || !IsPaused) return;
        RL.ResumeMusicStream(m_Music);
        m_Paused = false;
    }

    public void Stop()
    {
        if (m_Loaded) RL.StopMusicStream(m_Music);
        m_Playing = false;
        m_Paused = false;
        m_StartTime = 0f;
    }

    public void Update()
    {
        if (m_Loaded && m_Playing && !m_Paused) RL.UpdateMusicStream(m_Music);
    }

    public void Dispose()
    {
        Unload();
        m_Clip = null;
        m_Device.Forget(this);
    }

    // Raylib stops a stream that does not loop as soon as its last stretch is queued, before the device has played
    // it: a clip shorter than one queued stretch (a button click) was cut to a few milliseconds, and every other
    // lost its end. The stream gets a tail of silence longer than a stretch, so only silence is cut; a loop wraps
    // at the clip's own end.
    private const float SilentTailSeconds = 0.25f;

    private static AudioClip WithSilentTail(AudioClip clip)
    {
        var tail = (int)(clip.SampleRate * SilentTailSeconds) * clip.Channels;
        var samples = new short[clip.Samples.Length + tail];
        clip.Samples.CopyTo(samples, 0);
        return new AudioClip(clip.Name, samples, clip.Channels, clip.SampleRate);
    }

    private void ApplyLoop()
    {
        m_Music.Looping = m_Loop;
        m_Music.FrameCount = m_Loop ? Math.Min(m_ClipFrames, m_StreamFrames) : m_StreamFrames;
    }

    // Raylib pans from 0 (left) through 0.5 (centre) to 1 (right).
    private static float ToRaylibPan(float pan) => (Math.Clamp(pan, -1f, 1f) + 1f) * 0.5f;

    private void Load(AudioClip clip)
    {
        if (!m_Device.IsOpen) return;
        var image = WavDecoder.Encode(WithSilentTail(clip));
        m_Image = (byte*)NativeMemory.Alloc((nuint)image.Length);
        image.AsSpan().CopyTo(new Span<byte>(m_Image, image.Length));
        fixed (byte* type = s_WavType)
            m_Music = RL.LoadMusicStreamFromMemory((sbyte*)type, m_Image, image.Length);
        if (!RL.IsMusicValid(m_Music))
        {
            Diagnostics.EngineLog.Warning($"Sound '{clip.Name}' could not be streamed; it stays silent.");
            NativeMemory.Free(m_Image);
            m_Image = null;
            return;
        }
        m_Loaded = true;
        m_ClipFrames = (uint)clip.FrameCount;
        m_StreamFrames = m_Music.FrameCount;
        ApplyLoop();
        RL.SetMusicVolume(m_Music, m_Volume);
        RL.SetMusicPitch(m_Music, Math.Max(0.01f, m_Pitch));
        RL.SetMusicPan(m_Music, ToRaylibPan(m_Pan));
    }

    private void Unload()
    {
        if (m_Loaded)
        {
            RL.StopMusicStream(m_Music);
            RL.UnloadMusicStream(m_Music);
            m_Loaded = false;
        }
        if (m_Image != null)
        {
            NativeMemory.Free(m_Image);
            m_Image = null;
        }
        m_Playing = false;
        m_Paused = false;
    }
}
