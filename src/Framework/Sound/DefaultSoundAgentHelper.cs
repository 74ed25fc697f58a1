/*
 * Plays one sound at a time for a sound agent, driving an audio source on the helper's own object.
 * A sound asset is set first, then Play, Pause, Resume and Stop act on the source, either at once
 * or at the end of a fade routine. One fade exists at a time, and each of these calls cancels the
 * previous one before doing its work. Update watches for the end of the sound and follows a bound
 * entity; when the sound ends or the entity becomes unavailable, it raises ResetSoundAgent, whose
 * handler is expected to lead back to Reset.
 */
using Engine.Audio;
using Engine.Routines;
using Framework.Sound;

namespace FrameworkRuntime;

/// <summary>
/// Plays an agent's sound on an engine audio source on its own object. Fades are per-frame volume changes on the
/// unscaled clock, so a paused game still fades its music. Once the sound has ended (not while it is paused) the
/// helper asks for its agent to be reset, which frees the agent.
/// </summary>
public sealed class DefaultSoundAgentHelper : SoundAgentHelperBase
{
    /// <summary>
    /// Pivot for flipping the priority order: framework priority 0 becomes 128 and 10 becomes 118,
    /// and subtracting again gives the original value.
    /// </summary>
    private const int EnginePriorityBase = 128;

    private Transform? m_CachedTransform;
    private AudioSource? m_AudioSource;
    private Behaviour? m_BindingEntityLogic;
    /// <summary>
    /// The volume Resume returns to, captured by Pause before any fade lowers it.
    /// </summary>
    private float m_VolumeWhenPause;
    /// <summary>
    /// While the application is paused a silent source does not mean the sound has ended, so Update
    /// skips its end check.
    /// </summary>
    private bool m_ApplicationPauseFlag;
    /// <summary>
    /// Set only once the source is really paused, not while the fade towards the pause is still
    /// running.
    /// </summary>
    private bool m_Paused;
    /// <summary>
    /// The running fade, or null. Starting another without StopFade would leave two routines
    /// writing the same volume.
    /// </summary>
    private Routine? m_Fade;

    /// <summary>The engine source this helper plays on (added to its object when missing).</summary>
    public AudioSource AudioSource => m_AudioSource ??= CreateSource();

    /// <summary>
    /// A paused sound counts as playing; otherwise Update would take it for finished and have the
    /// agent reset.
    /// </summary>
    public override bool IsPlaying => AudioSource.IsPlaying || m_Paused;
    public override float Length => AudioSource.Length;
    public override float Time { get => AudioSource.PlayPosition; set => AudioSource.PlayPosition = value; }
    public override bool Mute { get => AudioSource.Mute; set => AudioSource.Mute = value; }
    public override bool Loop { get => AudioSource.Loop; set => AudioSource.Loop = value; }

    /// <summary>The framework's priority (higher wins) kept in the engine's form (lower wins).</summary>
    public override int Priority
    {
        get => EnginePriorityBase - AudioSource.Priority;
        set => AudioSource.Priority = EnginePriorityBase - value;
    }

    public override float Volume { get => AudioSource.Volume; set => AudioSource.Volume = value; }
    public override float Pitch { get => AudioSource.Pitch; set => AudioSource.Pitch = value; }
    public override float PanStereo { get => AudioSource.PanStereo; set => AudioSource.PanStereo = value; }
    public override float SpatialBlend { get => AudioSource.SpatialBlend; set => AudioSource.SpatialBlend = value; }
    public override float MaxDistance { get => AudioSource.MaxDistance; set => AudioSource.MaxDistance = value; }
    public override float DopplerLevel { get => AudioSource.DopplerLevel; set => AudioSource.DopplerLevel = value; }

    /// <summary>The entity logic the sound follows, or null.</summary>
    public Behaviour? BindingEntityLogic => m_BindingEntityLogic;

    public override event EventHandler<ResetSoundAgentEventArgs>? ResetSoundAgent;

    protected override void Awake()
    {
        m_CachedTransform = Transform;
        // Reading the property creates and configures the source now instead of at the first play.
        _ = AudioSource;
    }

    public override void Play(float fadeInSeconds)
    {
        // A fade-out left from Stop would otherwise finish later and stop the new sound.
        StopFade();
        m_Paused = false;
        AudioSource.Play();
        if (fadeInSeconds > 0f)
        {
            // The volume set beforehand is the fade's target, so it is read before the source is
            // silenced.
            var volume = AudioSource.Volume;
            AudioSource.Volume = 0f;
            m_Fade = StartFade(volume, fadeInSeconds, null);
        }
    }

    public override void Stop(float fadeOutSeconds)
    {
        StopFade();
        // The fade needs a routine on an active object; on an inactive one the stop is done at
        // once.
        if (fadeOutSeconds > 0f && GameObject.ActiveInHierarchy)
        {
            m_Fade = StartFade(0f, fadeOutSeconds, StopNow);
            return;
        }
        StopNow();
    }

    public override void Pause(float fadeOutSeconds)
    {
        StopFade();
        // Must come before the fade, which takes the source down to 0.
        m_VolumeWhenPause = AudioSource.Volume;
        if (fadeOutSeconds > 0f && GameObject.ActiveInHierarchy)
        {
            m_Fade = StartFade(0f, fadeOutSeconds, PauseNow);
            return;
        }
        PauseNow();
    }

    public override void Resume(float fadeInSeconds)
    {
        // Also cancels a pause still fading out, whose PauseNow would otherwise pause the sound
        // again.
        StopFade();
        AudioSource.UnPause();
        m_Paused = false;
        // The fade starts from the present volume, so a pause cut off halfway rises from there
        // without a jump.
        if (fadeInSeconds > 0f) m_Fade = StartFade(m_VolumeWhenPause, fadeInSeconds, null);
        else AudioSource.Volume = m_VolumeWhenPause;
    }

    public override void Reset()
    {
        StopFade();
        (m_CachedTransform ?? Transform).LocalPosition = Vector3.Zero;
        // An empty clip marks the helper as idle, which keeps Update from asking for a reset
        // again.
        AudioSource.Clip = null;
        m_BindingEntityLogic = null;
        m_VolumeWhenPause = 0f;
        m_Paused = false;
    }

    public override bool SetSoundAsset(object soundAsset)
    {
        // A refused asset leaves the source's current clip untouched.
        if (soundAsset is not AudioClip clip) return false;
        AudioSource.Clip = clip;
        return true;
    }

    public override void SetBindingEntity(Behaviour entityLogic)
    {
        // Kept even when unavailable now: a later Update then finds it so and asks for a reset.
        m_BindingEntityLogic = entityLogic;
        if (!IsAvailable(entityLogic)) return;
        UpdateAgentPosition();
    }

    public override void SetWorldPosition(Vector3 worldPosition) => (m_CachedTransform ?? Transform).Position = worldPosition;

    protected override void Update()
    {
        // Asks for a reset only when a clip is set, nothing plays or is paused, the application
        // runs, and someone listens.
        if (!m_ApplicationPauseFlag && !IsPlaying && AudioSource.Clip != null && ResetSoundAgent != null)
        {
            RequestReset();
            return;
        }
        if (m_BindingEntityLogic != null) UpdateAgentPosition();
    }

    protected override void OnApplicationPause(bool paused) => m_ApplicationPauseFlag = paused;

    private void UpdateAgentPosition()
    {
        if (IsAvailable(m_BindingEntityLogic))
        {
            (m_CachedTransform ?? Transform).Position = m_BindingEntityLogic!.Transform.Position;
            return;
        }
        // A sound whose entity is gone or inactive is given up rather than left at its last
        // position.
        RequestReset();
    }

    private static bool IsAvailable(Behaviour? logic) => logic.IsAlive() && !logic!.IsDestroyPending && logic.IsActiveAndEnabled;

    private void RequestReset()
    {
        var handler = ResetSoundAgent;
        if (handler == null) return;
        var e = ResetSoundAgentEventArgs.Create();
        try
        {
            handler(this, e);
        }
        finally
        {
            // The arguments go back to the pool even if a handler throws, so handlers must not
            // keep them after returning.
            ReferencePool.Release(e);
        }
    }

    private void StopNow()
    {
        // The clip stays set, so the next Update sees a finished sound and requests the reset that
        // frees the agent.
        AudioSource.Stop();
        m_Paused = false;
    }

    private void PauseNow()
    {
        AudioSource.Pause();
        m_Paused = true;
    }

    private Routine StartFade(float target, float seconds, Action? then) => StartRoutine(FadeToVolume(target, seconds, then));

    /// <summary>
    /// A cancelled fade does not run its closing action, so its pending stop or pause is dropped
    /// with it.
    /// </summary>
    private void StopFade()
    {
        if (m_Fade == null) return;
        StopRoutine(m_Fade);
        m_Fade = null;
    }

    private IEnumerator FadeToVolume(float target, float seconds, Action? then)
    {
        // Read when the routine first runs; Play therefore sets the volume to 0 before starting
        // it.
        var from = AudioSource.Volume;
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += UnscaledFrameSeconds();
            // Linear in elapsed time: from 0.8 to 0 over 2 seconds, the volume is 0.6 after 0.5
            // seconds. The clamp keeps a long last frame from overshooting the target.
            AudioSource.Volume = from + (target - from) * Math.Clamp(elapsed / seconds, 0f, 1f);
        }
        AudioSource.Volume = target;
        // Cleared before the closing action, so a later StopFade does not try to stop a finished
        // routine.
        m_Fade = null;
        then?.Invoke();
    }

    private float UnscaledFrameSeconds() => Runtime.Time.UnscaledDeltaTime;

    private AudioSource CreateSource()
    {
        var source = GetOrAddComponent<AudioSource>();
        // Sound starts only through Play, not when the object wakes.
        source.PlayOnAwake = false;
        source.CustomRolloff = true;
        return source;
    }
}
