/*
 * Carries the settings of one sound play, along with the defaults and error codes the sound
 * classes share. A record starts at the values in Constant, the caller changes what it needs, and
 * a sound group applies the record to the agent it picks. The m_Referenced flag separates pooled
 * records, which ReleaseIfReferenced hands back, from plain or copied ones, which it leaves alone.
 * Once released, a record belongs to the pool and its old holder must not touch it.
 */
namespace Framework.Sound;

/// <summary>How one sound plays. Records made with <see cref="Create"/> come from the reference pool and go back after use.</summary>
public sealed class PlaySoundParams : IReference
{
    private bool m_Referenced;
    private float m_Time;
    private bool m_MuteInSoundGroup;
    private bool m_Loop;
    private int m_Priority;
    private float m_VolumeInSoundGroup;
    private float m_FadeInSeconds;
    private float m_Pitch;
    private float m_PanStereo;
    private float m_SpatialBlend;
    private float m_MaxDistance;
    private float m_DopplerLevel;

    /// <summary>
    /// Runs Clear so that a new record holds the play defaults, not the runtime's zeros: volume and
    /// pitch, for example, start at 1.
    /// </summary>
    public PlaySoundParams() => Clear();

    /// <summary>True for pooled records, which the module releases when it is done with them.</summary>
    public bool Referenced => m_Referenced;

    public float Time { get => m_Time; set => m_Time = value; }
    public bool MuteInSoundGroup { get => m_MuteInSoundGroup; set => m_MuteInSoundGroup = value; }
    public bool Loop { get => m_Loop; set => m_Loop = value; }
    /// <summary>
    /// A group lets a request take over a playing agent of lower priority, so a larger number wins:
    /// a request at 5 can replace a sound at 3, but not one at 8.
    /// </summary>
    public int Priority { get => m_Priority; set => m_Priority = value; }
    public float VolumeInSoundGroup { get => m_VolumeInSoundGroup; set => m_VolumeInSoundGroup = value; }
    public float FadeInSeconds { get => m_FadeInSeconds; set => m_FadeInSeconds = value; }
    public float Pitch { get => m_Pitch; set => m_Pitch = value; }
    public float PanStereo { get => m_PanStereo; set => m_PanStereo = value; }
    public float SpatialBlend { get => m_SpatialBlend; set => m_SpatialBlend = value; }
    public float MaxDistance { get => m_MaxDistance; set => m_MaxDistance = value; }
    public float DopplerLevel { get => m_DopplerLevel; set => m_DopplerLevel = value; }

    public static PlaySoundParams Create()
    {
        var p = ReferencePool.Acquire<PlaySoundParams>();
        // Set after the acquire because the constructor and Clear both leave the flag false.
        p.m_Referenced = true;
        return p;
    }

    /// <summary>An unpooled copy, for holders that outlive the original (queued events).</summary>
    public PlaySoundParams Copy() => new()
    {
        m_Time = m_Time,
        m_MuteInSoundGroup = m_MuteInSoundGroup,
        m_Loop = m_Loop,
        m_Priority = m_Priority,
        m_VolumeInSoundGroup = m_VolumeInSoundGroup,
        m_FadeInSeconds = m_FadeInSeconds,
        m_Pitch = m_Pitch,
        m_PanStereo = m_PanStereo,
        m_SpatialBlend = m_SpatialBlend,
        m_MaxDistance = m_MaxDistance,
        m_DopplerLevel = m_DopplerLevel,
    };

    public void Clear()
    {
        // Dropping the flag with the settings means a cleared record counts as unpooled until
        // Create marks it again.
        m_Referenced = false;
        m_Time = Constant.DefaultTime;
        m_MuteInSoundGroup = Constant.DefaultMute;
        m_Loop = Constant.DefaultLoop;
        m_Priority = Constant.DefaultPriority;
        m_VolumeInSoundGroup = Constant.DefaultVolume;
        m_FadeInSeconds = Constant.DefaultFadeInSeconds;
        m_Pitch = Constant.DefaultPitch;
        m_PanStereo = Constant.DefaultPanStereo;
        m_SpatialBlend = Constant.DefaultSpatialBlend;
        m_MaxDistance = Constant.DefaultMaxDistance;
        m_DopplerLevel = Constant.DefaultDopplerLevel;
    }

    internal void ReleaseIfReferenced()
    {
        // Records built with new or Copy fail this test and stay with their holder.
        if (m_Referenced) ReferencePool.Release(this);
    }
}

/// <summary>The defaults of every play.</summary>
public static class Constant
{
    public const float DefaultTime = 0f;
    public const bool DefaultMute = false;
    public const bool DefaultLoop = false;
    public const int DefaultPriority = 0;
    public const float DefaultVolume = 1f;
    public const float DefaultFadeInSeconds = 0f;
    /// <summary>
    /// Not part of the record: stops and pauses called without a fade time use it.
    /// </summary>
    public const float DefaultFadeOutSeconds = 0f;
    public const float DefaultPitch = 1f;
    public const float DefaultPanStereo = 0f;
    public const float DefaultSpatialBlend = 0f;
    public const float DefaultMaxDistance = 100f;
    public const float DefaultDopplerLevel = 1f;
}

/// <summary>
/// Unknown is zero, so it is both the default value and what cleared failure events return to.
/// </summary>
public enum PlaySoundErrorCode : byte
{
    Unknown = 0,
    SoundGroupNotExist = 1,
    SoundGroupHasNoAgent = 2,
    LoadAssetFailure = 3,
    IgnoredDueToLowPriority = 4,
    SetSoundAssetFailure = 5,
}
