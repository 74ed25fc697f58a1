namespace Framework.Sound;

/// <summary>The player behind one sound agent (an engine audio source in the runtime).</summary>
public interface ISoundAgentHelper
{
    /// <summary>True while the sound has not ended: playing, or paused.</summary>
    bool IsPlaying { get; }
    float Length { get; }
    float Time { get; set; }
    bool Mute { get; set; }
    bool Loop { get; set; }
    int Priority { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    float PanStereo { get; set; }
    float SpatialBlend { get; set; }
    float MaxDistance { get; set; }
    float DopplerLevel { get; set; }

    /// <summary>Raised when the player wants its agent reset (its sound ended, or what it followed went away).</summary>
    event EventHandler<ResetSoundAgentEventArgs>? ResetSoundAgent;

    void Play(float fadeInSeconds);
    void Stop(float fadeOutSeconds);
    void Pause(float fadeOutSeconds);
    void Resume(float fadeInSeconds);
    void Reset();

    /// <summary>False when the asset is not something this player can play.</summary>
    bool SetSoundAsset(object soundAsset);
}

/// <summary>Releases the assets sounds were played from.</summary>
public interface ISoundHelper
{
    void ReleaseSoundAsset(object soundAsset);
}

/// <summary>A sound group's scene side; it has no operations of its own.</summary>
public interface ISoundGroupHelper
{
}

public interface ISoundGroup
{
    string Name { get; }
    int SoundAgentCount { get; }
    bool AvoidBeingReplacedBySamePriority { get; set; }
    bool Mute { get; set; }
    float Volume { get; set; }
    ISoundGroupHelper Helper { get; }
    void StopAllLoadedSounds();
    void StopAllLoadedSounds(float fadeOutSeconds);
}

public interface ISoundAgent
{
    ISoundGroup SoundGroup { get; }
    int SerialId { get; }
    bool IsPlaying { get; }
    float Length { get; }
    float Time { get; set; }
    bool Mute { get; }
    bool MuteInSoundGroup { get; set; }
    bool Loop { get; set; }
    int Priority { get; set; }
    float Volume { get; }
    float VolumeInSoundGroup { get; set; }
    float Pitch { get; set; }
    float PanStereo { get; set; }
    float SpatialBlend { get; set; }
    float MaxDistance { get; set; }
    float DopplerLevel { get; set; }
    ISoundAgentHelper Helper { get; }
    void Play();
    void Play(float fadeInSeconds);
    void Stop();
    void Stop(float fadeOutSeconds);
    void Pause();
    void Pause(float fadeOutSeconds);
    void Resume();
    void Resume(float fadeInSeconds);
    void Reset();
}

public sealed partial class ResetSoundAgentEventArgs : FrameworkEventArgs
{
    public static partial ResetSoundAgentEventArgs Create();
}
