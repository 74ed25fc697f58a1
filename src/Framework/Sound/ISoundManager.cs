/*
 * Defines how game code plays sounds by asset name within named groups and controls them
 * afterwards by serial id. Loader, helper, groups and agent helpers are supplied through the setup
 * methods, while playing reports its outcome through the two events. Loading sounds and loaded
 * sounds are addressed separately.
 */
namespace Framework.Sound;

public interface ISoundManager
{
    int SoundGroupCount { get; }

    event EventHandler<PlaySoundSuccessEventArgs>? PlaySoundSuccess;
    event EventHandler<PlaySoundFailureEventArgs>? PlaySoundFailure;

    /// <summary>
    /// Takes any IAssetLoader, so a decoding loader such as ContentSoundAssetLoader can stand in
    /// front of the real source.
    /// </summary>
    void SetResourceManager(IAssetLoader resourceManager);
    void SetSoundHelper(ISoundHelper soundHelper);

    bool HasSoundGroup(string soundGroupName);
    ISoundGroup? GetSoundGroup(string soundGroupName);
    ISoundGroup[] GetAllSoundGroups();
    void GetAllSoundGroups(List<ISoundGroup> results);
    bool AddSoundGroup(string soundGroupName, ISoundGroupHelper soundGroupHelper);
    bool AddSoundGroup(string soundGroupName, bool avoidBeingReplacedBySamePriority, bool soundGroupMute, float soundGroupVolume, ISoundGroupHelper soundGroupHelper);
    void AddSoundAgentHelper(string soundGroupName, ISoundAgentHelper soundAgentHelper);

    int[] GetAllLoadingSoundSerialIds();
    void GetAllLoadingSoundSerialIds(List<int> results);
    bool IsLoadingSound(int serialId);

    int PlaySound(string soundAssetName, string soundGroupName);
    int PlaySound(string soundAssetName, string soundGroupName, int priority);
    int PlaySound(string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams);
    /// <summary>
    /// Overload choice follows the static type: an int as third argument is taken as the priority
    /// and a PlaySoundParams as parameters. Cast such a value to object to pass it as user data.
    /// </summary>
    int PlaySound(string soundAssetName, string soundGroupName, object? userData);
    int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams);
    int PlaySound(string soundAssetName, string soundGroupName, int priority, object? userData);
    int PlaySound(string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams, object? userData);
    int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, object? userData);

    bool StopSound(int serialId);
    bool StopSound(int serialId, float fadeOutSeconds);
    void StopAllLoadedSounds();
    void StopAllLoadedSounds(float fadeOutSeconds);
    /// <summary>
    /// Takes no fade, unlike the call for loaded sounds; silencing everything needs both calls.
    /// </summary>
    void StopAllLoadingSounds();
    void PauseSound(int serialId);
    void PauseSound(int serialId, float fadeOutSeconds);
    void ResumeSound(int serialId);
    void ResumeSound(int serialId, float fadeInSeconds);
}
