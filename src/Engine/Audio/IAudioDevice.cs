namespace Engine.Audio;

/// <summary>
/// The sound output of the program, registered by the host as an engine service. All calls on the main thread.
/// A device that is not ready still hands out voices: they are silent and keep time, so the game goes on.
/// </summary>
public interface IAudioDevice
{
    /// <summary>"raylib", "null"...</summary>
    string Name { get; }

    /// <summary>True while sound actually reaches a speaker.</summary>
    bool IsReady { get; }

    /// <summary>True until <see cref="Close"/>.</summary>
    bool IsOpen { get; }

    /// <summary>A player for one source; disposed by its owner.</summary>
    IAudioVoice CreateVoice();

    /// <summary>Releases every voice and the device; later voices are silent.</summary>
    void Close();
}

/// <summary>
/// One playing channel: a clip and its playback state. Volume, pitch and pan apply at once; fades are the caller's
/// per-frame business.
/// </summary>
public interface IAudioVoice : IDisposable
{
    AudioClip? Clip { get; set; }
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Play position in seconds; setting it seeks.</summary>
    float Time { get; set; }

    bool Loop { get; set; }

    /// <summary>0..1; the caller folds mute into it.</summary>
    float Volume { get; set; }

    /// <summary>Playback rate, 1 is normal.</summary>
    float Pitch { get; set; }

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    float Pan { get; set; }

    /// <summary>Starts from <see cref="Time"/> (or the start after a stop).</summary>
    void Play();

    void Pause();
    void Resume();

    /// <summary>Stops and rewinds.</summary>
    void Stop();

    /// <summary>Once per frame: streaming backends refill their buffers here.</summary>
    void Update();
}
