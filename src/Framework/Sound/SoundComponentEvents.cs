/*
 * Translates the module's sound results into queued events for the game, and defines the record
 * that carries a play's extras through the module. The component attaches a PlaySoundInfo to each
 * request as user data, and the Create methods here unwrap it so that listeners see the caller's
 * own data and entity. Values are copied out because the PlaySoundInfo goes back to the pool right
 * after the event is fired, while the event may be handled later. The event classes share their
 * names with those in Framework.Sound, so the module's versions are written with their full
 * namespace.
 */
using Framework.Sound;

namespace FrameworkRuntime;

/// <summary>A sound started; the sound's agent, and the entity it follows if any.</summary>
public sealed class PlaySoundSuccessEventArgs : GameEventArgs
{
    /// <summary>
    /// Computed once per type and returned by Id, so all instances of this event share one number.
    /// </summary>
    public static readonly int EventId = EventIds.Of(typeof(PlaySoundSuccessEventArgs));

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = string.Empty;
    /// <summary>
    /// The live agent, not a snapshot: its group may have given it another sound by the time the
    /// event is handled. Comparing its SerialId with the event's shows whether it still has this
    /// one.
    /// </summary>
    public ISoundAgent? SoundAgent { get; private set; }
    public float Duration { get; private set; }
    public Behaviour? BindingEntity { get; private set; }
    public object? UserData { get; private set; }

    internal static PlaySoundSuccessEventArgs Create(Framework.Sound.PlaySoundSuccessEventArgs e)
    {
        var info = e.UserData as PlaySoundInfo;
        var args = ReferencePool.Acquire<PlaySoundSuccessEventArgs>();
        args.SerialId = e.SerialId;
        args.SoundAssetName = e.SoundAssetName;
        args.SoundAgent = e.SoundAgent;
        args.Duration = e.Duration;
        args.BindingEntity = info?.BindingEntity;
        // Tests the wrapper, not its content: when the caller passed no data the result is null,
        // and the internal PlaySoundInfo is never exposed in its place.
        args.UserData = info != null ? info.UserData : e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        // Clearing the references keeps a pooled event from holding on to an agent, an entity or
        // user data.
        SoundAgent = null;
        Duration = 0f;
        BindingEntity = null;
        UserData = null;
    }
}

/// <summary>A sound could not start: why (<see cref="ErrorCode"/>) and what was asked.</summary>
public sealed class PlaySoundFailureEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of(typeof(PlaySoundFailureEventArgs));

    public override int Id => EventId;
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = string.Empty;
    public string SoundGroupName { get; private set; } = string.Empty;

    /// <summary>A copy of the request's parameters: the request's own record goes back to the pool before this event is handled.</summary>
    public PlaySoundParams? PlaySoundParams { get; private set; }

    public Behaviour? BindingEntity { get; private set; }
    public PlaySoundErrorCode ErrorCode { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    internal static PlaySoundFailureEventArgs Create(Framework.Sound.PlaySoundFailureEventArgs e)
    {
        var info = e.UserData as PlaySoundInfo;
        var args = ReferencePool.Acquire<PlaySoundFailureEventArgs>();
        args.SerialId = e.SerialId;
        args.SoundAssetName = e.SoundAssetName;
        args.SoundGroupName = e.SoundGroupName;
        // A request without a parameter record gives null here.
        args.PlaySoundParams = e.PlaySoundParams?.Copy();
        args.BindingEntity = info?.BindingEntity;
        args.ErrorCode = e.ErrorCode;
        args.ErrorMessage = e.ErrorMessage;
        args.UserData = info != null ? info.UserData : e.UserData;
        return args;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        SoundGroupName = string.Empty;
        // The copy was never pooled, so dropping the reference is enough and no release is due.
        PlaySoundParams = null;
        BindingEntity = null;
        ErrorCode = PlaySoundErrorCode.Unknown;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}

/// <summary>What the runtime adds to a play request: the entity to follow or the place to sound at.</summary>
internal sealed class PlaySoundInfo : IReference
{
    public Behaviour? BindingEntity { get; private set; }
    public System.Numerics.Vector3 WorldPosition { get; private set; }
    public object? UserData { get; private set; }

    /// <summary>
    /// Ownership passes with the request: the component's success or failure handler releases the
    /// record.
    /// </summary>
    public static PlaySoundInfo Create(Behaviour? bindingEntity, System.Numerics.Vector3 worldPosition, object? userData)
    {
        var info = ReferencePool.Acquire<PlaySoundInfo>();
        info.BindingEntity = bindingEntity;
        info.WorldPosition = worldPosition;
        info.UserData = userData;
        return info;
    }

    public void Clear()
    {
        // Lets go of the entity and user data, so an idle record does not keep them alive.
        BindingEntity = null;
        WorldPosition = default;
        UserData = null;
    }
}
