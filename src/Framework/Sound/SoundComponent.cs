/*
 * Connects the game's scene to the sound module. Awake subscribes to the module's results, and
 * Start then picks the asset loader, creates the sound helper and adds the configured groups, in
 * that order because agents need a sound helper to exist. Each play wraps its entity, position and
 * user data in a pooled PlaySoundInfo that travels through the module as user data. The success or
 * failure handler reads it back, places the agent's helper on success, fires the framework event
 * and releases the record. OnDestroy undoes the subscriptions and shuts the module down.
 */
using Framework.Sound;

namespace FrameworkRuntime;

/// <summary>
/// The game's sounds (GameCenter.Sound): sound groups with their agents as scene objects, plays that follow an
/// entity or sound at a place, and the results as queued framework events. Assets come from <see cref="AssetLoader"/>,
/// else the runtime's <see cref="IAssetLoader"/> or content library service, whose WAV assets are decoded into clips.
/// </summary>
public sealed class SoundComponent : ModuleComponent<ISoundManager>
{
    /// <summary>A configured sound group (scene setting).</summary>
    public sealed record SoundGroupSetting(string Name, bool AvoidBeingReplacedBySamePriority = false, bool Mute = false, float Volume = 1f, int AgentHelperCount = 1);

    public SoundComponent() : base("Sound manager is invalid.") { }

    private EventComponent? m_EventComponent;
    /// <summary>
    /// Parent of the group objects. It may be left null, in which case the first AddSoundGroup call
    /// has it filled in by reference.
    /// </summary>
    private Transform? m_InstanceRoot;
    /// <summary>
    /// Each helper kind has a type name and an optional custom instance, and both go to MakeHelper
    /// together.
    /// </summary>
    private string m_SoundHelperTypeName = typeof(DefaultSoundHelper).FullName!;
    private SoundHelperBase? m_CustomSoundHelper;
    private string m_SoundGroupHelperTypeName = typeof(DefaultSoundGroupHelper).FullName!;
    private SoundGroupHelperBase? m_CustomSoundGroupHelper;
    private string m_SoundAgentHelperTypeName = typeof(DefaultSoundAgentHelper).FullName!;
    private SoundAgentHelperBase? m_CustomSoundAgentHelper;
    private SoundGroupSetting[] m_SoundGroups = Array.Empty<SoundGroupSetting>();
    private IAssetLoader? m_AssetLoader;
    /// <summary>
    /// Set only when the loader chosen in Start is a decoding one. It stays null otherwise, which
    /// turns PrepareSound into a no-op.
    /// </summary>
    private ContentSoundAssetLoader? m_ContentLoader;

    static SoundComponent()
    {
        // Registers the default helpers before the first component is built, since the default
        // type names above refer to them.
        HelperRegistry.RegisterComponent<DefaultSoundHelper>();
        HelperRegistry.RegisterComponent<DefaultSoundGroupHelper>();
        HelperRegistry.RegisterComponent<DefaultSoundAgentHelper>();
    }

    // Scene settings: set before the component is attached.
    public string SoundHelperTypeName { get => m_SoundHelperTypeName; init => m_SoundHelperTypeName = value ?? string.Empty; }
    public SoundHelperBase? CustomSoundHelper { get => m_CustomSoundHelper; init => m_CustomSoundHelper = value; }
    public string SoundGroupHelperTypeName { get => m_SoundGroupHelperTypeName; init => m_SoundGroupHelperTypeName = value ?? string.Empty; }
    public SoundGroupHelperBase? CustomSoundGroupHelper { get => m_CustomSoundGroupHelper; init => m_CustomSoundGroupHelper = value; }
    public string SoundAgentHelperTypeName { get => m_SoundAgentHelperTypeName; init => m_SoundAgentHelperTypeName = value ?? string.Empty; }
    public SoundAgentHelperBase? CustomSoundAgentHelper { get => m_CustomSoundAgentHelper; init => m_CustomSoundAgentHelper = value; }
    /// <summary>
    /// A null setting becomes an empty array, so the loop in Start needs no check.
    /// </summary>
    public SoundGroupSetting[] SoundGroups { get => m_SoundGroups; init => m_SoundGroups = value ?? Array.Empty<SoundGroupSetting>(); }
    public Transform? InstanceRoot { get => m_InstanceRoot; init => m_InstanceRoot = value; }

    /// <summary>Where sound assets come from (stands in for the resource module).</summary>
    public IAssetLoader? AssetLoader { get => m_AssetLoader; init => m_AssetLoader = value; }

    public int SoundGroupCount => Manager.SoundGroupCount;

    protected override void Awake()
    {
        base.Awake();
        // Without a module there is nothing to subscribe to, and OnDestroy makes the same check
        // before unsubscribing.
        if (ManagerOrNull is not { } module) return;
        module.PlaySoundSuccess += OnPlaySoundSuccess;
        module.PlaySoundFailure += OnPlaySoundFailure;
    }

    protected override void Start()
    {
        m_EventComponent = RequireFrameworkComponents();
        // Without the event component the set-up ends here: no loader, sound helper or groups are
        // given to the module.
        if (m_EventComponent == null) return;
        var loader = ResolveAssetLoader();
        // Also catches a ContentSoundAssetLoader that was supplied through AssetLoader, not only
        // one made by ResolveAssetLoader.
        m_ContentLoader = loader as ContentSoundAssetLoader;
        Manager.SetResourceManager(loader);

        var soundHelper = MakeHelper(m_SoundHelperTypeName, m_CustomSoundHelper, "Sound Helper", "Can not create sound helper.");
        // Groups are not added without a sound helper, because the SoundAgent constructor throws
        // when it is null.
        if (soundHelper == null) return;
        // Assets must be unloaded by the loader that produced them, so the default helper gets the
        // same instance as the module. A helper of another type has to find its own way to release
        // assets.
        if (soundHelper is DefaultSoundHelper defaultHelper) defaultHelper.Loader = loader;
        Manager.SetSoundHelper(soundHelper);

        foreach (var group in m_SoundGroups)
        {
            // A group that cannot be added is logged and skipped, so the remaining groups still
            // get their turn.
            if (!AddSoundGroup(group.Name, group.AvoidBeingReplacedBySamePriority, group.Mute, group.Volume, group.AgentHelperCount))
                Log.Warning("Add sound group '{0}' failure.", group.Name);
        }
    }

    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        // Unsubscribing comes before the shutdown, so nothing the module raises while closing down
        // reaches this component.
        module.PlaySoundSuccess -= OnPlaySoundSuccess;
        module.PlaySoundFailure -= OnPlaySoundFailure;
        // The groups' agents are this scene's objects and die with it; a restarted scene adds its groups afresh.
        if (module is SoundManager manager) manager.Shutdown();
    }

    public bool HasSoundGroup(string soundGroupName) => Manager.HasSoundGroup(soundGroupName);
    public ISoundGroup? GetSoundGroup(string soundGroupName) => Manager.GetSoundGroup(soundGroupName);
    public ISoundGroup[] GetAllSoundGroups() => Manager.GetAllSoundGroups();
    public void GetAllSoundGroups(List<ISoundGroup> results) => Manager.GetAllSoundGroups(results);

    public bool AddSoundGroup(string soundGroupName, int soundAgentHelperCount)
        => AddSoundGroup(soundGroupName, false, false, 1f, soundAgentHelperCount);

    /// <summary>
    /// Builds the group's scene object first, registers the group with it, then adds the agents one
    /// by one as its children. The agent count is the number of sounds the group can play at once:
    /// with 2, a third play must replace one of the others or be refused.
    /// </summary>
    public bool AddSoundGroup(string soundGroupName, bool avoidBeingReplacedBySamePriority, bool soundGroupMute, float soundGroupVolume, int soundAgentHelperCount)
    {
        // Checked before any helper is made, so a duplicate name leaves no stray scene object
        // behind.
        if (Manager.HasSoundGroup(soundGroupName)) return false;
        // The count is read before this group is added, so it serves as the group's zero-based
        // index: 0 for the first group, 1 for the second.
        var groupHelper = MakeHelper(EnsureInstanceRoot(ref m_InstanceRoot, "Sound Instances"), m_SoundGroupHelperTypeName, m_CustomSoundGroupHelper,
            Utility.Text.Format("Sound Group - {0}", soundGroupName), "Can not create sound group helper.", Manager.SoundGroupCount);
        if (groupHelper == null) return false;
        if (!Manager.AddSoundGroup(soundGroupName, avoidBeingReplacedBySamePriority, soundGroupMute, soundGroupVolume, groupHelper)) return false;
        // A count of zero or less skips the loop, and the group is added without agents.
        for (var i = 0; i < soundAgentHelperCount; i++)
            if (!AddSoundAgentHelper(soundGroupName, groupHelper, i)) return false;
        return true;
    }

    public int[] GetAllLoadingSoundSerialIds() => Manager.GetAllLoadingSoundSerialIds();
    public void GetAllLoadingSoundSerialIds(List<int> results) => Manager.GetAllLoadingSoundSerialIds(results);
    public bool IsLoadingSound(int serialId) => Manager.IsLoadingSound(serialId);

    public int PlaySound(string soundAssetName, string soundGroupName)
        => PlaySound(soundAssetName, soundGroupName, Constant.DefaultPriority, null, null, Vector3.Zero, null);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority)
        => PlaySound(soundAssetName, soundGroupName, priority, null, null, Vector3.Zero, null);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null, Vector3.Zero, null);

    /// <summary>
    /// A Behaviour in fifth place is taken as the entity to follow, not as user data. To pass one
    /// as user data, use the overload that takes both. A literal null also selects this overload,
    /// as Behaviour is more specific than object.
    /// </summary>
    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, Behaviour? bindingEntity)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, bindingEntity, Vector3.Zero, null);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, Vector3 worldPosition)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null, worldPosition, null);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, object? userData)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null, Vector3.Zero, userData);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, Behaviour? bindingEntity, object? userData)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, bindingEntity, Vector3.Zero, userData);

    public int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams, Vector3 worldPosition, object? userData)
        => PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, null, worldPosition, userData);

    /// <summary>
    /// The public overloads all end here, filling the arguments they lack with null or the zero
    /// vector. The wrapper is made even when all three extras are empty, so the result handlers can
    /// rely on finding it. The priority argument is passed on beside the record, which has a
    /// Priority of its own that the group compares when choosing an agent.
    /// </summary>
    private int PlaySound(string soundAssetName, string soundGroupName, int priority, PlaySoundParams? playSoundParams,
        Behaviour? bindingEntity, Vector3 worldPosition, object? userData)
        => Manager.PlaySound(soundAssetName, soundGroupName, priority, playSoundParams, PlaySoundInfo.Create(bindingEntity, worldPosition, userData));

    /// <summary>
    /// Decodes a sound's clip on a worker ahead of its first play, which then finds it made; nothing when the
    /// module's assets are not decoded here (a loader handing out clips).
    /// </summary>
    public void PrepareSound(string soundAssetName) => m_ContentLoader?.Prepare(soundAssetName);

    public bool StopSound(int serialId) => Manager.StopSound(serialId);
    public bool StopSound(int serialId, float fadeOutSeconds) => Manager.StopSound(serialId, fadeOutSeconds);
    public void StopAllLoadedSounds() => Manager.StopAllLoadedSounds();
    public void StopAllLoadedSounds(float fadeOutSeconds) => Manager.StopAllLoadedSounds(fadeOutSeconds);
    public void StopAllLoadingSounds() => Manager.StopAllLoadingSounds();
    public void PauseSound(int serialId) => Manager.PauseSound(serialId);
    public void PauseSound(int serialId, float fadeOutSeconds) => Manager.PauseSound(serialId, fadeOutSeconds);
    public void ResumeSound(int serialId) => Manager.ResumeSound(serialId);
    public void ResumeSound(int serialId, float fadeInSeconds) => Manager.ResumeSound(serialId, fadeInSeconds);

    private bool AddSoundAgentHelper(string soundGroupName, SoundGroupHelperBase groupHelper, int index)
    {
        // Parented to the group's object, with a name built from group and index: the first agent
        // of "Music" is "Sound Agent Helper - Music - 0".
        var helper = MakeHelper(groupHelper.Transform, m_SoundAgentHelperTypeName, m_CustomSoundAgentHelper,
            Utility.Text.Format("Sound Agent Helper - {0} - {1}", soundGroupName, index), "Can not create sound agent helper.", index);
        if (helper == null) return false;
        Manager.AddSoundAgentHelper(soundGroupName, helper);
        return true;
    }

    /// <summary>
    /// Tries the sources from most to least specific and never returns null, so Start can pass the
    /// result on unchecked.
    /// </summary>
    private IAssetLoader ResolveAssetLoader()
    {
        // A loader set on the component is used as it is, without the decoding wrapper, so its
        // assets must already be something the agent helpers accept.
        if (m_AssetLoader != null) return m_AssetLoader;
        // Content holds WAV files; the module plays clips, so the shared loader is wrapped to decode them.
        var service = Runtime.Services.TryGet<IAssetLoader>();
        if (service != null) return new ContentSoundAssetLoader(service);
        // The library is not an IAssetLoader itself, so it is adapted to one before the decoder
        // wraps it.
        var library = Runtime.Services.TryGet<ContentLibrary>();
        if (library != null) return new ContentSoundAssetLoader(new ContentLibraryAssetSource(library));
        Log.Warning("No sound asset source is set; every sound will fail to load.");
        return new UnavailableSoundAssetLoader();
    }

    private void OnPlaySoundSuccess(object? sender, Framework.Sound.PlaySoundSuccessEventArgs e)
    {
        var info = e.UserData as PlaySoundInfo;
        // Placement needs the runtime's own helper base; an agent with any other kind of helper is
        // left where it is.
        if (info != null && e.SoundAgent?.Helper is SoundAgentHelperBase helper)
        {
            // A bound entity takes precedence over the position. With neither given, the position
            // is the zero vector the overloads filled in.
            if (info.BindingEntity != null) helper.SetBindingEntity(info.BindingEntity);
            else helper.SetWorldPosition(info.WorldPosition);
        }
        try
        {
            // The event copies what it needs out of the PlaySoundInfo, so it must be created
            // before the release below.
            m_EventComponent?.Fire(this, PlaySoundSuccessEventArgs.Create(e));
        }
        finally
        {
            // Runs even when firing throws, or when there is no event component, so the record
            // still returns to the pool. Nothing may keep a reference to it past this point.
            if (info != null) ReferencePool.Release(info);
        }
    }

    private void OnPlaySoundFailure(object? sender, Framework.Sound.PlaySoundFailureEventArgs e)
    {
        // Stays null when the user data is not this component's wrapper; the event then carries
        // that data unchanged and there is nothing to release.
        var info = e.UserData as PlaySoundInfo;
        Log.Warning("Play sound failure, asset name '{0}', sound group '{1}', error code '{2}', error message '{3}'.",
            e.SoundAssetName, e.SoundGroupName, e.ErrorCode, e.ErrorMessage);
        try
        {
            m_EventComponent?.Fire(this, PlaySoundFailureEventArgs.Create(e));
        }
        finally
        {
            // As on success, this handler ends the record's life, after the event has taken its
            // values.
            if (info != null) ReferencePool.Release(info);
        }
    }
}
