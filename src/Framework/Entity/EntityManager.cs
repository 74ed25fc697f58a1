/*
 * ShowEntity either takes a pooled instance from the group or starts an asset load whose success
 * callback makes and registers one; both ways end in InternalShowEntity, which records the entity
 * and takes it through init and show. Loads under way are tracked by id and serial, so hiding
 * during a load only marks the serial, and the answer is dropped when it comes. Hiding a shown
 * entity unregisters it at once but queues its record, which the next Update recycles before the
 * instance returns to the pool. The pool manager must be set before groups are added, and the
 * loader, helper and group must be in place before a show.
 */
namespace Framework.Entity;

/// <summary>
/// Shows and hides the objects of a level as entities: instances of assets under caller-chosen ids, kept in named
/// groups, reused through one object pool per group, optionally attached as parent and child.
/// </summary>
internal sealed partial class EntityManager : FrameworkModule, IEntityManager
{
    /// <summary>
    /// Entities by id, from just before OnInit until OnHide has run. ShowEntity refuses an id found
    /// here or in m_EntitiesBeingLoaded.
    /// </summary>
    private readonly Dictionary<int, EntityInfo> m_EntityInfos = new();
    private readonly Dictionary<string, EntityGroup> m_EntityGroups = new(StringComparer.Ordinal);
    /// <summary>
    /// The same groups as m_EntityGroups, in the order they were added. Updates and asset name
    /// searches follow this order, so both collections must change together.
    /// </summary>
    private readonly List<EntityGroup> m_OrderedEntityGroups = new();
    /// <summary>
    /// Entity id to the serial of the load that is to produce it. Hiding the id removes the entry,
    /// which frees the id although the load itself goes on.
    /// </summary>
    private readonly Dictionary<int, int> m_EntitiesBeingLoaded = new();
    /// <summary>
    /// Serials, not ids, of loads whose entity was hidden before the answer came. Say id 7 is
    /// loading as serial 1, is hidden, and is shown again as serial 2: the answer to serial 1 is
    /// found here and dropped, while serial 2 still shows entity 7.
    /// </summary>
    private readonly HashSet<int> m_EntitiesToReleaseOnLoad = new();
    /// <summary>
    /// Records of hidden entities whose instances are still out of the pool; Update empties it.
    /// </summary>
    private readonly Queue<EntityInfo> m_RecycleQueue = new();
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private IObjectPoolManager? m_ObjectPoolManager;
    private IAssetLoader? m_ResourceManager;
    private IEntityHelper? m_EntityHelper;
    private int m_Serial;
    private bool m_IsShutdown;

    public EntityManager()
    {
        // One set of callbacks serves every load; which show an answer belongs to travels with the
        // load as its user data.
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback,
            LoadAssetUpdateCallback, LoadAssetDependencyAssetCallback);
    }

    public int EntityCount => m_EntityInfos.Count;
    public int EntityGroupCount => m_EntityGroups.Count;

    public event EventHandler<ShowEntitySuccessEventArgs>? ShowEntitySuccess;

    public event EventHandler<ShowEntityFailureEventArgs>? ShowEntityFailure;

    public event EventHandler<ShowEntityUpdateEventArgs>? ShowEntityUpdate;

    public event EventHandler<ShowEntityDependencyAssetEventArgs>? ShowEntityDependencyAsset;

    public event EventHandler<HideEntityCompleteEventArgs>? HideEntityComplete;

    /// <summary>
    /// Recycling comes before the group updates, so an entity hidden during those updates waits for
    /// the next call. One hidden by an OnRecycle joins the queue and is still handled by this loop.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        while (m_RecycleQueue.Count > 0)
        {
            var info = m_RecycleQueue.Dequeue();
            var entity = info.Entity;
            var group = entity.EntityGroup as EntityGroup ?? throw new FrameworkException("Entity group is invalid.");
            info.Status = EntityStatus.WillRecycle;
            // OnRecycle must run before the unspawn below, after which another show can take the
            // same instance.
            entity.OnRecycle();
            info.Status = EntityStatus.Recycled;
            group.UnspawnEntity(entity);
            ReferencePool.Release(info);
        }

        foreach (var group in m_OrderedEntityGroups) group.Update(elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        // Set before anything is hidden, because InternalHideEntity passes it to OnHide to tell a
        // shutdown from an ordinary hide.
        m_IsShutdown = true;
        HideAllLoadedEntities();
        m_EntityGroups.Clear();
        m_OrderedEntityGroups.Clear();
        m_EntitiesBeingLoaded.Clear();
        m_EntitiesToReleaseOnLoad.Clear();
        m_RecycleQueue.Clear();
    }

    public void SetObjectPoolManager(IObjectPoolManager objectPoolManager)
        => m_ObjectPoolManager = objectPoolManager ?? throw new FrameworkException("Object pool manager is invalid.");

    public void SetResourceManager(IAssetLoader resourceManager)
        => m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    public void SetEntityHelper(IEntityHelper entityHelper)
        => m_EntityHelper = entityHelper ?? throw new FrameworkException("Entity helper is invalid.");

    // ---------------- groups ----------------

    public bool HasEntityGroup(string entityGroupName)
    {
        if (string.IsNullOrEmpty(entityGroupName)) throw new FrameworkException("Entity group name is invalid.");
        return m_EntityGroups.ContainsKey(entityGroupName);
    }

    public IEntityGroup? GetEntityGroup(string entityGroupName)
    {
        if (string.IsNullOrEmpty(entityGroupName)) throw new FrameworkException("Entity group name is invalid.");
        return m_EntityGroups.TryGetValue(entityGroupName, out var group) ? group : null;
    }

    public IEntityGroup[] GetAllEntityGroups() => m_OrderedEntityGroups.ToArray<IEntityGroup>();

    public void GetAllEntityGroups(List<IEntityGroup> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_OrderedEntityGroups);
    }

    /// <summary>
    /// Returns false for a name already in use, leaving the existing group and its settings as they
    /// are; invalid arguments or a missing pool manager throw instead.
    /// </summary>
    public bool AddEntityGroup(string entityGroupName, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
        int instancePriority, IEntityGroupHelper entityGroupHelper)
    {
        if (string.IsNullOrEmpty(entityGroupName)) throw new FrameworkException("Entity group name is invalid.");
        if (entityGroupHelper == null) throw new FrameworkException("Entity group helper is invalid.");
        if (m_ObjectPoolManager == null) throw new FrameworkException("You must set object pool manager first.");
        // Tested before the group is built, because its constructor already creates an object pool
        // under the group's name.
        if (HasEntityGroup(entityGroupName)) return false;
        var group = new EntityGroup(entityGroupName, instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime,
            instancePriority, entityGroupHelper, m_ObjectPoolManager);
        m_EntityGroups.Add(entityGroupName, group);
        m_OrderedEntityGroups.Add(group);
        return true;
    }

    // ---------------- lookups ----------------

    public bool HasEntity(int entityId) => m_EntityInfos.ContainsKey(entityId);

    public bool HasEntity(string entityAssetName) => GetEntity(entityAssetName) != null;

    /// <summary>
    /// Finds an entity from its OnInit onwards. The search by asset name goes through the groups,
    /// which an entity joins only after OnInit.
    /// </summary>
    public IEntity? GetEntity(int entityId) => GetEntityInfo(entityId)?.Entity;

    public IEntity? GetEntity(string entityAssetName)
    {
        if (string.IsNullOrEmpty(entityAssetName)) throw new FrameworkException("Entity asset name is invalid.");
        // Groups are searched in the order they were added, so a match in an earlier group wins
        // even over an entity shown sooner in a later one.
        foreach (var group in m_OrderedEntityGroups)
        {
            var entity = group.GetEntity(entityAssetName);
            if (entity != null) return entity;
        }
        return null;
    }

    public IEntity[] GetEntities(string entityAssetName)
        => QueryResults.Collect<IEntity>(results => GetEntities(entityAssetName, results));

    public void GetEntities(string entityAssetName, List<IEntity> results)
    {
        if (string.IsNullOrEmpty(entityAssetName)) throw new FrameworkException("Entity asset name is invalid.");
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        // Appends, because the group's own GetEntities clears the list first and only the last
        // group's matches would remain.
        foreach (var group in m_OrderedEntityGroups) group.AppendEntities(entityAssetName, results);
    }

    public IEntity[] GetAllLoadedEntities()
        => QueryResults.Collect<IEntity>(results => GetAllLoadedEntities(results), m_EntityInfos.Count);

    public void GetAllLoadedEntities(List<IEntity> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        foreach (var info in m_EntityInfos.Values) results.Add(info.Entity);
    }

    /// <summary>
    /// Ids hidden while loading are not listed, even though their loads may still be running.
    /// </summary>
    public int[] GetAllLoadingEntityIds() => m_EntitiesBeingLoaded.Keys.ToArray();

    public void GetAllLoadingEntityIds(List<int> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_EntitiesBeingLoaded.Keys);
    }

    public bool IsLoadingEntity(int entityId) => m_EntitiesBeingLoaded.ContainsKey(entityId);

    /// <summary>
    /// Goes by the id alone: true while some entity is registered under entity.Id, false for null.
    /// </summary>
    public bool IsValidEntity(IEntity entity) => entity != null && HasEntity(entity.Id);

    // ---------------- show ----------------

    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName)
        => ShowEntity(entityId, entityAssetName, entityGroupName, 0, null);

    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority)
        => ShowEntity(entityId, entityAssetName, entityGroupName, priority, null);

    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, object? userData)
        => ShowEntity(entityId, entityAssetName, entityGroupName, 0, userData);

    /// <summary>
    /// All checks come before an instance is spawned or a load is recorded, so a refused call
    /// changes nothing. With a pooled instance the entity is shown before this returns; otherwise
    /// the outcome arrives through the load callbacks and the events.
    /// </summary>
    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority, object? userData)
    {
        var resourceManager = m_ResourceManager ?? throw new FrameworkException("You must set resource manager first.");
        if (m_EntityHelper == null) throw new FrameworkException("You must set entity helper first.");
        if (string.IsNullOrEmpty(entityAssetName)) throw new FrameworkException("Entity asset name is invalid.");
        if (string.IsNullOrEmpty(entityGroupName)) throw new FrameworkException("Entity group name is invalid.");
        if (HasEntity(entityId)) throw new FrameworkException(Utility.Text.Format("Entity id '{0}' is already exist.", entityId));
        if (IsLoadingEntity(entityId)) throw new FrameworkException(Utility.Text.Format("Entity '{0}' is already being loaded.", entityId));
        if (!m_EntityGroups.TryGetValue(entityGroupName, out var group))
            throw new FrameworkException(Utility.Text.Format("Entity group '{0}' is not exist.", entityGroupName));

        // The asset name is the pool key, the same one LoadAssetSuccessCallback registers new
        // instances under.
        var instanceObject = group.SpawnEntityInstanceObject(entityAssetName);
        if (instanceObject != null)
        {
            // A reused instance is passed as not new and with a duration of 0, as nothing was
            // loaded for it.
            InternalShowEntity(entityId, entityAssetName, group, instanceObject.Target, false, 0f, userData);
            return;
        }

        var serialId = ++m_Serial;
        // Recorded before LoadAsset is called, so that an answer given within that call finds its
        // entry and can remove it.
        m_EntitiesBeingLoaded.Add(entityId, serialId);
        var showInfo = PendingLoad<ShowEntityRequest>.Create(serialId, new ShowEntityRequest(entityId, group), userData);
        // The catch takes over only while this load is still recorded. Once a callback has
        // answered, the entry is gone and showInfo is already released, so an exception thrown
        // after that passes on to the caller instead of being reported as a load failure.
        try
        {
            resourceManager.LoadAsset(entityAssetName, priority, m_LoadAssetCallbacks, showInfo);
        }
        catch (Exception e) when (IsStillLoading(entityId, serialId))
        {
            // The loader gave up without answering (a malformed asset name, say): report it like any failed load,
            // so the id does not stay "being loaded" for good.
            m_EntitiesBeingLoaded.Remove(entityId);
            ReferencePool.Release(showInfo);
            var message = Utility.Text.Format("Load entity failure, asset name '{0}', status '{1}', error message '{2}'.",
                entityAssetName, LoadResourceStatus.NotExist, e.Message);
            RaiseShowFailure(entityId, entityAssetName, group.Name, message, userData, e);
        }
    }

    /// <summary>
    /// The serial is compared too, since the id may by now belong to a newer load.
    /// </summary>
    private bool IsStillLoading(int entityId, int serialId)
        => m_EntitiesBeingLoaded.TryGetValue(entityId, out var pending) && pending == serialId;

    /// <summary>
    /// Expects an instance that is already marked as spawned in the group's pool, whether reused or
    /// just registered. Status moves one step before or after each callback, so a callback that
    /// looks at the record sees how far the show has got.
    /// </summary>
    private void InternalShowEntity(int entityId, string entityAssetName, EntityGroup group, object entityInstance, bool isNewInstance,
        float duration, object? userData)
    {
        EntityInfo? info = null;
        IEntity entity;
        try
        {
            // A null from the helper becomes an exception, so it takes the same failure path as a
            // throw from OnInit or OnShow.
            entity = m_EntityHelper!.CreateEntity(entityInstance, group, userData)
                ?? throw new FrameworkException("Can not create entity in entity helper.");
            info = EntityInfo.Create(entity);
            // Registered before OnInit, so the entity can already be found by id, or attached to
            // another, from within it.
            m_EntityInfos.Add(entityId, info);
            info.Status = EntityStatus.WillInit;
            entity.OnInit(entityId, entityAssetName, group, isNewInstance, userData);
            info.Status = EntityStatus.Inited;
            group.AddEntity(entity);
            info.Status = EntityStatus.WillShow;
            entity.OnShow(userData);
            info.Status = EntityStatus.Showed;
        }
        catch (Exception e) when (ShowEntityFailure != null)
        {
            // Leave nothing half shown: the id can be shown again and the instance goes back to its pool.
            if (info != null && m_EntityInfos.Remove(entityId))
            {
                // The result is ignored, because an OnInit that threw did so before AddEntity.
                group.RemoveEntity(info.Entity);
                // Released only if the record was still registered; a hide made during the show
                // has already removed it and queued it for recycling.
                ReferencePool.Release(info);
            }
            group.UnspawnInstance(entityInstance);
            // The whole exception text goes into the message, since the event carries no exception
            // object.
            RaiseShowFailure(entityId, entityAssetName, group.Name, e.ToString(), userData, null);
            return;
        }

        // Raised outside the try above, so an exception from a success handler reaches the caller
        // and does not undo the show.
        if (ShowEntitySuccess == null) return;
        var args = ShowEntitySuccessEventArgs.Create(entity, duration, userData);
        try
        {
            ShowEntitySuccess(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    /// <summary>
    /// With a subscriber the failure is reported and the method returns; without one it is thrown,
    /// with cause as the inner exception when there is one. Code after a call to it therefore runs
    /// only in the first case.
    /// </summary>
    private void RaiseShowFailure(int entityId, string entityAssetName, string entityGroupName, string errorMessage, object? userData,
        Exception? cause)
    {
        if (ShowEntityFailure == null)
            throw cause == null ? new FrameworkException(errorMessage) : new FrameworkException(errorMessage, cause);
        // The arguments go back to ReferencePool even if a handler throws, so handlers must copy
        // what they need and not keep the object.
        var args = ShowEntityFailureEventArgs.Create(entityId, entityAssetName, entityGroupName, errorMessage, userData);
        try
        {
            ShowEntityFailure(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    // ---------------- hide ----------------

    public void HideEntity(int entityId) => HideEntity(entityId, null);

    /// <summary>
    /// Works on loading and shown entities alike and throws for an id that is neither. Hiding one
    /// that is still loading raises no HideEntityComplete.
    /// </summary>
    public void HideEntity(int entityId, object? userData)
    {
        if (m_EntitiesBeingLoaded.Remove(entityId, out var serialId))
        {
            // The load is not cancelled; its serial is remembered so that the callback drops the
            // answer.
            m_EntitiesToReleaseOnLoad.Add(serialId);
            return;
        }
        var info = GetEntityInfo(entityId) ?? throw new FrameworkException(Utility.Text.Format("Can not find entity '{0}'.", entityId));
        InternalHideEntity(info, userData);
    }

    public void HideEntity(IEntity entity) => HideEntity(entity, null);

    public void HideEntity(IEntity entity, object? userData)
    {
        if (entity == null) throw new FrameworkException("Entity is invalid.");
        HideEntity(entity.Id, userData);
    }

    public void HideAllLoadedEntities() => HideAllLoadedEntities(null);

    public void HideAllLoadedEntities(object? userData)
    {
        // Hiding one may hide its children too, so take the first remaining record each time.
        while (m_EntityInfos.Count > 0)
        {
            // A fresh enumerator each round, since the hide below removes records and its
            // callbacks may change more of them.
            using var first = m_EntityInfos.Values.GetEnumerator();
            first.MoveNext();
            InternalHideEntity(first.Current, userData);
        }
    }

    public void HideAllLoadingEntities()
    {
        // The serials must be saved before the dictionary is cleared, or the answers would be
        // taken for wanted ones.
        foreach (var serialId in m_EntitiesBeingLoaded.Values) m_EntitiesToReleaseOnLoad.Add(serialId);
        m_EntitiesBeingLoaded.Clear();
    }

    /// <summary>
    /// Hides from the leaves up: with 3 attached to 2 and 2 attached to 1, hiding 1 hides 3, then
    /// 2, then 1. The loop ends because each hidden child detaches itself from this record, which
    /// lowers the count.
    /// </summary>
    private void InternalHideEntity(EntityInfo info, object? userData)
    {
        while (info.ChildEntityCount > 0) HideEntity(info.GetChildEntity()!.Id, userData);
        // Callbacks run while the children were being hidden may have hidden this entity as well;
        // going on would hide and queue it twice.
        if (info.Status == EntityStatus.Hidden) return;

        var entity = info.Entity;
        // Done while the entity is still registered, because DetachEntity looks up both ends of
        // the link by id. A root entity has no parent and passes straight through.
        DetachEntity(entity.Id, userData);
        // From here on AttachEntity refuses this entity as child or parent, so OnHide cannot give
        // it new links.
        info.Status = EntityStatus.WillHide;
        entity.OnHide(m_IsShutdown, userData);
        info.Status = EntityStatus.Hidden;

        var group = entity.EntityGroup as EntityGroup ?? throw new FrameworkException("Entity group is invalid.");
        if (!group.RemoveEntity(entity))
            throw new FrameworkException(Utility.Text.Format("Entity group '{0}' not exists specified entity '[{1}]{2}'.",
                group.Name, entity.Id, entity.EntityAssetName));
        // Removed before the event, so a handler can already show a new entity under the same id.
        if (!m_EntityInfos.Remove(entity.Id)) throw new FrameworkException("Entity info is unmanaged.");

        if (HideEntityComplete != null)
        {
            var args = HideEntityCompleteEventArgs.Create(entity.Id, entity.EntityAssetName, group, userData);
            try
            {
                HideEntityComplete(this, args);
            }
            finally
            {
                ReferencePool.Release(args);
            }
        }

        // The instance stays out of the pool until Update handles this record, so a show of the
        // same asset before then cannot be given it.
        m_RecycleQueue.Enqueue(info);
    }

    // ---------------- parents and children ----------------

    public IEntity? GetParentEntity(int childEntityId)
    {
        var info = GetEntityInfo(childEntityId) ?? throw new FrameworkException(Utility.Text.Format("Can not find child entity '{0}'.", childEntityId));
        return info.ParentEntity;
    }

    public IEntity? GetParentEntity(IEntity childEntity)
    {
        if (childEntity == null) throw new FrameworkException("Child entity is invalid.");
        return GetParentEntity(childEntity.Id);
    }

    public int GetChildEntityCount(int parentEntityId) => RequireParentInfo(parentEntityId).ChildEntityCount;

    public IEntity? GetChildEntity(int parentEntityId) => RequireParentInfo(parentEntityId).GetChildEntity();

    public IEntity? GetChildEntity(IEntity parentEntity)
    {
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        return GetChildEntity(parentEntity.Id);
    }

    public IEntity[] GetChildEntities(int parentEntityId) => RequireParentInfo(parentEntityId).GetChildEntities();

    public void GetChildEntities(int parentEntityId, List<IEntity> results) => RequireParentInfo(parentEntityId).GetChildEntities(results);

    public IEntity[] GetChildEntities(IEntity parentEntity)
    {
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        return GetChildEntities(parentEntity.Id);
    }

    public void GetChildEntities(IEntity parentEntity, List<IEntity> results)
    {
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        GetChildEntities(parentEntity.Id, results);
    }

    public void AttachEntity(int childEntityId, int parentEntityId) => AttachEntity(childEntityId, parentEntityId, null);

    /// <summary>
    /// Moves the child if it already has a parent. Both ids must belong to registered entities, so
    /// one that is still loading cannot be attached.
    /// </summary>
    public void AttachEntity(int childEntityId, int parentEntityId, object? userData)
    {
        if (childEntityId == parentEntityId)
            throw new FrameworkException(Utility.Text.Format("Can not attach entity when child entity id equals to parent entity id '{0}'.", parentEntityId));
        var childInfo = GetEntityInfo(childEntityId)
            ?? throw new FrameworkException(Utility.Text.Format("Can not find child entity '{0}'.", childEntityId));
        // Relies on the numeric order of EntityStatus: Showed (4) and lower pass, WillHide (5) and
        // higher are refused.
        if (childInfo.Status >= EntityStatus.WillHide)
            throw new FrameworkException(Utility.Text.Format("Can not attach entity when child entity status is '{0}'.", childInfo.Status));
        var parentInfo = GetEntityInfo(parentEntityId)
            ?? throw new FrameworkException(Utility.Text.Format("Can not find parent entity '{0}'.", parentEntityId));
        if (parentInfo.Status >= EntityStatus.WillHide)
            throw new FrameworkException(Utility.Text.Format("Can not attach entity when parent entity status is '{0}'.", parentInfo.Status));

        var childEntity = childInfo.Entity;
        var parentEntity = parentInfo.Entity;
        // Removes the link to a previous parent, with its detach callbacks, so that a child is
        // listed under one parent at a time.
        DetachEntity(childEntity.Id, userData);
        // Both sides of the link are written before the callbacks, which therefore see the new
        // relation; the child is told first, then the parent.
        childInfo.ParentEntity = parentEntity;
        parentInfo.AddChildEntity(childEntity);
        childEntity.OnAttachTo(parentEntity, userData);
        parentEntity.OnAttached(childEntity, userData);
    }

    public void AttachEntity(int childEntityId, IEntity parentEntity) => AttachEntity(childEntityId, parentEntity, null);

    public void AttachEntity(int childEntityId, IEntity parentEntity, object? userData)
    {
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        AttachEntity(childEntityId, parentEntity.Id, userData);
    }

    public void AttachEntity(IEntity childEntity, int parentEntityId) => AttachEntity(childEntity, parentEntityId, null);

    public void AttachEntity(IEntity childEntity, int parentEntityId, object? userData)
    {
        if (childEntity == null) throw new FrameworkException("Child entity is invalid.");
        AttachEntity(childEntity.Id, parentEntityId, userData);
    }

    public void AttachEntity(IEntity childEntity, IEntity parentEntity) => AttachEntity(childEntity, parentEntity, null);

    public void AttachEntity(IEntity childEntity, IEntity parentEntity, object? userData)
    {
        if (childEntity == null) throw new FrameworkException("Child entity is invalid.");
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        AttachEntity(childEntity.Id, parentEntity.Id, userData);
    }

    public void DetachEntity(int childEntityId) => DetachEntity(childEntityId, null);

    /// <summary>
    /// Does nothing for an entity without a parent, which lets hide and attach call it without a
    /// check, but throws for an unknown id.
    /// </summary>
    public void DetachEntity(int childEntityId, object? userData)
    {
        var childInfo = GetEntityInfo(childEntityId)
            ?? throw new FrameworkException(Utility.Text.Format("Can not find child entity '{0}'.", childEntityId));
        var parentEntity = childInfo.ParentEntity;
        if (parentEntity == null) return;
        var parentInfo = GetEntityInfo(parentEntity.Id)
            ?? throw new FrameworkException(Utility.Text.Format("Can not find parent entity '{0}'.", parentEntity.Id));
        var childEntity = childInfo.Entity;
        // Both records are cleared before OnDetachFrom and OnDetached run, so a query made there
        // no longer finds the link.
        childInfo.ParentEntity = null;
        parentInfo.RemoveChildEntity(childEntity);
        childEntity.OnDetachFrom(parentEntity, userData);
        parentEntity.OnDetached(childEntity, userData);
    }

    public void DetachEntity(IEntity childEntity) => DetachEntity(childEntity, null);

    public void DetachEntity(IEntity childEntity, object? userData)
    {
        if (childEntity == null) throw new FrameworkException("Child entity is invalid.");
        DetachEntity(childEntity.Id, userData);
    }

    public void DetachChildEntities(int parentEntityId) => DetachChildEntities(parentEntityId, null);

    /// <summary>
    /// Detaches the first child until none is left, rather than walking the list, because each
    /// detach takes its child out of that list.
    /// </summary>
    public void DetachChildEntities(int parentEntityId, object? userData)
    {
        var parentInfo = RequireParentInfo(parentEntityId);
        while (parentInfo.ChildEntityCount > 0) DetachEntity(parentInfo.GetChildEntity()!.Id, userData);
    }

    public void DetachChildEntities(IEntity parentEntity) => DetachChildEntities(parentEntity, null);

    public void DetachChildEntities(IEntity parentEntity, object? userData)
    {
        if (parentEntity == null) throw new FrameworkException("Parent entity is invalid.");
        DetachChildEntities(parentEntity.Id, userData);
    }

    private EntityInfo? GetEntityInfo(int entityId) => m_EntityInfos.TryGetValue(entityId, out var info) ? info : null;

    private EntityInfo RequireParentInfo(int parentEntityId)
        => GetEntityInfo(parentEntityId) ?? throw new FrameworkException(Utility.Text.Format("Can not find parent entity '{0}'.", parentEntityId));

    // ---------------- asset load answers ----------------

    private void LoadAssetSuccessCallback(string entityAssetName, object entityAsset, float duration, object? userData)
    {
        // The request passed to LoadAsset comes back as userData; the caller's own data sits
        // inside it.
        var showInfo = userData as PendingLoad<ShowEntityRequest> ?? throw new FrameworkException("Show entity info is invalid.");
        var helper = m_EntityHelper!;
        // Comes first, because the id of a hidden load may belong to a newer one whose entry in
        // m_EntitiesBeingLoaded must stay. The asset is released with a null instance, as none was
        // made.
        if (m_EntitiesToReleaseOnLoad.Remove(showInfo.SerialId))
        {
            ReferencePool.Release(showInfo);
            helper.ReleaseEntity(entityAsset, null);
            return;
        }

        // Everything needed later is copied out before showInfo is released, since the pool may
        // clear it and hand it out again.
        var entityId = showInfo.Request.EntityId;
        var group = showInfo.Request.EntityGroup;
        var callerData = showInfo.UserData;
        m_EntitiesBeingLoaded.Remove(entityId);
        ReferencePool.Release(showInfo);

        object? instance;
        try
        {
            instance = helper.InstantiateEntity(entityAsset)
                ?? throw new FrameworkException(Utility.Text.Format("Can not instantiate entity '{0}' in entity helper.", entityAssetName));
        }
        catch (Exception e) when (ShowEntityFailure != null)
        {
            // No pool object owns the asset yet, so it has to be released here.
            helper.ReleaseEntity(entityAsset, null);
            RaiseShowFailure(entityId, entityAssetName, group.Name, e.Message, callerData, e);
            return;
        }

        // Registered as spawned, because it is shown straight away. From here the pool object
        // holds asset and instance together, and a failed show only needs to unspawn the instance.
        group.RegisterEntityInstanceObject(EntityInstanceObject.Create(entityAssetName, entityAsset, instance, helper), true);
        InternalShowEntity(entityId, entityAssetName, group, instance, true, duration, callerData);
    }

    private void LoadAssetFailureCallback(string entityAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var showInfo = userData as PendingLoad<ShowEntityRequest> ?? throw new FrameworkException("Show entity info is invalid.");
        var serialId = showInfo.SerialId;
        var entityId = showInfo.Request.EntityId;
        var groupName = showInfo.Request.EntityGroup.Name;
        var callerData = showInfo.UserData;
        ReferencePool.Release(showInfo);
        // A load whose entity was hidden fails silently, and its id is left alone because a newer
        // load may be using it.
        if (m_EntitiesToReleaseOnLoad.Remove(serialId)) return;

        m_EntitiesBeingLoaded.Remove(entityId);
        var message = Utility.Text.Format("Load entity failure, asset name '{0}', status '{1}', error message '{2}'.",
            entityAssetName, status, errorMessage);
        RaiseShowFailure(entityId, entityAssetName, groupName, message, callerData, null);
    }

    private void LoadAssetUpdateCallback(string entityAssetName, float progress, object? userData)
    {
        // The request is only read here and not released, as the success or failure callback still
        // needs it.
        var showInfo = userData as PendingLoad<ShowEntityRequest> ?? throw new FrameworkException("Show entity info is invalid.");
        if (ShowEntityUpdate == null) return;
        var args = ShowEntityUpdateEventArgs.Create(showInfo.Request.EntityId, entityAssetName, showInfo.Request.EntityGroup.Name, progress, showInfo.UserData);
        try
        {
            ShowEntityUpdate(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    private void LoadAssetDependencyAssetCallback(string entityAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData)
    {
        var showInfo = userData as PendingLoad<ShowEntityRequest> ?? throw new FrameworkException("Show entity info is invalid.");
        if (ShowEntityDependencyAsset == null) return;
        // Like the progress event, this leaves the request untouched and returns only the
        // arguments to the pool once the handlers are done.
        var args = ShowEntityDependencyAssetEventArgs.Create(showInfo.Request.EntityId, entityAssetName, showInfo.Request.EntityGroup.Name,
            dependencyAssetName, loadedCount, totalCount, showInfo.UserData);
        try
        {
            ShowEntityDependencyAsset(this, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }

    /// <summary>What a pending entity load is for.</summary>
    private readonly record struct ShowEntityRequest(int EntityId, EntityGroup EntityGroup);
}
