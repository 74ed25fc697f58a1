/*
 * Follows a sound request from PlaySound to the loader's answer, then hands the asset to a sound
 * group. PlaySound checks the group, gives out a serial id, lists it as loading and passes a
 * pending record to the loader. The success or failure callback takes that record, clears the id,
 * raises the matching event and gives pooled objects back. Stopping a request that is still
 * loading marks its id, and the callback then drops the result. The resource manager and sound
 * helper must be set before PlaySound is called.
 */
namespace Framework.Sound;

/// <summary>
/// Plays sound assets in named groups of a fixed number of agents. A request loads its asset and takes a free agent
/// of its group, or replaces a sound of lower (or, where the group allows it, equal and older) priority.
/// </summary>
internal sealed partial class SoundManager : FrameworkModule, ISoundManager
{
    /// <summary>
    /// Finds groups by exact, case-sensitive name. It holds the same groups as the ordered list, so
    /// a change to one must be made to the other.
    /// </summary>
    private readonly Dictionary<string, SoundGroup> m_SoundGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps groups in the order they were added, which a dictionary does not promise.
    /// </summary>
    private readonly List<SoundGroup> m_SoundGroupOrder = new();
    /// <summary>
    /// Ids handed to the loader and neither answered nor stopped yet. Stopping moves an id from
    /// here to the release set.
    /// </summary>
    private readonly List<int> m_SoundsBeingLoaded = new();
    /// <summary>
    /// Ids stopped while their load was running. The loader is not told, so the mark waits here
    /// until a callback removes it and discards the result.
    /// </summary>
    private readonly HashSet<int> m_SoundsToReleaseOnLoad = new();
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private IAssetLoader? m_ResourceManager;
    private ISoundHelper? m_SoundHelper;
    private int m_Serial;
    // Orders agents by when they took their asset; a counter, so sounds set within one clock tick still order.
    private long m_SetSoundAssetSequence;

    public SoundManager()
    {
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback);
    }

    internal override int Priority => ModulePriorities.Default;

    public int SoundGroupCount => m_SoundGroups.Count;

    public event EventHandler<PlaySoundSuccessEventArgs>? PlaySoundSuccess;

    public event EventHandler<PlaySoundFailureEventArgs>? PlaySoundFailure;

    internal override void Update(float elapseSeconds, float realElapseSeconds) { }

    internal override void Shutdown()
    {
        // Must come before the groups are cleared, because it walks the group list to reach the
        // playing sounds.
        StopAllLoadedSounds();
        m_SoundGroups.Clear();
        m_SoundGroupOrder.Clear();
        m_SoundsBeingLoaded.Clear();
        m_SoundsToReleaseOnLoad.Clear();
    }

    public void SetResourceManager(IAssetLoader resourceManager)
        => m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    public void SetSoundHelper(ISoundHelper soundHelper)
        => m_SoundHelper = soundHelper ?? throw new FrameworkException("Sound helper is invalid.");

    public bool HasSoundGroup(string soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName)) throw new FrameworkException("Sound group name is invalid.");
        return m_SoundGroups.ContainsKey(soundGroupName);
    }

    public ISoundGroup? GetSoundGroup(string soundGroupName)
    {
        if (string.IsNullOrEmpty(soundGroupName)) throw new FrameworkException("Sound group name is invalid.");
        return m_SoundGroups.GetValueOrDefault(soundGroupName);
    }

    public ISoundGroup[] GetAllSoundGroups() => m_SoundGroupOrder.ToArray<ISoundGroup>();

    public void GetAllSoundGroups(List<ISoundGroup> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_SoundGroupOrder);
    }

    public bool AddSoundGroup(string soundGroupName, ISoundGroupHelper soundGroupHelper)
        => AddSoundGroup(soundGroupName, false, Constant.DefaultMute, Constant.DefaultVolume, soundGroupHelper);

    public bool AddSoundGroup(string soundGroupName, bool avoidBeingReplacedBySamePriority, bool soundGroupMute, float soundGroupVolume, ISoundGroupHelper soundGroupHelper)
    {
        if (string.IsNullOrEmpty(soundGroupName)) throw new FrameworkException("Sound group name is invalid.");
        if (soundGroupHelper == null) throw new FrameworkException("Sound group helper is invalid.");
        // A taken name gives false and leaves the existing group and its settings as they are.
        if (HasSoundGroup(soundGroupName)) return false;
        var group = new SoundGroup(soundGroupName, soundGroupHelper)
        {
            AvoidBeingReplacedBySamePriority = avoidBeingReplacedBySamePriority,
            Mute = soundGroupMute,
            Volume = soundGroupVolume,
        };
        m_SoundGroups.Add(soundGroupName, group);
        m_SoundGroupOrder.Add(group);
        return true;
    }

    public void AddSoundAgentHelper(string soundGroupName, ISoundAgentHelper soundAgentHelper)
    {
        if (m_SoundHelper == null) throw new FrameworkException("You must set sound helper first.");
        var group = (SoundGroup?)GetSoundGroup(soundGroupName)
            ?? throw new FrameworkException(Utility.Text.Format("Sound group '{0}' is not exist.", soundGroupName));
        group.AddSoundAgentHelper(this, m_SoundHelper, soundAgentHelper);
    }

    public int[] GetAllLoadingSoundSerialIds() => m_SoundsBeingLoaded.ToArray();

    public void GetAllLoadingSoundSerialIds(List<int> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_SoundsBeingLoaded);
    }

    public bool IsLoadingSound(int serialId) => m_SoundsBeingLoaded.Contains(serialId);

    public int PlaySound(string soundAssetName, string soundGroupName) => PlaySound(soundAssetName, soundGroupName, Constant.DefaultPriority, null, null);
    public int PlaySound(string soundAssetName, string soundGroupName, int priority) => PlaySound(soundAssetName, soundGroupName, priority, null, null);
    public int PlaySound(string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams) => PlaySound(soundAssetName, soundGroupName, Constant.DefaultPriority, playSoundParams, null);
    public int PlaySound(string soundAssetName, string soundGroupName, object? userData) => PlaySound(soundAssetName, soundGroupName, Constant.DefaultPriority, null, userData);
    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams) => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null);
    public int PlaySound(string soundAssetName, string soundGroupName, int priority, object? userData) => PlaySound(soundAssetName, soundGroupName, priority, null, userData);
    public int PlaySound(string soundAssetName, string soundGroupName, PlaySoundParams? playSoundParams, object? userData) => PlaySound(soundAssetName, soundGroupName, Constant.DefaultPriority, playSoundParams, userData);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, object? userData)
    {
        if (m_ResourceManager == null) throw new FrameworkException("You must set resource manager first.");
        if (m_SoundHelper == null) throw new FrameworkException("You must set sound helper first.");
        // Spares the steps below a null check; the object is let go in the finally blocks here and
        // in the load callbacks.
        playSoundParams ??= PlaySoundParams.Create();
        // The first id is 1. A request refused below still uses up its number, which the failure
        // event carries.
        var serialId = ++m_Serial;
        PlaySoundErrorCode? errorCode = null;
        string? errorMessage = null;
        // A dictionary lookup throws on a null key, so a null or empty name is treated as a
        // missing group and reported as SoundGroupNotExist.
        var group = string.IsNullOrEmpty(soundGroupName) ? null : m_SoundGroups.GetValueOrDefault(soundGroupName);
        if (group == null)
        {
            errorCode = PlaySoundErrorCode.SoundGroupNotExist;
            errorMessage = Utility.Text.Format("Sound group '{0}' is not exist.", soundGroupName);
        }
        else if (group.SoundAgentCount <= 0)
        {
            errorCode = PlaySoundErrorCode.SoundGroupHasNoAgent;
            errorMessage = Utility.Text.Format("Sound group '{0}' is have no sound agent.", soundGroupName);
        }
        if (errorCode.HasValue)
        {
            // RaiseFailure can throw, from a handler or for lack of one, so the release sits in a
            // finally block.
            try
            {
                RaiseFailure(serialId, soundAssetName, soundGroupName, playSoundParams, errorCode.Value, errorMessage!, userData);
            }
            finally
            {
                playSoundParams.ReleaseIfReferenced();
            }
            return serialId;
        }
        // Listed before LoadAsset runs because the loader may answer within that call; an id added
        // afterwards would stay listed as loading.
        m_SoundsBeingLoaded.Add(serialId);
        var info = PendingLoad<PlaySoundRequest>.Create(serialId, new PlaySoundRequest(group!, playSoundParams), userData);
        try
        {
            // If this throws while the id is still listed, no callback has handled the request and
            // the failure path runs here. If the id is gone, the exception goes on to the caller,
            // and info is not released a second time.
            m_ResourceManager.LoadAsset(soundAssetName, priority, m_LoadAssetCallbacks, info);
        }
        catch (Exception e) when (m_SoundsBeingLoaded.Contains(serialId))
        {
            // The loader gave up without answering: a failed load, so the record goes back to its pool.
            LoadAssetFailureCallback(soundAssetName, LoadResourceStatus.NotExist, e.Message, info);
        }
        return serialId;
    }

    public bool StopSound(int serialId) => StopSound(serialId, Constant.DefaultFadeOutSeconds);

    public bool StopSound(int serialId, float fadeOutSeconds)
    {
        if (IsLoadingSound(serialId))
        {
            // The load itself runs on. With id 7, IsLoadingSound(7) turns false at once, and when
            // the asset arrives the callback removes 7 from this set and releases the asset
            // unplayed.
            m_SoundsToReleaseOnLoad.Add(serialId);
            m_SoundsBeingLoaded.Remove(serialId);
            return true;
        }
        foreach (var group in m_SoundGroupOrder)
            if (group.StopSound(serialId, fadeOutSeconds)) return true;
        return false;
    }

    public void StopAllLoadedSounds() => StopAllLoadedSounds(Constant.DefaultFadeOutSeconds);

    public void StopAllLoadedSounds(float fadeOutSeconds)
    {
        foreach (var group in m_SoundGroupOrder) group.StopAllLoadedSounds(fadeOutSeconds);
    }

    public void StopAllLoadingSounds()
    {
        // Marks the ids before the list is emptied; an unmarked one would be played when its asset
        // arrived.
        foreach (var serialId in m_SoundsBeingLoaded) m_SoundsToReleaseOnLoad.Add(serialId);
        m_SoundsBeingLoaded.Clear();
    }

    public void PauseSound(int serialId) => PauseSound(serialId, Constant.DefaultFadeOutSeconds);

    public void PauseSound(int serialId, float fadeOutSeconds)
    {
        // Searches groups alone, so a sound that is still loading is not found and ends in the
        // exception below, as an unknown id does.
        foreach (var group in m_SoundGroupOrder)
            if (group.PauseSound(serialId, fadeOutSeconds)) return;
        throw new FrameworkException(Utility.Text.Format("Can not find sound '{0}'.", serialId));
    }

    public void ResumeSound(int serialId) => ResumeSound(serialId, Constant.DefaultFadeInSeconds);

    public void ResumeSound(int serialId, float fadeInSeconds)
    {
        foreach (var group in m_SoundGroupOrder)
            if (group.ResumeSound(serialId, fadeInSeconds)) return;
        throw new FrameworkException(Utility.Text.Format("Can not find sound '{0}'.", serialId));
    }

    /// <summary>
    /// Values start at 1 and grow with each call, so a smaller number means an asset set earlier.
    /// </summary>
    internal long NextSetSoundAssetSequence() => ++m_SetSoundAssetSequence;

    internal void ReleaseSoundAsset(object soundAsset) => m_SoundHelper?.ReleaseSoundAsset(soundAsset);

    private void RaiseFailure(int serialId, string soundAssetName, string soundGroupName, PlaySoundParams playSoundParams,
        PlaySoundErrorCode errorCode, string errorMessage, object? userData)
    {
        // Without a subscriber the failure surfaces as an exception, so callers must release their
        // pooled objects in a finally block.
        var handler = PlaySoundFailure ?? throw new FrameworkException(errorMessage);
        var e = PlaySoundFailureEventArgs.Create(serialId, soundAssetName, soundGroupName, playSoundParams, errorCode, errorMessage, userData);
        try
        {
            handler(this, e);
        }
        finally
        {
            // The event object returns to the pool even when a handler throws, so a handler must
            // copy what it needs and not keep the object.
            ReferencePool.Release(e);
        }
    }

    private void LoadAssetSuccessCallback(string soundAssetName, object soundAsset, float duration, object? userData)
    {
        var info = userData as PendingLoad<PlaySoundRequest> ?? throw new FrameworkException("Play sound info is invalid.");
        try
        {
            // Remove both tests and clears the mark. A stopped sound raises no event, and the
            // finally block still returns the record.
            if (m_SoundsToReleaseOnLoad.Remove(info.SerialId))
            {
                m_SoundHelper?.ReleaseSoundAsset(soundAsset);
                return;
            }
            // Done before the group and the handlers run, so they no longer see the sound as
            // loading, and an exception from them does not match the filter in PlaySound.
            m_SoundsBeingLoaded.Remove(info.SerialId);
            // A null agent means the group did not take the sound; if it gives no error code,
            // Unknown is reported below.
            var agent = info.Request.SoundGroup.PlaySound(this, info.SerialId, soundAsset, info.Request.PlaySoundParams, out var errorCode);
            if (agent != null)
            {
                var handler = PlaySoundSuccess;
                // A success nobody listens for is accepted, whereas an unheard failure throws.
                if (handler == null) return;
                var e = PlaySoundSuccessEventArgs.Create(info.SerialId, soundAssetName, agent, duration, info.UserData);
                try
                {
                    handler(this, e);
                }
                finally
                {
                    ReferencePool.Release(e);
                }
                return;
            }
            // No agent took the asset, so it is released here, ahead of RaiseFailure, which may
            // throw.
            m_SoundHelper?.ReleaseSoundAsset(soundAsset);
            var message = Utility.Text.Format("Sound group '{0}' play sound '{1}' failure.", info.Request.SoundGroup.Name, soundAssetName);
            RaiseFailure(info.SerialId, soundAssetName, info.Request.SoundGroup.Name, info.Request.PlaySoundParams, errorCode ?? PlaySoundErrorCode.Unknown, message, info.UserData);
        }
        finally
        {
            // Runs for played, stopped and refused sounds alike. The parameters are reached
            // through info, so they go before info is released.
            info.Request.PlaySoundParams.ReleaseIfReferenced();
            ReferencePool.Release(info);
        }
    }

    private void LoadAssetFailureCallback(string soundAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var info = userData as PendingLoad<PlaySoundRequest> ?? throw new FrameworkException("Play sound info is invalid.");
        try
        {
            // A stopped sound that then fails to load raises no failure event, and there is no
            // asset to release.
            if (m_SoundsToReleaseOnLoad.Remove(info.SerialId)) return;
            // Needed for the call from PlaySound's catch block too, where the id is still listed
            // at this point.
            m_SoundsBeingLoaded.Remove(info.SerialId);
            var message = Utility.Text.Format("Load sound failure, asset name '{0}', status '{1}', error message '{2}'.", soundAssetName, status, errorMessage);
            RaiseFailure(info.SerialId, soundAssetName, info.Request.SoundGroup.Name, info.Request.PlaySoundParams, PlaySoundErrorCode.LoadAssetFailure, message, info.UserData);
        }
        finally
        {
            info.Request.PlaySoundParams.ReleaseIfReferenced();
            ReferencePool.Release(info);
        }
    }
}
