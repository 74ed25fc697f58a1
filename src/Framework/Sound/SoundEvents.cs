using Framework.Event;

namespace Framework.Sound;

/// <summary>A sound started (raised by the module to its runtime component).</summary>
public sealed class PlaySoundSuccessEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = string.Empty;
    public ISoundAgent? SoundAgent { get; private set; }
    public float Duration { get; private set; }
    public object? UserData { get; private set; }

    public static PlaySoundSuccessEventArgs Create(int serialId, string soundAssetName, ISoundAgent soundAgent, float duration, object? userData)
    {
        var e = ReferencePool.Acquire<PlaySoundSuccessEventArgs>();
        e.SerialId = serialId;
        e.SoundAssetName = soundAssetName;
        e.SoundAgent = soundAgent;
        e.Duration = duration;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        SoundAgent = null;
        Duration = 0f;
        UserData = null;
    }
}

/// <summary>A sound could not start (raised by the module to its runtime component).</summary>
public sealed class PlaySoundFailureEventArgs : FrameworkEventArgs
{
    public int SerialId { get; private set; }
    public string SoundAssetName { get; private set; } = string.Empty;
    public string SoundGroupName { get; private set; } = string.Empty;
    public PlaySoundParams? PlaySoundParams { get; private set; }
    public PlaySoundErrorCode ErrorCode { get; private set; }
    public string ErrorMessage { get; private set; } = string.Empty;
    public object? UserData { get; private set; }

    public static PlaySoundFailureEventArgs Create(int serialId, string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams,
        PlaySoundErrorCode errorCode, string errorMessage, object? userData)
    {
        var e = ReferencePool.Acquire<PlaySoundFailureEventArgs>();
        e.SerialId = serialId;
        e.SoundAssetName = soundAssetName;
        e.SoundGroupName = soundGroupName;
        e.PlaySoundParams = playSoundParams;
        e.ErrorCode = errorCode;
        e.ErrorMessage = errorMessage;
        e.UserData = userData;
        return e;
    }

    public override void Clear()
    {
        SerialId = 0;
        SoundAssetName = string.Empty;
        SoundGroupName = string.Empty;
        PlaySoundParams = null;
        ErrorCode = PlaySoundErrorCode.Unknown;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}
