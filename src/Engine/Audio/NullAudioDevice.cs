using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// No sound output: voices are silent but play for the clip's length on the given clock, so everything that waits
/// for a sound to end behaves as with a speaker. On a fake clock it is the headless tests' audio.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly IMonotonicClock m_Clock;

    public NullAudioDevice(IMonotonicClock clock)
    {
        m_Clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public string Name => "null";
    public bool IsReady => false;
    public bool IsOpen { get; private set; } = true;

    public IAudioVoice CreateVoice() => new NullAudioVoice(m_Clock);

    public void Close() => IsOpen = false;
}

/// <summary>A silent voice whose position follows a clock at its pitch.</summary>
public sealed class NullAudioVoice : IAudioVoice
{
    private readonly IMonotonicClock m_Clock;
    private AudioClip? m_Clip;
    private bool m_Playing;
    private bool m_Paused;
    private float m_Pitch = 1f;
    // Position at m_AnchorSeconds on the clock; while running it moves on from there.
    private double m_AnchorPosition;
    private double m_AnchorSeconds;

    public NullAudioVoice(IMonotonicClock clock)
    {
        m_Clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    private bool Running => m_Playing && !m_Paused;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value;
            m_Playing = false;
            m_Paused = false;
            m_AnchorPosition = 0;
        }
    }

    public bool IsPlaying => Running && m_Clip != null && (Loop || Position() < m_Clip.Length);

    public bool IsPaused => m_Playing && m_Paused;

    public float Time
    {
        get
        {
            if (m_Clip == null) return 0f;
            var p = Position();
            if (Loop && m_Clip.Length > 0) return (float)(p % m_Clip.Length);
            return (float)Math.Min(p, m_Clip.Length);
        }
        set
        {
            var length = m_Clip?.Length ?? 0f;
            m_AnchorPosition = Math.Clamp(value, 0f, length);
            m_AnchorSeconds = m_Clock.Seconds;
        }
    }

    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    public float Pitch
    {
        get => m_Pitch;
        set
        {
            Anchor();
            m_Pitch = Math.Max(0f, value);
        }
    }

    public float Pan { get; set; }

    public void Play()
    {
        if (m_Clip == null) return;
        // A finished sound plays again from the start, as a stopped one does.
        if (!Loop && Position() >= m_Clip.Length) m_AnchorPosition = 0;
        m_AnchorSeconds = m_Clock.Seconds;
        m_Playing = true;
        m_Paused = false;
    }

    public void Pause()
    {
        if (!Running) return;
        Anchor();
        m_Paused = true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        m_AnchorSeconds = m_Clock.Seconds;
        m_Paused = false;
    }

    public void Stop()
    {
        m_Playing = false;
        m_Paused = false;
        m_AnchorPosition = 0;
    }

    public void Update() { }

    public void Dispose() => Clip = null;

    private double Position() => Running ? m_AnchorPosition + (m_Clock.Seconds - m_AnchorSeconds) * m_Pitch : m_AnchorPosition;

    private void Anchor()
    {
        m_AnchorPosition = Position();
        m_AnchorSeconds = m_Clock.Seconds;
    }
}
