namespace Engine.Audio;

/// <summary>
/// Plays one clip for its scene object through the runtime's audio device (a silent, time-keeping voice when the
/// runtime has none). Spatial settings are kept for the callers that read them back; playback is not positioned.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public override UpdatePhase Phase => UpdatePhase.Late;

    public const int DefaultPriority = 128;

    private IAudioVoice? m_Voice;
    private bool m_Mute;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private float m_Pan;
    private bool m_Loop;

    public AudioClip? Clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    /// <summary>The clip's length in seconds; 0 without a clip.</summary>
    public float Length => Voice.Clip?.Length ?? 0f;

    public bool IsPlaying => Voice.IsPlaying;

    /// <summary>Play position in seconds; setting it seeks.</summary>
    public float PlayPosition
    {
        get => Voice.Time;
        set => Voice.Time = value;
    }

    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            ApplyVolume();
        }
    }

    public bool Loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            Voice.Loop = value;
        }
    }

    /// <summary>0 is the most important, 256 the least (the engine's convention).</summary>
    public int Priority { get; set; } = DefaultPriority;

    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => m_Pitch;
        set
        {
            m_Pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            Voice.Pitch = m_Pitch;
        }
    }

    /// <summary>-1 left .. 1 right.</summary>
    public float PanStereo
    {
        get => m_Pan;
        set
        {
            m_Pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            Voice.Pan = m_Pan;
        }
    }

    public float SpatialBlend { get; set; }
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get; set; } = 1f;
    public bool CustomRolloff { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>The voice behind this source (the device's, or a silent one).</summary>
    public IAudioVoice Voice => m_Voice ??= CreateVoice();

    public void Play() => Voice.Play();
    public void Pause() => Voice.Pause();
    public void UnPause() => Voice.Resume();
    public void Stop() => Voice.Stop();

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void Update() => m_Voice?.Update();

    protected internal override void OnDisable() => m_Voice?.Stop();

    protected internal override void OnDestroy()
    {
        m_Voice?.Dispose();
        m_Voice = null;
    }

    private void ApplyVolume() => Voice.Volume = m_Mute ? 0f : m_Volume;

    private IAudioVoice CreateVoice()
    {
        var device = Runtime.Services.TryGet<IAudioDevice>();
        var voice = device is { IsOpen: true } ? device.CreateVoice() : new NullAudioVoice(Runtime.Clock);
        voice.Volume = m_Mute ? 0f : m_Volume;
        voice.Pitch = m_Pitch;
        voice.Pan = m_Pan;
        voice.Loop = m_Loop;
        return voice;
    }
}
