using Framework.Sound;

namespace FrameworkRuntime;

/// <summary>Base of the scene helper that releases sound assets.</summary>
public abstract class SoundHelperBase : Behaviour, ISoundHelper
{
    public abstract void ReleaseSoundAsset(object soundAsset);
}

/// <summary>Base of a sound group's scene object (the parent of its agents).</summary>
public abstract class SoundGroupHelperBase : Behaviour, ISoundGroupHelper
{
}

/// <summary>Base of a sound agent's player; the runtime component places it or binds it to what it follows.</summary>
public abstract class SoundAgentHelperBase : Behaviour, ISoundAgentHelper
{
    public override UpdatePhase Phase => UpdatePhase.Framework;

    public abstract bool IsPlaying { get; }
    public abstract float Length { get; }
    /// <summary>Play position in seconds (the frame clock is <c>Runtime.Time</c> here).</summary>
    public new abstract float Time { get; set; }
    public abstract bool Mute { get; set; }
    public abstract bool Loop { get; set; }
    public abstract int Priority { get; set; }
    public abstract float Volume { get; set; }
    public abstract float Pitch { get; set; }
    public abstract float PanStereo { get; set; }
    public abstract float SpatialBlend { get; set; }
    public abstract float MaxDistance { get; set; }
    public abstract float DopplerLevel { get; set; }
    public abstract event EventHandler<ResetSoundAgentEventArgs>? ResetSoundAgent;
    public abstract void Play(float fadeInSeconds);
    public abstract void Stop(float fadeOutSeconds);
    public abstract void Pause(float fadeOutSeconds);
    public abstract void Resume(float fadeInSeconds);
    public abstract void Reset();
    public abstract bool SetSoundAsset(object soundAsset);

    /// <summary>Follows the entity logic while it is available, and frees the agent once it is not.</summary>
    public abstract void SetBindingEntity(Behaviour entityLogic);

    public abstract void SetWorldPosition(Vector3 worldPosition);
}

/// <summary>The default sound helper: hands assets back to the loader they came from.</summary>
public sealed class DefaultSoundHelper : SoundHelperBase
{
    internal IAssetLoader? Loader { get; set; }

    public override void ReleaseSoundAsset(object soundAsset) => Loader?.UnloadAsset(soundAsset);
}

public sealed class DefaultSoundGroupHelper : SoundGroupHelperBase
{
}
