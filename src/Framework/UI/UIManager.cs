/*
 * Hands each open request a serial id and carries it through to an open form or a reported
 * failure. OpenUIForm first asks the instance pool for the asset; a pooled instance opens at once
 * through InternalOpenUIForm, otherwise a load starts and the load callbacks finish the work under
 * the same id. Two tables follow loads by id: those still wanted and those closed before they
 * arrived. Closing takes a form out of its group at once but only queues it, and the next Update
 * recycles it and unspawns its instance. The object pool manager, resource manager and form helper
 * must be set before anything is opened.
 */
namespace Framework.UI;

/// <summary>
/// Opens screens by asset into named groups, keeps every instance in an object pool for reuse and tells each
/// screen when it is opened, covered, paused, revealed, resumed, refocused, updated, moved in depth and closed.
/// </summary>
internal sealed partial class UIManager : FrameworkModule, IUIManager
{
    /// <summary>
    /// Keys compare by ordinal, so names that differ only in case are two groups.
    /// </summary>
    private readonly Dictionary<string, UIGroup> m_UIGroups = new(StringComparer.Ordinal);
    private readonly List<UIGroup> m_GroupsUpdating = new();
    /// <summary>
    /// Serial id to asset name for loads whose result is still wanted. An id leaves when the load
    /// succeeds, fails or is cancelled, and it is not in m_UIFormsToReleaseOnLoad at the same time.
    /// </summary>
    private readonly Dictionary<int, string> m_UIFormsBeingLoaded = new();
    /// <summary>
    /// Ids closed while their load was running. The load is not stopped; the success or failure
    /// callback takes the id out again and drops the result instead of opening it.
    /// </summary>
    private readonly HashSet<int> m_UIFormsToReleaseOnLoad = new();
    /// <summary>
    /// Forms already closed but not yet recycled. Their instances count as in use until Update
    /// empties the queue.
    /// </summary>
    private readonly Queue<IUIForm> m_RecycleQueue = new();
    /// <summary>
    /// One set of callbacks serves every load; what differs between loads travels in the
    /// PendingLoad record passed as user data.
    /// </summary>
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private IObjectPoolManager? m_ObjectPoolManager;
    private IAssetLoader? m_ResourceManager;
    /// <summary>
    /// Null until SetObjectPoolManager runs. Callers that need it go through Pool, which throws;
    /// the Unspawn calls use the field and do nothing when it is null.
    /// </summary>
    private IObjectPool<UIFormInstanceObject>? m_InstancePool;
    private IUIFormHelper? m_UIFormHelper;
    /// <summary>
    /// Raised before use, so the first id is 1. Opens that fail use up an id as well.
    /// </summary>
    private int m_Serial;
    /// <summary>
    /// Passed to OnClose, so a form can tell a close at shutdown from an ordinary one.
    /// </summary>
    private bool m_IsShutdown;

    public UIManager()
    {
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback, LoadAssetUpdateCallback, LoadAssetDependencyAssetCallback);
    }

    public int UIGroupCount => m_UIGroups.Count;

    public float InstanceAutoReleaseInterval { get => Pool.AutoReleaseInterval; set => Pool.AutoReleaseInterval = value; }
    public int InstanceCapacity { get => Pool.Capacity; set => Pool.Capacity = value; }
    public float InstanceExpireTime { get => Pool.ExpireTime; set => Pool.ExpireTime = value; }
    public int InstancePriority { get => Pool.Priority; set => Pool.Priority = value; }

    /// <summary>
    /// Turns a missing pool into a clear error for the instance settings, the lock and priority
    /// calls and opening alike.
    /// </summary>
    private IObjectPool<UIFormInstanceObject> Pool => m_InstancePool ?? throw new FrameworkException("You must set object pool manager first.");

    public event EventHandler<OpenUIFormSuccessEventArgs>? OpenUIFormSuccess;
    public event EventHandler<OpenUIFormFailureEventArgs>? OpenUIFormFailure;
    public event EventHandler<OpenUIFormUpdateEventArgs>? OpenUIFormUpdate;
    public event EventHandler<OpenUIFormDependencyAssetEventArgs>? OpenUIFormDependencyAsset;
    public event EventHandler<CloseUIFormCompleteEventArgs>? CloseUIFormComplete;

    /// <summary>
    /// Recycles closed forms before the groups update. The loop checks the count each time round,
    /// so a form queued by an OnRecycle call is handled in the same frame.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (m_RecycleQueue.Count > 0)
        {
            var uiForm = m_RecycleQueue.Dequeue();
            // The form cleans up before Unspawn, because after that the instance may be handed out
            // for another open.
            uiForm.OnRecycle();
            m_InstancePool?.Unspawn(uiForm.Handle);
        }
        // A copy, as a group's update may add a group; kept between frames.
        m_GroupsUpdating.Clear();
        m_GroupsUpdating.AddRange(m_UIGroups.Values);
        foreach (var group in m_GroupsUpdating) group.Update(elapseSeconds, realElapseSeconds);
        // Emptied again so that the list holds no group references until the next frame.
        m_GroupsUpdating.Clear();
    }

    internal override void Shutdown()
    {
        // Set before the forms are closed, as CloseUIForm hands this flag to each OnClose.
        m_IsShutdown = true;
        // Must come before the groups are cleared: the forms to close are found by walking the
        // groups.
        CloseAllLoadedUIForms();
        m_UIGroups.Clear();
        m_UIFormsBeingLoaded.Clear();
        m_UIFormsToReleaseOnLoad.Clear();
        m_RecycleQueue.Clear();
    }

    public void SetObjectPoolManager(IObjectPoolManager objectPoolManager)
    {
        m_ObjectPoolManager = objectPoolManager ?? throw new FrameworkException("Object pool manager is invalid.");
        // The pool is made here, so the instance settings above can be read or set only after this
        // call.
        m_InstancePool = m_ObjectPoolManager.CreateSingleSpawnObjectPool<UIFormInstanceObject>(new("UI Instance Pool"));
    }

    public void SetResourceManager(IAssetLoader resourceManager)
        => m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    public void SetUIFormHelper(IUIFormHelper uiFormHelper)
        => m_UIFormHelper = uiFormHelper ?? throw new FrameworkException("UI form helper is invalid.");

    public bool HasUIGroup(string uiGroupName)
    {
        if (string.IsNullOrEmpty(uiGroupName)) throw new FrameworkException("UI group name is invalid.");
        return m_UIGroups.ContainsKey(uiGroupName);
    }

    public IUIGroup? GetUIGroup(string uiGroupName)
    {
        if (string.IsNullOrEmpty(uiGroupName)) throw new FrameworkException("UI group name is invalid.");
        return m_UIGroups.TryGetValue(uiGroupName, out var group) ? group : null;
    }

    public IUIGroup[] GetAllUIGroups() => m_UIGroups.Values.ToArray<IUIGroup>();

    /// <summary>
    /// Whatever the list held is discarded, so a caller can pass the same list again and again.
    /// </summary>
    public void GetAllUIGroups(List<IUIGroup> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        // One by one: the groups are kept as their own type, so a range of them would be walked through a boxed enumerator.
        foreach (var group in m_UIGroups.Values) results.Add(group);
    }

    public bool AddUIGroup(string uiGroupName, IUIGroupHelper uiGroupHelper) => AddUIGroup(uiGroupName, 0, uiGroupHelper);

    /// <summary>
    /// A name already taken gives false and leaves the existing group with its own depth and
    /// helper; an empty name or a null helper throws instead.
    /// </summary>
    public bool AddUIGroup(string uiGroupName, int uiGroupDepth, IUIGroupHelper uiGroupHelper)
    {
        if (string.IsNullOrEmpty(uiGroupName)) throw new FrameworkException("UI group name is invalid.");
        if (uiGroupHelper == null) throw new FrameworkException("UI group helper is invalid.");
        if (HasUIGroup(uiGroupName)) return false;
        m_UIGroups.Add(uiGroupName, new UIGroup(uiGroupName, uiGroupDepth, uiGroupHelper));
        return true;
    }

    public bool HasUIForm(int serialId)
    {
        foreach (var group in m_UIGroups.Values)
            if (group.HasUIForm(serialId)) return true;
        return false;
    }

    public bool HasUIForm(string uiFormAssetName)
    {
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        foreach (var group in m_UIGroups.Values)
            if (group.HasUIForm(uiFormAssetName)) return true;
        return false;
    }

    /// <summary>
    /// Walks the groups, as no table maps ids to open forms. A form that is still loading is in no
    /// group, so its id gives null here until it opens.
    /// </summary>
    public IUIForm? GetUIForm(int serialId)
    {
        foreach (var group in m_UIGroups.Values)
            if (group.GetUIForm(serialId) is { } form) return form;
        return null;
    }

    /// <summary>
    /// Several open forms may share one asset name; this gives the first one met, while GetUIForms
    /// gathers them from all groups.
    /// </summary>
    public IUIForm? GetUIForm(string uiFormAssetName)
    {
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        foreach (var group in m_UIGroups.Values)
            if (group.GetUIForm(uiFormAssetName) is { } form) return form;
        return null;
    }

    public IUIForm[] GetUIForms(string uiFormAssetName)
        => QueryResults.Collect<IUIForm>(results => GetUIForms(uiFormAssetName, results));

    public void GetUIForms(string uiFormAssetName, List<IUIForm> results)
    {
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        if (results == null) throw new FrameworkException("Results is invalid.");
        // Cleared once before the walk, since every group adds to the same list.
        results.Clear();
        foreach (var group in m_UIGroups.Values) group.InternalGetUIForms(uiFormAssetName, results);
    }

    public IUIForm[] GetAllLoadedUIForms()
        => QueryResults.Collect<IUIForm>(results => GetAllLoadedUIForms(results));

    public void GetAllLoadedUIForms(List<IUIForm> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var group in m_UIGroups.Values) group.InternalGetAllUIForms(results);
    }

    /// <summary>
    /// Loads that were cancelled are left out even if the loader is still working on them, as their
    /// ids have moved to m_UIFormsToReleaseOnLoad.
    /// </summary>
    public int[] GetAllLoadingUIFormSerialIds() => m_UIFormsBeingLoaded.Keys.ToArray();

    public void GetAllLoadingUIFormSerialIds(List<int> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_UIFormsBeingLoaded.Keys);
    }

    public bool IsLoadingUIForm(int serialId) => m_UIFormsBeingLoaded.ContainsKey(serialId);

    public bool IsLoadingUIForm(string uiFormAssetName)
    {
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        // Searches the values one by one, since the table is keyed by id and the same asset may be
        // loading under several ids.
        return m_UIFormsBeingLoaded.ContainsValue(uiFormAssetName);
    }

    public bool IsLoadingAnyUIForm => m_UIFormsBeingLoaded.Count > 0;

    /// <summary>
    /// Goes by serial id and not by reference, so a closed form stops being valid once its group no
    /// longer has that id.
    /// </summary>
    public bool IsValidUIForm(IUIForm? uiForm) => uiForm != null && HasUIForm(uiForm.SerialId);

    /// <summary>
    /// The short forms fill in priority 0, no pausing of covered forms and null user data. The type
    /// of the third argument picks the overload: a 5 there is a priority, not user data, so an int
    /// meant as data needs one of the longer forms.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName) => OpenUIForm(uiFormAssetName, uiGroupName, 0, false, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority) => OpenUIForm(uiFormAssetName, uiGroupName, priority, false, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm) => OpenUIForm(uiFormAssetName, uiGroupName, 0, pauseCoveredUIForm, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData) => OpenUIForm(uiFormAssetName, uiGroupName, 0, false, userData);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm) => OpenUIForm(uiFormAssetName, uiGroupName, priority, pauseCoveredUIForm, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, object? userData) => OpenUIForm(uiFormAssetName, uiGroupName, priority, false, userData);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, object? userData) => OpenUIForm(uiFormAssetName, uiGroupName, 0, pauseCoveredUIForm, userData);

    /// <summary>
    /// Returns the serial id of the request, not proof that a form is open. With a pooled instance
    /// the form is opened, and its events raised, before this returns; listeners can therefore see
    /// the id before the caller does.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData)
    {
        if (m_ResourceManager == null) throw new FrameworkException("You must set resource manager first.");
        if (m_UIFormHelper == null) throw new FrameworkException("You must set UI form helper first.");
        if (string.IsNullOrEmpty(uiFormAssetName)) throw new FrameworkException("UI form asset name is invalid.");
        if (string.IsNullOrEmpty(uiGroupName)) throw new FrameworkException("UI group name is invalid.");
        // The group is looked up before an id is used or a load starts, so an unknown name throws
        // to the caller and raises no failure event.
        if (!m_UIGroups.TryGetValue(uiGroupName, out var uiGroup))
            throw new FrameworkException(Utility.Text.Format("UI group '{0}' is not exist.", uiGroupName));

        var serialId = ++m_Serial;
        var instanceObject = Pool.Spawn(uiFormAssetName);
        if (instanceObject == null)
        {
            // Recorded before LoadAsset, because a loader may answer inside that call. The
            // callback would then find nothing to remove, and an id added afterwards would stay in
            // the table.
            m_UIFormsBeingLoaded.Add(serialId, uiFormAssetName);
            var info = PendingLoad<OpenUIFormRequest>.Create(serialId, new OpenUIFormRequest(uiGroup, pauseCoveredUIForm), userData);
            try
            {
                // A callback that runs inside this call takes the id out of the loading table,
                // which makes the filter on the catch below false. An exception thrown by the
                // callback itself, such as a failure with no listener, then passes to the caller
                // instead of failing the same load twice and releasing its record twice.
                m_ResourceManager.LoadAsset(uiFormAssetName, priority, m_LoadAssetCallbacks, info);
            }
            catch (Exception e) when (m_UIFormsBeingLoaded.ContainsKey(serialId))
            {
                // The loader gave up without answering (a malformed asset name, say): a failed load like any other,
                // so the record goes back to its pool and the id does not stay "loading" for good.
                LoadAssetFailureCallback(uiFormAssetName, LoadResourceStatus.NotExist, e.Message, info);
            }
        }
        else
        {
            // A pooled instance counts as not new and reports a load duration of 0.
            InternalOpenUIForm(serialId, uiFormAssetName, uiGroup, instanceObject.Target, pauseCoveredUIForm, false, 0f, userData);
        }
        return serialId;
    }

    public void CloseUIForm(int serialId) => CloseUIForm(serialId, null);

    /// <summary>
    /// Handles both stages of a form's life by id. A form still loading is only marked: there is no
    /// OnClose and no completion event, and the user data is not used. An id that is neither
    /// loading nor open throws.
    /// </summary>
    public void CloseUIForm(int serialId, object? userData)
    {
        if (IsLoadingUIForm(serialId))
        {
            m_UIFormsToReleaseOnLoad.Add(serialId);
            m_UIFormsBeingLoaded.Remove(serialId);
            return;
        }
        var uiForm = GetUIForm(serialId) ?? throw new FrameworkException(Utility.Text.Format("Can not find UI form '{0}'.", serialId));
        CloseUIForm(uiForm, userData);
    }

    public void CloseUIForm(IUIForm uiForm) => CloseUIForm(uiForm, null);

    /// <summary>
    /// Keeps a fixed order: leave the group, OnClose, refresh the group, raise the event, queue for
    /// recycling. The refresh has to follow the removal so that the group settles the forms that
    /// remain without this one.
    /// </summary>
    public void CloseUIForm(IUIForm uiForm, object? userData)
    {
        if (uiForm == null) throw new FrameworkException("UI form is invalid.");
        if (uiForm.UIGroup is not UIGroup uiGroup) throw new FrameworkException("UI group is invalid.");
        uiGroup.RemoveUIForm(uiForm);
        uiForm.OnClose(m_IsShutdown, userData);
        uiGroup.Refresh();
        // The arguments are taken from their pool only when someone listens, and Raise gives them
        // back.
        if (CloseUIFormComplete != null)
            Raise(CloseUIFormComplete, CloseUIFormCompleteEventArgs.Create(uiForm.SerialId, uiForm.UIFormAssetName, uiGroup, userData));
        // Recycling waits for the next Update, so the form is still intact for code further up the
        // call stack, for instance when a form closes itself from its own callback.
        m_RecycleQueue.Enqueue(uiForm);
    }

    public void CloseAllLoadedUIForms() => CloseAllLoadedUIForms(null);

    public void CloseAllLoadedUIForms(object? userData)
    {
        // GetAllLoadedUIForms returns a fresh array, so closing forms, which changes the groups,
        // does not disturb this loop.
        foreach (var uiForm in GetAllLoadedUIForms())
        {
            // An earlier OnClose or event listener may already have closed this form, and closing
            // it twice would queue it twice.
            if (!HasUIForm(uiForm.SerialId)) continue;
            CloseUIForm(uiForm, userData);
        }
    }

    public void CloseAllLoadingUIForms()
    {
        // Adds to the other set only, so the table being walked is unchanged until it is cleared
        // below. The loads run on, and the callbacks discard their results.
        foreach (var serialId in m_UIFormsBeingLoaded.Keys) m_UIFormsToReleaseOnLoad.Add(serialId);
        m_UIFormsBeingLoaded.Clear();
    }

    public void RefocusUIForm(IUIForm uiForm) => RefocusUIForm(uiForm, null);

    /// <summary>
    /// The group reorders and refreshes first, so OnRefocus runs when the form's new place has been
    /// settled.
    /// </summary>
    public void RefocusUIForm(IUIForm uiForm, object? userData)
    {
        if (uiForm == null) throw new FrameworkException("UI form is invalid.");
        if (uiForm.UIGroup is not UIGroup uiGroup) throw new FrameworkException("UI group is invalid.");
        uiGroup.RefocusUIForm(uiForm);
        uiGroup.Refresh();
        uiForm.OnRefocus(userData);
    }

    /// <summary>
    /// Expects the instance held by the pool, the one the form helper instantiated, and not the
    /// IUIForm built on it.
    /// </summary>
    public void SetUIFormInstanceLocked(object uiFormInstance, bool locked)
    {
        if (uiFormInstance == null) throw new FrameworkException("UI form instance is invalid.");
        Pool.SetLocked(uiFormInstance, locked);
    }

    public void SetUIFormInstancePriority(object uiFormInstance, int priority)
    {
        if (uiFormInstance == null) throw new FrameworkException("UI form instance is invalid.");
        Pool.SetPriority(uiFormInstance, priority);
    }

    /// <summary>
    /// Shared last stage for pooled and freshly loaded instances. Anything thrown by the helper,
    /// OnInit, OnOpen, the refresh or a success listener ends in the one catch: it becomes a
    /// failure event if someone listens, otherwise it goes on to the caller.
    /// </summary>
    private void InternalOpenUIForm(int serialId, string uiFormAssetName, UIGroup uiGroup, object uiFormInstance, bool pauseCoveredUIForm,
        bool isNewInstance, float duration, object? userData)
    {
        IUIForm? uiForm = null;
        try
        {
            uiForm = m_UIFormHelper!.CreateUIForm(uiFormInstance, uiGroup, userData)
                ?? throw new FrameworkException("Can not create UI form in UI form helper.");
            uiForm.OnInit(serialId, uiFormAssetName, uiGroup, pauseCoveredUIForm, isNewInstance, userData);
            // Joins the group before OnOpen, so the form can already be found, or closed, by its
            // id from inside OnOpen.
            uiGroup.AddUIForm(uiForm);
            uiForm.OnOpen(userData);
            uiGroup.Refresh();
            if (OpenUIFormSuccess != null)
                Raise(OpenUIFormSuccess, OpenUIFormSuccessEventArgs.Create(uiForm, duration, userData));
        }
        catch (Exception exception)
        {
            if (OpenUIFormFailure == null) throw;
            // An instance that never became an open form goes back to the pool instead of counting as in use for ever.
            if (uiForm == null || !uiGroup.HasUIForm(serialId)) TryUnspawn(uiFormInstance);
            Raise(OpenUIFormFailure, OpenUIFormFailureEventArgs.Create(serialId, uiFormAssetName, uiGroup.Name, pauseCoveredUIForm, exception.ToString(), userData));
        }
    }

    /// <summary>
    /// Runs while a failed open is being reported. A framework error escaping from here would take
    /// the place of the real cause and keep the failure event from being raised.
    /// </summary>
    private void TryUnspawn(object uiFormInstance)
    {
        try
        {
            m_InstancePool?.Unspawn(uiFormInstance);
        }
        catch (FrameworkException)
        {
            // Not in the pool (it was never registered): nothing to give back.
        }
    }

    /// <summary>
    /// Ends in one of three ways: the load was cancelled and the asset is released, no instance
    /// could be made and the open fails, or the instance is pooled and opened. On each path the
    /// PendingLoad record is released once.
    /// </summary>
    private void LoadAssetSuccessCallback(string uiFormAssetName, object uiFormAsset, float duration, object? userData)
    {
        if (userData is not PendingLoad<OpenUIFormRequest> info) throw new FrameworkException("Open UI form info is invalid.");
        // Remove tests and clears the mark in one step, so a cancelled id does not linger in the
        // set.
        if (m_UIFormsToReleaseOnLoad.Remove(info.SerialId))
        {
            ReferencePool.Release(info);
            // No instance was made from this asset, hence the null; only the asset is given up.
            m_UIFormHelper!.ReleaseUIForm(uiFormAsset, null);
            return;
        }
        // Done before the form is opened. Otherwise a CloseUIForm by id from OnOpen would take the
        // form for one still loading and merely mark it.
        m_UIFormsBeingLoaded.Remove(info.SerialId);
        object? instance;
        string? error = null;
        try
        {
            instance = m_UIFormHelper!.InstantiateUIForm(uiFormAsset);
        }
        catch (Exception e)
        {
            instance = null;
            error = e.Message;
        }
        if (instance == null)
        {
            // A template that does not build is a failed open, not an exception at the caller.
            var message = Utility.Text.Format("Can not instantiate UI form '{0}': {1}", uiFormAssetName, error ?? "the helper made no instance");
            // Copied out before the record is released, since a released record may be reused,
            // even by an open that a listener starts.
            var failedSerialId = info.SerialId;
            var group = info.Request.UIGroup;
            var pause = info.Request.PauseCoveredUIForm;
            var data = info.UserData;
            ReferencePool.Release(info);
            m_UIFormHelper!.ReleaseUIForm(uiFormAsset, null);
            // With no listener the failure must still surface, so it is thrown to whoever called
            // this callback.
            if (OpenUIFormFailure == null) throw new FrameworkException(message);
            Raise(OpenUIFormFailure, OpenUIFormFailureEventArgs.Create(failedSerialId, uiFormAssetName, group.Name, pause, message, data));
            return;
        }
        // Ties asset, instance and helper together under the asset name, the same name OpenUIForm
        // spawns by, so later opens can skip the load.
        var instanceObject = UIFormInstanceObject.Create(uiFormAssetName, uiFormAsset, instance, m_UIFormHelper!);
        // Registered before the open, so InternalOpenUIForm has something to unspawn if the open
        // fails.
        Pool.Register(instanceObject, true);
        var serialId = info.SerialId;
        var uiGroup = info.Request.UIGroup;
        var pauseCovered = info.Request.PauseCoveredUIForm;
        var openUserData = info.UserData;
        // Everything needed has been copied, so the record goes back before form code runs and
        // perhaps opens further forms.
        ReferencePool.Release(info);
        InternalOpenUIForm(serialId, uiFormAssetName, uiGroup, instance, pauseCovered, true, duration, openUserData);
    }

    /// <summary>
    /// Reached from the loader and also from OpenUIForm when the loader throws. A cancelled load
    /// ends quietly, with neither event nor exception, as its caller has already given it up.
    /// </summary>
    private void LoadAssetFailureCallback(string uiFormAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        if (userData is not PendingLoad<OpenUIFormRequest> info) throw new FrameworkException("Open UI form info is invalid.");
        if (m_UIFormsToReleaseOnLoad.Remove(info.SerialId))
        {
            ReferencePool.Release(info);
            return;
        }
        // Also what tells the catch filter in OpenUIForm that this load has been dealt with,
        // should the throw below pass through it.
        m_UIFormsBeingLoaded.Remove(info.SerialId);
        var appendErrorMessage = Utility.Text.Format("Load UI form failure, asset name '{0}', status '{1}', error message '{2}'.", uiFormAssetName, status, errorMessage);
        var serialId = info.SerialId;
        var groupName = info.Request.UIGroup.Name;
        var pause = info.Request.PauseCoveredUIForm;
        var data = info.UserData;
        ReferencePool.Release(info);
        if (OpenUIFormFailure == null) throw new FrameworkException(appendErrorMessage);
        Raise(OpenUIFormFailure, OpenUIFormFailureEventArgs.Create(serialId, uiFormAssetName, groupName, pause, appendErrorMessage, data));
    }

    /// <summary>
    /// Only reads the record: the load is still running, and the success or failure callback
    /// releases it at the end.
    /// </summary>
    private void LoadAssetUpdateCallback(string uiFormAssetName, float progress, object? userData)
    {
        if (userData is not PendingLoad<OpenUIFormRequest> info) throw new FrameworkException("Open UI form info is invalid.");
        if (OpenUIFormUpdate == null) return;
        Raise(OpenUIFormUpdate, OpenUIFormUpdateEventArgs.Create(info.SerialId, uiFormAssetName, info.Request.UIGroup.Name, info.Request.PauseCoveredUIForm, progress, info.UserData));
    }

    /// <summary>
    /// Reports one dependency of the form's asset at a time; like the progress callback it leaves
    /// the record unreleased.
    /// </summary>
    private void LoadAssetDependencyAssetCallback(string uiFormAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        if (userData is not PendingLoad<OpenUIFormRequest> info) throw new FrameworkException("Open UI form info is invalid.");
        if (OpenUIFormDependencyAsset == null) return;
        Raise(OpenUIFormDependencyAsset, OpenUIFormDependencyAssetEventArgs.Create(info.SerialId, uiFormAssetName, info.Request.UIGroup.Name,
            info.Request.PauseCoveredUIForm, dependencyAssetName, loadedCount, totalCount, info.UserData));
    }

    /// <summary>
    /// Owns the arguments from here on and releases them even when a listener throws. Listeners
    /// must therefore copy what they need and not keep the object after they return.
    /// </summary>
    private void Raise<T>(EventHandler<T> handler, T e) where T : Event.FrameworkEventArgs
    {
        try
        {
            handler(this, e);
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }
}
