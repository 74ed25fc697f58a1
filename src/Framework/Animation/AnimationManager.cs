/*
 * Tracks each animation request from serial id to recycling. A request first tries the instance
 * pool by asset name; on a miss the asset is loaded, and the load callback instantiates it,
 * registers it in the pool and joins the same creation path as a pool hit. An id moves from the
 * loading table to the live table, or to the release set if it is deleted while loading. Update
 * drives the live animations and then empties the recycle queue. The pool manager, resource
 * manager and helper must be set before the first request, and the helper before the root.
 */
namespace Framework.Animation;

/// <summary>
/// Plays named screen animations: each request gets a serial id, an instance from the pool (or a newly loaded
/// one), a drawing layer and a delay; finished animations are recycled into the pool at the next update.
/// </summary>
internal sealed class AnimationManager : FrameworkModule, IAnimationManager
{
    private IObjectPool<AnimationInstanceObject>? m_InstancePool;
    private readonly Dictionary<int, string> m_AnimationsBeingLoaded = new();
    /// <summary>
    /// Ids deleted while their asset was still loading; the load callbacks remove them again and
    /// create nothing.
    /// </summary>
    private readonly HashSet<int> m_AnimationsToReleaseOnLoad = new();
    /// <summary>
    /// Deleted animations wait here until the end of Update, so an instance is not recycled while
    /// animations are still being updated.
    /// </summary>
    private readonly Queue<IAnimation> m_RecycleQueue = new();
    /// <summary>
    /// Sorted by serial id, so animations are updated in the order they were requested.
    /// </summary>
    private readonly SortedDictionary<int, IAnimation> m_Animations = new();
    private readonly List<IAnimation> m_CachedAnimations = new();
    private IObjectPoolManager? m_ObjectPoolManager;
    private IAnimationHelper? m_AnimationHelper;
    private IAssetLoader? m_ResourceManager;
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private int m_Serial;

    public AnimationManager()
    {
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback, LoadAssetUpdateCallback, LoadAssetDependencyAssetCallback);
    }

    public int AnimationCount => m_Animations.Count;

    /// <summary>
    /// Guards the settings below and the spawning code, which cannot work until
    /// SetObjectPoolManager has created the pool.
    /// </summary>
    private IObjectPool<AnimationInstanceObject> Pool => m_InstancePool ?? throw new FrameworkException("You must set object pool manager first.");

    public float InstanceAutoReleaseInterval { get => Pool.AutoReleaseInterval; set => Pool.AutoReleaseInterval = value; }
    public int InstanceCapacity { get => Pool.Capacity; set => Pool.Capacity = value; }
    public float InstanceExpireTime { get => Pool.ExpireTime; set => Pool.ExpireTime = value; }
    public int InstancePriority { get => Pool.Priority; set => Pool.Priority = value; }

    public event EventHandler<CreateAnimationFailureEventArgs>? CreateAnimationFailure;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // A copy: an animation may be created or deleted by another one's update.
        m_CachedAnimations.Clear();
        m_CachedAnimations.AddRange(m_Animations.Values);
        // The lookup skips an animation that an earlier one deleted during this same pass; one
        // created during the pass is not in the copy and gets its first update next time.
        foreach (var animation in m_CachedAnimations)
            if (m_Animations.ContainsKey(animation.SerialId)) animation.OnUpdate(elapseSeconds, realElapseSeconds);
        m_CachedAnimations.Clear();
        // OnRecycle comes before Unspawn, so the instance is hidden and its user data dropped
        // before the pool can hand it to a new request. The handle is the game object that was
        // registered as the pool's target.
        while (m_RecycleQueue.Count > 0)
        {
            var animation = m_RecycleQueue.Dequeue();
            animation.OnRecycle();
            m_InstancePool?.Unspawn(animation.Handle);
        }
    }

    internal override void Shutdown()
    {
        CloseAllLoadedAnimation();
        m_Animations.Clear();
        m_AnimationsBeingLoaded.Clear();
        m_AnimationsToReleaseOnLoad.Clear();
        m_RecycleQueue.Clear();
    }

    public void SetObjectPoolManager(IObjectPoolManager objectPoolManager)
    {
        m_ObjectPoolManager = objectPoolManager ?? throw new FrameworkException("Object pool manager is invalid.");
        m_InstancePool = m_ObjectPoolManager.CreateSingleSpawnObjectPool<AnimationInstanceObject>(new("Animation Instance Pool"));
    }

    public void SetAnimationHelper(IAnimationHelper animationHelper)
        => m_AnimationHelper = animationHelper ?? throw new FrameworkException("Animation helper is invalid.");

    /// <summary>
    /// The root is passed straight to the helper and not stored here, which is why the helper has
    /// to be set first.
    /// </summary>
    public void SetAnimationRoot(Transform animationRoot)
    {
        if (animationRoot == null) throw new FrameworkException("Animation Root is invalid.");
        if (m_AnimationHelper == null) throw new FrameworkException("You must set Animation helper first.");
        m_AnimationHelper.SetAnimationRoot(animationRoot);
    }

    public void SetResourceManager(IAssetLoader resourceManager)
        => m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    /// <summary>
    /// Returns the serial id even when the load is still pending or creation has failed; the
    /// failure event carries the same id. On a pool hit with no delay, the start callback runs
    /// before this method returns.
    /// </summary>
    public int CreateAnimation(string animationAssetName, int layer, float delay, Action? onAnimStart, object? userData)
    {
        if (m_ResourceManager == null) throw new FrameworkException("You must set resource manager first.");
        if (m_AnimationHelper == null) throw new FrameworkException("You must set Animation helper first.");
        if (string.IsNullOrEmpty(animationAssetName)) throw new FrameworkException("Animation asset name is invalid.");
        var serialId = ++m_Serial;
        var instanceObject = Pool.Spawn(animationAssetName);
        if (instanceObject == null)
        {
            // Recorded before the load begins, because a loader may answer within the call and its
            // callback removes this entry.
            m_AnimationsBeingLoaded.Add(serialId, animationAssetName);
            var info = PendingLoad<CreateAnimationRequest>.Create(serialId, new CreateAnimationRequest(layer, delay, onAnimStart), userData);
            // An exception counts as a failed load only while the id is still listed as loading.
            // Once a callback has taken the id and released the record, the exception passes on to
            // the caller and the record is not released twice.
            try
            {
                m_ResourceManager.LoadAsset(animationAssetName, 0, m_LoadAssetCallbacks, info);
            }
            catch (Exception e) when (m_AnimationsBeingLoaded.ContainsKey(serialId))
            {
                // The loader gave up without answering: a failed load, so the record goes back to its pool.
                LoadAssetFailureCallback(animationAssetName, LoadResourceStatus.NotExist, e.Message, info);
            }
        }
        else
        {
            InternalCreateAnimation(serialId, animationAssetName, instanceObject.Target, layer, delay, onAnimStart, userData);
        }
        return serialId;
    }

    public bool IsLoadingAnimation(int serialId) => m_AnimationsBeingLoaded.ContainsKey(serialId);

    public bool HasAnimation(int serialId) => m_Animations.ContainsKey(serialId);

    public IAnimation GetAnimation(int serialId) => m_Animations[serialId];

    /// <summary>
    /// A pending load is not cancelled; its id is marked so that the callback discards the result.
    /// A live animation leaves the table at once, so HasAnimation turns false, but its instance is
    /// recycled later. An unknown id is ignored.
    /// </summary>
    public void DeleteAnimation(int serialId)
    {
        if (m_AnimationsBeingLoaded.Remove(serialId))
        {
            m_AnimationsToReleaseOnLoad.Add(serialId);
            return;
        }
        if (!m_Animations.Remove(serialId, out var animation)) return;
        m_RecycleQueue.Enqueue(animation);
    }

    public void CloseAllLoadedAnimation()
    {
        // The keys are copied because deleting changes the table. Ids 1, 2 and 5 are queued as 5,
        // 2, 1; pending loads are left alone.
        var ids = m_Animations.Keys.ToList();
        for (var i = ids.Count - 1; i >= 0; i--) DeleteAnimation(ids[i]);
    }

    /// <summary>
    /// Shared last step for pooled and freshly loaded instances. In both cases the pool already
    /// counts the instance as in use, so a failure here has to unspawn it.
    /// </summary>
    private void InternalCreateAnimation(int serialId, string animationAssetName, object instance, int layer, float delay, Action? onAnimStart, object? userData)
    {
        try
        {
            var animation = m_AnimationHelper!.CreateAnimation(instance, serialId, layer, delay, onAnimStart, userData)
                ?? throw new FrameworkException("Can not create animation in Animation helper.");
            if (m_Animations.ContainsKey(serialId)) throw new FrameworkException("Animation has already existed.");
            // Added only once the helper has returned an initialised animation, so a failed
            // creation leaves no entry behind.
            m_Animations.Add(serialId, animation);
        }
        catch (Exception exception)
        {
            // The instance never became a live animation: give it back rather than hold it as in use for ever.
            try { m_InstancePool?.Unspawn(instance); }
            catch (FrameworkException) { }
            var message = Utility.Text.Format("Create animation error:{0}.", exception.Message);
            Fail(serialId, animationAssetName, message, userData);
        }
    }

    private void Fail(int serialId, string animationAssetName, string message, object? userData)
    {
        // With no subscriber the failure is thrown instead, so it cannot pass unnoticed.
        var handler = CreateAnimationFailure ?? throw new FrameworkException(message);
        var e = CreateAnimationFailureEventArgs.Create(serialId, animationAssetName, message, userData);
        try
        {
            handler(this, e);
        }
        finally
        {
            // Released even if a handler throws; handlers must copy what they need, since the
            // object is reused.
            ReferencePool.Release(e);
        }
    }

    private void LoadAssetSuccessCallback(string animationAssetName, object animationAsset, float duration, object? userData)
    {
        if (userData is not PendingLoad<CreateAnimationRequest> info) throw new FrameworkException("Create animation info is invalid.");
        // The values are copied out first, because the record goes back to the pool before they
        // are used.
        var serialId = info.SerialId;
        var layer = info.Request.Layer;
        var delay = info.Request.Delay;
        var onAnimStart = info.Request.OnAnimStart;
        var data = info.UserData;
        ReferencePool.Release(info);
        // Deleted while loading: DeleteAnimation has already cleared the loading entry, so only
        // the asset is given back, and no failure is reported.
        if (m_AnimationsToReleaseOnLoad.Remove(serialId))
        {
            m_AnimationHelper!.ReleaseAnimation(animationAsset, null);
            return;
        }
        m_AnimationsBeingLoaded.Remove(serialId);
        object? instance;
        string error;
        try
        {
            instance = m_AnimationHelper!.InstantiateAnimation(animationAsset);
            // Used only when the helper returned null without throwing; an exception replaces it
            // with its own message.
            error = "the helper made no instance";
        }
        catch (Exception e)
        {
            instance = null;
            error = e.Message;
        }
        if (instance == null)
        {
            // No pool object owns the asset yet, so it is released directly. Once registered, it
            // is released through the pool object instead.
            m_AnimationHelper!.ReleaseAnimation(animationAsset, null);
            Fail(serialId, animationAssetName, Utility.Text.Format("Create animation error:{0}.", error), data);
            return;
        }
        // Registered as already in use, so that another request for the same asset cannot take the
        // instance before this one is done with it.
        Pool.Register(AnimationInstanceObject.Create(animationAssetName, animationAsset, instance, m_AnimationHelper!), true);
        InternalCreateAnimation(serialId, animationAssetName, instance, layer, delay, onAnimStart, data);
    }

    /// <summary>
    /// Called by the loader, and by CreateAnimation when the loader throws. A request deleted in
    /// the meantime ends silently; any other is reported through Fail.
    /// </summary>
    private void LoadAssetFailureCallback(string animationAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not PendingLoad<CreateAnimationRequest> info) throw new FrameworkException("Create Animation info is invalid.");
        var serialId = info.SerialId;
        var data = info.UserData;
        ReferencePool.Release(info);
        if (m_AnimationsToReleaseOnLoad.Remove(serialId)) return;
        m_AnimationsBeingLoaded.Remove(serialId);
        Fail(serialId, animationAssetName,
            Utility.Text.Format("Load Animation failure, asset name '{0}', status '{1}', error message '{2}'.", animationAssetName, status, errorMessage), data);
    }

    private void LoadAssetUpdateCallback(string animationAssetName, float progress, object? userData)
    {
        // Progress is not passed on; the callback only checks that the record is of the expected
        // kind.
        if (userData is not PendingLoad<CreateAnimationRequest>) throw new FrameworkException("Create Animation info is invalid.");
    }

    private void LoadAssetDependencyAssetCallback(string animationAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        if (userData is not PendingLoad<CreateAnimationRequest>) throw new FrameworkException("Create animation info is invalid.");
    }

    /// <summary>What a pending animation load is for.</summary>
    private readonly record struct CreateAnimationRequest(int Layer, float Delay, Action? OnAnimStart);

    /// <summary>
    /// Keeps an instance together with the asset it was built from, so both are given up at the
    /// same time.
    /// </summary>
    private sealed class AnimationInstanceObject : AssetInstanceObject<AnimationInstanceObject, IAnimationHelper>
    {
        public static AnimationInstanceObject Create(string name, object animationAsset, object animationInstance, IAnimationHelper animationHelper)
            => Create(name, animationAsset, animationInstance, animationHelper, "Animation asset is invalid.", "Animation helper is invalid.");

        /// <summary>
        /// The helper both unloads the asset and destroys the instance, so the pool needs no
        /// knowledge of either.
        /// </summary>
        protected override void ReleaseInstance(IAnimationHelper helper, object asset, object instance) => helper.ReleaseAnimation(asset, instance);
    }
}
