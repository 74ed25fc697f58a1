namespace Framework.Sound;

/// <summary>A sound started (raised by the module to its runtime component).</summary>
public sealed partial class PlaySoundSuccessEventArgs : FrameworkEventArgs
{
    public static partial PlaySoundSuccessEventArgs Create(int serialId, string soundAssetName, ISoundAgent soundAgent, float duration, object? userData);
}

/// <summary>A sound could not start (raised by the module to its runtime component).</summary>
public sealed partial class PlaySoundFailureEventArgs : FrameworkEventArgs
{
    public static partial PlaySoundFailureEventArgs Create(int serialId, string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams,
        PlaySoundErrorCode errorCode, string errorMessage, object? userData);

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
